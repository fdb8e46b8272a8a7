/*
 * Reads a world's levels from disk, solves them and paints the results into one picture. WriteAll
 * lists the level names per theme and hands them to Write, which parses and solves each level,
 * then calls Panel twice on the same board, without and with a solution. Panel paints in layers,
 * back to front, with Ground for the fixed blocks and PieceCellAt for movable ones. The manifest,
 * level files and tile pictures are read under Png.ResourcesRoot, so they must exist before
 * WriteAll runs.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.LevelTool;
using Blockwalk.Game.Solver;
using SkiaSharp;
using static Blockwalk.ContentGenerator.Ink;
using static Blockwalk.Game.Core.PuzzlePieceProperty;

namespace Blockwalk.ContentGenerator;

/// <summary>
/// One sheet per world of its levels as the level files have them: each level at the start (its pieces in the
/// strip) and solved by the level tool's first solution (the pieces on the grid, the walk drawn as dots).
/// </summary>
internal static class LevelSheets
{
    const int Cell = 44, Margin = 14, Label = 34;
    const int GridW = 8 * Cell, GridH = 5 * Cell, Strip = 62;
    /// <summary>
    /// Sizes are pixels: a panel is 352 + 28 = 380 wide and 220 + 62 + 14 = 296 high, so changing
    /// Cell resizes the whole sheet.
    /// </summary>
    const int PanelW = GridW + 2 * Margin, PanelH = GridH + Strip + Margin;

    public static void WriteAll(string folder, string fontPath)
    {
        using var tf = SKTypeface.FromFile(fontPath);
        using var host = new HeadlessHost();
        host.Enter();
        // The level names the game asks for, in menu order, from the manifest just written.
        var manifest = Blockwalk.Game.Scenes.WorldsManifest.Parse(File.ReadAllText(Path.Combine(Png.ResourcesRoot, "Worlds/worlds.xml")));
        foreach (var t in WorldTheme.All)
        {
            var names = new List<(string Name, string Goal)>();
            // A theme the manifest does not list yields no names, and its sheet is still written
            // with the title alone.
            foreach (var l in manifest.Find(t.Name)?.Levels ?? Array.Empty<Blockwalk.Game.Scenes.WorldsManifest.Level>())
            {
                string goal = l.Goal.Replace("Goals/", "", StringComparison.Ordinal);
                if (l.MultiDifficulty)
                {
                    // A level with two difficulties has two level files, so it takes two rows,
                    // both with the same goal.
                    names.Add((l.Name + "_Easy", goal));
                    names.Add((l.Name + "_Hard", goal));
                }
                else names.Add((l.Name, goal));
            }
            Write(Path.Combine(folder, "Levels_" + t.Name + ".png"), t, names, tf);
        }
    }

    static void Write(string path, WorldTheme t, List<(string Name, string Goal)> names, SKTypeface tf)
    {
        // Three margins surround the two panels side by side, giving 802 pixels; the title takes
        // 70, and each level adds 296 + 34 = 330.
        int width = 2 * PanelW + 3 * Margin, height = 70 + names.Count * (PanelH + Label);
        using var surf = SKSurface.Create(new SKImageInfo(width, height));
        var c = surf.Canvas;
        c.Clear(Hex(0xFAF6EE));
        using var font = new SKFont(tf, 18);
        using var big = new SKFont(tf, 36);
        using var ink = FillPaint(Outline);
        c.DrawText(t.Name + " levels: start and solved", Margin, 48, big, ink);
        var tiles = new SKBitmap[10];
        for (int i = 0; i < 10; i++)
            tiles[i] = SKBitmap.Decode(Path.Combine(Png.ResourcesRoot, "Levels/Sprites/" + Tiles.FileName(t, i) + ".png"));
        float y = 70;
        foreach (var (name, goal) in names)
        {
            var level = LevelData.Parse(File.ReadAllText(Path.Combine(Png.ResourcesRoot, "Levels", name + ".xml")), name)
                        ?? throw new InvalidOperationException(name + " cannot be read");
            using var board = new RuleBoard(level, name);
            var solved = LevelSolver.Solve(board, all: true);
            // A solution without placements is passed over. If no other exists the exception ends
            // the run before this world's sheet is saved, while sheets of earlier worlds are
            // already on disk.
            var first = solved.Solutions.FirstOrDefault(s => s.Placements.Count > 0)
                        ?? throw new InvalidOperationException(name + " has no solution");
            int given = board.Pieces.Count;
            string ways = solved.Solutions.Count == 1 ? "1 way" : solved.Solutions.Count + " ways";
            c.DrawText($"{name}: {given} piece{(given == 1 ? "" : "s")} given, {first.Placements.Count} to place, {ways}", Margin, y + 24, font, ink);
            float top = y + Label;
            Panel(c, t, tiles, level, goal, board, Margin, top, null, font);
            Panel(c, t, tiles, level, goal, board, 2 * Margin + PanelW, top, first, font);
            y += PanelH + Label;
        }
        foreach (var tile in tiles) tile.Dispose();
        using var snap = surf.Snapshot();
        Png.Save(snap, path);
    }

    /// <summary>
    /// A null solution gives the start picture; otherwise its placements decide which pieces leave
    /// the strip for the grid, and its path gives the dots.
    /// </summary>
    static void Panel(SKCanvas c, WorldTheme t, SKBitmap[] tiles, LevelData level, string goal, RuleBoard board, float x0, float y0, Solution? solution, SKFont font)
    {
        var frame = new SKRect(x0, y0, x0 + PanelW, y0 + PanelH);
        c.Save();
        // The floor below is drawn PanelH high from the foot of the grid, well past the frame;
        // without this clip it would paint over the next level's row.
        c.ClipRect(frame);
        using (var sky = FillPaint(t.SkyTop))
        {
            // Shader points are in canvas coordinates, so the gradient has to start at this
            // panel's own y0.
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y0 + GridH), new[] { t.SkyTop, t.SkyBottom }, SKShaderTileMode.Clamp);
            c.DrawRect(frame, sky);
        }
        float gx = x0 + Margin, gy = y0 + Margin / 2f;
        float fy = gy + GridH;
        using (var floor = FillPaint(t.Floor)) c.DrawRect(x0, fy, PanelW, PanelH, floor);
        using (var band = FillPaint(t.Inventory.WithAlpha(220))) c.DrawRoundRect(new SKRect(x0 + 6, fy + 8, x0 + PanelW - 6, fy + Strip - 4), 10, 10, band);
        using (var grid = StrokePaint(new SKColor(255, 255, 255, 90), 1))
        {
            for (int i = 0; i <= 8; i++) c.DrawLine(gx + i * Cell, gy, gx + i * Cell, fy, grid);
            for (int j = 0; j <= 5; j++) c.DrawLine(gx, gy + j * Cell, gx + 8 * Cell, gy + j * Cell, grid);
        }
        Ground(c, tiles, level, gx, gy);

        var placed = new List<(PieceCell Cell, int X, int Y)>();
        // A copy, because placed pieces are removed from it and the board's own list must stay
        // whole for the other panel.
        var inStrip = new List<BoardPiece>(board.Pieces);
        if (solution is not null)
        {
            // Counts the pieces already taken from each inventory entry, since a placement names
            // only the entry. Placements of entries 0, 2, 0 take ByEntry[0][0], ByEntry[2][0] and
            // ByEntry[0][1].
            var used = new int[board.ByEntry.Count];
            foreach (var p in solution.Placements)
            {
                var piece = board.ByEntry[p.Entry][used[p.Entry]++];
                inStrip.Remove(piece);
                foreach (var cell in Drawn(level, piece)) placed.Add((cell, p.X + cell.X, p.Y + cell.Y));
            }
        }
        foreach (var (cell, x, y) in placed) PieceCellAt(c, cell, gx + x * Cell, gy + y * Cell, Cell);

        // The goal on the end cell; the walker at the start, or at the end once solved.
        var end = (X: (int)level.positionEnd.x, Y: (int)level.positionEnd.y);
        var start = (X: (int)level.positionCharacter.x, Y: (int)level.positionCharacter.y);
        if (solution is null) Props.Draw(c, goal, gx + end.X * Cell + 4, gy + end.Y * Cell + 4, Cell - 8, t.Night);
        if (solution is not null)
        {
            using var dot = FillPaint(SKColors.White.WithAlpha(230));
            using var rim = StrokePaint(Outline, 2);
            var pts = new List<SKPoint> { new(gx + (start.X + 0.5f) * Cell, gy + (start.Y + 1) * Cell - 6) };
            pts.AddRange(solution.Path.Points.Select(p => new SKPoint(gx + (p.X + 0.5f) * Cell, gy + (p.Y + 0.5f) * Cell - 6)));
            for (int i = 1; i < pts.Count; i++)
                for (float f = 0; f < 1; f += 0.25f)
                {
                    var q = new SKPoint(pts[i - 1].X + (pts[i].X - pts[i - 1].X) * f, pts[i - 1].Y + (pts[i].Y - pts[i - 1].Y) * f);
                    c.DrawCircle(q, 3.5f, dot);
                    c.DrawCircle(q, 3.5f, rim);
                }
        }
        var walker = Character.States[0].Keys[0];
        var at = solution is null ? start : end;
        Character.Assemble(c, walker, gx + (at.X + 0.5f) * Cell, gy + (at.Y + 1) * Cell, Cell / 560f,
            solution is null ? null : goal, t.Night);

        // Pieces not placed rest in the strip, small, in inventory order.
        float sx = x0 + 14, sc = Cell * 0.62f;
        foreach (var piece in inStrip)
        {
            var cells = Drawn(level, piece);
            // Cell offsets need not begin at zero, so the smallest ones are subtracted to set the
            // piece flush with sx and top.
            int minX = cells.Min(k => k.X), maxX = cells.Max(k => k.X), minY = cells.Min(k => k.Y), maxY = cells.Max(k => k.Y);
            float h = (maxY - minY + 1) * sc, top = fy + 8 + (Strip - 12 - Math.Min(h, Strip - 12)) / 2;
            // Tall pieces shrink to fit 48 pixels. One row keeps 27.28 a cell and starts 11.36
            // below the band's top; two rows get 24 a cell and start right at it.
            float s = Math.Min(sc, (Strip - 14) / (float)(maxY - minY + 1));
            foreach (var k in cells) PieceCellAt(c, k, sx + (k.X - minX) * s, top + (k.Y - minY) * s, s);
            sx += (maxX - minX + 1) * s + 10;
        }
        // Lifts the clip before the frame is stroked, as the outer half of the line lies outside
        // it.
        c.Restore();
        using var edge = StrokePaint(Outline, 2);
        c.DrawRect(frame, edge);
        using var ink = FillPaint(Outline);
        c.DrawText(solution is null ? "start" : "solved", x0 + PanelW - 70, y0 + 20, font, ink);
    }

    /// <summary>
    /// Applies the inventory entry's turn and flips to the template, so a piece has the same shape
    /// in the strip and on the grid. The level must have an inventory.
    /// </summary>
    static List<PieceCell> Drawn(LevelData level, BoardPiece piece)
    {
        var entry = level.inventory![piece.Entry];
        return PieceCatalog.Turn(piece.Template, entry.orientation, entry.isReverseH, entry.isReverseV).DrawnCells.ToList();
    }

    /// <summary>
    /// Uses the first colour and the overloads without joined sides, so each cell keeps its own
    /// outline even inside a larger piece.
    /// </summary>
    static void PieceCellAt(SKCanvas c, PieceCell k, float x, float y, float size)
    {
        c.Save();
        // Canvas transforms act on the drawing last to first: the picture's centre moves to the
        // origin, is scaled (44 / 256 for a grid cell), then lands on the cell's centre.
        c.Translate(x + size / 2, y + size / 2);
        c.Scale(size / Pieces.Size);
        c.Translate(-Pieces.Size / 2f, -Pieces.Size / 2f);
        if (k.Type == BlockType.Stairs)
        {
            // The stairs picture faces orientation 0; each step turns it a quarter clockwise.
            c.RotateDegrees(90 * k.Orientation, Pieces.Size / 2f, Pieces.Size / 2f);
            Pieces.Stairs(c, Pieces.Colours[0].Col);
        }
        else Pieces.Block(c, Pieces.Colours[0].Col);
        c.Restore();
    }

    // The fixed blocks with the world's tiles (decoded once a sheet), chosen from their open sides as the game chooses them.
    static void Ground(SKCanvas c, SKBitmap[] tiles, LevelData level, float gx, float gy)
    {
        // Keyed by cell for neighbour lookups; if two blocks share a cell, the later one wins.
        var kinds = new Dictionary<(int, int), (BlockType Type, int Orientation)>();
        foreach (var b in level.blocks ?? Array.Empty<SimplePiece>()) kinds[((int)b.position.x, (int)b.position.y)] = (b.type, b.orientation);
        bool Has(int x, int y) => kinds.ContainsKey((x, y));
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var ((x, y), (type, o)) in kinds)
        {
            // A side is open when no block, stairs included, lies next to it. Beyond the grid
            // counts as open too, except under the bottom row, 4, whose underside is closed.
            bool r = !Has(x + 1, y), l = !Has(x - 1, y), a = !Has(x, y - 1), b = !Has(x, y + 1) && y != 4;
            int n = (r ? 1 : 0) + (l ? 1 : 0) + (a ? 1 : 0) + (b ? 1 : 0);
            int slot; float rot;
            // Stairs pick their tile by the number of open sides: a lone stair in the bottom row
            // has three and gets slot 8. Their angle is negated here and again when drawn, so
            // orientation 1 turns 90 degrees clockwise, as for movable stairs.
            if (type == BlockType.Stairs) (slot, rot) = (n == 2 ? 9 : n == 3 ? 8 : 7, o * -90);
            else (slot, rot) = SampleLevel.Choose(a, r, b, l);
            c.Save();
            // With the origin at the cell's centre, the tile turns in place.
            c.Translate(gx + x * Cell + Cell / 2f, gy + y * Cell + Cell / 2f);
            c.RotateDegrees(-rot);
            c.DrawBitmap(tiles[slot], new SKRect(-Cell / 2f, -Cell / 2f, Cell / 2f, Cell / 2f), paint);
            c.Restore();
        }
    }
}
