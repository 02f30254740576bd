using FlipRider.Engine;
using FlipRider.Game.Content;

namespace FlipRider.Game.Garage;

/// <summary>
/// The catalogue the game runs on, read from the assets' bike file: its entries by bike index, with
/// the looks and ride values beside them. The menu hands the entries to the garage; a ride started
/// without the menu reads them to know which bikes are owned from the first run.
/// </summary>
public static class BikeCatalogue
{
    private static BikeCatalogueFile? loaded;
    private static Task<BikeCatalogueFile>? reading;

    /// <summary>
    /// The catalogue in use: the one being read when it is done (waited for on first use), else the
    /// file of the assets folder found beside or above the program.
    /// </summary>
    public static BikeCatalogueFile Loaded
    {
        get
        {
            if (loaded == null)
            {
                loaded = reading?.Result ?? LoadLogged(FindAssets());
                reading = null;
            }

            return loaded;
        }
    }

    public static IReadOnlyList<Bike_Data> Entries => Loaded.Entries;

    /// <summary>Runs the game on <paramref name="catalogue"/> from here on.</summary>
    public static void Use(BikeCatalogueFile catalogue)
    {
        loaded = catalogue;
        reading = null;
    }

    /// <summary>Runs the game on the catalogue being read, from its first use on (the content reads it on a worker).</summary>
    public static void Use(Task<BikeCatalogueFile> catalogue)
    {
        loaded = null;
        reading = catalogue;
    }

    /// <summary>Reads the assets' bike file and logs what is wrong with it.</summary>
    public static BikeCatalogueFile LoadLogged(string assetsDirectory)
    {
        var catalogue = BikeCatalogueFile.Load(assetsDirectory);
        foreach (var error in catalogue.Errors)
        {
            Log.Error(error);
        }

        return catalogue;
    }

    private static string FindAssets()
    {
        var start = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(assets, BikeCatalogueFile.RelativePath)))
            {
                return assets;
            }
        }

        return Path.Combine(start, "assets");
    }
}
