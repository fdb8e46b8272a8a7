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

        // The cells of a piece of several cells: the sides where a cell meets the next one of its piece have no
        // outline and no rounded corners, so the piece shows as one body with one outline. The sides are named in
        // the picture's own frame (Left, Right, Top, Bottom); a stair's only whole sides are its left and its bottom.
        // These are the cells the game's piece templates are made of (two and three blocks in a row, stairs on and
        // beside a block, either way round).
        var (yellow, col0) = Colours[0];
        foreach (var sides in JoinedBlocks)
            Png.Draw("Pieces", "block " + yellow + " joined " + sides, "Pieces/Block_" + yellow + "_Joined_" + sides + ".png", Size, Size,
                c => Block(c, col0, sides.Contains('L'), sides.Contains('R'), sides.Contains('T'), sides.Contains('B')));
        foreach (var sides in JoinedStairs)
            Png.Draw("Pieces", "stairs " + yellow + " joined " + sides, "Pieces/Stairs_" + yellow + "_Joined_" + sides + ".png", Size, Size,
                c => Stairs(c, col0, sides.Contains('L'), sides.Contains('B')));
    }

    public static readonly string[] JoinedBlocks = { "L", "R", "LR", "LT", "RT" };
    public static readonly string[] JoinedStairs = { "L", "B" };

    // How far a joined side's body runs on past the picture: its corners and outline fall outside it.
    private const float Beyond = 80;

    public static void Block(SKCanvas c, SKColor col) => Block(c, col, false, false, false, false);

    public static void Block(SKCanvas c, SKColor col, bool joinL, bool joinR, bool joinT, bool joinB)
    {
        using var alone = RoundRect(10, 10, Size - 10, Size - 10, 40);
        using var outer = RoundRect(joinL ? -Beyond : 10, joinT ? -Beyond : 10, joinR ? Size + Beyond : Size - 10, joinB ? Size + Beyond : Size - 10, 40);
        Blob(c, outer, col, 12, false, alone.Bounds);
        // A raised face and four studs: a toy, plainly something to pick up.
        using var face = RoundRect(44, 44, Size - 44, Size - 44, 26);
        using (var f = FillPaint(Lighter(col, 0.25f))) c.DrawPath(face, f);
        using (var s = StrokePaint(Darker(col, 0.2f), 6)) c.DrawPath(face, s);
        using var shine = FillPaint(new SKColor(255, 255, 255, 150));
        // The shine lies along the top edge; under a joined cell it would read as a seam.
        if (!joinT) c.DrawRoundRect(new SKRect(30, 24, 150, 40), 8, 8, shine);
        using var star = Star(128, 132, 46, 21);
        Blob(c, star, SKColors.White, 7, false);
    }

    public static void Stairs(SKCanvas c, SKColor col) => Stairs(c, col, false, false);

    public static void Stairs(SKCanvas c, SKColor col, bool joinL, bool joinB)
    {
        // Orientation 0 like the ground stairs: high on the left, low on the right. A joined left side runs the
        // body on to the left from the top and the foot of the stair; a joined bottom runs the slope on down.
        float left = joinL ? -Beyond : 14, foot = joinB ? Size + Beyond : Size - 14;
        using var alone = RoundPoly(28, 14, 14, Size - 14, Size - 14, 14, Size - 14);
        using var tri = joinL
            ? RoundPoly(28, left, 14, 14, 14, foot, foot, left, foot)
            : RoundPoly(28, 14, 14, foot, foot, 14, foot);
        Blob(c, tri, col, 12, false, alone.Bounds);
        using var face = RoundPoly(16, 46, 96, 160, Size - 46, 46, Size - 46);
        using (var f = FillPaint(Lighter(col, 0.25f))) c.DrawPath(face, f);
        using (var s = StrokePaint(Darker(col, 0.2f), 6)) c.DrawPath(face, s);
        using var star = Star(84, 176, 30, 14);
        Blob(c, star, SKColors.White, 6, false);
        using var shine = StrokePaint(new SKColor(255, 255, 255, 150), 12);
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
