using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;

namespace FlipRider.Game.Bike;

/// <summary>
/// One background layer: it follows a share of the camera's movement and leap-frogs by its own width
/// whenever the camera has run a whole width past it, so the layer and its copies either side tile
/// the background without end.
/// </summary>
public sealed class Backgrounparallex : Component
{
    /// <summary>The layer's anchor x in world units, moved in steps of <see cref="lenght"/>.</summary>
    public float startpos;

    /// <summary>The layer's width: the x size of its own renderer's bounds, in world units.</summary>
    public float lenght;

    /// <summary>The camera whose x drives the layer.</summary>
    public GameObject? cam;

    /// <summary>Share of the camera's movement the layer follows: 0 stays in the world, 1 moves with the camera.</summary>
    public float parallaxEffect;

    /// <summary>The camera's x relative to the layer.</summary>
    public float temp;

    /// <summary>The layer's offset from its anchor.</summary>
    public float dist;

    /// <summary>
    /// How many copies each side of a layer <paramref name="width"/> wide keep a view of half-width
    /// <paramref name="halfViewWidth"/> covered: the camera may sit up to one width from the layer's
    /// centre before the leap, and the view reaches half its width beyond that.
    /// </summary>
    public static int CopiesEachSide(float width, float halfViewWidth) =>
        width <= 0 ? 0 : (int)MathF.Ceiling(0.5f + halfViewWidth / width);

    protected override void OnCreate()
    {
        startpos = Transform.Position.X;
        var renderer = GetComponent<Renderer>();
        if (renderer != null)
        {
            var (min, max) = renderer.Bounds;
            lenght = max.X - min.X;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (cam == null)
        {
            return;
        }

        var x = cam.Transform.Position.X;
        temp = x * (1 - parallaxEffect);
        dist = x * parallaxEffect;
        Place();
        if (temp > startpos + lenght)
        {
            startpos += lenght;
        }
        else if (temp < startpos - lenght)
        {
            startpos -= lenght;
        }
    }

    /// <summary>
    /// Placed again after the camera has moved this frame: a layer placed only in the physics step
    /// trails the camera, and at frame rates above the step rate that trail stutters.
    /// </summary>
    protected override void OnLateStep()
    {
        if (cam != null)
        {
            dist = cam.Transform.Position.X * parallaxEffect;
            Place();
        }
    }

    private void Place() => Transform.Position = new Vector2(startpos + dist, Transform.Position.Y);
}
