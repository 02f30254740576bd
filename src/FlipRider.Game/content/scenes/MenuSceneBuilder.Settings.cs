using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Ui;
using FlipRider.Game.Analytics;
using FlipRider.Game.Audio;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Content.Scenes;

/// <summary>Settings: the music and sound switches, the language list with its check marks, rating the game, and the play-statistics switch.</summary>
public sealed partial class MenuSceneBuilder
{
    private static void BuildSettings(GameObject canvas, Screens screens)
    {
        var menu = screens.Menu;
        var (panel, box) = Boxed(canvas, "SettingsPanel", "settings.title", new Vector2(860, 560), new Vector2(0, -30));
        screens.Add(MenuPanel.Settings, panel);

        var music = UiKit.Button(box, "MusicButton", Art.Ui("music_on", 110), UiKit.Centre, new Vector2(-150, 118), new Vector2(110, 110), menu.MusicToggle);
        menu.musicImage = music.TargetGraphic;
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
            var index = i;
            var position = new Vector2(i % 2 == 0 ? -170 : 170, -58 - i / 2 * 76);
            var button = UiKit.Button(box, "Language_" + locales[i].Code, Art.UiSized("button_blue", 310, 68), UiKit.Centre, position, new Vector2(310, 68), () => LocalizationManager.Instance?.LocaleSelected(index), locales[i].Name, 30);
            var tick = UiKit.Picture(button.GameObject, "Tick", Art.Ui("check", 48), UiKit.Centre, new Vector2(124, 2), new Vector2(48, 48)).GameObject;
            tick.SetActive(false);
            menu.ticks.Add(tick);
        }

        Wide(box, "RateButton", "button_orange", UiKit.BottomCentre, new Vector2(-160, 22), new Vector2(280, 68), () => menu.EventClicks("rate"), "settings.rate", 30);
        var stats = panel.AddComponent<AnalyticsSwitch>();
        var statsButton = Wide(box, "StatsButton", "button_blue", UiKit.BottomCentre, new Vector2(160, 22), new Vector2(280, 68), stats.Toggle, "settings.stats", 28);
        stats.tick = UiKit.Picture(statsButton.GameObject, "Tick", Art.Ui("check", 44), UiKit.Centre, new Vector2(112, 2), new Vector2(44, 44)).GameObject;
        BuildGhostSwitch(panel, box);
        var close = Close(box, "CloseButton", menu.BackButton);
        screens.Escape.Add((3, close));
        screens.Focus.Add((2, music));
    }
}
