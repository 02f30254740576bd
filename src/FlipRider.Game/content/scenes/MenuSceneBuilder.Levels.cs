using System.Globalization;
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Content.Scenes;

/// <summary>The level selection panel: bands of ten levels in a scroll view.</summary>
public sealed partial class MenuSceneBuilder
{
    private static readonly Color LockShade = new(0.05f, 0.07f, 0.15f, 0.72f);

    private static void BuildLevels(GameObject canvas, Screens screens, int levelCount)
    {
        var menu = screens.Menu;
        var (panel, box) = Boxed(canvas, "LevelSelectionPanel", "levels.title", new Vector2(1000, 600), new Vector2(0, -36));
        screens.Add(MenuPanel.LevelSelection, panel);

        var viewport = UiKit.Placed(box, "LevelScroll", UiKit.Centre, new Vector2(0, 4), new Vector2(5 * SlotWidth + 20, ViewportHeight));
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = RowHeight / 2;

        // The content stretches between anchors one content-height apart, from the viewport's top down,
        // so the edge setters can move both of its vertical offsets by the same amount and it keeps its height.
        var bands = Math.Max(1, (levelCount + 9) / 10);
        var contentHeight = bands * BandHeight;
        var content = new GameObject("LevelContent", viewport).AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1 - contentHeight / ViewportHeight);
        content.AnchorMax = Vector2.One;
        content.OffsetMin = Vector2.Zero;
        content.OffsetMax = Vector2.Zero;
        scroll.Content = content;
        menu.levelTransform = content;

        for (var i = 0; i < levelCount; i++)
        {
            BuildLevelSlot(content.GameObject, menu, i);
        }

        var next = Wide(box, "LevelNextButton", "button_green", UiKit.BottomCentre, new Vector2(0, 24), new Vector2(320, 84), () => { }, "levels.next", 38);
        menu.levelNextBtn = next;
        var close = Close(box, "LevelsCloseButton", () => CloseLevels(menu));
        screens.Escape.Add((2, close));
        screens.Focus.Add((2, next));
    }

    /// <summary>
    /// Back from the list: one step back when it was opened from home; after a return from a level it
    /// was shown over home without a back-stack entry, so it is only hidden.
    /// </summary>
    private static void CloseLevels(MainManager menu)
    {
        if (menu.backStack is { Count: >= 2 })
        {
            menu.BackButton();
        }
        else
        {
            menu.EventClicks("backlevels");
            menu.BackCheck();
        }
    }

    /// <summary>
    /// One level: a marker behind the button, the button, three empty stars with the earned ones over
    /// them, and the lock on top. The lock is a sibling over the button, not its child, so it takes the
    /// pointer and hides the button from the focus; locked buttons are not interactable either.
    /// </summary>
    private static void BuildLevelSlot(GameObject content, MainManager menu, int index)
    {
        var number = index + 1;
        var band = index / 10;
        var row = index % 10 / 5;
        var column = index % 5;
        var centre = new Vector2((column - 2) * SlotWidth, -(band * BandHeight + row * RowHeight + RowHeight / 2));
        var slot = UiKit.Placed(content, "LevelSlot" + number, UiKit.TopCentre, centre, new Vector2(SlotWidth, RowHeight), UiKit.Centre);

        var marker = UiKit.Picture(slot, "Current", Art.UiSized("button_orange", 150, 150), UiKit.Centre, new Vector2(0, 14), new Vector2(150, 150)).GameObject;
        marker.SetActive(false);
        menu.levelSelect.Add(marker);

        var button = UiKit.Button(slot, "LevelButton" + number, Art.Ui("level_button", 124), UiKit.Centre, new Vector2(0, 14), new Vector2(124, 124), () => menu.levelSelection(number), number.ToString(CultureInfo.InvariantCulture), 52);
        button.Interactable = false;
        menu.levelBtns.Add(button);

        var starRow = new Vector2(0, -62);
        for (var s = 0; s < 3; s++)
        {
            UiKit.Picture(slot, "StarSlot" + s, Art.Ui("star_off", 36), UiKit.Centre, starRow + new Vector2((s - 1) * 40, 0), new Vector2(36, 36));
        }

        var stars = UiKit.Placed(slot, "Stars", UiKit.Centre, starRow, new Vector2(120, 36));
        for (var s = 0; s < 3; s++)
        {
            UiKit.Picture(stars, "Star" + s, Art.Ui("star_on", 36), UiKit.Centre, new Vector2((s - 1) * 40, 0), new Vector2(36, 36)).GameObject.SetActive(false);
        }

        menu.stars.Add(stars);

        var lockOverlay = UiKit.Placed(slot, "Lock", UiKit.Centre, new Vector2(0, 14), new Vector2(124, 124));
        var shade = lockOverlay.AddComponent<Image>();
        shade.Sprite = Art.Ui("level_button", 124);
        shade.Color = LockShade;
        UiKit.Picture(lockOverlay, "LockIcon", Art.Ui("lock", 64), UiKit.Centre, Vector2.Zero, new Vector2(64, 64));
        menu.levelLock.Add(lockOverlay);
        BuildReplayButton(slot, menu, index);
    }
}
