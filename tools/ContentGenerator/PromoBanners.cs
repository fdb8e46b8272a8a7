/*
 * Draws five pictures into a folder of their own, apart from the game's resources. DrawAll empties
 * that folder, then runs one painter per file through Draw, which saves with Png.Save. The four
 * banner painters share a frame: Card paints the sky and returns the card's path, the scene is
 * drawn clipped to it, and Finish outlines and frees it. Button stands alone, without a card.
 * Folder must be set before DrawAll runs.
 */
using SkiaSharp;
using static Blockwalk.ContentGenerator.Ink;

namespace Blockwalk.ContentGenerator;

/// <summary>
/// The pictures the small promotion service serves: one wide banner, three small ones for made-up
/// sister apps, and the promotion button's picture. Text-free, so they read in every language.
/// </summary>
internal static class PromoBanners
{
    /// <summary>Where they go: the service's own folder, not the game's resources (the game downloads them).</summary>
    public static string Folder = "";

    public static void DrawAll()
    {
        // This removes everything in the folder, so nothing kept by hand can live there.
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
        Directory.CreateDirectory(Folder);
        // The painters place their shapes with fixed coordinates for these sizes. A new size here
        // would stretch the card but not the scene on it.
        Draw("main.png", 1000, 300, Train);
        Draw("garden.png", 300, 300, Garden);
        Draw("sea.png", 300, 300, Sea);
        Draw("night.png", 300, 300, Night);
        Draw("button.png", 256, 256, Button);
    }

    /// <summary>
    /// Sets up the canvas as Png.Draw does, but adds nothing to Png.Sheets, so these pictures are
    /// not in the count Program prints.
    /// </summary>
    static void Draw(string name, int w, int h, Action<SKCanvas, int, int> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        draw(c, w, h);
        c.Flush();
        using var img = surface.Snapshot();
        Png.Save(img, Path.Combine(Folder, name));
    }

    // A rounded card with a sky gradient, the shape every banner starts from.
    static SKPath Card(SKCanvas c, int w, int h, SKColor top, SKColor bottom)
    {
        // The 6 pixel inset leaves room for the outline: Finish strokes 10 wide, 5 of them
        // outwards, which ends 1 pixel from the canvas edge.
        var card = RoundRect(6, 6, w - 6, h - 6, 36);
        using var f = FillPaint(top);
        f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { top, bottom }, SKShaderTileMode.Clamp);
        c.DrawPath(card, f);
        // The path is handed over undisposed, because the caller still clips with it and Finish
        // disposes it.
        return card;
    }

    /// <summary>
    /// Call this after Restore: under the clip the outer half of the stroke would be lost. Drawn
    /// last, it also covers the cut edges of the scene. The card can't be used afterwards.
    /// </summary>
    static void Finish(SKCanvas c, SKPath card)
    {
        using var s = StrokePaint(Outline, 10);
        c.DrawPath(card, s);
        card.Dispose();
    }

    /// <summary>
    /// Painted from far to near: sky, sun, clouds, hill, track, wagons, engine, smoke.
    /// </summary>
    static void Train(SKCanvas c, int w, int h)
    {
        var card = Card(c, w, h, Hex(0x9FDCFF), Hex(0xE6F7FF));
        c.Save();
        // Keeps the scene inside the rounded card until Restore lifts the clip.
        c.ClipPath(card, SKClipOperation.Intersect, true);
        using (var sun = Circle(880, 70, 44)) Blob(c, sun, Hex(0xFFD23F), 6, false);
        for (int i = 0; i < 3; i++)
        {
            using var cloud = new SKPath();
            // Gives clouds at x 140, 400 and 660, with the middle one 24 pixels lower.
            float x = 140 + i * 260, y = 60 + (i % 2) * 24;
            cloud.AddCircle(x, y, 24); cloud.AddCircle(x + 30, y - 10, 30); cloud.AddCircle(x + 62, y, 22);
            using var f = FillPaint(SKColors.White);
            c.DrawPath(cloud, f);
        }
        using (var hill = new SKPath())
        {
            hill.MoveTo(0, 230); hill.CubicTo(200, 150, 360, 170, 520, 215); hill.CubicTo(680, 255, 820, 160, 1000, 200);
            // Closing along the canvas edge puts the outline of the sides and bottom outside the
            // card, so only the hilltop line shows.
            hill.LineTo(1000, 300); hill.LineTo(0, 300); hill.Close();
            Shape(c, hill, Hex(0x7ED957), 6);
        }
        using (var rail = StrokePaint(Hex(0x8A5A3B), 8)) c.DrawLine(0, 258, 1000, 258, rail);
        using (var tie = StrokePaint(Hex(0x8A5A3B), 6))
            for (int x = 10; x < 1000; x += 36) c.DrawLine(x, 252, x + 10, 266, tie);
        var wagons = new[] { Hex(0xFF5E6C), Hex(0xFFB43C), Hex(0x5ACB5A), Hex(0xB58CFF) };
        for (int i = 0; i < wagons.Length; i++)
        {
            // Wagons start at 190, 340, 490 and 640. Each is 128 wide, which leaves gaps of 22,
            // the last one between x 768 and the cab at 790.
            float x = 190 + i * 150;
            using var body = RoundRect(x, 168, x + 128, 236, 16);
            Blob(c, body, wagons[i], 7);
            using var window = RoundRect(x + 26, 182, x + 102, 212, 10);
            Shape(c, window, Hex(0xFFF6E3), 5);
            // Both wheels sit 30 pixels in from an end. Their lower edge, 244 + 16 = 260, rests on
            // the rail drawn at 258.
            foreach (float wx in new[] { x + 30, x + 98 })
            {
                using var wheel = Circle(wx, 244, 16);
                Shape(c, wheel, Hex(0x4A3B4C), 5);
            }
        }
        // The engine, with its chimney puffing.
        using (var cab = RoundRect(790, 128, 900, 236, 16)) Blob(c, cab, Hex(0x4FA8F5), 7);
        // Overlaps the cab from 860 to 900 and is drawn over it, so the two read as one engine.
        // The chimney's foot overlaps the nose in the same way.
        using (var nose = RoundRect(860, 172, 960, 236, 18)) Blob(c, nose, Hex(0x4FA8F5), 7);
        using (var chimney = RoundRect(915, 134, 943, 176, 6)) Shape(c, chimney, Hex(0x4A3B4C), 5);
        using (var cabWindow = RoundRect(808, 146, 866, 190, 10)) Shape(c, cabWindow, Hex(0xFFF6E3), 5);
        foreach (float wx in new[] { 820, 880, 935 })
        {
            using var wheel = Circle(wx, 244, 18);
            Shape(c, wheel, Hex(0x4A3B4C), 5);
        }
        using (var puff = FillPaint(new SKColor(255, 255, 255, 220)))
        {
            // The puffs grow as they rise to the right. The last reaches x 1013, and the clip cuts
            // it at the card's edge.
            c.DrawCircle(935, 112, 16, puff); c.DrawCircle(955, 84, 22, puff); c.DrawCircle(985, 52, 28, puff);
        }
        c.Restore();
        Finish(c, card);
    }

    static void Garden(SKCanvas c, int w, int h)
    {
        var card = Card(c, w, h, Hex(0xFFF1C9), Hex(0xFFD9A8));
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        // Reaches past the canvas on the left, right and bottom, so the clip hides those edges and
        // only the top of the ground shows.
        using (var ground = RoundRect(-20, 230, 320, 340, 40)) Shape(c, ground, Hex(0x7ED957), 6);
        using (var stem = StrokePaint(Hex(0x3E9E48), 14)) c.DrawLine(150, 150, 150, 250, stem);
        using (var leaf = Oval(150, 190, 214, 222)) Shape(c, leaf, Hex(0x5ACB5A), 5);
        using (var leaf2 = Oval(86, 206, 150, 238)) Shape(c, leaf2, Hex(0x5ACB5A), 5);
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees on a ring of radius 52. Petal centres are about 40 apart and
            // petals are 68 across, so neighbours overlap. With an even count the two pinks
            // alternate all the way round.
            double a = i * Math.PI / 4;
            using var petal = Circle(150 + (float)Math.Cos(a) * 52, 118 + (float)Math.Sin(a) * 52, 34);
            Blob(c, petal, i % 2 == 0 ? Hex(0xFF7FA8) : Hex(0xFF5E8C), 5, false);
        }
        // Drawn after the petals to hide where they meet.
        using (var heart = Circle(150, 118, 38)) Blob(c, heart, Hex(0xFFD23F), 6);
        c.Restore();
        Finish(c, card);
    }

    static void Sea(SKCanvas c, int w, int h)
    {
        var card = Card(c, w, h, Hex(0x6CC6FF), Hex(0x2F7FD8));
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        using (var sand = RoundRect(-20, 245, 320, 340, 40)) Shape(c, sand, Hex(0xF6D58E), 6);
        // The tail's tip at x 70 lies behind the body, which starts at 50 and is drawn next, so no
        // joint shows.
        using (var tail = RoundPoly(8, 70, 150, 20, 105, 20, 195)) Shape(c, tail, Hex(0xFF8A3D), 6);
        using (var body = Oval(50, 95, 230, 205)) Blob(c, body, Hex(0xFFA64D), 7);
        using (var fin = RoundPoly(6, 120, 100, 160, 62, 180, 104)) Shape(c, fin, Hex(0xFF8A3D), 6);
        using (var eye = Circle(185, 138, 16)) Shape(c, eye, SKColors.White, 5);
        // Sits 4 pixels right of the eye's centre, so the fish looks the way it faces.
        using (var pupil = FillPaint(Outline)) c.DrawCircle(189, 138, 7, pupil);
        using (var smile = StrokePaint(Outline, 5))
        {
            using var m = new SKPath();
            m.MoveTo(190, 172); m.QuadTo(205, 180, 216, 168);
            c.DrawPath(m, smile);
        }
        using var bubble = StrokePaint(new SKColor(255, 255, 255, 230), 5);
        c.DrawCircle(245, 80, 14, bubble); c.DrawCircle(262, 44, 9, bubble); c.DrawCircle(236, 22, 6, bubble);
        c.Restore();
        Finish(c, card);
    }

    static void Night(SKCanvas c, int w, int h)
    {
        var card = Card(c, w, h, Hex(0x2B2A6B), Hex(0x5B4BA8));
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        using (var moon = new SKPath())
        {
            using var full = Circle(150, 140, 80);
            using var bite = Circle(190, 112, 70);
            // Cutting the smaller circle, set up and to the right, out of the full one leaves a
            // crescent. Op can return null on failure; the code counts on a result here.
            using var crescent = full.Op(bite, SKPathOp.Difference)!;
            Blob(c, crescent, Hex(0xFFE066), 7, false);
        }
        var r = Rng("promo night");
        var cols = new[] { Hex(0xFFE066), Hex(0xFFFFFF), Hex(0xFFB43C) };
        for (int i = 0; i < 7; i++)
        {
            // Each star takes four numbers in this order: x, y, outer and inner size. An extra
            // draw in between would shift all that follow. The ranges 10 to 18 and 4 to 7 don't
            // meet, so the inner size stays the smaller.
            using var s = Star(r.Range(30, 270), r.Range(30, 270), r.Range(10, 18), r.Range(4, 7));
            Shape(c, s, cols[i % 3], 4);
        }
        c.Restore();
        Finish(c, card);
    }

    // The promotion button: a round button like the game's own, wearing four little app squares.
    static void Button(SKCanvas c, int w, int h)
    {
        using var shadow = FillPaint(new SKColor(0x3A, 0x2B, 0x3C, 60));
        // The shadow's centre is 12 lower than the disc's and its radius 2 larger, so it shows
        // mainly below.
        c.DrawCircle(128, 136, 112, shadow);
        using var d = Circle(128, 124, 110);
        Blob(c, d, Hex(0xFFB43C), 10);
        var cols = new[] { Hex(0xFF5E6C), Hex(0x4FA8F5), Hex(0x5ACB5A), Hex(0xB58CFF) };
        for (int i = 0; i < 4; i++)
        {
            // The remainder picks the column and the whole division the row: i = 3 gives x 134, y
            // 130. The grid spans 76 to 180 by 72 to 176, centred on the disc.
            float x = 76 + i % 2 * 58, y = 72 + i / 2 * 58;
            using var sq = RoundRect(x, y, x + 46, y + 46, 12);
            Blob(c, sq, cols[i], 6, false);
        }
    }
}
