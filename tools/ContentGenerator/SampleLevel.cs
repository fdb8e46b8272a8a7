/*
 * Paints a fixed map of eight by five cells into one image, turning neighbouring cells into tile
 * choices. Both public renderers share one drawing method and differ in whether the lower sky
 * colour is filled in behind. Ten tile pictures are loaded from disk, so those PNGs must have been
 * written first. For each filled cell the open sides are found, a tile slot and a turn are picked,
 * and the tile is drawn around the cell's centre.
 */
using SkiaSharp;

namespace Blockwalk.ContentGenerator;

/// <summary>Lays out a small level with the game's tile rule, to show on a contact sheet how the tiles join.</summary>
internal static class SampleLevel
{
    // 'B' block, '\\' stairs orientation 0 (slide), '/' stairs orientation 3 (climb).
    static readonly string[] Map =
    {
        "........",
        "......B.",
        ".BB...BB",
        "BBB\\./BB",
        "BBBBBBBB",
    };

    public static SKImage Render(WorldTheme t, int cell) => Draw(t, cell, true);

    public static SKImage RenderCells(WorldTheme t, int cell) => Draw(t, cell, false);

    static SKImage Draw(WorldTheme t, int cell, bool sky)
    {
        var tiles = new SKBitmap[10];
        for (int i = 0; i < 10; i++)
            tiles[i] = SKBitmap.Decode(Path.Combine(Png.ResourcesRoot, "Levels/Sprites/" + Tiles.FileName(t, i) + ".png"));
        int cols = 8, lines = 5;
        using var surf = SKSurface.Create(new SKImageInfo(cols * cell, lines * cell));
        var c = surf.Canvas;
        c.Clear(SKColors.Transparent);
        if (sky) using (var p = Ink.FillPaint(t.SkyBottom)) c.DrawRect(0, 0, cols * cell, lines * cell, p);
        bool Has(int x, int y) => x >= 0 && x < cols && y >= 0 && y < lines && Map[y][x] != '.';
        for (int y = 0; y < lines; y++)
            for (int x = 0; x < cols; x++)
            {
                char ch = Map[y][x];
                if (ch == '.') continue;
                // A side is open when its neighbour is empty or off the map, except below the last
                // row, which counts as solid. The block at column 6, row 1 has just its lower side
                // covered, so it gets slot 3 unturned.
                bool r = !Has(x + 1, y), l = !Has(x - 1, y), a = !Has(x, y - 1), b = !Has(x, y + 1) && y != lines - 1;
                int n = (r ? 1 : 0) + (l ? 1 : 0) + (a ? 1 : 0) + (b ? 1 : 0);
                int slot; float rot;
                if (ch != 'B')
                {
                    slot = n == 2 ? 9 : n == 3 ? 8 : 7;
                    rot = ch == '/' ? 3 * -90 : 0;
                }
                else (slot, rot) = Choose(a, r, b, l);
                c.Save();
                c.Translate(x * cell + cell / 2f, y * cell + cell / 2f);
                c.RotateDegrees(-rot); // counter-clockwise on screen is negative in canvas terms
                c.DrawBitmap(tiles[slot], new SKRect(-cell / 2f, -cell / 2f, cell / 2f, cell / 2f), new SKPaint { IsAntialias = true });
                c.Restore();
            }
        foreach (var b in tiles) b.Dispose();
        return surf.Snapshot();
    }

    /// <summary>
    /// Turns are counter-clockwise degrees from the picture's unturned sides. Slot 2 unturned has
    /// top and right open; turned by 90, the top edge lands on the left and the right edge on top,
    /// which serves the top-and-left case. The fallback is a block open on all four sides.
    /// </summary>
    public static (int Slot, float Rot) Choose(bool a, bool r, bool b, bool l)
    {
        return (a, r, b, l) switch
        {
            (false, false, false, false) => (1, 0),
            (true, false, false, false) => (0, 0),
            (false, false, true, false) => (0, 180),
            (false, true, false, false) => (5, 0),
            (false, false, false, true) => (5, 180),
            (true, false, true, false) => (4, 0),
            (false, true, false, true) => (4, 90),
            (true, true, false, false) => (2, 0),
            (true, false, false, true) => (2, 90),
            (false, false, true, true) => (2, 180),
            (false, true, true, false) => (2, -90),
            (true, true, false, true) => (3, 0),
            (false, true, true, true) => (3, 180),
            (true, false, true, true) => (3, 90),
            (true, true, true, false) => (3, -90),
            _ => (6, 0),
        };
    }
}
