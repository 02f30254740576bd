/*
 * Checks the language tables, the choosing and saving of a language, and the texts that the menu
 * and gameplay scenes show. Some tests build a LocalizationService directly, over the shipped
 * tables or over a temporary folder of damaged ones, while others start the game and pick a
 * language through LocalizationManager. The manager's event and current instances are static, so a
 * test must start its game before it subscribes or reads them. Locale numbers are positions in
 * LocalizationLocales.All, where 0 is English and the expected texts show 1 as German, 2 as
 * Spanish and 3 as French.
 */
using System.Text.RegularExpressions;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Ui;
using FlipRider.Game.Audio;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Tests;

public partial class LocalizationTests
{
    private static string Tables => Path.Combine(Repo.Assets, LocalizationLocales.Folder);

    [Fact(DisplayName = "Every table is readable, names its language as the list does, and holds every English key with the same placeholders")]
    public void TablesComplete()
    {
        var service = new LocalizationService(LocalizationLocales.All, Tables);
        service.WaitUntilReady();
        Assert.Equal("en", LocalizationLocales.All[0].Code);
        Assert.True(LocalizationLocales.All.Count >= 3);
        var english = service.Table(0).Texts;
        Assert.Contains("Challenge", english.Keys);
        Assert.Contains("New Challenge", english.Keys);
        for (var i = 0; i < LocalizationLocales.All.Count; i++)
        {
            var table = service.Table(i);
            Assert.Null(table.Problem);
            Assert.Equal(LocalizationLocales.All[i].Name, table.Name);
            // Both key lists are sorted, so the order inside a file does not matter, but a missing
            // or surplus key fails.
            Assert.Equal(english.Keys.Order(), table.Texts.Keys.Order());
            foreach (var (key, text) in english)
            {
                // A translation may move its placeholders about but must use the same ones equally
                // often, or a value would be lost when the text is formatted.
                Assert.Equal(Placeholders(text), Placeholders(table.Texts[key]));
                Assert.False(string.IsNullOrWhiteSpace(table.Texts[key]), $"{key} is empty in {table.Path}");
            }
        }

        // The list, not the folder, decides the languages: a stray file is no language.
        Assert.Equal(LocalizationLocales.All.Count, Directory.GetFiles(Tables, "*.json").Length);
    }

    [Fact(DisplayName = "Every text the menu and the gameplay scene show has a key in the tables")]
    public void ScreensUseKeys()
    {
        var english = new LocalizationService(LocalizationLocales.All, Tables).Table(0).Texts;
        // Two starts cover both screens: scene 1 with no level for the menu, then level 1 with no
        // scene for gameplay.
        foreach (var start in new[] { (Scene: (int?)1, Level: (int?)null), (null, 1) })
        {
            var game = GameFixture.Start(level: start.Level, scene: start.Scene);
            game.Frames(2);
            var localized = Components<LocalizedText>(game.Runtime);
            Assert.NotEmpty(localized);
            Assert.All(localized, l => Assert.Contains(l.Key, english.Keys));
        }
    }

    /// <summary>
    /// The list has four languages, so 0 to 3 are valid, while 4 and -1 lie just outside either
    /// end. The null row starts with nothing saved.
    /// </summary>
    [Theory(DisplayName = "At the menu's start the saved language is applied, raised and saved; one outside the list is not applied and locale 0 is selected as on a first start")]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    public void SavedLocale(int? saved, int applied)
    {
        var game = GameFixture.Start(scene: 1, saved: saved is { } s ? new Dictionary<string, int> { ["Locale"] = s } : null);
        var raised = new List<int>();
        // Subscribed before the first frame, so the event raised at the menu's start is caught.
        // The list must then hold exactly one entry.
        LocalizationManager.Localization += raised.Add;
        game.Frames(3);
        Assert.Equal([applied], raised);
        // The default of -99 tells a saved 0 from nothing saved: in the null row the store must
        // really hold 0 after the start.
        Assert.Equal(applied, game.Store.GetInt("Locale", -99));
        Assert.Equal(applied, LocalizationManager.Instance!.GetlocaleIndex());
        Assert.Equal(LocalizationLocales.All[applied].Name, LocalizationManager.Instance.GetCurrentlanguage());
        Assert.Equal(applied, LocalizationService.Current!.SelectedIndex);
        for (var i = 0; i < MainManager.Instance!.ticks.Count; i++)
        {
            // Checks the tick of each language, so one left on beside the chosen one fails.
            Assert.Equal(i == applied, MainManager.Instance.ticks[i]!.ActiveSelf);
        }

        var title = LabelOf("LevelsButton");
        Assert.Equal(LocalizationService.Current.Table(applied).Texts["menu.levels"], title);
    }

    [Fact(DisplayName = "A pick tells the listeners before the texts change, then saves; the same pick again does it all again")]
    public void PickOrder()
    {
        var game = MenuScreen.Start();
        var levels = GameObject.Find("LevelsButton")!.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;
        MainManager.Instance!.EventClicks("setting");
        var title = GameObject.Find("SettingsPanel")!.Transform.Find("Box")!.Find("Title")!.GameObject.GetComponent<Text>()!;
        var seen = new List<string>();
        // Records the title as it reads at the moment of the event. "1:Settings" therefore proves
        // that the listener ran while the text was still English.
        LocalizationManager.Localization += i => seen.Add($"{i}:{title.Value}");
        MenuScreen.Click(game, "Language_de");
        Assert.Equal(["1:Settings"], seen);
        Assert.Equal("Einstellungen", title.Value);

        // Hidden labels follow when they show again.
        MainManager.Instance.BackButton();
        Assert.Equal("Level", levels.Value);
        Assert.Equal(1, game.Store.GetInt("Locale"));
        Assert.True(MainManager.Instance!.ticks[1]!.ActiveSelf);
        Assert.False(MainManager.Instance.ticks[0]!.ActiveSelf);
        LocalizationManager.Instance!.LocaleSelected(1);
        // Language 1 was already selected, yet the event came again. The title was German by then,
        // hence the second entry.
        Assert.Equal(["1:Settings", "1:Einstellungen"], seen);
    }

    [Fact(DisplayName = "With no listener (the menu's controller disabled) a pick still selects and saves the language")]
    public void PickWithoutListener()
    {
        var game = MenuScreen.Start();
        // Disabling the controller must take its handler off the static event, which the listener
        // count of 0 confirms.
        MainManager.Instance!.Enabled = false;
        Assert.Equal(0, LocalizationManager.ListenerCount);
        LocalizationManager.Instance!.LocaleSelected(2);
        Assert.Equal(2, game.Store.GetInt("Locale"));
        Assert.Equal(2, LocalizationService.Current!.SelectedIndex);
        Assert.Equal("Español", LocalizationManager.Instance.GetCurrentlanguage());
        // The tick stays off because the menu's listener moves it, and that listener is gone. The
        // selection and the saved value do not depend on it.
        Assert.False(MainManager.Instance.ticks[2]!.ActiveSelf);
    }

    [Theory(DisplayName = "An index outside the list is refused: no event, no change, nothing saved")]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void OutOfRange(int index)
    {
        // Starts from 2, not the default 0, so that a refused index which reset the language would
        // show up.
        var game = MenuScreen.Start(new Dictionary<string, int> { ["Locale"] = 2 });
        var raised = 0;
        LocalizationManager.Localization += _ => raised++;
        LocalizationManager.Instance!.LocaleSelected(index);
        Assert.Equal(0, raised);
        Assert.Equal(2, game.Store.GetInt("Locale"));
        Assert.Equal(2, LocalizationManager.Instance.GetlocaleIndex());
        Assert.Equal(2, LocalizationService.Current!.SelectedIndex);
    }

    [Fact(DisplayName = "Listeners added and removed from many threads at once all land: none is lost or left behind")]
    public void RacingListeners()
    {
        // The listener counts below are exact, so the static state has to be reset before the
        // first handler is added.
        Game.Core.GameStatics.ResetAll();
        const int threads = 8;
        const int each = 2000;
        // Equal listeners on purpose: lists of them compare equal as delegates while being different lists.
        var handlers = Enumerable.Range(0, threads * each).Select(_ => new Action<int>(_ => { })).ToArray();
        var counted = 0;
        // This handler does not equal those in the array, so the workers' removals cannot take it
        // off by mistake.
        Action<int> keeper = _ => Interlocked.Increment(ref counted);
        LocalizationManager.Localization += keeper;
        // Holds the threads until all eight have arrived, so that their adds and removes overlap.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < each; i++)
            {
                LocalizationManager.Localization += handlers[t * each + i];
                // Each odd step removes the handler added one step earlier. A thread thus adds
                // 2000 and removes 1000, leaving 1000.
                if (i % 2 == 1)
                {
                    LocalizationManager.Localization -= handlers[t * each + i - 1];
                }
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        // Eight threads leave 8 * 1000 = 8000 handlers, and the keeper makes 8001. A lost add
        // would lower the count and a lost removal would raise it.
        Assert.Equal(1 + threads * each / 2, LocalizationManager.ListenerCount);
        LocalizationManager.Localization -= keeper;
        Assert.Equal(threads * each / 2, LocalizationManager.ListenerCount);
    }

    [Fact(DisplayName = "A damaged or missing table keeps its slot, shows the English texts and is named once in the log")]
    public void DamagedTable()
    {
        using var folder = new TempTables();
        folder.Write("en", """{ "locale": "en", "name": "English", "texts": { "a": "Apple", "b": "Boat" } }""");
        // The JSON breaks off in the middle, so it cannot be parsed at all.
        folder.Write("de", """{ "locale": "de", "name": "Deutsch", "texts": { "a": "Apfel" """);
        // Valid JSON, but the locale inside says "fr" while the file is the one for "es".
        folder.Write("es", """{ "locale": "fr", "name": "Français", "texts": { "a": "Pomme" } }""");
        // The header is right, but a text is a number instead of a string.
        folder.Write("fr", """{ "locale": "fr", "name": "Français", "texts": { "a": 3 } }""");
        var lines = MenuScreen.Listen(() =>
        {
            var service = new LocalizationService(LocalizationLocales.All, folder.Path);
            service.WaitUntilReady();
            Assert.Equal(4, service.Locales.Count);
            foreach (var locale in new[] { 1, 2, 3 })
            {
                Assert.NotNull(service.Table(locale).Problem);
                // Each damaged table falls back to English for both keys, so even the "Apfel" that
                // stands before the break in the German file is not used.
                Assert.Equal("Apple", service.Get(locale, "a"));
                Assert.Equal("Boat", service.Get(locale, "b"));
            }

            // A damaged language can still be selected. It keeps its place in the list, so the
            // numbers of the languages after it do not shift.
            Assert.True(service.SelectLocale(1));
            Assert.Equal("Apple", service.Get("a"));
        });
        Assert.Single(lines, l => l.Contains("de.json", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("es.json", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("fr.json", StringComparison.Ordinal));
        // One line for each damaged table, although each was looked up several times and one was
        // also selected.
        Assert.Equal(3, lines.Count);

        folder.Delete("de");
        // A new service reads the folder afresh, now without the German file. It is asked at once,
        // without WaitUntilReady, and must still answer.
        var missing = MenuScreen.Listen(() => Assert.Equal("Apple", new LocalizationService(LocalizationLocales.All, folder.Path).Get(1, "a")));
        Assert.Contains(missing, l => l.Contains("de.json", StringComparison.Ordinal) && l.Contains("missing", StringComparison.Ordinal));
    }

    [Fact(DisplayName = "A key a table lacks shows the English text, a key no table has shows itself, each logged once")]
    public void UnknownKeys()
    {
        using var folder = new TempTables();
        folder.Write("en", """{ "locale": "en", "name": "English", "texts": { "a": "Apple" } }""");
        folder.Write("de", """{ "locale": "de", "name": "Deutsch", "texts": { } }""");
        // Only English and German are listed, to match the two files written. Starting at locale 1
        // makes the lookups without a locale number go to the empty German table first.
        var service = new LocalizationService(LocalizationLocales.All.Take(2).ToList(), folder.Path, startupLocale: 1);
        var lines = MenuScreen.Listen(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal("Apple", service.Get("a"));
                Assert.Equal("menu.nothing", service.Get("menu.nothing"));
            }
        });
        // Six lookups give two lines, one for each key, in the order in which the keys were first
        // asked for.
        Assert.Equal(2, lines.Count);
        Assert.Contains("'a'", lines[0], StringComparison.Ordinal);
        Assert.Contains("'menu.nothing'", lines[1], StringComparison.Ordinal);
    }

    [Fact(DisplayName = "The gameplay scene speaks the saved language, also when the game starts straight into a level")]
    public void GameplayTexts()
    {
        // Starts in the level without passing through the menu, so the saved language must be
        // applied without the menu's controller.
        var game = GameFixture.Start(level: 1, saved: new Dictionary<string, int> { ["Locale"] = 2 });
        game.Frames(1);
        var pause = GamePlay.ins!.Pausepanel!.Transform.Find("Box")!.Find("Title")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Pausa", pause.Value);
        Assert.Equal("Cargando...", GamePlay.ins.Loadingpanel!.Transform.Find("Hint")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact(DisplayName = "A language picked in the menu is the gameplay scene's language after the level loads, and the menu's again after it")]
    public void LanguageCarries()
    {
        var game = MenuScreen.Start(new Dictionary<string, int> { ["levels"] = 1 });
        LocalizationManager.Instance!.LocaleSelected(3);
        MainManager.Instance!.levelSelection(1);
        // Gives the level time to load before the gameplay instance is used.
        game.Seconds(1.5);
        GamePlay.ins!.buttonsArgs("Pause");
        Assert.Equal("Reprendre", GamePlay.ins.Pausepanel!.Transform.Find("Box")!.Find("ResumeCaption")!.GameObject.GetComponent<Text>()!.Value);
        GamePlay.ins.buttonsArgs("Home");
        game.Seconds(1);
        Assert.Equal("Niveaux", LabelOf("LevelsButton"));
    }

    private static string LabelOf(string button) =>
        GameObject.Find(button)!.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!.Value;

    private static List<T> Components<T>(Runtime runtime)
        where T : class
    {
        // Inactive objects are included, so texts on panels that are closed at the start are
        // checked too.
        var all = new List<T>();
        foreach (var root in runtime.Scenes.Active.Roots)
        {
            root.GetComponentsInChildren(all, includeInactive: true);
        }

        return all;
    }

    /// <summary>
    /// Sorting makes the result independent of word order: "{1} of {0}" and "{0}/{1}" both give
    /// "{0},{1}". Repeats are kept, so a placeholder used twice must appear twice in both texts.
    /// </summary>
    private static string Placeholders(string text) => string.Join(',', PlaceholderPattern().Matches(text).Select(m => m.Value).Order());

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>
    /// Owns a folder under the system's temp path and deletes it with its contents on Dispose. The
    /// random name keeps tests that run at the same time apart.
    /// </summary>
    private sealed class TempTables : IDisposable
    {
        public TempTables()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fliprider-i18n-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        /// <summary>
        /// This property hides the Path class inside this type, which is why the calls around it
        /// spell out System.IO.Path.
        /// </summary>
        public string Path { get; }

        public void Write(string code, string json) => File.WriteAllText(System.IO.Path.Combine(Path, code + ".json"), json);

        public void Delete(string code) => File.Delete(System.IO.Path.Combine(Path, code + ".json"));

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
