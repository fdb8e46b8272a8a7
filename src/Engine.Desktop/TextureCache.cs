using System.Runtime.InteropServices;
using RlTexture = Raylib_cs.Texture2D;
using Raylib_cs;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// GPU copies of the engine's textures: uploaded on first use, uploaded again when the texture's
/// version changes, and freed once a texture has not been drawn for a while (levels make new ones).
/// A picture from a file lives once: its pixels go as soon as the card has them. Its copy on the card stays
/// until the game lets it go (<see cref="Forget"/>), since bringing it back would decode the file again.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    // Kept by value in the table: a texture drawn again after it was forgot (an idle pose's picture) costs an
    // upload, never a new object.
    private struct Entry
    {
        public RlTexture Gpu;
        public int Version;
        public int Width;
        public int Height;
        public FilterMode Filter;
        public long LastUsed;
        public bool Drawn;
        public bool FromFile;
    }

    private const long KeepFrames = 600;
    private readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Sized for a world's worth of pictures, so that forgetting them grows nothing in a steady frame.
    private readonly List<Texture2D> stale = new(256);
    private long frame;

    public int Count => entries.Count;

    /// <summary>
    /// Uploads a texture before it is first drawn. It stays on the card until it has been drawn and then gone
    /// unused for a while, like any other.
    /// </summary>
    public void Prepare(Texture2D texture)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, texture, out bool known);
        if (known) return;
        e.LastUsed = frame;
        Upload(texture, ref e, fresh: true);
    }

    public RlTexture Get(Texture2D texture)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, texture, out bool known);
        if (!known)
        {
            Upload(texture, ref e, fresh: true);
        }
        else if (e.Version != texture.Version || e.Width != texture.Width || e.Height != texture.Height)
        {
            Upload(texture, ref e, fresh: e.Width != texture.Width || e.Height != texture.Height);
        }
        if (e.Filter != texture.FilterMode)
        {
            e.Filter = texture.FilterMode;
            Raylib.SetTextureFilter(e.Gpu, e.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        e.LastUsed = frame;
        e.Drawn = true;
        return e.Gpu;
    }

    private static void Upload(Texture2D texture, ref Entry e, bool fresh)
    {
        fixed (byte* p = texture.RawData)
        {
            if (fresh)
            {
                if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
                var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Gpu = Raylib.LoadTextureFromImage(image);
                // Clamped edges: a stretched or mirrored strip never samples the opposite border.
                Raylib.SetTextureWrap(e.Gpu, TextureWrap.Clamp);
                e.Filter = (FilterMode)(-1);
            }
            else
            {
                Raylib.UpdateTexture(e.Gpu, p);
            }
        }
        e.Version = texture.Version;
        e.Width = texture.Width;
        e.Height = texture.Height;
        e.FromFile = texture.ReleasePixels();
    }

    /// <summary>Frees a texture's copy on the card (a world's art the player has gone far from); drawn again, it is uploaded again.</summary>
    public void Forget(Texture2D texture)
    {
        if (!entries.Remove(texture, out var e)) return;
        Raylib.UnloadTexture(e.Gpu);
    }

    /// <summary>True when the texture's copy is on the card.</summary>
    public bool Holds(Texture2D texture) => entries.ContainsKey(texture);

    /// <summary>Called once per frame: forgets textures that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var kv in entries)
            if (kv.Value.Drawn && !kv.Value.FromFile && frame - kv.Value.LastUsed > KeepFrames) stale.Add(kv.Key);
        foreach (var t in stale)
        {
            Raylib.UnloadTexture(entries[t].Gpu);
            entries.Remove(t);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
