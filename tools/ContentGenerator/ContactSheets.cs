/*
 * Lays out the generated pictures on one labelled sheet per entry of Png.Sheets. WriteAll adds
 * images made on the spot, a level preview for a sheet named after a world theme and sample poses
 * for the character, and Write arranges everything in a grid. The listed pictures are read back
 * from the resources folder, so they must have been written, and Png.Sheets filled, before
 * WriteAll runs.
 */
using SkiaSharp;
using static Blockwalk.ContentGenerator.Ink;

namespace Blockwalk.ContentGenerator;

/// <summary>Labelled overview pictures of everything generated, one per world plus character, pieces and interface.</summary>
internal static class ContactSheets
{
    /// <summary>
    /// Seven cells of 260 make a sheet 1820 pixels wide; Label is the strip under each cell for its
    /// two lines of text.
    /// </summary>
    const int Cell = 260, Label = 50, Cols = 7;

    public static void WriteAll(string folder, string fontPath)
    {
        Directory.CreateDirectory(folder);
        using var tf = SKTypeface.FromFile(fontPath);
        foreach (var (sheet, items) in Png.Sheets)
        {
            var extra = new List<(string, SKImage)>();
            // Null for sheets that belong to no world, which then get no preview.
            var theme = WorldTheme.All.FirstOrDefault(t => t.Name == sheet);
            if (theme != null) extra.Add(("level preview", Preview(theme)));
            if (sheet == "Character")
                foreach (var (state, _, keys) in Character.States)
                    extra.Add(("pose " + state, Pose(keys[0])));
            Write(Path.Combine(folder, sheet + ".png"), sheet, items, extra, tf);
            // The extra images belong to this method: Write only draws them and disposes just
            // those it loads itself.
            foreach (var (_, img) in extra) img.Dispose();
        }
    }

    static void Write(string path, string title, List<(string Label, string Path)> items, List<(string, SKImage)> extra, SKTypeface tf)
    {
        // The label "level preview" doubles as the mark of a large picture, so its spelling must
        // agree with WriteAll. Each one takes the height of four cells.
        int bigRows = extra.Count(e => e.Item1 == "level preview") * 4;
        int smallCount = items.Count + extra.Count(e => e.Item1 != "level preview");
        // Rounds up: 7 pictures need one row, 8 need (8 + 6) / 7 = 2. One preview and 8 small
        // pictures give a height of 80 + 1040 + 620 = 1740.
        int rows = (smallCount + Cols - 1) / Cols;
        int width = Cols * Cell, height = 80 + bigRows * Cell + rows * (Cell + Label);
        using var surf = SKSurface.Create(new SKImageInfo(width, height));
        var c = surf.Canvas;
        c.Clear(Hex(0xFAF6EE));
        using var font = new SKFont(tf, 20);
        using var big = new SKFont(tf, 44);
        using var ink = FillPaint(Outline);
        c.DrawText(title, 20, 56, big, ink);
        float y = 80;
        foreach (var (label, img) in extra.Where(e => e.Item1 == "level preview"))
        {
            // The 200 pixels kept free on the right leave room for the label.
            var dst = new SKRect(10, y, width - 200, y + 4 * Cell - 10);
            float sc = Math.Min(dst.Width / img.Width, dst.Height / img.Height);
            var r = new SKRect(dst.Left, dst.Top, dst.Left + img.Width * sc, dst.Top + img.Height * sc);
            c.DrawImage(img, r, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            c.DrawText(label, r.Right + 12, r.Top + 30, font, ink);
            y += 4 * Cell;
        }
        // Loaded pictures come first and extras after them; the disposal below relies on this
        // order. ToList makes each file load only once.
        var all = items.Select(i => (i.Label, Img: SKImage.FromEncodedData(Path.Combine(Png.ResourcesRoot, i.Path)))).ToList();
        all.AddRange(extra.Where(e => e.Item1 != "level preview").Select(e => (e.Item1, Img: e.Item2)));
        for (int i = 0; i < all.Count; i++)
        {
            // Picture 9 lands in column 2 of row 1: x = 520 and 310 below the first row.
            float x = (i % Cols) * Cell, top = y + (i / Cols) * (Cell + Label);
            Checker(c, new SKRect(x + 8, top + 8, x + Cell - 8, top + Cell - 8));
            var img = all[i].Img;
            // The smaller ratio keeps the proportions and at least 12 pixels free on each side.
            // Small pictures are enlarged too, which is why the true size is printed below.
            float sc = Math.Min((Cell - 24f) / img.Width, (Cell - 24f) / img.Height);
            float w = img.Width * sc, h = img.Height * sc;
            c.DrawImage(img, new SKRect(x + (Cell - w) / 2, top + (Cell - h) / 2, x + (Cell + w) / 2, top + (Cell + h) / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            c.DrawText(all[i].Label, x + 10, top + Cell + 14, font, ink);
            c.DrawText(img.Width + " x " + img.Height, x + 10, top + Cell + 38, font, ink);
        }
        // Takes only the loaded images at the front; the extras are still the caller's to dispose.
        foreach (var (_, img) in all.Take(items.Count)) img.Dispose();
        using var snap = surf.Snapshot();
        Png.Save(snap, path);
    }

    static void Checker(SKCanvas c, SKRect r)
    {
        using var a = FillPaint(Hex(0xFFFFFF));
        using var b = FillPaint(Hex(0xE9E4EC));
        c.DrawRect(r, a);
        // The squares at the right and bottom edges run past the area, as 244 is no multiple of
        // 16, and the clip cuts them off.
        c.Save();
        c.ClipRect(r);
        for (float y = r.Top; y < r.Bottom; y += 16)
            for (float x = r.Left + ((int)((y - r.Top) / 16) % 2) * 16; x < r.Right; x += 32)
                c.DrawRect(x, y, 16, 16, b);
        c.Restore();
    }

    static SKImage Pose(Character.Pose p)
    {
        using var s = SKSurface.Create(new SKImageInfo(260, 260));
        // The background stays transparent so that the sheet's chequers show behind the figure.
        s.Canvas.Clear(SKColors.Transparent);
        // At 0.36 the 472 pixel figure is about 170 high, which leaves room above for raised arms.
        // The star appears only in poses with Hold set.
        Character.Assemble(s.Canvas, p, 120, 240, 0.36f, "Star");
        return s.Snapshot();
    }

    static void DrawGround(SKCanvas c, WorldTheme t, float gx, float gy, float fy, int cell)
    {
        // Left piece: its top-right meets the start cell's bottom-left (start on line 3); right piece mirrors at the end cell (line 1).
        using var l = SKImage.FromEncodedData(Path.Combine(Png.ResourcesRoot, t.Dir + "/GroundLeft.png"));
        using var r = SKImage.FromEncodedData(Path.Combine(Png.ResourcesRoot, t.Dir + "/GroundRight.png"));
        // The cast avoids an integer division; the result scales the ground pictures by the same
        // factor as tiles shrunk to this cell size.
        float sc = cell / (float)Tiles.Size;
        float ly = gy + 3 * cell;
        c.DrawImage(l, new SKRect(gx - l.Width * sc, ly, gx, ly + l.Height * sc));
        float ry = gy + 2 * cell;
        c.DrawImage(r, new SKRect(gx + 8 * cell, ry, gx + 8 * cell + r.Width * sc, ry + r.Height * sc));
        _ = fy;
    }

    /// <summary>A whole level as the game will compose it: background, ground pieces, tiles, floor, decorations, goal, walker.</summary>
    static SKImage Preview(WorldTheme t)
    {
        const int cell = 96, w = 960, h = 720;
        using var s = SKSurface.Create(new SKImageInfo(w, h));
        var c = s.Canvas;
        Scenery.Background(c, t, w, h);
        // Eight cells of 96 take 768 of the 960 pixels and leave 96 on each side for the ground
        // pieces. Five rows from y = 40 end at 520, where the floor begins.
        float gx = (w - 8 * cell) / 2f, gy = 40;
        var tiles = SampleLevel.RenderCells(t, cell);
        c.DrawImage(tiles, gx, gy);
        float fy = gy + 5 * cell;
        DrawGround(c, t, gx, gy, fy, cell);
        using (var top = SKImage.FromEncodedData(Path.Combine(Png.ResourcesRoot, t.Dir + "/FloorTop.png")))
        {
            using (var f = FillPaint(t.Floor)) c.DrawRect(0, fy, w, h - fy, f);
            // The strip is drawn at half size and repeated at that same width, so the copies meet;
            // it starts 4 pixels above the floor to cover its edge.
            for (float x = 0; x < w; x += top.Width / 2f) c.DrawImage(top, new SKRect(x, fy - 4, x + top.Width / 2f, fy - 4 + top.Height / 2f));
        }
        using (var f = FillPaint(t.Inventory.WithAlpha(200))) c.DrawRoundRect(new SKRect(60, fy + 24, w - 60, h - 6), 20, 20, f);
        // One generator decides both the choice and the spacing of the decorations, so an added
        // call would shift all that follow.
        var r = Rng(t.Name + "preview");
        for (float x = 10; x < w; x += r.Range(70, 160))
        {
            var k = t.OnFloor[r.Next(t.OnFloor.Length)];
            Props.Draw(c, k, x, fy - 52, 56, t.Night);
        }
        for (int i = 0; i < 3; i++)
        {
            // Shows the first three colours, with stairs in the middle and blocks on either side.
            var col = Pieces.Colours[i].Col;
            c.Save(); c.Translate(120 + i * 150, fy + 50); c.Scale(cell / (float)Pieces.Size);
            if (i == 1) Pieces.Stairs(c, col); else Pieces.Block(c, col);
            c.Restore();
        }
        var walk = Character.States[0].Keys[0];
        // The feet stand on the left ground piece, at x = 48 and y = 328. At 0.2 the walker is
        // about 94 pixels high, close to one cell.
        Character.Assemble(c, walk, gx - cell * 0.5f, gy + 3 * cell, 0.2f);
        Props.Draw(c, t.Goals[0], gx + 7 * cell + 8, gy + 1 * cell + 8, cell - 16, t.Night);
        // The tiles are released only after they have been drawn; the returned snapshot is
        // disposed by WriteAll.
        tiles.Dispose();
        return s.Snapshot();
    }
}
