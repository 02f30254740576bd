using System.Diagnostics;
using FlipRider.Game.Audio;

namespace FlipRider.Bench;

/// <summary>
/// The sound synthesis the game runs on a worker at start-up, in its two parts: the first run (with
/// the JIT, as at a real start) and a warm run, then each clip on its own, with the seconds of sound made.
/// </summary>
public static class SoundBench
{
    public static void Run()
    {
        var ticksToMillis = 1000.0 / Stopwatch.Frequency;
        var start = Stopwatch.GetTimestamp();
        var effects = SoundSynth.Effects();
        var coldEffects = (Stopwatch.GetTimestamp() - start) * ticksToMillis;
        start = Stopwatch.GetTimestamp();
        var music = SoundSynth.LaterSounds();
        var coldMusic = (Stopwatch.GetTimestamp() - start) * ticksToMillis;

        start = Stopwatch.GetTimestamp();
        SoundSynth.Effects();
        var warmEffects = (Stopwatch.GetTimestamp() - start) * ticksToMillis;
        start = Stopwatch.GetTimestamp();
        SoundSynth.LaterSounds();
        var warmMusic = (Stopwatch.GetTimestamp() - start) * ticksToMillis;

        var clips = effects.Concat(music).ToList();
        var seconds = clips.Sum(c => (double)c.LengthSeconds);
        Console.WriteLine($"sound synthesis: {clips.Count} clips, {seconds:F1} s of sound, {clips.Sum(c => c.Samples.Length * 4L) / 1e6:F1} MB");
        Console.WriteLine($"effects and menu music (what a scene may wait for): first run {coldEffects:F1} ms (with JIT), warm {warmEffects:F1} ms");
        Console.WriteLine($"later cues and levels' music (follow on the same worker): first run {coldMusic:F1} ms, warm {warmMusic:F1} ms");
        foreach (var make in SoundSynth.Makers)
        {
            // Each clip again on its own, warm: which ones the start-up waits for.
            start = Stopwatch.GetTimestamp();
            var clip = make();
            var millis = (Stopwatch.GetTimestamp() - start) * ticksToMillis;
            Console.WriteLine($"  {clip.Name,-14} {clip.LengthSeconds,6:F2} s  {millis,7:F2} ms");
        }
    }
}
