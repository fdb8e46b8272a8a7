/*
 * Builds each sound as an array of samples at 22050 per second and writes it as a WAV under the
 * resources folder. Small generators make tones, glides, noise and voices; Mix lays arrays over
 * each other and Seq places them in time. Their levels are left raw, because Effect and Music
 * measure the finished array and scale it before Write turns it into 16-bit numbers. Write also
 * records the sound in a shared list, in the order written. The noise generators take fixed seeds,
 * so a rebuild draws the same noise.
 */
namespace Blockwalk.ContentGenerator;

/// <summary>A small synthesiser for the game's sound effects, idle voices and two music loops, written as 16-bit mono WAV.</summary>
internal static class Sounds
{
    public const int Rate = 22050;
    const double TargetRms = 0.16;   // one loudness for every effect
    const double PeakCap = 0.89;     // about -1 dBFS

    /// <summary>
    /// Gains one entry per file and is not cleared here, so a second run of DrawAll appends the
    /// sounds again.
    /// </summary>
    public static readonly List<(string Label, string Path, double Seconds)> Written = new();

    public static void DrawAll()
    {
        Effect("PickUp", Glide(0.16, 420, 840, Tone.Soft));
        Effect("Drop", Mix(Glide(0.2, 230, 130, Tone.Soft), Noise(0.05, 0.5, 1, 3000)));
        Effect("Refusal", Seq((0.16, Note(0.16, 330, Tone.Reed)), (0.06, Silence(0.06)), (0.22, Note(0.22, 262, Tone.Reed))));
        Effect("GoalTouched", Seq((0.08, Note(0.35, N("C6"), Tone.Bell)), (0.08, Note(0.35, N("E6"), Tone.Bell)), (0.4, Note(0.45, N("G6"), Tone.Bell))));
        Effect("Step_1", Mix(Glide(0.07, 140, 90, Tone.Soft), Noise(0.04, 0.4, 2, 1500)));
        Effect("Step_2", Mix(Glide(0.07, 160, 100, Tone.Soft), Noise(0.04, 0.4, 3, 1800)));
        Effect("Climb", Seq((0.09, Note(0.09, N("G4"), Tone.Soft)), (0.09, Note(0.09, N("C5"), Tone.Soft)), (0.16, Note(0.16, N("E5"), Tone.Soft))));
        Effect("Slide", Glide(0.6, 950, 320, Tone.Whistle));
        Effect("Fright", Vibrato(0.5, 760, 40, 11));
        Effect("Sadness", Voice(new[] { ("o", 0.35, 330.0, 300.0), ("o", 0.5, 300.0, 230.0) }));
        Effect("Victory", Seq((0.12, Note(0.2, N("C5"), Tone.Bell)), (0.12, Note(0.2, N("E5"), Tone.Bell)), (0.12, Note(0.2, N("G5"), Tone.Bell)),
            (1.1, Mix(Note(1.1, N("C6"), Tone.Bell), Note(1.1, N("E5"), Tone.Soft), Note(1.1, N("G4"), Tone.Soft)))));
        Effect("Defeat", Seq((0.22, Note(0.22, N("G4"), Tone.Soft)), (0.22, Note(0.22, N("E4"), Tone.Soft)), (0.6, Note(0.6, N("C4"), Tone.Soft))));
        Effect("Transition", Whoosh(0.6, 7));
        Effect("TransitionWorld", Mix(Whoosh(1.0, 8), Seq((0.3, Silence(0.3)), (0.7, Note(0.7, N("G5"), Tone.Bell)))));
        Effect("Button", Glide(0.07, 900, 600, Tone.Soft));
        Effect("Voice_1", Voice(new[] { ("m", 0.18, 380.0, 420.0), ("m", 0.26, 360.0, 480.0) }));
        Effect("Voice_2", Voice(new[] { ("a", 0.16, 420.0, 440.0), ("a", 0.16, 480.0, 500.0), ("a", 0.3, 440.0, 400.0) }));
        Effect("Voice_3", Voice(new[] { ("a", 0.5, 420.0, 260.0), ("o", 0.4, 260.0, 220.0) }));
        Music("MenuTheme", 96, new[] { "C", "Am", "F", "G" }, 11, 0.0);
        Music("LevelLoop", 84, new[] { "F", "Dm", "Bb", "C" }, 12, 0.35);
    }

    enum Tone { Soft, Bell, Reed, Whistle }

    /// <summary>
    /// Takes a name spelled with sharps and a one-digit octave. C6 is number 84, 15 semitones above
    /// A4 at 440 Hz, so about 1046.5 Hz. A flat is not in the table: its index would be -1, a
    /// semitone below that octave's C.
    /// </summary>
    static double N(string name)
    {
        string[] names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };
        int oct = name[^1] - '0';
        int semi = Array.IndexOf(names, name[..^1]);
        return 440 * Math.Pow(2, (semi + (oct + 1) * 12 - 69) / 12.0);
    }

    static double[] Silence(double s) => new double[(int)(s * Rate)];

    /// <summary>
    /// Multiplies a linear rise by a linear fall. The fall takes 0.05 s or 40 percent of the
    /// length, whichever is less: a 0.09 s note starts to fade 0.036 s before its end.
    /// </summary>
    static double Env(double t, double len, double attack = 0.01)
    {
        double a = Math.Min(1, t / attack);
        double r = Math.Min(1, Math.Max(0, (len - t) / Math.Min(0.05, len * 0.4)));
        return a * r;
    }

    /// <summary>
    /// The overtones are multiples of the running phase, which Note and Glide let grow without
    /// wrapping; with the 5.02 partial, wrapping ph at a full turn would make a jump.
    /// </summary>
    static double Voiced(Tone tone, double ph, double t)
    {
        return tone switch
        {
            Tone.Soft => Math.Sin(ph) + 0.25 * Math.Sin(2 * ph) * Math.Exp(-t * 8),
            Tone.Bell => Math.Sin(ph) + 0.4 * Math.Sin(3 * ph) * Math.Exp(-t * 10) + 0.2 * Math.Sin(5.02 * ph) * Math.Exp(-t * 16),
            Tone.Reed => Math.Sin(ph) + 0.3 * Math.Sin(2 * ph) + 0.15 * Math.Sin(3 * ph),
            _ => Math.Sin(ph),
        };
    }

    static double[] Note(double len, double f, Tone tone)
    {
        var o = new double[(int)(len * Rate)];
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)Rate;
            ph += 2 * Math.PI * f / Rate;
            double decay = tone == Tone.Bell ? Math.Exp(-t * 4) : 1;
            o[i] = Voiced(tone, ph, t) * Env(t, len) * decay;
        }
        return o;
    }

    static double[] Glide(double len, double f0, double f1, Tone tone)
    {
        var o = new double[(int)(len * Rate)];
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)Rate, k = t / len;
            // The pitch moves by equal ratios, so 420 to 840 passes about 594 Hz halfway, not 630.
            // Both ends must be above zero. Adding up the phase step by step keeps the wave
            // continuous while f changes.
            double f = f0 * Math.Pow(f1 / f0, k);
            ph += 2 * Math.PI * f / Rate;
            o[i] = Voiced(tone, ph, t) * Env(t, len, 0.005);
        }
        return o;
    }

    static double[] Vibrato(double len, double f, double depth, double rate)
    {
        var o = new double[(int)(len * Rate)];
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)Rate;
            ph += 2 * Math.PI * (f + depth * Math.Sin(2 * Math.PI * rate * t) + 200 * t) / Rate;
            o[i] = (Math.Sin(ph) + 0.2 * Math.Sin(2 * ph)) * Env(t, len, 0.02);
        }
        return o;
    }

    static double[] Noise(double len, double amp, int seed, double cutoff)
    {
        var r = new Random(seed);
        var o = new double[(int)(len * Rate)];
        // In this one-pole low-pass, a is the share of the previous output that is kept. A cutoff
        // of 3000 gives about 0.43; a lower cutoff gives a larger a and a duller sound.
        double y = 0, a = Math.Exp(-2 * Math.PI * cutoff / Rate);
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)Rate;
            y = a * y + (1 - a) * (r.NextDouble() * 2 - 1);
            o[i] = y * amp * 3 * Math.Exp(-t * 40);
        }
        return o;
    }

    static double[] Whoosh(double len, int seed)
    {
        var r = new Random(seed);
        var o = new double[(int)(len * Rate)];
        double y = 0, z = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)Rate, k = t / len;
            // Two gentle low-pass stages: a soft breath of air rather than a hiss.
            double cutoff = 200 + 1100 * Math.Sin(Math.PI * k);
            // Recomputed for each sample because cutoff climbs from 200 to 1300 Hz at the middle
            // and falls back. The same sine shapes the volume, so the sound starts from silence
            // and ends near it.
            double a = Math.Exp(-2 * Math.PI * cutoff / Rate);
            y = a * y + (1 - a) * (r.NextDouble() * 2 - 1);
            z = a * z + (1 - a) * y;
            o[i] = z * Math.Sin(Math.PI * k);
        }
        return o;
    }

    /// <summary>A wordless little voice: a glottal buzz shaped by two vowel resonances, pitch gliding per syllable.</summary>
    static double[] Voice((string Vowel, double Len, double F0, double F1)[] syl)
    {
        var parts = new List<(double, double[])>();
        foreach (var (v, len, f0, f1) in syl)
        {
            // The letter picks the two resonance frequencies. "m" has no row of its own and takes
            // the default pair; the later branch then halves the buzz and adds a plain sine for a
            // hummed sound.
            var (fa, fb) = v switch { "a" => (850.0, 1250.0), "o" => (500.0, 900.0), "i" => (320.0, 2400.0), _ => (280.0, 1100.0) };
            var o = new double[(int)(len * Rate)];
            double ph = 0;
            var b1 = new Resonator(fa, 90); var b2 = new Resonator(fb, 120);
            for (int i = 0; i < o.Length; i++)
            {
                double t = i / (double)Rate, k = t / len;
                ph += 2 * Math.PI * (f0 + (f1 - f0) * k) / Rate;
                double src = (ph / (2 * Math.PI)) % 1 * 2 - 1; // sawtooth buzz
                double s = b1.Step(src) + 0.6 * b2.Step(src);
                if (v == "m") s = 0.5 * s + Math.Sin(ph) * 0.8;
                o[i] = s * Env(t, len, 0.03);
            }
            // The extra 0.04 s leaves a short gap before the next syllable. After the last one it
            // adds nothing, since Seq measures the end by the sound and not by its step.
            parts.Add((len + 0.04, o));
        }
        return Seq(parts.ToArray());
    }

    /// <summary>
    /// Two-pole filter that rings near f; a wider bw pulls r further below 1, so the ringing dies
    /// sooner. It remembers its last two outputs, so samples must come in order, and Voice makes a
    /// fresh pair per syllable so that no ringing carries over.
    /// </summary>
    sealed class Resonator
    {
        readonly double a1, a2, g;
        double y1, y2;
        public Resonator(double f, double bw)
        {
            double r = Math.Exp(-Math.PI * bw / Rate);
            a1 = 2 * r * Math.Cos(2 * Math.PI * f / Rate);
            a2 = -r * r;
            g = 1 - r;
        }
        public double Step(double x)
        {
            double y = g * x + a1 * y1 + a2 * y2;
            y2 = y1; y1 = y;
            return y;
        }
    }

    static double[] Mix(params double[][] s)
    {
        var o = new double[s.Max(x => x.Length)];
        foreach (var x in s) for (int i = 0; i < x.Length; i++) o[i] += x[i];
        return o;
    }

    /// <summary>Places each sound after the previous one's step (overlap allowed when the sound is longer than its step).</summary>
    static double[] Seq(params (double Step, double[] S)[] items)
    {
        double total = 0; int len = 0;
        // The first pass finds the length from each sound's start plus its own size, so
        // overlapping tails fit. Both passes must cut the start time to a sample in the same way,
        // or the writes could run past the end.
        foreach (var (step, s) in items) { len = Math.Max(len, (int)(total * Rate) + s.Length); total += step; }
        var o = new double[len];
        total = 0;
        foreach (var (step, s) in items)
        {
            int at = (int)(total * Rate);
            for (int i = 0; i < s.Length; i++) o[at + i] += s[i];
            total += step;
        }
        return o;
    }

    static void Effect(string name, double[] s)
    {
        // A few milliseconds of fade at both ends: no click when a sound starts or is cut.
        int fade = Math.Min(s.Length / 4, Rate * 3 / 1000);
        // The fade is 66 samples at this rate; the limit of a quarter of the length keeps the two
        // fades from meeting in a very short sound. It changes s in place.
        for (int i = 0; i < fade; i++) { double k = i / (double)fade; s[i] *= k; s[^(i + 1)] *= k; }
        double rms = Math.Sqrt(s.Sum(x => x * x) / s.Length);
        double gain = TargetRms / Math.Max(rms, 1e-9);
        double peak = s.Max(Math.Abs) * gain;
        // The peak limit wins over the loudness target. An rms of 0.1 with a peak of 0.8 asks for
        // gain 1.6 and a peak of 1.28, so the gain drops to about 1.11 and the effect ends quieter
        // than the target.
        if (peak > PeakCap) gain *= PeakCap / peak;
        Write("Sounds/" + name + ".wav", s.Select(x => x * gain).ToArray());
    }

    /// <summary>
    /// Semitones from note 60, lowest first. Music takes entry 0 for the bass and indexes all three
    /// for the broken chord, so a chord needs three entries.
    /// </summary>
    static readonly Dictionary<string, int[]> Chords = new()
    {
        ["C"] = new[] { 0, 4, 7 }, ["Am"] = new[] { 9, 12, 16 }, ["F"] = new[] { 5, 9, 12 }, ["G"] = new[] { 7, 11, 14 },
        ["Dm"] = new[] { 2, 5, 9 }, ["Bb"] = new[] { -2, 2, 5 },
    };

    // Eight-bar tunes written out: (bar, beat, length in beats, note).
    static readonly (int Bar, double Beat, double Len, string Note)[] MenuTune =
    {
        (0, 0, 1, "E5"), (0, 1, 1, "G5"), (0, 2, 0.5, "E5"), (0, 2.5, 0.5, "D5"), (0, 3, 1, "C5"),
        (1, 0, 1, "A4"), (1, 1, 1, "C5"), (1, 2, 2, "E5"),
        (2, 0, 1, "F5"), (2, 1, 0.5, "E5"), (2, 1.5, 0.5, "D5"), (2, 2, 1, "C5"), (2, 3, 1, "A4"),
        (3, 0, 1, "G4"), (3, 1, 1, "B4"), (3, 2, 2, "D5"),
        (4, 0, 0.5, "E5"), (4, 0.5, 0.5, "F5"), (4, 1, 1, "G5"), (4, 2, 1, "C6"), (4, 3, 1, "G5"),
        (5, 0, 1, "A5"), (5, 1, 1, "G5"), (5, 2, 2, "E5"),
        (6, 0, 1, "F5"), (6, 1, 1, "A5"), (6, 2, 0.5, "G5"), (6, 2.5, 0.5, "F5"), (6, 3, 1, "E5"),
        (7, 0, 1, "D5"), (7, 1, 1, "B4"), (7, 2, 2, "C5"),
    };

    /// <summary>
    /// Played for any name other than MenuTheme. Its A#4 is the note the chord table calls Bb,
    /// spelled as a sharp because Midi looks names up in a table of sharps.
    /// </summary>
    static readonly (int Bar, double Beat, double Len, string Note)[] LevelTune =
    {
        (0, 0, 1.5, "A4"), (0, 1.5, 0.5, "C5"), (0, 2, 2, "F5"),
        (1, 0, 1, "D5"), (1, 1, 1, "F5"), (1, 2, 2, "A4"),
        (2, 0, 1, "A#4"), (2, 1, 1, "D5"), (2, 2, 1, "F5"), (2, 3, 1, "D5"),
        (3, 0, 2, "C5"), (3, 2, 1, "E5"), (3, 3, 1, "G5"),
        (4, 0, 1, "F5"), (4, 1, 0.5, "E5"), (4, 1.5, 0.5, "D5"), (4, 2, 2, "C5"),
        (5, 0, 1, "D5"), (5, 1, 1, "A4"), (5, 2, 2, "F4"),
        (6, 0, 1, "A#4"), (6, 1, 1, "C5"), (6, 2, 1, "D5"), (6, 3, 1, "F5"),
        (7, 0, 2, "E5"), (7, 2, 1, "G4"), (7, 3, 1, "C5"),
    };

    /// <summary>Eight bars of four beats: bass, a broken chord and the tune; every note wraps round the loop point, so it loops without a click.</summary>
    static void Music(string name, double bpm, string[] chords, int seed, double swing)
    {
        double beat = 60 / bpm;
        const int bars = 8;
        // At 96 bpm a beat is 0.625 s and 32 of them make 20 s, or 441000 samples; 84 bpm gives
        // 504000.
        int n = (int)Math.Round(bars * 4 * beat * Rate);
        var o = new double[n];
        const int root = 60; // chords are written relative to C
        var tune = name == "MenuTheme" ? MenuTune : LevelTune;
        void Add(double start, double len, double midi, Tone tone, double amp)
        {
            double f = 440 * Math.Pow(2, (midi - 69) / 12.0);
            var s = Note(len, f, tone);
            int at = (int)(start * Rate);
            // The remainder carries a tail that passes the end back to the start, where the loop
            // is heard next. Effect's end fades would make a dip at each repeat, so they are not
            // applied to music.
            for (int i = 0; i < s.Length; i++) o[(at + i) % n] += s[i] * amp;
        }
        int[] order = { 0, 2, 1, 2 };
        for (int bar = 0; bar < bars; bar++)
        {
            var ch = Chords[chords[bar % chords.Length]];
            double t0 = bar * 4 * beat;
            Add(t0, beat * 1.8, root - 12 + ch[0], Tone.Soft, 0.34);
            Add(t0 + 2 * beat, beat * 1.8, root - 12 + ch[0] + 7, Tone.Soft, 0.26);
            for (int e = 0; e < 8; e++)
            {
                // The off-beat eighths are delayed: LevelLoop leans by about 0.0425 s, while
                // MenuTheme with swing 0 stays even.
                double lean = e % 2 == 1 ? swing * beat * 0.17 : 0;
                Add(t0 + e * beat / 2 + lean, beat * 0.7, root + ch[order[e % 4]], Tone.Soft, 0.09);
            }
        }
        foreach (var (bar, b, len, note) in tune)
            Add((bar * 4 + b) * beat, len * beat * 0.92, Midi(note), Tone.Bell, 0.22);
        _ = seed;
        // Music sits a little under the effects so that a pick-up or a drop always reads over it.
        double rms = Math.Sqrt(o.Sum(x => x * x) / o.Length);
        double gain = Math.Min(0.12 / rms, PeakCap / o.Max(Math.Abs));
        Write("Music/" + name + ".wav", o.Select(x => x * gain).ToArray());
    }

    static double Midi(string name)
    {
        string[] names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };
        return Array.IndexOf(names, name[..^1]) + (name[^1] - '0' + 1) * 12;
    }

    static void Write(string rel, double[] s)
    {
        string path = Path.Combine(Png.ResourcesRoot, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = new BinaryWriter(File.Create(path));
        int bytes = s.Length * 2;
        // The header must announce exact sizes: 36 bytes plus two per sample. The casts below
        // matter, since a short is written as 2 bytes and an int as 4, and the format fixes the
        // width of each field.
        f.Write("RIFF"u8); f.Write(36 + bytes); f.Write("WAVE"u8);
        f.Write("fmt "u8); f.Write(16); f.Write((short)1); f.Write((short)1); f.Write(Rate); f.Write(Rate * 2); f.Write((short)2); f.Write((short)16);
        f.Write("data"u8); f.Write(bytes);
        // Clamping comes first because a value beyond 1 would not fit a short once scaled.
        foreach (var x in s) f.Write((short)Math.Round(Math.Clamp(x, -1, 1) * 32767));
        Written.Add((Path.GetFileNameWithoutExtension(rel), rel, s.Length / (double)Rate));
    }
}
