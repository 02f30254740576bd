using System.Buffers;
using System.Diagnostics;
using FlipRider.Desktop.Assets;
using FlipRider.Engine;
using Raylib_cs;

namespace FlipRider.Desktop.Drawing;

/// <summary>
/// Textures for sprite paths, rasterised once per path and size bucket. Buckets are a quarter octave
/// apart, so a zooming camera makes a handful of sizes, not one per frame. A picture that cannot be
/// loaded is remembered as missing and drawn as a magenta box.
/// <para>Rasterising runs on worker threads; only the upload to the GPU is on the frame thread, a few
/// pictures a frame. <see cref="Preload"/> asks for a scene's pictures when it is switched in, while its
/// loading panel shows. A picture not ready yet is drawn from another size of it if there is one, else
/// left out until it is (unless <see cref="WaitForPictures"/>). Textures are kept within a memory budget:
/// the least recently drawn go first, never one drawn this frame.</para>
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>GPU memory for SVG textures (RGBA, 4 bytes a pixel): several scenes' worth at 4K.</summary>
    public const long DefaultBudgetBytes = 384L * 1024 * 1024;

    private const int MinBucket = 4;
    private const int MaxBucket = 4096;

    /// <summary>Uploads a frame beyond the first stop after this long, so a burst of pictures never stalls a frame.</summary>
    private const double UploadBudgetMs = 3.0;

    private readonly string assetsDirectory;
    private readonly Dictionary<TextureKey, Texture2D> textures = new();
    private readonly Dictionary<string, List<TextureKey>> sizesOf = new(StringComparer.Ordinal);
    private readonly Dictionary<TextureKey, Task<RasterImage>> pending = new();
    private readonly List<TextureKey> finished = new();
    private readonly Dictionary<string, Texture2D> fixedSize = new(StringComparer.Ordinal);
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly LruBudget<TextureKey> budget;
    private readonly TaskScheduler workers;
    private readonly TaskScheduler background;
    private readonly HashSet<TextureKey> notShown = new();
    private readonly CancellationTokenSource closing = new();

    public TextureCache(string assetsDirectory, long budgetBytes = DefaultBudgetBytes)
    {
        this.assetsDirectory = assetsDirectory;
        budget = new LruBudget<TextureKey>(budgetBytes);

        // Leave a core to the frame thread. Pictures not shown yet take one worker at most, so they never
        // crowd out the frame (or a software renderer's own threads).
        var concurrency = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);
        workers = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, concurrency).ConcurrentScheduler;
        background = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, 1).ConcurrentScheduler;
    }

    /// <summary>Draws wait for every picture they need (a screenshot, a message screen), instead of leaving it out.</summary>
    public bool WaitForPictures { get; set; }

    /// <summary>Pictures being rasterised or waiting for their upload.</summary>
    public int PendingCount => pending.Count;

    public int TextureCount => textures.Count;

    public long TextureBytes => budget.Bytes;

    /// <summary>
    /// Before a frame's drawing: drops what is over budget (never what the last frame drew), then uploads
    /// finished pictures, a few milliseconds' worth.
    /// </summary>
    public void BeginFrame()
    {
        Evict();
        budget.NextFrame();
        if (pending.Count == 0)
        {
            return;
        }

        var start = Stopwatch.GetTimestamp();
        finished.Clear();
        foreach (var (key, task) in pending)
        {
            if (task.IsCompleted)
            {
                finished.Add(key);
            }
        }

        foreach (var key in finished)
        {
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > UploadBudgetMs)
            {
                break;
            }

            Finish(key);
        }

        finished.Clear();
    }

    /// <summary>
    /// Starts rasterising <paramref name="path"/> at about this size in the background, unless it is there or
    /// on its way; <paramref name="shown"/> pictures go first, the others one at a time.
    /// </summary>
    public void Preload(string path, float widthPx, float heightPx, bool shown = true)
    {
        if (!IsSvg(path) || missing.Contains(path) || !(widthPx >= 0.5f) || !(heightPx >= 0.5f))
        {
            return;
        }

        var key = new TextureKey(path, Bucket(widthPx), Bucket(heightPx));
        if (!textures.ContainsKey(key) && !pending.ContainsKey(key))
        {
            Request(key, shown ? workers : background);
            if (!shown)
            {
                notShown.Add(key);
            }
        }
    }

    /// <summary>Waits for every picture asked for as shown and uploads it (before the clock starts); the others go on in the background.</summary>
    public void FinishAll()
    {
        finished.Clear();
        foreach (var key in pending.Keys)
        {
            if (!notShown.Contains(key))
            {
                finished.Add(key);
            }
        }

        foreach (var key in finished)
        {
            Finish(key);
        }

        finished.Clear();
        Evict();
    }

    /// <summary>
    /// The texture for <paramref name="path"/> drawn about <paramref name="widthPx"/> by <paramref name="heightPx"/>;
    /// false if missing, or not ready and no other size of it is.
    /// </summary>
    public bool TryGet(string path, float widthPx, float heightPx, out Texture2D texture)
    {
        if (missing.Contains(path))
        {
            texture = default;
            return false;
        }

        if (!IsSvg(path))
        {
            return TryGetFixedSize(path, out texture);
        }

        var key = new TextureKey(path, Bucket(widthPx), Bucket(heightPx));
        if (Use(key, out texture))
        {
            return true;
        }

        var task = Request(key, workers);
        if (task.IsCompleted || WaitForPictures)
        {
            Finish(key);
            if (Use(key, out texture))
            {
                return true;
            }
        }

        return TryNearestSize(key, out texture);
    }

    public void Dispose()
    {
        // Pictures still queued are dropped; the ones being made are waited for, so no worker touches the
        // library after the process starts tearing down.
        closing.Cancel();
        foreach (var task in pending.Values)
        {
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        }

        pending.Clear();
        notShown.Clear();
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        foreach (var t in fixedSize.Values)
        {
            Raylib.UnloadTexture(t);
        }

        textures.Clear();
        sizesOf.Clear();
        fixedSize.Clear();
        closing.Dispose();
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

    private static bool IsSvg(string path) => path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);

    private bool Use(TextureKey key, out Texture2D texture)
    {
        if (!textures.TryGetValue(key, out texture))
        {
            return false;
        }

        budget.Touch(key);
        return true;
    }

    private Task<RasterImage> Request(TextureKey key, TaskScheduler lane)
    {
        if (pending.TryGetValue(key, out var task))
        {
            return task;
        }

        var file = Path.Combine(assetsDirectory, key.Path);
        task = Task.Factory.StartNew(
            () =>
            {
                var image = SvgRasterizer.Rasterize(file, key.Width, key.Height);
                BleedIntoTransparent(image);
                return image;
            },
            closing.Token,
            TaskCreationOptions.None,
            lane);
        pending[key] = task;
        return task;
    }

    /// <summary>Waits for the picture if it is still being made, then uploads it, or marks it missing.</summary>
    private void Finish(TextureKey key)
    {
        if (!pending.Remove(key, out var task))
        {
            return;
        }

        notShown.Remove(key);
        RasterImage image;
        try
        {
            image = task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            MarkMissing(key.Path, e.Message);
            return;
        }

        textures[key] = Upload(image);
        budget.Add(key, (long)image.Width * image.Height * 4);
        if (!sizesOf.TryGetValue(key.Path, out var sizes))
        {
            sizes = new List<TextureKey>(2);
            sizesOf[key.Path] = sizes;
        }

        sizes.Add(key);
    }

    /// <summary>Another size of the same picture, the closest in width: drawn scaled until the right one is ready.</summary>
    private bool TryNearestSize(TextureKey key, out Texture2D texture)
    {
        texture = default;
        if (!sizesOf.TryGetValue(key.Path, out var sizes) || sizes.Count == 0)
        {
            return false;
        }

        var best = sizes[0];
        for (var i = 1; i < sizes.Count; i++)
        {
            if (Math.Abs(sizes[i].Width - key.Width) < Math.Abs(best.Width - key.Width))
            {
                best = sizes[i];
            }
        }

        return Use(best, out texture);
    }

    private void Evict()
    {
        while (budget.TryPickVictim(out var victim))
        {
            budget.Remove(victim);
            if (textures.Remove(victim, out var texture))
            {
                Raylib.UnloadTexture(texture);
            }

            sizesOf[victim.Path].Remove(victim);
        }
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
        var length = w * h * 4;

        // A pooled copy: large pictures would otherwise make a second large array each, and more collections.
        var source = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Buffer.BlockCopy(px, 0, source, 0, length);
            Bleed(px, source, w, h);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(source);
        }
    }

    private static void Bleed(byte[] px, byte[] source, int w, int h)
    {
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
