using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Storage;
using FlipRider.Game.Analytics;
using FlipRider.Game.Audio;
using FlipRider.Game.Content;

namespace FlipRider.Game.Core;

/// <summary>
/// What survives every scene load. It is made once, before the first scene, whichever scene the game
/// starts in (the splash, or a later scene or level straight from the command line), so exactly one of
/// each manager exists: the save-key manager, the analytics and video managers and the named-sound registry, whose clips are handed over
/// as soon as they are synthesized. The localization service starts reading its tables here too.
/// </summary>
public static class Survivors
{
    public static void Create(GameContent content)
    {
        var runtime = Runtime.Current;
        StartLocalization(runtime, content);
        ControlBindings.Install(runtime);

        var managers = new GameObject("Managers");
        managers.AddComponent<PlayerPrefsManager>();
        var audio = new AudioManager { sounds = SoundList.Make() };
        managers.AddComponent(audio);
        managers.AddComponent(new SoundClipBinder { content = content, manager = audio });
        managers.AddComponent<Analytics_Manager>();
        managers.AddComponent<Ads.Ads_Manager>();
        GameObject.DontDestroyOnLoad(managers);
    }

    /// <summary>
    /// The service starts on the saved language, so a start straight into a level (which has no
    /// language manager) and the menu's first frame already speak it; the menu then applies it again.
    /// </summary>
    private static void StartLocalization(Runtime runtime, GameContent content)
    {
        var saved = SavedValues.HasKey(PlayerPrefsManager.LocaleKey) ? SavedValues.GetInt(PlayerPrefsManager.LocaleKey) : 0;
        var directory = Path.Combine(content.AssetsDirectory, LocalizationLocales.Folder);
        new LocalizationService(LocalizationLocales.All, directory, saved).AttachTo(runtime);
    }
}
