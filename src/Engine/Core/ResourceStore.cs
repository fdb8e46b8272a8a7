namespace Blockwalk.Engine;

/// <summary>
/// Shipped content by path: a resource "Levels/test" is the file Levels/test.* under the
/// resources folder. Text is read as UTF-8; other kinds (images, sounds) are read by loaders
/// that the engine's pieces register; templates are scene objects registered under a path.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = { ".txt", ".xml", ".csv", ".json", ".bytes", "" };
    private readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, object?>> loaders = new();
    private readonly Dictionary<(Type, string), object?> cache = new();

    public ResourceStore(string root) => Root = root;

    /// <summary>The folder that holds the shipped resources.</summary>
    public string Root { get; }

    /// <summary>The file behind a resource path with one of the given extensions, or null.</summary>
    public string? FindFile(string path, IEnumerable<string> extensions)
    {
        if (!IsSafe(path)) return null;
        foreach (var ext in extensions)
        {
            var full = Path.Combine(Root, path + ext);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    // Resource names come from level files and buttons: they must never climb out of the folder.
    private static bool IsSafe(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");

    /// <summary>The most a text resource may hold unless its reader names its own cap.</summary>
    public const long DefaultMaxTextBytes = 4 << 20;

    /// <summary>
    /// The text of a text resource, or null when it does not exist or cannot be read (then with an
    /// error on the log naming the file and why).
    /// </summary>
    public string? LoadText(string path) => LoadText(path, DefaultMaxTextBytes);

    /// <inheritdoc cref="LoadText(string)"/>
    public string? LoadText(string path, long maxBytes)
    {
        var text = ReadText(path, maxBytes, out var refusal, out var file);
        if (text is null && file is not null) Log.Error("Resource file '" + file + "' is refused: " + refusal);
        return text;
    }

    /// <summary>
    /// The text of a text resource read through <see cref="BoundedFile"/> (regular files only, at most
    /// <paramref name="maxBytes"/>), or null with the reason; <paramref name="file"/> is the file
    /// behind the resource, null when there is none. Writes nothing on the log: the caller says what failed.
    /// </summary>
    public string? ReadText(string path, long maxBytes, out string? refusal, out string? file)
    {
        file = FindFile(path, TextExtensions);
        if (file is null)
        {
            refusal = "it does not exist";
            return null;
        }
        return BoundedFile.ReadText(file, maxBytes, out refusal);
    }

    public void RegisterTemplate(string path, GameObject template)
    {
        if (template.Scene is not null)
            throw new InvalidOperationException($"Template '{path}' must be built detached (GameObject.CreateDetached)");
        templates[path] = template;
    }

    public GameObject? LoadTemplate(string path) => templates.TryGetValue(path, out var t) && !t.IsDestroyed ? t : null;

    /// <summary>Teaches the store to load resources of type T (the loader gets the resource path).</summary>
    public void RegisterLoader<T>(Func<string, T?> loader) where T : class => loaders[typeof(T)] = p => loader(p);

    public T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(GameObject)) return LoadTemplate(path) as T;
        if (typeof(T) == typeof(string)) return LoadText(path) as T;
        if (cache.TryGetValue((typeof(T), path), out var hit)) return (T?)hit;
        if (!loaders.TryGetValue(typeof(T), out var loader)) return null;
        var value = (T?)loader(path);
        if (value is not null) cache[(typeof(T), path)] = value;
        return value;
    }

    /// <summary>Every resource of type T directly in a folder, in file-name order.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        if (!IsSafe(folder)) return Array.Empty<T>();
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<T>();
        var names = Directory.GetFiles(dir)
            .Select(Path.GetFileNameWithoutExtension)
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal);
        var list = new List<T>();
        foreach (var n in names)
        {
            var v = Load<T>(folder.TrimEnd('/') + "/" + n);
            if (v is not null) list.Add(v);
        }
        return list.ToArray();
    }
}
