using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Blockwalk.Engine;

namespace Blockwalk.Game.Core;

/// <summary>
/// A level as stored in its XML document: start and end cells, the fixed blocks and the inventory.
/// Fields are written in declaration order, each as an element of the same name.
/// </summary>
[Serializable]
public class LevelData
{
    public SerializableVector2 positionCharacter;
    public SerializableVector2 positionEnd;
    public int nbColumns;
    public int nbLines;
    public SimplePiece[]? blocks;
    public PuzzlePiece[]? inventory;

    /// <summary>
    /// The world whose look a level made in the workshop was given (a name of the worlds list). Written only
    /// when set, so a shipped level's document is as it was; a reader that does not know it skips it.
    /// </summary>
    public string? world;

    /// <summary>
    /// Saved from the workshop's editor while its badge showed that the level can be won: a finished level. A
    /// level saved without the tick is kept all the same, unfinished. Written only when true, so every other
    /// level's document is as it was.
    /// </summary>
    [System.ComponentModel.DefaultValue(false)]
    public bool finished;

    [RunFree("a reader of the level format, thread-safe and made once per process")]
    private static readonly XmlSerializer Serializer = new(typeof(LevelData));

    /// <summary>A level document is a few kilobytes; a file larger than this is not one of ours.</summary>
    public const long MaxFileBytes = 256 << 10;

    /// <summary>
    /// Reads a level in the running game: "Resources/Levels/name.xml" is the text resource "Levels/name".
    /// A missing, unreadable, malformed or unplayable level is reported on the log in one line and gives null.
    /// </summary>
    public static LevelData? Load(string path)
    {
        string file = path[(path.LastIndexOf('/') + 1)..];
        if (file.Length < 4)
        {
            Log.Error($"Level '{path}' cannot be loaded: its name has no extension");
            return null;
        }
        string name = file[..^4];
        string? text = Resources.ReadText("Levels/" + name, MaxFileBytes, out var refusal, out var found);
        if (text is null)
        {
            if (found is null) Log.Error($"Level '{name}' not found (resource \"Levels/{name}\")");
            else Log.Error($"Level '{name}' cannot be loaded: file '{found}' is refused: {refusal}");
            return null;
        }
        return Parse(text, name);
    }

    /// <summary>Reads a level file relative to the application's data folder (the editing tools' way).</summary>
    public static LevelData? LoadFile(string path)
    {
        string full = Path.Combine(Application.DataPath, path);
        var text = BoundedFile.ReadText(full, MaxFileBytes, out var refusal);
        if (text is null)
        {
            Log.Error($"Level file '{path}' cannot be loaded: {refusal}");
            return null;
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Parses a level document. Level text never gets to pull in a DTD or another file, and a level
    /// whose inventory cannot be laid out in the strip is refused before anything of it is built.
    /// </summary>
    public static LevelData? Parse(string text, string levelName)
    {
        var level = Parse(text, levelName, out var refusal);
        if (level is null)
        {
            Log.Error(refusal!);
            return null;
        }
        WarnOfEmptyEntries(level, levelName);
        return level;
    }

    /// <summary>
    /// The same reading, told rather than logged: null with the line the game would write in
    /// <paramref name="refusal"/>. For the level checker, which gives its own line for the file.
    /// </summary>
    public static LevelData? Parse(string text, string levelName, out string? refusal)
    {
        LevelData? level;
        refusal = null;
        try
        {
            using var reader = SafeXml.Reader(text, MaxFileBytes);
            if (!Serializer.CanDeserialize(reader))
            {
                refusal = $"Level '{levelName}' is not a level document";
                return null;
            }
            level = (LevelData?)Serializer.Deserialize(reader);
            // The serializer stops at the end of the first root element: a second one on a later line would
            // go unseen. What follows must be a well-formed end of the document.
            while (reader.Read()) { }
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException)
        {
            var detail = e.InnerException?.Message ?? e.Message;
            refusal = $"Level '{levelName}' could not be read: {detail}";
            return null;
        }
        if (level is null)
        {
            refusal = $"Level '{levelName}' holds no level";
            return null;
        }
        if ((CellProblem(level) ?? InventoryProblem(level)) is string problem)
        {
            refusal = $"Level '{levelName}' is refused: {problem}";
            return null;
        }
        return level;
    }

    // Cells are whole numbers. A fraction is truncated by the map yet compared as written by the path
    // (a goal at column 6.5 is never reached), and NaN reads as cell 0 or as no cell at all, depending on
    // who asks.
    private static string? CellProblem(LevelData level)
    {
        static bool Whole(SerializableVector2 v) => float.IsInteger(v.x) && float.IsInteger(v.y);
        if (!Whole(level.positionCharacter)) return $"the start cell {Cell(level.positionCharacter)} is not on whole numbers";
        if (!Whole(level.positionEnd)) return $"the end cell {Cell(level.positionEnd)} is not on whole numbers";
        var blocks = level.blocks ?? Array.Empty<SimplePiece>();
        for (int i = 0; i < blocks.Length; i++)
            if (blocks[i] is { } b && !Whole(b.position)) return $"block {i} at {Cell(b.position)} is not on whole numbers";
        return null;
    }

    /// <summary>A cell as the file gives it, in the invariant culture: "(2.5, NaN)".</summary>
    public static string Cell(SerializableVector2 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.x}, {v.y})");

    // The strip has one slot per piece cell and every piece takes at least one, so more pieces than
    // slots can never be laid out; building them anyway costs seconds per frame and, in the tens of
    // thousands, breaks the physics. An entry of no pieces or fewer counts for none.
    private static string? InventoryProblem(LevelData level)
    {
        long pieces = 0;
        foreach (var entry in level.inventory ?? Array.Empty<PuzzlePiece>())
        {
            if (entry is null) continue;
            if (DrawnElsewhere(entry))
                return $"piece '{entry.gameObjectName}' at orientation {entry.orientation} would be drawn in cells other than the ones it fills";
            if (entry.quantity > 0) pieces += entry.quantity;
        }
        if (pieces > PuzzlePieceDrag.NbSlots)
            return $"its inventory holds {pieces} pieces, more than the {PuzzlePieceDrag.NbSlots} slots of the strip";
        return null;
    }

    // The three-cell staircases turned a quarter: their turned picture and the cells they fill part ways, so a
    // block could be dropped into a cell that looks empty and a stair drawn where the bear finds nothing.
    private static readonly string[] QuarterTurnedApart = { "Blockx3_Escalier", "Blockx3_Escalier_Reverse" };

    private static bool DrawnElsewhere(PuzzlePiece entry)
    {
        var name = entry.gameObjectName?.Replace(".prefab", "", StringComparison.Ordinal);
        return entry.orientation is 0 or 2 && Array.IndexOf(QuarterTurnedApart, name) >= 0;
    }

    // A negative count puts no piece, like 0; it is a slip in the file worth a word, not a reason to
    // lose the rest of the level.
    private static void WarnOfEmptyEntries(LevelData level, string levelName)
    {
        var entries = level.inventory ?? Array.Empty<PuzzlePiece>();
        for (int i = 0; i < entries.Length; i++)
            if (entries[i] is { quantity: < 0 } entry)
                Log.Warning($"Level '{levelName}': inventory entry {i} ('{entry.gameObjectName}') has a negative quantity ({entry.quantity}) and puts no piece");
    }

    /// <summary>Writes the document to a file relative to the application's data folder (editing tools only).</summary>
    public void Save(string path)
    {
        string full = Path.Combine(Application.DataPath, path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, ToXml(), new UTF8Encoding(false));
    }

    /// <summary>The document text exactly as it is stored.</summary>
    public string ToXml()
    {
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", Encoding = new UTF8Encoding(false) };
        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, settings))
            Serializer.Serialize(writer, this);
        return new UTF8Encoding(false).GetString(stream.ToArray());
    }
}
