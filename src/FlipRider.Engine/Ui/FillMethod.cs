namespace FlipRider.Engine.Ui;

/// <summary>How an <see cref="Image"/> shows its <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>The whole image is drawn; the fill amount is ignored.</summary>
    None,

    /// <summary>Filled from the left edge.</summary>
    Horizontal,

    /// <summary>Filled from the bottom edge.</summary>
    Vertical,

    /// <summary>A pie filled clockwise from the top.</summary>
    Radial360,
}
