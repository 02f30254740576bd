using FlipRider.Engine;
using FlipRider.Engine.Rendering;

namespace FlipRider.Game.Bike;

/// <summary>
/// Keeps a backdrop picture covering the camera's whole view the way a painting covers a frame: it
/// keeps its shape, grows until it fills both the width and the height, and is cropped at the sides or
/// at the bottom. Fitted again only when the window's shape or the zoom changes.
/// </summary>
public sealed class BackdropCover : Component
{
    /// <summary>The camera whose view is covered.</summary>
    public Camera? cam;

    /// <summary>Width over height of the picture as painted.</summary>
    public float pictureAspect = 16f / 9f;

    /// <summary>World units added to the view's width and height, so a shaking camera never shows an edge.</summary>
    public float margin = 1.5f;

    private SpriteRenderer? picture;
    private float fittedAspect;
    private float fittedSize;

    protected override void OnCreate()
    {
        picture = GetComponent<SpriteRenderer>();
        Fit();
    }

    protected override void OnLateStep() => Fit();

    private void Fit()
    {
        if (picture?.Sprite is not { } sprite || cam == null)
        {
            return;
        }

        var aspect = cam.Aspect;
        var size = cam.OrthographicSize;
        if (aspect == fittedAspect && size == fittedSize)
        {
            return;
        }

        fittedAspect = aspect;
        fittedSize = size;
        var viewHeight = 2 * size + margin;
        var viewWidth = 2 * size * aspect + margin;
        picture.Sprite = viewWidth / viewHeight > pictureAspect
            ? sprite with { Width = viewWidth, Height = viewWidth / pictureAspect }
            : sprite with { Width = viewHeight * pictureAspect, Height = viewHeight };
    }
}
