/*
 * Replays a recorded ride for each shipped level and checks that it finishes with the stars the
 * ride's own first line claims. The loader pairs levels and ride files by position, so a ride's
 * index is its level number minus one, and a level without a ride stops the load. A test starts a
 * ride, gets back the runtime and the scripted host, and steps frames until the run completes,
 * fails or runs out of seconds. Two further tests check the levels themselves: the throttle alone
 * must fall short from level 4 on, and the first three levels must hold no deadly objects.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using FlipRider.Desktop;
using FlipRider.Engine;
using FlipRider.Game.Content;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>The scripted ride in assets/rides for each level, with the stars its first line claims.</summary>
internal sealed record LevelRide(int Level, string Source, IReadOnlyList<RideSpan> Spans, int Stars)
{
    /// <summary>
    /// Lazy runs the load once, on first use, and shares the list between tests. An exception from
    /// the load is kept too, so one missing ride file fails each test that asks for the list.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelRide>> All = new(Load);

    public static IReadOnlyList<LevelRide> Every => All.Value;

    /// <summary>
    /// Starts the level with the ride's script in the desktop's headless host, which applies it at each
    /// frame's start and at each physics step, as `--headless --input` does.
    /// </summary>
    public (Runtime Runtime, DesktopHost Script) Start()
    {
        // The host that comes back is dropped, because the script loaded below drives the run
        // instead.
        var (runtime, _) = RideTests.Start(level: Level);
        return (runtime, DesktopHost.Headless(ScriptedInput.Load(Source)));
    }

    /// <summary>Frames of 1/60 s through <paramref name="host"/> (the script, or a watcher around it) until done; false when the seconds run out.</summary>
    public static bool RunUntil(Runtime runtime, DesktopHost script, IHost host, Func<bool> done, double seconds)
    {
        // A limit of 150 seconds gives at most 9000 frames. The condition is read before each
        // frame and once more after the last, so a run that ends on the final frame still counts.
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            if (done())
            {
                return true;
            }

            // The desktop's clock: counted frames since the program started.
            script.ClockSeconds = frame / 60.0;
            runtime.Frame(1.0 / 60, host);
        }

        return done();
    }

    /// <summary>The spans as "start end control;..." for the tests that take a ride as text.</summary>
    public string Script => string.Join(';', Spans.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Start} {s.End} {s.Control}")));

    private static List<LevelRide> Load()
    {
        var levels = LevelCatalog.Load(Path.Combine(Repo.Assets, "levels")).Levels;
        var rides = new List<LevelRide>();
        for (var i = 0; i < levels.Count; i++)
        {
            // File numbers start at 1 and have two digits: index 0 looks for level01.input.
            var file = Path.Combine(Repo.Assets, "rides", $"level{i + 1:00}.input");
            if (!File.Exists(file))
            {
                throw new InvalidOperationException($"level {i + 1} ({levels[i].FileName}) has no ride {file}; make one with tools/ridebot.py");
            }

            // Takes one digit and accepts both "(1 star)" and "(3 stars)". Only the first line is
            // searched.
            var claim = Regex.Match(File.ReadLines(file).First(), @"\((\d) stars?\)");
            if (!claim.Success)
            {
                throw new InvalidOperationException($"{file}: the first line must say the stars the ride earns, as \"(3 stars)\"");
            }

            var spans = ScriptedInput.Load(file).Spans.Select(s => new RideSpan(s.Start, s.End, s.Control)).ToList();
            rides.Add(new LevelRide(i + 1, file, spans, int.Parse(claim.Groups[1].Value, CultureInfo.InvariantCulture)));
        }

        return rides;
    }
}

/// <summary>Every shipped level is finishable, and asks for more than the throttle.</summary>
public class LevelRideTests
{
    private static GamePlay Game => GamePlay.ins ?? throw new InvalidOperationException("No gameplay controller.");

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var ride in LevelRide.Every)
        {
            data.Add(ride.Level);
        }

        return data;
    }

    [Theory(DisplayName = "Each level's ride in assets/rides reaches the finish with the stars it claims; a ride over a minute passes a checkpoint after its first minute")]
    [MemberData(nameof(Levels))]
    public void RideFinishesWithItsStars(int level)
    {
        var ride = LevelRide.Every[level - 1];
        var (runtime, host) = ride.Start();
        using var script = host;
        var checkpoints = LevelCatalog.Load(Path.Combine(Repo.Assets, "levels")).Levels[level - 1].Checkpoints.Select(c => c.Position.X).ToList();
        var checkpointAfterAMinute = false;
        Assert.True(LevelRide.RunUntil(runtime, host, host, () =>
        {
            // Sampled before each frame once the stopwatch is past 60. The flag stays set after
            // one hit, so a checkpoint counts if it lay ahead of the body at some moment after the
            // first minute.
            if (StopWatch.Instance is { elapsedRunningTime: > 60 } && GameObject.Find("Body") is { } body)
            {
                checkpointAfterAMinute |= checkpoints.Any(x => x > body.Transform.Position.X);
            }

            // A crash ends the run as well, so the next assertion can report where it happened
            // instead of waiting out the time limit.
            return Game.isComplete || Game.isLevelFailed;
        }, 150), "the ride never ended");

        Assert.True(Game.isComplete, $"crashed at x {GameObject.Find("Body")?.Transform.Position.X:0.0}");
        var seconds = StopWatch.Instance!.GetSeconds();
        Assert.Equal(ride.Stars, GamePlay.StarsFor(seconds, Game.star_Limit));
        if (seconds > 60)
        {
            Assert.True(checkpointAfterAMinute, $"a {seconds} s ride and no checkpoint ahead of the bike after its first minute");
        }
    }

    public static TheoryData<int> LevelsFromFour()
    {
        var data = new TheoryData<int>();
        foreach (var ride in LevelRide.Every.Where(r => r.Level >= 4))
        {
            data.Add(ride.Level);
        }

        return data;
    }

    [Theory(DisplayName = "From level 4 on, the throttle alone crashes or misses three stars")]
    [MemberData(nameof(LevelsFromFour))]
    public void ThrottleAloneFallsShort(int level)
    {
        // The span holds the throttle until 300 s, beyond the 150 s the run may take, so it is
        // never released before the end.
        var (runtime, host) = RideTests.Start(level: level, ride: new RideSpan(1.2, 300, "Gas"));
        Assert.True(RideTests.RunUntil(runtime, host, () => Game.isComplete || Game.isLevelFailed, 150), "the ride never ended");
        // A crash is enough to pass. The stars are worked out only for a ride that reached the
        // finish.
        Assert.True(Game.isLevelFailed || GamePlay.StarsFor(StopWatch.Instance!.GetSeconds(), Game.star_Limit) < 3);
    }

    [Fact(DisplayName = "The first three levels have nothing that kills: no spikes, no pits")]
    public void FirstLevelsCannotKill()
    {
        foreach (var level in LevelCatalog.Load(Path.Combine(Repo.Assets, "levels")).Levels.Take(3))
        {
            Assert.DoesNotContain(level.Objects, o => o.Kind is LevelObjectKind.Obstacle or LevelObjectKind.KillZone);
            Assert.DoesNotContain(level.Terrain, t => t.Tag == "Obstacle");
        }
    }
}
