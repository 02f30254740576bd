/*
 * Checks level loading, from single map files to the manifest and the built scene objects, against
 * both the shipped maps in assets/levels and maps made in memory. Most in-memory tests take the
 * JSON tree from ValidMap, change it through the Layer, Object, Shape, Point and Rectangle
 * helpers, and pass the text to LevelLoader.Parse. Maps are written in pixels, 32 to the metre
 * with y down, while loaded levels are in metres with y up and the Start at the origin. Bad input
 * must come back as errors in the result, not as exceptions.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Engine.Physics;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

public sealed class LevelLoaderTests
{
    /// <summary>
    /// Found once, when the class is first used. If no solution file lies above the test binaries,
    /// the tests here fail with a type initialisation error.
    /// </summary>
    private static readonly string LevelsDirectory = Path.Combine(FindRepositoryRoot(), "assets", "levels");

    /// <summary>
    /// Gives the theories below one case per manifest entry, so a level added to levels.json is
    /// tested without a change here. MemberData finds it by name and needs it public and static.
    /// </summary>
    public static TheoryData<string> ManifestLevels()
    {
        var data = new TheoryData<string>();
        foreach (var entry in ReadManifest())
        {
            data.Add(entry);
        }

        return data;
    }

    [Theory(DisplayName = "Every level in the manifest loads without errors")]
    [MemberData(nameof(ManifestLevels))]
    public void EveryManifestLevelLoads(string file)
    {
        var result = LevelLoader.LoadFile(Path.Combine(LevelsDirectory, file));

        Assert.Empty(result.Errors);
        Assert.NotNull(result.Level);
        // Holds for every level, because loading moves the whole map so that its Start lies at
        // zero.
        Assert.Equal(Vector2.Zero, result.Level.Start.Position);
    }

    [Theory(DisplayName = "Every shipped level keeps to the authoring rules: length, flat start, run-out, checkpoints, ground under the ride")]
    [MemberData(nameof(ManifestLevels))]
    public void ShippedLevelsKeepTheAuthoringRules(string file)
    {
        var level = LevelLoader.LoadFile(Path.Combine(LevelsDirectory, file)).Level!;

        Assert.InRange(level.FinishLineX, 350f, 1600f);
        Assert.InRange(level.Checkpoints.Count, 1, 6);
        Assert.NotNull(level.StarLimits);
        // At least one prop that breaks or can be ridden through is required, of whichever of the
        // three kinds.
        Assert.Contains(level.Objects, o => o.Kind is LevelObjectKind.Shatter or LevelObjectKind.RideThrough or LevelObjectKind.Crate);

        var startGround = GroundHeight(level, 0f);
        Assert.NotNull(startGround);
        // Samples from 2 m behind the Start to 15 m ahead of it. A gap in this stretch also fails
        // the test, as GroundHeight is then null and Value throws.
        for (var x = -2f; x <= 15f; x += 0.5f)
        {
            Assert.Equal(startGround.Value, GroundHeight(level, x)!.Value, 0.01f);
        }

        var finishGround = GroundHeight(level, level.FinishLineX);
        Assert.NotNull(finishGround);
        // The 30 m after the finish line must be level with the ground at the line itself.
        for (var x = level.FinishLineX; x <= level.FinishLineX + 30f; x += 0.5f)
        {
            Assert.Equal(finishGround.Value, GroundHeight(level, x)!.Value, 0.01f);
        }

        // Ground everywhere the bike rolls, except over a gap with a kill zone below it.
        var killZones = level.OfKind(LevelObjectKind.KillZone);
        // The walk goes on through the run-out. Over a gap, some kill zone has to span this x
        // between its left and right edges.
        for (var x = 0f; x <= level.FinishLineX + 30f; x += 0.25f)
        {
            if (GroundHeight(level, x) is null)
            {
                Assert.Contains(killZones, z => z.Left <= x && x <= z.Right);
            }
        }
    }

    [Theory(DisplayName = "Shipped levels have their names and themes")]
    [InlineData("level01.tmj", "First Tracks", LevelTheme.Winter)]
    [InlineData("level08.tmj", "Glacier Run", LevelTheme.Winter)]
    [InlineData("level09.tmj", "Crate Alley", LevelTheme.Autumn)]
    [InlineData("level17.tmj", "Glass Dunes", LevelTheme.Desert)]
    [InlineData("level30.tmj", "Grand Finale", LevelTheme.Other)]
    public void ShippedLevelsHaveTheirNamesAndThemes(string file, string name, LevelTheme theme)
    {
        var level = LevelLoader.LoadFile(Path.Combine(LevelsDirectory, file)).Level!;

        Assert.Equal(name, level.Name);
        Assert.Equal(theme, level.Theme);
    }

    [Fact(DisplayName = "The levels come in one run per theme: winter, autumn, desert, then the others; names are not repeated")]
    public void ThemesComeInRuns()
    {
        // Keeps the manifest's order, which is the order the checks below are about.
        var levels = ReadManifest().Select(f => LevelLoader.LoadFile(Path.Combine(LevelsDirectory, f)).Level!).ToList();
        LevelTheme[] order = [LevelTheme.Winter, LevelTheme.Autumn, LevelTheme.Desert, LevelTheme.Other];
        // Turns each theme into its place in the wanted order. Ranks that equal their sorted copy
        // mean unbroken runs: 0, 0, 1, 2, 3 passes, while 0, 1, 0 fails because winter comes back
        // after autumn.
        var ranks = levels.Select(l => Array.IndexOf(order, l.Theme)).ToList();
        Assert.Equal(ranks.Order(), ranks);
        Assert.Equal(order.Length, ranks.Distinct().Count());
        Assert.Equal(levels.Count, levels.Select(l => l.Name).Distinct().Count());
    }

    [Fact(DisplayName = "The shipped levels between them use every ground tag, crates, spikes, kill zones and a one-sided bridge")]
    public void ShippedLevelsUseEveryKindOfGround()
    {
        var levels = ReadManifest().Select(f => LevelLoader.LoadFile(Path.Combine(LevelsDirectory, f)).Level!).ToList();
        // Terrain and objects are searched together, since glass, crates and the finish get their
        // tags as objects and not as terrain.
        var tags = levels.SelectMany(l => l.Terrain.Select(t => t.Tag).Concat(l.Objects.Select(o => o.Tag))).ToHashSet();
        foreach (var tag in new[] { "Ground", "Obstacle", "Semiground", "Ground_Glass", "Ground_Glass2", "Ground_Glass3", "wood_breakable", "Finish" })
        {
            Assert.Contains(tag, tags);
        }

        Assert.True(levels.Count >= 5);
        Assert.Contains(levels, l => l.OfKind(LevelObjectKind.KillZone).Count > 0);
        // An open polyline loads with Closed false, and that is what makes a one-sided bridge.
        Assert.Contains(levels, l => l.Terrain.Any(t => !t.Closed));
    }

    [Fact(DisplayName = "Every level file in assets/levels is listed in the manifest")]
    public void EveryLevelFileIsListed()
    {
        // Paths are taken relative to the folder to match the manifest's entries. Both lists are
        // sorted because the order of GetFiles is not guaranteed, and a file listed twice would
        // fail too, as the lengths would differ.
        var files = Directory.GetFiles(LevelsDirectory, "*.tmj").Select(f => Path.GetRelativePath(LevelsDirectory, f)).Order();

        Assert.Equal(files, ReadManifest().Order());
    }

    /// <summary>
    /// The first value picks a case in BrokenMap and must match its label exactly. The second is
    /// how the error names the object, with null for a problem of the map as a whole; an object
    /// with an empty name appears as its number alone.
    /// </summary>
    [Theory(DisplayName = "A broken map yields an error naming the file, the object and the problem")]
    [InlineData("not JSON", null, "not valid JSON")]
    [InlineData("a JSON array", null, "not a Tiled map")]
    [InlineData("a tileset", null, "not a Tiled map")]
    [InlineData("isometric", null, "orthogonal")]
    [InlineData("missing name", null, "missing map property 'name'")]
    [InlineData("missing theme", null, "missing map property 'theme'")]
    [InlineData("unknown theme", null, "'lunar'")]
    [InlineData("no terrain", null, "no terrain")]
    [InlineData("no Start", null, "no Start")]
    [InlineData("no Finish", null, "no Finish")]
    [InlineData("two Starts", "object 30 'start 2'", "a second Start")]
    [InlineData("Finish as a point", "object 21 'finish'", "Finish must be a rectangle")]
    [InlineData("unknown class", "object 30 'coin'", "unknown class 'Coin'")]
    [InlineData("object without a class", "object 30", "has no class")]
    [InlineData("polygon with 2 points", "object 2 'sliver'", "fewer than 3 points")]
    [InlineData("zero-area polygon", "object 2 'sliver'", "zero area")]
    [InlineData("self-crossing polygon", "object 2 'sliver'", "touches itself")]
    [InlineData("polygon folding back on itself", "object 2 'sliver'", "touches itself")]
    [InlineData("polyline with 1 point", "object 2 'sliver'", "fewer than 2 points")]
    [InlineData("rectangle as terrain", "object 2 'sliver'", "polygon or a polyline")]
    [InlineData("unknown terrain tag", "object 1 'ground'", "unknown tag 'Lava'")]
    [InlineData("kill zone of zero width", "object 30 'pit'", "must be positive")]
    [InlineData("glass without a tag", "object 30 'pane'", "property 'tag'")]
    [InlineData("glass with a ground tag", "object 30 'pane'", "unknown tag 'Ground'")]
    [InlineData("Start floating 10 m above ground", "object 20 'start'", "floats 10")]
    [InlineData("Start past the end of the ground", "object 20 'start'", "no terrain below")]
    [InlineData("Start buried in the ground", "object 20 'start'", "inside the ground")]
    [InlineData("Finish left of Start", "object 21 'finish'", "left of the Start")]
    [InlineData("Checkpoint 5 m above ground", "object 22 'checkpoint'", "Checkpoint is not above ground")]
    [InlineData("objects in an unknown layer", null, "layer 'decor'")]
    [InlineData("star limits that do not rise", null, "must be positive and rise")]
    [InlineData("star limits that are not whole seconds", null, "three whole numbers")]
    [InlineData("negative coins", null, "cannot be negative")]
    [InlineData("ride-through without a look", "object 30 'log'", "needs a string property 'look'")]
    [InlineData("shatter prop with an unknown look", "object 30 'vase'", "'look' is 'vase'")]
    [InlineData("ride-through with a bad colour", "object 30 'log'", "'color' is 'brownish'")]
    [InlineData("sound without a sound", "object 30 'wind'", "needs a string property 'sound'")]
    [InlineData("delayed kill zone", "object 30 'pit'", "cannot be delayed")]
    [InlineData("delay that is not a whole number", "object 30 'box'", "whole number of seconds")]
    public void BrokenMapsAreReported(string broken, string? expectedObject, string expectedProblem)
    {
        var result = LevelLoader.Parse("broken.tmj", BrokenMap(broken));

        // A single error is enough to withhold the level. The list is searched, not compared, so
        // one broken map may report further errors as well.
        Assert.Null(result.Level);
        Assert.Contains(result.Errors, e =>
            e.File == "broken.tmj" && e.Object == expectedObject && e.Problem.Contains(expectedProblem, StringComparison.Ordinal));
    }

    [Fact(DisplayName = "Props and reward properties load and are built: shattering props, ride-throughs, ambient sounds, delays, waving flags")]
    public void PropsAreBuilt()
    {
        var map = ValidMap();
        // A JSON node can have only one parent, so the property has to be cloned out of its
        // temporary array before the map can take it.
        map["properties"]!.AsArray().Add(Properties(("starLimits", "string", "20,28,40"))[0]!.DeepClone());
        map["properties"]!.AsArray().Add(Properties(("winCoins", "string", "500,250,50"))[0]!.DeepClone());
        var objects = Layer(map, "objects");
        objects.Add(Rectangle(30, "fence", "Shatter", 160, 288, 64, 32, ("look", "string", "fence")));
        // The colour is written alpha first: after ff come 80, 40 and 20 for red, green and blue,
        // which the assert on the log divides by 255.
        objects.Add(Rectangle(31, "log", "RideThrough", 224, 256, 32, 64, ("look", "string", "log"), ("color", "color", "#ff804020")));
        objects.Add(Rectangle(32, "late crate", "Shatter", 400, 288, 32, 32, ("delay", "int", 3)));
        var sound = Point(33, "wind", "Sound", 300, 200);
        // Point takes no properties, so they are attached afterwards.
        sound["properties"] = Properties(("sound", "string", "wind"));
        objects.Add(sound);

        var result = LevelLoader.Parse("props.tmj", map.ToJsonString());
        Assert.Empty(result.Errors);
        var level = result.Level!;
        Assert.Equal([20, 28, 40], level.StarLimits);
        // Coins may fall from one value to the next, unlike star limits, which have to rise.
        Assert.Equal([500, 250, 50], level.WinCoins);

        // Clears static state that earlier tests may have left behind, before a new runtime is set
        // up.
        GameStatics.ResetAll();
        // Constructed for its effect only: the test keeps no reference, but the scene objects
        // below are created after it.
        _ = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
        var built = LevelBuilder.Build(level, 1, new GameObject("Levels"), name => new AudioClip(name, new float[8], 44100));
        built.SetActive(true);
        GameObject Child(string name) => built.Transform.Find(name)!.GameObject;

        var fence = Child("fence");
        var pieces = fence.GetComponent<shaterObjects>()!.pieces!;
        Assert.False(pieces.ActiveSelf);
        var bodies = new List<RigidBody>();
        // The pieces stay inactive until the prop breaks, so a search without includeInactive
        // would find no bodies.
        pieces.GetComponentsInChildren(bodies, includeInactive: true);
        Assert.NotEmpty(bodies);
        Assert.Equal("break", fence.GetComponent<shaterObjects>()!.audioClip!.Name);
        Assert.NotEqual("Obstacle", fence.Tag);
        var log = Child("log");
        Assert.True(log.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(new Color(0x80 / 255f, 0x40 / 255f, 0x20 / 255f), log.GetComponent<TreeLogTrasperent>()!.col);
        var wind = Child("wind");
        Assert.Equal("PropAudio", wind.Tag);
        Assert.Equal("wind", wind.GetComponent<AudioSource>()!.Clip!.Name);
        Assert.NotNull(wind.GetComponent<PropAudioSwitch>());
        // A delayed object gets a companion named after it with Delay added. The companion holds
        // the waiting time and a reference to the object it is for.
        var delay = Child("late crateDelay").GetComponent<DelayComponent>()!;
        Assert.Equal(3, delay.delayTime);
        Assert.Same(Child("late crate"), delay.comp);
        // The flag is the checkpoint's second child, so this depends on the order in which the
        // builder adds the children.
        var flag = Child("checkpoint").Transform.GetChild(1);
        Assert.NotNull(flag.GameObject.GetComponent<CheckpointFlagWave>());
        Assert.NotNull(flag.Find("WaveSensor")!.GameObject.GetComponent<PlayAnimationOnCheckPoint>());
    }

    /// <summary>
    /// Guards the tests that edit ValidMap: if the base map had an error of its own, they could
    /// fail, or pass, for a reason other than their edit.
    /// </summary>
    [Fact(DisplayName = "The fixture behind the broken maps is itself a valid level")]
    public void FixtureIsValid()
    {
        var result = LevelLoader.Parse("fixture.tmj", ValidMap().ToJsonString());

        Assert.Empty(result.Errors);
    }

    [Fact(DisplayName = "An error reads as file, object and problem")]
    public void ErrorReadsAsFileObjectProblem()
    {
        Assert.Equal(
            "level03.tmj: object 12 'ramp': polygon has fewer than 3 points",
            new LevelError("level03.tmj", "object 12 'ramp'", "polygon has fewer than 3 points").ToString());
        // Without an object the middle part is dropped together with its colon.
        Assert.Equal("level03.tmj: no Finish", new LevelError("level03.tmj", null, "no Finish").ToString());
    }

    [Fact(DisplayName = "Tiled pixels become metres with y flipped up, moved so the Start is at the origin")]
    public void PixelsBecomeMetresAroundTheStart()
    {
        var map = ValidMap();
        var objects = Layer(map, "objects");

        // Tiled 1.9 wrote the class under "class" instead of "type".
        var finish = Object(objects, 21);
        finish.Remove("type");
        finish["class"] = "Finish";

        var level = LevelLoader.Parse("fixture.tmj", map.ToJsonString()).Level!;

        // The Start is at pixel (64, 304): world (2, -9.5).
        var ground = level.Terrain.Single();
        // The ground's top at pixel y 320 is world -10, and less the Start's -9.5 that gives -0.5.
        // Its sides at pixel x 0 and 640 are 0 and 20 m, less 2.
        Vector2[] expected = [new(-2, -10.5f), new(-2, -0.5f), new(18, -0.5f), new(18, -10.5f)];
        Assert.Equal(expected.Length, ground.Points.Count);
        // The fixture lists its corners clockwise as seen on screen, so a positive area shows that
        // the loader reversed them.
        Assert.True(LevelGeometry.SignedArea(ground.Points) > 0, "a ground polygon winds counter-clockwise");
        // Only membership is checked, so the loader is free to begin the outline at whichever
        // corner it likes.
        foreach (var point in expected)
        {
            Assert.Contains(point, ground.Points);
        }

        Assert.Equal(Vector2.Zero, level.Start.Position);
        // The position is the centre: pixel (544, 224) is world (17, -7), and less the Start at
        // (2, -9.5) that is (15, 2.5).
        Assert.Equal(new Vector2(15, 2.5f), level.Finish.Position); // pixel rectangle (512, 128) 64 x 192
        Assert.Equal(new Vector2(2, 6), level.Finish.Size);
        // The line is the left edge of the area, 1 m before its centre at 15.
        Assert.Equal(14f, level.FinishLineX);
        Assert.Equal("Finish", level.Finish.Tag);
        Assert.Equal(new Vector2(8, 0), level.Checkpoints.Single().Position);
        // The bounds take in objects as well as terrain. The top of 5.5 is the finish area's upper
        // edge at pixel y 128, or -4 + 9.5, while the other three sides come from the ground.
        Assert.Equal(new LevelBounds(-2, -10.5f, 18, 5.5f), level.Bounds);
    }

    [Fact(DisplayName = "A rotated polyline turns clockwise about its position, as Tiled draws it")]
    public void RotatedShapesTurnAsTiledDrawsThem()
    {
        var map = ValidMap();
        var bridge = Shape(5, "bridge", "polyline", 128, 160, (0, 0), (64, 0));
        // Turning the end point (64, 0) by 90 degrees gives (0, 64) in pixels with y down, so the
        // bridge hangs straight down from its position.
        bridge["rotation"] = 90;
        Layer(map, "terrain").Add(bridge);

        var level = LevelLoader.Parse("fixture.tmj", map.ToJsonString()).Level!;

        // Pixel (128, 160) to (128, 224) on screen; the Start is at world (2, -9.5).
        var points = level.Terrain.Single(t => t.Name == "bridge").Points;
        Assert.False(level.Terrain.Single(t => t.Name == "bridge").Closed);
        // Compared with a tolerance, because the sine and cosine of a right angle are not exact in
        // floating point.
        Assert.Equal(2f, points[0].X, 0.001f);
        Assert.Equal(4.5f, points[0].Y, 0.001f);
        Assert.Equal(2f, points[1].X, 0.001f);
        Assert.Equal(2.5f, points[1].Y, 0.001f);
    }

    [Fact(DisplayName = "Objects keep their custom properties and kinds their tags; checkpoints come left to right")]
    public void ObjectsKeepPropertiesAndTags()
    {
        var map = ValidMap();
        var objects = Layer(map, "objects");
        objects.Add(Rectangle(30, "pane", "Glass", 256, 320, 64, 32, ("tag", "string", "Ground_Glass2"), ("strength", "int", 3)));
        objects.Add(Rectangle(31, "box", "Crate", 384, 288, 32, 32));
        // Added last but placed at pixel x 160, left of the fixture's checkpoint at 320, so only
        // sorting by position can put it first.
        objects.Add(Point(32, "first", "Checkpoint", 160, 304));

        var level = LevelLoader.Parse("fixture.tmj", map.ToJsonString()).Level!;

        var glass = level.OfKind(LevelObjectKind.Glass).Single();
        Assert.Equal("Ground_Glass2", glass.Tag);
        // The number was written as an int and is read back as text, since properties are kept as
        // strings.
        Assert.Equal("3", glass.Properties["strength"]);
        // The crate has no tag property here, so its tag comes from its kind.
        Assert.Equal("wood_breakable", level.OfKind(LevelObjectKind.Crate).Single().Tag);
        Assert.Equal(new[] { "first", "checkpoint" }, level.Checkpoints.Select(c => c.Name));
    }

    [Fact(DisplayName = "A missing or broken file in the manifest is reported and the other levels still load in order")]
    public void CatalogSkipsBadFiles()
    {
        using var folder = new TemporaryFolder();
        // The bad entries sit between the good ones, which shows that loading goes on after an
        // error and keeps the manifest's order.
        File.WriteAllText(folder.File("levels.json"), """{"levels": ["a.tmj", "gone.tmj", "bad.tmj", "b.tmj"]}""");
        File.WriteAllText(folder.File("a.tmj"), ValidMap("Alpha").ToJsonString());
        File.WriteAllText(folder.File("bad.tmj"), "not json");
        File.WriteAllText(folder.File("b.tmj"), ValidMap("Beta").ToJsonString());

        var result = LevelCatalog.Load(folder.Path);

        Assert.Equal(new[] { "Alpha", "Beta" }, result.Levels.Select(l => l.Name));
        // The errors are sorted first, so the order in which they are reported is left open.
        Assert.Equal(new[] { "bad.tmj", "gone.tmj" }, result.Errors.Select(e => e.File).Order());
        Assert.Contains(result.Errors, e => e.File == "gone.tmj" && e.Problem.Contains("not found", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null manifest means that no levels.json is written. Entries are counted from 1, so the 7
    /// in second place is reported as entry 2.
    /// </summary>
    [Theory(DisplayName = "A missing or malformed manifest is reported, not thrown")]
    [InlineData(null, "not found")]
    [InlineData("{\"levels\": ", "not valid JSON")]
    [InlineData("{\"maps\": []}", "\"levels\"")]
    [InlineData("{\"levels\": [\"a.tmj\", 7]}", "entry 2")]
    [InlineData("{\"levels\": [\"a.tmj\", \"a.tmj\"]}", "listed twice")]
    public void BadManifestsAreReported(string? manifest, string expectedProblem)
    {
        using var folder = new TemporaryFolder();
        // The level the manifests name is present and valid, so the fault lies in the manifest
        // alone.
        File.WriteAllText(folder.File("a.tmj"), ValidMap().ToJsonString());
        if (manifest is not null)
        {
            File.WriteAllText(folder.File("levels.json"), manifest);
        }

        var result = LevelCatalog.Load(folder.Path);

        Assert.Contains(result.Errors, e => e.File == "levels.json" && e.Problem.Contains(expectedProblem, StringComparison.Ordinal));
    }

    [Fact(DisplayName = "Loading a file that does not exist gives an error instead of throwing")]
    public void MissingFileIsAnError()
    {
        // The folder is missing as well as the file. The error is still expected to carry the bare
        // file name and not the path.
        var result = LevelLoader.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-folder", "nowhere.tmj"));

        Assert.Null(result.Level);
        var error = Assert.Single(result.Errors);
        Assert.Equal("nowhere.tmj", error.File);
        Assert.Contains("not found", error.Problem, StringComparison.Ordinal);
    }

    [Theory(DisplayName = "An 8,000-point ground polygon is decided: valid, or touching itself near its end; thousands of markers are probed")]
    [InlineData(false)]
    [InlineData(true)]
    public void HugePolygonIsDecided(bool touchesNearTheEnd)
    {
        // A wavy top of 7,998 points right of the fixture's ground, closed by a flat bottom at pixel y 600.
        var map = ValidMap();
        // The points lie 4 pixels apart from x 1000 to 32988, with y between 80 and 120. That is
        // clear of the fixture's ground, which ends at x 640.
        var outline = Enumerable.Range(0, 7998).Select(i => (X: 1000f + (4f * i), Y: 100f + (20f * MathF.Sin(i * 0.1f)))).ToList();
        outline.Add((outline[^1].X, 600));
        outline.Add((1000, 600));
        if (touchesNearTheEnd)
        {
            // Point 7990 is at x 32960, above the bottom edge that runs from 32988 back to 1000.
            // Only an outline searched almost to its end shows this touch.
            outline[7990] = (outline[7990].X, 600); // down onto the bottom edge
        }

        Layer(map, "terrain").Add(Shape(3, "long", "polygon", 0, 0, [.. outline]));
        var objects = Layer(map, "objects");
        // The markers share 400 positions above the fixture's ground. With the fixture's three
        // objects and the two terrain shapes the map holds 3905 objects, just under the limit of
        // 4000.
        for (var i = 0; i < 3900; i++)
        {
            objects.Add(Point(100 + i, "", "Checkpoint", 100 + (i % 400), 304));
        }

        var result = LevelLoader.Parse("huge.tmj", map.ToJsonString());

        if (touchesNearTheEnd)
        {
            var error = Assert.Single(result.Errors);
            Assert.Equal("object 3 'long'", error.Object);
            Assert.Contains("touches itself", error.Problem, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(result.Errors);
            Assert.Equal(8000, result.Level!.Terrain.Single(t => t.Name == "long").Points.Count);
            // The 3900 added here and the one that ValidMap brings.
            Assert.Equal(3901, result.Level.Checkpoints.Count);
        }
    }

    [Fact(DisplayName = "The self-touch search finds exactly the outlines that a test of every pair of edges finds")]
    public void SelfTouchMatchesEveryPairTest()
    {
        // Star-shaped outlines are simple; nudging points onto others makes some of them touch or cross.
        var random = new Random(7);
        // Counts the outlines that do touch, for the check on the mix after the loop. The fixed
        // seed gives the same outlines on each run.
        var touching = 0;
        for (var round = 0; round < 400; round++)
        {
            var n = random.Next(4, 80);
            var points = new List<Vector2>();
            for (var i = 0; i < n; i++)
            {
                // The random part stays below 0.8 of a step, so the angles keep rising and the
                // outline cannot cross itself before points are moved.
                var angle = (i + (0.8f * random.NextSingle())) * 2 * MathF.PI / n;
                // In every third round the radius stays between 1 and 2 instead of reaching 21,
                // which gives nearly round outlines.
                var radius = 1 + (random.NextSingle() * 20 * (round % 3 == 0 ? 0.05f : 1));
                // Every fifth round is squashed to a hundredth of its height, so that edges come
                // close enough to test the tolerance.
                points.Add(radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle) * (round % 5 == 0 ? 0.01f : 1)));
            }

            // Moves up to two points, either onto another point or somewhere along the edge that
            // starts there.
            for (var k = random.Next(0, 3); k > 0; k--)
            {
                var from = random.Next(n);
                var onto = random.Next(n);
                points[from] = random.Next(2) == 0 ? points[onto] : Vector2.Lerp(points[onto], points[(onto + 1) % n], random.NextSingle());
            }

            // Outlines with a repeated point are left out, as that is looked for by a search of
            // its own. Zero or more is the position of such a point.
            if (LevelGeometry.FindRepeatedPoint(points, closed: true) >= 0)
            {
                continue;
            }

            var expected = TouchesByEveryPair(points);
            touching += expected ? 1 : 0;
            // The is not null binds tighter than ==, so this compares the expected bool with
            // whether a touch was found.
            Assert.True(expected == LevelGeometry.FindSelfTouch(points) is not null, $"round {round}: expected a touch: {expected}");
        }

        // Makes sure the comparison means something: of the 400 rounds at least 40 must touch, and
        // no more than 360 may.
        Assert.InRange(touching, 40, 360);
    }

    [Theory(DisplayName = "A map beyond the limits is refused at once, naming the file")]
    [InlineData("20,000 objects", null, "more than 4000 objects")]
    [InlineData("20,000 layers", null, "more than 256 layers")]
    [InlineData("a polygon of 10,001 points", "object 3 'long'", "at most 10000")]
    [InlineData("60,000 points in all", null, "more than 50000 points in all")]
    public void MapsBeyondTheLimitsAreRefused(string what, string? expectedObject, string expectedProblem)
    {
        var map = ValidMap();
        var layers = map["layers"]!.AsArray();
        switch (what)
        {
            case "20,000 objects":
                for (var i = 0; i < 20_000; i++)
                {
                    // The crates are all valid, so their number is the only thing to object to.
                    Layer(map, "objects").Add(Rectangle(100 + i, "", "Crate", 128, 256, 32, 32));
                }

                break;
            case "20,000 layers":
                for (var i = 0; i < 20_000; i++)
                {
                    // The layers reuse a known name, so that the error is about how many there are
                    // and not about an unknown layer.
                    layers.Add(ObjectLayer(3 + i, "objects"));
                }

                break;
            case "a polygon of 10,001 points":
                // A zigzag between y 0 and 4, one point over the limit for a single shape.
                Layer(map, "terrain").Add(Shape(3, "long", "polygon", 0, 0, [.. Enumerable.Range(0, 10_001).Select(i => (X: (float)i, Y: i % 2 * 4f))]));
                break;
            default:
                for (var k = 0; k < 6; k++)
                {
                    // Each polyline has exactly the 10,000 points a single shape may have, so only
                    // the sum over the map goes beyond its limit.
                    Layer(map, "terrain").Add(Shape(3 + k, "", "polyline", 0, k * 8, [.. Enumerable.Range(0, 10_000).Select(i => (X: (float)i, Y: 0f))]));
                }

                break;
        }

        var result = LevelLoader.Parse("runaway.tmj", map.ToJsonString());

        Assert.Null(result.Level);
        // Exactly one error is expected: the loader must stop at the limit and not report
        // thousands of objects one by one.
        var error = Assert.Single(result.Errors);
        Assert.Equal(("runaway.tmj", expectedObject), (error.File, error.Object));
        Assert.Contains(expectedProblem, error.Problem, StringComparison.Ordinal);
    }

    [Fact(DisplayName = "A file over 8 MB is refused unread, naming the file")]
    public void OversizeFileIsRefused()
    {
        using var folder = new TemporaryFolder();
        var path = folder.File("bloated.tmj");
        // Trailing spaces leave the JSON valid, so only the size can be the reason for refusing
        // the file.
        File.WriteAllText(path, ValidMap().ToJsonString() + new string(' ', 9 * 1024 * 1024));

        var result = LevelLoader.LoadFile(path);

        Assert.Null(result.Level);
        var error = Assert.Single(result.Errors);
        Assert.Equal("bloated.tmj", error.File);
        Assert.Contains("at most 8 MB", error.Problem, StringComparison.Ordinal);
    }

    /// <summary>The plain test of every pair of edges, the reference for the fast search.</summary>
    private static bool TouchesByEveryPair(List<Vector2> p)
    {
        var n = p.Count;
        for (var i = 0; i < n; i++)
        {
            // Takes two neighbouring edges, a to b and b to c. They share b, so a plain touch test
            // would report every corner, and they get a test of their own.
            var (a, b, c) = (p[i], p[(i + 1) % n], p[(i + 2) % n]);
            // The corner folds back when the edges lie on one line, with a cross product near
            // zero, and point in opposite directions, with a negative dot product. Going from (0,
            // 0) to (64, 0) and back to (32, 0) gives 0 and -2048. The tolerance grows with the
            // edge lengths.
            if (MathF.Abs(((b - a).X * (c - b).Y) - ((b - a).Y * (c - b).X)) <= LevelGeometry.Tolerance * ((b - a).Length() + (c - b).Length())
                && Vector2.Dot(b - a, c - b) < 0)
            {
                return true;
            }

            // Starts two edges on, since the next edge is the neighbour tested above.
            for (var j = i + 2; j < n; j++)
            {
                // The first and last edges meet at point 0, so they are neighbours too and have to
                // be skipped here.
                if (!(i == 0 && j == n - 1) && LevelGeometry.SegmentsTouch(a, b, p[j], p[(j + 1) % n]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The height of the highest ground at x, or null over a gap.</summary>
    private static float? GroundHeight(LevelDefinition level, float x)
    {
        // Probes downward from 1 m above the level's highest point, so no ground lies over the
        // probe. For the fixture the top is 5.5, the probe starts at 6.5 and falls 7 m, which
        // gives a height of -0.5.
        var (drop, _) = LevelGeometry.ProbeGround(level.Terrain, new Vector2(x, level.Bounds.MaxY + 1));
        return drop is null ? null : level.Bounds.MaxY + 1 - drop.Value;
    }

    /// <summary>
    /// Returns the text of a valid map with the one fault named by the key. The edits rest on
    /// ValidMap's ids: 1 is the ground, 20 the Start, 21 the Finish and 22 the checkpoint.
    /// </summary>
    private static string BrokenMap(string broken)
    {
        var map = ValidMap();
        var terrain = Layer(map, "terrain");
        var objects = Layer(map, "objects");
        var properties = map["properties"]!.AsArray();

        switch (broken)
        {
            case "not JSON":
                // This case and the next return raw text, because a map object cannot express
                // either fault.
                return "{ \"type\": \"map\", ";
            case "a JSON array":
                return "[1, 2]";
            case "a tileset":
                map["type"] = "tileset";
                break;
            case "isometric":
                map["orientation"] = "isometric";
                break;
            case "missing name":
                // Relies on ValidMap listing name first and theme second.
                properties.RemoveAt(0);
                break;
            case "missing theme":
                properties.RemoveAt(1);
                break;
            case "unknown theme":
                properties[1]!["value"] = "lunar";
                break;
            case "no terrain":
                terrain.Clear();
                break;
            case "no Start":
                objects.Remove(Object(objects, 20));
                break;
            case "no Finish":
                objects.Remove(Object(objects, 21));
                break;
            case "two Starts":
                objects.Add(Point(30, "start 2", "Start", 96, 304));
                break;
            case "Finish as a point":
                // The width and height stay in place, so the point mark alone has to turn the
                // rectangle down.
                Object(objects, 21)["point"] = true;
                break;
            case "unknown class":
                objects.Add(Rectangle(30, "coin", "Coin", 128, 256, 32, 32));
                break;
            case "object without a class":
                objects.Add(Rectangle(30, "", "", 128, 256, 32, 32));
                break;
            case "polygon with 2 points":
                terrain.Add(Shape(2, "sliver", "polygon", 128, 160, (0, 0), (64, 0)));
                break;
            case "zero-area polygon":
                // Three points satisfy the minimum count, but they lie on one line and enclose
                // nothing.
                terrain.Add(Shape(2, "sliver", "polygon", 128, 160, (0, 0), (32, 0), (64, 0)));
                break;
            case "self-crossing polygon":
                // The edge from (64, 0) to (0, 32) cuts the first edge, the diagonal to (64, 64).
                // The signed area is not zero, so the area check would not catch this shape.
                terrain.Add(Shape(2, "sliver", "polygon", 128, 160, (0, 0), (64, 64), (64, 0), (0, 32)));
                break;
            case "polygon folding back on itself":
                // The outline runs to (64, 64) and back along the same line to (64, 32). Its area
                // is not zero either, so only the touch search can report it.
                terrain.Add(Shape(2, "sliver", "polygon", 128, 160, (0, 0), (64, 0), (64, 64), (64, 32)));
                break;
            case "polyline with 1 point":
                terrain.Add(Shape(2, "sliver", "polyline", 128, 160, (0, 0)));
                break;
            case "rectangle as terrain":
                terrain.Add(Rectangle(2, "sliver", "Ground", 128, 160, 64, 32));
                break;
            case "unknown terrain tag":
                Object(terrain, 1)["properties"] = Properties(("tag", "string", "Lava"));
                break;
            case "kill zone of zero width":
                objects.Add(Rectangle(30, "pit", "KillZone", 320, 400, 0, 64));
                break;
            case "glass without a tag":
                objects.Add(Rectangle(30, "pane", "Glass", 256, 320, 64, 32));
                break;
            case "glass with a ground tag":
                objects.Add(Rectangle(30, "pane", "Glass", 256, 320, 64, 32, ("tag", "string", "Ground")));
                break;
            case "Start floating 10 m above ground":
                // The ground's top is at pixel y 320, and 10 m at 32 pixels each brings the Start
                // to y 0.
                Object(objects, 20)["y"] = 320 - (10 * 32);
                break;
            case "Start past the end of the ground":
                // The ground begins at x 0, so this is 2 m beyond its left end.
                Object(objects, 20)["x"] = -64;
                break;
            case "Start buried in the ground":
                // 80 pixels, or 2.5 m, below the top of the ground, which reaches down to y 640.
                Object(objects, 20)["y"] = 400;
                break;
            case "Finish left of Start":
                // The finish area now starts at x 0, while the Start is at x 64.
                Object(objects, 21)["x"] = 0;
                break;
            case "Checkpoint 5 m above ground":
                Object(objects, 22)["y"] = 320 - (5 * 32);
                break;
            case "objects in an unknown layer":
                map["layers"]!.AsArray().Add(new JsonObject
                {
                    ["type"] = "objectgroup",
                    ["name"] = "decor",
                    ["id"] = 3,
                    ["objects"] = new JsonArray(Rectangle(40, "tree", "Crate", 128, 256, 32, 32)),
                });
                break;
            case "star limits that do not rise":
                properties.Add(Properties(("starLimits", "string", "40,30,50"))[0]!.DeepClone());
                break;
            case "star limits that are not whole seconds":
                properties.Add(Properties(("starLimits", "string", "30,40.5,50"))[0]!.DeepClone());
                break;
            case "negative coins":
                properties.Add(Properties(("winCoins", "string", "300,-200,100"))[0]!.DeepClone());
                break;
            case "ride-through without a look":
                objects.Add(Rectangle(30, "log", "RideThrough", 200, 256, 32, 64));
                break;
            case "shatter prop with an unknown look":
                objects.Add(Rectangle(30, "vase", "Shatter", 200, 288, 32, 32, ("look", "string", "vase")));
                break;
            case "ride-through with a bad colour":
                // The look is a known one, which leaves the colour as the only fault.
                objects.Add(Rectangle(30, "log", "RideThrough", 200, 256, 32, 64, ("look", "string", "log"), ("color", "string", "brownish")));
                break;
            case "sound without a sound":
                objects.Add(Point(30, "wind", "Sound", 200, 200));
                break;
            case "delayed kill zone":
                objects.Add(Rectangle(30, "pit", "KillZone", 200, 400, 64, 32, ("delay", "int", 2)));
                break;
            case "delay that is not a whole number":
                objects.Add(Rectangle(30, "box", "Shatter", 200, 288, 32, 32, ("delay", "string", "soon")));
                break;
            default:
                // Reached when a theory row and the labels above no longer agree, so that a
                // misspelt key fails loudly instead of testing an unbroken map.
                throw new ArgumentException($"no such broken map: {broken}", nameof(broken));
        }

        return map.ToJsonString();
    }

    /// <summary>
    /// A small valid map: 20 m of ground whose top is at pixel y 320 (world -10 m), a Start 0.5 m above it at
    /// pixel x 64, a checkpoint at pixel x 320 and a 2 x 6 m finish area from pixel x 512.
    /// </summary>
    private static JsonObject ValidMap(string name = "Fixture") => new()
    {
        ["compressionlevel"] = -1,
        ["height"] = 20,
        ["width"] = 20,
        ["infinite"] = false,
        ["orientation"] = "orthogonal",
        ["renderorder"] = "right-down",
        ["tiledversion"] = "1.10.2",
        ["version"] = "1.10",
        ["tilewidth"] = 32,
        ["tileheight"] = 32,
        ["tilesets"] = new JsonArray(),
        ["type"] = "map",
        ["nextlayerid"] = 3,
        ["nextobjectid"] = 50,
        ["properties"] = Properties(("name", "string", name), ("theme", "string", "other")),
        ["layers"] = new JsonArray(
            ObjectLayer(1, "terrain", Shape(1, "ground", "polygon", 0, 320, (0, 0), (640, 0), (640, 320), (0, 320))),
            ObjectLayer(
                2,
                "objects",
                Point(20, "start", "Start", 64, 304),
                Rectangle(21, "finish", "Finish", 512, 128, 64, 192),
                Point(22, "checkpoint", "Checkpoint", 320, 304))),
    };

    /// <summary>
    /// The objects become children of this layer. As a JSON node can have only one parent, callers
    /// pass newly made ones.
    /// </summary>
    private static JsonObject ObjectLayer(int id, string name, params JsonObject[] objects) => new()
    {
        ["draworder"] = "topdown",
        ["id"] = id,
        ["name"] = name,
        ["objects"] = new JsonArray(objects),
        ["opacity"] = 1,
        ["type"] = "objectgroup",
        ["visible"] = true,
        ["x"] = 0,
        ["y"] = 0,
    };

    /// <summary>
    /// The points are offsets from x and y, not positions on the map. The kind is used as the key,
    /// so it decides whether the loader sees a polygon or a polyline.
    /// </summary>
    private static JsonObject Shape(int id, string name, string kind, float x, float y, params (float X, float Y)[] points) => new()
    {
        ["id"] = id,
        ["name"] = name,
        ["type"] = "Ground",
        ["x"] = x,
        ["y"] = y,
        ["width"] = 0,
        ["height"] = 0,
        ["rotation"] = 0,
        ["visible"] = true,
        [kind] = new JsonArray([.. points.Select(p => (JsonNode)new JsonObject { ["x"] = p.X, ["y"] = p.Y })]),
    };

    /// <summary>
    /// The point mark makes this a position without a size. The class is stored under type, as for
    /// the other shapes.
    /// </summary>
    private static JsonObject Point(int id, string name, string cls, float x, float y) => new()
    {
        ["id"] = id,
        ["name"] = name,
        ["type"] = cls,
        ["point"] = true,
        ["x"] = x,
        ["y"] = y,
        ["width"] = 0,
        ["height"] = 0,
        ["rotation"] = 0,
        ["visible"] = true,
    };

    /// <summary>
    /// The x and y are the upper left corner, as y grows downward, whereas a loaded object's
    /// position is its centre.
    /// </summary>
    private static JsonObject Rectangle(
        int id, string name, string cls, float x, float y, float width, float height, params (string Name, string Type, object Value)[] properties)
    {
        var o = new JsonObject
        {
            ["id"] = id,
            ["name"] = name,
            ["type"] = cls,
            ["x"] = x,
            ["y"] = y,
            ["width"] = width,
            ["height"] = height,
            ["rotation"] = 0,
            ["visible"] = true,
        };
        // Without properties the key is left out altogether and not written as an empty array.
        if (properties.Length > 0)
        {
            o["properties"] = Properties(properties);
        }

        return o;
    }

    /// <summary>
    /// The type is only a label written beside the value and is not checked against it. That lets a
    /// test pass a word where a number belongs, as with the delay "soon".
    /// </summary>
    private static JsonArray Properties(params (string Name, string Type, object Value)[] properties) =>
        new([.. properties.Select(p => (JsonNode)new JsonObject
        {
            ["name"] = p.Name,
            ["type"] = p.Type,
            ["value"] = JsonValue.Create(p.Value),
        })]);

    /// <summary>
    /// Returns the map's own array, so adding or removing objects changes the map. Single throws if
    /// the name is missing or used twice.
    /// </summary>
    private static JsonArray Layer(JsonObject map, string name) =>
        map["layers"]!.AsArray().Single(l => (string?)l!["name"] == name)!["objects"]!.AsArray();

    /// <summary>
    /// Finds an object by id and returns the node in place, so setting a key on it edits the map.
    /// The id must occur once in the array, so added objects need unused numbers.
    /// </summary>
    private static JsonObject Object(JsonArray objects, int id) =>
        objects.Single(o => (int?)o!["id"] == id)!.AsObject();

    private static string[] ReadManifest()
    {
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(LevelsDirectory, "levels.json")));
        // The names are copied into an array before the method ends. A lazy query would read the
        // document after it had been disposed.
        return [.. manifest.RootElement.GetProperty("levels").EnumerateArray().Select(e => e.GetString()!)];
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until it meets the solution file, so the tests
    /// do not depend on the working directory or the build's output path.
    /// </summary>
    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FlipRider.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"No FlipRider.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// A folder of its own for one test. Callers hold it in a using declaration, so it is removed
    /// even when an assert fails.
    /// </summary>
    private sealed class TemporaryFolder : IDisposable
    {
        public TemporaryFolder()
        {
            // The full name is needed because the Path property hides the class of that name here.
            // The new GUID keeps tests that run side by side apart.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fliprider-levels-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public string File(string name) => System.IO.Path.Combine(Path, name);

        /// <summary>
        /// Recursive, because deleting a folder that still holds the test's files would otherwise
        /// throw.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
