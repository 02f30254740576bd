using FlipRider.Engine.Audio;

namespace FlipRider.Game.Audio;

// The music: one piece for the menu and one for each level theme, each over a minute before it comes
// round. They share one form: a two-bar intro of drums and bass; a tune A of two four-bar phrases;
// A again with a counter line and a new ending; a B on other chords with its own tune; and A a last
// time under an arpeggio, its last bar walking the bass back into the intro. All pieces are modes
// of the white keys, as the jingles are, so a flip chime never clashes with the music. Every note is
// stamped in circularly, so tails ringing past the end land on the start and the seam is just
// another moment of the music.
public static partial class SoundSynth
{
    private const int IntroBars = 2;
    private const int SectionBars = 8;

    private const int Ionian = 0;
    private const int Dorian = 1;
    private const int Phrygian = 2;
    private const int Mixolydian = 4;
    private const int Aeolian = 5;

    private static readonly int[] WhiteKeys = [0, 2, 4, 5, 7, 9, 11];

    // One bar of a tune as (start eighth, length in eighths) pairs.
    private static readonly int[][] Rhythms =
    [
        [0, 1, 1, 1, 2, 2, 4, 1, 5, 1, 6, 2],
        [0, 2, 2, 1, 3, 3, 6, 2],
        [0, 3, 3, 1, 4, 2, 6, 1, 7, 1],
        [0, 1, 1, 1, 2, 1, 3, 1, 4, 4],
        [0, 2, 2, 2, 4, 1, 5, 1, 6, 2],
        [1, 1, 2, 1, 3, 2, 5, 1, 6, 2],
    ];

    // The last bar of a phrase, ending on a held note.
    private static readonly int[][] Cadences = [[0, 2, 2, 2, 4, 4], [0, 1, 1, 1, 2, 2, 4, 4], [0, 3, 3, 1, 4, 4]];

    // Bass per eighth, in semitones over the chord's root. None rests: a bass that stops leaves holes.
    private static readonly int[][] BassPatterns =
    [
        [0, 0, 12, 0, 7, 0, 12, 7],
        [0, 12, 0, 12, 0, 12, 0, 12],
        [0, 0, 7, 7, 12, 12, 7, 7],
        [0, 7, 12, 7, 0, 7, 12, 7],
    ];

    // The menu's tune, as (bar, start eighth, length in eighths, MIDI note), over C G Am F C G F G.
    private static readonly int[] MenuTune =
    [
        0, 0, 1, 76, 0, 1, 1, 79, 0, 2, 2, 84, 0, 4, 1, 83, 0, 5, 1, 84, 0, 6, 2, 79,
        1, 0, 1, 74, 1, 1, 1, 79, 1, 2, 2, 83, 1, 4, 1, 81, 1, 5, 1, 79, 1, 6, 2, 74,
        2, 0, 1, 72, 2, 1, 1, 76, 2, 2, 2, 81, 2, 4, 1, 79, 2, 5, 1, 81, 2, 6, 2, 76,
        3, 0, 2, 77, 3, 2, 1, 81, 3, 3, 3, 84, 3, 6, 1, 81, 3, 7, 1, 79,
        4, 0, 1, 76, 4, 1, 1, 79, 4, 2, 2, 84, 4, 4, 1, 83, 4, 5, 1, 84, 4, 6, 2, 79,
        5, 0, 1, 74, 5, 1, 1, 79, 5, 2, 1, 83, 5, 3, 3, 86, 5, 6, 1, 84, 5, 7, 1, 83,
        6, 0, 2, 81, 6, 2, 1, 77, 6, 3, 1, 81, 6, 4, 2, 84, 6, 6, 1, 81, 6, 7, 1, 77,
        7, 0, 2, 79, 7, 2, 1, 77, 7, 3, 1, 76, 7, 4, 2, 74, 7, 6, 2, 71,
    ];

    /// <summary>The menu piece first, then one per theme index (winter, autumn, desert, any other).</summary>
    private static readonly Piece[] Pieces =
    [
        // Bright and upbeat: C major.
        new(MenuMusicName, 5005, 120, 0, Ionian, [0, 4, 5, 3, 0, 4, 3, 4], [3, 4, 2, 5, 3, 4, 5, 4], Voice.Lead, Voice.Brass, Bells: false, MenuTune),

        // Winter: A minor, unhurried, the tune doubled by bells.
        new("Theme0", 5101, 100, 9, Aeolian, [0, 5, 2, 6, 0, 5, 3, 4], [5, 2, 6, 3, 5, 6, 0, 4], Voice.Lead, Voice.Brass, Bells: true),

        // Autumn: G mixolydian, a folk swagger on brass.
        new("Theme1", 5202, 112, 7, Mixolydian, [0, 6, 3, 0, 0, 6, 3, 4], [3, 0, 6, 3, 3, 0, 1, 4], Voice.Brass, Voice.Lead, Bells: false),

        // Desert: E phrygian, its flat second over a slow drive.
        new("Theme2", 5303, 96, 4, Phrygian, [0, 1, 0, 6, 0, 1, 5, 1], [5, 6, 0, 1, 3, 2, 1, 1], Voice.Lead, Voice.Brass, Bells: true),

        // Any other level: D dorian, quick and driving.
        new("Theme3", 5404, 128, 2, Dorian, [0, 3, 0, 6, 0, 3, 2, 6], [6, 3, 4, 0, 6, 3, 4, 6], Voice.Lead, Voice.Brass, Bells: false),
    ];

    /// <summary>Level themes with music of their own.</summary>
    public const int ThemeCount = 4;

    /// <summary>The menu's music, the clip the "Theme" entry is named for.</summary>
    public const string MenuMusicName = "Theme";

    /// <summary>The name of the music clip for a theme index (0 winter, 1 autumn, 2 desert, 3 other); the menu's is "Theme".</summary>
    public static string MusicName(int themeIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(themeIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(themeIndex, ThemeCount);
        return Pieces[themeIndex + 1].Name;
    }

    /// <summary>The names of all music clips, the menu's first.</summary>
    internal static IEnumerable<string> MusicNames => Pieces.Select(p => p.Name);

    /// <summary>Seconds per bar of the named music, the grid its repeats would fall on.</summary>
    internal static double MusicBarSeconds(string name) => Pieces.Single(p => p.Name == name).BarSeconds;

    /// <summary>The menu's music.</summary>
    public static AudioClip Theme() => Music(Pieces[0]);

    /// <summary>The music of a theme index: 0 winter, 1 autumn, 2 desert, 3 any other level.</summary>
    public static AudioClip ThemeMusic(int themeIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(themeIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(themeIndex, ThemeCount);
        return Music(Pieces[themeIndex + 1]);
    }

    private static AudioClip Music(Piece piece)
    {
        var rng = new Rng(piece.Seed);
        var tune = new TuneWriter(piece, rng);
        int[] chords = [.. piece.ChordsA[..IntroBars], .. piece.ChordsA, .. piece.ChordsA, .. piece.ChordsB, .. piece.ChordsA];
        int bars = chords.Length;
        double eighth = piece.BarSeconds / 8;
        int n = SampleCount(bars * piece.BarSeconds);
        var mix = new float[n];
        var lead = new float[n];
        var notes = new NoteCache(eighth);

        // The tune of each section, by bar from the section's start.
        List<Note> a = piece.Tune != null ? GivenTune(piece.Tune) : tune.Period(piece.ChordsA, 0, 1, 0);
        List<Note> a2 = tune.NewEnding(a, piece.ChordsA, 4, 2);
        List<Note> b = tune.Period(piece.ChordsB, 3, 5, 1);
        List<Note> a3 = tune.NewEnding(a, piece.ChordsA, 2, 0);

        int aStart = IntroBars;
        int a2Start = aStart + SectionBars;
        int bStart = a2Start + SectionBars;
        int a3Start = bStart + SectionBars;
        StampTune(lead, a, aStart, piece.LeadA, notes, piece, 0.32f);
        StampTune(lead, a2, a2Start, piece.LeadA, notes, piece, 0.32f);
        StampTune(lead, b, bStart, piece.LeadB, notes, piece, piece.LeadB == Voice.Brass ? 0.26f : 0.3f);
        StampTune(lead, a3, a3Start, piece.LeadA, notes, piece, 0.32f);
        if (piece.Bells)
        {
            var bells = new float[]?[128];
            BellsOver(mix, a, aStart, piece, bells);
            BellsOver(mix, a3, a3Start, piece, bells);
        }

        // Drum hits repeat exactly, as from a drum machine: render each once.
        float[] kick = Kick();
        var snare = new float[SampleCount(0.36)];
        AddPing(snare, 0, 185f, 0.6f, 0.05f, 0.001f);
        AddNoiseBurst(snare, rng, 0, 1f, 0.06f, 0.001f, 3500f, 0.6f);
        var hat = new float[SampleCount(0.1)];
        AddNoiseBurst(hat, rng, 0, 1f, 0.018f, 0.0005f, 8000f, 0.8f);
        var openHat = new float[SampleCount(0.3)];
        AddNoiseBurst(openHat, rng, 0, 1f, 0.09f, 0.0005f, 7000f, 0.7f);

        for (int bar = 0; bar < bars; bar++)
        {
            int section = bar < aStart ? 0 : 1 + ((bar - aStart) / SectionBars);
            int inSection = bar < aStart ? bar : (bar - aStart) % SectionBars;
            bool fill = inSection == (section == 0 ? IntroBars : SectionBars) - 1;
            bool last = bar == bars - 1;
            int degree = chords[bar];
            int root = BassRoot(piece, degree);
            // Each half of a section moves the bass on, so a restated phrase never comes back unchanged.
            bool secondHalf = inSection >= SectionBars / 2;
            int[] bass = BassPatterns[section == 0 ? 0 : ((section * 2) + (secondHalf ? 1 : 0)) % BassPatterns.Length];
            int[] chord = ChordNotes(piece, degree);

            for (int e = 0; e < 8; e++)
            {
                int at = SampleCount((bar * piece.BarSeconds) + (e * eighth));
                int bassNote = last && e >= 5 ? BassWalk(piece, e - 8) : root + bass[e];
                Stamp(mix, notes.Get(Voice.Bass, bassNote, 1), at, 0.5f);

                // Off-beat stabs, on every beat in B.
                bool stab = section == 3 ? (e & 1) == 0 : (e & 1) == 1;
                if (stab)
                {
                    foreach (int note in chord)
                    {
                        Stamp(mix, notes.Get(Voice.Stab, note, 1), at, section == 3 ? 0.08f : 0.11f);
                    }
                }

                // A counter line in A's second time round, an arpeggio in its last.
                if (section == 2 && (e == 0 || e == 4))
                {
                    Stamp(mix, notes.Get(Voice.Brass, chord[(e / 4) + (inSection & 1)] - 12, 4), at, 0.14f);
                }
                else if (section == 4)
                {
                    int[] order = [0, 1, 2, 1];
                    Stamp(mix, notes.Get(Voice.Stab, chord[order[e & 3]] + 12, 1), at, 0.06f);
                }

                Drums(mix, at, e, section, secondHalf, kick, snare, hat, openHat, fill);
            }
        }

        // A dotted-eighth echo on the lead, read circularly like everything else.
        int delay = SampleCount(3 * eighth / 2);
        for (int i = 0; i < n; i++)
        {
            int echo = i - delay;
            if (echo < 0)
            {
                echo += n;
            }

            mix[i] += lead[i] + (0.28f * lead[echo]);
        }

        SoftClip(mix, 1.1f);
        return FinishLoop(piece.Name, mix, 0.7f);
    }

    private static void Drums(
        float[] mix, int at, int e, int section, bool secondHalf, float[] kick, float[] snare, float[] hat, float[] openHat, bool fill)
    {
        bool offBeat = (e & 1) == 1;

        // The second A pushes the last kick of each bar, B drives four to the floor, the last A opens the hats.
        bool kicks = section switch
        {
            2 => e == 0 || e == 4 || e == 7,
            3 => (e & 1) == 0,
            _ => e == 0 || e == 4,
        };
        if (kicks)
        {
            Stamp(mix, kick, at, 0.8f);
        }

        if (section == 4 && offBeat && (e & 3) == 3)
        {
            Stamp(mix, openHat, at, 0.07f);
        }
        else if (section != 0 || !offBeat)
        {
            Stamp(mix, hat, at, offBeat ? 0.12f : 0.07f);
        }

        if (fill && e >= 4)
        {
            Stamp(mix, snare, at, e == 6 ? 0.4f : 0.3f);
        }
        else if (section != 0 && (e == 2 || e == 6))
        {
            Stamp(mix, snare, at, 0.4f);
        }
        else if (secondHalf && e == 7)
        {
            // A ghost note lifts the second half of a section.
            Stamp(mix, snare, at, 0.12f);
        }
    }

    private static List<Note> GivenTune(int[] tune)
    {
        var notes = new List<Note>(tune.Length / 4);
        for (int k = 0; k < tune.Length; k += 4)
        {
            notes.Add(new Note(tune[k], tune[k + 1], tune[k + 2], tune[k + 3]));
        }

        return notes;
    }

    private static void StampTune(float[] lead, List<Note> tune, int startBar, Voice voice, NoteCache notes, Piece piece, float gain)
    {
        // Brass sits an octave under the pulse lead, where it sounds full rather than shrill.
        int shift = voice == Voice.Brass ? -12 : 0;
        foreach (Note note in tune)
        {
            int at = SampleCount(((startBar + note.Bar) * piece.BarSeconds) + (note.Start * piece.BarSeconds / 8));
            Stamp(lead, notes.Get(voice, note.Midi + shift, note.Length), at, gain);
        }
    }

    /// <summary>Soft bells an octave over the tune's notes that fall on a beat; each pitch is struck once and reused.</summary>
    private static void BellsOver(float[] mix, List<Note> tune, int startBar, Piece piece, float[]?[] bells)
    {
        foreach (Note note in tune)
        {
            if ((note.Start & 1) == 0)
            {
                ref float[]? bell = ref bells[note.Midi];
                if (bell is null)
                {
                    bell = new float[SampleCount(1.2)];
                    AddBell(bell, 0, NoteHz(note.Midi + 12), 0.09f, 0.35f);
                }

                Stamp(mix, bell, SampleCount(((startBar + note.Bar) * piece.BarSeconds) + (note.Start * piece.BarSeconds / 8)), 1f);
            }
        }
    }

    /// <summary>The chord's root in the bass, between an octave and a half under middle C and an octave lower.</summary>
    private static int BassRoot(Piece piece, int degree)
    {
        int root = 36 + piece.Scale(degree);
        return root > 43 ? root - 12 : root;
    }

    /// <summary>The three notes of the chord on a scale degree, kept near middle C.</summary>
    private static int[] ChordNotes(Piece piece, int degree)
    {
        var chord = new int[3];
        for (int k = 0; k < 3; k++)
        {
            int note = 60 + piece.Scale(degree + (2 * k));
            chord[k] = note > 69 ? note - 12 : note;
        }

        Array.Sort(chord);
        return chord;
    }

    /// <summary>The last eighths of the piece step up the scale to the key note, <paramref name="fromEnd"/> eighths before it.</summary>
    private static int BassWalk(Piece piece, int fromEnd) => BassRoot(piece, 0) + piece.Scale(fromEnd) - piece.Scale(0);

    /// <summary>Adds a rendered sound; what runs past the end lands at the start.</summary>
    private static void Stamp(float[] buffer, float[] sound, int start, float gain)
    {
        int n = buffer.Length;
        int index = start % n;
        for (int i = 0; i < sound.Length; i++)
        {
            buffer[index] += gain * sound[i];
            if (++index == n)
            {
                index = 0;
            }
        }
    }

    /// <param name="Key">The key note's pitch class, 0 for C.</param>
    /// <param name="Mode">Which white-key mode: the scale starts on that step of C major.</param>
    /// <param name="ChordsA">Scale degrees of the chords of A, one per bar; B has its own.</param>
    /// <param name="Tune">A written tune for A, as (bar, start eighth, length, MIDI note); else one is composed.</param>
    private sealed record Piece(
        string Name, int Seed, double Bpm, int Key, int Mode, int[] ChordsA, int[] ChordsB, Voice LeadA, Voice LeadB, bool Bells,
        int[]? Tune = null)
    {
        public double BarSeconds => 4 * 60.0 / Bpm;

        /// <summary>Semitones above the key note's lowest octave for a scale step; steps past 6 go up octaves.</summary>
        public int Scale(int step)
        {
            int octave = (int)Math.Floor(step / 7.0);
            int inScale = step - (7 * octave);
            int semitones = WhiteKeys[(inScale + Mode) % 7] - WhiteKeys[Mode];
            if (semitones < 0)
            {
                semitones += 12;
            }

            return Key + semitones + (12 * octave);
        }
    }

    private readonly record struct Note(int Bar, int Start, int Length, int Midi);

    /// <summary>
    /// Writes tunes the way a melody is usually built: a one-bar motif, its sequence on the next
    /// chord, a contrasting bar and a cadence; then the phrase again with a new second half that
    /// comes home to the key note. Strong beats land on chord tones, the rest move by step.
    /// </summary>
    private sealed class TuneWriter(Piece piece, Rng rng)
    {
        // The tune's range in scale steps around its key note, the one from E over middle C to the D an octave up.
        private const int Low = -2;
        private const int High = 7;

        private int step = 2;
        private int direction = 1;

        /// <summary>Eight bars: a phrase that ends open, and its answer that ends on the key note.</summary>
        public List<Note> Period(int[] chords, int motif, int contrast, int cadence)
        {
            var notes = new List<Note>();
            step = 2;
            direction = 1;
            Bar(notes, 0, Rhythms[motif], chords[0]);
            Sequence(notes, 0, 1, chords[0], chords[1]);
            Bar(notes, 2, Rhythms[contrast], chords[2]);
            Cadence(notes, 3, Cadences[cadence], 4);

            // The answer opens as the question did, its second bar turned upward at the end.
            foreach (Note note in notes.Where(n => n.Bar < 2).ToList())
            {
                notes.Add(note with { Bar = note.Bar + 4, Midi = OnChord(note, chords[note.Bar + 4]) });
            }

            step = Math.Min(ToStep(notes[^1].Midi) + 1, High);
            notes[^1] = notes[^1] with { Midi = Midi(step) };
            Bar(notes, 6, Rhythms[(contrast + 2) % Rhythms.Length], chords[6]);
            Cadence(notes, 7, Cadences[(cadence + 1) % Cadences.Length], 0);
            return notes;
        }

        /// <summary>The same tune with its last two bars written anew.</summary>
        public List<Note> NewEnding(List<Note> tune, int[] chords, int rhythm, int cadence)
        {
            var notes = tune.Where(n => n.Bar < 6).ToList();
            step = ToStep(notes[^1].Midi);
            direction = rng.NextDouble() < 0.5 ? 1 : -1;
            Bar(notes, 6, Rhythms[rhythm], chords[6]);
            Cadence(notes, 7, Cadences[cadence], 0);
            return notes;
        }

        private void Bar(List<Note> notes, int bar, int[] rhythm, int degree)
        {
            for (int k = 0; k < rhythm.Length; k += 2)
            {
                int start = rhythm[k];
                if ((start & 3) == 0)
                {
                    step = NearestChordTone(step + direction, degree);
                }
                else
                {
                    step += direction * (rng.NextDouble() < 0.25 ? 2 : 1);
                }

                Turn();
                notes.Add(new Note(bar, start, rhythm[k + 1], Midi(step)));
            }
        }

        /// <summary>
        /// The bar before again, moved by as many steps as the chord moved, up or down, whichever keeps
        /// it in range: a sequence squashed against the edge of the range turns into one repeated note.
        /// </summary>
        private void Sequence(List<Note> notes, int from, int bar, int fromDegree, int degree)
        {
            List<Note> model = notes.Where(n => n.Bar == from).ToList();
            int lowest = model.Min(n => ToStep(n.Midi));
            int highest = model.Max(n => ToStep(n.Midi));
            int shift = degree - fromDegree;
            shift -= 7 * (int)Math.Round(shift / 7.0);
            if (highest + shift > High || lowest + shift < Low)
            {
                int other = shift > 0 ? shift - 7 : shift + 7;
                if (highest + other <= High && lowest + other >= Low)
                {
                    shift = other;
                }
            }

            foreach (Note note in model)
            {
                int moved = ToStep(note.Midi) + shift;
                if ((note.Start & 3) == 0)
                {
                    moved = NearestChordTone(moved, degree);
                }

                step = Math.Clamp(moved, Low, High);
                notes.Add(note with { Bar = bar, Midi = Midi(step) });
            }
        }

        /// <summary>Comes down (or up, from below) by step onto the goal degree, held on the bar's last note.</summary>
        private void Cadence(List<Note> notes, int bar, int[] rhythm, int goal)
        {
            int target = step;
            while (Mod(target - goal, 7) != 0)
            {
                target += direction;
            }

            target = Math.Clamp(target, Low, High);
            while (Mod(target - goal, 7) != 0)
            {
                target -= direction;
            }

            int count = rhythm.Length / 2;
            int side = step >= target ? 1 : -1;
            for (int k = 0; k < count; k++)
            {
                step = target + (side * (count - 1 - k));
                notes.Add(new Note(bar, rhythm[2 * k], rhythm[(2 * k) + 1], Midi(step)));
            }
        }

        /// <summary>A restated note moved onto the new chord if it fell on a beat.</summary>
        private int OnChord(Note note, int degree) =>
            (note.Start & 3) == 0 ? Midi(NearestChordTone(ToStep(note.Midi), degree)) : note.Midi;

        private void Turn()
        {
            if (step >= High || step <= Low)
            {
                step = Math.Clamp(step, Low, High);
                direction = step >= High ? -1 : 1;
            }
            else if (rng.NextDouble() < 0.2)
            {
                direction = -direction;
            }
        }

        private int NearestChordTone(int from, int degree)
        {
            for (int distance = 0; distance < 4; distance++)
            {
                foreach (int candidate in new[] { from + (direction * distance), from - (direction * distance) })
                {
                    int interval = Mod(candidate - degree, 7);
                    if (interval is 0 or 2 or 4)
                    {
                        return candidate;
                    }
                }
            }

            return from;
        }

        private int Midi(int scaleStep) => (piece.Key < 4 ? 72 : 60) + piece.Scale(scaleStep);

        private int ToStep(int midi)
        {
            for (int s = Low - 7; s <= High + 7; s++)
            {
                if (Midi(s) >= midi)
                {
                    return s;
                }
            }

            return High;
        }

        private static int Mod(int value, int modulus) => ((value % modulus) + modulus) % modulus;
    }

    /// <summary>
    /// Each distinct note is rendered once; a tune repeats most of its notes. A flat array,
    /// not a dictionary, because generic code over a new key type costs JIT time at start-up.
    /// </summary>
    private sealed class NoteCache(double eighth)
    {
        private const int MaxEighths = 8;
        private readonly float[]?[] notes = new float[]?[4 * 128 * (MaxEighths + 1)];

        public float[] Get(Voice voice, int note, int eighths)
        {
            int key = ((((int)voice * 128) + note) * (MaxEighths + 1)) + eighths;
            float[]? sound = notes[key];
            if (sound is null)
            {
                // Lead notes are detached slightly; backing notes are short and fixed.
                double seconds = voice switch
                {
                    Voice.Lead or Voice.Brass => (eighths * eighth) - 0.03,
                    Voice.Bass => eighth * 0.8,
                    _ => eighth * 0.45,
                };
                sound = new float[SampleCount(seconds) + SampleCount(ReleaseSeconds(voice))];
                AddTone(sound, voice, 0, seconds, NoteHz(note), 1f);
                notes[key] = sound;
            }

            return sound;
        }
    }

    /// <summary>A sine thump whose pitch falls from about 155 Hz to 45 Hz.</summary>
    private static float[] Kick()
    {
        var kick = new float[SampleCount(0.3)];
        double phase = 0;
        float body = 1f;
        float fast = 1f;
        float sweep = 1f;
        float bodyStep = MathF.Exp(-1f / (0.12f * SampleRate));
        float fastStep = MathF.Exp(-1f / (0.001f * SampleRate));
        float sweepStep = MathF.Exp(-1f / (0.03f * SampleRate));
        for (int i = 0; i < kick.Length; i++)
        {
            phase += (45f + (110f * sweep)) / SampleRate;
            kick[i] = (body - fast) * FastSin((float)phase);
            body *= bodyStep;
            fast *= fastStep;
            sweep *= sweepStep;
            if (fast < 1e-9f)
            {
                fast = 0f;
            }
        }

        return kick;
    }
}
