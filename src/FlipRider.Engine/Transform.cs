/*
 * Keeps a tree of 2D poses in which only local values are stored; world reads and writes climb the
 * parent links recursively, so their cost grows with depth. The public pose setters store the
 * value, then NotifyMoved raises Moved on this transform and on its descendants, parents before
 * children. SetWorldPoseSilently skips that step, so a pose coming from physics is not reported
 * back. SetParent updates the Parent link and both children lists together, while RemoveChild
 * changes only the list and leaves the child's Parent as it was.
 */
using System.Numerics;

namespace FlipRider.Engine;

/// <summary>
/// Position, rotation (degrees, counter-clockwise positive) and scale of a scene object,
/// local to its parent. World values are derived on demand from the parent chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Raised after the world pose of this transform was set directly, so bodies below can follow.</summary>
    internal event Action<Transform>? Moved;

    internal int MovedListenerCount => Moved?.GetInvocationList().Length ?? 0;

    public Vector2 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; NotifyMoved(); }
    }

    /// <summary>Degrees, counter-clockwise positive.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; NotifyMoved(); }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set { localScale = value; NotifyMoved(); }
    }

    public Vector2 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set
        {
            localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
            NotifyMoved();
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set
        {
            localRotation = Parent == null ? value : value - Parent.Rotation;
            NotifyMoved();
        }
    }

    /// <summary>
    /// Multiplies per axis and leaves rotation out, so the result is only approximate below a
    /// rotated parent whose X and Y scales differ.
    /// </summary>
    public Vector2 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>Sets local position and rotation without raising <see cref="Moved"/> twice.</summary>
    public void SetLocalPose(Vector2 position, float rotationDegrees)
    {
        localPosition = position;
        localRotation = rotationDegrees;
        NotifyMoved();
    }

    /// <summary>Sets the world pose from a physics body without notifying body followers.</summary>
    internal void SetWorldPoseSilently(Vector2 position, float rotationDegrees)
    {
        localPosition = Parent == null ? position : Parent.InverseTransformPoint(position);
        localRotation = Parent == null ? rotationDegrees : rotationDegrees - Parent.Rotation;
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        // Scale, then rotate, then translate; the inverse undoes these in reverse order. With
        // scale (2, 1), rotation 90 and position (5, 0), local (1, 0) becomes (2, 0), then (0, 2),
        // then (5, 2).
        var p = Rotate(local * localScale, localRotation) + localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p = Rotate(p - localPosition, -localRotation);
        // An axis scaled to zero has no inverse; giving 0 keeps infinity and NaN out of the
        // result.
        return new Vector2(localScale.X == 0 ? 0 : p.X / localScale.X, localScale.Y == 0 ? 0 : p.Y / localScale.Y);
    }

    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Checked before anything changes: a loop in the parent links would make the recursive
        // world getters run without end.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own child.");
            }
        }

        // Must be read while the old parent is still linked, since both getters resolve through
        // Parent.
        var worldPosition = Position;
        var worldRotation = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorldPose)
        {
            // Local scale is not adjusted, so world size can still change under a scaled parent.
            Position = worldPosition;
            Rotation = worldRotation;
        }

        GameObject.OnParentChanged();
    }

    internal void RemoveChild(Transform child) => children.Remove(child);

    public Transform? Find(string childName)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == childName)
            {
                return child;
            }
        }

        return null;
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }

        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private void NotifyMoved()
    {
        Moved?.Invoke(this);
        // A Moved handler on a child must not add to or remove from this list, since changing it
        // during the loop throws.
        foreach (var child in children)
        {
            child.NotifyMoved();
        }
    }
}
