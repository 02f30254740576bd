/*
 * Builds the store panel, its three tabs and the purchase question over it. BuildStore first
 * applies the catalogue override, then creates a tab button and a hidden section per tab, sorts
 * the bikes into the sections with TabOf and lets BuildTiles fill them. The video offers and the
 * coin button are added to their sections last. The garage's lists are the shared state: tab lists
 * are indexed by tab number and tile lists by bike index, so both are padded with nulls before
 * use. The coin question is run by a CoinBikeOffer component that the coin button opens.
 */
using System.Globalization;
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Content.Scenes;

/// <summary>
/// The store: three tabs of bike tiles (the starters, the video bikes, the coin bikes) with lock
/// overlays, trial labels and a selection frame; the video bikes' get and try buttons with the level a
/// bike needs; the random coin bike's button and the question before it is bought.
/// </summary>
public sealed partial class MenuSceneBuilder
{
    private static readonly Vector2 StoreBoxSize = new(1120, 600);
    /// <summary>
    /// Tiles are laid out at steps of 250 by 135, leaving gaps of 20 and 10. A full row of four
    /// spans 980 of the box's 1120.
    /// </summary>
    private static readonly Vector2 TileSize = new(230, 125);
    private static readonly Vector2 TabSize = new(300, 64);
    private static readonly Color StoreLockShade = new(0.02f, 0.04f, 0.1f, 0.6f);

    /// <summary>Catalogue entries that replace the shipped ones by bike index (tests sell bikes the shipped catalogue does not).</summary>
    public IReadOnlyList<Bike_Data>? Catalogue { get; init; }

    /// <summary>The text key of bike <paramref name="bike"/>'s name.</summary>
    private static string BikeNameKey(int bike) => "bike." + GameplaySceneBuilder.Bikes[bike].Frame;

    private void BuildStore(GameObject canvas, Screens screens)
    {
        var garage = screens.Garage;
        // Runs before anything reads bikeData, since the tabs and tiles are derived from it. It
        // stops at the shorter list, so a short catalogue leaves the later bikes unchanged and a
        // long one adds none; a null catalogue skips the loop.
        for (var b = 0; Catalogue != null && b < garage.bikeData.Count && b < Catalogue.Count; b++)
        {
            garage.bikeData[b] = Catalogue[b];
        }

        var (panel, box) = Boxed(canvas, "StorePanel", "store.title", StoreBoxSize, new Vector2(0, -40));
        screens.Add(MenuPanel.Store, panel);
        var close = Close(box, "CloseButton", screens.Menu.BackButton);
        screens.Escape.Add((3, close));

        // Blue is entry 0 and orange entry 1; the tab buttons below are created with the blue
        // picture.
        garage.storeTabsBtnsSprite = [Art.UiSized("button_blue", TabSize.X, TabSize.Y), Art.UiSized("button_orange", TabSize.X, TabSize.Y)];
        // Tab numbers start at 1, so entry 0 of both lists is a null filler and a tab number can
        // be used directly as the index.
        garage.storeButtonPanel.Add(null);
        garage.storeTabsBtnsImage.Add(null);
        // The loop appends in this order, so the lists line up with the tab numbers only while the
        // three constants run 1, 2, 3 in the same order.
        var tabs = new[] { ("store.tab.starters", InventoryManager.PaidTab), ("store.tab.video", InventoryManager.AdTab), ("store.tab.coins", InventoryManager.CoinTab) };
        foreach (var (key, tab) in tabs)
        {
            // Tab 2 is in the middle: tabs 1, 2 and 3 land at x = -330, 0 and 330. The foreach
            // variable is new on each pass, so every handler keeps its own tab.
            var button = Wide(box, "StoreTab" + tab, "button_blue", UiKit.Centre, new Vector2((tab - 2) * 330, 158), TabSize, () => garage.OpenStoreSubSection(tab), key, 30);
            garage.storeTabsBtnsImage.Add(button.TargetGraphic as Image);
            if (tab == InventoryManager.PaidTab)
            {
                screens.Focus.Add((3, button));
            }

            var section = UiKit.Stretched(box, "StoreSection" + tab);
            section.SetActive(false);
            garage.storeButtonPanel.Add(section);
        }

        for (var b = 0; b < garage.bikeData.Count; b++)
        {
            // One null per bike lets BuildTiles store its objects by bike index, whatever order
            // the tabs are filled in. A free bike belongs to tab 0, gets no tile and keeps its
            // nulls, so readers of these lists must expect null.
            garage.storeBikesLocks.Add(null);
            garage.storeBikesSelect.Add(null);
            garage.storeBikesTryText.Add(null);
        }

        for (var tab = 1; tab <= 3; tab++)
        {
            // Members are bike indices, not catalogue entries, because the tiles need the index
            // for the sprite, the name key, the click and the garage lists.
            var members = Enumerable.Range(0, garage.bikeData.Count).Where(b => TabOf(garage.bikeData[b]) == tab).ToList();
            BuildTiles(garage.storeButtonPanel[tab]!, garage, members);
        }

        BuildVideoOffers(garage.storeButtonPanel[InventoryManager.AdTab]!, garage);
        // The offer must exist before the coin button and the tab opener, as both are given a
        // reference to it.
        var offer = BuildCoinOffer(panel, screens, garage.bikeData.Count);
        BuildCoinUnlockButton(garage.storeButtonPanel[InventoryManager.CoinTab]!, garage, offer);
        panel.AddComponent<StoreTabOpener>().offer = offer;
    }

    /// <summary>The tab a bike is shown in: its first kind, as the garage tests them; 0 for a free bike.</summary>
    private static int TabOf(Bike_Data e) =>
        e.isPaid ? InventoryManager.PaidTab : e.isWatchAd ? InventoryManager.AdTab : e.isPriced ? InventoryManager.CoinTab : 0;

    /// <summary>Four tiles a row, in two rows; more rows are drawn smaller to keep them in the box.</summary>
    private static void BuildTiles(GameObject section, InventoryManager garage, List<int> members)
    {
        // An empty tab shows a text in place of tiles; returning here also keeps the layout sums
        // below from running with zero rows.
        if (members.Count == 0)
        {
            Localized(UiKit.Label(section, "Empty", "store.empty", 32, UiKit.Centre, new Vector2(0, -10), new Vector2(700, 60)), "store.empty");
            return;
        }

        const int columns = 4;
        // Rounds up: 4 bikes give 1 row, 5 give (5 + 3) / 4 = 2.
        var rows = (members.Count + columns - 1) / columns;
        // Beyond two rows everything shrinks so that the rows together take the height of two.
        // Three rows give 2/3, which makes a tile about 153 by 83.
        var scale = rows <= 2 ? 1f : 2f / rows;
        var size = TileSize * scale;
        for (var i = 0; i < members.Count; i++)
        {
            var b = members[i];
            var (column, row) = (i % columns, i / columns);
            // The last row may be short, and its own count is used to centre it. With 6 bikes, row
            // 1 holds 2, which are placed at x = -125 and 125.
            var inRow = Math.Min(columns, members.Count - row * columns);
            var x = (column - (inRow - 1) / 2f) * 250 * scale;
            // A single row is centred at 0. Two rows sit at 55 and -80; three rows, at scale 2/3,
            // step by 90 to 55, -35 and -125.
            var y = rows == 1 ? 0 : 55 - row * 135 * scale;
            var tile = UiKit.Button(section, "StoreBike" + b, Art.UiSized("tile", size.X, size.Y), UiKit.Centre, new Vector2(x, y), size, () => garage.SelectBikeStore(b));
            tile.CornerRadius = 20 * scale;
            // There may be fewer sprites than bikes; such a tile is built with a null picture.
            var picture = garage.bikeSprites.Count > b ? garage.bikeSprites[b] : null;
            UiKit.Picture(tile.GameObject, "Picture", picture, UiKit.Centre, new Vector2(0, 18 * scale), new Vector2(160, 86) * scale);
            var name = UiKit.Label(tile.GameObject, "Name", "", 22 * scale, UiKit.BottomCentre, new Vector2(0, 4 * scale), new Vector2(size.X - 16, 28 * scale));
            name.OutlineColor = Palette.TextRim;
            Localized(name, BikeNameKey(b));

            var locked = UiKit.Stretched(tile.GameObject, "Lock");
            var shade = locked.AddComponent<Image>();

            // The tile's own picture, darkened: the shade keeps the tile's rounded corners.
            shade.Sprite = Art.UiSized("tile", size.X, size.Y);
            shade.Color = StoreLockShade;
            // The shade must not catch the pointer, or a locked bike could not be selected by
            // pressing its tile. This differs from the level list, where the lock is there to
            // block the press.
            shade.RaycastTarget = false;
            UiKit.Picture(locked, "LockIcon", Art.Ui("lock", 56 * scale), UiKit.Centre, new Vector2(0, 8 * scale), new Vector2(56, 56) * scale);
            // Stored under the bike index b, not the position i within the tab. The lock is left
            // active, while the trial label and the frame start hidden.
            garage.storeBikesLocks[b] = locked;

            var trial = UiKit.Placed(tile.GameObject, "Trial", UiKit.TopCentre, new Vector2(0, -6 * scale), new Vector2(150, 34) * scale);
            var plate = trial.AddComponent<Image>();
            plate.Sprite = Art.UiSized("plate", 150 * scale, 34 * scale);
            plate.RaycastTarget = false;
            Localized(UiKit.Label(trial, "Text", "", 22 * scale, UiKit.Centre, Vector2.Zero, new Vector2(140, 30) * scale, color: Palette.Gold), "store.trial");
            trial.SetActive(false);
            garage.storeBikesTryText[b] = trial;

            // The frame is 10 larger than the tile in both directions at any scale, so it shows 5
            // beyond each edge.
            var frame = UiKit.Picture(tile.GameObject, "Frame", Art.UiSized("frame", size.X + 10, size.Y + 10), UiKit.Centre, Vector2.Zero, size + new Vector2(10, 10)).GameObject;
            frame.SetActive(false);
            garage.storeBikesSelect[b] = frame;
        }
    }

    /// <summary>Under the video bikes: the level a bike needs, and the get or try button for a video.</summary>
    private static void BuildVideoOffers(GameObject section, InventoryManager garage)
    {
        // The notice spans x from -370 to 30 and the try button from 40 to 300, so these two fit
        // side by side. The get button spans -130 to 130 and overlaps both, so it needs the row to
        // itself.
        var notice = UiKit.Placed(section, "UnlockLevelNotice", UiKit.Centre, new Vector2(-170, -210), new Vector2(400, 70));
        var plate = notice.AddComponent<Image>();
        plate.Sprite = Art.UiSized("plate", 400, 70);
        plate.RaycastTarget = false;
        Localized(UiKit.Label(notice, "Caption", "", 28, UiKit.Centre, new Vector2(-40, 0), new Vector2(290, 50), TextAlignment.MiddleRight), "store.needlevel");
        garage.rescueUnlockBikeText = UiKit.Label(notice, "Level", "", 34, UiKit.Centre, new Vector2(150, 0), new Vector2(80, 50), TextAlignment.MiddleLeft, Palette.Gold);
        garage.rescueUnlockBikeBtn = notice;

        garage.rescueGetSkin = VideoButton(section, "StoreGetButton", "button_green", new Vector2(0, -210), garage.GetSkinRewardAdStore, "store.get").GameObject;
        garage.rescueTrySkin = VideoButton(section, "StoreTryButton", "button_orange", new Vector2(170, -210), garage.TrySkinRewardAdStore, "store.try").GameObject;
        foreach (var obj in new[] { notice, garage.rescueGetSkin, garage.rescueTrySkin })
        {
            obj.SetActive(false);
        }
    }

    /// <summary>A button with the video icon at its right end.</summary>
    private static Button VideoButton(GameObject parent, string name, string sprite, Vector2 position, Action onClick, string captionKey, Vector2? anchor = null)
    {
        // The anchor is nullable because UiKit.Centre is not a compile-time constant and cannot be
        // the default value; null means centre.
        var button = Wide(parent, name, sprite, anchor ?? UiKit.Centre, position, new Vector2(260, 80), onClick, captionKey, 32);
        UiKit.Picture(button.GameObject, "Video", Art.Ui("video", 54), UiKit.Centre, new Vector2(90, 2), new Vector2(54, 54));
        UiKit.CaptionBesideIcon(button, 54);
        return button;
    }

    /// <summary>The random coin bike's button: the price, with its caption beside it; hidden once every coin bike is owned.</summary>
    private static void BuildCoinUnlockButton(GameObject section, InventoryManager garage, CoinBikeOffer offer)
    {
        // The invariant culture keeps the digits the same whatever the system's regional settings.
        var price = InventoryManager.CoinBikePrice.ToString(CultureInfo.InvariantCulture);
        var button = UiKit.Button(section, "UnlockCoinBikeButton", Art.UiSized("button_orange", 300, 84), UiKit.Centre, new Vector2(170, -210), new Vector2(300, 84), offer.Open, price, 40);
        UiKit.Picture(button.GameObject, "CoinIcon", Art.Ui("coin_icon", 58), UiKit.Centre, new Vector2(-104, 2), new Vector2(58, 58));
        // Pushes the caption's left edge in to make room for the coin at the left end. The lookup
        // depends on the child being named Caption; after a rename it would fail on a null
        // reference.
        button.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<RectTransform>()!.OffsetMin = new Vector2(60, 0);
        // The caption is a child of the button though it lies outside it, ending 20 left of its
        // edge, so hiding the button hides the text too.
        Localized(UiKit.Label(button.GameObject, "What", "", 30, UiKit.Centre, new Vector2(-360, 0), new Vector2(380, 60), TextAlignment.MiddleRight), "store.random");
        garage.unlockCoinBikeBtn = button.GameObject;
        button.GameObject.SetActive(false);
    }

    /// <summary>The question over the store: price and balance with Yes and No, the missing coins with Close, or the bike won.</summary>
    private static CoinBikeOffer BuildCoinOffer(GameObject storePanel, Screens screens, int bikeCount)
    {
        var overlay = UiKit.Panel(storePanel, "CoinBikeConfirm", Palette.Dim);
        var box = UiKit.Placed(overlay, "Box", UiKit.Centre, new Vector2(0, -20), new Vector2(680, 440));
        box.AddComponent<Image>().Sprite = Art.UiSized("panel", 680, 440);
        var offer = overlay.AddComponent<CoinBikeOffer>();
        offer.panel = overlay;
        // Keys are added in index order, so a bike's index finds its name. BikeNameKey reads the
        // gameplay bike list, which must therefore have at least bikeCount entries.
        offer.bikeNameKeys.AddRange(Enumerable.Range(0, bikeCount).Select(BikeNameKey));

        // The three views Ask, Short and Won all fill the same box, so only one may be active at a
        // time.
        var ask = UiKit.Stretched(box, "Ask");
        Localized(UiKit.Label(ask, "Title", "", 44, UiKit.TopCentre, new Vector2(0, -30), new Vector2(560, 64)), "confirm.title");
        Localized(UiKit.Label(ask, "PriceCaption", "", 32, UiKit.Centre, new Vector2(-177, 60), new Vector2(260, 50), TextAlignment.MiddleRight), "confirm.price");
        UiKit.Picture(ask, "CoinIcon", Art.Ui("coin_icon", 52), UiKit.Centre, new Vector2(-15, 60), new Vector2(52, 52));
        UiKit.Label(ask, "Price", InventoryManager.CoinBikePrice.ToString(CultureInfo.InvariantCulture), 40, UiKit.Centre, new Vector2(93, 60), new Vector2(160, 56), TextAlignment.MiddleLeft, Palette.Gold);
        // The 0 is the starting value for the number in the text; the component is kept so that
        // the offer can put in the real balance.
        offer.balanceText = Localized(UiKit.Label(ask, "Balance", "", 32, UiKit.Centre, new Vector2(0, -10), new Vector2(600, 50)), "confirm.balance", 0L).GetComponent<LocalizedText>();
        Wide(ask, "ConfirmYesButton", "button_orange", UiKit.BottomCentre, new Vector2(-140, 40), new Vector2(240, 84), offer.Yes, "confirm.yes");
        var no = Wide(ask, "ConfirmNoButton", "button_green", UiKit.BottomCentre, new Vector2(140, 40), new Vector2(240, 84), offer.Close, "confirm.no");
        offer.askView = ask;

        var missing = UiKit.Stretched(box, "Short");
        Localized(UiKit.Label(missing, "Title", "", 44, UiKit.TopCentre, new Vector2(0, -30), new Vector2(560, 64)), "confirm.short.title");
        offer.missingText = Localized(UiKit.Label(missing, "Missing", "", 34, UiKit.Centre, new Vector2(0, 30), new Vector2(600, 60)), "confirm.short", 0L).GetComponent<LocalizedText>();
        var shut = Wide(missing, "ConfirmCloseButton", "button_green", UiKit.BottomCentre, new Vector2(0, 40), new Vector2(240, 84), offer.Close, "confirm.close");
        offer.shortView = missing;

        var won = UiKit.Stretched(box, "Won");
        Localized(UiKit.Label(won, "Title", "", 44, UiKit.TopCentre, new Vector2(0, -30), new Vector2(560, 64)), "confirm.won");
        offer.wonImage = UiKit.Picture(won, "BikeImage", screens.Garage.bikeSprites.FirstOrDefault(), UiKit.Centre, new Vector2(0, 36), new Vector2(300, 164));
        offer.wonName = Localized(UiKit.Label(won, "BikeName", "", 36, UiKit.Centre, new Vector2(0, -72), new Vector2(560, 50), color: Palette.Gold), BikeNameKey(0)).GetComponent<LocalizedText>();
        var ok = Wide(won, "ConfirmOkButton", "button_green", UiKit.BottomCentre, new Vector2(0, 30), new Vector2(240, 80), offer.Close, "popup.ok");
        offer.wonView = won;

        foreach (var view in new[] { ask, missing, won, overlay })
        {
            view.SetActive(false);
        }

        // The buttons listed here all call Close. Yes is left out of both lists, so neither escape
        // nor the starting focus can land on a purchase.
        foreach (var button in new[] { no, shut, ok })
        {
            screens.Escape.Add((1, button));
            screens.Focus.Add((1, button));
        }

        return offer;
    }
}
