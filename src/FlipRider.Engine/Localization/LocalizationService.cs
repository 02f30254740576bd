using System.Runtime.CompilerServices;

namespace FlipRider.Engine.Localization;

/// <summary>
/// Translated texts by key, one table per locale from a folder of JSON files, read on a worker
/// thread so start-up never waits for them. The list of locales is given, not found on disk: a
/// locale index keeps meaning the same language whatever files are present. Locale 0 is the
/// fallback: a key its own table lacks shows the fallback's text, else the key itself.
/// Selecting a locale and reading texts happen on the main thread.
/// </summary>
public sealed class LocalizationService
{
    private static readonly ConditionalWeakTable<Runtime, LocalizationService> Attached = new();

    private readonly Task<LocaleTable[]> loading;
    private readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);
    private int selected;

    /// <param name="locales">The languages in their fixed order; the first is the fallback.</param>
    /// <param name="directory">Where the <c>{code}.json</c> tables are.</param>
    /// <param name="startupLocale">Shown until the game selects one; an index outside the list starts on the fallback.</param>
    public LocalizationService(IReadOnlyList<LocaleInfo> locales, string directory, int startupLocale = 0)
    {
        if (locales.Count == 0)
        {
            throw new ArgumentException("At least one locale is needed.", nameof(locales));
        }

        Locales = locales;
        Directory = directory;
        selected = startupLocale >= 0 && startupLocale < locales.Count ? startupLocale : 0;
        loading = Task.Run(LoadAll);
        Initialization = new LoadOperation(loading);
    }

    /// <summary>The service of the current runtime, if one was attached.</summary>
    public static LocalizationService? Current =>
        Runtime.HasCurrent && Attached.TryGetValue(Runtime.Current, out var service) ? service : null;

    public IReadOnlyList<LocaleInfo> Locales { get; }

    public string Directory { get; }

    /// <summary>Done once every table has been read (or found unusable).</summary>
    public IAsyncOperation Initialization { get; }

    public bool IsReady => loading.IsCompleted;

    public int SelectedIndex => selected;

    public LocaleInfo SelectedLocale => Locales[selected];

    /// <summary>Raised on the main thread after the selected locale was set (also to the same one again).</summary>
    public event Action? SelectedLocaleChanged;

    internal int ListenerCount => SelectedLocaleChanged?.GetInvocationList().Length ?? 0;

    public static LocalizationService? Of(Runtime runtime) => Attached.TryGetValue(runtime, out var service) ? service : null;

    /// <summary>Makes this the service that <see cref="Current"/> returns while <paramref name="runtime"/> is current.</summary>
    public void AttachTo(Runtime runtime) => Attached.AddOrUpdate(runtime, this);

    public bool IsValidIndex(int index) => index >= 0 && index < Locales.Count;

    /// <summary>Blocks until the tables are read; for code that runs off the frame loop (scene preparation).</summary>
    public void WaitUntilReady() => loading.Wait();

    /// <summary>Selects a locale by its index in <see cref="Locales"/>; an index outside the list is refused (false).</summary>
    public bool SelectLocale(int index)
    {
        if (!IsValidIndex(index))
        {
            Log.Warning($"Locale {index} does not exist (there are {Locales.Count}); the language stays {SelectedLocale.Name}.");
            return false;
        }

        selected = index;
        SelectedLocaleChanged?.Invoke();
        return true;
    }

    /// <summary>The text of a key in the selected locale.</summary>
    public string Get(string key) => Get(selected, key);

    /// <summary>
    /// The text of a key in a locale: its own, else the fallback locale's, else the key itself.
    /// A key missing from a table that was read is logged once; a table that could not be read was
    /// logged once when it was loaded.
    /// </summary>
    public string Get(int locale, string key)
    {
        var tables = loading.Result;
        var table = tables[IsValidIndex(locale) ? locale : 0];
        if (table.Texts.TryGetValue(key, out var text))
        {
            return text;
        }

        var found = tables[0].Texts.TryGetValue(key, out var fallback);
        if (table.Problem == null || (!found && tables[0].Problem == null))
        {
            ReportOnce(key, found ? $"Text '{key}' is missing from {System.IO.Path.GetFileName(table.Path)}; the {Locales[0].Name} text is shown." : $"Text '{key}' is in no table; the key itself is shown.");
        }

        return found ? fallback! : key;
    }

    /// <summary>The table of a locale as read, for checks and tests.</summary>
    public LocaleTable Table(int locale) => loading.Result[locale];

    private LocaleTable[] LoadAll()
    {
        var tables = new LocaleTable[Locales.Count];
        for (var i = 0; i < tables.Length; i++)
        {
            var code = Locales[i].Code;
            var table = LocaleTable.Load(System.IO.Path.Combine(Directory, code + ".json"), code);
            if (table.Problem != null)
            {
                var fallsBack = i == 0 ? "its keys are shown instead" : $"its texts fall back to {Locales[0].Name}";
                Log.Warning($"The locale table {table.Path} cannot be used: {table.Problem}; {fallsBack}.");
            }

            tables[i] = table;
        }

        return tables;
    }

    private void ReportOnce(string key, string message)
    {
        lock (reportedKeys)
        {
            if (!reportedKeys.Add(key))
            {
                return;
            }
        }

        Log.Warning(message);
    }

    private sealed class LoadOperation(Task task) : IAsyncOperation
    {
        public bool IsDone => task.IsCompleted;

        public float Progress => task.IsCompleted ? 1f : 0f;
    }
}
