using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;
using static Blockwalk.Game.Core.PuzzlePieceProperty;

namespace Blockwalk.LevelTool;

/// <summary>One inventory piece of a level, turned by its entry exactly as the level builder turns it.</summary>
public sealed class BoardPiece
{
    public required int Entry { get; init; }
    public required string Template { get; init; }
    public required GameObject Root { get; init; }
    public required PuzzlePiecePropertyMain Model { get; init; }
}

/// <summary>
/// A level's rules without a window or a frame: the game's own level map, fixed cells, turned piece
/// templates and the character's path builder, on a grid of one world unit per cell. Nothing here runs a
/// frame; the rules are asked directly. A board starts a headless run of its own, and starting a run resets the
/// game's run-wide state (the map, the game mode, the drag locks): make boards before building a scene, not
/// while one plays.
/// </summary>
public sealed class RuleBoard : IDisposable
{
    private readonly HeadlessHost host;
    private readonly List<(PuzzlePieceProperty Cell, int X, int Y)> fixedCells = new();
    private readonly GridManager grid;
    private readonly ResolvePath walker;

    public LevelData Level { get; }
    public LevelMap Map { get; }
    public List<BoardPiece> Pieces { get; } = new();

    /// <summary>Pieces of each inventory entry, in entry order (an entry of quantity 0 has none).</summary>
    public List<List<BoardPiece>> ByEntry { get; } = new();

    public RuleBoard(LevelData level)
    {
        Level = level;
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
            string? name = TemplateName(entry);
            if (name is null || !PieceTemplates.Names.Contains(name)) continue;
            for (int q = 0; q < entry!.quantity && q < PuzzlePieceDrag.NbSlots; q++)
            {
                var root = PieceTemplates.Build(name);
                root.Name = name + "(Clone)";
                var model = root.GetComponent<PuzzlePiecePropertyMain>()!;
                model.SetProperties(entry);
                var piece = new BoardPiece { Entry = i, Template = name, Root = root, Model = model };
                list.Add(piece);
                Pieces.Add(piece);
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
    /// Would physics keep this piece still with its anchor at (x, y), the rest of the map as it is? The
    /// piece rests on the tops of the cells under it (or the floor under line 4); it holds when its weight
    /// lies strictly between its outermost points of contact. A slope touches only at its high corner, a
    /// stair standing on a corner touches only there, and the start and end cells hold nothing up.
    /// </summary>
    public bool RestsStill(PuzzlePiecePropertyMain model, int x, int y)
    {
        var own = new HashSet<(int, int)>(model.childs.Select(c => (x + (int)c.offset.X, y + (int)c.offset.Y)));
        float left = float.MaxValue, right = float.MinValue, weight = 0, moment = 0;
        foreach (var c in model.childs)
        {
            int cx = x + (int)c.offset.X, cy = y + (int)c.offset.Y;
            var (area, centre) = Mass(c, cx);
            weight += area;
            moment += area * centre;
            if (own.Contains((cx, cy + 1))) continue;
            var (bl, br) = Bottom(c, cx);
            float sl, sr;
            if (cy >= 4) (sl, sr) = (cx - 0.5f, cx + 0.5f);
            else
            {
                var under = Map.GetBlockAt(cx, cy + 1);
                if (under is null || under.blockType is BlockType.Start or BlockType.End) continue;
                (sl, sr) = Top(under, cx);
            }
            float lo = Math.Max(bl, sl), hi = Math.Min(br, sr);
            if (lo > hi) continue;
            left = Math.Min(left, lo);
            right = Math.Max(right, hi);
        }
        if (left > right) return false;
        float com = moment / weight;
        const float margin = 0.05f;
        return left + margin < com && com < right - margin;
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

/// <summary>The character's path: its actions, the points it walks to (cell coordinates) and whether it wins.</summary>
public sealed record PathResult(IReadOnlyList<string> Actions, IReadOnlyList<Vector2> Points, bool Wins);
