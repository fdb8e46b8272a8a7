using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Worlds;
using static Blockwalk.Game.Core.PuzzlePieceProperty;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The small picture of a level on its workshop button: the grid over the world's backdrop, the ground in
/// the world's colour, the start (the bear's round head), the goal (its own picture) and, in a band under
/// the grid, one square per cell of the strip's pieces, so that a child tells its levels apart by looking.
/// </summary>
public static class LevelPicture
{
    public const int Cell = 20;
    public const int Margin = 6;
    public const int Width = Margin * 2 + 8 * Cell;
    public const int StripHeight = 18;
    public const int Height = Margin * 2 + 5 * Cell + StripHeight;

    private static readonly Color Outline = Color.FromBytes(0x3A, 0x2B, 0x3C);
    private static readonly Color Bear = Color.FromBytes(0xB9, 0x7A, 0x4B);
    private static readonly Color Muzzle = Color.FromBytes(0xF1, 0xD3, 0xB0);
    private static readonly Color Sky = Color.FromBytes(150, 212, 250);

    /// <summary>The picture of <paramref name="level"/> in the art of <paramref name="world"/> (the meadow's colours without one).</summary>
    public static Sprite Draw(LevelData level, WorldManager.WorldInfos? world)
    {
        var tex = new Texture2D(Width, Height) { Name = "Workshop level" };
        var ground = world?.floorColor is { a: > 0 } f ? f : Color.FromBytes(0x8B, 0xC3, 0x4A);
        var strip = world?.inventoryColor is { a: > 0 } s ? s : Color.FromBytes(0xFF, 0xE0, 0x8A);
        Backdrop(tex, world?.menuBackdrop);

        foreach (var b in level.blocks ?? Array.Empty<SimplePiece>())
        {
            if (b is null) continue;
            int x = (int)b.position.x, y = (int)b.position.y;
            if (b.type == BlockType.Stairs) Stair(tex, x, y, b.orientation, ground);
            else FillCell(tex, x, y, (_, _) => true, ground);
        }
        var start = level.positionCharacter;
        FillCell(tex, (int)start.x, (int)start.y, (u, v) => Near(u, v, 0.5f, 0.55f, 0.36f) || Near(u, v, 0.24f, 0.22f, 0.12f) || Near(u, v, 0.76f, 0.22f, 0.12f), Bear, edged: false);
        FillCell(tex, (int)start.x, (int)start.y, (u, v) => Near(u, v, 0.5f, 0.68f, 0.16f), Muzzle, edged: false);
        Goal(tex, (int)level.positionEnd.x, (int)level.positionEnd.y, world?.levelsInfos is { Length: > 0 } l ? l[0].objectToReach : null);
        Strip(tex, level, strip);
        Frame(tex);
        tex.Apply();
        return Sprite.Create(tex, 100f);
    }

    /// <summary>The picture of a level file the checker refused: an empty grey grid (the button adds the sign).</summary>
    public static Sprite Refused()
    {
        var run = Core.GameRun.Current;
        var kept = run.Cached<Sprite>("workshop-refused", DrawRefused);
        if (kept.Texture is not null) return kept;
        // Its picture went with a scene: drawn again.
        run.Forget("workshop-refused");
        return run.Cached<Sprite>("workshop-refused", DrawRefused);
    }

    private static Sprite DrawRefused()
    {
        var tex = new Texture2D(Width, Height) { Name = "Workshop level refused" };
        tex.Fill(Color.FromBytes(0xD8, 0xD4, 0xDC));
        for (int x = 0; x <= 8; x++)
            for (int y = 0; y < 5 * Cell; y++) tex.SetPixel(Margin + x * Cell, Height - Margin - 1 - y, Color.FromBytes(0xB8, 0xB2, 0xBE));
        for (int y = 0; y <= 5; y++)
            for (int x = 0; x < 8 * Cell; x++) tex.SetPixel(Margin + x, Height - Margin - 1 - y * Cell, Color.FromBytes(0xB8, 0xB2, 0xBE));
        Frame(tex);
        tex.Apply();
        return Sprite.Create(tex, 100f);
    }

    private static bool Near(float u, float v, float cu, float cv, float r) => (u - cu) * (u - cu) + (v - cv) * (v - cv) <= r * r;

    // The backdrop's picture scaled over the whole thumbnail; the sky's colour without one.
    private static void Backdrop(Texture2D tex, Sprite? picture)
    {
        if (picture?.Texture is not { } source)
        {
            tex.Fill(Sky);
            return;
        }
        var r = picture.Rect;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int sx = (int)(r.x + (x + 0.5f) / Width * r.width), sy = (int)(r.y + (y + 0.5f) / Height * r.height);
                var c = source.GetPixel(sx, sy);
                tex.SetPixel(x, y, new Color(c.r, c.g, c.b, 1));
            }
    }

    // Calls fill for the pixels of cell (x, y) where inside(u, v) holds; u from the left, v from the top, 0 to 1.
    private static void FillCell(Texture2D tex, int x, int y, Func<float, float, bool> inside, Color colour, bool edged = true)
    {
        if (x < 0 || x > 7 || y < 0 || y > 4) return;
        int left = Margin + x * Cell, top = Height - Margin - y * Cell;
        for (int j = 0; j < Cell; j++)
            for (int i = 0; i < Cell; i++)
            {
                float u = (i + 0.5f) / Cell, v = (j + 0.5f) / Cell;
                if (!inside(u, v)) continue;
                bool edge = i == 0 || j == 0 || i == Cell - 1 || j == Cell - 1;
                tex.SetPixel(left + i, top - 1 - j, edge && edged ? Darker(colour) : colour);
            }
    }

    private static Color Darker(Color c) => new(c.r * 0.7f, c.g * 0.7f, c.b * 0.7f, 1);

    // Orientation 3 climbs to the right (high on the right), 0 slides down to the right; 1 and 2 hang from the top.
    private static void Stair(Texture2D tex, int x, int y, int orientation, Color colour)
    {
        Func<float, float, bool> inside = (((orientation % 4) + 4) % 4) switch
        {
            3 => (u, v) => v >= 1 - u,
            0 => (u, v) => v >= u,
            1 => (u, v) => v <= 1 - u,
            _ => (u, v) => v <= u,
        };
        FillCell(tex, x, y, inside, colour);
    }

    private static void Goal(Texture2D tex, int x, int y, Sprite? picture)
    {
        if (x < 0 || x > 7 || y < 0 || y > 4) return;
        if (picture?.Texture is not { } source)
        {
            FillCell(tex, x, y, (u, v) => Near(u, v, 0.5f, 0.5f, 0.4f), Color.FromBytes(0xFF, 0xC8, 0x3D), edged: false);
            return;
        }
        var r = picture.Rect;
        int left = Margin + x * Cell, top = Height - Margin - y * Cell;
        for (int j = 0; j < Cell; j++)
            for (int i = 0; i < Cell; i++)
            {
                var c = source.GetPixel((int)(r.x + (i + 0.5f) / Cell * r.width), (int)(r.y + r.height - (j + 0.5f) / Cell * r.height));
                if (c.a < 0.05f) continue;
                var under = tex.GetPixel(left + i, top - 1 - j);
                tex.SetPixel(left + i, top - 1 - j, new Color(under.r + (c.r - under.r) * c.a, under.g + (c.g - under.g) * c.a, under.b + (c.b - under.b) * c.a, 1));
            }
    }

    // One square per cell of the strip's pieces, left to right, as many as the strip holds.
    private static void Strip(Texture2D tex, LevelData level, Color colour)
    {
        const int square = 12, gap = 3;
        int cells = 0;
        foreach (var e in level.inventory ?? Array.Empty<PuzzlePiece>())
        {
            if (e is null || e.quantity <= 0) continue;
            string? name = LevelChecker.TemplateName(e);
            int size = name is null ? 1 : name.StartsWith("Blockx3", StringComparison.Ordinal) ? 3 : name.StartsWith("Blockx2", StringComparison.Ordinal) ? 2 : 1;
            cells += size * Math.Min(e.quantity, PuzzlePieceDrag.NbSlots);
        }
        cells = Math.Min(cells, PuzzlePieceDrag.NbSlots);
        int total = cells * square + Math.Max(0, cells - 1) * gap;
        int left = (Width - total) / 2, bottom = Margin / 2 + (StripHeight - square) / 2;
        for (int k = 0; k < cells; k++)
            for (int j = 0; j < square; j++)
                for (int i = 0; i < square; i++)
                {
                    bool edge = i == 0 || j == 0 || i == square - 1 || j == square - 1;
                    tex.SetPixel(left + k * (square + gap) + i, bottom + j, edge ? Outline : colour);
                }
    }

    private static void Frame(Texture2D tex)
    {
        for (int x = 0; x < Width; x++)
            for (int t = 0; t < 3; t++)
            {
                tex.SetPixel(x, t, Outline);
                tex.SetPixel(x, Height - 1 - t, Outline);
            }
        for (int y = 0; y < Height; y++)
            for (int t = 0; t < 3; t++)
            {
                tex.SetPixel(t, y, Outline);
                tex.SetPixel(Width - 1 - t, y, Outline);
            }
    }
}
