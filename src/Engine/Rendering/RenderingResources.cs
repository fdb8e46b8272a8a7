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
    [RunFree("keyed by each run's resource store: a run sees only its own")]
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

    /// <summary>The pictures decoded so far on the thread that needed their pixels (not ahead, on a worker).</summary>
    public static IReadOnlyCollection<string> ReadInPlace(ResourceStore store) =>
        InPlace.TryGetValue(store, out var read) ? read.Keys.ToArray() : Array.Empty<string>();

    [RunFree("keyed by each run's resource store: a run sees only its own")]
    private static readonly ConditionalWeakTable<ResourceStore, ConcurrentDictionary<string, bool>> InPlace = new();

    private static readonly string[] OtherKinds = { ".xml", ".txt", ".wav", ".ogg", ".mp3", ".json" };

    // The pictures found missing, by store: each is said once.
    [RunFree("keyed by each run's resource store: a run sees only its own")]
    private static readonly ConditionalWeakTable<ResourceStore, ConcurrentDictionary<string, bool>> Missing = new();

    /// <summary>How many pictures asked for ahead have not been loaded yet.</summary>
    public static int DecodingAhead(ResourceStore store) => Ahead.TryGetValue(store, out var pending) ? pending.Count : 0;

    /// <summary>
    /// Decodes a shipped picture's file (RGBA, top row first) in the host's native code, several times faster than
    /// the engine's own reader; null when it cannot. Set by a host before any picture loads; only the game's own
    /// files go through it, never a downloaded one. Without it, pictures are read by the engine's reader.
    /// </summary>
    public delegate byte[]? NativeDecoder(byte[] file, out int width, out int height);

    [field: RunFree("the host's native decoder, set once before its run starts; a pure function")]
    public static NativeDecoder? ShippedDecoder { get; set; }

    // The header is checked (a PNG, within the size cap) before any decoder sees the file.
    private static bool TryDecodeShipped(byte[] bytes, out int width, out int height, out byte[] rgba, out string? error)
    {
        if (ShippedDecoder is { } native && PngCodec.TryReadSize(bytes, out width, out height, out error) && (long)width * height <= PngCodec.MaxPixels)
        {
            var pixels = native(bytes, out int w, out int h);
            if (pixels is not null && w == width && h == height && pixels.Length == w * h * 4)
            {
                rgba = pixels;
                return true;
            }
        }
        return PngCodec.TryDecode(bytes, out width, out height, out rgba, out error);
    }

    private static Decoded Decode(ResourceStore store, string path)
    {
        var file = store.FindFile(path, PngExtensions);
        if (file is null) return (false, null, null);
        var bytes = BoundedFile.ReadBytes(file, MaxPictureBytes, out var error);
        if (bytes is null || !TryDecodeShipped(bytes, out int w, out int h, out var rgba, out error)) return (true, null, error);
        return (true, FromFile(store, path, file, w, h, rgba), null);
    }

    // Only the header is read: the pixels are decoded when first drawn or read, or ahead when asked.
    private static Decoded Announce(ResourceStore store, string path)
    {
        var file = store.FindFile(path, PngExtensions);
        if (file is null) return (false, null, null);
        var bytes = BoundedFile.ReadBytes(file, MaxPictureBytes, out var error);
        if (bytes is null || !PngCodec.TryReadSize(bytes, out int w, out int h, out error)) return (true, null, error);
        if ((long)w * h > PngCodec.MaxPixels) return (true, null, $"unsupported size {w}x{h}");
        return (true, FromFile(store, path, file, w, h, null), null);
    }

    // A picture read from its file whenever its pixels are needed again; a decode on the thread that needed the
    // pixels is counted, as it cost that thread (a frame, most often) the whole decoding.
    private static Texture2D FromFile(ResourceStore store, string path, string file, int width, int height, byte[]? rgba)
    {
        var tex = Texture2D.FromSource(width, height, onWorker =>
        {
            if (!onWorker) InPlace.GetOrCreateValue(store).TryAdd(path, true);
            var bytes = BoundedFile.ReadBytes(file, MaxPictureBytes, out _);
            if (bytes is null || !TryDecodeShipped(bytes, out int w, out int h, out var pixels, out _)) return null;
            return w == width && h == height ? pixels : null;
        }, rgba);
        tex.Name = Path.GetFileNameWithoutExtension(file);
        return tex;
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
            var (found, tex, error) = asked ? job!.Value : Announce(store, path);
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
