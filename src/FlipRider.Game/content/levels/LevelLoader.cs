using System.Globalization;
using System.Security;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace FlipRider.Game.Content;

/// <summary>
/// Reads and validates a level from a Tiled JSON map (.tmj). Bad content never throws: every problem
/// comes back as a <see cref="LevelError"/> and the level is then null. docs/levels.md has the format.
/// </summary>
public static class LevelLoader
{
    /// <summary>Tiled pixels per world metre.</summary>
    public const float PixelsPerMetre = 32f;

    /// <summary>The highest a Start or Checkpoint may sit above the ground below it, in metres.</summary>
    public const float MaxHeightAboveGround = 3f;

    // Limits far above any hand-built level, so that a runaway map is refused at once instead of
    // being ground through. docs/levels.md lists them.
    public const long MaxFileBytes = 8 * 1024 * 1024;
    public const int MaxLayers = 256;
    public const int MaxObjects = 4_000;
    public const int MaxShapePoints = 10_000;
    public const int MaxPoints = 50_000;

    public static LevelLoadResult LoadFile(string path)
    {
        var fileName = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                return TooLarge(fileName, length);
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Fail(fileName, $"file not found: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException
            or NotSupportedException or ArgumentException)
        {
            return Fail(fileName, $"cannot read the file: {e.Message}");
        }

        // A byte-order mark is not part of the JSON; the hash covers the file as it is.
        var text = bytes.AsSpan();
        if (text.StartsWith(Utf8Bom))
        {
            text = text[Utf8Bom.Length..];
        }

        return Parse(fileName, Encoding.UTF8.GetString(text), ContentHash(bytes));
    }

    /// <summary>The hash a recorded ride names its level by: SHA-256 of the map file's bytes, in lower-case hex.</summary>
    public static string ContentHash(ReadOnlySpan<byte> fileBytes) => Convert.ToHexStringLower(SHA256.HashData(fileBytes));

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Reads a map from its text; the level's content hash is that of the text in UTF-8 unless given.</summary>
    public static LevelLoadResult Parse(string fileName, string json, string? contentHash = null)
    {
        if (json.Length > MaxFileBytes)
        {
            return TooLarge(fileName, json.Length);
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            return Fail(fileName, $"not valid JSON: {e.Message}");
        }

        using (document)
        {
            var result = new TiledMapReader(fileName).Read(document.RootElement);
            return result.Level is { } level
                ? result with { Level = level with { ContentHash = contentHash ?? ContentHash(Encoding.UTF8.GetBytes(json)) } }
                : result;
        }
    }

    private static LevelLoadResult TooLarge(string fileName, long bytes) => Fail(
        fileName,
        string.Create(CultureInfo.InvariantCulture, $"the file is {bytes / 1048576.0:0.0} MB; a level may be at most {MaxFileBytes / 1048576} MB"));

    private static LevelLoadResult Fail(string fileName, string problem) =>
        new(null, [new LevelError(fileName, null, problem)]);
}
