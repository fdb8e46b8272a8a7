using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Decoded = (bool Found, Blockwalk.Engine.Texture2D? Texture, string? Error);

namespace Blockwalk.Engine;

/// <summary>
/// Teaches a run's resource store to read pictures: <c>Resources.Load&lt;Texture2D&gt;("UI/icon")</c> reads
/// Resources/UI/icon.png, <c>Resources.Load&lt;Sprite&gt;(path)</c> gives the whole picture as a sprite
/// (100 pixels per unit, pivot at the centre), and <c>LoadAll&lt;Sprite&gt;(folder)</c> every picture of a folder.
/// </summary>
public static class RenderingResources
{
    public const float DefaultPixelsPerUnit = 100f;
    /// <summary>The largest picture file read; the game's largest backgrounds take a small part of it.</summary>
    public const long MaxPictureBytes = 64 << 20;

    private static readonly string[] PngExtensions = { ".png", ".PNG" };

    // Pictures asked for ahead, by store: each decodes once, on a worker or, when the loader asks for it before
    // a worker has started it, on the loader's own thread; each is taken once by the loader.
    private static readonly ConditionalWeakTable<ResourceStore, ConcurrentDictionary<string, Lazy<Decoded>>> Ahead = new();

    /// <summary>
    /// Starts decoding pictures on worker threads, so that loading them later costs only the wait for what is
    /// left (the program decodes its first screen's pictures while the window opens). With
    /// <paramref name="inTurn"/> they decode one after another on a single worker, which leaves the other cores
    /// to the frames being drawn meanwhile. What is loaded and what the log says do not change: a missing or
    /// broken picture is reported when it is loaded, as before.
    /// </summary>
    public static void DecodeAhead(ResourceStore store, IEnumerable<string> paths, bool inTurn = false)
    {
        var pending = Ahead.GetOrCreateValue(store);
        var jobs = new List<Lazy<Decoded>>();
        foreach (var path in paths)
        {
            var job = new Lazy<Decoded>(() => Decode(store, path), LazyThreadSafetyMode.ExecutionAndPublication);
            if (pending.TryAdd(path, job)) jobs.Add(job);
        }
        if (inTurn) _ = Task.Run(() => { foreach (var job in jobs) _ = job.Value; });
        else foreach (var job in jobs) _ = Task.Run(() => job.Value);
    }

    /// <summary>
    /// True while <paramref name="path"/> was asked for ahead and its worker has not finished it: loading it now
    /// would wait for it (or decode it on the loading thread).
    /// </summary>
    public static bool WaitsForWorker(ResourceStore store, string path) =>
        Ahead.TryGetValue(store, out var pending) && pending.TryGetValue(path, out var job) && !job.IsValueCreated;

    /// <summary>The pictures loaded so far that were not asked for ahead (each decoded on the thread that loaded it).</summary>
    public static IReadOnlyCollection<string> ReadInPlace(ResourceStore store) =>
        InPlace.TryGetValue(store, out var read) ? read.Keys.ToArray() : Array.Empty<string>();

    private static readonly ConditionalWeakTable<ResourceStore, ConcurrentDictionary<string, bool>> InPlace = new();

    private static readonly string[] OtherKinds = { ".xml", ".txt", ".wav", ".ogg", ".mp3", ".json" };

    // The pictures found missing, by store: each is said once.
    private static readonly ConditionalWeakTable<ResourceStore, ConcurrentDictionary<string, bool>> Missing = new();

    /// <summary>How many pictures asked for ahead have not been loaded yet.</summary>
    public static int DecodingAhead(ResourceStore store) => Ahead.TryGetValue(store, out var pending) ? pending.Count : 0;

    private static Decoded Decode(ResourceStore store, string path)
    {
        var file = store.FindFile(path, PngExtensions);
        if (file is null) return (false, null, null);
        var bytes = BoundedFile.ReadBytes(file, MaxPictureBytes, out var error);
        var tex = bytes is null ? null : Texture2D.FromPng(bytes, out error);
        if (tex is not null) tex.Name = Path.GetFileNameWithoutExtension(file);
        return (true, tex, error);
    }

    public static void Register(GameRuntime runtime)
    {
        var store = runtime.Resources;
        var log = runtime.Log;
        store.RegisterLoader<Texture2D>(path =>
        {
            // A picture asked for ahead is taken from its worker (waiting for it if it is not done yet).
            Lazy<Decoded>? job = null;
            bool asked = Ahead.TryGetValue(store, out var ahead) && ahead.TryRemove(path, out job);
            var (found, tex, error) = asked ? job!.Value : Decode(store, path);
            if (!asked && found) InPlace.GetOrCreateValue(store).TryAdd(path, true);
            if (!found)
            {
                // What asked for it draws a plain box or nothing in its place: said once a picture. A resource of
                // another kind by that name (a folder's text file, read as all its pictures are) is no missing picture.
                if (store.FindFile(path, OtherKinds) is null && Missing.GetOrCreateValue(store).TryAdd(path, true))
                    log.Write(LogLevel.Warning, $"Picture '{path}' is missing");
                return null;
            }
            if (tex is null) log.Write(LogLevel.Error, $"Picture '{path}' cannot be read: {error}");
            return tex;
        });
        store.RegisterLoader<Sprite>(path =>
        {
            var tex = store.Load<Texture2D>(path);
            if (tex is null) return null;
            return Sprite.Create(tex, DefaultPixelsPerUnit);
        });
    }
}
