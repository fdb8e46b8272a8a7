using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;
using static Blockwalk.Game.Core.PuzzlePieceProperty;

namespace Blockwalk.Game.Solver;

/// <summary>
/// A level's rules without a window or a frame: the game's own level map, fixed cells, turned piece
/// templates and the character's path builder, on a grid of one world unit per cell. Nothing here runs a
/// frame; the rules are asked directly. A board starts a headless run of its own, with its own map, and that run
/// is current on the making thread from then on: use a board on a thread of its own (a solver's worker, a tool, a
/// test), never on the window's, whose frames would make their own run current again under it.
/// </summary>
public sealed class RuleBoard : IDisposable
{
    private readonly HeadlessHost host;
    private readonly List<(PuzzlePieceProperty Cell, int X, int Y)> fixedCells = new();
    // The piece each movable cell belongs to.
    private readonly Dictionary<PuzzlePieceProperty, BoardPiece> owners = new();
    private readonly GridManager grid;
    private readonly ResolvePath walker;

    public LevelData Level { get; }

    /// <summary>The level's name (its file's name without ".xml"): the world whose art and goal a replay uses.</summary>
    public string Name { get; }
    public LevelMap Map { get; }
    public List<BoardPiece> Pieces { get; } = new();

    /// <summary>Pieces of each inventory entry, in entry order (an entry of quantity 0 has none).</summary>
    public List<List<BoardPiece>> ByEntry { get; } = new();

    public RuleBoard(LevelData level, string name = "")
    {
        Level = level;
        Name = name;
        host = new HeadlessHost();
        host.Enter();
        var holder = GameObject.CreateDetached("Rules");
        Map = holder.AddComponent<LevelMap>();
        LevelMap.instance = Map;
        // Cell (0, 0) is centred on (0.5, -0.5): one unit a cell, y up in the world as in the game.
        grid = holder.AddComponent<GridManager>();
        grid._topLeftLimitation = Vector3.Zero;
        grid._bottomRightLimitation = new Vector3(8, -5, 0);
        grid._distanceH = 8;
        grid._distanceV = 5;
        grid.blockSizeX = 1;
        grid.blockSizeY = 1;
        // The path builder moves its own object to the start: the character stands apart from the grid.
        walker = GameObject.CreateDetached("Character").AddComponent<ResolvePath>();
        walker.currentGrid = grid;

        foreach (var b in level.blocks ?? Array.Empty<SimplePiece>())
        {
            if (b is null) continue;
            Vector2 p = b.position;
            var cell = GameObject.CreateDetached("Block " + p.X + "_" + p.Y).AddComponent<PuzzlePieceProperty>();
            cell.InitType(b.type);
            cell.orientation = b.orientation;
            fixedCells.Add((cell, (int)p.X, (int)p.Y));
        }

        var entries = level.inventory ?? Array.Empty<PuzzlePiece>();
        for (int i = 0; i < entries.Length; i++)
        {
            var list = new List<BoardPiece>();
            ByEntry.Add(list);
            var entry = entries[i];
            string? template = TemplateName(entry);
            if (template is null || !PieceTemplates.Names.Contains(template)) continue;
            for (int q = 0; q < entry!.quantity && q < PuzzlePieceDrag.NbSlots; q++)
            {
                var root = PieceTemplates.Build(template);
                root.Name = template + "(Clone)";
                var model = root.GetComponent<PuzzlePiecePropertyMain>()!;
                model.SetProperties(entry);
                var piece = new BoardPiece { Entry = i, Template = template, Root = root, Model = model };
                list.Add(piece);
                Pieces.Add(piece);
                foreach (var c in model.childs) owners[c] = piece;
            }
        }
        ResetMap();
    }

    /// <summary>The template an entry names, with ".prefab" taken out as the level builder does; null when it names none.</summary>
    public static string? TemplateName(PuzzlePiece? entry) =>
        entry?.gameObjectName is string n ? n.Replace(".prefab", "", StringComparison.Ordinal) : null;

    /// <summary>The map as the level builder leaves it: start, end and the fixed cells; every piece out.</summary>
    public void ResetMap()
    {
        Map.Purge();
        Map.positionExit = Level.positionEnd;
        Map.positionEnter = Level.positionCharacter;
        foreach (var (cell, x, y) in fixedCells) Map.SetPieceProperty(cell, x, y);
        foreach (var p in Pieces) p.Model.isInMap = false;
    }

    /// <summary>The line a piece dropped with its anchor at (x, y) falls to, by the drop rule.</summary>
    public static int LandingLine(PuzzlePiecePropertyMain model, int x, int y)
    {
        int l = y;
        bool blocked = false;
        while (l < 5 && !blocked)
        {
            l++;
            blocked = model.childs.Any(c => !c.IsPositionAvalaible(x, l));
        }
        return l - 1;
    }

    /// <summary>
    /// Does the game's physics keep this piece still with its anchor at (x, y), the rest of the map as it is?
    /// The piece rests on the tops of the cells under it (or the floor under line 4): a block or a flat-topped
    /// stair gives its whole top, a slope only its high corner, and a stair standing on a corner touches only
    /// there. The rule is sure only where it can be: the weight lies clearly between the outermost points of
    /// contact on fixed ground (it rests), or clearly outside them with nothing beside the piece to lean on (it
    /// tips). A piece on another piece (whose own balance its weight changes), on the start or end cell (the
    /// character and the goal stand there), with its weight near the edge of its support, or tipping against
    /// something beside it is <see cref="HoldVerdict.Unsure"/>: the game's gravity check decides those.
    /// </summary>
    public HoldVerdict Hold(PuzzlePiecePropertyMain model, int x, int y)
    {
        if (model.CheckPosition(x, y) == PuzzlePiecePropertyMain.PiecePlacement.BadPlacement) return HoldVerdict.Falls;
        var own = new HashSet<(int, int)>(model.childs.Select(c => (x + (int)c.offset.X, y + (int)c.offset.Y)));
        float left = float.MaxValue, right = float.MinValue, weight = 0, moment = 0;
        bool sure = true, beside = false;
        foreach (var c in model.childs)
        {
            int cx = x + (int)c.offset.X, cy = y + (int)c.offset.Y;
            var (area, centre) = Mass(c, cx);
            weight += area;
            moment += area * centre;
            foreach (int side in new[] { cx - 1, cx + 1 })
                if (!own.Contains((side, cy)) && (side < 0 || side > 7 || Map.GetBlockAt(side, cy) is not null || IsStartOrEnd(side, cy))) beside = true;
            // Set under, beside or corner to corner with another piece, it may change that piece's balance: only the game can tell.
            foreach (var (nx, ny) in new[] { (cx - 1, cy), (cx + 1, cy), (cx - 1, cy - 1), (cx, cy - 1), (cx + 1, cy - 1) })
                if (!own.Contains((nx, ny)) && Map.GetBlockAt(nx, ny) is { } near && owners.ContainsKey(near)) sure = false;
            if (own.Contains((cx, cy + 1))) continue;
            var (bl, br) = Bottom(c, cx);
            float sl, sr;
            if (cy >= 4) (sl, sr) = (cx - 0.5f, cx + 0.5f);
            else
            {
                // The character stands on the start cell and the goal, solid, on the end cell: the game decides.
                if (IsStartOrEnd(cx, cy + 1))
                {
                    sure = false;
                    continue;
                }
                var under = Map.GetBlockAt(cx, cy + 1);
                if (under is null) continue;
                if (under.blockType is BlockType.Start or BlockType.End || owners.ContainsKey(under)) sure = false;
                (sl, sr) = Top(under, cx);
            }
            float lo = Math.Max(bl, sl), hi = Math.Min(br, sr);
            if (lo > hi) continue;
            left = Math.Min(left, lo);
            right = Math.Max(right, hi);
        }
        if (!sure) return HoldVerdict.Unsure;
        if (left > right) return HoldVerdict.Falls;
        float com = moment / weight;
        const float margin = 0.05f;
        if (left + margin < com && com < right - margin) return HoldVerdict.Rests;
        if ((com < left - margin || com > right + margin) && !beside) return HoldVerdict.Falls;
        return HoldVerdict.Unsure;
    }

    private bool IsStartOrEnd(int x, int y) =>
        ((int)Level.positionCharacter.x == x && (int)Level.positionCharacter.y == y) || ((int)Level.positionEnd.x == x && (int)Level.positionEnd.y == y);

    /// <summary>
    /// What the game's physics can feel of a piece in the map: the pieces it touches and those they touch in
    /// turn (side by side, above, below or corner to corner), and every cell around them, where they are on the
    /// grid. Two arrangements with the same surroundings of a new piece hold alike: the pieces beyond them were
    /// kept at rest before and nothing reaches them.
    /// </summary>
    public string Surroundings(BoardPiece piece) => Surroundings(piece, out _);

    /// <inheritdoc cref="Surroundings(BoardPiece)"/>
    /// <param name="group">The piece and the pieces it touches, directly or through others, it first.</param>
    public string Surroundings(BoardPiece piece, out IReadOnlyList<BoardPiece> group)
    {
        var touching = new List<BoardPiece> { piece };
        group = touching;
        var cells = new HashSet<(int, int)>();
        for (int i = 0; i < touching.Count; i++)
        {
            var m = touching[i].Model;
            foreach (var c in m.childs)
            {
                int cx = m._lastPositionX + (int)c.offset.X, cy = m._lastPositionY + (int)c.offset.Y;
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        cells.Add((cx + dx, cy + dy));
                        if (Map.GetBlockAt(cx + dx, cy + dy) is { } near && owners.TryGetValue(near, out var other) && !touching.Contains(other))
                            touching.Add(other);
                    }
            }
        }
        var key = new System.Text.StringBuilder();
        foreach (var (cx, cy) in cells.Where(c => c.Item1 is >= 0 and < 8 && c.Item2 is >= 0 and < 5).Order())
        {
            var b = Map.GetBlockAt(cx, cy);
            key.Append(cx).Append(cy);
            if (b is null) key.Append('.');
            else if (owners.TryGetValue(b, out var o))
                key.Append(o.Template).Append('@').Append(o.Model._lastPositionX).Append(o.Model._lastPositionY).Append((int)b.blockType).Append(b.orientation);
            else key.Append('#').Append((int)b.blockType).Append(b.orientation);
            key.Append(';');
        }
        return key.ToString();
    }

    private static (float Area, float CentreX) Mass(PuzzlePieceProperty c, int cx)
    {
        if (c.blockType != BlockType.Stairs) return (1f, cx);
        // A stair is half a cell; its weight leans to the side of its right angle.
        float lean = c.orientation is 0 or 1 ? -1f / 6f : 1f / 6f;
        return (0.5f, cx + lean);
    }

    private static (float L, float R) Bottom(PuzzlePieceProperty c, int cx)
    {
        if (c.blockType != BlockType.Stairs) return (cx - 0.5f, cx + 0.5f);
        return c.orientation switch
        {
            1 => (cx - 0.5f, cx - 0.5f),
            2 => (cx + 0.5f, cx + 0.5f),
            _ => (cx - 0.5f, cx + 0.5f),
        };
    }

    private static (float L, float R) Top(PuzzlePieceProperty c, int cx)
    {
        if (c.blockType != BlockType.Stairs) return (cx - 0.5f, cx + 0.5f);
        return c.orientation switch
        {
            0 => (cx - 0.5f, cx - 0.5f),
            3 => (cx + 0.5f, cx + 0.5f),
            _ => (cx - 0.5f, cx + 0.5f),
        };
    }

    /// <summary>The character's path on the map as it stands, in cell coordinates.</summary>
    public PathResult Path()
    {
        walker.CreatPath();
        var points = walker.lPath.Select(w => new Vector2(w.X - 0.5f, -w.Y - 0.5f)).ToList();
        return new PathResult(walker.actions.ToList(), points, walker.isLevelFinish);
    }

    public void Dispose() => host.Dispose();
}
