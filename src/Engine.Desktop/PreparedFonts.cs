namespace Blockwalk.Engine.Desktop;

/// <summary>
/// The game's fonts rasterised ahead of the window (<see cref="FontLibrary.Prepare"/>), waiting for
/// <see cref="FontLibrary.Load(PreparedFonts, LogSink)"/> to upload them; and which face waits for a text
/// that needs it. Disposing frees whatever was not taken.
/// </summary>
public sealed class PreparedFonts : IDisposable
{
    private readonly List<RasterisedFace> faces = new();

    internal IReadOnlyList<RasterisedFace> Faces => faces;
    internal string? DeferredPath { get; set; }
    internal SortedSet<int>? DeferredCodepoints { get; set; }

    internal void Add(RasterisedFace face) => faces.Add(face);

    internal RasterisedFace[] TakeFaces()
    {
        var taken = faces.ToArray();
        faces.Clear();
        return taken;
    }

    public void Dispose()
    {
        foreach (var face in faces) face.Dispose();
        faces.Clear();
    }
}
