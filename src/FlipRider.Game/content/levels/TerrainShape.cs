using System.Numerics;

namespace FlipRider.Game.Content;

/// <summary>
/// A piece of ground in metres, y up, relative to the Start. A closed shape is a filled polygon
/// wound counter-clockwise; an open one is a thin one-sided surface such as a bridge.
/// </summary>
/// <param name="Id">The Tiled object id.</param>
/// <param name="Name">The Tiled object name, often empty.</param>
/// <param name="Closed">True for a polygon, false for a polyline.</param>
/// <param name="Points">The outline; a polygon does not repeat its first point.</param>
/// <param name="Tag">The collider tag: "Ground", "Obstacle", "Semiground" or a glass tag.</param>
public sealed record TerrainShape(int Id, string Name, bool Closed, IReadOnlyList<Vector2> Points, string Tag);
