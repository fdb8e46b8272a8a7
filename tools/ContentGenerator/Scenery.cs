/*
 * Paints the scenery pictures of one world and hands them to Png.Draw, which supplies a
 * transparent canvas, saves the PNG and lists it on the world's contact sheet. DrawAll is the
 * entry, run once per theme after Png.ResourcesRoot is set and the old output folders are emptied.
 * The painters keep no state between calls: they take the canvas and theme and work in fixed pixel
 * coordinates, so a changed size constant needs its painter's numbers checked too. Background is
 * the exception, since it scales itself to the size asked for, and WorldPicture reuses it that way
 * behind its own strip of ground.
 */
using SkiaSharp;
using static Blockwalk.ContentGenerator.Ink;

namespace Blockwalk.ContentGenerator;

/// <summary>A world's floor, decorations, background, ground pieces and menu pictures.</summary>
internal static class Scenery
{
    /// <summary>
    /// Background's coordinates are all in this 1280 by 720 space, whatever size it is finally
    /// drawn at.
    /// </summary>
    public const int BgW = 1280, BgH = 720;
    public const int GroundW = 768, GroundH = 1280;
    public const int FloorW = 512, FloorH = 64;
    /// <summary>
    /// Decorations are square. DrawAll leaves a margin of 8 pixels around those on the floor (192 -
    /// 16 = 176 drawn) and 4 around those in it (96 - 8 = 88).
    /// </summary>
    public const int DecoOn = 192, DecoIn = 96;

    /// <summary>
    /// Png.Draw runs its callback before returning, so the pictures are finished in the order
    /// written here. Decoration names become part of the file name: a name listed twice in a theme
    /// would overwrite its own file and appear twice on the sheet.
    /// </summary>
    public static void DrawAll(WorldTheme t)
    {
        string d = t.Dir + "/";
        Png.Draw(t.Name, "floor top", d + "FloorTop.png", FloorW, FloorH, c => FloorTop(c, t));
        foreach (var k in t.OnFloor)
            Png.Draw(t.Name, "on floor: " + k, d + "OnFloor_" + k + ".png", DecoOn, DecoOn, c => Props.Draw(c, k, 8, 8, DecoOn - 16, t.Night));
        foreach (var k in t.InFloor)
            Png.Draw(t.Name, "in floor: " + k, d + "InFloor_" + k + ".png", DecoIn, DecoIn, c => Props.Draw(c, k, 4, 4, DecoIn - 8, t.Night));
        Png.Draw(t.Name, "background", d + "Background.png", BgW, BgH, c => Background(c, t, BgW, BgH));
        Png.Draw(t.Name, "ground left", d + "GroundLeft.png", GroundW, GroundH, c => GroundPiece(c, t, false));
        Png.Draw(t.Name, "ground right", d + "GroundRight.png", GroundW, GroundH, c => GroundPiece(c, t, true));
        Png.Draw(t.Name, "world picture", d + "World.png", 512, 512, c => WorldPicture(c, t));
        Png.Draw(t.Name, "end of world on", d + "EndOn.png", 256, 256, c => EndButton(c, t, true));
        Png.Draw(t.Name, "end of world off", d + "EndOff.png", 256, 256, c => EndButton(c, t, false));
        Png.Draw(t.Name, "level on", d + "LevelOn.png", 192, 192, c => LevelButton(c, t, true));
        Png.Draw(t.Name, "level off", d + "LevelOff.png", 192, 192, c => LevelButton(c, t, false));
    }

    /// <summary>The strip that runs along the floor line; tiles sideways, and its bottom is the floor colour.</summary>
    static void FloorTop(SKCanvas c, WorldTheme t)
    {
        // The whole strip starts in the floor colour; nothing below reaches past y 58, so the last
        // rows stay plain and meet the floor without a line.
        using (var f = FillPaint(t.Floor)) c.DrawRect(0, 0, FloorW, FloorH, f);
        using var band = new SKPath();
        band.MoveTo(0, 0);
        band.LineTo(FloorW, 0);
        // Walks the band's lower edge from right to left. The sine makes six whole scallops
        // between y 30 and y 42, and is zero at both ends, so the edge is at y 30 on either side
        // of a seam when the strip repeats.
        for (int i = 96; i >= 0; i--)
        {
            float s = i / 96f;
            band.LineTo(FloorW * s, 30 + 12 * MathF.Abs(MathF.Sin(MathF.PI * 6 * s)));
        }
        band.Close();
        using (var f = FillPaint(t.Rim)) c.DrawPath(band, f);
        using (var f = FillPaint(t.RimLight)) c.DrawRect(0, 0, FloorW, 14, f);
        using var spot = FillPaint(Darker(t.Floor, 0.15f));
        // Four spots at a pitch of 128 fill exactly 512, so the spacing carries on across the
        // seam.
        for (int i = 0; i < 4; i++) c.DrawOval(new SKRect(40 + i * 128, 48, 76 + i * 128, 58), spot);
        // Centred on y 0, so only the lower 5 of its 10 pixels fall inside the picture.
        using var s2 = StrokePaint(Outline, 10);
        c.DrawLine(-10, 0, FloorW + 10, 0, s2);
    }

    /// <summary>
    /// Paints from back to front: sky, stars or sun, the world's own far scenery, hills, then the
    /// night's glowing dots. The order matters because the hills hide the lower edges of what
    /// stands behind them.
    /// </summary>
    public static void Background(SKCanvas c, WorldTheme t, int w, int h)
    {
        c.Save();
        // A w and h of another shape than 16:9 would stretch the picture. WorldPicture's 1120 by
        // 630 keeps the shape, at a scale of 0.875.
        c.Scale(w / (float)BgW, h / (float)BgH);
        using (var sky = FillPaint(t.SkyTop))
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, BgH), new[] { t.SkyTop, t.SkyBottom }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, BgW, BgH, sky);
        }
        // One generator serves the stars or clouds, the hills and the glows in turn. Adding,
        // removing or reordering a draw therefore shifts the ones after it, and changes the shape
        // of the hills.
        var r = Rng(t.Name + "bg");
        if (t.Night)
        {
            using var st = FillPaint(new SKColor(255, 250, 210));
            for (int i = 0; i < 70; i++)
            {
                float x = r.Range(0, BgW), y = r.Range(0, BgH * 0.6f), s = r.Range(3, 8);
                using var p = Star(x, y, s, s * 0.45f);
                c.DrawPath(p, st);
            }
            Props.Draw(c, "Moon", 1060, 30, 140, true);
        }
        else
        {
            using var sun = FillPaint(Hex(0xFFE066));
            // The gradient fades to zero alpha at radius 150, the same as the circle's, so the
            // halo has no visible rim.
            sun.Shader = SKShader.CreateRadialGradient(new SKPoint(1080, 130), 150, new[] { Hex(0xFFF3B0), Hex(0xFFF3B0, 0) }, SKShaderTileMode.Clamp);
            c.DrawCircle(1080, 130, 150, sun);
            using (var s = Circle(1080, 130, 62)) Blob(c, s, Hex(0xFFD94A), 0, false);
            for (int i = 0; i < 4; i++) Cloud(c, r.Range(60, 1150), r.Range(60, 260), r.Range(0.7f, 1.2f));
        }
        // Only these two worlds get extra scenery; for other names the switch does nothing and the
        // hills follow directly on the sky.
        switch (t.Name)
        {
            case "Mountain":
                Mountain(c, 80, 560, 420, 420, Hex(0xB5C9E6));
                Mountain(c, 520, 600, 520, 500, Hex(0xA2B9DC));
                Mountain(c, 930, 580, 420, 380, Hex(0xB5C9E6));
                break;
            case "Beach":
                using (var sea = FillPaint(t.HillFar)) c.DrawRect(0, 430, BgW, BgH - 430, sea);
                using (var wv = StrokePaint(Lighter(t.HillFar, 0.45f), 6))
                    for (int row = 0; row < 3; row++)
                        for (int x = 0; x < BgW; x += 160)
                        {
                            using var p = new SKPath();
                            float y = 470 + row * 60, x0 = x + row * 50;
                            p.MoveTo(x0, y); p.QuadTo(x0 + 30, y - 14, x0 + 60, y);
                            c.DrawPath(p, wv);
                        }
                break;
        }
        // This crest lies between y 410 and y 530, and the mountains' bases at y 560 or lower, so
        // their flat undersides are always hidden.
        Hill(c, t.HillFar, 470, 60, 1.1f, r);
        if (t.Name != "Beach") Hill(c, t.HillNear, 560, 50, 1.7f, r);
        else Hill(c, Hex(0xF7D98E), 600, 30, 1.3f, r);
        if (t.Night)
        {
            // Drawn after the hills so that the glows lie over them; each fades out at its
            // circle's edge.
            for (int i = 0; i < 26; i++)
            {
                float x = r.Range(0, BgW), y = r.Range(380, 700);
                using var g = FillPaint(Hex(0xFFF6A0));
                g.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), 16, new[] { Hex(0xFFF6A0, 220), Hex(0xFFF6A0, 0) }, SKShaderTileMode.Clamp);
                c.DrawCircle(x, y, 16, g);
            }
        }
        c.Restore();
    }

    /// <summary>
    /// The point x, y is the centre of the left puff, not of the cloud, which reaches from x - 38s
    /// to x + 128s.
    /// </summary>
    static void Cloud(SKCanvas c, float x, float y, float s)
    {
        using var a = Circle(x, y, 38 * s);
        using var b = Circle(x + 44 * s, y - 16 * s, 46 * s);
        using var d = Circle(x + 92 * s, y, 36 * s);
        using var e = RoundRect(x - 20 * s, y - 10 * s, x + 112 * s, y + 36 * s, 24 * s);
        // The parts are joined into one outline before filling. The white is slightly see-through,
        // so filling them one by one would show brighter patches where they overlap.
        using var u1 = a.Op(b, SKPathOp.Union)!;
        using var u2 = u1.Op(d, SKPathOp.Union)!;
        using var u3 = u2.Op(e, SKPathOp.Union)!;
        using var f = FillPaint(new SKColor(255, 255, 255, 235));
        c.DrawPath(u3, f);
    }

    /// <summary>
    /// A sine crest filled down to the bottom of the picture: y is its middle height, amp the swing
    /// either way, freq the number of waves across the width. The random phase takes one draw from
    /// the shared generator.
    /// </summary>
    static void Hill(SKCanvas c, SKColor col, float y, float amp, float freq, Random r)
    {
        float ph = r.Range(0, 6.28f);
        using var p = new SKPath();
        p.MoveTo(0, BgH);
        // 1280 is a multiple of 16, so the last point falls exactly on the right edge.
        for (int x = 0; x <= BgW; x += 16)
            p.LineTo(x, y + amp * MathF.Sin(x / (float)BgW * MathF.PI * 2 * freq + ph));
        p.LineTo(BgW, BgH);
        p.Close();
        using var f = FillPaint(col);
        c.DrawPath(p, f);
    }

    /// <summary>
    /// Here x is the left foot, not the centre, and the peak stands h above baseY. With baseY 560
    /// and h 420 the unrounded peak is at y 140 and the snow ends between about y 241 and y 274.
    /// </summary>
    static void Mountain(SKCanvas c, float x, float baseY, float w, float h, SKColor col)
    {
        using var m = RoundPoly(30, x, baseY, x + w / 2, baseY - h, x + w, baseY);
        using (var f = FillPaint(col)) c.DrawPath(m, f);
        c.Save();
        c.ClipPath(m, SKClipOperation.Intersect, true);
        using var snow = new SKPath();
        float sx = x + w / 2, sy = baseY - h;
        // The cap is drawn wider than the rock and trimmed by the clip. Its jagged lower edge ends
        // 0.16w from the middle, just outside the slopes at that height, so the snow reaches both
        // sides.
        snow.MoveTo(sx - w, sy - 10);
        snow.LineTo(sx + w, sy - 10);
        snow.LineTo(sx + w * 0.16f, sy + h * 0.3f);
        snow.LineTo(sx + w * 0.06f, sy + h * 0.24f);
        snow.LineTo(sx - w * 0.04f, sy + h * 0.32f);
        snow.LineTo(sx - w * 0.16f, sy + h * 0.26f);
        snow.Close();
        using (var f = FillPaint(SKColors.White)) c.DrawPath(snow, f);
        c.Restore();
    }

    /// <summary>The ground beside the grid: a plateau whose top edge meets the start (or end) cell's bottom corner.</summary>
    static void GroundPiece(SKCanvas c, WorldTheme t, bool right)
    {
        // Two nested saves: this one holds the mirroring, the inner one the clip. The inner is
        // restored first, so the outline is still mirrored but no longer clipped.
        c.Save();
        if (right) { c.Translate(GroundW, 0); c.Scale(-1, 1); }
        // Drawn as the left piece: the inner (right) side is a cliff with its edge; the far side runs off screen.
        using var shape = new SKPath();
        var rr = new SKRoundRect();
        // Radii run clockwise from the top left, so only the top right corner is rounded. The left
        // and bottom edges lie 20 pixels outside the canvas, which keeps their outline out of
        // sight.
        rr.SetRectRadii(new SKRect(-20, 5, GroundW - 5, GroundH + 20), new[] { new SKPoint(0, 0), new SKPoint(48, 48), new SKPoint(0, 0), new SKPoint(0, 0) });
        shape.AddRoundRect(rr);
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var f = FillPaint(t.Earth)) c.DrawRect(0, 0, GroundW, GroundH, f);
        // The key names the world but not the side, so both pieces ask for the same pebbles, one
        // mirrored.
        var r = Rng(t.Name + "groundpiece");
        using var spot = FillPaint(t.EarthSpot);
        for (int i = 0; i < 40; i++)
        {
            float x = r.Range(20, GroundW - 40), y = r.Range(70, GroundH - 20), rad = r.Range(9, 17);
            c.DrawOval(new SKRect(x - rad * 1.3f, y - rad, x + rad * 1.3f, y + rad), spot);
        }
        using var rim = FillPaint(t.Rim);
        using var top = new SKPath();
        top.MoveTo(-20, 0); top.LineTo(GroundW, 0); top.LineTo(GroundW, GroundH);
        // Climbs the cliff from the bottom to y 46 with 15 scallops, 34 to 58 pixels in from the
        // cliff edge at x 763.
        for (int i = 0; i <= 60; i++)
        {
            float s = i / 60f;
            top.LineTo(GroundW - 5 - (46 - 12 + 24 * MathF.Abs(MathF.Sin(MathF.PI * 15 * (1 - s)))), GroundH * (1 - s) + 46 * s);
        }
        // Goes on leftwards under the top edge with 9 scallops at the same depth, 34 to 58 pixels
        // below y 5, so the rim looks equally thick on both sides of the corner.
        for (int i = 0; i <= 60; i++)
        {
            float s = i / 60f;
            top.LineTo((GroundW - 50) * (1 - s), 5 + 34 + 24 * MathF.Abs(MathF.Sin(MathF.PI * 9 * s)));
        }
        top.LineTo(-20, 40);
        top.Close();
        c.DrawPath(top, rim);
        using (var l = FillPaint(t.RimLight)) c.DrawRect(-20, 0, GroundW + 40, 21, l);
        c.Restore();
        // Stroked outside the clip, which would have cut away the outer half. The shape sits 5
        // pixels inside the canvas, just enough for half of the 10 pixel line.
        using var s2 = StrokePaint(Outline, 10);
        c.DrawPath(shape, s2);
        c.Restore();
    }

    /// <summary>
    /// Needs at least one floor decoration and one goal in the theme, as it shows the first of
    /// each; an empty list would throw.
    /// </summary>
    public static void WorldPicture(SKCanvas c, WorldTheme t)
    {
        using var card = RoundRect(12, 12, 500, 500, 72);
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        c.Save();
        // Slides the 1120 wide background left so that the card shows its columns from about 330
        // to 842.
        c.Translate(-330, 0);
        Background(c, t, 1120, 630);
        c.Restore();
        using (var f = FillPaint(t.Earth)) c.DrawRect(0, 380, 512, 140, f);
        using (var f = FillPaint(t.Rim)) c.DrawRect(0, 370, 512, 40, f);
        using (var f = FillPaint(t.RimLight)) c.DrawRect(0, 370, 512, 14, f);
        using (var s = StrokePaint(Outline, 8)) c.DrawLine(0, 370, 512, 370, s);
        Props.Draw(c, t.OnFloor[0], 40, 250, 130, t.Night);
        Props.Draw(c, t.Goals[0], 320, 200, 170, t.Night);
        c.Restore();
        using var o = StrokePaint(Outline, 14);
        c.DrawPath(card, o);
    }

    /// <summary>
    /// Both states share the same shapes and differ only in colour, so switching between them does
    /// not move anything.
    /// </summary>
    static void EndButton(SKCanvas c, WorldTheme t, bool on)
    {
        var col = on ? Hex(0xFFB43C) : Hex(0xB9B2BE);
        using (var disk = Circle(128, 128, 112)) Blob(c, disk, col, 10);
        // An open storybook with a heart: "the story of this world".
        var page = on ? Hex(0xFFFDF4) : Hex(0xE8E4EA);
        // The two pages share the spine at x 128 and mirror each other about it; a change to one
        // needs the same change to the other.
        using var lp = RoundPoly(8, 128, 96, 60, 76, 56, 176, 128, 192);
        using var rp = RoundPoly(8, 128, 96, 196, 76, 200, 176, 128, 192);
        Shape(c, lp, page, 8);
        Shape(c, rp, page, 8);
        using var heart = Heart(128, 70, 26);
        Blob(c, heart, on ? Hex(0xFF5A7A) : Hex(0x9A93A0), 7);
        using var line = StrokePaint(on ? Lighter(t.Rim, 0) : Hex(0xA8A2AE), 6);
        c.DrawLine(76, 120, 112, 128, line); c.DrawLine(76, 146, 112, 154, line);
        c.DrawLine(144, 128, 180, 120, line); c.DrawLine(144, 154, 180, 146, line);
    }

    static void LevelButton(SKCanvas c, WorldTheme t, bool on)
    {
        var col = on ? t.Rim : Mix(t.Rim, Hex(0xC8C2CC), 0.6f);
        // Replaces the rim colour chosen above, in both states, for this one world.
        if (t.Name == "Mountain") col = on ? Hex(0x7CC4FF) : Hex(0xC3CCD8);
        if (on)
        {
            using var g = FillPaint(Hex(0xFFE066));
            // The glow reaches zero alpha at radius 96, exactly the canvas edge, so it is not cut
            // off square.
            g.Shader = SKShader.CreateRadialGradient(new SKPoint(96, 96), 96, new[] { Hex(0xFFF0A0, 230), Hex(0xFFF0A0, 0) }, SKShaderTileMode.Clamp);
            c.DrawCircle(96, 96, 96, g);
        }
        using (var disk = Circle(96, 96, 72)) Blob(c, disk, col, 9);
        if (on)
        {
            // The done level's star, a medal on the rim below the goal's place: the goal drawn over the button's
            // middle never covers it, whatever its shape, so every done level shows it alike.
            using var star = Star(96, 173, 18, 8.5f);
            Blob(c, star, Hex(0xFFD23F), 5);
        }
        else
        {
            using var ring = StrokePaint(Lighter(col, 0.5f), 7);
            c.DrawCircle(96, 96, 46, ring);
        }
    }
}
