using System.Collections;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Storage;
using FlipRider.Game.Core;

namespace FlipRider.Game.Audio;

/// <summary>
/// Applies the player's language: once the localization service has read its tables it selects the
/// saved locale, and every pick from the language list selects, announces and saves the new one.
/// </summary>
public sealed class LocalizationManager : Component
{
    private static Action<int>? localization;

    /// <summary>Index of the selected locale in the service's list; 0 until a language is applied.</summary>
    public int localizationIndex;

    public LocalizationManager()
    {
        Instance = this;
    }

    public static LocalizationManager? Instance { get; private set; }

    /// <summary>
    /// Raised with the chosen locale index before the service switches the texts. Adding and removing
    /// replace the listener list atomically, retrying until no other change came in between. The check
    /// is by reference: two lists of the same listeners compare equal as delegates but are not the same list.
    /// </summary>
    public static event Action<int>? Localization
    {
        add
        {
            Action<int>? seen;
            Action<int>? now = localization;
            do
            {
                seen = now;
                now = Interlocked.CompareExchange(ref localization, (Action<int>?)Delegate.Combine(seen, value), seen);
            }
            while (!ReferenceEquals(now, seen));
        }

        remove
        {
            Action<int>? seen;
            Action<int>? now = localization;
            do
            {
                seen = now;
                now = Interlocked.CompareExchange(ref localization, (Action<int>?)Delegate.Remove(seen, value), seen);
            }
            while (!ReferenceEquals(now, seen));
        }
    }

    /// <summary>How many listeners the language event has.</summary>
    public static int ListenerCount => Volatile.Read(ref localization)?.GetInvocationList().Length ?? 0;

    private static LocalizationService? Service => LocalizationService.Current;

    /// <summary>Selects the locale at <paramref name="index"/>: listeners first, then the texts, then the save.</summary>
    public void LocaleSelected(int index)
    {
        var service = Service;
        var count = service?.Locales.Count ?? LocalizationLocales.All.Count;
        if (index < 0 || index >= count)
        {
            Log.Warning($"Language {index} does not exist (there are {count}); nothing was changed.");
            return;
        }

        Volatile.Read(ref localization)?.Invoke(index);
        localizationIndex = index;
        service?.SelectLocale(index);
        SavedValues.SetInt(PlayerPrefsManager.LocaleKey, index);
    }

    public int GetlocaleIndex() => localizationIndex;

    /// <summary>The name of the service's selected locale.</summary>
    public string GetCurrentlanguage() => Service?.SelectedLocale.Name ?? "";

    internal static void ResetStatics()
    {
        Instance = null;
        localization = null;
    }

    protected override void OnStart() => StartRoutine(ApplySavedLocale());

    private IEnumerator ApplySavedLocale()
    {
        var service = Service;
        if (service == null)
        {
            yield break;
        }

        yield return Wait.For(service.Initialization);
        var index = SavedValues.HasKey(PlayerPrefsManager.LocaleKey) ? SavedValues.GetInt(PlayerPrefsManager.LocaleKey) : 0;
        if (!service.IsValidIndex(index))
        {
            // A value from a longer list (or a hand-edited store) is not applied: this is a first start.
            Log.Warning($"The saved language {index} does not exist; {service.Locales[0].Name} is selected.");
            index = 0;
        }

        LocaleSelected(index);
    }
}
