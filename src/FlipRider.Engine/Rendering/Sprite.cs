namespace FlipRider.Engine.Rendering;

/// <summary>
/// A picture by asset path (relative to the assets folder, e.g. "art/ui/pause.svg"),
/// drawn <see cref="Width"/> by <see cref="Height"/> units with its pivot at
/// (<see cref="PivotX"/>, <see cref="PivotY"/>) as fractions of the size from the lower-left corner.
/// The engine never loads pixels; the host that draws resolves the path.
/// </summary>
public sealed record Sprite(string Path, float Width, float Height, float PivotX = 0.5f, float PivotY = 0.5f);
