using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace FlipRider.Desktop.Assets;

/// <summary>Turns the game's SVG art into pixels at whatever size the screen needs.</summary>
public static class SvgRasterizer
{
    /// <summary>
    /// Renders <paramref name="svgPath"/> stretched to exactly <paramref name="widthPx"/> by
    /// <paramref name="heightPx"/>: the picture's width/height (or its viewBox) maps onto the whole image.
    /// </summary>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    /// <exception cref="InvalidDataException">The file is not an SVG that can be drawn.</exception>
    public static RasterImage Rasterize(string svgPath, int widthPx, int heightPx)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(widthPx);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(heightPx);

        using var svg = new SKSvg();
        var picture = Load(svg, svgPath);
        var bounds = picture.CullRect;

        // Skia only draws into premultiplied surfaces; ReadPixels converts to straight alpha on the way out.
        var drawInfo = new SKImageInfo(widthPx, heightPx, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(drawInfo)
            ?? throw new InvalidOperationException($"Cannot allocate a {widthPx}x{heightPx} surface for '{svgPath}'");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(widthPx / bounds.Width, heightPx / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();

        var rgba = new byte[widthPx * heightPx * 4];
        var outInfo = new SKImageInfo(widthPx, heightPx, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = rgba)
            {
                if (!surface.ReadPixels(outInfo, (IntPtr)p, outInfo.RowBytes, 0, 0))
                {
                    throw new InvalidOperationException($"Cannot read back the pixels of '{svgPath}'");
                }
            }
        }

        return new RasterImage(widthPx, heightPx, rgba);
    }

    /// <summary>The picture's natural size in SVG user units: its width/height, else its viewBox.</summary>
    public static (float Width, float Height) NaturalSize(string svgPath)
    {
        using var svg = new SKSvg();
        var bounds = Load(svg, svgPath).CullRect;
        return (bounds.Width, bounds.Height);
    }

    // The picture belongs to svg and dies with it.
    private static SKPicture Load(SKSvg svg, string svgPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(svgPath);
        if (!File.Exists(svgPath))
        {
            throw new FileNotFoundException($"SVG file not found: {svgPath}", svgPath);
        }

        var root = RootElementName(svgPath);
        if (root != "svg")
        {
            throw new InvalidDataException($"Cannot parse SVG '{svgPath}': the root element is <{root}>, not <svg>");
        }

        SKPicture? picture;
        try
        {
            picture = svg.Load(svgPath);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"Cannot parse SVG '{svgPath}': {e.Message}", e);
        }

        if (picture is null)
        {
            throw new InvalidDataException($"Cannot parse SVG '{svgPath}': no drawable picture");
        }

        if (picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            throw new InvalidDataException($"Cannot parse SVG '{svgPath}': it has no size (give it width/height or a viewBox)");
        }

        return picture;
    }

    // The SVG parser turns a non-SVG document into a bare null reference; this names the real problem.
    private static string RootElementName(string svgPath)
    {
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
            using var reader = XmlReader.Create(svgPath, settings);
            reader.MoveToContent();
            return reader.LocalName;
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"Cannot parse SVG '{svgPath}': {e.Message}", e);
        }
    }
}
