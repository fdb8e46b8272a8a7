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

    private static readonly XmlSerializer Serializer = new(typeof(LevelData));

    /// <summary>
    /// Reads a level in the running game: "Resources/Levels/name.xml" is the text resource "Levels/name".
    /// A missing or malformed level is reported on the log and gives null.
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
        string? text = Resources.LoadText("Levels/" + name);
        if (text is null)
        {
            Log.Error($"Level '{name}' not found (resource \"Levels/{name}\")");
            return null;
        }
        return Parse(text, name);
    }

    /// <summary>Reads a level file relative to the application's data folder (the editing tools' way).</summary>
    public static LevelData? LoadFile(string path)
    {
        string full = Path.Combine(Application.DataPath, path);
        if (!File.Exists(full))
        {
            Log.Error($"Level file '{path}' not found");
            return null;
        }
        return Parse(File.ReadAllText(full), path);
    }

    /// <summary>Parses a level document. Level text never gets to pull in a DTD or another file.</summary>
    public static LevelData? Parse(string text, string levelName)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            if (!Serializer.CanDeserialize(reader))
            {
                Log.Error($"Level '{levelName}' is not a level document");
                return null;
            }
            return (LevelData?)Serializer.Deserialize(reader);
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException)
        {
            var detail = e.InnerException?.Message ?? e.Message;
            Log.Error($"Level '{levelName}' could not be read: {detail}");
            return null;
        }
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
