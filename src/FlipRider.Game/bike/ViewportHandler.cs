using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;

namespace FlipRider.Game.Bike;

/// <summary>Which side of the view <see cref="ViewportHandler.UnitsSize"/> measures.</summary>
public enum Constraint
{
    /// <summary>The view is <see cref="ViewportHandler.UnitsSize"/> wide.</summary>
    Landscape = 0,

    /// <summary>The view is <see cref="ViewportHandler.UnitsSize"/> high.</summary>
    Portrait = 1,
}

/// <summary>
/// Sizes an orthographic camera to a fixed number of world units across (or up) the screen, once at
/// creation, and publishes the nine anchor points of that view.
/// </summary>
public sealed class ViewportHandler : Component
{
    /// <summary>World units the view spans: its width in landscape, its height in portrait.</summary>
    public float UnitsSize = 1f;

    public Constraint constraint = Constraint.Portrait;

    public Camera? camera;

    // The view's size and anchors keep the names the scene content knows them by.
#pragma warning disable IDE1006
    private float _width;
    private float _height;
    private Vector3 _bl;
    private Vector3 _bc;
    private Vector3 _br;
    private Vector3 _ml;
    private Vector3 _mc;
    private Vector3 _mr;
    private Vector3 _tl;
    private Vector3 _tc;
    private Vector3 _tr;
#pragma warning restore IDE1006

    public static ViewportHandler? Instance { get; private set; }

    /// <summary>The view's width in world units.</summary>
    public float Width => _width;

    /// <summary>The view's height in world units.</summary>
    public float Height => _height;

    public Vector3 BottomLeft => _bl;

    public Vector3 BottomCenter => _bc;

    public Vector3 BottomRight => _br;

    public Vector3 MiddleLeft => _ml;

    public Vector3 MiddleCenter => _mc;

    public Vector3 MiddleRight => _mr;

    public Vector3 TopLeft => _tl;

    public Vector3 TopCenter => _tc;

    public Vector3 TopRight => _tr;

    /// <summary>The anchor point of the view that <paramref name="anchor"/> names.</summary>
    public Vector3 Anchor(AnchorType anchor) => anchor switch
    {
        AnchorType.BottomLeft => _bl,
        AnchorType.BottomCenter => _bc,
        AnchorType.BottomRight => _br,
        AnchorType.MiddleLeft => _ml,
        AnchorType.MiddleCenter => _mc,
        AnchorType.MiddleRight => _mr,
        AnchorType.TopLeft => _tl,
        AnchorType.TopCenter => _tc,
        _ => _tr,
    };

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate()
    {
        camera = GetComponent<Camera>();
        Instance = this;
        ComputeResolution();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void ComputeResolution()
    {
        if (camera == null)
        {
            Log.Warning($"ViewportHandler on '{Name}' has no camera beside it; the view is not fitted.");
            return;
        }

        var aspect = camera.Aspect;
        camera.OrthographicSize = constraint == Constraint.Landscape ? UnitsSize / aspect / 2f : UnitsSize / 2f;
        _height = 2f * camera.OrthographicSize;
        _width = _height * aspect;

        var p = camera.Transform.Position;
        float left = p.X - _width / 2f, centre = p.X, right = p.X + _width / 2f;
        float bottom = p.Y - _height / 2f, middle = p.Y, top = p.Y + _height / 2f;
        _bl = new Vector3(left, bottom, 0);
        _bc = new Vector3(centre, bottom, 0);
        _br = new Vector3(right, bottom, 0);
        _ml = new Vector3(left, middle, 0);
        _mc = new Vector3(centre, middle, 0);
        _mr = new Vector3(right, middle, 0);
        _tl = new Vector3(left, top, 0);
        _tc = new Vector3(centre, top, 0);
        _tr = new Vector3(right, top, 0);
    }
}
