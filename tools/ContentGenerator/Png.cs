using SkiaSharp;

namespace Blockwalk.ContentGenerator;

/// <summary>Creates transparent canvases and writes them as PNG files, remembering every file for the contact sheets.</summary>
internal static class Png
{
    public static string ResourcesRoot = "";

    /// <summary>Relative path (under Resources) of every picture written, with its label, grouped by sheet.</summary>
    public static readonly Dictionary<string, List<(string Label, string Path)>> Sheets = new();

    public static void Draw(string sheet, string label, string relPath, int w, int h, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        draw(c);
        c.Flush();
        using var img = surface.Snapshot();
        Save(img, Path.Combine(ResourcesRoot, relPath));
        if (!Sheets.TryGetValue(sheet, out var list)) Sheets[sheet] = list = new();
        list.Add((label, relPath));
    }

    public static void Save(SKImage img, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Skia writes no time chunk, so equal pixels give equal bytes.
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
