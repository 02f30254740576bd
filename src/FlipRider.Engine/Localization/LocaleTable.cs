using System.Text.Json;

namespace FlipRider.Engine.Localization;

/// <summary>
/// The texts of one locale, read from <c>{code}.json</c>: <c>{ "locale": code, "name": name, "texts": { key: text } }</c>.
/// A table that cannot be read is empty and says why; its locale then shows the fallback's texts.
/// </summary>
public sealed class LocaleTable
{
    private LocaleTable(string path, IReadOnlyDictionary<string, string> texts, string? name, string? problem)
    {
        Path = path;
        Texts = texts;
        Name = name;
        Problem = problem;
    }

    public string Path { get; }

    public IReadOnlyDictionary<string, string> Texts { get; }

    /// <summary>The name the file gives its language, or null.</summary>
    public string? Name { get; }

    /// <summary>Why the file could not be used; null when it was read.</summary>
    public string? Problem { get; }

    public static LocaleTable Load(string path, string code)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(path, e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : e.Message);
        }

        return Parse(json, path, code);
    }

    public static LocaleTable Parse(string json, string path, string code)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return Failed(path, "the file is not a JSON object");
            }

            if (!root.TryGetProperty("locale", out var locale) || locale.ValueKind != JsonValueKind.String || locale.GetString() != code)
            {
                return Failed(path, $"\"locale\" must be \"{code}\"");
            }

            if (!root.TryGetProperty("texts", out var texts) || texts.ValueKind != JsonValueKind.Object)
            {
                return Failed(path, "\"texts\" must be an object of keys and texts");
            }

            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in texts.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    return Failed(path, $"the text of \"{entry.Name}\" is not a string");
                }

                map[entry.Name] = entry.Value.GetString()!;
            }

            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            return new LocaleTable(path, map, name, null);
        }
        catch (JsonException e)
        {
            return Failed(path, $"it is not valid JSON ({e.Message})");
        }
    }

    private static LocaleTable Failed(string path, string problem) =>
        new(path, new Dictionary<string, string>(), null, problem);
}
