/*
 * Validates the level as a whole once its objects have been read, then builds the finished
 * LevelDefinition. CheckLevel works on the terrain, objects and seen collections filled during
 * reading; it adds errors and changes none of those collections. Build runs afterwards, when no
 * error has been recorded, and that is what guarantees it a single loaded Start. Until Build
 * shifts them, positions are measured from the map's origin, not from the Start.
 */
using System.Numerics;

namespace FlipRider.Game.Content;

internal sealed partial class TiledMapReader
{
    /// <summary>The checks that need the whole level: counts, ground under markers, the ride's direction.</summary>
    private void CheckLevel()
    {
        // Tests the number of terrain objects met, not of shapes kept, so a map whose sole polygon
        // was rejected gets that error and not this one as well.
        if (terrainObjects == 0)
        {
            MapError("no terrain: add polygons or polylines to a layer named \"terrain\"");
        }

        var ground = new GroundProbe(terrain);
        var start = CheckSingle(LevelObjectKind.Start, "a point of class Start where the bike's rear wheel sits");
        var finish = CheckSingle(LevelObjectKind.Finish, "a rectangle of class Finish");

        if (start is not null)
        {
            CheckAboveGround(ground, start, "Start");
            foreach (var zone in objects)
            {
                // The two kinds form one pattern that is matched before the && applies, so both
                // need the Start inside; a Start exactly on an edge counts as inside.
                if (zone.Kind is LevelObjectKind.KillZone or LevelObjectKind.Obstacle && zone.Contains(start.Position))
                {
                    Error(Label(start), $"Start lies inside the {zone.Kind} {Label(zone)}");
                }
            }
        }

        if (start is not null && finish is not null && finish.Left <= start.Position.X)
        {
            Error(Label(finish), "Finish lies left of the Start; the ride goes from left to right");
        }

        foreach (var checkpoint in objects.Where(o => o.Kind == LevelObjectKind.Checkpoint))
        {
            CheckAboveGround(ground, checkpoint, "Checkpoint");
            // Without both ends there is no range to compare with, so the test is skipped; a
            // checkpoint exactly at either end is refused.
            if (start is not null && finish is not null
                && (checkpoint.Position.X <= start.Position.X || checkpoint.Position.X >= finish.Left))
            {
                Error(Label(checkpoint), "Checkpoint lies outside the ride, which runs from the Start to the finish line");
            }
        }
    }

    /// <summary>Reports a missing or repeated marker; returns the one there is when it loaded.</summary>
    private LevelObject? CheckSingle(LevelObjectKind kind, string what)
    {
        var labels = seen.GetValueOrDefault(kind) ?? [];
        if (labels.Count == 0)
        {
            MapError($"no {kind}: add {what} to the \"objects\" layer");
            return null;
        }

        for (var i = 1; i < labels.Count; i++)
        {
            Error(labels[i], $"a second {kind}; a level has exactly one (the first is {labels[0]})");
        }

        // A sole marker that was seen but failed its own checks is not in objects, so Find gives
        // null. Repeated markers give null too, and the caller then skips the checks that depend
        // on the marker.
        return labels.Count == 1 ? objects.Find(o => o.Kind == kind) : null;
    }

    private void CheckAboveGround(GroundProbe ground, LevelObject marker, string what)
    {
        // Burial is tested first. After that a null drop means there is nothing below, and a drop
        // equal to the limit still passes.
        var (drop, buriedIn) = ground.Probe(marker.Position);
        if (buriedIn is not null)
        {
            var shape = buriedIn.Name.Length == 0 ? $"object {buriedIn.Id}" : $"object {buriedIn.Id} '{buriedIn.Name}'";
            Error(Label(marker), $"{what} is inside the ground of terrain {shape}; move it up onto the surface");
        }
        else if (drop is null)
        {
            Error(Label(marker), $"{what} is not above ground: there is no terrain below it");
        }
        else if (drop > LevelLoader.MaxHeightAboveGround)
        {
            Error(Label(marker), $"{what} is not above ground: it floats {Metres(drop.Value)} m above the terrain below (at most {Metres(LevelLoader.MaxHeightAboveGround)} m)");
        }
    }

    /// <summary>The level moved so the Start is at (0, 0), with its bounds.</summary>
    private LevelDefinition Build(string name, LevelTheme theme)
    {
        var origin = objects.Find(o => o.Kind == LevelObjectKind.Start)!.Position;

        // The with expressions make new records, so the reader's own lists stay as read. With the
        // Start at (2, -3), a point at (5, -1) becomes (3, 2).
        IReadOnlyList<TerrainShape> shapes = [.. terrain.Select(t => t with { Points = [.. t.Points.Select(p => p - origin)] })];
        IReadOnlyList<LevelObject> markers = [.. objects.Select(o => o with { Position = o.Position - origin })];

        // Opposite extremes, so the first point compared replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in shapes.SelectMany(s => s.Points))
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        foreach (var o in markers)
        {
            min = Vector2.Min(min, o.Position - (o.Size / 2));
            max = Vector2.Max(max, o.Position + (o.Size / 2));
        }

        return new LevelDefinition(fileName, name, theme, shapes, markers, new LevelBounds(min.X, min.Y, max.X, max.Y));
    }

    private static string Label(LevelObject o) => o.Name.Length == 0 ? $"object {o.Id}" : $"object {o.Id} '{o.Name}'";
}
