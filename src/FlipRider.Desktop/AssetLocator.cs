namespace FlipRider.Desktop;

/// <summary>Finds the game's assets folder: beside the program (an installed copy), else in the source tree above it.</summary>
public static class AssetLocator
{
    public const string SolutionFile = "FlipRider.sln";

    public static string? Find(string? startDirectory = null)
    {
        var start = startDirectory ?? AppContext.BaseDirectory;
        var beside = Path.Combine(start, "assets");
        if (Directory.Exists(beside))
        {
            return Path.GetFullPath(beside);
        }

        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                var assets = Path.Combine(dir.FullName, "assets");
                return Directory.Exists(assets) ? assets : null;
            }
        }

        return null;
    }
}
