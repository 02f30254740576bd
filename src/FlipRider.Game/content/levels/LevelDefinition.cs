namespace FlipRider.Game.Content;

/// <summary>
/// One validated level in metres, y up, moved so that the Start is at (0, 0).
/// A loaded level always has exactly one Start and one Finish.
/// </summary>
/// <param name="FileName">The map's file name, e.g. "level01.tmj".</param>
/// <param name="Name">The name shown to players.</param>
/// <param name="Theme">The look of the level.</param>
/// <param name="Terrain">The ground pieces in map order.</param>
/// <param name="Objects">The markers and props in map order.</param>
/// <param name="Bounds">The box around all terrain and objects.</param>
public sealed record LevelDefinition(
    string FileName,
    string Name,
    LevelTheme Theme,
    IReadOnlyList<TerrainShape> Terrain,
    IReadOnlyList<LevelObject> Objects,
    LevelBounds Bounds)
{
    /// <summary>The level's own star time limits in whole seconds (three stars, two stars, the one-star mark), rising; null for the shared ones.</summary>
    public IReadOnlyList<int>? StarLimits { get; init; }

    /// <summary>The level's own coins for three, two and one star; null for the shared ones.</summary>
    public IReadOnlyList<int>? WinCoins { get; init; }

    /// <summary>SHA-256 of the map file's bytes (lower-case hex): a recorded ride rides only the map it was recorded on.</summary>
    public string ContentHash { get; init; } = "";

    public LevelObject Start => Single(LevelObjectKind.Start);

    public LevelObject Finish => Single(LevelObjectKind.Finish);

    /// <summary>The x of the finish line, the finish area's left edge, in metres.</summary>
    public float FinishLineX => Finish.Left;

    /// <summary>The checkpoints from left to right; a new list on every call.</summary>
    public IReadOnlyList<LevelObject> Checkpoints =>
        [.. OfKind(LevelObjectKind.Checkpoint).OrderBy(o => o.Position.X).ThenBy(o => o.Id)];

    /// <summary>The objects of one kind in map order; a new list on every call.</summary>
    public IReadOnlyList<LevelObject> OfKind(LevelObjectKind kind) =>
        [.. Objects.Where(o => o.Kind == kind)];

    private LevelObject Single(LevelObjectKind kind)
    {
        foreach (var o in Objects)
        {
            if (o.Kind == kind)
            {
                return o;
            }
        }

        throw new InvalidOperationException($"Level '{FileName}' has no {kind}.");
    }
}
