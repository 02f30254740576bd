/*
 * Builds the settings panel and connects its controls to the objects that keep the state. The menu
 * manager receives the music and sound images with their on and off sprites, and one check mark
 * per language; AnalyticsSwitch receives the statistics tick. The controls panel and the ghost
 * switch come from their own builder methods, called from here.
 */
using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Ui;
using FlipRider.Game.Analytics;
using FlipRider.Game.Audio;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Content.Scenes;

/// <summary>Settings: the music and sound switches, the controls, the language list with its check marks, rating the game, the play-statistics and ghost switches.</summary>
public sealed partial class MenuSceneBuilder
{
    private static void BuildSettings(GameObject canvas, Screens screens)
    {
        var menu = screens.Menu;
        var (panel, box) = Boxed(canvas, "SettingsPanel", "settings.title", new Vector2(860, 560), new Vector2(0, -30));
        screens.Add(MenuPanel.Settings, panel);

        var music = UiKit.Button(box, "MusicButton", Art.Ui("music_on", 110), UiKit.Centre, new Vector2(-150, 118), new Vector2(110, 110), menu.MusicToggle);
        menu.musicImage = music.TargetGraphic;
        // The on picture comes first and the off picture second, here and for the sound below. The
        // buttons are created with the on picture, so they start out matching entry 0.
        menu.musicSprite = [Art.Ui("music_on", 110), Art.Ui("music_off", 110)];
        Localized(UiKit.Label(box, "MusicCaption", "settings.music", 28, UiKit.Centre, new Vector2(-150, 46), new Vector2(240, 36)), "settings.music");

        var sound = UiKit.Button(box, "SoundButton", Art.Ui("sound_on", 110), UiKit.Centre, new Vector2(150, 118), new Vector2(110, 110), menu.SoundToggle);
        menu.soundImage = sound.TargetGraphic;
        menu.soundSprite = [Art.Ui("sound_on", 110), Art.Ui("sound_off", 110)];
        Localized(UiKit.Label(box, "SoundCaption", "settings.sound", 28, UiKit.Centre, new Vector2(150, 46), new Vector2(240, 36)), "settings.sound");

        Localized(UiKit.Label(box, "LanguageCaption", "settings.language", 30, UiKit.Centre, new Vector2(0, -2), new Vector2(500, 40)), "settings.language");
        var locales = LocalizationLocales.All;
        for (var i = 0; i < locales.Count; i++)
        {
            // A copy for the click handler: all handlers would share the loop variable i, which
            // equals locales.Count once the loop ends.
            var index = i;
            // Two columns, filled row by row; the integer division picks the row. Language 3 gets
            // x = 170 and y = -58 - 1 * 76 = -134.
            var position = new Vector2(i % 2 == 0 ? -170 : 170, -58 - i / 2 * 76);
            var button = UiKit.Button(box, "Language_" + locales[i].Code, Art.UiSized("button_blue", 310, 68), UiKit.Centre, position, new Vector2(310, 68), () => LocalizationManager.Instance?.LocaleSelected(index), locales[i].Name, 30);
            var tick = UiKit.Picture(button.GameObject, "Tick", Art.Ui("check", 48), UiKit.Centre, new Vector2(124, 2), new Vector2(48, 48)).GameObject;
            tick.SetActive(false);
            // Ticks are added in locale order, so a tick's index is the same index its button
            // passes to LocaleSelected.
            menu.ticks.Add(tick);
        }

        Wide(box, "RateButton", "button_orange", UiKit.BottomCentre, new Vector2(-275, 22), new Vector2(250, 68), () => menu.EventClicks("rate"), "settings.rate", 30);
        var stats = panel.AddComponent<AnalyticsSwitch>();
        var statsButton = Wide(box, "StatsButton", "button_blue", UiKit.BottomCentre, new Vector2(0, 22), new Vector2(250, 68), stats.Toggle, "settings.stats", 28);
        UiKit.CaptionBesideIcon(statsButton, 44, margin: 6);
        stats.tick = UiKit.Picture(statsButton.GameObject, "Tick", Art.Ui("check", 40), new Vector2(1, 0.5f), new Vector2(-8, 2), new Vector2(40, 40)).GameObject;
        // Built before its button, which needs the returned object for its click handler.
        var controls = BuildControls(canvas, screens, panel);
        UiKit.Button(box, "ControlsButton", Art.Ui("controls", 110), UiKit.Centre, new Vector2(0, 118), new Vector2(110, 110), controls.Open);
        Localized(UiKit.Label(box, "ControlsCaption", "settings.controls", 28, UiKit.Centre, new Vector2(0, 46), new Vector2(180, 36)), "settings.controls");
        BuildGhostSwitch(panel, box);
        var close = Close(box, "CloseButton", menu.BackButton);
        screens.Escape.Add((3, close));
        screens.Focus.Add((2, music));
    }
}
