namespace Blockwalk.ContentGenerator;

/// <summary>
/// A small synthesiser for the game's sound effects and the bear's voice (formant synthesis), and the cutter of the
/// two music loops rendered by fluidsynth from a General MIDI soundfont; all written as 16-bit mono WAV.
/// </summary>
internal static class Sounds
{
    public const int Rate = 22050;
    const double PeakCap = 0.89;     // about -1 dBFS

    /// <summary>
    /// Gains one entry per file and is not cleared here, so a second run of DrawAll appends the
    /// sounds again.
    /// </summary>
    public static readonly List<(string Label, string Path, double Seconds)> Written = new();

    /// <summary>Every sound written, as written (before 16-bit rounding), for the contact sheet.</summary>
    public static readonly List<(string Label, double[] Samples)> Samples = new();

    /// <summary>Where tools/content/music.py left its fluidsynth renders (three rounds of each loop).</summary>
    public static string MusicRenders = "";

    // Loudness, as the loudest tenth of a second's RMS: effects loudest, the bear's voice a little under them,
    // the frequent footsteps and the transitions softer, the music well under everything.
    const double Effects = 0.24, Voices = 0.2, Soft = 0.13, MusicLevel = 0.075;

    public static void DrawAll()
    {
        // Pieces: wooden toys.
        Effect("PickUp", Mix(Pop(0.12, 380, 760), Knock(0.08, 1400, 0.25)), Effects);
        Effect("Drop", Mix(Knock(0.28, 520, 1), Thump(0.16, 150, 0.8), Click(0.012, 3, 0.12)), Effects);
        Effect("FlyBack", Mix(Air(0.5, 21, 500, 2600, 0.2), Glide(0.45, 700, 330, Tone.Soft, 0.12)), Effects);
        Effect("Refusal", Seq((0.13, Knock(0.16, 300, 1)), (0.2, Knock(0.2, 225, 1))), Effects);
        Effect("Button", Knock(0.09, 900, 1), Effects);
        // The goal: a sparkle when touched, a bigger one with a cheer on the win.
        Effect("GoalTouched", Sparkle(0.7, new[] { "E6", "G6", "C7" }, 0.07, 31), Effects);
        Effect("Victory", Mix(Sparkle(1.4, new[] { "C6", "E6", "G6", "C7", "E7", "G7" }, 0.09, 41),
            Delay(0.1, Bear(new Syllable[] { new("i", "a", 0.12, 330, 420), new("a", "e", 0.38, 460, 400) }, 42))), Effects);
        Effect("Defeat", Seq((0.22, Marimba(0.4, N("G4"))), (0.22, Marimba(0.4, N("E4"))), (0.6, Marimba(0.8, N("C4")))), Soft);
        // The bear walking, climbing and sliding.
        Effect("Step_1", Mix(Thump(0.1, 110, 1), Click(0.02, 4, 0.05)), Soft);
        Effect("Step_2", Mix(Thump(0.1, 128, 1), Click(0.02, 5, 0.05)), Soft);
        Effect("Climb", Seq((0.09, Marimba(0.15, N("G5"))), (0.09, Marimba(0.15, N("C6"))), (0.16, Marimba(0.25, N("E6")))), Soft);
        Effect("Slide", Mix(Glide(0.6, 900, 360, Tone.Whistle, 1), Air(0.6, 51, 800, 2400, 0.08)), Soft);
        // The bear's voice: a warm wordless little voice, a buzz through moving vowel resonances.
        Effect("Fright", Bear(new Syllable[] { new("u", "u", 0.17, 360, 390), new("-", "-", 0.07, 0, 0), new("o", "u", 0.32, 330, 235) }, 61), Voices);
        Effect("Sadness", Bear(new Syllable[] { new("a", "o", 0.3, 320, 280), new("o", "oo", 0.45, 280, 190, Breath: 0.25) }, 62), Voices);
        Effect("Voice_1", Bear(new Syllable[] { new("m", "m", 0.16, 250, 240), new("-", "-", 0.05, 0, 0), new("hm", "m", 0.22, 280, 370) }, 63), Voices);
        Effect("Voice_2", Bear(new Syllable[] {
            new("hi", "i", 0.09, 430, 410), new("-", "-", 0.05, 0, 0), new("hi", "i", 0.09, 410, 390), new("-", "-", 0.05, 0, 0),
            new("hi", "i", 0.09, 390, 360), new("-", "-", 0.05, 0, 0), new("hi", "e", 0.14, 360, 320) }, 64), Voices);
        Effect("Voice_3", Bear(new Syllable[] { new("oo", "o", 0.16, 260, 330), new("o", "o", 0.3, 400, 300) }, 65), Voices);
        Effect("Transition", Air(0.6, 7, 200, 1300, 1), Soft);
        Effect("TransitionWorld", Mix(Air(1.0, 8, 200, 1300, 1), Delay(0.3, Sparkle(0.7, new[] { "G5", "C6", "E6" }, 0.08, 9))), Soft);
        Music("MenuTheme", 96);
        Music("LevelLoop", 84);
    }

    static double[] Delay(double seconds, double[] s) => Seq((seconds, Silence(seconds)), (0, s));

    /// <summary>A struck wooden bar or block: a few inharmonic modes, each dying away, the high ones first.</summary>
    static double[] Knock(double len, double f, double amp)
    {
        double[] ratios = { 1, 2.76, 5.4, 8.93 }, decays = { 28, 55, 90, 140 }, gains = { 1, 0.45, 0.22, 0.1 };
        var o = new double[(int)(len * Rate)];
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)Rate, v = 0;
            for (int m = 0; m < ratios.Length; m++)
                v += gains[m] * Math.Sin(2 * Math.PI * f * ratios[m] * t) * Math.Exp(-t * decays[m] * (len < 0.12 ? 1.8 : 1));
            // A felt-tipped strike: a few milliseconds of attack, a knock and not a crack.
            o[i] = v * amp * Math.Min(1, t / 0.004);
        }
        return o;
    }

    /// <summary>A mallet on a marimba bar: the fundamental, its tuned fourth partial, a soft thud.</summary>
    static double[] Marimba(double len, double f)
    {
        var o = new double[(int)(len * Rate)];
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)Rate;
            o[i] = (Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * 7) + 0.3 * Math.Sin(2 * Math.PI * f * 4 * t) * Math.Exp(-t * 30)
                    + 0.2 * Math.Sin(2 * Math.PI * f * 10 * t) * Math.Exp(-t * 90)) * Math.Min(1, t / 0.002) * Env(t, len, 0.002);
        }
        return o;
    }

    /// <summary>A soft low thump: a sine dropping in pitch, gone in a tenth of a second.</summary>
    static double[] Thump(double len, double f, double amp)
    {
        var o = new double[(int)(len * Rate)];
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)Rate;
            ph += 2 * Math.PI * f * (1 + 0.8 * Math.Exp(-t * 40)) / Rate;
            o[i] = Math.Sin(ph) * Math.Exp(-t * 30) * Math.Min(1, t / 0.002) * amp;
        }
        return o;
    }

    static double[] Click(double len, int seed, double amp) => Noise(len, amp, seed, 2500);

    /// <summary>A bubbly pop: a quick upward sine glide with a round envelope.</summary>
    static double[] Pop(double len, double f0, double f1)
    {
        var o = new double[(int)(len * Rate)];
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)Rate, k = t / len;
            ph += 2 * Math.PI * (f0 * Math.Pow(f1 / f0, Math.Sqrt(k))) / Rate;
            o[i] = Math.Sin(ph) * Math.Sin(Math.PI * Math.Min(1, k * 1.3)) * Math.Exp(-k * 2);
        }
        return o;
    }

    /// <summary>Moving air: noise through a band that opens and closes, swelling and dying.</summary>
    static double[] Air(double len, int seed, double low, double high, double amp)
    {
        var r = new Random(seed);
        var o = new double[(int)(len * Rate)];
        var band = new Resonator(low, 300);
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)Rate, k = t / len;
            double swell = Math.Sin(Math.PI * k);
            band.Tune(low + (high - low) * swell, 250 + 600 * swell);
            o[i] = band.Step(r.NextDouble() * 2 - 1) * swell * swell * amp * 6;
        }
        return o;
    }

    /// <summary>Twinkles: little bell notes one after another, each with a shimmer of its octave, overlapping as they ring.</summary>
    static double[] Sparkle(double len, string[] notes, double step, int seed)
    {
        var r = new Random(seed);
        var o = new double[(int)(len * Rate)];
        for (int k = 0; k < notes.Length; k++)
        {
            double f = N(notes[k]);
            int at = (int)((k * step + r.NextDouble() * 0.012) * Rate);
            for (int i = 0; at + i < o.Length; i++)
            {
                double t = i / (double)Rate;
                double v = Math.Sin(2 * Math.PI * f * t) + 0.35 * Math.Sin(2 * Math.PI * f * 2.01 * t) * Math.Exp(-t * 6)
                           + 0.15 * Math.Sin(2 * Math.PI * f * 3.98 * t) * Math.Exp(-t * 12);
                o[at + i] += v * Math.Exp(-t * 5) * Math.Min(1, t / 0.002) * (1 - 0.08 * k);
            }
        }
        for (int i = 0; i < o.Length; i++) o[i] *= Env(i / (double)Rate, len, 0.001);
        return o;
    }

    /// <summary>
    /// One syllable of the bear's voice: the vowel moves from <c>From</c> to <c>To</c> while the pitch glides from
    /// <c>F0</c> to <c>F1</c>. "-" is a short silence (a catch in the voice), "m" a hum through closed lips, and an
    /// "h" before the vowel ("hi", "hm") a breath that opens into it.
    /// </summary>
    sealed record Syllable(string From, string To, double Len, double F0, double F1, double Breath = 0.06);

    // Vowel resonances of a small warm voice (Hz): three formants each.
    static (double, double, double) Formants(string v) => v.TrimStart('h') switch
    {
        "a" => (800, 1250, 2700),
        "e" => (580, 1950, 2700),
        "i" => (330, 2350, 3100),
        "o" => (560, 900, 2600),
        "oo" => (350, 850, 2400),
        "u" => (680, 1250, 2600),
        _ => (260, 1100, 2300), // m
    };

    static double[] Bear(Syllable[] syllables, int seed)
    {
        var r = new Random(seed);
        var parts = new List<(double, double[])>();
        foreach (var s in syllables)
        {
            var o = new double[(int)(s.Len * Rate)];
            if (s.From == "-")
            {
                parts.Add((s.Len, o));
                continue;
            }
            var (a1, a2, a3) = Formants(s.From);
            var (b1, b2, b3) = Formants(s.To);
            bool hum = s.From.TrimStart('h') == "m";
            bool aspirated = s.From.StartsWith('h');
            var r1 = new Resonator(a1, 90, cascade: true); var r2 = new Resonator(a2, 110, cascade: true); var r3 = new Resonator(a3, 160, cascade: true);
            double ph = 0, jitter = 0, lip = 0, prev = 0;
            for (int i = 0; i < o.Length; i++)
            {
                double t = i / (double)Rate, k = t / s.Len;
                // Smooth moves of pitch and vowel, a gentle vibrato and a little wobble: alive, not a beep.
                double ease = k * k * (3 - 2 * k);
                if (i % 64 == 0) jitter = jitter * 0.7 + (r.NextDouble() - 0.5) * 0.012;
                double f0 = (s.F0 + (s.F1 - s.F0) * ease) * (1 + 0.012 * Math.Sin(2 * Math.PI * 5.5 * t) + jitter);
                ph += f0 / Rate;
                if (ph >= 1) ph -= 1;
                double glottal = Pulse(ph);
                r1.Tune(a1 + (b1 - a1) * ease, 90);
                r2.Tune(a2 + (b2 - a2) * ease, 110);
                r3.Tune(a3 + (b3 - a3) * ease, 160);
                double breath = (r.NextDouble() * 2 - 1) * (s.Breath + (aspirated ? 0.9 * Math.Max(0, 1 - k / 0.25) : 0));
                double voicing = aspirated ? Math.Min(1, k / 0.2) : 1;
                double src = glottal * voicing + breath;
                // The resonances in a row, as in a throat: each passes what it does not shape, and the vowel's
                // formants stand out of the source's falling slope.
                double shaped = r3.Step(r2.Step(r1.Step(src)));
                // The lips radiate the sound: a gentle lift of the highs that brings the upper formants out.
                double v = shaped - 0.92 * prev;
                prev = shaped;
                if (hum)
                {
                    // Closed lips: the sound leaves through the nose, a low murmur with the upper resonances damped.
                    lip = lip * 0.8 + 0.2 * v;
                    v = lip;
                }
                o[i] = v * Env(t, s.Len, 0.025) * (1 - 0.25 * k);
            }
            parts.Add((s.Len, o));
        }
        return Seq(parts.ToArray());
    }

    /// <summary>The flow of air through the vocal folds over one period, differentiated as the lips radiate it.</summary>
    static double Pulse(double ph)
    {
        const double open = 0.45, close = 0.15;
        // The derivative of a Rosenberg pulse: a rise while the folds open, a sharp fall as they close.
        if (ph < open) return Math.Sin(Math.PI * ph / open) * 0.5;
        if (ph < open + close) return -Math.Sin(Math.PI * (ph - open) / (2 * close)) * 1.5;
        return 0;
    }

    enum Tone { Soft, Whistle }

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

    static double Voiced(Tone tone, double ph, double t)
    {
        return tone switch
        {
            Tone.Soft => Math.Sin(ph) + 0.25 * Math.Sin(2 * ph) * Math.Exp(-t * 8),
            _ => Math.Sin(ph),
        };
    }

    static double[] Glide(double len, double f0, double f1, Tone tone, double amp = 1)
    {
        var o = new double[(int)(len * Rate)];
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)Rate, k = t / len;
            double f = f0 * Math.Pow(f1 / f0, k);
            ph += 2 * Math.PI * f / Rate;
            o[i] = Voiced(tone, ph, t) * Env(t, len, 0.005) * amp;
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

    /// <summary>A two-pole resonance (a formant, a band of air) whose centre and width can move while it rings.</summary>
    sealed class Resonator
    {
        double a1, a2, g;
        double y1, y2;
        readonly bool cascade;
        /// <param name="cascade">Unity gain at 0 Hz (a formant in a row of them) rather than about unity at its centre.</param>
        public Resonator(double f, double bw, bool cascade = false)
        {
            this.cascade = cascade;
            Tune(f, bw);
        }
        public void Tune(double f, double bw)
        {
            double r = Math.Exp(-Math.PI * bw / Rate);
            a1 = 2 * r * Math.Cos(2 * Math.PI * f / Rate);
            a2 = -r * r;
            g = cascade ? 1 - a1 - a2 : 1 - r;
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

    /// <summary>The loudest tenth of a second's RMS: what a listener hears as the sound's loudness.</summary>
    public static double Loudness(double[] s)
    {
        int w = Rate / 10, best = 0;
        double top = 0;
        for (int at = 0; at < Math.Max(1, s.Length - w + 1); at += w / 4)
        {
            double sum = 0;
            int n = Math.Min(w, s.Length - at);
            for (int i = 0; i < n; i++) sum += s[at + i] * s[at + i];
            double rms = Math.Sqrt(sum / Math.Max(1, n));
            if (rms > top) { top = rms; best = at; }
        }
        _ = best;
        return top;
    }

    static void Effect(string name, double[] s, double level)
    {
        // A few milliseconds of fade at both ends: no click when a sound starts or is cut.
        int fade = Math.Min(s.Length / 4, Rate * 3 / 1000);
        for (int i = 0; i < fade; i++) { double k = i / (double)fade; s[i] *= k; s[^(i + 1)] *= k; }
        // A knock's first milliseconds would hold its loudness down to keep its peak: they are rounded off
        // instead (a soft limiter), and the level is set again on what is left.
        var o = s;
        for (int pass = 0; pass < 3; pass++)
        {
            double gain = level / Math.Max(Loudness(o), 1e-9);
            o = o.Select(x => x * gain).ToArray();
            if (o.Max(Math.Abs) > PeakCap * 0.8) o = o.Select(x => PeakCap * Math.Tanh(x / PeakCap)).ToArray();
        }
        Write("Sounds/" + name + ".wav", o);
    }

    /// <summary>
    /// A loop from its fluidsynth render of three rounds: the middle round, which begins with the last notes of
    /// the round before ringing out, so that it joins its own end without a seam; mixed down to mono, under the effects.
    /// </summary>
    static void Music(string name, double bpm)
    {
        var (left, right) = ReadStereo(Path.Combine(MusicRenders, name + ".wav"));
        int n = (int)Math.Round(8 * 4 * 60 / bpm * Rate);
        var o = new double[n];
        for (int i = 0; i < n; i++) o[i] = 0.5 * (left[n + i] + right[n + i]);
        double gain = Math.Min(MusicLevel / Loudness(o), PeakCap / o.Max(Math.Abs));
        Write("Music/" + name + ".wav", o.Select(x => x * gain).ToArray());
    }

    static (double[] Left, double[] Right) ReadStereo(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int at = 12, channels = 0, bits = 0;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, at + 10);
                int rate = BitConverter.ToInt32(bytes, at + 12);
                bits = BitConverter.ToInt16(bytes, at + 22);
                if (rate != Rate || bits != 16 || channels != 2) throw new InvalidDataException(path + ": expected 16-bit stereo at " + Rate + " Hz");
            }
            else if (id == "data")
            {
                int frames = size / 4;
                var l = new double[frames];
                var r = new double[frames];
                for (int i = 0; i < frames; i++)
                {
                    l[i] = BitConverter.ToInt16(bytes, at + 8 + i * 4) / 32768.0;
                    r[i] = BitConverter.ToInt16(bytes, at + 10 + i * 4) / 32768.0;
                }
                return (l, r);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException(path + " has no sound data");
    }

    static void Write(string rel, double[] s)
    {
        string path = Path.Combine(Png.ResourcesRoot, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = new BinaryWriter(File.Create(path));
        int bytes = s.Length * 2;
        f.Write("RIFF"u8); f.Write(36 + bytes); f.Write("WAVE"u8);
        f.Write("fmt "u8); f.Write(16); f.Write((short)1); f.Write((short)1); f.Write(Rate); f.Write(Rate * 2); f.Write((short)2); f.Write((short)16);
        f.Write("data"u8); f.Write(bytes);
        foreach (var x in s) f.Write((short)Math.Round(Math.Clamp(x, -1, 1) * 32767));
        Written.Add((Path.GetFileNameWithoutExtension(rel), rel, s.Length / (double)Rate));
        Samples.Add((rel[..^4], s));
    }
}
