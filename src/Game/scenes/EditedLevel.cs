using System.Numerics;
using Blockwalk.Game.Core;
using static Blockwalk.Game.Core.PuzzlePieceProperty;

namespace Blockwalk.Game.Scenes;

/// <summary>What a cell of the editor's grid, or a thing of its palette, is.</summary>
public enum EditorKind
{
    Ground,
    /// <summary>A fixed stair climbing to the right (orientation 3).</summary>
    Climb,
    /// <summary>A fixed stair sliding down to the right (orientation 0).</summary>
    Slide,
    Start,
    Goal,
    /// <summary>A piece of the strip: a template in one orientation.</summary>
    Piece,
}

/// <summary>One thing the editor can put: a kind, and for a piece its template and orientation.</summary>
public sealed record EditorItem(EditorKind Kind, string? Template = null, int Orientation = 3);

/// <summary>
/// The level being made in the workshop's editor: fixed cells, start, goal and the strip's pieces, with the
/// rules of what may go where. Every change is checked against the level checker's limits for the strip.
/// </summary>
public sealed class EditedLevel
{
    public const int Columns = 8;
    public const int Lines = 5;

    private readonly Dictionary<(int X, int Y), EditorKind> cells = new();
    private readonly List<EditorItem> pieces = new();

    public (int X, int Y)? Start { get; private set; }
    public (int X, int Y)? Goal { get; private set; }
    public IReadOnlyList<EditorItem> Pieces => pieces;
    public IReadOnlyDictionary<(int X, int Y), EditorKind> Cells => cells;

    /// <summary>The world whose look the level has (a name of the worlds list), or null for the one shown.</summary>
    public string? World { get; set; }

    /// <summary>A new level: a floor along the bottom line, the start on its left end and the goal on its right.</summary>
    public static EditedLevel New(string? world)
    {
        var level = new EditedLevel { World = world };
        for (int x = 0; x < Columns; x++) level.cells[(x, Lines - 1)] = EditorKind.Ground;
        level.Start = (0, Lines - 2);
        level.Goal = (Columns - 1, Lines - 2);
        return level;
    }

    public static EditedLevel From(LevelData data)
    {
        var level = new EditedLevel { World = data.world };
        level.Start = ((int)data.positionCharacter.x, (int)data.positionCharacter.y);
        level.Goal = ((int)data.positionEnd.x, (int)data.positionEnd.y);
        foreach (var b in data.blocks ?? Array.Empty<SimplePiece>())
        {
            if (b is null) continue;
            var kind = b.type == BlockType.Stairs ? (b.orientation == 0 ? EditorKind.Slide : EditorKind.Climb) : EditorKind.Ground;
            level.cells[((int)b.position.x, (int)b.position.y)] = kind;
        }
        foreach (var e in data.inventory ?? Array.Empty<PuzzlePiece>())
            if (e is not null && LevelChecker.TemplateName(e) is string name)
                for (int q = 0; q < e.quantity; q++) level.pieces.Add(new EditorItem(EditorKind.Piece, name, e.orientation));
        return level;
    }

    /// <summary>The start and the goal are both on the grid: the level can be tried and saved.</summary>
    public bool Complete => Start is not null && Goal is not null;

    public static bool InGrid(int x, int y) => x >= 0 && x < Columns && y >= 0 && y < Lines;

    /// <summary>What is at a cell, or null.</summary>
    public EditorItem? At(int x, int y)
    {
        if (Start == (x, y)) return new EditorItem(EditorKind.Start);
        if (Goal == (x, y)) return new EditorItem(EditorKind.Goal);
        return cells.TryGetValue((x, y), out var k) ? new EditorItem(k) : null;
    }

    /// <summary>
    /// Puts a fixed thing, the start or the goal on a cell. Ground and stairs replace what ground is there but
    /// never cover the start or the goal; the start and the goal move there, over ground. False when refused.
    /// </summary>
    public bool Put(EditorItem item, int x, int y)
    {
        if (!InGrid(x, y)) return false;
        switch (item.Kind)
        {
            case EditorKind.Ground or EditorKind.Climb or EditorKind.Slide:
                if (Start == (x, y) || Goal == (x, y)) return false;
                if (cells.TryGetValue((x, y), out var was) && was == item.Kind) return false;
                cells[(x, y)] = item.Kind;
                return true;
            case EditorKind.Start:
                if (Goal == (x, y) || Start == (x, y)) return false;
                cells.Remove((x, y));
                Start = (x, y);
                return true;
            case EditorKind.Goal:
                if (Start == (x, y) || Goal == (x, y)) return false;
                cells.Remove((x, y));
                Goal = (x, y);
                return true;
            default:
                return AddPiece(item);
        }
    }

    /// <summary>Takes away what is on a cell; false when it was empty.</summary>
    public bool Clear(int x, int y)
    {
        if (Start == (x, y)) { Start = null; return true; }
        if (Goal == (x, y)) { Goal = null; return true; }
        return cells.Remove((x, y));
    }

    /// <summary>Adds a piece to the strip, unless the strip could then not lay it out (the checker's limit).</summary>
    public bool AddPiece(EditorItem piece)
    {
        if (piece.Kind != EditorKind.Piece || piece.Template is null) return false;
        pieces.Add(piece);
        if (StripFits()) return true;
        pieces.RemoveAt(pieces.Count - 1);
        return false;
    }

    public bool RemovePiece(int index)
    {
        if (index < 0 || index >= pieces.Count) return false;
        pieces.RemoveAt(index);
        return true;
    }

    // The checker lays the strip out as the game does: its word on the strip is the rule.
    private bool StripFits()
    {
        var probe = ToLevelData();
        if (!Complete)
        {
            probe.positionCharacter = new Vector2(0, 0);
            probe.positionEnd = new Vector2(1, 0);
            probe.blocks = Array.Empty<SimplePiece>();
        }
        return !LevelChecker.CheckText(probe.ToXml(), "edited").Problems.Any(p => p.Code == "quantity-too-large");
    }

    /// <summary>The level as a level file holds it: pieces of one kind in a row make one entry.</summary>
    public LevelData ToLevelData()
    {
        var data = new LevelData { nbColumns = Columns, nbLines = Lines, world = World };
        if (Start is var (sx, sy)) data.positionCharacter = new Vector2(sx, sy);
        if (Goal is var (gx, gy)) data.positionEnd = new Vector2(gx, gy);
        data.blocks = cells.OrderBy(c => c.Key.Y).ThenBy(c => c.Key.X).Select(c => new SimplePiece
        {
            position = new Vector2(c.Key.X, c.Key.Y),
            type = c.Value == EditorKind.Ground ? BlockType.Block : BlockType.Stairs,
            orientation = c.Value == EditorKind.Slide ? 0 : c.Value == EditorKind.Climb ? 3 : 0,
        }).ToArray();
        var entries = new List<PuzzlePiece>();
        foreach (var p in pieces)
        {
            if (entries.Count > 0 && entries[^1].gameObjectName == p.Template && entries[^1].orientation == p.Orientation) entries[^1].quantity++;
            else entries.Add(new PuzzlePiece { gameObjectName = p.Template, orientation = p.Orientation, quantity = 1 });
        }
        data.inventory = entries.ToArray();
        return data;
    }

    /// <summary>
    /// The orientations of a template the level checker accepts (its cells where its picture is), with no
    /// reversal, in the order a tap on the palette turns through them: as drawn (3) first.
    /// </summary>
    public static IReadOnlyList<int> Orientations(string template)
    {
        var accepted = new List<int>();
        var seen = new List<string>();
        foreach (int o in new[] { 3, 0, 1, 2 })
        {
            var turned = PieceCatalog.Turn(template, o, false, false);
            if (!turned.MatchesDrawing) continue;
            var key = string.Join(";", turned.MapCells.Select(c => c.X + "," + c.Y + "," + c.Type + "," + (c.Type == BlockType.Stairs ? c.Orientation : 0)));
            if (seen.Contains(key)) continue;
            seen.Add(key);
            accepted.Add(o);
        }
        return accepted;
    }
}
