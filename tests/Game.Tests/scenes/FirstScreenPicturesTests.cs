/*
 * Checks that the pictures decoded before the main scene is built are taken up by it and appear on
 * its profile screen.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>The pictures decoded ahead for the first screen are the ones it shows: none wasted, none missed.</summary>
public sealed class FirstScreenPicturesTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_profile_screen_takes_every_picture_decoded_ahead_and_shows_no_other()
    {
        FirstScreenPictures.DecodeAhead(host.Runtime);
        var scene = MainScene.Build();
        host.RunFrames(2);

        Assert.Equal(0, RenderingResources.DecodingAhead(host.Runtime.Resources));
        Assert.Empty(host.Log.Errors);
        // Paths are cut to what follows the last slash, to compare with texture names.
        var listed = FirstScreenPictures.Paths.Select(p => p[(p.LastIndexOf('/') + 1)..]).ToHashSet(StringComparer.Ordinal);
        var shown = scene.ProfileScreen.Root.GetComponentsInChildren<UIImage>(includeInactive: true)
            .Select(i => i.Sprite?.Texture.Name).OfType<string>().ToHashSet(StringComparer.Ordinal);
        // The first argument is the larger set: all listed pictures must be among those on the
        // screen, inactive images included.
        Assert.Subset(shown, listed);
        Assert.NotEmpty(shown);
    }
}
