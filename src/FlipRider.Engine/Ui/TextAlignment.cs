namespace FlipRider.Engine.Ui;

/// <summary>Where a <see cref="Text"/> sits in its rect.</summary>
public enum TextAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
