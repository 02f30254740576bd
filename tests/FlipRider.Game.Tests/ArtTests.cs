/*
 * Checks the SVG files under assets/art and the rasteriser that turns them into RGBA pixels. The
 * art tests find the folder by walking up to the solution file, draw the pictures at their natural
 * size and inspect the bytes for missing files, blank images, holes in skies and seams in
 * repeating layers. The rasteriser tests write small SVGs to temporary files and check alpha,
 * scaling, row order and error messages. Pixels are read as four bytes in the order red, green,
 * blue, alpha, with rows stored from the top.
 */
using FlipRider.Desktop.Assets;

namespace FlipRider.Game.Tests;

public sealed class ArtTests
{
    private static readonly string ArtDirectory = Path.Combine(FindRepositoryRoot(), "assets", "art");

    /// <summary>
    /// Must stay above RequiredArt: static fields are initialised in textual order, and the list
    /// below reads this one while it is being built.
    /// </summary>
    private static readonly string[] Themes = ["winter", "autumn", "desert", "other"];

    // Everything the game asks for by name; a missing one would only show up as a hole on screen.
    private static readonly string[] RequiredArt =
    [
        .. Themes.SelectMany(t => new[] { $"bg/{t}/sky.svg", $"bg/{t}/far.svg", $"bg/{t}/near.svg" }),
        "bike/frame_red.svg", "bike/frame_blue.svg", "bike/frame_green.svg", "bike/wheel.svg",
        "bike/rider_head.svg", "bike/rider_torso.svg", "bike/rider_arm.svg", "bike/rider_leg.svg",
        "bike/smoke.svg", "bike/spark.svg", "ground/soil.svg",
        "props/finish_flag.svg", "props/checkpoint_flag.svg", "props/checkpoint_flag_passed.svg",
        "props/crate.svg", "props/spikes.svg", "props/glass.svg", "props/coin.svg",
        "ui/pause.svg", "ui/resume.svg", "ui/restart.svg", "ui/home.svg", "ui/levels.svg", "ui/next.svg",
        "ui/music_on.svg", "ui/music_off.svg", "ui/sound_on.svg", "ui/sound_off.svg",
        "ui/gas.svg", "ui/brake.svg", "ui/lean_back.svg", "ui/lean_forward.svg",
        "ui/star_on.svg", "ui/star_off.svg", "ui/lock.svg", "ui/video.svg", "ui/coin_icon.svg",
        "ui/settings.svg", "ui/shop.svg", "ui/garage.svg", "ui/back.svg", "ui/close.svg", "ui/check.svg",
        "ui/gift.svg", "ui/wheel.svg", "ui/calendar.svg", "ui/controls.svg",
        "ui/challenge_button.svg", "ui/challenge_badge.svg",
        "ui/panel.svg", "ui/button_green.svg", "ui/button_orange.svg", "ui/button_blue.svg",
        "ui/level_button.svg", "ui/title.svg", "ui/plate.svg",
    ];

    /// <summary>
    /// Gives one test case per file on disk, so new art is covered without editing a list. Ordinal
    /// sorting and forward slashes keep case names and order the same across platforms.
    /// </summary>
    public static TheoryData<string> AllSvgFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(ArtDirectory, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetRelativePath(ArtDirectory, file).Replace('\\', '/'));
        }

        return data;
    }

    public static TheoryData<string> Themed(string layer) => [.. Themes.Select(t => $"bg/{t}/{layer}.svg")];

    /// <summary>
    /// Two layers for each of the four themes plus the soil make nine cases. Skies are left out, so
    /// they are not required to repeat sideways.
    /// </summary>
    public static TheoryData<string> TilingLayers() => [.. Themes.SelectMany(t => new[] { $"bg/{t}/far.svg", $"bg/{t}/near.svg" }), "ground/soil.svg"];

    [Fact(DisplayName = "Every picture the game loads by name exists")]
    public void EveryRequiredPictureExists()
    {
        // Gathers the missing names before asserting, so one failure lists them all.
        var missing = RequiredArt.Where(p => !File.Exists(Path.Combine(ArtDirectory, p))).ToList();
        Assert.True(missing.Count == 0, "missing art: " + string.Join(", ", missing));
    }

    [Theory(DisplayName = "Every SVG rasterises at its own size and draws something")]
    [MemberData(nameof(AllSvgFiles))]
    public void EverySvgRasterisesAndIsNotBlank(string relativePath)
    {
        var image = RasteriseAtNaturalSize(relativePath);

        Assert.Equal(image.Width * image.Height * 4, image.Rgba.Length);
        // Counts pixels with any alpha at all; the loop starts at byte 3 and steps by 4 to visit
        // just the alpha bytes. A 200 by 100 picture needs more than 200 such pixels to pass.
        var drawn = 0;
        for (var i = 3; i < image.Rgba.Length; i += 4)
        {
            if (image.Rgba[i] > 0)
            {
                drawn++;
            }
        }

        // A few stray pixels would mean the shapes fell outside the viewBox.
        Assert.True(drawn > image.Width * image.Height / 100, $"{relativePath}: only {drawn} pixels drawn");
    }

    [Theory(DisplayName = "Background skies cover the whole screen without holes")]
    [MemberData(nameof(Themed), "sky")]
    public void SkyLayersAreFullyOpaque(string relativePath)
    {
        var image = RasteriseAtNaturalSize(relativePath);

        // Anything below full alpha is a hole here, so a pixel at 254 fails the picture as surely
        // as an empty one.
        var holes = 0;
        for (var i = 3; i < image.Rgba.Length; i += 4)
        {
            if (image.Rgba[i] != 255)
            {
                holes++;
            }
        }

        Assert.True(holes == 0, $"{relativePath}: {holes} pixels are not opaque");
    }

    [Theory(DisplayName = "Scenery layers repeat sideways without a visible seam")]
    [MemberData(nameof(TilingLayers))]
    public void SceneryLayersTileHorizontally(string relativePath)
    {
        var image = RasteriseAtNaturalSize(relativePath);

        // The first and last columns sit side by side when the layer repeats, so they must agree.
        // Compare premultiplied colour: the colour of a fully transparent pixel means nothing.
        var total = 0.0;
        // A row's difference is its largest gap among the four channels, and a row with a gap
        // above 48 of 255 counts as bad.
        var badRows = 0;
        for (var y = 0; y < image.Height; y++)
        {
            var left = Premultiplied(image, 0, y);
            var right = Premultiplied(image, image.Width - 1, y);
            var diff = 0;
            for (var c = 0; c < 4; c++)
            {
                diff = Math.Max(diff, Math.Abs(left[c] - right[c]));
            }

            total += diff;
            if (diff > 48)
            {
                badRows++;
            }
        }

        // The two limits catch different seams. With 100 rows, three rows off by 60 give a mean of
        // just 1.8 but exceed the two bad rows allowed, while a gap of 5 in every row has no bad
        // rows but fails on the mean. Integer division allows no bad row in pictures under 50
        // pixels high.
        var mean = total / image.Height;
        Assert.True(mean < 4 && badRows <= image.Height / 50,
            $"{relativePath}: edges differ (mean {mean:F1}, {badRows} rows far apart)");
    }

    [Fact(DisplayName = "The rasteriser returns straight alpha, not premultiplied colour")]
    public void RasteriserReturnsStraightAlpha()
    {
        // Half-opaque #ff8000 tells the two formats apart: straight alpha gives about 255, 128, 0,
        // 128, while premultiplied colour would give about 128, 64, 0, 128.
        using var file = new TempSvg("""
            <svg xmlns="http://www.w3.org/2000/svg" width="10" height="10" viewBox="0 0 10 10">
              <rect width="10" height="10" fill="#ff8000" fill-opacity="0.5"/>
            </svg>
            """);

        var image = SvgRasterizer.Rasterize(file.Path, 4, 4);

        // Pixel 5 of a 4 by 4 image is column 1, row 1, away from the borders. The ranges below
        // leave room for rounding.
        var pixel = image.Rgba.AsSpan(5 * 4, 4).ToArray();
        Assert.InRange(pixel[0], 250, 255);
        Assert.InRange(pixel[1], 124, 132);
        Assert.InRange(pixel[2], 0, 2);
        Assert.InRange(pixel[3], 125, 130);
    }

    [Fact(DisplayName = "The rasteriser stretches the viewBox over the requested size, rows top to bottom")]
    public void RasteriserScalesTheViewBoxOntoTheImage()
    {
        // Top half red, bottom half blue, drawn at a size other than the file's own.
        using var file = new TempSvg("""
            <svg xmlns="http://www.w3.org/2000/svg" width="20" height="10" viewBox="0 0 20 10">
              <rect width="20" height="5" fill="#ff0000"/>
              <rect y="5" width="20" height="5" fill="#0000ff"/>
            </svg>
            """);

        // The image is 3.2 times the file's size in both directions, so the colours meet at row
        // 16, and the first and last pixels lie well inside their own halves.
        var image = SvgRasterizer.Rasterize(file.Path, 64, 32);

        Assert.Equal((64, 32), (image.Width, image.Height));
        Assert.Equal([255, 0, 0, 255], image.Rgba.AsSpan(0, 4).ToArray());
        // The last pixel is number 2,047, at byte 8,188. An image stored bottom to top would show
        // blue first and red here.
        var lastPixel = (32 * 64 - 1) * 4;
        Assert.Equal([0, 0, 255, 255], image.Rgba.AsSpan(lastPixel, 4).ToArray());
    }

    /// <summary>
    /// The rows cover text that is not XML, an svg element that is not closed, and well-formed XML
    /// with a different root element.
    /// </summary>
    [Theory(DisplayName = "A file that is not a drawable SVG fails with an error naming it")]
    [InlineData("this is not xml <<<")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"10\" height=\"10\"/>")]
    [InlineData("<html><body>nope</body></html>")]
    public void UnparseableFilesFailWithTheirName(string content)
    {
        using var file = new TempSvg(content);

        var error = Assert.ThrowsAny<Exception>(() => SvgRasterizer.Rasterize(file.Path, 16, 16));

        // ThrowsAny accepts any exception, so this line pins the exact type; a subclass would fail
        // as well.
        Assert.IsType<InvalidDataException>(error);
        Assert.Contains(file.Path, error.Message);
    }

    [Fact(DisplayName = "A missing file fails with an error naming it")]
    public void MissingFileFailsWithItsName()
    {
        var path = Path.Combine(Path.GetTempPath(), $"no-such-art-{Guid.NewGuid():N}.svg");

        // A missing file has its own exception type, distinct from the InvalidDataException for
        // unreadable content.
        var error = Assert.Throws<FileNotFoundException>(() => SvgRasterizer.Rasterize(path, 16, 16));

        Assert.Contains(path, error.Message);
    }

    /// <summary>
    /// The natural size may be fractional while an image needs whole pixels, so both sides are
    /// rounded to the nearest integer.
    /// </summary>
    private static RasterImage RasteriseAtNaturalSize(string relativePath)
    {
        var path = Path.Combine(ArtDirectory, relativePath);
        var (w, h) = SvgRasterizer.NaturalSize(path);
        return SvgRasterizer.Rasterize(path, (int)Math.Round(w), (int)Math.Round(h));
    }

    /// <summary>
    /// Scales colour by alpha with truncating integer division and leaves alpha itself alone. For
    /// example 255, 128, 0 at alpha 128 becomes 128, 64, 0, 128, and a fully transparent pixel
    /// becomes four zeros whatever its colour.
    /// </summary>
    private static int[] Premultiplied(RasterImage image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        var a = image.Rgba[i + 3];
        return [image.Rgba[i] * a / 255, image.Rgba[i + 1] * a / 255, image.Rgba[i + 2] * a / 255, a];
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding FlipRider.sln. Past the
    /// drive root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FlipRider.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"No FlipRider.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Holds SVG text in a uniquely named temporary file for the length of a using scope; disposal
    /// deletes it even when an assertion fails.
    /// </summary>
    private sealed class TempSvg : IDisposable
    {
        public TempSvg(string content)
        {
            // The full System.IO.Path name is needed because the Path property hides the class
            // inside this type.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"art-test-{Guid.NewGuid():N}.svg");
            File.WriteAllText(Path, content);
        }

        public string Path { get; }

        public void Dispose() => File.Delete(Path);
    }
}
