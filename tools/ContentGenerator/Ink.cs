/*
 * Holds the colour, paint and path helpers that the picture code draws with. Paths are built
 * first, then Shape or Blob fills them and lays the outline on top, so a later shape covers the
 * outline of an earlier one. The paint and path methods return new objects that the caller has to
 * dispose. Rng and Range give scatter that repeats from run to run.
 */
using SkiaSharp;

namespace Blockwalk.ContentGenerator;

/// <summary>Drawing helpers shared by every picture: one outline colour, soft highlights, deterministic output.</summary>
internal static class Ink
{
    /// <summary>The dark warm outline every shape carries.</summary>
    public static readonly SKColor Outline = new(0x3A, 0x2B, 0x3C);

    /// <summary>
    /// Takes 0xRRGGBB. The casts keep the low eight bits of each shift, so 0xFFB43C shifted by 8 is
    /// 0xFFB4 and gives green 0xB4.
    /// </summary>
    public static SKColor Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>
    /// Blends the four channels, alpha included: t = 0 gives a and t = 1 gives b. Fractions are cut
    /// off, so 100 and 201 at 0.5 give 150. Keep t within 0 to 1, since nothing here limits it.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Lighter(SKColor c, float t = 0.35f) => Mix(c, SKColors.White, t);

    /// <summary>
    /// Mixes towards a dark violet instead of black, which keeps shadows close to the outline's
    /// hue.
    /// </summary>
    public static SKColor Darker(SKColor c, float t = 0.25f) => Mix(c, new SKColor(0x30, 0x1C, 0x30), t);

    public static SKPaint FillPaint(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint StrokePaint(SKColor c, float w) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>Fills a shape and draws its outline; w = 0 draws no outline.</summary>
    public static void Shape(SKCanvas c, SKPath p, SKColor fill, float w)
    {
        using (var f = FillPaint(fill)) c.DrawPath(p, f);
        if (w > 0) using (var s = StrokePaint(Outline, w)) c.DrawPath(p, s);
    }

    /// <summary>Fills a shape with a soft top-lit gradient, then a glossy spot, then the outline.</summary>
    public static void Blob(SKCanvas c, SKPath p, SKColor fill, float w, bool gloss = true, SKRect? shading = null)
    {
        // A shape that runs on past the picture (a cell joined to the next one) keeps the shading of its own cell.
        var b = shading ?? p.Bounds;
        using (var f = FillPaint(fill))
        {
            // The lighter tone is at the top, the plain colour at 55% of the height and the darker
            // tone at the bottom.
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom),
                new[] { Lighter(fill, 0.18f), fill, Darker(fill, 0.12f) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(p, f);
        }
        if (gloss)
        {
            // The clip keeps the glossy oval inside the shape. It is lifted before the outline is
            // drawn, because the outer half of that stroke lies outside the path.
            c.Save();
            c.ClipPath(p, SKClipOperation.Intersect, true);
            using var g = FillPaint(new SKColor(255, 255, 255, 90));
            c.DrawOval(new SKRect(b.Left + b.Width * 0.18f, b.Top + b.Height * 0.1f, b.Left + b.Width * 0.5f, b.Top + b.Height * 0.3f), g);
            c.Restore();
        }
        if (w > 0) using (var s = StrokePaint(Outline, w)) c.DrawPath(p, s);
    }

    public static SKPath Circle(float x, float y, float r) { var p = new SKPath(); p.AddCircle(x, y, r); return p; }

    public static SKPath Oval(float l, float t, float r, float b) { var p = new SKPath(); p.AddOval(new SKRect(l, t, r, b)); return p; }

    public static SKPath RoundRect(float l, float t, float r, float b, float rad)
    { var p = new SKPath(); p.AddRoundRect(new SKRect(l, t, r, b), rad, rad); return p; }

    /// <summary>
    /// Takes x, y pairs and needs at least one. An odd number of values runs past the end of the
    /// array.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>A polygon with every corner rounded by radius r.</summary>
    public static SKPath RoundPoly(float r, params float[] xy)
    {
        var p = new SKPath();
        int n = xy.Length / 2;
        SKPoint P(int i) => new(xy[(i % n + n) % n * 2], xy[(i % n + n) % n * 2 + 1]);
        // The path starts in the middle of an edge, so that each corner can be rounded between two
        // edge midpoints. P wraps its index: with three corners, the last turn rounds P(3), which
        // is corner 0, and ends back at m0.
        var m0 = Mid(P(0), P(1));
        p.MoveTo(m0);
        for (int i = 1; i <= n; i++) p.ArcTo(P(i), Mid(P(i), P(i + 1)), r);
        p.Close();
        return p;
    }

    public static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);

    public static SKPath Star(float cx, float cy, float ro, float ri, int points = 5, float rot = -90)
    {
        // There are two corners per point, a tip at ro and a notch at ri, with two floats each.
        // Five points put a corner at each 36 degrees, and -90 turns the first tip upwards because
        // y grows downwards.
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rot + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? ro : ri;
            xy[i * 2] = cx + r * MathF.Cos(a);
            xy[i * 2 + 1] = cy + r * MathF.Sin(a);
        }
        return RoundPoly(ro * 0.12f, xy);
    }

    public static SKPath Heart(float cx, float cy, float s)
    {
        var p = new SKPath();
        // Starts at the bottom tip, curves up the left side to the notch, then comes down the
        // right side as its mirror image.
        p.MoveTo(cx, cy + s * 0.9f);
        p.CubicTo(cx - s * 1.3f, cy + s * 0.1f, cx - s * 0.9f, cy - s * 0.95f, cx, cy - s * 0.35f);
        p.CubicTo(cx + s * 0.9f, cy - s * 0.95f, cx + s * 1.3f, cy + s * 0.1f, cx, cy + s * 0.9f);
        p.Close();
        return p;
    }

    /// <summary>A fixed-seed random source so every run draws the same scatter.</summary>
    public static Random Rng(string key)
    {
        // The hash is computed here because string.GetHashCode differs between runs of a .NET
        // program. The mask drops the sign bit, so the seed is not negative.
        int h = 17;
        foreach (char ch in key) h = unchecked(h * 31 + ch);
        return new Random(h & 0x7fffffff);
    }

    public static float Range(this Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);
}
