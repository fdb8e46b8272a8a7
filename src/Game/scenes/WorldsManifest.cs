using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The worlds of the game as listed in "Worlds/worlds.xml": names, pictures, colours, ground pieces and
/// background with their reference points (in pixels of their picture), decorations, story pages and levels.
/// </summary>
public sealed class WorldsManifest
{
    public const string ResourcePath = "Worlds/worlds";

    public sealed record Point(float X, float Y);

    /// <summary>A picture placed in a level, with its size and named points in pixels from its top-left corner.</summary>
    public sealed record Picture(string Image, float Width, float Height, IReadOnlyDictionary<string, Point> Points);

    public sealed record Level(string Name, string IconOn, string IconOff, string Goal, bool DefaultLocked, bool MultiDifficulty);

    public sealed record World(
        string Name, string SpriteSheet, string Picture, string EndOn, string EndOff, string FloorTop,
        Color FloorColor, Color InventoryColor, Picture Background, Picture GroundLeft, Picture GroundRight,
        IReadOnlyList<string> OnFloor, IReadOnlyList<string> InFloor, IReadOnlyList<string> Story, IReadOnlyList<Level> Levels);

    public float CellPixels { get; init; } = 256f;
    public IReadOnlyList<World> Worlds { get; init; } = Array.Empty<World>();

    public World? Find(string name) => Worlds.FirstOrDefault(w => string.Equals(w.Name, name, StringComparison.Ordinal));

    /// <summary>The world that lists a level of this name, with the level's index in it.</summary>
    public (World World, int Index)? FindLevel(string levelName)
    {
        foreach (var w in Worlds)
            for (int i = 0; i < w.Levels.Count; i++)
                if (string.Equals(w.Levels[i].Name, levelName, StringComparison.Ordinal)
                    || (w.Levels[i].MultiDifficulty && (levelName == w.Levels[i].Name + "_Easy" || levelName == w.Levels[i].Name + "_Hard")))
                    return (w, i);
        return null;
    }

    /// <summary>Reads the shipped manifest; a missing or unreadable one is reported and gives no worlds.</summary>
    public static WorldsManifest Load()
    {
        var text = Resources.LoadText(ResourcePath);
        if (text is null)
        {
            Log.Error("The worlds list '" + ResourcePath + ".xml' is missing");
            return new WorldsManifest();
        }
        return Parse(text);
    }

    public static WorldsManifest Parse(string text)
    {
        try
        {
            using var reader = SafeXml.Reader(text, ResourceStore.DefaultMaxTextBytes);
            var root = XDocument.Load(reader).Root!;
            return new WorldsManifest
            {
                CellPixels = CellPixelsOf(root),
                Worlds = root.Elements("World").Select(ReadWorld).ToList(),
            };
        }
        catch (Exception e) when (e is XmlException or FormatException or InvalidOperationException or NullReferenceException)
        {
            Log.Error("The worlds list cannot be read: " + e.Message);
            return new WorldsManifest();
        }
    }

    // Every piece of a world's art is sized by it: zero, a negative or an endless number would draw nothing
    // or divide by zero.
    private static float CellPixelsOf(XElement root)
    {
        float value = Number(root, "cellPixels", 256f);
        if (value > 0 && float.IsFinite(value)) return value;
        Log.Error("The worlds list '" + ResourcePath + ".xml' gives cellPixels=\"" + (string?)root.Attribute("cellPixels") + "\", not a size: 256 is used");
        return 256f;
    }

    private static World ReadWorld(XElement w) => new(
        Attr(w, "name"), Attr(w, "spriteSheet"), Attr(w, "picture"), Attr(w, "endOn"), Attr(w, "endOff"), Attr(w, "floorTop"),
        ColorOf(Attr(w, "floorColor")), ColorOf(Attr(w, "inventoryColor")),
        PictureOf(w.Element("Background")), PictureOf(w.Element("GroundLeft")), PictureOf(w.Element("GroundRight")),
        Images(w.Element("OnFloor"), "Image"), Images(w.Element("InFloor"), "Image"), Images(w.Element("Story"), "Page"),
        (w.Element("Levels")?.Elements("Level") ?? Enumerable.Empty<XElement>()).Select(l => new Level(
            Attr(l, "name"), Attr(l, "iconOn"), Attr(l, "iconOff"), Attr(l, "goal"),
            Attr(l, "defaultLocked") == "true", Attr(l, "multiDifficulty") == "true")).ToList());

    private static Picture PictureOf(XElement? e)
    {
        if (e is null) return new Picture("", 0, 0, new Dictionary<string, Point>());
        var points = new Dictionary<string, Point>(StringComparer.Ordinal);
        foreach (var p in e.Elements("Point")) points[Attr(p, "name")] = new Point(Number(p, "x", 0), Number(p, "y", 0));
        return new Picture(Attr(e, "image"), Number(e, "width", 0), Number(e, "height", 0), points);
    }

    private static List<string> Images(XElement? e, string child) =>
        (e?.Elements(child) ?? Enumerable.Empty<XElement>()).Select(i => i.Value.Trim()).ToList();

    private static string Attr(XElement e, string name) => (string?)e.Attribute(name) ?? "";

    private static float Number(XElement e, string name, float fallback) =>
        float.TryParse((string?)e.Attribute(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private static Color ColorOf(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 1f).ToArray();
        return parts.Length == 4 ? new Color(parts[0], parts[1], parts[2], parts[3]) : Color.White;
    }

    /// <summary>
    /// A named point of a picture in a template's local units: relative to the sprite's pivot and divided by
    /// its pixels per unit, y turned upward (pixels count down from the top-left corner).
    /// </summary>
    public static Vector2 LocalPoint(Picture picture, string name, Vector2 pivot, float pixelsPerUnit)
    {
        if (!picture.Points.TryGetValue(name, out var p)) return Vector2.Zero;
        float px = pivot.X * picture.Width, pyFromBottom = pivot.Y * picture.Height;
        return new Vector2((p.X - px) / pixelsPerUnit, ((picture.Height - p.Y) - pyFromBottom) / pixelsPerUnit);
    }
}
