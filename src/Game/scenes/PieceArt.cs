using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Pictures and sounds for pieces, fixed blocks and the play area. The shipped pictures are used where they
/// exist (drawn at 256 pixels a cell, so one unit a cell); otherwise, and for the plain shapes of the
/// playground, pictures are drawn into textures at run time: a block square and a stairs triangle (the
/// stair of orientation 0, high on the left), each one unit wide.
/// </summary>
public static class PieceArt
{
    private const int Size = 64;

    public static readonly Color PieceFill = Color.FromBytes(240, 176, 64);
    public static readonly Color PieceEdge = Color.FromBytes(150, 92, 30);
    public static readonly Color GroundFill = Color.FromBytes(124, 170, 84);
    public static readonly Color GroundEdge = Color.FromBytes(70, 110, 50);

    // The run's pieces' pictures (its resources' and those drawn for it), by what they show.
    private static Dictionary<string, Sprite> cache => Core.GameRun.Current.PieceSprites;

    /// <summary>Pixels of a grid cell in the shipped pictures.</summary>
    public const float CellPixels = 256f;

    /// <summary>A shipped picture as a sprite of one unit per cell, or <paramref name="fallback"/> when it is missing.</summary>
    public static Sprite Shipped(string path, Func<Sprite> fallback) => Shipped(path, fallback, new System.Numerics.Vector2(0.5f, 0.5f));

    /// <summary><see cref="Shipped(string, Func{Sprite})"/> with its pivot elsewhere than the centre (fractions of the picture).</summary>
    public static Sprite Shipped(string path, Func<Sprite> fallback, System.Numerics.Vector2 pivot)
    {
        string key = "res:" + path + ":" + pivot.X.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + pivot.Y.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cache.TryGetValue(key, out var s)) return s;
        var tex = Resources.Load<Texture2D>(path);
        if (tex is null) return fallback();
        return cache[key] = Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), pivot, CellPixels);
    }

    /// <summary>
    /// What is read from a shipped picture's pixels once (a lone piece cell's opaque box), to run while they are
    /// still in memory; null for a picture the game never reads back.
    /// </summary>
    public static Action? ReadBack(string path) => path switch
    {
        "Pieces/Block_Yellow" => () => PieceBlock(),
        "Pieces/Stairs_Yellow" => () => PieceStairs(),
        _ => null,
    };

    public static Sprite PieceBlock() => Filling("Pieces/Block_Yellow", () => Block(PieceFill, PieceEdge));

    public static Sprite PieceStairs() => Filling("Pieces/Stairs_Yellow", () => Stairs(PieceFill, PieceEdge));

    /// <summary>
    /// The picture of a piece's block cell whose sides named in <paramref name="joined"/> (letters L, R, T, B, in
    /// that order, in the picture's frame) meet other cells of the piece: no outline there, so the cells show as one
    /// piece. Cut as the lone cell is, so that the cells of one piece meet edge to edge.
    /// </summary>
    public static Sprite PieceBlock(string joined) =>
        joined.Length == 0 ? PieceBlock() : FillingLike("Pieces/Block_Yellow_Joined_" + joined, "Pieces/Block_Yellow", PieceBlock);

    /// <summary>A piece's stair cell joined to the others of its piece on its left leg, its bottom leg or both ("L", "B", "LB").</summary>
    public static Sprite PieceStairs(string joined) =>
        joined.Length == 0 ? PieceStairs() : FillingLike("Pieces/Stairs_Yellow_Joined_" + joined, "Pieces/Stairs_Yellow", PieceStairs);

    // A picture cut by the box of another one (its lone form): a joined cell draws up to its picture's edge on
    // the joined sides, and must still fill its cell exactly as the lone cell does.
    private static Sprite FillingLike(string path, string lonePath, Func<Sprite> fallback)
    {
        string key = "fill:" + path;
        if (cache.TryGetValue(key, out var s)) return s;
        var tex = Resources.Load<Texture2D>(path);
        var lone = Resources.Load<Texture2D>(lonePath);
        if (tex is null || lone is null || tex.Width != lone.Width || tex.Height != lone.Height) return fallback();
        // The lone cell's box as measured when its own sprite was cut: its pixels may have left memory since, and
        // measuring again would decode its file inside a frame.
        var box = Filling(lonePath, fallback).Rect;
        return cache[key] = Sprite.Create(tex, box, new System.Numerics.Vector2(0.5f, 0.5f), box.width);
    }

    /// <summary>
    /// A shipped piece picture cut to what it draws, one unit wide: the pictures leave a margin around the
    /// shape (a stair covers under four fifths of its picture), and a piece's cell must fill its cell, so
    /// that a stair meets the slope of the ground and the cells of one piece touch.
    /// </summary>
    public static Sprite Filling(string path, Func<Sprite> fallback)
    {
        string key = "fill:" + path;
        if (cache.TryGetValue(key, out var s)) return s;
        var tex = Resources.Load<Texture2D>(path);
        if (tex is null) return fallback();
        var box = OpaqueBox(tex);
        return cache[key] = Sprite.Create(tex, box, new System.Numerics.Vector2(0.5f, 0.5f), box.width);
    }

    /// <summary>The smallest rectangle holding every pixel that is not (nearly) transparent.</summary>
    public static Rect OpaqueBox(Texture2D tex)
    {
        int minX = tex.Width, minY = tex.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                if (tex.GetPixel(x, y).a < 0.1f) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        if (maxX < 0) return new Rect(0, 0, tex.Width, tex.Height);
        return new Rect(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    public static Sprite Goal() => Shipped("Goals/Apple", () => Plain(Color.FromBytes(230, 60, 80)));

    /// <summary>A shipped sound ("Sounds/" + name), or a silent clip of that name so that the game logic still runs.</summary>
    public static AudioClip Sound(string name)
    {
        _ = AudioSystem.Current; // teaches the resource store to read clips
        return Resources.Load<AudioClip>("Sounds/" + name) ?? AudioClip.Create(name, 0.3f);
    }

    public static Sprite Block(Color fill, Color edge) => Cached("block", fill, edge, (x, y) => true);

    /// <summary>The right triangle with its right angle at the bottom-left: high on the left, sliding down to the right.</summary>
    public static Sprite Stairs(Color fill, Color edge) => Cached("stairs", fill, edge, (x, y) => x + y <= Size - 1);

    /// <summary>A plain one-unit square of one colour (strip band, grid line, goal).</summary>
    public static Sprite Plain(Color c)
    {
        string key = "plain" + c.r + c.g + c.b + c.a;
        if (cache.TryGetValue(key, out var s)) return s;
        var tex = new Texture2D(4, 4) { Name = key };
        tex.Fill(c);
        tex.Apply();
        return cache[key] = Sprite.Create(tex, 4f);
    }

    /// <summary>
    /// The image of one grid line: a shade under a tenth of a cell of the play area long (the grid repeats
    /// whole copies and scales the strip by ten, so copies of 10.9986 units fill the 88 and 55 units of
    /// the grid's width and height) and 0.66 world units thick once scaled.
    /// </summary>
    public static Sprite GridLine()
    {
        const string key = "gridline";
        if (cache.TryGetValue(key, out var s)) return s;
        var tex = new Texture2D(64, 4) { Name = key };
        tex.Fill(new Color(1, 1, 1, 1));
        tex.Apply();
        // Just under 1.1 units: a length of exactly 1.1 could round to 7.99 copies of the 8.8-unit width.
        return cache[key] = Sprite.Create(tex, 64f / 1.09986f);
    }

    private static Sprite Cached(string shape, Color fill, Color edge, Func<int, int, bool> inside)
    {
        string key = shape + fill.r + fill.g + fill.b + edge.r;
        if (cache.TryGetValue(key, out var s)) return s;
        var tex = new Texture2D(Size, Size) { Name = key };
        const int border = 4;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                if (!inside(x, y)) { tex.SetPixel(x, y, new Color(0, 0, 0, 0)); continue; }
                bool nearEdge = x < border || y < border || x >= Size - border || y >= Size - border
                                || !inside(x + border, y) || !inside(x, y + border);
                tex.SetPixel(x, y, nearEdge ? edge : fill);
            }
        tex.Apply();
        return cache[key] = Sprite.Create(tex, Size);
    }
}
