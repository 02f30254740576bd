/*
 * Turns the manifest's list of file names into parsed levels plus a list of everything that went
 * wrong. Load first has ReadManifest produce the usable names, then passes each to LevelLoader in
 * that order. Both steps append to one error list, so manifest problems come before those of the
 * map files. Problems found in the manifest or reported by the loader become entries in that list,
 * and the remaining levels still load.
 */
using System.Text.Json;

namespace FlipRider.Game.Content;

/// <summary>
/// Loads the levels named by the manifest, levels.json: {"levels": ["level01.tmj", ...]}.
/// Its order fixes the level numbers: level n is entry n - 1.
/// </summary>
public static class LevelCatalog
{
    public const string ManifestFileName = "levels.json";

    /// <summary>Loads every listed level; a bad or missing file is left out and reported, and the rest load.</summary>
    public static LevelCatalogResult Load(string levelsDirectory)
    {
        var errors = new List<LevelError>();
        var levels = new List<LevelDefinition>();
        foreach (var entry in ReadManifest(levelsDirectory, errors))
        {
            var result = LevelLoader.LoadFile(Path.Combine(levelsDirectory, entry));
            errors.AddRange(result.Errors);
            if (result.Level is not null)
            {
                // A rejected file leaves no gap: if the second of three entries fails, the third
                // sits at index 1.
                levels.Add(result.Level);
            }
        }

        return new LevelCatalogResult(levels.AsReadOnly(), errors.AsReadOnly());
    }

    private static List<string> ReadManifest(string levelsDirectory, List<LevelError> errors)
    {
        var path = Path.Combine(levelsDirectory, ManifestFileName);
        var entries = new List<string>();
        string json;
        try
        {
            // Both not-found exceptions derive from IOException, so their filter must come first
            // to keep its own message.
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            errors.Add(new LevelError(ManifestFileName, null, $"file not found: {path}"));
            return entries;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            errors.Add(new LevelError(ManifestFileName, null, $"cannot read the file: {e.Message}"));
            return entries;
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            // TryGetProperty throws on anything but an object, so the kind of the root is tested
            // before it.
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("levels", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                errors.Add(new LevelError(ManifestFileName, null, "expected {\"levels\": [\"level01.tmj\", ...]}"));
                return entries;
            }

            // Names differing only in case count as duplicates; the first keeps its place.
            var listed = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            var number = 0;
            foreach (var item in list.EnumerateArray())
            {
                // Counts rejected items too, so the message gives the position in the array:
                // ["a.tmj", 5] reports entry 2.
                number++;
                var entry = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                if (string.IsNullOrWhiteSpace(entry))
                {
                    errors.Add(new LevelError(ManifestFileName, null, $"entry {number} is not a file name"));
                }
                else if (!listed.Add(entry))
                {
                    errors.Add(new LevelError(ManifestFileName, null, $"{entry} is listed twice"));
                }
                else
                {
                    entries.Add(entry);
                }
            }
        }
        catch (JsonException e)
        {
            // Parse reads the whole text before any item is listed, so malformed JSON yields no
            // entries.
            errors.Add(new LevelError(ManifestFileName, null, $"not valid JSON: {e.Message}"));
        }

        return entries;
    }
}
