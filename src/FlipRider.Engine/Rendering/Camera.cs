using System.Numerics;

namespace FlipRider.Engine.Rendering;

/// <summary>An orthographic camera at its object's position. The first enabled one is the main camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 6f;

    public Color BackgroundColor { get; set; } = new(0.2f, 0.3f, 0.45f);

    public static Camera? Main
    {
        get
        {
            foreach (var c in Runtime.Current.Cameras)
            {
                if (c.IsActiveAndEnabled)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Width over height of the screen it draws to.</summary>
    public float Aspect => Runtime.Current.ScreenAspect;

    public (Vector2 Min, Vector2 Max) ViewBounds
    {
        get
        {
            var half = new Vector2(OrthographicSize * Aspect, OrthographicSize);
            var p = Transform.Position;
            return (p - half, p + half);
        }
    }

    /// <summary>Screen pixel (y down) of a world point.</summary>
    public Vector2 WorldToScreen(Vector2 world, Vector2 screenSize)
    {
        var (min, max) = ViewBounds;
        var x = (world.X - min.X) / (max.X - min.X) * screenSize.X;
        var y = (max.Y - world.Y) / (max.Y - min.Y) * screenSize.Y;
        return new Vector2(x, y);
    }

    protected internal override void OnCreate() => GameObject.Runtime.Cameras.Add(this);

    protected internal override void OnDestroyed() => GameObject.Runtime.Cameras.Remove(this);
}
