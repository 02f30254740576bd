/*
 * Turns single Tiled objects into TerrainShape and LevelObject records. ReadTerrainObject and
 * ReadMarkerObject both begin with ReadHeader, which collects the fields common to all objects,
 * and then check class, shape, geometry and tag. An object joins the terrain or objects list after
 * passing every check; otherwise an error is recorded and the object is dropped, so later objects
 * are still examined in the same pass. Coordinates stay in the editor's pixels, y down, until
 * ToWorld converts them to metres, y up.
 */
using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace FlipRider.Game.Content;

internal sealed partial class TiledMapReader
{
    /// <summary>
    /// ReadTag returns the spelling used here whatever case the map used, so these strings are what
    /// ends up in the loaded level.
    /// </summary>
    private static readonly string[] TerrainTags =
        ["Ground", "Obstacle", "Semiground", "Ground_Glass", "Ground_Glass2", "Ground_Glass3"];

    private static readonly string[] GlassTags = ["Ground_Glass", "Ground_Glass2", "Ground_Glass3"];

    /// <summary>
    /// The shape as ReadHeader infers it from the object's JSON keys; terrain accepts Polygon and
    /// Polyline, markers accept Rectangle and Point.
    /// </summary>
    private enum TiledShape
    {
        Rectangle,
        Point,
        Ellipse,
        Polygon,
        Polyline,
        Tile,
        Text,
    }

    /// <summary>
    /// Reads one object of the terrain layer. The class may be empty or Ground in any case; the
    /// tag, not the class, decides what kind of surface it is.
    /// </summary>
    private void ReadTerrainObject(JsonElement item, Vector2 offsetPixels)
    {
        if (ReadHeader(item, offsetPixels) is not { } o)
        {
            return;
        }

        if (o.Class.Length > 0 && !string.Equals(o.Class, "Ground", StringComparison.OrdinalIgnoreCase))
        {
            Error(o.Label, $"unknown class '{o.Class}' in the terrain layer (use Ground or leave it empty)");
            return;
        }

        bool closed;
        switch (o.Shape)
        {
            case TiledShape.Polygon:
                closed = true;
                break;
            case TiledShape.Polyline:
                closed = false;
                break;
            default:
                Error(o.Label, $"terrain must be a polygon or a polyline, not {ShapeName(o.Shape)}");
                return;
        }

        // Points and tag are both read before either is tested, so a shape with a bad point and an
        // unknown tag reports both problems at once.
        var points = ReadPoints(item, o, closed ? "polygon" : "polyline");
        var tag = ReadTag(o, TerrainTags, "Ground");
        if (points is null || tag is null)
        {
            return;
        }

        if (closed ? !CheckPolygon(o, points) : !CheckPolyline(o, points))
        {
            return;
        }

        // A negative area means the outline runs clockwise with y up, while closed shapes are
        // stored counter-clockwise. This has to follow CheckPolygon, which rejects areas too near
        // zero for the sign to mean anything. Polylines keep the order in which they were drawn.
        if (closed && LevelGeometry.SignedArea(points) < 0)
        {
            points.Reverse(); // the y flip turns Tiled's clockwise outlines around
        }

        terrain.Add(new TerrainShape(o.Id, o.Name, closed, points, tag));
    }

    /// <summary>
    /// Stops at the first problem, so a polygon yields at most one error here. The point count
    /// comes first because the later tests need a real outline to work on.
    /// </summary>
    private bool CheckPolygon(ObjectHeader o, List<Vector2> points)
    {
        if (points.Count < 3)
        {
            Error(o.Label, $"polygon has fewer than 3 points ({points.Count})");
            return false;
        }

        var repeated = LevelGeometry.FindRepeatedPoint(points, closed: true);
        if (repeated >= 0)
        {
            Error(o.Label, $"polygon has two points in the same place at {Where(points[repeated])}");
            return false;
        }

        // The absolute value is needed because the outline may still run either way at this stage.
        if (MathF.Abs(LevelGeometry.SignedArea(points)) < LevelGeometry.Tolerance)
        {
            Error(o.Label, "polygon has zero area");
            return false;
        }

        // The two indices name the starting points of the edges that meet, which is how the
        // message locates them.
        if (LevelGeometry.FindSelfTouch(points) is { } touch)
        {
            Error(o.Label, $"polygon outline touches itself: the edge from {Where(points[touch.First])} meets the edge from {Where(points[touch.Second])}");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Looser than CheckPolygon: there is no self-touch test, so a polyline may cross itself or
    /// return to an earlier place, as long as neighbouring points differ.
    /// </summary>
    private bool CheckPolyline(ObjectHeader o, List<Vector2> points)
    {
        if (points.Count < 2)
        {
            Error(o.Label, $"polyline has fewer than 2 points ({points.Count})");
            return false;
        }

        var repeated = LevelGeometry.FindRepeatedPoint(points, closed: false);
        if (repeated >= 0)
        {
            Error(o.Label, $"polyline has two consecutive points in the same place at {Where(points[repeated])}");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Reads one object of the objects layer. Its class selects the kind, and the kind then decides
    /// the shape, tag and properties that are accepted.
    /// </summary>
    private void ReadMarkerObject(JsonElement item, Vector2 offsetPixels)
    {
        if (ReadHeader(item, offsetPixels) is not { } o)
        {
            return;
        }

        // Lower-casing lets KillZone, killzone and KILLZONE all match; ReadHeader has already
        // trimmed the class.
        LevelObjectKind? kind = o.Class.ToLowerInvariant() switch
        {
            "start" => LevelObjectKind.Start,
            "finish" => LevelObjectKind.Finish,
            "checkpoint" => LevelObjectKind.Checkpoint,
            "killzone" => LevelObjectKind.KillZone,
            "crate" => LevelObjectKind.Crate,
            "obstacle" => LevelObjectKind.Obstacle,
            "glass" => LevelObjectKind.Glass,
            "shatter" => LevelObjectKind.Shatter,
            "ridethrough" => LevelObjectKind.RideThrough,
            "sound" => LevelObjectKind.Sound,
            _ => null,
        };
        if (kind is not { } k)
        {
            var what = o.Class.Length == 0 ? "has no class" : $"unknown class '{o.Class}'";
            Error(o.Label, $"{what} in the objects layer (use Start, Finish, Checkpoint, KillZone, Crate, Obstacle, Glass, Shatter, RideThrough or Sound)");
            return;
        }

        // Recorded before the shape, tag and property checks, so a marker that fails them still
        // counts as present when CheckSingle looks for missing or repeated ones.
        if (!seen.TryGetValue(k, out var labels))
        {
            seen[k] = labels = [];
        }

        labels.Add(o.Label);

        var isPoint = k is LevelObjectKind.Start or LevelObjectKind.Checkpoint or LevelObjectKind.Sound;
        Vector2 position;
        Vector2 size;
        if (isPoint)
        {
            // An object with neither a point flag nor a size is read as a rectangle of 0 x 0, and
            // that is accepted as a point. A rectangle with any width or height is not.
            var zeroRectangle = o.Shape == TiledShape.Rectangle && o.SizePixels == Vector2.Zero;
            if (o.Shape != TiledShape.Point && !zeroRectangle)
            {
                Error(o.Label, $"{k} must be a point, not {ShapeName(o.Shape)}");
                return;
            }

            position = ToWorld(o.PositionPixels);
            size = Vector2.Zero;
        }
        else
        {
            if (o.Shape != TiledShape.Rectangle)
            {
                Error(o.Label, $"{k} must be a rectangle, not {ShapeName(o.Shape)}");
                return;
            }

            // A missing, non-numeric or out-of-range width or height arrives here as 0, so it is
            // reported by this check.
            if (o.SizePixels.X <= 0 || o.SizePixels.Y <= 0)
            {
                var w = Metres(o.SizePixels.X / LevelLoader.PixelsPerMetre);
                var h = Metres(o.SizePixels.Y / LevelLoader.PixelsPerMetre);
                Error(o.Label, $"rectangle is {w} x {h} m; its width and height must be positive");
                return;
            }

            // LevelObject has no field for rotation, and its Left, Right and Contains assume
            // upright edges.
            if (o.RotationDegrees != 0)
            {
                Error(o.Label, "rotated rectangles are not supported; set the rotation to 0");
                return;
            }

            // Tiled places a rectangle by its top-left corner, so half the size is added while y
            // still points down. A corner at (100, 200) with size 40 x 20 has its centre at pixel
            // (120, 210), which ToWorld then scales and flips.
            position = ToWorld(o.PositionPixels + (o.SizePixels / 2));
            size = o.SizePixels / LevelLoader.PixelsPerMetre;
        }

        // Glass has several possible tags and must name one; each other kind has its tag fixed by
        // FixedTag. Null means an error has been recorded.
        var tag = k == LevelObjectKind.Glass ? ReadGlassTag(o) : ReadFixedTag(o, FixedTag(k));
        if (tag is null)
        {
            return;
        }

        if (!CheckPropProperties(o, k))
        {
            return;
        }

        // Keeps the text of each property and drops its declared type, so CheckPropProperties has
        // to judge the types before this point.
        var properties = o.Properties.ToFrozenDictionary(p => p.Key, p => p.Value.Value, StringComparer.Ordinal);
        objects.Add(new LevelObject(o.Id, o.Name, k, position, size, tag, properties));
    }

    /// <summary>
    /// Kinds that fall to the default carry no tag, and ReadFixedTag words its message accordingly.
    /// </summary>
    private static string FixedTag(LevelObjectKind kind) => kind switch
    {
        LevelObjectKind.Finish => "Finish",
        LevelObjectKind.Crate => "wood_breakable",
        LevelObjectKind.Obstacle => "Obstacle",
        LevelObjectKind.Sound => "PropAudio",
        _ => "",
    };

    private string? ReadGlassTag(ObjectHeader o)
    {
        if (!o.Properties.ContainsKey("tag"))
        {
            Error(o.Label, "Glass needs a string property 'tag': Ground_Glass, Ground_Glass2 or Ground_Glass3");
            return null;
        }

        // The property is known to exist here, so ReadTag never uses the fallback.
        return ReadTag(o, GlassTags, "");
    }

    /// <summary>
    /// The property may be left out, or may repeat the fixed tag exactly. Case matters here, unlike
    /// in ReadTag: a Crate tagged "Wood_Breakable" is refused.
    /// </summary>
    private string? ReadFixedTag(ObjectHeader o, string fixedTag)
    {
        if (o.Properties.TryGetValue("tag", out var property) && property.Value != fixedTag)
        {
            var expected = fixedTag.Length == 0 ? "none" : $"'{fixedTag}'";
            Error(o.Label, $"a {o.Class} cannot carry tag '{property.Value}' (its tag is {expected}); remove the property");
            return null;
        }

        return fixedTag;
    }

    /// <summary>The object's 'tag' property as one of <paramref name="allowed"/> (any case), or the fallback when absent.</summary>
    private string? ReadTag(ObjectHeader o, string[] allowed, string fallback)
    {
        if (!o.Properties.TryGetValue("tag", out var property))
        {
            return fallback;
        }

        // The match comes from the allowed list, not from the map, so " ground_glass2 " gives
        // "Ground_Glass2". A property of another type than string fails even if its text would
        // fit.
        var match = property.Type == "string"
            ? Array.Find(allowed, t => string.Equals(t, property.Value.Trim(), StringComparison.OrdinalIgnoreCase))
            : null;
        if (match is null)
        {
            Error(o.Label, $"unknown tag '{property.Value}' (use one of {string.Join(", ", allowed)})");
        }

        return match;
    }

    /// <summary>
    /// Gathers the fields common to all objects. Null means the object cannot be read and an error
    /// has been recorded; an unknown class or an unsuitable shape is left to the caller.
    /// </summary>
    private ObjectHeader? ReadHeader(JsonElement item, Vector2 offsetPixels)
    {
        // A missing or non-integer id is not an error; it becomes 0 in the label and the loaded
        // record.
        var id = item.TryGetProperty("id", out var idElement) && idElement.ValueKind == JsonValueKind.Number
            && idElement.TryGetInt32(out var number) ? number : 0;
        var name = GetString(item, "name") ?? "";
        var label = name.Length == 0 ? $"object {id}" : $"object {id} '{name}'";

        // Tiled 1.9 wrote the class as "class"; older and newer versions write "type".
        var cls = GetString(item, "class");
        if (string.IsNullOrEmpty(cls))
        {
            cls = GetString(item, "type") ?? "";
        }

        cls = cls.Trim();

        // Refused before anything else is read, since values held by the template would otherwise
        // look like missing ones, such as a width of 0.
        if (item.TryGetProperty("template", out _))
        {
            Error(label, "uses an object template; detach it (Tiled: Detach Template) so the map holds all its values");
            return null;
        }

        if (!item.TryGetProperty("x", out var xElement) || !TryGetCoordinate(xElement, out var x)
            || !item.TryGetProperty("y", out var yElement) || !TryGetCoordinate(yElement, out var y))
        {
            Error(label, "has no numeric x and y (or they are out of range)");
            return null;
        }

        // The first matching key wins. Rectangle comes last because Tiled writes no key of its own
        // for it, so an object with none of the others is taken for one.
        var shape = item.TryGetProperty("polygon", out _) ? TiledShape.Polygon
            : item.TryGetProperty("polyline", out _) ? TiledShape.Polyline
            : GetBool(item, "point") ? TiledShape.Point
            : GetBool(item, "ellipse") ? TiledShape.Ellipse
            : item.TryGetProperty("gid", out _) ? TiledShape.Tile
            : item.TryGetProperty("text", out _) ? TiledShape.Text
            : TiledShape.Rectangle;

        // The layer offset is added here, so PositionPixels is a map position. A bad custom
        // property adds an error but does not stop the header, and the object's other checks still
        // run.
        return new ObjectHeader(
            id,
            name,
            cls,
            label,
            shape,
            offsetPixels + new Vector2((float)x, (float)y),
            new Vector2((float)GetNumber(item, "width", 0), (float)GetNumber(item, "height", 0)),
            (float)GetNumber(item, "rotation", 0),
            ReadProperties(item, label));
    }

    /// <summary>A polygon's or polyline's points in world units; Tiled rotates them clockwise about the object's position.</summary>
    private List<Vector2>? ReadPoints(JsonElement item, ObjectHeader o, string listName)
    {
        if (!item.TryGetProperty(listName, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Error(o.Label, $"\"{listName}\" is not a list of points");
            return null;
        }

        // The length is compared with the limits before the list is allocated or any point is
        // parsed.
        var length = list.GetArrayLength();
        if (length > LevelLoader.MaxShapePoints)
        {
            Error(o.Label, $"the {listName} has {length} points; a shape may have at most {LevelLoader.MaxShapePoints}");
            return null;
        }

        // A running total over the whole map, which also includes shapes rejected later. Passing
        // the limit refuses the map, whereas one oversized shape is an ordinary error and reading
        // goes on.
        pointCount += length;
        if (pointCount > LevelLoader.MaxPoints)
        {
            Refuse($"the map's shapes have more than {LevelLoader.MaxPoints} points in all; a level may have at most {LevelLoader.MaxPoints}");
            return null;
        }

        var radians = o.RotationDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        var points = new List<Vector2>(list.GetArrayLength());
        foreach (var point in list.EnumerateArray())
        {
            // One bad point drops the whole shape, as leaving the point out would silently change
            // the outline.
            if (point.ValueKind != JsonValueKind.Object
                || !point.TryGetProperty("x", out var xElement) || !TryGetCoordinate(xElement, out var px)
                || !point.TryGetProperty("y", out var yElement) || !TryGetCoordinate(yElement, out var py))
            {
                Error(o.Label, $"a point of the {listName} has no numeric x and y (or they are out of range)");
                return null;
            }

            var local = new Vector2((float)px, (float)py);
            // With y pointing down, this rotation turns clockwise on screen: at 90 degrees the
            // local point (10, 0) becomes about (0, 10), straight below the object's position. It
            // must happen before ToWorld flips y.
            var turned = new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
            points.Add(ToWorld(o.PositionPixels + turned));
        }

        return points;
    }

    /// <summary>
    /// Scales pixels to metres and negates y. The result is still relative to the map's origin;
    /// Build later subtracts the Start. Where undoes this conversion for messages.
    /// </summary>
    private static Vector2 ToWorld(Vector2 pixels) =>
        new(pixels.X / LevelLoader.PixelsPerMetre, -pixels.Y / LevelLoader.PixelsPerMetre);

    // Problems are placed in the editor's pixels, where the level maker will look for them.
    private static string Where(Vector2 world) => string.Create(
        CultureInfo.InvariantCulture,
        $"pixel ({world.X * LevelLoader.PixelsPerMetre:0.#}, {-world.Y * LevelLoader.PixelsPerMetre:0.#})");

    private static string ShapeName(TiledShape shape) => shape switch
    {
        TiledShape.Rectangle => "a rectangle",
        TiledShape.Point => "a point",
        TiledShape.Ellipse => "an ellipse",
        TiledShape.Polygon => "a polygon",
        TiledShape.Polyline => "a polyline",
        TiledShape.Tile => "a tile object",
        _ => "a text object",
    };

    /// <summary>
    /// What ReadHeader found, before any check of the kind. Position and size are in pixels with y
    /// down, and Label is the ready-made name used in errors.
    /// </summary>
    private readonly record struct ObjectHeader(
        int Id,
        string Name,
        string Class,
        string Label,
        TiledShape Shape,
        Vector2 PositionPixels,
        Vector2 SizePixels,
        float RotationDegrees,
        Dictionary<string, TiledProperty> Properties);
}
