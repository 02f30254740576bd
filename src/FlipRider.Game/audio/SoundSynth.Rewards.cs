using FlipRider.Engine.Audio;

namespace FlipRider.Game.Audio;

// The cues of the reward screens and of the run against the best ride, and the video's tune. None of
// them is waited for by a scene, so they are made after the effects, with the levels' music. All sit in
// C major, as the jingles do.
public static partial class SoundSynth
{
    /// <summary>
    /// The wheel ticks up to one a frame, each restarting its one source: a tick sits 12 dB under the other
    /// cues, so even three in 50 ms stay well under one click.
    /// </summary>
    internal const float TickLoudness = CueLoudness / 4;

    /// <summary>The record's bells ring over the level's own fanfare, so they sit 4 dB under the other cues.</summary>
    internal const float RecordLoudness = CueLoudness * 0.63f;

    private static readonly Piece ClipPiece =
        new("ClipLoop", 7007, 132, 0, Ionian, [0, 4, 5, 3], [0, 4, 5, 3], Voice.Lead, Voice.Lead, Bells: false);

    // The video's hook, as (bar, start eighth, length in eighths, MIDI note), over C G Am F.
    private static readonly int[] ClipHook =
    [
        0, 0, 1, 76, 0, 1, 1, 79, 0, 2, 2, 84, 0, 4, 1, 79, 0, 5, 1, 84, 0, 6, 2, 88,
        1, 0, 2, 86, 1, 2, 1, 83, 1, 3, 1, 79, 1, 4, 2, 83, 1, 6, 2, 86,
        2, 0, 1, 84, 2, 1, 1, 81, 2, 2, 2, 76, 2, 4, 1, 81, 2, 5, 1, 84, 2, 6, 2, 88,
        3, 0, 2, 89, 3, 2, 1, 88, 3, 3, 1, 86, 3, 4, 2, 84, 3, 6, 2, 79,
    ];

    /// <summary>
    /// The wheel's flapper striking a peg: a click of bright noise on a short woody knock. Over in about
    /// 10 ms, so a tick restarted by the next one is cut when it has already died away.
    /// </summary>
    public static AudioClip WheelTick()
    {
        var samples = new float[SampleCount(0.03)];
        var rng = new Rng(8101);
        AddNoiseBurst(samples, rng, 0, 0.8f, 0.0007f, 0.0001f, 4200f, 1.3f);
        AddPing(samples, 0, 2300f, 0.5f, 0.0016f, 0.0002f);
        AddPing(samples, 0, 950f, 0.35f, 0.0022f, 0.0003f);
        return FinishCue("WheelTick", samples, 0.0002, 0.008, TickLoudness);
    }

    /// <summary>Coins won: a quick run up the C major chord in coin blips, landing on a ringing bell and a ching.</summary>
    public static AudioClip Prize()
    {
        var samples = new float[SampleCount(0.75)];
        int[] run = [79, 84, 88, 91];
        for (int k = 0; k < run.Length; k++)
        {
            AddCoinBlip(samples, 0.055 * k, NoteHz(run[k]), k == run.Length - 1 ? 0.14f : 0.05f, 0.45f);
        }

        AddBell(samples, 0.165, NoteHz(96), 0.35f, 0.22f);
        AddChing(samples, 0.17, 2650f, 0.18f);
        return FinishCue("Prize", samples, 0.001, 0.06);
    }

    /// <summary>
    /// A bike won: three brass pick-ups over a snare, the tonic chord, a step to the fourth and home again
    /// under a shower of bells and a cymbal. The biggest cue of the game.
    /// </summary>
    public static AudioClip BikeWon()
    {
        var samples = new float[SampleCount(2.3)];
        var rng = new Rng(8303);
        for (int k = 0; k < 3; k++)
        {
            AddTone(samples, Voice.Brass, 0.1 * k, 0.06, NoteHz(67), 0.3f);
            AddNoiseBurst(samples, rng, SampleCount(0.1 * k), 0.35f, 0.04f, 0.0008f, 3500f, 0.6f);
        }

        AddChord(samples, 0.3, 0.32, [72, 76, 79], 48, 0.22f);
        AddChord(samples, 0.7, 0.2, [72, 77, 81], 53, 0.22f);
        AddChord(samples, 0.95, 0.95, [72, 76, 79, 84], 36, 0.2f);
        int[] shower = [84, 88, 91, 96, 100];
        for (int k = 0; k < shower.Length; k++)
        {
            AddBell(samples, 0.95 + (0.06 * k), NoteHz(shower[k]), 0.14f, 0.35f);
        }

        AddNoiseBurst(samples, rng, SampleCount(0.95), 0.3f, 0.35f, 0.002f, 7000f, 0.5f);
        AddPing(samples, SampleCount(0.95), 55f, 0.5f, 0.2f, 0.002f);
        SoftClip(samples, 1.1f);
        return FinishCue("BikeWon", samples, 0.002, 0.15);
    }

    /// <summary>A card moves a step: two soft sine chimes a fifth apart, no click on top.</summary>
    public static AudioClip CardStep()
    {
        var samples = new float[SampleCount(0.5)];
        AddPing(samples, 0, NoteHz(84), 0.5f, 0.14f, 0.004f);
        AddPing(samples, 0, NoteHz(96), 0.08f, 0.06f, 0.004f);
        AddPing(samples, SampleCount(0.08), NoteHz(91), 0.55f, 0.18f, 0.004f);
        AddPing(samples, SampleCount(0.08), NoteHz(103), 0.08f, 0.07f, 0.004f);
        return FinishCue("CardStep", samples, 0.002, 0.05);
    }

    /// <summary>A challenge slot opens: a latch clacks open, then a bright bell rises a fourth.</summary>
    public static AudioClip SlotOpen()
    {
        var samples = new float[SampleCount(0.6)];
        var rng = new Rng(8505);
        AddNoiseBurst(samples, rng, 0, 0.5f, 0.003f, 0.0003f, 1800f, 1.4f);
        AddPing(samples, 0, 420f, 0.35f, 0.012f, 0.0005f);
        AddNoiseBurst(samples, rng, SampleCount(0.035), 0.45f, 0.003f, 0.0003f, 2600f, 1.4f);
        AddBell(samples, 0.07, NoteHz(86), 0.45f, 0.14f);
        AddBell(samples, 0.16, NoteHz(91), 0.55f, 0.22f);
        return FinishCue("SlotOpen", samples, 0.0005, 0.05);
    }

    /// <summary>The split against the best ride: two quick beeps, rising when ahead and falling when behind.</summary>
    public static AudioClip SplitBeep(bool ahead)
    {
        var samples = new float[SampleCount(0.2)];
        (int first, int second) = ahead ? (86, 91) : (79, 74);
        AddBeep(samples, 0, 0.055, NoteHz(first));
        AddBeep(samples, 0.085, 0.075, NoteHz(second));
        return FinishCue(ahead ? "SplitAhead" : "SplitBehind", samples, 0.001, 0.01);
    }

    /// <summary>
    /// A new record: a glockenspiel run two octaves over the level's fanfare, on the same beat, then a
    /// trill that sparkles over its held chord. Alone it is a bright "ta-da".
    /// </summary>
    public static AudioClip Record()
    {
        var samples = new float[SampleCount(1.6)];
        var rng = new Rng(8707);
        int[] run = [96, 100, 103, 108];
        for (int k = 0; k < run.Length; k++)
        {
            AddBell(samples, 0.11 * k, NoteHz(run[k]), 0.4f, 0.18f);
        }

        for (int k = 0; k < 8; k++)
        {
            AddBell(samples, 0.46 + (0.065 * k), NoteHz((k & 1) == 0 ? 103 : 108), 0.28f * MathF.Exp(-k / 5f), 0.2f);
        }

        AddNoiseBurst(samples, rng, SampleCount(0.46), 0.12f, 0.5f, 0.05f, 9000f, 0.7f);
        return FinishCue("Record", samples, 0.001, 0.12, RecordLoudness);
    }

    /// <summary>
    /// The video's tune: four bars of a bright hook over four-on-the-floor drums, bass octaves and off-beat
    /// stabs. Stamped circularly like the music, so the loop has no seam.
    /// </summary>
    public static AudioClip ClipLoop()
    {
        var piece = ClipPiece;
        int bars = piece.ChordsA.Length;
        double eighth = piece.BarSeconds / 8;
        var mix = new float[SampleCount(bars * piece.BarSeconds)];
        var notes = new NoteCache(eighth);
        var rng = new Rng(piece.Seed);
        float[] kick = Kick();
        var clap = new float[SampleCount(0.25)];
        AddNoiseBurst(clap, rng, 0, 1f, 0.035f, 0.0008f, 1600f, 0.8f);
        AddNoiseBurst(clap, rng, SampleCount(0.012), 0.8f, 0.05f, 0.0008f, 2200f, 0.8f);
        var hat = new float[SampleCount(0.1)];
        AddNoiseBurst(hat, rng, 0, 1f, 0.015f, 0.0005f, 8500f, 0.8f);

        foreach (Note note in GivenTune(ClipHook))
        {
            int at = SampleCount(((note.Bar * 8) + note.Start) * eighth);
            Stamp(mix, notes.Get(Voice.Lead, note.Midi, note.Length), at, 0.3f);
        }

        for (int bar = 0; bar < bars; bar++)
        {
            int degree = piece.ChordsA[bar];
            int root = BassRoot(piece, degree);
            int[] chord = ChordNotes(piece, degree);
            for (int e = 0; e < 8; e++)
            {
                int at = SampleCount(((bar * 8) + e) * eighth);
                Stamp(mix, notes.Get(Voice.Bass, root + ((e & 1) == 0 ? 0 : 12), 1), at, 0.45f);
                if ((e & 1) == 0)
                {
                    Stamp(mix, kick, at, 0.75f);
                }
                else
                {
                    Stamp(mix, hat, at, 0.12f);
                    foreach (int n in chord)
                    {
                        Stamp(mix, notes.Get(Voice.Stab, n, 1), at, 0.1f);
                    }
                }

                if (e is 2 or 6)
                {
                    Stamp(mix, clap, at, 0.35f);
                }
            }
        }

        SoftClip(mix, 1.1f);
        return FinishLoop(piece.Name, mix, 0.7f);
    }

    private static void AddChord(float[] buffer, double start, double seconds, int[] chord, int bass, float amp)
    {
        foreach (int note in chord)
        {
            AddTone(buffer, Voice.Brass, start, seconds, NoteHz(note), amp);
        }

        AddTone(buffer, Voice.Bass, start, seconds, NoteHz(bass), 0.35f);
    }

    /// <summary>A filtered pulse note with the coin's shape: full for a moment, then dying away.</summary>
    private static void AddCoinBlip(float[] buffer, double startSeconds, float hz, float decaySeconds, float amp)
    {
        int first = SampleCount(startSeconds);
        int held = SampleCount(0.03);
        int length = Math.Min(buffer.Length - first, held + SampleCount(6 * decaySeconds));
        AddFilteredSquare(buffer, first, length, hz, 5000f, i =>
            amp * (i < held ? MathF.Min(1f, i / 40f) : MathF.Exp(-(float)(i - held) / (decaySeconds * SampleRate))));
    }

    /// <summary>A clean square beep with a 3 ms ramp at each end, as a stopwatch gives.</summary>
    private static void AddBeep(float[] buffer, double startSeconds, double seconds, float hz)
    {
        int first = SampleCount(startSeconds);
        int length = Math.Min(buffer.Length - first, SampleCount(seconds));
        int ramp = SampleCount(0.003);
        AddFilteredSquare(buffer, first, length, hz, 4000f, i => MathF.Min(1f, MathF.Min(i, length - 1 - i) / (float)ramp));
    }

    /// <summary>A square wave through a one-pole low-pass, shaped sample by sample by <paramref name="envelope"/>.</summary>
    private static void AddFilteredSquare(float[] buffer, int first, int length, float hz, float cutoffHz, Func<int, float> envelope)
    {
        float dt = hz / SampleRate;
        float a = OnePole(cutoffHz);
        float phase = 0f;
        float lp = 0f;
        for (int i = 0; i < length; i++)
        {
            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            lp += a * (Pulse(phase, dt, 0.5f) - lp);
            buffer[first + i] += lp * envelope(i);
        }
    }
}
