using FlipRider.Engine.Localization;

namespace FlipRider.Game.Audio;

/// <summary>
/// The languages of the game in their fixed order. The saved "Locale" and the settings' check marks
/// are indices into this list, so entries are only ever added at the end. English is 0, the fallback.
/// </summary>
public static class LocalizationLocales
{
    public static readonly IReadOnlyList<LocaleInfo> All =
    [
        new("en", "English"),
        new("de", "Deutsch"),
        new("es", "Español"),
        new("fr", "Français"),
    ];

    /// <summary>The folder of the tables, under the assets folder.</summary>
    public const string Folder = "i18n";
}
