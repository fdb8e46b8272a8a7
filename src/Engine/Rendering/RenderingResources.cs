using System.Numerics;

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

    public static void Register(GameRuntime runtime)
    {
        var store = runtime.Resources;
        var log = runtime.Log;
        store.RegisterLoader<Texture2D>(path =>
        {
            var file = store.FindFile(path, PngExtensions);
            if (file is null) return null;
            var bytes = BoundedFile.ReadBytes(file, MaxPictureBytes, out var error);
            var tex = bytes is null ? null : Texture2D.FromPng(bytes, out error);
            if (tex is null)
            {
                log.Write(LogLevel.Error, $"Picture '{path}' cannot be read: {error}");
                return null;
            }
            tex.Name = Path.GetFileNameWithoutExtension(file);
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
