/*
 * Writes a flat set of named values to disk as indented JSON. TryWrite makes the folder, has
 * ToJson build the whole document in memory through WriteValue, and reports disk trouble as false
 * instead of throwing.
 */
using System.Text.Json;

using FlipRider.Engine;

namespace FlipRider.Desktop;

/// <summary>The --report file: the game's flat state as one JSON object, every key present.</summary>
public static class Report
{
    public static bool TryWrite(IReadOnlyDictionary<string, object?> values, string path)
    {
        try
        {
            // The full path gives a bare file name a folder as well (the current one); the result
            // is empty or null only for a root.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // ToJson finishes before the file is opened, so a value that fails to serialize leaves
            // an existing report untouched.
            File.WriteAllBytes(path, ToJson(values));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the report {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Numbers as numbers, null as null; a value that is not a finite number becomes null, never invalid JSON.</summary>
    public static byte[] ToJson(IReadOnlyDictionary<string, object?> values)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes it into the stream; otherwise the
        // newline below would land ahead of buffered JSON.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }

            json.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case int i:
                json.WriteNumberValue(i);
                break;
            case long l:
                json.WriteNumberValue(l);
                break;
            // The writer throws on NaN and infinities, so only finite numbers pass here; the rest
            // fall through to the null case below, which must stay after these two.
            case float f when float.IsFinite(f):
                json.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumberValue(d);
                break;
            case float or double:
                json.WriteNullValue();
                break;
            case Enum e:
                json.WriteStringValue(e.ToString());
                break;
            // Types not listed, such as decimal or a list, become a string of their ToString text.
            default:
                json.WriteStringValue(value.ToString());
                break;
        }
    }
}
