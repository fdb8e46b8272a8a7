using Blockwalk.Engine;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>
/// The worlds' pictures are on the card only near the player: the world play would show from the profile
/// screen, the world in view with its neighbours' menus in the worlds, its story while it plays; a world gone
/// far lets them go, and each picture keeps no pixels of its own once the card has it.
/// </summary>
public sealed class WorldPicturesTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();
    private readonly FakeCard card = new();
    private readonly WorldsManifest manifest = WorldsManifest.Load();
    private readonly WorldManager manager;
    private readonly WorldPictures pictures;

    public WorldPicturesTests()
    {
        host.Runtime.Renderer = card;
        manager = new GameObject("WorldManager").AddComponent<WorldManager>();
        pictures = new GameObject("WorldPictures").AddComponent<WorldPictures>();
        pictures.Manager = manager;
        pictures.Build(manifest, FirstScreenPictures.Paths);
    }

    public void Dispose() => host.Dispose();

    private static Texture2D T(string path) => Resources.Load<Texture2D>(path)!;

    private IEnumerable<Texture2D> Menu(int w)
    {
        var world = manifest.Worlds[w];
        return new[] { world.Picture, world.Background.Image, world.EndOn, world.EndOff }
            .Concat(world.Levels.SelectMany(l => new[] { l.IconOn, l.IconOff, l.Goal })).Select(T);
    }

    private IEnumerable<Texture2D> LevelArt(int w)
    {
        var world = manifest.Worlds[w];
        return new[] { world.GroundLeft.Image, world.GroundRight.Image, world.FloorTop }.Concat(world.OnFloor).Concat(world.InFloor).Select(T);
    }

    private IEnumerable<Texture2D> Story(int w) => manifest.Worlds[w].Story.Select(T);

    private void Settle(IEnumerable<Texture2D> expected)
    {
        var all = expected.ToArray();
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return all.All(card.Held.Contains); }, 20000),
            "not on the card: " + string.Join(", ", all.Where(t => !card.Held.Contains(t)).Select(t => t.Name)));
    }

    private void ShowWorlds(int current, bool story = false)
    {
        while (manager.instantiateWorld.Count < manifest.Worlds.Count) manager.instantiateWorld.Add(new GameObject("World"));
        Swipe.currentWorld = current;
        manager.playStory = story;
    }

    [Fact]
    public void The_profile_screen_holds_only_the_menu_of_the_world_play_would_show()
    {
        Swipe.currentWorld = 1;
        var shownFirst = Menu(1).ToHashSet();
        Settle(shownFirst);
        host.RunFrames(5);
        var others = Enumerable.Range(0, manifest.Worlds.Count).SelectMany(w => Menu(w).Concat(LevelArt(w)).Concat(Story(w)))
            .Where(t => !shownFirst.Contains(t)).Except(FirstScreenPictures.Paths.Select(T)).ToArray();
        Assert.NotEmpty(others);
        Assert.All(others, t => Assert.DoesNotContain(t, card.Held));
        // A picture lives once: on the card, not in memory as well.
        Assert.All(Menu(1), t => Assert.False(t.IsDecoded, t.Name));
        Assert.All(LevelArt(2).Concat(Story(1)), t => Assert.False(t.IsDecoded, t.Name));
    }

    [Fact]
    public void Going_from_the_first_world_to_the_last_lets_the_first_go_and_brings_the_last_with_its_story()
    {
        int last = manifest.Worlds.Count - 1;
        ShowWorlds(0);
        Settle(Menu(0).Concat(Menu(1)).Concat(LevelArt(0)).Append(Story(0).First()));
        Assert.DoesNotContain(Story(0).Skip(1).First(), card.Held);
        var near = Menu(0).Concat(Menu(1)).Concat(LevelArt(0)).ToHashSet();
        Assert.All(Menu(last).Concat(LevelArt(1)).Where(t => !near.Contains(t)), t => Assert.DoesNotContain(t, card.Held));

        ShowWorlds(last);
        Settle(Menu(last).Concat(Menu(last - 1)).Concat(LevelArt(last)));
        // The profile screen's own background is the first world's backdrop: it stays for that screen.
        var meadowBackground = T(FirstScreenPictures.Paths[0]);
        Assert.Contains(meadowBackground, card.Held);
        near = Menu(last).Concat(Menu(last - 1)).Concat(LevelArt(last)).Concat(Story(last)).Append(meadowBackground).ToHashSet();
        var far = Menu(0).Concat(LevelArt(0)).Concat(Story(0)).Where(t => !near.Contains(t)).ToArray();
        Assert.NotEmpty(far);
        Assert.All(far, t => Assert.DoesNotContain(t, card.Held));
        Assert.All(far, t => Assert.False(t.IsDecoded, t.Name));

        ShowWorlds(last, story: true);
        Settle(Story(last));
        // Coming back to the first world brings its pictures back.
        ShowWorlds(0);
        Settle(Menu(0).Concat(LevelArt(0)));
        Assert.All(Story(last), t => Assert.DoesNotContain(t, card.Held));
    }
}
