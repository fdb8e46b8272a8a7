using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Blockwalk.Engine;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Level;

/// <summary>
/// The sprite sheet database: which ten tile images make up each world's ground. Read from the text
/// resource "Sprite" at every level start; the editing tool reads and writes the same document on disk.
/// </summary>
public class SpriteSheetDB
{
    /// <summary>Where the editing tool finds the document, below the application's data folder.</summary>
    [RunFree("the editing tool's one document path, never changed by a run")]
    public static string path = "/Resources/Sprite.xml";

    /// <summary>Tiles are drawn at 256 pixels a grid cell; a block is scaled to the cell's size.</summary>
    public const float TilePixelsPerUnit = 256f;

    /// <summary>The folder of every tile image, keyed into <see cref="pDbDatas"/> by file name.</summary>
    public const string SpritesFolder = "Levels/Sprites/";

    /// <summary>A tool's document is small; a bigger one is not a sprite sheet database.</summary>
    public const long MaxDocumentBytes = 1 << 20;

    public List<SpriteSheetPB> spriteSheets = new();

    [XmlIgnore] public static Dictionary<string, Sprite> pDbDatas { get => Core.GameRun.Current.TileSprites; set => Core.GameRun.Current.TileSprites = value; }

    [RunFree("a reader and writer of the sprite sheet format, thread-safe and made once per process")]
    private static readonly XmlSerializer Serializer = new(typeof(SpriteSheetDB));

    /// <summary>The database shipped with the game, with every slot's image looked up.</summary>
    public static SpriteSheetDB LoadOrCreat()
    {
        var text = Resources.LoadText("Sprite", MaxDocumentBytes);
        SpriteSheetDB? db = null;
        if (text is null) Log.Error("Sprite sheet database 'Sprite' not found among the resources");
        else db = Parse(new StringReader(text), "Sprite");
        return Fill(db ?? new SpriteSheetDB());
    }

    /// <summary>The editing tool's database at the application's data folder + <see cref="path"/>.</summary>
    public static SpriteSheetDB LoadOrCreat_Editor() => LoadOrCreat_Editor(EditorFile());

    /// <summary>
    /// The database of the file at <paramref name="file"/>, or an empty one when there is no such file.
    /// A file that is there but cannot be read is reported and gives an empty database too.
    /// </summary>
    public static SpriteSheetDB LoadOrCreat_Editor(string file)
    {
        var text = BoundedFile.ReadText(file, MaxDocumentBytes, out var refusal);
        if (text is null)
        {
            if (refusal != "it does not exist") Log.Error("Sprite sheet database '" + file + "' is refused: " + refusal);
            return new SpriteSheetDB();
        }
        return Fill(Parse(new StringReader(text), file) ?? new SpriteSheetDB());
    }

    /// <summary>Writes the database to the application's data folder + <see cref="path"/>.</summary>
    public bool Save() => Save(EditorFile());

    /// <summary>
    /// Writes the database to <paramref name="file"/>, replacing it in one step: the file always holds
    /// either the old document or the whole new one.
    /// </summary>
    public bool Save(string file)
    {
        spriteSheets.TrimExcess();
        byte[] document;
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", NewLineChars = "\n", Encoding = new UTF8Encoding(false) };
        using (var memory = new MemoryStream())
        {
            using (var writer = XmlWriter.Create(memory, settings))
                Serializer.Serialize(writer, this);
            document = memory.ToArray();
        }
        var error = AtomicFile.Write(file, document);
        if (error is null) return true;
        Log.Error("Sprite sheet database '" + file + "' cannot be written: " + error);
        return false;
    }

    /// <summary>The tool put an image into a slot: remember its name for the next save.</summary>
    public void UpdateData(int sheet_id, int element_id)
    {
        var sheet = spriteSheets[sheet_id];
        sheet.mySpriteSaved[element_id] = sheet.mySprite[element_id]?.Name;
    }

    private static string EditorFile() => Application.DataPath + path;

    private static SpriteSheetDB? Parse(TextReader text, string name)
    {
        try
        {
            using var reader = XmlReader.Create(text, SafeXml.Settings(MaxDocumentBytes));
            if (!Serializer.CanDeserialize(reader))
            {
                Log.Error("Sprite sheet database '" + name + "' is not a sprite sheet database");
                return null;
            }
            return (SpriteSheetDB?)Serializer.Deserialize(reader);
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException)
        {
            Log.Error("Sprite sheet database '" + name + "' cannot be read: " + (e.InnerException?.Message ?? e.Message));
            return null;
        }
    }

    /// <summary>Loads every tile image and puts the named ones into each sheet's slots, in order.</summary>
    private static SpriteSheetDB Fill(SpriteSheetDB db)
    {
        var found = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var tex in Resources.LoadAll<Texture2D>(SpritesFolder))
        {
            var sprite = Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), new System.Numerics.Vector2(0.5f, 0.5f), TilePixelsPerUnit);
            sprite.Name = tex.Name;
            found[tex.Name] = sprite;
        }
        pDbDatas = found;

        db.spriteSheets ??= new List<SpriteSheetPB>();
        db.spriteSheets.RemoveAll(s => s is null);
        foreach (var sheet in db.spriteSheets)
        {
            // A hand-edited sheet may list fewer names; the missing ones read as empty slots.
            var names = sheet.mySpriteSaved ?? Array.Empty<string?>();
            if (names.Length < SpriteSheetPB.SlotCount) Array.Resize(ref names, SpriteSheetPB.SlotCount);
            sheet.mySpriteSaved = names;
            sheet.mySprite = new Sprite?[SpriteSheetPB.SlotCount];
            for (int k = 0; k < SpriteSheetPB.SlotCount; k++)
            {
                if (names[k] is { } n && found.TryGetValue(n, out var image)) sheet.mySprite[k] = image;
                else Log.Warning("Sprite " + names[k] + " not found !");
            }
        }
        return db;
    }
}
