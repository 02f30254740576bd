using System.Numerics;

namespace FlipRider.Game.Content;

/// <summary>
/// A marker or prop of a level, in metres, y up, relative to the Start.
/// </summary>
/// <param name="Id">The Tiled object id.</param>
/// <param name="Name">The Tiled object name, often empty.</param>
/// <param name="Kind">What the object is.</param>
/// <param name="Position">The centre of a rectangle, or the point itself.</param>
/// <param name="Size">The size of a rectangle; zero for points.</param>
/// <param name="Tag">The collider tag the object carries ("Finish", "wood_breakable", "Obstacle", a glass tag), or empty.</param>
/// <param name="Properties">Every custom property of the object as written in the map, values as invariant text.</param>
public sealed record LevelObject(
    int Id,
    string Name,
    LevelObjectKind Kind,
    Vector2 Position,
    Vector2 Size,
    string Tag,
    IReadOnlyDictionary<string, string> Properties)
{
    public float Left => Position.X - (Size.X / 2);

    public float Right => Position.X + (Size.X / 2);

    public float Bottom => Position.Y - (Size.Y / 2);

    public float Top => Position.Y + (Size.Y / 2);

    /// <summary>Whether a world point lies inside the rectangle (edges included).</summary>
    public bool Contains(Vector2 point) =>
        point.X >= Left && point.X <= Right && point.Y >= Bottom && point.Y <= Top;
}
