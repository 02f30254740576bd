using System.Numerics;

using FlipRider.Engine.Rendering;

namespace FlipRider.Desktop.Drawing;

/// <summary>The main camera's mapping from world units (y up) to screen pixels (y down).</summary>
internal readonly struct WorldView
{
    public WorldView(Camera camera, Vector2 screenSize)
    {
        Center = camera.Transform.Position;
        ScreenSize = screenSize;
        PixelsPerUnit = screenSize.Y / (2f * MathF.Max(camera.OrthographicSize, 1e-4f));
        var half = new Vector2(screenSize.X, screenSize.Y) / (2f * PixelsPerUnit);
        Min = Center - half;
        Max = Center + half;
    }

    public Vector2 Center { get; }

    public Vector2 ScreenSize { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Lower-left corner of the view in world units.</summary>
    public Vector2 Min { get; }

    /// <summary>Upper-right corner of the view in world units.</summary>
    public Vector2 Max { get; }

    public Vector2 ToScreen(Vector2 world) => new(
        (world.X - Center.X) * PixelsPerUnit + ScreenSize.X * 0.5f,
        ScreenSize.Y * 0.5f - (world.Y - Center.Y) * PixelsPerUnit);

    /// <summary>A world direction as a screen direction.</summary>
    public Vector2 ToScreenDirection(Vector2 world) => new(world.X * PixelsPerUnit, -world.Y * PixelsPerUnit);

    public bool Overlaps(Vector2 min, Vector2 max, float marginUnits) =>
        min.X <= Max.X + marginUnits && max.X >= Min.X - marginUnits &&
        min.Y <= Max.Y + marginUnits && max.Y >= Min.Y - marginUnits;
}
