/*
 * Turns a clip's float samples into a 44-byte header and one 16-bit value per sample, with sizes
 * computed up front so the file is written in one pass.
 */
using FlipRider.Engine.Audio;

namespace FlipRider.Game.Audio;

public static partial class SoundSynth
{
    /// <summary>Writes a clip as a 16-bit PCM mono WAV, for listening to and measuring sounds.</summary>
    public static void WriteWav(AudioClip clip, string path)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // A bare file name resolves against the current directory, so null is left for a root
        // path.
        string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null)
        {
            Directory.CreateDirectory(directory);
        }

        float[] samples = clip.Samples;
        int dataBytes = samples.Length * sizeof(short);
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        // Bytes after this field: 4 for WAVE, 24 for the fmt chunk, 8 for the data chunk's header,
        // then the samples.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(clip.SampleRate);
        writer.Write(clip.SampleRate * sizeof(short));
        writer.Write((short)sizeof(short));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (float sample in samples)
        {
            // Clamping first keeps over-range samples inside a short: 1.5 gives 32767, -1 gives
            // -32767.
            writer.Write((short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
        }
    }
}
