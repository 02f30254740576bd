/*
 * Drives the conversion of a Tiled JSON map into a level, or into a list of problems. Read checks
 * the map's header, reads the map properties, walks the layers and hands each object to the
 * terrain or marker reader. It then runs CheckLevel and, if no error was recorded, Build. The
 * lists, counters and refused flag are shared by all these steps and are not reset, so each map
 * needs a new reader. Most problems are recorded and reading continues; a bad header or a passed
 * limit ends it early.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace FlipRider.Game.Content;

/// <summary>
/// One pass over a parsed Tiled map: reads the map, its layers and objects into world units,
/// collects every problem on the way, then runs the checks that need the whole level.
/// </summary>
internal sealed partial class TiledMapReader(string fileName)
{
    /// <summary>
    /// Both layer names are compared without regard to case.
    /// </summary>
    private const string TerrainLayer = "terrain";
    private const string ObjectsLayer = "objects";

    // 30 km of level; far beyond any ride, and well inside float precision.
    private const double MaxCoordinatePixels = 1e6;

    /// <summary>
    /// A single entry here means no level is returned, whatever else was read.
    /// </summary>
    private readonly List<LevelError> errors = [];
    private readonly List<TerrainShape> terrain = [];
    private readonly List<LevelObject> objects = [];

    // Objects of each kind with a known class, counted even when their shape was wrong, so a bad
    // Start is not also reported as a missing one.
    private readonly Dictionary<LevelObjectKind, List<string>> seen = [];
    /// <summary>
    /// Counts terrain entries before they are checked, so CheckLevel can tell an empty map from one
    /// whose shapes were rejected.
    /// </summary>
    private int terrainObjects;

    // Counts against the map's limits; once one is passed, reading stops and the map is refused.
    private int layerCount;
    private int objectCount;
    private int pointCount;
    /// <summary>
    /// Set by Refuse and tested by the loops over layers and objects, which return as soon as they
    /// see it.
    /// </summary>
    private bool refused;

    /// <summary>
    /// Header problems return at once with one error, because nothing after them could be read
    /// sensibly. From the map properties on, problems accumulate, so a level maker sees many of
    /// them in one load.
    /// </summary>
    public LevelLoadResult Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return Fail("not a Tiled map: the file holds no JSON object");
        }

        if (GetString(root, "type") != "map")
        {
            return Fail("not a Tiled map: \"type\" is not \"map\"");
        }

        var orientation = GetString(root, "orientation");
        if (orientation != "orthogonal")
        {
            return Fail($"the map's orientation is '{orientation}'; only orthogonal maps are supported");
        }

        if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array)
        {
            return Fail("not a Tiled map: no \"layers\" list");
        }

        var (name, theme) = ReadMapProperties(root);
        var (starLimits, winCoins) = ReadRewardProperties(root);
        ReadLayers(layers, Vector2.Zero);
        // CheckLevel is skipped here: the lists are incomplete after a refusal, and it could
        // report a Start or Finish as missing that was simply not reached.
        if (refused)
        {
            return new LevelLoadResult(null, errors.AsReadOnly());
        }

        CheckLevel();

        // A null name or theme comes with an error already; testing them as well lets both be used
        // as non-null below.
        if (errors.Count > 0 || name is null || theme is null)
        {
            return new LevelLoadResult(null, errors.AsReadOnly());
        }

        return new LevelLoadResult(Build(name, theme.Value) with { StarLimits = starLimits, WinCoins = winCoins }, []);
    }

    /// <summary>
    /// Each null in the result has a matching error. Name and theme are checked independently, so
    /// both can be reported together.
    /// </summary>
    private (string? Name, LevelTheme? Theme) ReadMapProperties(JsonElement root)
    {
        var properties = ReadProperties(root, null);

        string? name = null;
        if (!properties.TryGetValue("name", out var nameProperty))
        {
            MapError("missing map property 'name' (a string: the level's name shown to players)");
        }
        else if (nameProperty.Type != "string" || string.IsNullOrWhiteSpace(nameProperty.Value))
        {
            MapError("map property 'name' must be a non-empty string");
        }
        else
        {
            name = nameProperty.Value.Trim();
        }

        LevelTheme? theme = null;
        if (!properties.TryGetValue("theme", out var themeProperty))
        {
            MapError("missing map property 'theme' (a string: winter, autumn, desert or other)");
        }
        else
        {
            // Values of another type than string take the same path as unknown names. Case and
            // outer spaces are ignored, so " Winter " gives Winter.
            theme = themeProperty.Type != "string" ? null : themeProperty.Value.Trim().ToLowerInvariant() switch
            {
                "winter" => LevelTheme.Winter,
                "autumn" => LevelTheme.Autumn,
                "desert" => LevelTheme.Desert,
                "other" => LevelTheme.Other,
                _ => null,
            };
            if (theme is null)
            {
                MapError($"map property 'theme' is '{themeProperty.Value}'; it must be the string winter, autumn, desert or other");
            }
        }

        return (name, theme);
    }

    /// <summary>
    /// Calls itself for group layers and passes the summed offset down: a group at (10, 0) holding
    /// a layer at (5, -2) places that layer's objects at (15, -2).
    /// </summary>
    private void ReadLayers(JsonElement layers, Vector2 offsetPixels)
    {
        foreach (var layer in layers.EnumerateArray())
        {
            // Needed after a nested call or an object layer has refused the map, so that the
            // remaining layers are left unread.
            if (refused)
            {
                return;
            }

            // Every entry counts, including groups, their children and layers the game ignores.
            if (++layerCount > LevelLoader.MaxLayers)
            {
                Refuse($"the map has more than {LevelLoader.MaxLayers} layers; a level may have at most {LevelLoader.MaxLayers}");
                return;
            }

            if (layer.ValueKind != JsonValueKind.Object)
            {
                MapError("an entry of \"layers\" is not a JSON object");
                continue;
            }

            var layerName = GetString(layer, "name") ?? "";
            var offset = offsetPixels + new Vector2(
                (float)GetNumber(layer, "offsetx", 0),
                (float)GetNumber(layer, "offsety", 0));

            switch (GetString(layer, "type"))
            {
                case "group":
                    // A group without a layers list is passed over without an error.
                    if (layer.TryGetProperty("layers", out var children) && children.ValueKind == JsonValueKind.Array)
                    {
                        ReadLayers(children, offset);
                    }

                    break;
                case "objectgroup":
                    ReadObjectLayer(layer, layerName, offset);
                    break;
                default:
                    // Tile and image layers only help in the editor (a traced sketch, say).
                    break;
            }
        }
    }

    /// <summary>
    /// Reads an object layer by name. Several layers may share a name, at any depth of grouping,
    /// and their objects are all collected together.
    /// </summary>
    private void ReadObjectLayer(JsonElement layer, string layerName, Vector2 offsetPixels)
    {
        if (!layer.TryGetProperty("objects", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            MapError($"layer '{layerName}' has no \"objects\" list");
            return;
        }

        var isTerrain = string.Equals(layerName, TerrainLayer, StringComparison.OrdinalIgnoreCase);
        var isObjects = string.Equals(layerName, ObjectsLayer, StringComparison.OrdinalIgnoreCase);
        if (!isTerrain && !isObjects)
        {
            // An object layer with another name is an error when it holds something, since its
            // contents would silently be missing from the level; an empty one does no harm.
            if (list.GetArrayLength() > 0)
            {
                MapError($"layer '{layerName}' is not read by the game; put ground in a layer named \"terrain\" and markers and props in one named \"objects\"");
            }

            return;
        }

        // Terrain and marker layers share this total. The whole layer is added before any of its
        // objects is read, so a layer that passes the limit contributes none.
        objectCount += list.GetArrayLength();
        if (objectCount > LevelLoader.MaxObjects)
        {
            Refuse($"the map has more than {LevelLoader.MaxObjects} objects; a level may have at most {LevelLoader.MaxObjects}");
            return;
        }

        foreach (var item in list.EnumerateArray())
        {
            // ReadPoints can refuse the map while this loop is running.
            if (refused)
            {
                return;
            }

            if (item.ValueKind != JsonValueKind.Object)
            {
                MapError($"an entry of layer '{layerName}' is not a JSON object");
                continue;
            }

            if (isTerrain)
            {
                terrainObjects++;
                ReadTerrainObject(item, offsetPixels);
            }
            else
            {
                ReadMarkerObject(item, offsetPixels);
            }
        }
    }

    /// <summary>Reads a "properties" list; a bad entry is reported against <paramref name="owner"/>.</summary>
    private Dictionary<string, TiledProperty> ReadProperties(JsonElement element, string? owner)
    {
        // Property names are case-sensitive: "Tag" is not found when "tag" is looked up.
        var result = new Dictionary<string, TiledProperty>(StringComparer.Ordinal);
        if (!element.TryGetProperty("properties", out var list))
        {
            return result;
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            Error(owner, "\"properties\" is not a list");
            return result;
        }

        foreach (var entry in list.EnumerateArray())
        {
            // The kind is tested first because JsonElement throws when asked for a property of
            // something that is not an object. A null name then also stops the lookup of the
            // value.
            var name = entry.ValueKind == JsonValueKind.Object ? GetString(entry, "name") : null;
            if (string.IsNullOrEmpty(name) || !entry.TryGetProperty("value", out var value))
            {
                Error(owner, "a custom property has no name or no value");
                continue;
            }

            // An entry without a type is treated as a string.
            var type = GetString(entry, "type") ?? "string";
            var text = PropertyText(type, value);
            if (text is null)
            {
                Error(owner, $"custom property '{name}' is declared {type} but holds {value.GetRawText()}");
                continue;
            }

            // If a name occurs twice, the later entry replaces the earlier one.
            result[name] = new TiledProperty(name, type, text);
        }

        return result;
    }

    /// <summary>
    /// Turns a value into text that does not depend on the culture, or null when the JSON does not
    /// fit the declared type: an int holding 2.5 gives null. A float keeps the digits written in
    /// the map, and an unlisted type keeps its raw JSON.
    /// </summary>
    private static string? PropertyText(string type, JsonElement value) => type switch
    {
        "string" or "color" or "file" => value.ValueKind == JsonValueKind.String ? value.GetString() : null,
        "int" => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var whole)
            ? whole.ToString(CultureInfo.InvariantCulture)
            : null,
        "float" or "object" => value.ValueKind == JsonValueKind.Number ? value.GetRawText() : null,
        "bool" => value.ValueKind switch
        {
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => null,
        },
        _ => value.GetRawText(),
    };

    /// <summary>
    /// Null covers both an absent property and one that is not a string. The element itself must be
    /// a JSON object.
    /// </summary>
    private static string? GetString(JsonElement element, string property) =>
        element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    /// <summary>
    /// The fallback also replaces a value that is present but not numeric or out of range, without
    /// recording an error.
    /// </summary>
    private static double GetNumber(JsonElement element, string property, double fallback) =>
        element.TryGetProperty(property, out var value) && TryGetCoordinate(value, out var number) ? number : fallback;

    /// <summary>A number small enough to stay exact as a float in metres; anything else counts as missing.</summary>
    private static bool TryGetCoordinate(JsonElement value, out double number)
    {
        number = 0;
        // The limit itself is excluded: 999999 passes on either side of zero and 1000000 does not.
        // Callers may use the number after a true result only.
        return value.ValueKind == JsonValueKind.Number
            && value.TryGetDouble(out number)
            && double.IsFinite(number)
            && Math.Abs(number) < MaxCoordinatePixels;
    }

    private static bool GetBool(JsonElement element, string property) =>
        element.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.True;

    /// <summary>
    /// Ends the read with a single problem; used before anything has been collected.
    /// </summary>
    private LevelLoadResult Fail(string problem)
    {
        MapError(problem);
        return new LevelLoadResult(null, errors.AsReadOnly());
    }

    /// <summary>
    /// Unlike Fail, this is called deep inside the reading loops, so it sets the flag and leaves
    /// the callers to unwind.
    /// </summary>
    private void Refuse(string problem)
    {
        MapError(problem);
        refused = true;
    }

    /// <summary>
    /// A null owner marks a problem of the map as a whole, not of one object.
    /// </summary>
    private void MapError(string problem) => errors.Add(new LevelError(fileName, null, problem));

    private void Error(string? owner, string problem) => errors.Add(new LevelError(fileName, owner, problem));

    /// <summary>
    /// One or two decimals with a point in every culture: 2 gives "2.0" and 1.256 gives "1.26".
    /// </summary>
    private static string Metres(float value) => value.ToString("0.0#", CultureInfo.InvariantCulture);
}
