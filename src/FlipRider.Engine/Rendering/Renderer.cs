using System.Numerics;

namespace FlipRider.Engine.Rendering;

/// <summary>
/// Something drawn in the world. Lower <see cref="SortingOrder"/> is drawn first.
/// The host draws every enabled renderer of an active object, sorted by order, then creation.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    /// <summary>World-space axis-aligned bounds, for visibility and the camera.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    internal bool WasVisible { get; set; }

    protected internal override void OnCreate() => GameObject.Runtime.Renderers.Add(this);

    protected internal override void OnDestroyed() => GameObject.Runtime.Renderers.Remove(this);
}
