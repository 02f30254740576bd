using System.Collections;
using System.Numerics;
using FlipRider.Engine;

namespace FlipRider.Game.Bike;

/// <summary>The nine anchor points of a view.</summary>
public enum AnchorType
{
    BottomLeft = 0,
    BottomCenter,
    BottomRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    TopLeft,
    TopCenter,
    TopRight = 8,
}

/// <summary>Places its object once at an anchor point of the view that <see cref="ViewportHandler"/> publishes.</summary>
public sealed class CameraAnchor : Component
{
    public AnchorType anchorType;

    /// <summary>Added to the anchor point, in world units.</summary>
    public Vector3 anchorOffset;

    /// <summary>The routine that places the object; cleared when it has run.</summary>
    public Routine? updateAnchorRoutine;

    protected override void OnStart() => updateAnchorRoutine = StartRoutine(UpdateAnchorAsync());

    private IEnumerator UpdateAnchorAsync()
    {
        var waited = 0;
        while (ViewportHandler.Instance == null)
        {
            waited++;
            yield return Wait.EndOfFrame;
        }

        if (waited >= 1)
        {
            Log.Debug(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "CameraAnchor found ViewportHandler instance after waiting {0} frame(s). You might want to check that ViewportHandler has an earlie execution order.",
                waited));
        }

        var anchor = ViewportHandler.Instance.Anchor(anchorType) + anchorOffset;
        var at = new Vector2(anchor.X, anchor.Y);
        if (Transform.Position != at)
        {
            Transform.Position = at;
        }

        updateAnchorRoutine = null;
    }
}
