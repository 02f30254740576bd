/*
 * Times LevelLoader.Parse on map text and tells whether the map was accepted. Run reads level 1
 * once, and each grown case starts again from that text, so the cases do not add up. Grown parses
 * the text, lets a callback edit the tree, and writes it back as text; this is done before Measure
 * starts its clock.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using FlipRider.Game.Content;

namespace FlipRider.Bench;

/// <summary>
/// The level loader on level 1 and on maps grown from it: an 8,000-point ground polygon (simple, and
/// touching itself near its end), thousands of markers, and its objects or layers copied to 20,000.
/// Each is loaded or refused; the time is the best of three.
/// </summary>
public static class MapBench
{
    public static void Run(string assets)
    {
        var level = File.ReadAllText(Path.Combine(assets, "levels", "level01.tmj"));
        Console.WriteLine();
        Console.WriteLine("level loader (best of 3):");
        Measure("level 1 as shipped", level);
        Measure("+ an 8,000-point polygon", WithPolygon(level, touching: false));
        Measure("+ an 8,000-point polygon touching itself near its end", WithPolygon(level, touching: true));
        Measure("+ 3,900 checkpoints", Grown(level, map =>
        {
            var objects = Layer(map, "objects");
            var checkpoint = objects.First(o => (string?)o!["type"] == "Checkpoint")!;
            for (var i = 0; i < 3900; i++)
            {
                // A JsonNode can have just one parent, so the same node cannot be added twice. The
                // new ids run from 10,000 to 13,899.
                var copy = checkpoint.DeepClone();
                copy["id"] = 10_000 + i;
                objects.Add(copy);
            }
        }));
        Measure("objects copied to 20,000", Grown(level, map =>
        {
            var objects = Layer(map, "objects");
            // A snapshot, because the loop adds to the array it copies from. The total of 20,000
            // includes the originals, and the copies keep their ids.
            var originals = objects.ToArray();
            for (var i = 0; objects.Count < 20_000; i++)
            {
                objects.Add(originals[i % originals.Length]!.DeepClone());
            }
        }));
        Measure("layers copied to 20,000", Grown(level, map =>
        {
            var layers = map["layers"]!.AsArray();
            var originals = layers.ToArray();
            for (var i = 0; layers.Count < 20_000; i++)
            {
                layers.Add(originals[i % originals.Length]!.DeepClone());
            }
        }));
    }

    private static void Measure(string what, string json)
    {
        var best = double.MaxValue;
        LevelLoadResult? result = null;
        for (var i = 0; i < 3; i++)
        {
            var watch = Stopwatch.StartNew();
            result = LevelLoader.Parse("bench.tmj", json);
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }

        // A refusal must bring at least one error, as the first is printed. The size below is in
        // characters over 1,024, rounded down.
        var outcome = result!.Level is not null ? "loaded" : $"refused ({result.Errors.Count} errors; {result.Errors[0]})";
        Console.WriteLine($"  {what}, {json.Length / 1024} KB: {best:F2} ms, {outcome}");
    }

    private static string WithPolygon(string level, bool touching) => Grown(level, map =>
    {
        // Right of the level, clear of the ride: a wavy top of 7,998 points and a flat bottom.
        var points = new JsonArray();
        for (var i = 0; i < 7998; i++)
        {
            points.Add(new JsonObject { ["x"] = 40_000 + (4 * i), ["y"] = 400 + (20 * MathF.Sin(i * 0.1f)) });
        }

        // The right corner comes before the left, so the outline runs on round without crossing
        // itself: the top ends at x = 71,988 and the bottom goes back to 40,000.
        points.Add(new JsonObject { ["x"] = 40_000 + (4 * 7997), ["y"] = 1200 });
        points.Add(new JsonObject { ["x"] = 40_000, ["y"] = 1200 });
        if (touching)
        {
            // Point 7,990, at x = 71,960, drops onto the bottom edge at y = 1200, so the outline
            // touches itself seven points before the top's end.
            points[7990]!["y"] = 1200;
        }

        Layer(map, "terrain").Add(new JsonObject
        {
            ["id"] = 9999,
            ["name"] = "long",
            ["type"] = "Ground",
            ["x"] = 0,
            ["y"] = 0,
            ["width"] = 0,
            ["height"] = 0,
            ["rotation"] = 0,
            ["visible"] = true,
            ["polygon"] = points,
        });
    });

    private static string Grown(string level, Action<JsonObject> grow)
    {
        var map = JsonNode.Parse(level)!.AsObject();
        grow(map);
        return map.ToJsonString();
    }

    /// <summary>
    /// Hands out the live array, so additions land in the map itself. A missing or repeated layer
    /// name throws.
    /// </summary>
    private static JsonArray Layer(JsonObject map, string name) =>
        map["layers"]!.AsArray().Single(l => (string?)l!["name"] == name)!["objects"]!.AsArray();
}
