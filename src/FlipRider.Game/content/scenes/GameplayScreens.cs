/*
 * Creates the ride's canvas and hands the controller the panels, labels, bars and images it
 * updates later. Build runs the steps in order over one canvas and one focus navigator. Most
 * buttons report back through Send as a name given to buttonsArgs, while the music and sound
 * buttons call the controller's toggles directly. Positions are offsets from an anchor, so under a
 * top anchor a more negative y lies lower.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Ui;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Content.Scenes;

/// <summary>The HUD and panels of the gameplay scene, wired to the controller's buttons.</summary>
public static class GameplayScreens
{
    public static void Build(GamePlay game)
    {
        var canvas = UiKit.Canvas("GameplayCanvas", 0);
        var keys = canvas.AddComponent<FocusNavigator>();

        // While riding the arrows and A are riding controls: the panels take the keys only while one is open.
        keys.Blocked = () => !GameplayKeys.PanelOpen(game);
        BuildHud(game, canvas);
        RideScreens.BuildSplit(game, canvas);
        var resume = BuildPausePanel(game, canvas);
        OutcomeScreens.Build(game, canvas, keys);
        // Added only after OutcomeScreens.Build has received the same navigator, so any entries
        // made there come ahead of the resume button.
        keys.PreferredFocus.Add(resume);
        BuildLoadingPanel(game, canvas);
    }

    /// <summary>
    /// Wraps a button name in a callback that calls buttonsArgs at the press, not while building.
    /// The names are plain strings the compiler can't check, and their casing varies ("Pause" but
    /// "levelselection"), so rename them together with the controller.
    /// </summary>
    private static Action Send(GamePlay game, string name) => () => game.buttonsArgs(name);

    private static void BuildHud(GamePlay game, GameObject canvas)
    {
        var hud = UiKit.Stretched(canvas, "HUD");
        game.HUD = hud;
        UiKit.Button(hud, "PauseButton", Art.Ui("pause"), UiKit.TopLeft, new Vector2(20, -20), new Vector2(84, 84), Send(game, "Pause"));
        // A dark plate under the timer keeps it readable over a bright sky or the sun.
        var plate = UiKit.Placed(hud, "TimerPlate", UiKit.TopCentre, new Vector2(0, -14), new Vector2(200, 64)).AddComponent<Image>();
        plate.Sprite = Art.UiSized("plate", 200, 64);
        // The plate is only a backdrop, so it must not catch presses meant for something else.
        plate.RaycastTarget = false;
        game.gameplayTimerText = UiKit.Label(hud, "TimerText", "00:00", 44, UiKit.TopCentre, new Vector2(0, -18), new Vector2(300, 56));
        var bar = UiKit.Bar(hud, "Minimap", UiKit.TopCentre, new Vector2(0, -84), new Vector2(420, 16), Palette.BarFill);
        var minimapObj = new GameObject("MinimapController", hud);
        var minimap = minimapObj.AddComponent<Minimap>();
        minimap.minimapSlider = bar;
        game.minimap = minimap;

        var size = new Vector2(150, 150);
        // The four riding buttons are held rather than clicked, so they carry a control name
        // instead of a Send callback. Each is 150 wide and the inner one starts 200 from its edge,
        // which leaves a gap of 20 beside the outer one (30 + 150 = 180).
        UiKit.HoldButton(hud, "LeanBackButton", "LeanBack", Art.Ui("lean_back", 160), UiKit.BottomLeft, new Vector2(30, 30), size);
        UiKit.HoldButton(hud, "LeanForwardButton", "LeanForward", Art.Ui("lean_forward", 160), UiKit.BottomLeft, new Vector2(200, 30), size);
        UiKit.HoldButton(hud, "BrakeButton", "Brake", Art.Ui("brake", 160), UiKit.BottomRight, new Vector2(-200, 30), size);
        UiKit.HoldButton(hud, "GasButton", "Gas", Art.Ui("gas", 160), UiKit.BottomRight, new Vector2(-30, 30), size);
    }

    /// <summary>
    /// Lays the box out from the top down and returns the resume button so Build can make it a
    /// preferred focus. The panel is hidden last, once its children exist.
    /// </summary>
    private static Button BuildPausePanel(GamePlay game, GameObject canvas)
    {
        var pause = UiKit.Panel(canvas, "PausePanel", Palette.Dim);
        game.Pausepanel = pause;
        var box = UiKit.Placed(pause, "Box", UiKit.Centre, Vector2.Zero, new Vector2(760, 660));
        // The picture is requested at the box's own size; change both together, or the panel art
        // is stretched.
        box.AddComponent<Image>().Sprite = Art.UiSized("panel", 760, 660);
        var top = UiKit.TopCentre;
        LocalizedText.Bind(UiKit.Label(box, "Title", "Paused", 60, top, new Vector2(0, -24), new Vector2(600, 76)), "pause.title");

        var resume = UiKit.Button(box, "ResumeButton", Art.Ui("resume"), top, new Vector2(-240, -112), new Vector2(120, 120), Send(game, "Resume"));
        UiKit.Button(box, "RestartButton", Art.Ui("restart"), top, new Vector2(-80, -112), new Vector2(120, 120), Send(game, "Restart"));
        UiKit.Button(box, "HomeButton", Art.Ui("home"), top, new Vector2(80, -112), new Vector2(120, 120), Send(game, "Home"));
        UiKit.Button(box, "LevelSelectionButton", Art.Ui("levels"), top, new Vector2(240, -112), new Vector2(120, 120), Send(game, "levelselection"));
        string[] captions = ["Resume", "Restart", "Home", "Levels"];
        string[] captionKeys = ["pause.resume", "pause.restart", "pause.home", "pause.levels"];
        for (var i = 0; i < captions.Length; i++)
        {
            // Captions sit under the four buttons above, whose centres are 160 apart: index 0
            // gives x = -240 and index 3 gives 240. Both arrays must keep the buttons' order. A
            // width of 154 leaves 6 units between neighbours.
            LocalizedText.Bind(UiKit.Label(box, captions[i] + "Caption", captions[i], 26, top, new Vector2(-240 + 160 * i, -236), new Vector2(154, 36)), captionKeys[i]);
        }

        var music = UiKit.Button(box, "MusicButton", Art.Ui("music_on", 96), top, new Vector2(-70, -284), new Vector2(96, 96), game.MusicToggle);
        game.musicImage = music.TargetGraphic;
        // Ordered on, then off, like the sound pair below; the button itself starts with the "on"
        // picture.
        game.musicSprite = [Art.Ui("music_on", 96), Art.Ui("music_off", 96)];
        var sound = UiKit.Button(box, "SoundButton", Art.Ui("sound_on", 96), top, new Vector2(70, -284), new Vector2(96, 96), game.SoundToggle);
        game.soundImage = sound.TargetGraphic;
        game.soundSprite = [Art.Ui("sound_on", 96), Art.Ui("sound_off", 96)];
        BuildControlHelp(box);
        pause.SetActive(false);
        return resume;
    }

    /// <summary>The keys of the riding controls as bound (keys, then the gamepad), one line each.</summary>
    public static readonly string[] ControlHelpKeys = ["help.gas", "help.brake", "help.lean", "help.both", "help.pause", "help.buttons"];

    /// <summary>Inside the pause box on a plate of its own, so it never lies over the dimmed pedals.</summary>
    private static void BuildControlHelp(GameObject box)
    {
        // Starts 16 units below the toggles, which end at -380, and ends at -636, inside the
        // 660-high box.
        var plate = UiKit.Picture(box, "ControlHelp", null, UiKit.TopCentre, new Vector2(0, -396), new Vector2(700, 240), Palette.Plate).GameObject;
        var lines = new LocalizedText[ControlHelpKeys.Length];
        for (var i = 0; i < ControlHelpKeys.Length; i++)
        {
            // Six lines of 36 plus the top margin of 12 use 228 of the plate's 240 units, so a
            // seventh key needs a taller plate and box.
            var line = UiKit.Label(plate, $"ControlHelp{i}", ControlHelpKeys[i], 22, UiKit.TopCentre, new Vector2(0, -12 - 36 * i), new Vector2(670, 36));
            line.ShrinkToFit = true;
            // Blank arguments hold the places of the key names until Fill is called. The lean
            // line, index 2, takes two; the others take one.
            lines[i] = LocalizedText.Bind(line, ControlHelpKeys[i], i == 2 ? ["", ""] : [""]);
        }

        plate.AddComponent(new ControlHelp { gas = lines[0], brake = lines[1], lean = lines[2], pause = lines[4] }).Fill();
    }

    private static void BuildLoadingPanel(GamePlay game, GameObject canvas)
    {
        var loading = UiKit.Panel(canvas, "LoadingPanel", Palette.Loading);
        game.Loadingpanel = loading;
        UiKit.Picture(loading, "Title", Art.UiSized("title", 700, 210), UiKit.Centre, new Vector2(0, 90), new Vector2(700, 210));
        game.LoadBarSlider = UiKit.Bar(loading, "LoadBar", UiKit.Centre, new Vector2(0, -90), new Vector2(600, 28), Palette.BarFill);
        // With a maximum of 1 the bar expects the load as a fraction, whereas the label below it
        // shows a percentage.
        game.LoadBarSlider.MaxValue = 1;
        // Not bound to a translation key, unlike the hint, since the controller receives this
        // label to write the progress into.
        game.ProgressText = UiKit.Label(loading, "ProgressText", "0%", 36, UiKit.Centre, new Vector2(0, -140), new Vector2(300, 50));
        LocalizedText.Bind(UiKit.Label(loading, "Hint", "Loading...", 30, UiKit.Centre, new Vector2(0, -190), new Vector2(600, 40)), "loading.text");
    }
}
