using Blockwalk.Engine;

namespace Blockwalk.Game.Tests.Scenes;

// A card as the desktop's texture cache is one: an upload reads the pixels and lets a file's picture drop them.
public sealed class FakeCard : IFrameRenderer
{
    public readonly HashSet<Texture2D> Held = new(ReferenceEqualityComparer.Instance);

    public void Render(GameRuntime runtime) { }

    public void Prepare(Texture2D texture)
    {
        if (!Held.Add(texture)) return;
        _ = texture.RawData.Length;
        texture.ReleasePixels();
    }

    public void Release(Texture2D texture) => Held.Remove(texture);

    public bool IsPrepared(Texture2D texture) => Held.Contains(texture);
}
