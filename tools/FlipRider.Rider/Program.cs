using System.Globalization;
using System.Text;
using FlipRider.Desktop;
using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

// Rides levels headless with scripted controls and says how each ride ended, for the level maker's
// search in tools/ridebot.py. Reads one request a line from stdin: `LEVEL SCRIPTFILE [SECONDS [RIDEFILE]]`,
// where LEVEL is a level number or a .tmj path (RIDEFILE: record the ride there); answers one line each:
//   `end STATE TIME STARS X Y FLIPS | t x y; t x y; ...` (the bike every 0.25 s of the unscaled clock).
// STATE is complete, failed, stuck (no headway for 6 s) or riding (out of time).
var assets = args.Length > 0 ? args[0] : FindAssets();
var contents = new Dictionary<string, GameContent>();
string? line;
while ((line = Console.ReadLine()) != null)
{
    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    if (parts.Length < 2)
    {
        continue;
    }

    try
    {
        var seconds = parts.Length > 2 ? double.Parse(parts[2], CultureInfo.InvariantCulture) : 150;
        Console.WriteLine(Ride(parts[0], parts[1], seconds, parts.Length > 3 ? parts[3] : null));
    }
    catch (Exception e) when (e is IOException or ScriptedInputException or FormatException)
    {
        Console.WriteLine($"error {e.Message.ReplaceLineEndings(" ")}");
    }

    Console.Out.Flush();
}

return 0;

string Ride(string level, string scriptPath, double seconds, string? recordTo)
{
    var script = ScriptedInput.Load(scriptPath);
    var mapPath = int.TryParse(level, out var number) ? null : Path.GetFullPath(level);
    var key = mapPath ?? "";
    if (!contents.TryGetValue(key, out var content))
    {
        contents[key] = content = new GameContent(assets, mapPath);
    }

    GameStatics.ResetAll();
    var runtime = new Runtime(new RuntimeOptions { SynchronousSceneLoads = true }) { Store = new MemorySaveStore() };
    GameLauncher.Start(runtime, content, new LaunchOptions
    {
        DataDirectory = Path.GetTempPath(),
        AssetsDirectory = assets,
        Level = mapPath == null ? number : null,
        LevelFile = mapPath,
        Headless = true,
        Record = recordTo != null,
    });
    var host = new ScriptHost(script);
    var trace = new StringBuilder();
    var frames = (int)Math.Round(seconds * 60);
    var game = GamePlay.ins!;
    var furthest = float.MinValue;
    var furthestAt = 0;
    var stuck = false;
    for (var f = 0; f < frames && !game.isComplete && !game.isLevelFailed && !stuck; f++)
    {
        host.ClockSeconds = f / 60.0;
        runtime.Frame(1.0 / 60, host);
        if (f % 15 == 14 && GameObject.Find("Body") is { } body)
        {
            var p = body.Transform.Position;
            trace.Append(CultureInfo.InvariantCulture, $"{(f + 1) / 60.0:0.##} {p.X:0.##} {p.Y:0.##};");
            if (p.X > furthest + 0.5f)
            {
                furthest = p.X;
                furthestAt = f;
            }

            // Rolling back and forth in a hollow or hanging on a climb: no use riding it out.
            stuck = f - furthestAt > 6 * 60;
        }
    }

    if (recordTo != null)
    {
        // Let the tape see the outcome's last steps, as the game's own --record does before it writes.
        for (var f = 0; f < 60 && !RideTape.RideDone; f++)
        {
            runtime.Frame(1.0 / 60, host);
        }

        RideTape.Latest?.Save(recordTo);
    }

    var state = game.isComplete ? "complete" : game.isLevelFailed ? "failed" : stuck ? "stuck" : "riding";
    var watch = StopWatch.Instance!;
    var stars = game.isComplete ? GamePlay.StarsFor(watch.GetSeconds(), game.star_Limit) : 0;
    var at = GameObject.Find("Body")?.Transform.Position ?? default;
    return string.Create(CultureInfo.InvariantCulture,
        $"end {state} {watch.elapsedRunningTime:0.###} {stars} {at.X:0.##} {at.Y:0.##} {game.totalFlips} | {trace}");
}

static string FindAssets()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        if (Directory.Exists(Path.Combine(dir.FullName, "assets", "levels")))
        {
            return Path.Combine(dir.FullName, "assets");
        }
    }

    throw new DirectoryNotFoundException("assets/levels not found above the tool");
}

/// <summary>Applies the script as the desktop's headless host does: once a frame at its start, and at each physics step.</summary>
internal sealed class ScriptHost(ScriptedInput script) : IHost, IStepInput
{
    public double ClockSeconds { get; set; }

    public void SampleInput(FlipRider.Engine.Input.InputState input) => script.Apply(input, ClockSeconds);

    public void BeforePhysicsStep(FlipRider.Engine.Input.InputState input, double clockSeconds) => script.ApplyStep(input, clockSeconds);

    public void Present(Runtime runtime)
    {
    }
}
