namespace FlipRider.Engine.Ui;

/// <summary>
/// A moving picture in a UI rect, painted by the host from the play position alone, so the model
/// holds no frames: the host draws <see cref="Clip"/> as it looks at <see cref="Seconds"/> of
/// <see cref="Duration"/>.
/// </summary>
public sealed class VideoSurface : Component
{
    /// <summary>Which clip the host paints.</summary>
    public string Clip { get; set; } = "";

    /// <summary>Seconds of the clip played so far.</summary>
    public float Seconds { get; set; }

    public float Duration { get; set; } = 5f;
}
