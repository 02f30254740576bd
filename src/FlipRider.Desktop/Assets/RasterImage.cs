namespace FlipRider.Desktop.Assets;

/// <summary>A decoded picture: non-premultiplied RGBA8, rows top to bottom, no row padding.</summary>
public sealed record RasterImage(int Width, int Height, byte[] Rgba);
