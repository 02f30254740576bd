using FlipRider.Desktop.Assets;
using FlipRider.Engine;
using Raylib_cs;

namespace FlipRider.Desktop.Drawing;

/// <summary>
/// Textures for sprite paths, rasterised once per path and size bucket. Buckets are a quarter octave
/// apart, so a zooming camera makes a handful of sizes, not one per frame. A picture that cannot be
/// loaded is remembered as missing and drawn as a magenta box.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int MinBucket = 4;
    private const int MaxBucket = 4096;

    private readonly string assetsDirectory;
    private readonly Dictionary<TextureKey, Texture2D> textures = new();
    private readonly Dictionary<string, Texture2D> fixedSize = new(StringComparer.Ordinal);
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);

    public TextureCache(string assetsDirectory)
    {
        this.assetsDirectory = assetsDirectory;
    }

    /// <summary>The texture for <paramref name="path"/> drawn about <paramref name="widthPx"/> by <paramref name="heightPx"/>; false if missing.</summary>
    public bool TryGet(string path, float widthPx, float heightPx, out Texture2D texture)
    {
        if (missing.Contains(path))
        {
            texture = default;
            return false;
        }

        if (!path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
        {
            return TryGetFixedSize(path, out texture);
        }

        var key = new TextureKey(path, Bucket(widthPx), Bucket(heightPx));
        if (textures.TryGetValue(key, out texture))
        {
            return true;
        }

        try
        {
            var image = SvgRasterizer.Rasterize(Path.Combine(assetsDirectory, path), key.Width, key.Height);
            BleedIntoTransparent(image);
            texture = Upload(image);
            textures[key] = texture;
            return true;
        }
        catch (Exception e)
        {
            MarkMissing(path, e.Message);
            texture = default;
            return false;
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        foreach (var t in fixedSize.Values)
        {
            Raylib.UnloadTexture(t);
        }

        textures.Clear();
        fixedSize.Clear();
    }

    /// <summary>Rounds a size up to the next quarter octave.</summary>
    internal static int Bucket(float px)
    {
        if (!(px > MinBucket))
        {
            return MinBucket;
        }

        var step = MathF.Ceiling(MathF.Log2(px) * 4f - 1e-4f);
        return Math.Min(MaxBucket, (int)MathF.Ceiling(MathF.Pow(2f, step / 4f) - 1e-3f));
    }

    private bool TryGetFixedSize(string path, out Texture2D texture)
    {
        if (fixedSize.TryGetValue(path, out texture))
        {
            return true;
        }

        var full = Path.Combine(assetsDirectory, path);
        if (File.Exists(full))
        {
            texture = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(texture))
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                fixedSize[path] = texture;
                return true;
            }
        }

        MarkMissing(path, "not found or not a picture Raylib can read");
        return false;
    }

    private void MarkMissing(string path, string why)
    {
        missing.Add(path);
        Log.Warning($"Picture '{path}' cannot be drawn ({why}); it shows as a magenta box.");
    }

    private static unsafe Texture2D Upload(RasterImage raster)
    {
        fixed (byte* pixels = raster.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = raster.Width,
                Height = raster.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>
    /// Fully transparent pixels take the colour of their visible neighbours, so bilinear filtering
    /// at an edge blends towards the picture's own colour instead of a dark fringe.
    /// </summary>
    internal static void BleedIntoTransparent(RasterImage image)
    {
        var w = image.Width;
        var h = image.Height;
        var px = image.Rgba;
        var source = (byte[])px.Clone();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                if (source[i + 3] != 0)
                {
                    continue;
                }

                int r = 0, g = 0, b = 0, weight = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    var ny = y + dy;
                    if (ny < 0 || ny >= h)
                    {
                        continue;
                    }

                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        if (nx < 0 || nx >= w)
                        {
                            continue;
                        }

                        var j = (ny * w + nx) * 4;
                        int a = source[j + 3];
                        r += source[j] * a;
                        g += source[j + 1] * a;
                        b += source[j + 2] * a;
                        weight += a;
                    }
                }

                if (weight > 0)
                {
                    px[i] = (byte)(r / weight);
                    px[i + 1] = (byte)(g / weight);
                    px[i + 2] = (byte)(b / weight);
                }
            }
        }
    }

    private readonly record struct TextureKey(string Path, int Width, int Height);
}
