using System.Numerics;

namespace FlipRider.Engine.Ui;

/// <summary>
/// The rectangle of a UI object in its parent's rect: the parent is the nearest ancestor with a
/// RectTransform, or the canvas area when a <see cref="Canvas"/> comes first. Canvas units, y up.
/// <para>The anchors pick two points of the parent rect as fractions of it ((0,0) lower-left, (1,1)
/// upper-right); the offsets place this rect's lower-left and upper-right corners from those points.
/// Equal anchors give a fixed-size rect; anchors apart stretch it with the parent.</para>
/// <para>The offsets are what is stored, so writing one corner's offset moves only that corner's edges.
/// <see cref="AnchoredPosition"/>, <see cref="SizeDelta"/> and <see cref="Pivot"/> are views of them; changing
/// the pivot keeps the anchored position and size, so it moves the rect (authored values come out the same
/// in whatever order they are set).</para>
/// <para>The object's <see cref="Transform"/> position, rotation and scale take no part in UI layout. The
/// rotation (<see cref="Rotation"/>) turns how the object and everything below it are drawn, about its pivot;
/// layout, clipping and the pointer still see the rect unturned.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 pivot = Half;

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin { get; set; } = new(-50, -50);

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax { get; set; } = new(50, 50);

    /// <summary>Children of this rect are drawn and hit only inside it (a scroll view's viewport does this).</summary>
    public bool Clips { get; set; }

    /// <summary>
    /// Degrees, counter-clockwise: the drawing of this object and its children turned about the pivot (a
    /// prize wheel). It is the object's <see cref="Transform.LocalRotation"/>, so a tween that turns the object turns this.
    /// </summary>
    public float Rotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    /// <summary>The point the rect is placed by, as a fraction of its size from its lower-left corner.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            var position = AnchoredPosition;
            var size = SizeDelta;
            pivot = value;
            Place(position, size);
        }
    }

    /// <summary>How much larger the rect is than the distance between its anchors (its size, for equal anchors).</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set => Place(AnchoredPosition, value);
    }

    /// <summary>The pivot's offset from the anchors' reference point (the anchors' box at the pivot's fraction).
    /// Setting it moves both offsets.</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + SizeDelta * pivot;
        set
        {
            var delta = value - AnchoredPosition;
            OffsetMin += delta;
            OffsetMax += delta;
        }
    }

    /// <summary>The pivot relative to the parent rect's pivot (a canvas's is its centre), in canvas units.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            var parent = GetParentRect(out var parentPivot);
            return PivotPoint(ComputeRect(parent)) - PivotPoint(parent, parentPivot);
        }
        set
        {
            var delta = value - LocalPosition;
            OffsetMin += delta;
            OffsetMax += delta;
        }
    }

    /// <summary>Makes an object with a RectTransform (centred, 100 by 100) under a parent.</summary>
    public static RectTransform Create(string name, GameObject? parent = null) =>
        new GameObject(name, parent).AddComponent<RectTransform>();

    /// <summary>Makes an object whose rect stretches over its parent's, inset by the given margins.</summary>
    public static RectTransform CreateStretched(string name, GameObject parent, float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Create(name, parent).Stretch(left, bottom, right, top);

    /// <summary>Makes an object of a fixed size placed by its pivot at one anchor point of its parent.</summary>
    public static RectTransform CreateAnchored(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Create(name, parent).Set(anchor, anchor, pivot ?? anchor, position, size);

    /// <summary>Sets every value at once.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        this.pivot = pivot;
        Place(anchoredPosition, sizeDelta);
        return this;
    }

    /// <summary>Stretches over the parent's rect, inset by the given margins (positive moves each edge inwards).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>The rect in canvas coordinates, worked out through the parent chain.</summary>
    public Rect GetRect() => GetComponent<Canvas>() is { } canvas ? canvas.Area : ComputeRect(GetParentRect(out _));

    /// <summary>The parent's rect: that of the nearest ancestor with a RectTransform or a Canvas; the screen in pixels without either.</summary>
    public Rect GetParentRect() => GetParentRect(out _);

    /// <summary>This rect inside a given parent rect.</summary>
    public Rect ComputeRect(in Rect parent)
    {
        var min = parent.Min + AnchorMin * parent.Size + OffsetMin;
        var max = parent.Min + AnchorMax * parent.Size + OffsetMax;
        return Rect.FromMinMax(min, max);
    }

    internal Rect GetParentRect(out Vector2 parentPivot)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var obj = t.GameObject;
            if (obj.GetComponent<Canvas>() is { } canvas)
            {
                parentPivot = Half;
                return canvas.Area;
            }

            if (obj.GetComponent<RectTransform>() is { } rect)
            {
                parentPivot = rect.pivot;
                return rect.GetRect();
            }
        }

        parentPivot = Half;
        var screen = GameObject.Runtime.ScreenSize;
        return new Rect(0, 0, screen.X, screen.Y);
    }

    private Vector2 PivotPoint(in Rect rect) => PivotPoint(rect, pivot);

    private static Vector2 PivotPoint(in Rect rect, Vector2 pivot) => rect.Min + rect.Size * pivot;

    private void Place(Vector2 anchoredPosition, Vector2 size)
    {
        OffsetMin = anchoredPosition - size * pivot;
        OffsetMax = OffsetMin + size;
    }
}
