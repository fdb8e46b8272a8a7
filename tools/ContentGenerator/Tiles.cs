using SkiaSharp;

namespace Blockwalk.ContentGenerator;

/// <summary>The ten ground tiles of a world, each drawn for its unrotated case so that neighbours join into one mass.</summary>
internal static class Tiles
{
    public const int Size = 256;
    const float W = 10;          // outline width
    const float Inset = W / 2;   // the outline's outer edge touches the tile edge on open sides
    const float Beyond = 16;     // closed sides run past the tile so no seam or outline shows there
    const float Corner = 56;     // radius where two open sides meet
    const float RimDepth = 46;

    public static readonly string[] SlotNames =
    {
        "blockSt", "blockAlone", "blockAngle", "block3Edge", "blockBetween", "blockSide", "blockAround",
        "triangleNone", "triangleNoneBottom", "triangle2Edge",
    };

    public static string FileName(WorldTheme t, int slot) => t.Name + "_" + SlotNames[slot];

    public static void DrawAll(WorldTheme t)
    {
        // Open sides in order top, right, bottom, left for the seven plain tiles.
        bool[][] open =
        {
            new[] { true, false, false, false },  // blockSt: edge on top
            new[] { false, false, false, false }, // blockAlone
            new[] { true, true, false, false },   // blockAngle: right and top
            new[] { true, true, false, true },    // block3Edge: left, top, right
            new[] { true, false, true, false },   // blockBetween: top and bottom
            new[] { false, true, false, false },  // blockSide: right
            new[] { true, true, true, true },     // blockAround
        };
        for (int s = 0; s < 7; s++)
        {
            var o = open[s];
            Png.Draw(t.Name, SlotNames[s], "Levels/Sprites/" + FileName(t, s) + ".png", Size, Size, c => Block(c, t, o));
        }
        // Stairs, drawn for orientation 0: high on the left, low on the right; the slope always has its edge.
        Png.Draw(t.Name, SlotNames[7], "Levels/Sprites/" + FileName(t, 7) + ".png", Size, Size, c => Stair(c, t, true, true));
        Png.Draw(t.Name, SlotNames[8], "Levels/Sprites/" + FileName(t, 8) + ".png", Size, Size, c => Stair(c, t, true, false));
        Png.Draw(t.Name, SlotNames[9], "Levels/Sprites/" + FileName(t, 9) + ".png", Size, Size, c => Stair(c, t, false, false));
    }

    static void Block(SKCanvas c, WorldTheme t, bool[] o)
    {
        bool top = o[0], right = o[1], bottom = o[2], left = o[3];
        var rect = new SKRect(left ? Inset : -Beyond, top ? Inset : -Beyond, right ? Size - Inset : Size + Beyond, bottom ? Size - Inset : Size + Beyond);
        float R(bool a, bool b) => a && b ? Corner : 0;
        var rr = new SKRoundRect();
        rr.SetRectRadii(rect, new[]
        {
            new SKPoint(R(top, left), R(top, left)), new SKPoint(R(top, right), R(top, right)),
            new SKPoint(R(bottom, right), R(bottom, right)), new SKPoint(R(bottom, left), R(bottom, left)),
        });
        using var shape = new SKPath();
        shape.AddRoundRect(rr);
        var rims = new List<(SKPoint A, SKPoint B)>();
        if (top) rims.Add((new SKPoint(0, Inset), new SKPoint(Size, Inset)));
        if (right) rims.Add((new SKPoint(Size - Inset, 0), new SKPoint(Size - Inset, Size)));
        if (bottom) rims.Add((new SKPoint(Size, Size - Inset), new SKPoint(0, Size - Inset)));
        if (left) rims.Add((new SKPoint(Inset, Size), new SKPoint(Inset, 0)));
        Ground(c, t, shape, rims, "b" + string.Join("", o.Select(x => x ? 1 : 0)));
    }

    static void Stair(SKCanvas c, WorldTheme t, bool leftOpen, bool bottomOpen)
    {
        float lx = leftOpen ? Inset : -Beyond;
        float by = bottomOpen ? Size - Inset : Size + Beyond;
        float k = Inset * 1.4142f;
        using var shape = Ink.RoundPoly(leftOpen || bottomOpen ? 14 : 0.01f, lx, lx + k, by - k, by, lx, by);
        // Rim segments run with the inside on their right-hand side (clockwise on screen).
        var rims = new List<(SKPoint A, SKPoint B)> { (new SKPoint(-Beyond, -Beyond + k), new SKPoint(Size + Beyond - k, Size + Beyond)) };
        if (bottomOpen) rims.Add((new SKPoint(Size, Size - Inset), new SKPoint(0, Size - Inset)));
        if (leftOpen) rims.Add((new SKPoint(Inset, Size), new SKPoint(Inset, 0)));
        Ground(c, t, shape, rims, "s" + leftOpen + bottomOpen);
    }

    /// <summary>Earth fill with pebbles, a scalloped rim along each open side, and the outline.</summary>
    static void Ground(SKCanvas c, WorldTheme t, SKPath shape, List<(SKPoint A, SKPoint B)> rims, string key)
    {
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var f = Ink.FillPaint(t.Earth)) c.DrawRect(-Beyond, -Beyond, Size + 2 * Beyond, Size + 2 * Beyond, f);
        Pebbles(c, t, key);
        foreach (var (a, b) in rims) Band(c, a, b, t.Rim, RimDepth, 12);
        foreach (var (a, b) in rims) Band(c, a, b, t.RimLight, 16, 0);
        c.Restore();
        using var s = Ink.StrokePaint(Ink.Outline, W);
        c.DrawPath(shape, s);
    }

    static void Pebbles(SKCanvas c, WorldTheme t, string key)
    {
        // The same pebbles on every tile of a world, away from the edges, so neighbours never cut one in half.
        var r = Ink.Rng(t.Name + "pebbles");
        using var spot = Ink.FillPaint(t.EarthSpot);
        using var light = Ink.FillPaint(Ink.Lighter(t.Earth, 0.22f));
        for (int i = 0; i < 7; i++)
        {
            float x = r.Range(44, Size - 44), y = r.Range(44, Size - 44), rad = r.Range(9, 17);
            c.DrawOval(new SKRect(x - rad * 1.3f, y - rad, x + rad * 1.3f, y + rad), spot);
            c.DrawCircle(x - rad * 0.4f, y - rad * 0.35f, rad * 0.3f, light);
        }
        for (int i = 0; i < 10; i++) c.DrawCircle(r.Range(30, Size - 30), r.Range(30, Size - 30), r.Range(3, 5), light);
        _ = key;
    }

    /// <summary>A band along segment a→b reaching depth d into the shape, with symmetric scallops so neighbours match.</summary>
    static void Band(SKCanvas c, SKPoint a, SKPoint b, SKColor col, float depth, float scallop, float stroke = 0)
    {
        var d = new SKPoint(b.X - a.X, b.Y - a.Y);
        float len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        var u = new SKPoint(d.X / len, d.Y / len);
        var n = new SKPoint(-u.Y, u.X); // inside, for a clockwise run on screen
        int bumps = Math.Max(1, (int)MathF.Round(len / 85f));
        using var p = new SKPath();
        const int steps = 96;
        var pts = new List<SKPoint>();
        for (int i = 0; i <= steps; i++)
        {
            float s = i / (float)steps;
            float depthAt = depth - scallop + scallop * 2 * MathF.Abs(MathF.Sin(MathF.PI * bumps * s));
            pts.Add(new SKPoint(a.X + d.X * s + n.X * depthAt, a.Y + d.Y * s + n.Y * depthAt));
        }
        if (stroke > 0)
        {
            p.MoveTo(pts[0]);
            foreach (var q in pts.Skip(1)) p.LineTo(q);
            using var sp = Ink.StrokePaint(col, stroke);
            c.DrawPath(p, sp);
            return;
        }
        float ext = 40;
        p.MoveTo(a.X - u.X * ext - n.X * ext, a.Y - u.Y * ext - n.Y * ext);
        p.LineTo(b.X + u.X * ext - n.X * ext, b.Y + u.Y * ext - n.Y * ext);
        p.LineTo(b.X + u.X * ext + n.X * depth, b.Y + u.Y * ext + n.Y * depth);
        for (int i = pts.Count - 1; i >= 0; i--) p.LineTo(pts[i]);
        p.LineTo(a.X - u.X * ext + n.X * depth, a.Y - u.Y * ext + n.Y * depth);
        p.Close();
        using var f = Ink.FillPaint(col);
        c.DrawPath(p, f);
    }
}
