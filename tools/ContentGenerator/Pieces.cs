/*
 * Draws the block and stairs pictures in four colours, plus one glow that marks a goal. DrawAll
 * hands Block, Stairs and GoalGlow to Png.Draw, which gives them a clear canvas, saves the result
 * and lists it under the "Pieces" sheet. Each painter works from back to front, so later shapes
 * cover earlier ones.
 */
using SkiaSharp;
using static Blockwalk.ContentGenerator.Ink;

namespace Blockwalk.ContentGenerator;

/// <summary>Cells of the pieces a child can move: shiny toy blocks, unlike the earthy fixed ground.</summary>
internal static class Pieces
{
    /// <summary>
    /// The stars, shines and glow use fixed coordinates meant for 256, so changing this number
    /// alone would not scale them.
    /// </summary>
    public const int Size = 256;
    /// <summary>
    /// The name becomes part of the file name, as in Pieces/Block_Red.png.
    /// </summary>
    public static readonly (string Name, SKColor Col)[] Colours =
    {
        ("Yellow", Hex(0xFFC83D)), ("Red", Hex(0xFF5E6C)), ("Blue", Hex(0x4FA8F5)), ("Green", Hex(0x5ACB7A)),
    };

    public static void DrawAll()
    {
        foreach (var (name, col) in Colours)
        {
            Png.Draw("Pieces", "block " + name, "Pieces/Block_" + name + ".png", Size, Size, c => Block(c, col));
            Png.Draw("Pieces", "stairs " + name, "Pieces/Stairs_" + name + ".png", Size, Size, c => Stairs(c, col));
        }
        Png.Draw("Pieces", "goal glow", "Pieces/GoalGlow.png", Size, Size, GoalGlow);
    }

    public static void Block(SKCanvas c, SKColor col)
    {
        using var outer = RoundRect(10, 10, Size - 10, Size - 10, 40);
        Blob(c, outer, col, 12, false);
        // A raised face and four studs: a toy, plainly something to pick up.
        using var face = RoundRect(44, 44, Size - 44, Size - 44, 26);
        using (var f = FillPaint(Lighter(col, 0.25f))) c.DrawPath(face, f);
        // Stroked after the fill, so the 6 pixel line straddles the face's edge.
        using (var s = StrokePaint(Darker(col, 0.2f), 6)) c.DrawPath(face, s);
        using var shine = FillPaint(new SKColor(255, 255, 255, 150));
        c.DrawRoundRect(new SKRect(30, 24, 150, 40), 8, 8, shine);
        using var star = Star(128, 132, 46, 21);
        Blob(c, star, SKColors.White, 7, false);
    }

    public static void Stairs(SKCanvas c, SKColor col)
    {
        // Orientation 0 like the ground stairs: high on the left, low on the right.
        using var tri = RoundPoly(28, 14, 14, Size - 14, Size - 14, 14, Size - 14);
        Blob(c, tri, col, 12, false);
        // The same right-angled triangle at half size: its legs are 114 long against 228 outside.
        using var face = RoundPoly(16, 46, 96, 160, Size - 46, 46, Size - 46);
        using (var f = FillPaint(Lighter(col, 0.25f))) c.DrawPath(face, f);
        using (var s = StrokePaint(Darker(col, 0.2f), 6)) c.DrawPath(face, s);
        using var star = Star(84, 176, 30, 14);
        Blob(c, star, SKColors.White, 6, false);
        using var shine = StrokePaint(new SKColor(255, 255, 255, 150), 12);
        // Runs at 45 degrees like the long side, about 21 pixels inside it.
        c.DrawLine(34, 64, 92, 122, shine);
    }

    static void GoalGlow(SKCanvas c)
    {
        using var g = FillPaint(Hex(0xFFF1A0));
        // Alpha falls from 230 in the middle to 120 halfway and 0 at the rim, so the circle
        // touches the canvas edge without a visible border.
        g.Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128, new[] { Hex(0xFFF6B0, 230), Hex(0xFFE070, 120), Hex(0xFFE070, 0) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(128, 128, 128, g);
        using var sp = FillPaint(SKColors.White);
        foreach (var (x, y, r) in new[] { (60f, 70f, 14f), (196f, 60f, 10f), (210f, 180f, 13f), (48f, 190f, 9f) })
        {
            // Four-pointed sparkles whose second size is 0.35 of the first: 14 goes with 4.9.
            using var p = Star(x, y, r, r * 0.35f, 4, 0);
            c.DrawPath(p, sp);
        }
    }
}
