using System.Globalization;

namespace FlipRider.Bench;

/// <summary>
/// The ride of level 1, cold (a fresh process) and warm: its load, first frame, first ten seconds, steady
/// frame and allocations, against the library's own step of the same world; a ride frame with the ghost on
/// against off; a soak of many gameplay
/// loads; the same ride in the real window; then the physics step against the raw library on the same
/// bodies, the physics fixtures, the menu's start-up and frame, the garage's start and the store's frame, and what analytics costs the frame loop.
/// Usage: dotnet run -c Release --project bench/FlipRider.Bench [-- options]
///   --cold-runs N     fresh processes for the cold figures (default 3)
///   --soak N          gameplay loads in the soak (default 1000)
///   --window-rides N  window rides (default 3; 0 leaves the window out)
///   --display :N      ride the window on this display instead of under xvfb-run
///   --ghost-rounds N  warm rides with the ghost on and off each (default 3)
///   --only LIST       comma-separated parts: ride, alloc, ghost, soak, window, props, physics, fixtures, menu, store, maps, sound, analytics
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var assets = FindAssets();
        if (args.Length == 1 && args[0] == "--cold-child")
        {
            RideBench.RunColdChild(assets);
            return 0;
        }

        if (args is ["--ghost-cold-child", var ghostDir, var mode])
        {
            GhostBench.RunColdChild(assets, ghostDir, mode == "on");
            return 0;
        }

        var options = new Dictionary<string, string>();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            options[args[i]] = args[i + 1];
        }

        int Number(string name, int fallback) =>
            options.TryGetValue(name, out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;
        var parts = options.TryGetValue("--only", out var only)
            ? only.Split(',').ToHashSet()
            : ["ride", "alloc", "ghost", "soak", "window", "props", "physics", "fixtures", "menu", "store", "maps", "sound", "analytics"];

        if (parts.Contains("ride"))
        {
            var cold = RideBench.Cold(Number("--cold-runs", 3));

            // Warm: the level ridden once in this process, then loaded again and measured.
            var runtime = RideBench.Start(assets);
            runtime.RunFrames(600);
            var warm = RideBench.Measure(assets, runtime);
            runtime.Shutdown();
            RideBench.Print(cold, warm);
            Console.WriteLine();
        }

        if (parts.Contains("alloc"))
        {
            AllocBench.Run(assets);
            Console.WriteLine();
        }

        if (parts.Contains("ghost"))
        {
            GhostBench.Run(assets, Number("--cold-runs", 3), Number("--ghost-rounds", 3));
            Console.WriteLine();
        }

        if (parts.Contains("soak"))
        {
            SoakBench.Run(assets, Number("--soak", 1000));
            Console.WriteLine();
        }

        if (parts.Contains("window") && Number("--window-rides", 3) > 0)
        {
            WindowBench.Run(Path.GetDirectoryName(assets)!, Number("--window-rides", 3), options.GetValueOrDefault("--display"));
            Console.WriteLine();
        }

        if (parts.Contains("props"))
        {
            PropBench.Run(assets);
            Console.WriteLine();
        }

        if (parts.Contains("physics"))
        {
            PhysicsBench.Run();
            Console.WriteLine();
        }

        if (parts.Contains("fixtures"))
        {
            FixtureBench.Run(assets);
            Console.WriteLine();
        }

        if (parts.Contains("menu"))
        {
            MenuBench.Run();
            Console.WriteLine();
        }

        if (parts.Contains("store"))
        {
            StoreBench.Run(assets);
            Console.WriteLine();
        }

        if (parts.Contains("maps"))
        {
            MapBench.Run(assets);
            Console.WriteLine();
        }

        if (parts.Contains("sound"))
        {
            SoundBench.Run();
            Console.WriteLine();
        }

        if (parts.Contains("analytics"))
        {
            AnalyticsBench.Run(assets);
        }

        return 0;
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FlipRider.sln")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        throw new InvalidOperationException("Run from inside the repository.");
    }
}
