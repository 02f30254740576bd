/*
 * Checks the bike catalogue at three levels. The shipped file is read from the repository assets
 * and compared with fixed rules on order, flags and looks. Broken files are then written to
 * temporary asset folders, where loading must report the fault and leave bike 0 alone in the list.
 * Last, the game is run, first on that one-bike fallback and then on each shipped bike over level
 * 1. The catalogue in use is static state, so the test that swaps it has to put the shipped one
 * back.
 */
using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;
using FlipRider.Game.Garage;

namespace FlipRider.Game.Tests;

/// <summary>The shipped bike file, what its reader makes of a bad one, and every bike on level 1.</summary>
public class BikeCatalogueTests
{
    /// <summary>
    /// Loads the file again on each access, so a test that makes several checks keeps the result in
    /// a local.
    /// </summary>
    private static BikeCatalogueFile Shipped => BikeCatalogueFile.Load(Repo.Assets);

    [Fact(DisplayName = "The shipped file: sixteen bikes, starters 0-2, ad bikes 3-9 opening at rising levels from 2, coin bikes 10-15, each its own look")]
    public void ShippedCatalogue()
    {
        var catalogue = Shipped;
        Assert.Empty(catalogue.Errors);
        Assert.Equal(16, catalogue.Entries.Count);
        for (var i = 0; i < 16; i++)
        {
            var e = catalogue.Entries[i];
            // Comparing the three flags as one tuple also proves that exactly one is set: bike 2
            // must give (true, false, false) and bike 3 (false, true, false).
            Assert.True((e.isPaid, e.isWatchAd, e.isPriced) == (i <= 2, i is >= 3 and <= 9, i >= 10), $"bike {i}: {e}");
        }

        var levelCount = LevelCatalog.Load(Path.Combine(Repo.Assets, "levels")).Levels.Count;
        var adLevels = catalogue.Entries.Where(e => e.isWatchAd).Select(e => e.unlockLevel).ToList();
        Assert.Equal(2, adLevels[0]);
        // Zipping the list with itself shifted by one pairs each ad bike with the next, so seven
        // levels give six comparisons. The comparison is strict: two bikes opening at the same
        // level fail.
        Assert.True(adLevels.Zip(adLevels.Skip(1)).All(p => p.First < p.Second), string.Join(", ", adLevels));
        Assert.True(adLevels[^1] <= levelCount, $"bike opens at level {adLevels[^1]} of {levelCount}");

        // The recorded rides are ridden on bike 0: its values are the rig's own defaults.
        Assert.Equal(new BikeTuning(), catalogue.Tunings[0]);
        Assert.Equal(16, catalogue.Looks.Select(l => l.Frame).Distinct().Count());
        Assert.Equal(16, catalogue.Looks.Select(l => l.NameKey).Distinct().Count());
        Assert.Equal(("Red Rocket", "bike.frame_red"), (catalogue.Looks[0].Name, catalogue.Looks[0].NameKey));
        // Tunings compare by value, so two bikes with the same riding numbers collapse into one
        // and the count drops below sixteen.
        Assert.Equal(16, catalogue.Tunings.Distinct().Count());
    }

    /// <summary>
    /// Goes in as entry 0 ahead of a faulty entry, so the expected message has to say bike 1. It
    /// must stay valid, isPaid included, or its own error would join the one under test.
    /// </summary>
    private const string GoodBike = """{ "name": "bike.frame_red", "frame": "frame_red", "isPaid": true, "isPriced": false }""";

    public static TheoryData<string, string?, string> BadFiles() => new()
    {
        { "missing", null, "assets/bikes/bikes.json: cannot be read (the file is missing)" },
        { "malformed", "{ \"bikes\": [\n" + GoodBike + ",\n { \"name\": }\n] }", "assets/bikes/bikes.json: not valid JSON at line 3" },
        { "no list", """{ "bike": [] }""", "assets/bikes/bikes.json: needs an object with a \"bikes\" list" },
        { "empty list", """{ "bikes": [] }""", "assets/bikes/bikes.json: lists no bikes" },
        { "wrong type", $$"""{ "bikes": [ {{GoodBike}}, { "name": "bike.b", "frame": "frame_red", "ride": { "horsePower": "fast" } } ] }""", "bike 1 (bike.b): \"ride.horsePower\" must be a number from 0 to 5, not \"fast\"" },
        { "out of range", $$"""{ "bikes": [ {{GoodBike}}, { "name": "bike.b", "frame": "frame_red", "ride": { "chassisMass": 0 } } ] }""", "bike 1 (bike.b): \"ride.chassisMass\" must be a number from 1" },
        { "misspelt field", $$"""{ "bikes": [ {{GoodBike}}, { "name": "bike.b", "frame": "frame_red", "ride": { "horsepower": 0.3 } } ] }""", "bike 1 (bike.b): has no field \"ride.horsepower\"" },
        { "doubled field", $$"""{ "bikes": [ {{GoodBike}}, { "name": "bike.b", "frame": "frame_red", "ride": { "leanPower": 1500, "leanPower": 9000 } } ] }""", "bike 1 (bike.b): has \"ride.leanPower\" twice" },
        { "flag not a flag", $$"""{ "bikes": [ {{GoodBike}}, { "name": "bike.b", "frame": "frame_red", "isWatchAd": 1 } ] }""", "bike 1 (bike.b): \"isWatchAd\" must be true or false" },
        { "half a spring", $$"""{ "bikes": [ {{GoodBike}}, { "name": "bike.b", "frame": "frame_red", "ride": { "springs": { "rearRate": 9000 } } } ] }""", "bike 1 (bike.b): needs \"ride.springs.frontRate\"" },
        { "no name", $$"""{ "bikes": [ {{GoodBike}}, { "frame": "frame_red" } ] }""", "bike 1: needs \"name\"" },
        { "missing art", $$"""{ "bikes": [ {{GoodBike}}, { "name": "bike.b", "frame": "frame_nope" } ] }""", "bike 1 (bike.b): \"frame\" names art/bike/frame_nope.svg, which is not there" },
        { "bike 0 not owned", """{ "bikes": [ { "name": "bike.a", "frame": "frame_red" } ] }""", "bike 0 (bike.a): is the bike every bad choice falls back to" },
    };

    [Theory(DisplayName = "A bike file that cannot be used whole names the file and the entry, and bike 0 alone stands in")]
    [MemberData(nameof(BadFiles))]
    public void BadFileFallsBackToBikeZero(string what, string? json, string error)
    {
        // A new GUID for each case keeps one case's file from being read by another.
        var assets = Path.Combine(Path.GetTempPath(), "fliprider-bikes-" + Guid.NewGuid().ToString("N"));
        var art = Path.Combine(assets, "art", "bike");
        Directory.CreateDirectory(art);
        // Only these three pictures exist in the temporary assets, so frame_red resolves while
        // frame_nope has no picture to find.
        foreach (var picture in new[] { "frame_red", "picture_red", "wheel" })
        {
            File.Copy(Path.Combine(Repo.Assets, "art", "bike", picture + ".svg"), Path.Combine(art, picture + ".svg"));
        }

        // With null even the bikes folder is not made, which gives the missing-file case.
        if (json != null)
        {
            Directory.CreateDirectory(Path.Combine(assets, "bikes"));
            File.WriteAllText(Path.Combine(assets, "bikes", "bikes.json"), json);
        }

        var catalogue = BikeCatalogueFile.Load(assets);
        // One matching error is enough here, as a bad file may report more than one. The next two
        // checks cover the rest: each error starts with the file's path, and the last one
        // announces the fallback.
        Assert.True(catalogue.Errors.Any(e => e.Contains(error, StringComparison.Ordinal)), $"{what}: {string.Join(" | ", catalogue.Errors)}");
        Assert.All(catalogue.Errors, e => Assert.StartsWith("assets/bikes/bikes.json: ", e));
        Assert.EndsWith("riding bike 0 alone", catalogue.Errors[^1]);
        // The good entry before the bad one must not survive as loaded data: the list is exactly
        // one default owned bike, whatever else the file held.
        Assert.Equal([new Bike_Data { isPaid = true, isPriced = false }], catalogue.Entries);
        Assert.Equal(new BikeTuning(), Assert.Single(catalogue.Tunings));
        Assert.Equal("frame_red", Assert.Single(catalogue.Looks).Frame);
    }

    [Fact(DisplayName = "On the stand-in catalogue a stored bike 5 rides bike 0, and the menu builds its one bike")]
    public void GameRunsOnTheStandIn()
    {
        // The content reads the file when it is made: make it first.
        GameFixture.Start(level: 1);
        // Replaces the static catalogue for whatever runs next, hence the try and finally around
        // the rest of the test.
        BikeCatalogue.Use(BikeCatalogueFile.Fallback(["broken"]));
        try
        {
            // Bike 5 is stored as both selected and owned, so only the one-entry catalogue can
            // push the choice back to 0.
            var game = GameFixture.Start(level: 1, saved: new Dictionary<string, int> { ["LastSelectedBike"] = 5, ["Bike5"] = 1 });
            game.Frames(2);
            Assert.Equal(1, GamePlay.ins!.Bikes!.Transform.ChildCount);
            Assert.Same(GamePlay.ins.Bikes.Transform.GetChild(0).GameObject, GamePlay.ins.ActiveBike);
            game.Seconds(2);
            Assert.False(GamePlay.ins.isLevelFailed);

            game = GameFixture.Start(scene: BuildIndex.Menu);
            game.Frames(3);
            Assert.Single(InventoryManager.Instance!.bikes);
            Assert.Equal(0, InventoryManager.Instance.GetCurrentBikeIndex());
        }
        finally
        {
            // Without this, later tests that read the static catalogue would see a single bike.
            BikeCatalogue.Use(Shipped);
        }
    }

    /// <summary>
    /// The cases come from the file's own entries, so a bike added there is ridden without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Bikes() => [.. Enumerable.Range(0, Shipped.Entries.Count)];

    /// <summary>
    /// Built on first use and then shared by all the rides, so the assets are not loaded again for
    /// each bike.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => new GameContent(Repo.Assets));

    [Theory(DisplayName = "Each bike, asked for as the command line does, finishes level 1 on the throttle alone")]
    [MemberData(nameof(Bikes))]
    public void FinishesLevelOneOnTheThrottle(int bike)
    {
        // Static state left by an earlier ride has to go before the new runtime is built and
        // launched.
        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
        GameLauncher.Start(runtime, Content.Value, new LaunchOptions
        {
            DataDirectory = Path.GetTempPath(),
            AssetsDirectory = Repo.Assets,
            Level = 1,
            Bike = bike,
            Headless = true,
        });
        var host = new ScriptedRide([new RideSpan(1.2, 300, "Gas")]);
        // Stops on a crash as well as a finish, so a crashed bike reaches the last assertion and
        // reports where it fell instead of running into the time limit.
        Assert.True(RideTests.RunUntil(runtime, host, () => GamePlay.ins!.isComplete || GamePlay.ins.isLevelFailed, 120), "the ride never ended");
        // Guards against a false pass in which a fallback to another bike finishes the level.
        Assert.Same(GamePlay.ins!.Bikes!.Transform.GetChild(bike).GameObject, GamePlay.ins.ActiveBike);
        Assert.True(GamePlay.ins.isComplete, $"bike {bike} crashed at x {GameObject.Find("Body")?.Transform.Position.X:0.0}");
    }
}
