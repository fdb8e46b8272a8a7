/*
 * Lays out one picture with a row per sound: name and figures, waveform, spectrogram. Write reads
 * Sounds.Samples, which Sounds.DrawAll fills, so it must run after that. For each sound it calls
 * Wave, which draws straight on the sheet, and Spectrogram, which runs Transform on one short
 * frame per pixel column and colours the result through Heat. Nothing is kept between calls.
 */
using SkiaSharp;
using static Blockwalk.ContentGenerator.Ink;

namespace Blockwalk.ContentGenerator;

/// <summary>Every sound beside its name: its waveform (loudness at a glance) and its spectrogram (what it is made of).</summary>
internal static class SoundSheet
{
    /// <summary>
    /// Pixels. Row is the height of the two graphs, with Gap between rows.
    /// </summary>
    const int NameWidth = 230, WaveWidth = 520, SpecWidth = 620, Row = 120, Gap = 14;
    /// <summary>
    /// Samples per frame, about 23 ms at 22050 Hz. Transform needs a power of two.
    /// </summary>
    const int Fft = 512;

    /// <summary>
    /// Overwrites the file at path, but its folder must already exist.
    /// </summary>
    public static void Write(string path, string fontPath)
    {
        var sounds = Sounds.Samples;
        // The first row starts at y 80 and each takes 134, so the 90 leaves 24 pixels under the
        // last one.
        int width = NameWidth + WaveWidth + SpecWidth + 4 * Gap, height = 90 + sounds.Count * (Row + Gap);
        using var tf = SKTypeface.FromFile(fontPath);
        using var surf = SKSurface.Create(new SKImageInfo(width, height));
        var c = surf.Canvas;
        c.Clear(Hex(0xFAF6EE));
        using var big = new SKFont(tf, 40);
        using var font = new SKFont(tf, 20);
        using var small = new SKFont(tf, 15);
        using var ink = FillPaint(Outline);
        c.DrawText("Sounds: waveform and spectrogram (0 to 8 kHz)", Gap, 52, big, ink);
        float y = 80;
        foreach (var (label, s) in sounds)
        {
            double seconds = s.Length / (double)Sounds.Rate;
            c.DrawText(label, Gap, y + 40, font, ink);
            // Decibels relative to full scale: a loudness of 0.24 reads -12.4 dB. The floor of
            // 1e-9 makes silence read -180 instead of minus infinity.
            c.DrawText($"{seconds:0.00} s, loudness {20 * Math.Log10(Math.Max(1e-9, Sounds.Loudness(s))):0.0} dB", Gap, y + 66, small, ink);
            c.DrawText($"peak {20 * Math.Log10(Math.Max(1e-9, s.Max(Math.Abs))):0.0} dB", Gap, y + 86, small, ink);
            Wave(c, s, NameWidth + Gap, y, WaveWidth, Row);
            using (var spec = Spectrogram(s, SpecWidth, Row))
                c.DrawBitmap(spec, NameWidth + WaveWidth + 2 * Gap, y);
            y += Row + Gap;
        }
        using var img = surf.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
    }

    /// <summary>
    /// Draws one vertical bar per pixel column, from the lowest to the highest sample in it, so
    /// short peaks survive the shrinking. A sample of 1 reaches the top of the row.
    /// </summary>
    static void Wave(SKCanvas c, double[] s, float x0, float y0, int w, int h)
    {
        using var bg = FillPaint(Hex(0xFFFFFF));
        c.DrawRect(x0, y0, w, h, bg);
        using var line = new SKPaint { Color = Hex(0xC8C0B0), StrokeWidth = 1, IsAntialias = false };
        c.DrawLine(x0, y0 + h / 2f, x0 + w, y0 + h / 2f, line);
        using var wave = new SKPaint { Color = Hex(0x2F5D8A), StrokeWidth = 1, IsAntialias = false };
        for (int px = 0; px < w; px++)
        {
            // The product is taken as long because 520 columns times a sound of over three minutes
            // would overflow an int. A column covers at least one sample, even when the sound has
            // fewer samples than columns.
            int a = (int)((long)px * s.Length / w), b = Math.Max(a + 1, (int)((long)(px + 1) * s.Length / w));
            double lo = 0, hi = 0;
            for (int i = a; i < b && i < s.Length; i++) { lo = Math.Min(lo, s[i]); hi = Math.Max(hi, s[i]); }
            // As lo and hi start from 0, the bar always touches the middle line; the extra pixel
            // keeps silence visible.
            c.DrawLine(x0 + px, y0 + h / 2f - (float)(hi * h / 2), x0 + px, y0 + h / 2f - (float)(lo * h / 2) + 1, wave);
        }
    }

    /// <summary>
    /// Time runs left to right and pitch from 0 Hz at the bottom to 8 kHz at the top. The caller
    /// owns the bitmap and must dispose of it.
    /// </summary>
    static SKBitmap Spectrogram(double[] s, int w, int h)
    {
        var bmp = new SKBitmap(w, h);
        var window = new double[Fft];
        // A Hann window: fading the frame to zero at both ends keeps its cut edges from smearing a
        // tone over the other bins.
        for (int i = 0; i < Fft; i++) window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Fft - 1));
        int bins = Fft / 2;
        double maxHz = 8000, binHz = Sounds.Rate / (double)Fft;
        var re = new double[Fft];
        var im = new double[Fft];
        for (int px = 0; px < w; px++)
        {
            int centre = (int)((long)px * s.Length / w);
            for (int i = 0; i < Fft; i++)
            {
                int at = centre - Fft / 2 + i;
                // Frames near the start and end reach beyond the sound and are filled with zeros.
                // Both arrays are refilled for each column because Transform overwrites them.
                re[i] = at >= 0 && at < s.Length ? s[at] * window[i] : 0;
                im[i] = 0;
            }
            Transform(re, im);
            for (int py = 0; py < h; py++)
            {
                double hz = (h - 1 - py) / (double)(h - 1) * maxHz;
                // Bins are about 43 Hz apart, so 8000 Hz falls in bin 185. The cap matters only if
                // maxHz is raised to half the sample rate or beyond.
                int bin = Math.Min(bins - 1, (int)(hz / binHz));
                // A full-scale sine centred on a bin comes out of the windowed transform at Fft /
                // 4 = 128, so this division puts it at 0 dB.
                double mag = Math.Sqrt(re[bin] * re[bin] + im[bin] * im[bin]) / (Fft / 4.0);
                double db = 20 * Math.Log10(mag + 1e-9);
                // 70 dB of range: quiet detail shows, silence is white.
                double k = Math.Clamp((db + 70) / 70, 0, 1);
                bmp.SetPixel(px, py, Heat(k));
            }
        }
        return bmp;
    }

    /// <summary>
    /// Blends linearly between the two stops around k, which must lie in 0 to 1. For k = 0.5,
    /// halfway from 0.35 to 0.65, the colour is about (240, 165, 85).
    /// </summary>
    static SKColor Heat(double k)
    {
        // White through warm yellow and orange to a deep plum: loud is dark.
        (double, byte, byte, byte)[] stops = { (0, 255, 255, 255), (0.35, 250, 220, 120), (0.65, 230, 110, 50), (1, 70, 20, 80) };
        for (int i = 1; i < stops.Length; i++)
            if (k <= stops[i].Item1)
            {
                var (k0, r0, g0, b0) = stops[i - 1];
                var (k1, r1, g1, b1) = stops[i];
                double t = (k - k0) / (k1 - k0);
                return new SKColor((byte)(r0 + (r1 - r0) * t), (byte)(g0 + (g1 - g0) * t), (byte)(b0 + (b1 - b0) * t));
            }
        return new SKColor(stops[^1].Item2, stops[^1].Item3, stops[^1].Item4);
    }

    /// <summary>An in-place radix-2 FFT.</summary>
    static void Transform(double[] re, double[] im)
    {
        // The length must be a power of two, the same for both arrays. The result is not scaled
        // down; Spectrogram does that.
        int n = re.Length;
        // Reorders the samples by reversed index bits, with j counting in reverse: for n = 8,
        // index 1 swaps with 4 and 3 with 6. Testing i < j swaps a pair once and not back again.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        // Joins neighbouring transforms of half the length into ones of length len, until one
        // spans the array.
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                    double xr = re[i + k + len / 2] * wr - im[i + k + len / 2] * wi;
                    double xi = re[i + k + len / 2] * wi + im[i + k + len / 2] * wr;
                    // The upper half is written first, since it needs the lower value before that
                    // is changed.
                    re[i + k + len / 2] = re[i + k] - xr; im[i + k + len / 2] = im[i + k] - xi;
                    re[i + k] += xr; im[i + k] += xi;
                }
        }
    }
}
