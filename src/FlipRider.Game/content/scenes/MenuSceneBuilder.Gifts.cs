using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Content.Scenes;

/// <summary>The gift cards: five covered cards, each turned over to show its bike and won by videos; the refresh below.</summary>
public sealed partial class MenuSceneBuilder
{
    public const float GiftCardWidth = 210f;
    public const float GiftCardHeight = 330f;

    private static GameObject BuildGifts(GameObject canvas, Screens screens)
    {
        var (panel, box) = Boxed(canvas, "GiftCardsPanel", "gifts.title", new Vector2(1220, 590), new Vector2(0, -52));
        screens.Add(MenuPanel.GiftCards, panel);

        // On an object of its own that is always active, so the cool-down runs, and the home marker
        // follows it, while the panel is closed.
        var gifts = new GameObject("GiftManager").AddComponent<GiftManager>();
        Localized(UiKit.Label(box, "Hint", "gifts.hint", 26, UiKit.TopCentre, new Vector2(0, -92), new Vector2(1000, 36)), "gifts.hint");
        for (var j = 0; j < GiftManager.CardCount; j++)
        {
            gifts.giftCards[j] = GiftCard(box, j, gifts, new Vector2((j - 2) * (GiftCardWidth + 18), 8));
        }

        gifts.buttonSprites = [Art.UiSized("button_orange", 170, 62), Art.UiSized("button_green", 170, 62)];
        // In a place of its own: it shows only while the cards it lies over are all hidden.
        var none = UiKit.Placed(box, "NoGifts", UiKit.Centre, new Vector2(0, 8), new Vector2(900, 120));
        Localized(UiKit.Label(none, "Text", "gifts.none", 34, UiKit.Centre, Vector2.Zero, new Vector2(900, 120)), "gifts.none");
        gifts.noGiftsText = none;
        none.SetActive(false);

        // The video mark sits in from the right end, clear of the countdown's caption after the button.
        var refresh = Wide(box, "GiftRefreshButton", "button_green", UiKit.BottomCentre, new Vector2(0, 26), new Vector2(380, 80), gifts.VideoAdRefreshGift, "gifts.refresh");
        UiKit.CaptionBesideIcon(refresh, 54, margin: 40, centred: true);
        gifts.refreshBtn = refresh;

        // The video mark and the countdown to the next free refresh show together, while a refresh costs a video.
        var mark = UiKit.Stretched(refresh.GameObject, "VideoAdMark");
        UiKit.Picture(mark, "VideoIcon", Art.Ui("video", 54), new Vector2(1, 0.5f), new Vector2(-36, 2), new Vector2(54, 54));
        var freeIn = Localized(UiKit.Label(mark, "FreeIn", "gifts.freein", 28, new Vector2(1, 0.5f), new Vector2(110, 0), new Vector2(170, 40), TextAlignment.MiddleRight), "gifts.freein");
        freeIn.OutlineColor = Palette.TextRim;
        var countdown = UiKit.Label(mark, "GiftTimer", "", 30, new Vector2(1, 0.5f), new Vector2(262, 0), new Vector2(150, 40), TextAlignment.MiddleLeft, Palette.Gold);
        countdown.ShrinkToFit = false;
        gifts.timerText = countdown;
        gifts.videoAdImage = mark;

        gifts.giftNotification = HomeMarker(canvas);

        var close = Close(box, "CloseButton", screens.Menu.BackButton);
        screens.Escape.Add((3, close));
        screens.Focus.Add((2, refresh));
        return panel;
    }

    /// <summary>A card: 0 the bike picture, 1 the watch-video button with its progress, 2 the unlock button, 3 the cover on top.</summary>
    private static GameObject GiftCard(GameObject box, int j, GiftManager gifts, Vector2 position)
    {
        var card = UiKit.Placed(box, "GiftCard" + j, UiKit.Centre, position, new Vector2(GiftCardWidth, GiftCardHeight));
        var back = card.AddComponent<Image>();
        back.Sprite = Art.UiSized("gift_card", GiftCardWidth, GiftCardHeight);
        back.RaycastTarget = false;

        // The card itself takes the focus too, so the arrows walk the row even past cards whose only
        // button is an "Unlocked" one that cannot be pressed; pressing a turned card changes nothing.
        var index = j;
        var select = card.AddComponent<Button>();
        select.OnClick.Add(() => gifts.SelectGift(index));
        select.CornerRadius = 22;

        var picture = UiKit.Picture(card, "BikeImage", null, UiKit.Centre, new Vector2(0, 56), new Vector2(190, 104));
        picture.PreserveAspect = true;

        var watch = UiKit.Button(card, "GiftWatchAd" + j, Art.UiSized("button_blue", 170, 62), UiKit.BottomCentre, new Vector2(0, 26), new Vector2(170, 62), null);
        UiKit.Label(watch.GameObject, "Progress", "0/3", 32, UiKit.Centre, new Vector2(-22, 0), new Vector2(96, 50));
        UiKit.Picture(watch.GameObject, "VideoIcon", Art.Ui("video", 44), new Vector2(1, 0.5f), new Vector2(-32, 2), new Vector2(44, 44));

        var unlock = UiKit.Button(card, "GiftUnlock" + j, Art.UiSized("button_orange", 170, 62), UiKit.BottomCentre, new Vector2(0, 26), new Vector2(170, 62), () => gifts.UnlockBike(index), "Unlock", 30);
        Localized(unlock.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!, "gifts.unlock");
        unlock.GameObject.SetActive(false);

        var cover = UiKit.Button(card, "GiftCover" + j, Art.UiSized("gift_cover", GiftCardWidth, GiftCardHeight), UiKit.Centre, Vector2.Zero, new Vector2(GiftCardWidth, GiftCardHeight), () => gifts.SelectGift(index));
        UiKit.Picture(cover.GameObject, "GiftIcon", Art.Ui("gift", 120), UiKit.Centre, new Vector2(0, 24), new Vector2(120, 120));
        var open = Localized(UiKit.Label(cover.GameObject, "Open", "gifts.open", 28, UiKit.BottomCentre, new Vector2(0, 26), new Vector2(190, 44)), "gifts.open");
        open.OutlineColor = Palette.TextRim;
        return card;
    }

    /// <summary>The marker on the home panel's gifts button: a free refresh is ready.</summary>
    private static GameObject? HomeMarker(GameObject canvas)
    {
        var button = canvas.Transform.Find("HomePanel")?.Find("GiftCardsButton")?.GameObject;
        if (button == null)
        {
            Log.Warning("The home panel has no gifts button to mark.");
            return null;
        }

        var marker = UiKit.Picture(button, "GiftNotification", Art.Ui("badge", 38), UiKit.TopRight, new Vector2(-4, -4), new Vector2(38, 38)).GameObject;
        marker.SetActive(false);
        return marker;
    }
}
