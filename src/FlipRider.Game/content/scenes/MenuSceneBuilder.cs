using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Audio;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Content.Scenes;

/// <summary>
/// The main menu: the controllers first (their creation hooks publish them before any start hook
/// runs), then the screens. Panels are children of one canvas in draw order, so a panel shown over
/// another (level selection over home after a return from a level) is drawn on top; the top bar
/// with the back, quit and coin controls sits above the panels, the ad popup above everything
/// but the loading panel, which has a canvas of its own on top.
/// </summary>
public sealed partial class MenuSceneBuilder(GameContent content) : ISceneBuilder
{
    /// <summary>A band of ten levels: two rows of five.</summary>
    public const float BandHeight = 340f;
    public const float RowHeight = 170f;
    public const float SlotWidth = 170f;

    /// <summary>The level list's visible height: one band.</summary>
    public const float ViewportHeight = 350f;

    private static readonly Vector2 CloseSize = new(76, 76);

    /// <summary>The level count the list is built for; the gameplay scene's when not given.</summary>
    public int? LevelCount { get; init; }

    public string Name => "Menu";

    public object? Prepare(IProgress<float> progress, CancellationToken cancel)
    {
        progress.Report(0.3f);
        var count = LevelCount ?? content.Levels.Levels.Count;
        progress.Report(0.6f);

        // The texts are read on their own worker at start-up; the menu is only built once they are there.
        LocalizationService.Current?.WaitUntilReady();
        progress.Report(1f);
        return count;
    }

    public void Build(Scene scene, object? prepared)
    {
        var levelCount = prepared as int? ?? LevelCount ?? content.Levels.Levels.Count;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("#1b2a4a");

        var managers = new GameObject("MainManager");
        var menu = managers.AddComponent<MainManager>();
        var keys = managers.AddComponent<FocusNavigator>();
        keys.Blocked = () => menu.IsLoadingScene;
        var garage = new GameObject("InventoryManager").AddComponent<InventoryManager>();
        new GameObject("LocalizationManager").AddComponent(new LocalizationManager());
        menu.Panels.AddRange(new GameObject?[MenuPanel.Count]);

        var canvas = UiKit.Canvas("MenuCanvas", 0);
        BuildBackground(canvas);
        BuildBikeDisplay(canvas, garage);
        var screens = new Screens(menu, keys, garage);
        BuildHome(canvas, screens);
        BuildFreeCoins(canvas, screens);
        BuildLevels(canvas, screens, levelCount);
        BuildStore(canvas, screens);
        BuildSettings(canvas, screens);
        BuildWheel(canvas, screens);
        BuildDaily(canvas, screens);
        BuildGifts(canvas, screens);
        BuildShell(canvas, screens, MenuPanel.DailyCoins, "DailyCoinsPanel", "dailycoins.title");
        BuildQuit(canvas, screens);
        BuildBikeReward(canvas, screens);
        BuildCoinPopup(canvas, screens);
        BuildTopBar(canvas, screens);
        BuildAdPopup(canvas, screens);
        BuildLoading(screens);

        // Escape closes what is on top first; the back and quit buttons come last.
        keys.EscapeButtons.AddRange(screens.Escape.OrderBy(e => e.Order).Select(e => e.Button));
        keys.PreferredFocus.AddRange(screens.Focus.OrderBy(e => e.Order).Select(e => e.Button));
    }

    private static Text Localized(Text label, string key, params object[] arguments)
    {
        LocalizedText.Bind(label, key, arguments);
        return label;
    }

    private static void BuildBackground(GameObject canvas)
    {
        foreach (var layer in new[] { "sky", "far", "near" })
        {
            UiKit.Panel(canvas, "Background_" + layer, Color.White, Art.Background("other", layer, 1280, 720));
        }
    }

    /// <summary>The garage's bikes: each a frame on two wheels, as the gameplay scene builds them, one shown at a time.</summary>
    private static void BuildBikeDisplay(GameObject canvas, InventoryManager garage)
    {
        var display = UiKit.Placed(canvas, "BikeDisplay", UiKit.Centre, new Vector2(0, -6), new Vector2(480, 300));
        garage.bikeParent = display;
        const float pixelsPerMetre = 200f;
        var wheel = BikeBuilder.WheelRadius * 2 * pixelsPerMetre;
        for (var i = 0; i < GameplaySceneBuilder.Bikes.Length; i++)
        {
            var look = GameplaySceneBuilder.Bikes[i];
            var bike = UiKit.Stretched(display, "Bike" + i);
            UiKit.Picture(bike, "RearWheel", Art.Bike(look.Wheel, wheel, wheel), UiKit.Centre, BikeBuilder.RearAxle * pixelsPerMetre, new Vector2(wheel, wheel));
            UiKit.Picture(bike, "FrontWheel", Art.Bike(look.Wheel, wheel, wheel), UiKit.Centre, BikeBuilder.FrontAxle * pixelsPerMetre, new Vector2(wheel, wheel));
            UiKit.Picture(bike, "Frame", Art.Bike(look.Frame, 440, 240), UiKit.Centre, Vector2.Zero, new Vector2(440, 240));
            // Under the bike lie the trees: the rim keeps the name readable on light leaves.
            Localized(UiKit.Label(bike, "Name", look.Name, 30, UiKit.BottomCentre, new Vector2(0, -14), new Vector2(480, 40)), look.NameKey).OutlineColor = Palette.TextRim;
            bike.SetActive(false);
            garage.bikes.Add(bike);
            garage.bikeData.Add(i < BikeCatalogue.Entries.Count ? BikeCatalogue.Entries[i] : new Bike_Data());
            garage.bikeSprites.Add(Art.Bike(look.Picture, 220, 120));
            garage.bikeNameKeys.Add(look.NameKey);
        }
    }

    /// <summary>A dimmed full-screen panel holding a box with a title; every panel but home is one.</summary>
    private static (GameObject Panel, GameObject Box) Boxed(GameObject canvas, string name, string titleKey, Vector2 size, Vector2? position = null)
    {
        var panel = UiKit.Panel(canvas, name, Palette.Dim);
        var box = UiKit.Placed(panel, "Box", UiKit.Centre, position ?? Vector2.Zero, size);
        var image = box.AddComponent<Image>();
        image.Sprite = Art.UiSized("panel", size.X, size.Y);
        Localized(UiKit.Label(box, "Title", titleKey, 52, UiKit.TopCentre, new Vector2(0, -28), new Vector2(size.X - 160, 70)), titleKey);
        panel.SetActive(false);
        return (panel, box);
    }

    private static Button Close(GameObject box, string name, Action onClick) =>
        UiKit.Button(box, name, Art.Ui("close", CloseSize.X), UiKit.TopRight, new Vector2(-18, -18), CloseSize, onClick);

    /// <summary>A wide button with a caption from the tables.</summary>
    private static Button Wide(GameObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, string captionKey, float captionSize = 34)
    {
        var button = UiKit.Button(parent, name, Art.UiSized(sprite, size.X, size.Y), anchor, position, size, onClick, captionKey, captionSize);
        Localized(button.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!, captionKey);
        return button;
    }

    /// <summary>A shell for a screen of a later feature: its title and a note, closed by going back.</summary>
    private static GameObject BuildShell(GameObject canvas, Screens screens, int index, string name, string titleKey)
    {
        var (panel, box) = Boxed(canvas, name, titleKey, new Vector2(820, 480));
        Localized(UiKit.Label(box, "Soon", "shell.soon", 36, UiKit.Centre, new Vector2(0, -10), new Vector2(700, 60)), "shell.soon");
        var close = Close(box, "CloseButton", screens.Menu.BackButton);
        screens.Add(index, panel);
        screens.Escape.Add((3, close));
        return panel;
    }

    /// <summary>What the screens hand to the controllers as they are built.</summary>
    private sealed class Screens(MainManager menu, FocusNavigator keys, InventoryManager garage)
    {
        public MainManager Menu { get; } = menu;

        public FocusNavigator Keys { get; } = keys;

        public InventoryManager Garage { get; } = garage;

        /// <summary>Escape's buttons with their priority (lower first).</summary>
        public List<(int Order, Button Button)> Escape { get; } = new();

        /// <summary>Preferred focus with its priority (lower first).</summary>
        public List<(int Order, Button Button)> Focus { get; } = new();

        public void Add(int index, GameObject panel) => Menu.Panels[index] = panel;
    }
}
