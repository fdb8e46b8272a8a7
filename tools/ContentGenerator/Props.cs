/*
 * Draws small named things such as fruit, plants and toys with vector shapes. Draw is the way in:
 * it maps a 100 by 100 box onto a square of the caller's canvas, picks a painter by name, and puts
 * the canvas state back. Painters work in box units and from back to front, so the order of their
 * calls decides what hides what. Leaf, Stem, Flower, Glow, Face and Dots are parts that the named
 * drawings share. Program uses Draw for the goal pictures.
 */
using SkiaSharp;
using static Blockwalk.ContentGenerator.Ink;

namespace Blockwalk.ContentGenerator;

/// <summary>Named objects (goals, plants, shells...) drawn in a 100 x 100 box, standing on the box's bottom edge.</summary>
internal static class Props
{
    const float L = 4.2f; // outline width in box units

    /// <summary>Draws kind into the square (x, y, size) of the canvas.</summary>
    public static void Draw(SKCanvas c, string kind, float x, float y, float size, bool night = false)
    {
        c.Save();
        // Moving before scaling keeps x and y in canvas pixels. With Program's 16, 16, 224 the box
        // point (50, 50) lands at 16 + 50 * 2.24 = 128.
        c.Translate(x, y);
        c.Scale(size / 100f);
        switch (kind)
        {
            case "Apple": Apple(c, Hex(0xF2504B)); break;
            case "Strawberry": Strawberry(c); break;
            case "Ball": Ball(c); break;
            case "Flower": Flower(c, Hex(0xFF7BAC), Hex(0xFFD54A), 50, 42, 30, true); break;
            case "Cherry": Cherry(c); break;
            case "Carrot": Carrot(c); break;
            case "Balloon": Balloon(c, Hex(0xFF6F91)); break;
            case "Star": Blob(c, Star(50, 54, 44, 21), Hex(0xFFD23F), L); Face(c, 50, 58, 1f); break;
            case "Shell": Shell(c, Hex(0xFFB4A2)); break;
            case "IceCream": IceCream(c); break;
            case "Starfish": Blob(c, Star(50, 56, 40, 18), Hex(0xFF8A5B), L); Dots(c, 50, 56); break;
            case "Present": Present(c); break;
            case "Mitten": Mitten(c); break;
            case "Snowflake": Snowflake(c); break;
            case "Moon": Moon(c); break;
            // Only this case and Crystal look at night: the lantern gains a glow, the crystal a
            // different colour.
            case "Lantern": Lantern(c, night); break;
            // Draws its own stem, so Flower is told not to add one; MoonFlower does the same.
            case "Daisy": Stem(c, 50, 55, 100); Flower(c, SKColors.White, Hex(0xFFC93C), 50, 42, 26, false); break;
            case "Tulip": Tulip(c); break;
            case "Mushroom": Mushroom(c, Hex(0xF25F5C), SKColors.White); break;
            // The glow comes first so that it lies behind the mushroom.
            case "GlowMushroom": Glow(c, 50, 50, 46, Hex(0x7DF9E0)); Mushroom(c, Hex(0x47D6C0), Hex(0xC8FFF4)); break;
            case "Bush": Bush(c, Hex(0x5BB848), false); break;
            case "SnowBush": Bush(c, Hex(0x4E9E6A), true); break;
            case "Bucket": Bucket(c); break;
            case "Grass": Grass(c, Hex(0x7CC95A)); break;
            case "Pine": Pine(c); break;
            case "Snowman": Snowman(c); break;
            case "Crystal": Crystal(c, night ? Hex(0xB58CFF) : Hex(0x8FD8FF)); break;
            case "Bluebell": Bluebell(c); break;
            case "MoonFlower": Glow(c, 50, 40, 40, Hex(0xFFF3A0)); Stem(c, 50, 50, 100); Flower(c, Hex(0xFFF6C8), Hex(0xFFC93C), 50, 38, 26, false); break;
            case "Pebble": Shape(c, Oval(14, 34, 86, 80), Hex(0x9A8C98), L); using (var p = FillPaint(Hex(0xB8ADB6))) c.DrawOval(new SKRect(28, 42, 50, 54), p); break;
            case "Root": Root(c); break;
            case "Worm": Worm(c); break;
            case "Coral": Coral(c); break;
            case "Ice": Blob(c, RoundPoly(6, 20, 30, 70, 22, 84, 62, 40, 80, 16, 64), Hex(0xCDEBFF), L); break;
            // A name without a case stops the run instead of leaving an empty picture, so a new
            // goal name in a theme needs a case here.
            default: throw new ArgumentException("no drawing for " + kind);
        }
        c.Restore();
    }

    /// <summary>
    /// Two eyes, a smile and two cheeks around (x, y). s scales offsets and sizes alike; at 1 the
    /// face is 38 units wide from cheek to cheek.
    /// </summary>
    static void Face(SKCanvas c, float x, float y, float s)
    {
        using var d = FillPaint(Outline);
        c.DrawCircle(x - 9 * s, y - 3 * s, 3.6f * s, d);
        c.DrawCircle(x + 9 * s, y - 3 * s, 3.6f * s, d);
        using var m = StrokePaint(Outline, 3 * s);
        using var p = new SKPath();
        p.MoveTo(x - 6 * s, y + 4 * s);
        // The curve goes only halfway to its control point, so at s = 1 the smile's lowest point
        // is y + 7, not y + 10.
        p.QuadTo(x, y + 10 * s, x + 6 * s, y + 4 * s);
        c.DrawPath(p, m);
        using var ch = FillPaint(new SKColor(255, 120, 140, 110));
        c.DrawOval(new SKRect(x - 19 * s, y + 1 * s, x - 11 * s, y + 6 * s), ch);
        c.DrawOval(new SKRect(x + 11 * s, y + 1 * s, x + 19 * s, y + 6 * s), ch);
    }

    /// <summary>
    /// The leaf grows from its base at (x, y) towards ang, in degrees clockwise from the right,
    /// since y runs downwards: -90 points straight up.
    /// </summary>
    static void Leaf(SKCanvas c, float x, float y, float ang, float len, SKColor col)
    {
        c.Save();
        c.Translate(x, y);
        // Turning after the move makes the leaf swing about its base rather than about the box's
        // corner.
        c.RotateDegrees(ang);
        using var p = new SKPath();
        p.MoveTo(0, 0);
        // The control points lie 0.45 * len off the middle line and the curve reaches half of
        // that, so a leaf of 24 is about 10.8 wide.
        p.QuadTo(len * 0.5f, -len * 0.45f, len, 0);
        p.QuadTo(len * 0.5f, len * 0.45f, 0, 0);
        p.Close();
        Shape(c, p, col, L * 0.8f);
        c.Restore();
    }

    static void Apple(SKCanvas c, SKColor col)
    {
        using var stem = StrokePaint(Outline, 6);
        // Starts at the dip in the apple's top, (50, 30). The body is painted last and covers the
        // stem's lower end.
        c.DrawLine(50, 30, 54, 12, stem);
        Leaf(c, 54, 18, -20, 26, Hex(0x6CC24A));
        using var p = new SKPath();
        p.MoveTo(50, 30);
        p.CubicTo(70, 16, 96, 30, 90, 60);
        p.CubicTo(86, 84, 66, 96, 50, 88);
        p.CubicTo(34, 96, 14, 84, 10, 60);
        p.CubicTo(4, 30, 30, 16, 50, 30);
        p.Close();
        Blob(c, p, col, L);
    }

    static void Strawberry(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(50, 94);
        p.CubicTo(24, 80, 8, 50, 18, 34);
        p.CubicTo(28, 22, 72, 22, 82, 34);
        p.CubicTo(92, 50, 76, 80, 50, 94);
        p.Close();
        Blob(c, p, Hex(0xF0454F), L);
        using var seed = FillPaint(Hex(0xFFE38A));
        // The seeds go on after the body, which would hide them, and before the leafy crown.
        foreach (var (sx, sy) in new[] { (34, 44), (50, 42), (66, 44), (28, 58), (42, 58), (58, 58), (72, 58), (38, 72), (54, 72), (48, 84) })
            c.DrawOval(new SKRect(sx - 2, sy - 3, sx + 2, sy + 3), seed);
        using var top = RoundPoly(3, 24, 30, 36, 18, 44, 26, 50, 12, 56, 26, 64, 18, 76, 30, 50, 38);
        Shape(c, top, Hex(0x5DBB46), L * 0.8f);
    }

    static void Ball(SKCanvas c)
    {
        using var b = Circle(50, 56, 40);
        // Outline width 0 here, because the real outline is stroked at the very end, over the ends
        // of the band and cap.
        Blob(c, b, Hex(0x4FA8F5), 0, false);
        c.Save();
        c.ClipPath(b, SKClipOperation.Intersect, true);
        // A bouncy ball: a white swoosh round its middle and a red cap, no flag-like stripes.
        using (var band = StrokePaint(SKColors.White, 14))
        using (var p = new SKPath())
        {
            // Both ends lie outside the ball, which spans x 10 to 90, so the clip trims them to
            // its edge. The middle sags to y 66.
            p.MoveTo(4, 46); p.QuadTo(50, 86, 96, 46);
            c.DrawPath(p, band);
        }
        // Most of this circle is above the ball; the clip leaves just the part between y 16 and
        // 32.
        using (var cap = FillPaint(Hex(0xFF5A5F))) c.DrawCircle(50, 10, 22, cap);
        using (var g = FillPaint(new SKColor(255, 255, 255, 110))) c.DrawOval(new SKRect(24, 30, 46, 44), g);
        c.Restore();
        // After Restore, so the clip does not cut off the outer half of the line.
        using var s = StrokePaint(Outline, L);
        c.DrawPath(b, s);
    }

    static void Flower(SKCanvas c, SKColor petal, SKColor heart, float x, float y, float r, bool stem)
    {
        // The stem starts 10 below the flower's centre, where the heart and petals then cover its
        // top.
        if (stem) Stem(c, x, y + 10, 100);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60 * MathF.PI / 180;
            // With r = 30 the six petals sit on a ring of 18.6 with radius 13.5, so the flower
            // reaches about 32 from its centre, a little more than r.
            using var p = Circle(x + MathF.Cos(a) * r * 0.62f, y + MathF.Sin(a) * r * 0.62f, r * 0.45f);
            Shape(c, p, petal, L);
        }
        using var h = Circle(x, y, r * 0.42f);
        // Last, to cover the inner ends of the petals.
        Blob(c, h, heart, L);
    }

    static void Stem(SKCanvas c, float x, float top, float bottom)
    {
        // A dark line of 10 under a green one of 5 leaves an outline of 2.5 on each side.
        using var s = StrokePaint(Outline, 10);
        c.DrawLine(x, top, x, bottom - 3, s);
        using var g = StrokePaint(Hex(0x5DBB46), 5);
        c.DrawLine(x, top, x, bottom - 3, g);
        // This leaf points up to the right and the next, at 215 degrees, up to the left, 8 units
        // higher.
        Leaf(c, x, bottom - 22, -35, 24, Hex(0x6CC24A));
        Leaf(c, x, bottom - 30, 215, 22, Hex(0x6CC24A));
    }

    static void Cherry(SKCanvas c)
    {
        using var st = StrokePaint(Outline, 5);
        using var p = new SKPath();
        p.MoveTo(30, 64); p.QuadTo(38, 30, 58, 12);
        // A second MoveTo starts the other stalk in the same path; both end at (58, 12), where the
        // leaf is attached. The fruits are painted later and hide the lower ends.
        p.MoveTo(70, 66); p.QuadTo(64, 34, 58, 12);
        c.DrawPath(p, st);
        Leaf(c, 58, 12, -10, 26, Hex(0x6CC24A));
        using (var a = Circle(30, 72, 20)) Blob(c, a, Hex(0xE8334A), L);
        using (var b = Circle(70, 74, 20)) Blob(c, b, Hex(0xE8334A), L);
    }

    static void Carrot(SKCanvas c)
    {
        Leaf(c, 50, 30, -110, 26, Hex(0x6CC24A));
        Leaf(c, 50, 30, -70, 26, Hex(0x6CC24A));
        // The middle leaf goes on top and is longer, 30 against 26, between two that lean 20
        // degrees to either side.
        Leaf(c, 50, 30, -90, 30, Hex(0x7FD65A));
        using var body = RoundPoly(10, 30, 30, 70, 30, 52, 96, 48, 96);
        Blob(c, body, Hex(0xFF8C2E), L);
        using var line = StrokePaint(Darker(Hex(0xFF8C2E), 0.3f), 3);
        c.DrawLine(38, 46, 48, 46, line);
        c.DrawLine(52, 62, 60, 62, line);
        c.DrawLine(44, 76, 52, 76, line);
    }

    static void Balloon(SKCanvas c, SKColor col)
    {
        using var s = StrokePaint(Outline, 3);
        using var str = new SKPath();
        str.MoveTo(50, 72); str.QuadTo(40, 84, 52, 98);
        c.DrawPath(str, s);
        // The knot's tip at y 66 ends up behind the balloon, which reaches down to 72 and is drawn
        // after it.
        using var k = RoundPoly(2, 50, 66, 56, 76, 44, 76);
        Shape(c, k, col, L * 0.7f);
        using var b = Oval(20, 4, 80, 72);
        Blob(c, b, col, L);
    }

    static void Shell(SKCanvas c, SKColor col)
    {
        using var p = new SKPath();
        p.MoveTo(50, 16);
        p.CubicTo(82, 16, 98, 56, 86, 80);
        p.LineTo(60, 90); p.LineTo(40, 90); p.LineTo(14, 80);
        p.CubicTo(2, 56, 18, 16, 50, 16);
        p.Close();
        Blob(c, p, col, L);
        // Shaded from the shell's own colour, so the ribs fit whatever colour is passed in.
        using var r = StrokePaint(Darker(col, 0.35f), 3.5f);
        // Five ribs fan out from (50, 26) to feet 14 apart.
        foreach (var x in new[] { 22f, 36f, 50f, 64f, 78f }) c.DrawLine(50, 26, x, 84, r);
        using var b = RoundRect(34, 84, 66, 96, 5);
        Shape(c, b, Darker(col, 0.1f), L * 0.8f);
    }

    static void IceCream(SKCanvas c)
    {
        using var cone = RoundPoly(4, 26, 48, 74, 48, 50, 98);
        Shape(c, cone, Hex(0xF2B45C), L);
        using var g = StrokePaint(Darker(Hex(0xF2B45C), 0.3f), 3);
        // The wafer lines come before the scoops, which cover the ends that run up under them.
        c.DrawLine(36, 56, 58, 80, g); c.DrawLine(48, 52, 64, 66, g); c.DrawLine(64, 56, 42, 80, g);
        using (var s1 = Circle(50, 40, 24)) Blob(c, s1, Hex(0xFFB3CF), L);
        using (var s2 = Circle(50, 20, 15)) Blob(c, s2, Hex(0xFFF2D8), L);
        using (var ch = Circle(50, 6, 6)) Shape(c, ch, Hex(0xE8334A), L * 0.7f);
    }

    static void Dots(SKCanvas c, float x, float y)
    {
        using var d = FillPaint(Hex(0xFFE0C8));
        for (int i = 0; i < 5; i++)
        {
            // Starts straight up and steps by 72 degrees, one dot for each arm of a five-armed
            // star. Pass the star's own centre so that they line up.
            float a = (-90 + i * 72) * MathF.PI / 180;
            c.DrawCircle(x + MathF.Cos(a) * 22, y + MathF.Sin(a) * 22, 3.5f, d);
        }
        c.DrawCircle(x, y, 4, d);
    }

    static void Present(SKCanvas c)
    {
        using var box = RoundRect(14, 40, 86, 96, 8);
        Blob(c, box, Hex(0x5EC27A), L);
        using var lid = RoundRect(8, 30, 92, 48, 7);
        Shape(c, lid, Hex(0x7BD894), L);
        using var rib = FillPaint(Hex(0xFF5A7A));
        c.DrawRect(44, 31, 12, 63, rib);
        using var s = StrokePaint(Outline, L * 0.8f);
        // Only the ribbon's two long edges are lined, and only from y 48, the lower edge of the
        // lid.
        c.DrawLine(44, 48, 44, 94, s); c.DrawLine(56, 48, 56, 94, s);
        using (var b1 = Oval(22, 10, 50, 32)) Shape(c, b1, Hex(0xFF5A7A), L);
        using (var b2 = Oval(50, 10, 78, 32)) Shape(c, b2, Hex(0xFF5A7A), L);
        // The knot hides the point at x 50 where the two loops touch.
        using (var k = Circle(50, 28, 7)) Shape(c, k, Hex(0xFF7A94), L);
    }

    static void Mitten(SKCanvas c)
    {
        using var cuff = RoundRect(26, 76, 74, 96, 8);
        using var p = new SKPath();
        p.MoveTo(30, 78);
        p.CubicTo(24, 40, 30, 10, 54, 10);
        p.CubicTo(78, 10, 76, 40, 72, 78);
        p.Close();
        Blob(c, p, Hex(0xE84E6A), L);
        using var th = Oval(10, 34, 36, 62);
        Shape(c, th, Hex(0xE84E6A), L);
        // Paints over the outlines where the thumb meets the hand, so both look like one piece. It
        // has to follow both shapes and use their red.
        using (var pp = FillPaint(Hex(0xE84E6A))) c.DrawOval(new SKRect(22, 36, 40, 66), pp);
        // Drawn late although created first, so that the cuff covers the hand's lower edge at y
        // 78.
        Shape(c, cuff, SKColors.White, L);
        using var snow = FillPaint(SKColors.White);
        c.DrawCircle(50, 40, 5, snow); c.DrawCircle(62, 56, 4, snow); c.DrawCircle(44, 60, 4, snow);
    }

    static void Snowflake(SKCanvas c)
    {
        using var o = StrokePaint(Outline, 13);
        using var w = StrokePaint(Hex(0xBFE6FF), 6);
        // All dark strokes first, then all pale ones. Outlining arm by arm would leave dark lines
        // across the arms already drawn where they meet in the middle.
        foreach (var paint in new[] { o, w })
            for (int i = 0; i < 6; i++)
            {
                float a = i * 60 * MathF.PI / 180;
                float ex = 50 + MathF.Cos(a) * 40, ey = 54 + MathF.Sin(a) * 40;
                c.DrawLine(50, 54, ex, ey, paint);
                float mx = 50 + MathF.Cos(a) * 26, my = 54 + MathF.Sin(a) * 26;
                // Runs twice, with -1 and 1, for a twig on either side of the arm. 0.8 radians is
                // about 46 degrees.
                for (int sgn = -1; sgn <= 1; sgn += 2)
                {
                    float b = a + sgn * 0.8f;
                    c.DrawLine(mx, my, mx + MathF.Cos(b) * 12, my + MathF.Sin(b) * 12, paint);
                }
            }
        using var h = Circle(50, 54, 10);
        Shape(c, h, Hex(0xE6F6FF), L);
    }

    static void Moon(SKCanvas c)
    {
        Glow(c, 50, 52, 50, Hex(0xFFF3A0));
        using var full = Circle(50, 52, 38);
        using var bite = Circle(72, 40, 30);
        // The bite is taken from the upper right. The eye and smile below are placed on the left
        // part that remains, so they must move if the bite does.
        using var moon = full.Op(bite, SKPathOp.Difference);
        Blob(c, moon!, Hex(0xFFE27A), L);
        using var d = FillPaint(Outline);
        c.DrawCircle(30, 58, 3.5f, d);
        using var m = StrokePaint(Outline, 3);
        using var sm = new SKPath();
        sm.MoveTo(30, 70); sm.QuadTo(36, 74, 42, 70);
        c.DrawPath(sm, m);
    }

    static void Lantern(SKCanvas c, bool night)
    {
        if (night) Glow(c, 50, 58, 50, Hex(0xFFD27A));
        using var h = StrokePaint(Outline, 5);
        c.DrawLine(50, 4, 50, 18, h);
        using var ring = Circle(50, 8, 6);
        using (var s = StrokePaint(Outline, 4)) c.DrawPath(ring, s);
        using var body = Oval(18, 22, 82, 92);
        Blob(c, body, Hex(0xFF9A4A), L);
        using var rib = StrokePaint(Darker(Hex(0xFF9A4A), 0.3f), 3);
        // A narrower oval inside the body suggests paper ribs; the caps drawn next cover its top
        // and bottom ends.
        c.DrawOval(new SKRect(36, 23, 64, 91), rib);
        using var top = RoundRect(34, 16, 66, 28, 4);
        Shape(c, top, Hex(0xFFD23F), L * 0.8f);
        using var bot = RoundRect(36, 86, 64, 96, 4);
        Shape(c, bot, Hex(0xFFD23F), L * 0.8f);
    }

    static void Tulip(SKCanvas c)
    {
        // The stem begins at y 50 and the flower head reaches down to 60, so its top stays hidden.
        Stem(c, 50, 50, 100);
        using var p = new SKPath();
        p.MoveTo(26, 20);
        // Makes the zigzag rim: tips at x 26, 50 and 74, with notches between them at y 32.
        p.LineTo(38, 32); p.LineTo(50, 14); p.LineTo(62, 32); p.LineTo(74, 20);
        p.CubicTo(82, 46, 70, 60, 50, 60);
        p.CubicTo(30, 60, 18, 46, 26, 20);
        p.Close();
        Blob(c, p, Hex(0xFF6A8E), L);
    }

    static void Mushroom(SKCanvas c, SKColor cap, SKColor spots)
    {
        using var stem = RoundRect(36, 50, 64, 97, 12);
        Shape(c, stem, Hex(0xFFF1DC), L);
        using var p = new SKPath();
        p.MoveTo(8, 60);
        p.CubicTo(8, 10, 92, 10, 92, 60);
        // The cap's lower edge sags to y 65 in the middle and so covers the stem's top at 50.
        p.QuadTo(50, 70, 8, 60);
        p.Close();
        Blob(c, p, cap, L);
        using var s = FillPaint(spots);
        c.DrawCircle(32, 38, 7, s); c.DrawCircle(58, 28, 8, s); c.DrawCircle(74, 48, 5, s);
    }

    static void Glow(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var g = FillPaint(col);
        // Fades from alpha 150 to 0 in the same colour, and the gradient ends exactly at the
        // circle's rim, so no edge shows. Callers draw it before the object it surrounds.
        g.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, new[] { col.WithAlpha(150), col.WithAlpha(0) }, SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, g);
    }

    static void Bush(SKCanvas c, SKColor col, bool snow)
    {
        using var a = Circle(30, 66, 24);
        using var b = Circle(70, 66, 24);
        using var m = Circle(50, 50, 30);
        using var base1 = RoundRect(10, 64, 90, 97, 14);
        // Joining the circles and the base into one shape gives a single outline around the bush,
        // with no lines inside. Each Op returns a new path, so the steps in between are disposed
        // too.
        using var u1 = a.Op(b, SKPathOp.Union)!;
        using var u2 = u1.Op(m, SKPathOp.Union)!;
        using var all = u2.Op(base1, SKPathOp.Union)!;
        Blob(c, all, col, L);
        if (snow)
        {
            c.Save();
            // Lets the snow be a rough sheet with a wavy lower edge; the clip shapes the rest.
            c.ClipPath(all, SKClipOperation.Intersect, true);
            using var top = new SKPath();
            top.MoveTo(0, 0); top.LineTo(100, 0); top.LineTo(100, 50);
            top.QuadTo(86, 62, 74, 50); top.QuadTo(62, 40, 50, 44); top.QuadTo(38, 48, 26, 52); top.QuadTo(12, 60, 0, 54);
            top.Close();
            using var w = FillPaint(SKColors.White);
            c.DrawPath(top, w);
            c.Restore();
            // The snow has covered the inner half of the outline, so the outline is drawn again on
            // top, outside the clip.
            using var s = StrokePaint(Outline, L);
            c.DrawPath(all, s);
        }
        else
        {
            using var berry = FillPaint(Hex(0xFF5A6E));
            c.DrawCircle(36, 60, 5, berry); c.DrawCircle(62, 48, 5, berry); c.DrawCircle(70, 74, 5, berry);
        }
    }

    static void Bucket(SKCanvas c)
    {
        using var h = StrokePaint(Outline, 5);
        using var arc = new SKPath();
        arc.MoveTo(22, 44); arc.CubicTo(22, 4, 78, 4, 78, 44);
        c.DrawPath(arc, h);
        using var b = RoundPoly(6, 16, 40, 84, 40, 74, 96, 26, 96);
        Blob(c, b, Hex(0x3FA7F0), L);
        using var band = FillPaint(Hex(0xFFD23F));
        // Needs no clip: at y 62 the slanting sides are at about 19.9 and 80.1, just outside the
        // band's 20 to 80.
        c.DrawRect(20, 52, 60, 10, band);
        using var s = StrokePaint(Outline, L);
        // Repeats the outline where the band has touched it. The sand goes on afterwards, over the
        // rim.
        c.DrawPath(b, s);
        using (var sp = FillPaint(Hex(0xFFE1A0))) c.DrawOval(new SKRect(22, 34, 78, 46), sp);
    }

    static void Grass(SKCanvas c, SKColor col)
    {
        using var p = new SKPath();
        p.MoveTo(14, 97);
        // One path for three blades, with tips at (4, 30), (48, 8) and (92, 26) and dips at y 70
        // between them.
        p.QuadTo(14, 60, 4, 30); p.QuadTo(28, 50, 32, 70);
        p.QuadTo(34, 36, 48, 8); p.QuadTo(58, 40, 56, 70);
        p.QuadTo(66, 44, 92, 26); p.QuadTo(84, 60, 86, 97);
        p.Close();
        Blob(c, p, col, L);
    }

    static void Pine(SKCanvas c)
    {
        using var trunk = RoundRect(42, 78, 58, 98, 3);
        Shape(c, trunk, Hex(0x9A6236), L);
        using var tree = RoundPoly(6, 50, 4, 70, 32, 62, 32, 82, 56, 72, 56, 92, 82, 8, 82, 28, 56, 18, 56, 38, 32, 30, 32);
        Blob(c, tree, Hex(0x3E9E6C), L);
        c.Save();
        c.ClipPath(tree, SKClipOperation.Intersect, true);
        using var w = FillPaint(SKColors.White);
        // The snow patches stick out past the branches on purpose; the clip cuts them to the
        // tree's edge, and the outline is then stroked again.
        c.DrawOval(new SKRect(36, 0, 64, 20), w);
        c.DrawOval(new SKRect(26, 26, 50, 38), w); c.DrawOval(new SKRect(54, 28, 78, 38), w);
        c.DrawOval(new SKRect(14, 52, 40, 62), w); c.DrawOval(new SKRect(60, 52, 86, 62), w);
        c.Restore();
        using var s = StrokePaint(Outline, L);
        c.DrawPath(tree, s);
    }

    static void Snowman(SKCanvas c)
    {
        using (var b = Circle(50, 72, 26)) Blob(c, b, Hex(0xFAFDFF), L);
        using (var h = Circle(50, 34, 18)) Blob(c, h, Hex(0xFAFDFF), L);
        // Covers the joint between the head, which ends at y 52, and the body, which starts at 46.
        using var scarf = RoundRect(30, 48, 70, 58, 5);
        Shape(c, scarf, Hex(0xFF5A6E), L * 0.8f);
        using var nose = RoundPoly(1, 50, 34, 66, 38, 50, 40);
        Shape(c, nose, Hex(0xFF8C2E), L * 0.6f);
        using var d = FillPaint(Outline);
        c.DrawCircle(43, 28, 3, d); c.DrawCircle(57, 28, 3, d);
        c.DrawCircle(50, 68, 3, d); c.DrawCircle(50, 80, 3, d);
        using var hat = RoundRect(36, 4, 64, 20, 3);
        Shape(c, hat, Hex(0x4C5BD4), L * 0.8f);
    }

    static void Crystal(SKCanvas c, SKColor col)
    {
        using var a = RoundPoly(3, 40, 96, 30, 40, 46, 12, 60, 40, 56, 96);
        using var b = RoundPoly(3, 58, 96, 62, 56, 76, 38, 86, 60, 80, 96);
        using var d = RoundPoly(3, 14, 96, 14, 66, 26, 54, 36, 70, 38, 96);
        // Painted left, right, then middle, so the tallest crystal stands in front. The darker and
        // lighter shades keep the three apart.
        Blob(c, d, Darker(col, 0.1f), L);
        Blob(c, b, Lighter(col, 0.1f), L);
        Blob(c, a, col, L);
    }

    static void Bluebell(SKCanvas c)
    {
        using var s = StrokePaint(Outline, 9);
        using var st = new SKPath();
        st.MoveTo(40, 98); st.QuadTo(40, 20, 70, 16);
        c.DrawPath(st, s);
        using var g = StrokePaint(Hex(0x5DBB46), 4);
        c.DrawPath(st, g);
        // The bells hang at three points along the stem. Each is 18 wide at the top and 26 at the
        // bottom, with its glow drawn just before it.
        foreach (var (x, y) in new[] { (72f, 24f), (52f, 30f), (40f, 52f) })
        {
            Glow(c, x, y + 12, 20, Hex(0x9FD8FF));
            using var bell = RoundPoly(4, x - 9, y, x + 9, y, x + 13, y + 20, x - 13, y + 20);
            Blob(c, bell, Hex(0x7FA8FF), L * 0.8f);
        }
        Leaf(c, 40, 84, -30, 26, Hex(0x6CC24A));
    }

    static void Root(SKCanvas c)
    {
        using var o = StrokePaint(Outline, 14);
        using var w = StrokePaint(Hex(0x8A5A36), 7);
        using var p = new SKPath();
        p.MoveTo(10, 30); p.QuadTo(40, 40, 52, 62); p.QuadTo(60, 80, 86, 84);
        p.MoveTo(40, 44); p.QuadTo(54, 40, 70, 24);
        // Both strokes use the whole path, root and branch together, so no dark seam crosses the
        // fork. Widths 14 and 7 leave an outline of 3.5 on each side.
        c.DrawPath(p, o); c.DrawPath(p, w);
    }

    static void Worm(SKCanvas c)
    {
        using var o = StrokePaint(Outline, 20);
        using var w = StrokePaint(Hex(0xFF9DB0), 12);
        using var p = new SKPath();
        p.MoveTo(14, 66); p.QuadTo(30, 40, 46, 62); p.QuadTo(62, 84, 80, 56);
        c.DrawPath(p, o); c.DrawPath(p, w);
        using var d = FillPaint(Outline);
        // Placed near the path's last point, (80, 56), which makes that end the head.
        c.DrawCircle(80, 54, 2.6f, d);
    }

    static void Coral(SKCanvas c)
    {
        using var o = StrokePaint(Outline, 18);
        using var w = StrokePaint(Hex(0xFF7F8E), 10);
        using var p = new SKPath();
        p.MoveTo(50, 94); p.LineTo(50, 50); p.LineTo(30, 28);
        // Starts on the trunk at y 60, so this branch joins it without a gap; the shared strokes
        // below then hide the joint.
        p.MoveTo(50, 60); p.LineTo(72, 34); p.LineTo(76, 16);
        p.MoveTo(38, 38); p.LineTo(22, 46);
        c.DrawPath(p, o); c.DrawPath(p, w);
    }
}
