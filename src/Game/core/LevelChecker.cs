using System.Globalization;
using System.Xml;
using System.Xml.Serialization;
using Blockwalk.Engine;
using Blockwalk.Game.Scenes;
using static Blockwalk.Game.Core.PuzzlePieceProperty;

namespace Blockwalk.Game.Core;

/// <summary>One thing wrong with a level file: a stable code and a sentence.</summary>
public sealed record Problem(string Code, string Message);

/// <summary>What the checker made of one file: the level (when it could be read) and its problems.</summary>
public sealed record CheckedLevel(string File, LevelData? Level, IReadOnlyList<Problem> Problems)
{
    public bool Clean => Problems.Count == 0;
}

/// <summary>Reads level files the way the game does and lists every problem that would spoil the level.</summary>
public static class LevelChecker
{
    [RunFree("a reader of the level format, thread-safe and made once per process")]
    private static readonly XmlSerializer Serializer = new(typeof(LevelData));

    public static CheckedLevel CheckFile(string path)
    {
        var text = BoundedFile.ReadText(path, LevelData.MaxFileBytes, out var refusal);
        if (text is null) return new CheckedLevel(path, null, new[] { new Problem("unreadable", "the file cannot be read: " + refusal) });
        return CheckText(text, path);
    }

    /// <summary>Checks a level document, writing nothing on the log. Needs a current runtime (the pieces are built to be turned).</summary>
    public static CheckedLevel CheckText(string text, string name)
    {
        var problems = new List<Problem>();
        LevelData? level;
        try
        {
            using var reader = SafeXml.Reader(text, LevelData.MaxFileBytes);
            level = Serializer.CanDeserialize(reader) ? (LevelData?)Serializer.Deserialize(reader) : null;
            if (level is null) problems.Add(new Problem("not-a-level", "the document is not a LevelData document"));
            // The serializer stops after the first root element: a second one on a later line is found only by reading on.
            else while (reader.Read()) { }
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException)
        {
            problems.Add(new Problem("unreadable", "the document cannot be read: " + (e.InnerException?.Message ?? e.Message)));
            return new CheckedLevel(name, null, problems);
        }
        if (level is null) return new CheckedLevel(name, null, problems);

        CheckCells(level, problems);
        CheckInventory(level, problems);

        // Whatever is listed above, the game's own reader must take the file too.
        if (LevelData.Parse(text, name, out var said) is null && !problems.Any(p => RefusedByTheGame.Contains(p.Code)))
            problems.Add(new Problem("refused-by-game", said ?? "refused"));
        return new CheckedLevel(name, level, problems);
    }

    /// <summary>The problems for which the game's reader refuses a level, each of which already says why.</summary>
    [RunFree("a table of problem codes, only read")]
    private static readonly HashSet<string> RefusedByTheGame = new(StringComparer.Ordinal)
    {
        "quantity-too-large", "start-not-a-number", "end-not-a-number", "block-not-a-number", "start-not-whole", "end-not-whole", "block-not-whole",
    };

    /// <summary>
    /// A cell of the file that is not on whole numbers: NaN (which every rule would read as column or line
    /// 0) or a fraction or infinity. Gives whether the cell can be checked further (not NaN).
    /// </summary>
    private static bool CheckNumbers(SerializableVector2 at, string what, string code, List<Problem> problems)
    {
        if (float.IsNaN(at.x) || float.IsNaN(at.y))
        {
            problems.Add(new Problem(code + "-not-a-number", what + " " + LevelData.Cell(at) + " is not a number"));
            return false;
        }
        if (!float.IsInteger(at.x) || !float.IsInteger(at.y))
            problems.Add(new Problem(code + "-not-whole", what + " " + LevelData.Cell(at) + " is not on whole numbers"));
        return true;
    }

    /// <summary>The template an inventory entry names, without the ".prefab" some files give it.</summary>
    public static string? TemplateName(PuzzlePiece? entry) =>
        entry?.gameObjectName is string n ? n.Replace(".prefab", "", StringComparison.Ordinal) : null;

    private static bool InGrid(int x, int y) => x >= 0 && x <= 7 && y >= 0 && y <= 4;

    private static string Cell(int x, int y) => string.Create(CultureInfo.InvariantCulture, $"({x}, {y})");

    private static void CheckCells(LevelData level, List<Problem> problems)
    {
        bool startKnown = CheckNumbers(level.positionCharacter, "the start cell", "start", problems);
        bool endKnown = CheckNumbers(level.positionEnd, "the end cell", "end", problems);
        // A cell that is not a number is no cell: nothing else can be said of it, nor be on it.
        int sx = startKnown ? (int)level.positionCharacter.x : int.MinValue, sy = startKnown ? (int)level.positionCharacter.y : int.MinValue;
        int ex = endKnown ? (int)level.positionEnd.x : int.MinValue, ey = endKnown ? (int)level.positionEnd.y : int.MinValue;
        if (startKnown && !InGrid(sx, sy)) problems.Add(new Problem("start-outside", "the start cell " + Cell(sx, sy) + " is outside the 8 x 5 grid"));
        if (endKnown && !InGrid(ex, ey)) problems.Add(new Problem("end-outside", "the end cell " + Cell(ex, ey) + " is outside the 8 x 5 grid"));
        if (startKnown && endKnown && sx == ex && sy == ey) problems.Add(new Problem("start-is-end", "the start and end cells are the same cell " + Cell(sx, sy)));

        var seen = new HashSet<(int, int)>();
        var blocks = level.blocks ?? Array.Empty<SimplePiece>();
        for (int i = 0; i < blocks.Length; i++)
        {
            var b = blocks[i];
            if (b is null) continue;
            if (!CheckNumbers(b.position, "block " + i.ToString(CultureInfo.InvariantCulture) + " at", "block", problems)) continue;
            int x = (int)b.position.x, y = (int)b.position.y;
            string which = "block " + i.ToString(CultureInfo.InvariantCulture) + " at " + Cell(x, y);
            if (!InGrid(x, y)) problems.Add(new Problem("block-outside", which + " is outside the grid"));
            if (!seen.Add((x, y))) problems.Add(new Problem("block-overlap", which + " is on a cell that another block already fills"));
            if (x == sx && y == sy) problems.Add(new Problem("block-on-start", which + " fills the start cell"));
            if (x == ex && y == ey) problems.Add(new Problem("block-on-end", which + " fills the end cell"));
            if (!Enum.IsDefined(b.type) || b.type is BlockType.Start or BlockType.End)
                problems.Add(new Problem("block-type", which + " has type " + b.type + "; a fixed block is a Block or Stairs"));
            if (b.orientation is < 0 or > 3)
                problems.Add(new Problem("block-orientation", which + " has orientation " + b.orientation.ToString(CultureInfo.InvariantCulture) + ", outside 0 to 3"));
        }
    }

    private static void CheckInventory(LevelData level, List<Problem> problems)
    {
        var entries = level.inventory ?? Array.Empty<PuzzlePiece>();
        long pieces = 0;
        int slotCount = -1;
        int cellsInStrip = 0;
        var laidOut = new List<(int Entry, string Name, int Cells, bool HalfTurned)>();
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e is null) continue;
            string which = "inventory entry " + i.ToString(CultureInfo.InvariantCulture) + " ('" + e.gameObjectName + "')";
            string? name = TemplateName(e);
            bool known = name is not null && PieceTemplates.Names.Contains(name);
            if (!known) problems.Add(new Problem("template-missing", which + " names no piece template"));
            if (e.quantity < 0) problems.Add(new Problem("quantity-negative", which + " has a negative quantity (" + e.quantity.ToString(CultureInfo.InvariantCulture) + ")"));
            else pieces += e.quantity;
            if (e.orientation is < -1 or > 3)
                problems.Add(new Problem("orientation", which + " has orientation " + e.orientation.ToString(CultureInfo.InvariantCulture) + ", outside -1 to 3"));
            if (!known || e.orientation is < -1 or > 3) continue;

            var turned = PieceCatalog.Turn(name!, e.orientation, e.isReverseH, e.isReverseV);
            if (!turned.MatchesDrawing)
                problems.Add(new Problem("drawn-elsewhere", which + " with orientation " + e.orientation.ToString(CultureInfo.InvariantCulture)
                    + (e.isReverseH ? ", reversed horizontally" : "") + (e.isReverseV ? ", reversed vertically" : "")
                    + " puts its cells at " + Cells(turned.MapCells) + " but is drawn at " + Cells(turned.DrawnCells)));
            // Quarter turns of the piece: orientation 1 is the half turn the strip layout looks for.
            bool half = ((e.orientation + 1) % 4 + 4) % 4 == 2;
            for (int q = 0; q < Math.Min(e.quantity, PuzzlePieceDrag.NbSlots + 1); q++)
            {
                laidOut.Add((i, name!, turned.MapCells.Count, half));
                cellsInStrip += turned.MapCells.Count;
            }
        }
        if (pieces > PuzzlePieceDrag.NbSlots)
        {
            problems.Add(new Problem("quantity-too-large", "the inventory holds " + pieces.ToString(CultureInfo.InvariantCulture)
                + " pieces, more than the " + PuzzlePieceDrag.NbSlots.ToString(CultureInfo.InvariantCulture) + " slots of the strip"));
            return;
        }

        // The strip layout as the pieces make it: each takes the slot of its last cell, stairs shifted back.
        foreach (var (entry, name, cells, half) in laidOut)
        {
            slotCount += cells;
            int slot = slotCount;
            var (shift, inventoryShift, _) = PuzzlePieceDrag.StairSlotCorrection(name + "(Clone)", half);
            slot += shift;
            slotCount += inventoryShift;
            if (slot is < 0 or >= PuzzlePieceDrag.NbSlots)
            {
                problems.Add(new Problem("quantity-too-large", "inventory entry " + entry.ToString(CultureInfo.InvariantCulture) + " ('" + name
                    + "') would rest in strip slot " + slot.ToString(CultureInfo.InvariantCulture) + ", past the "
                    + PuzzlePieceDrag.NbSlots.ToString(CultureInfo.InvariantCulture) + " slots (" + cellsInStrip.ToString(CultureInfo.InvariantCulture) + " cells in all)"));
                return;
            }
        }
    }

    private static string Cells(IEnumerable<PieceCell> cells) =>
        string.Join(" ", cells.Select(c => Cell(c.X, c.Y) + (c.Type == BlockType.Stairs ? "/" + c.Orientation.ToString(CultureInfo.InvariantCulture) : "")));
}
