/*
 * Runs the registered scenes headlessly and checks how they start, what the play scene is made of
 * and what is left over between runs. The scene tests register the game's scenes on a host's
 * runtime, start one by its index and step frames. The play scene is also built directly, to
 * compare the order of its roots and the objects its regions share. The last test dirties the
 * static state through one host, then reads the same statics under a second. Those statics are
 * shared by whatever runs in the process, so each host is disposed when its test ends.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Input;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Presentation;
using Blockwalk.Game.Worlds;
using LangImporter;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>The game's scene list, the boot scene, the play scene's regions and the state a new run starts from.</summary>
public class SceneListTests
{
    public static TheoryData<string> SceneNames()
    {
        // One case per entry of the scene list, so a scene added there is run without a change
        // here.
        var data = new TheoryData<string>();
        foreach (var (_, name) in SceneList.Entries) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_runs_for_seconds_without_an_error_or_warning(string name)
    {
        using var host = new HeadlessHost();
        new BlockwalkGame().RegisterScenes(host.Runtime);
        int index = SceneList.IndexOf(name) ?? throw new InvalidOperationException(name);
        // The lookup ignores case: the name in capitals gives the same index.
        Assert.Equal(index, SceneList.IndexOf(name.ToUpperInvariant()));
        host.Runtime.StartScene(index);
        host.RunSeconds(4);
        Assert.Empty(host.Log.Errors);
        Assert.Empty(host.Log.Warnings);
        // A scene that built nothing would log nothing either and pass the two checks above.
        Assert.NotEmpty(host.Scene.Roots);
    }

    [Fact]
    public void Unknown_names_are_not_scenes() => Assert.Null(SceneList.IndexOf("start screen"));

    [Fact]
    public void The_boot_scene_starts_the_play_scene_on_its_first_frame()
    {
        using var host = new HeadlessHost();
        new BlockwalkGame().RegisterScenes(host.Runtime);
        host.Runtime.StartScene(SceneList.Boot);
        Assert.Equal(SceneList.Boot, host.Runtime.Scenes.CurrentIndex);
        host.Step();
        Assert.Equal(SceneList.Main, host.Runtime.Scenes.CurrentIndex);
        Assert.Null(host.Scene.Find("LoadScene"));
        // The play scene gets a frame of its own before its GameMode is looked up.
        host.Step();
        Assert.NotNull(GameMode.instance);
        Assert.Same(host.Scene.Find("GameMode")!.GetComponent<GameMode>(), GameMode.instance);
    }

    [Fact]
    public void The_play_scene_builds_its_core_first_then_its_regions_in_order()
    {
        using var host = new HeadlessHost().Enter();
        var scene = MainScene.Build();
        var roots = host.Scene.Roots.Select(r => r.Name).ToList();
        Assert.Equal(new[] { "GameMode", "LevelMap", "TouchEventManager" }, roots.Take(3));
        // The filter keeps the roots' order and drops other names, so a missing, doubled or
        // misplaced region fails while other roots may stand between them.
        Assert.Equal(
            new[] { "ProfileScreen", "WorldMenu", "LevelStage", "StoryFrame", "Transition", "Promotion" },
            roots.Where(n => n is "ProfileScreen" or "WorldMenu" or "LevelStage" or "StoryFrame" or "Transition" or "Promotion"));

        // Every region hangs off its handle, and the stage shares the scene's core and camera.
        Assert.Same(scene.Core.Mode, scene.LevelStage.Area.Mode);
        Assert.Same(scene.Camera, scene.LevelStage.Area.Camera);
        // The grid hangs directly under the stage's root, so switching that root off takes the
        // grid with it.
        Assert.Same(scene.LevelStage.Root, scene.LevelStage.Area.Grid.Transform.Parent!.GameObject);
        Assert.NotNull(scene.ProfileScreen.Parts.Play);
        Assert.Same(scene.WorldMenu.Parts.Manager.GameObject, scene.ProfileScreen.Parts.Play.WorldManager);

        host.RunSeconds(1);
        // The stage waits switched off until a level is shown; the core runs from the start.
        Assert.False(scene.LevelStage.Root.ActiveSelf);
        Assert.Null(NopNop.instance);
        Assert.Same(scene.Core.Mode, GameMode.instance);
        Assert.Same(scene.Core.Map, LevelMap.instance);
        Assert.Same(scene.Core.Touches, TouchEventManager.instance);
    }

    /// <summary>
    /// True ends the first run before the second host exists; false keeps both alive and ends the
    /// first only after the second has built its play area.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nothing_of_one_run_reaches_the_next(bool firstShutDown)
    {
        var first = new PlayFixture();
        try
        {
            // Hold a piece: the drag lock is set, the gravity watchers are counted, the dictionary is built.
            var piece = first.Piece(0);
            // The finger is never lifted, so the piece is still held, and its lock still set, when
            // the second host is made.
            first.Host.BeginTouch(0, first.Screen(PlayFixture.Grip(piece)));
            Assert.True(first.Host.RunUntil(() => piece.statu == PuzzlePieceDrag.Estatut.Draging, 30));
            _ = DictionnaryBase.instance;
            Swipe.currentWorld = 2;
            AudioSourceManager.Instance = new GameObject("Music").AddComponent<AudioSourceManager>();
            // The editor's record of the last save: a child's name and progress must not wait for the next run.
            NewEditProfile.profileInfos.name = "Lou";
            NewEditProfile.profileInfos.difficultyData = new List<DifficultyData> { new(), new() };
            var firstRecord = NewEditProfile.profileInfos;
            // Proves that the first run really left something behind; otherwise the checks on the
            // second would pass on untouched state.
            Assert.True(PuzzlePieceDrag.lockTouch);
            Assert.NotEqual(0, ManageKinematic.nbPieces);
            var firstDictionary = DictionnaryBase.instance;
            if (firstShutDown) first.Dispose();

            // Not entered yet: making the host is enough for the statics below to read as new,
            // even while the first run is alive.
            using var second = new HeadlessHost();
            Assert.Null(GameMode.instance);
            Assert.Null(LevelMap.instance);
            Assert.Null(TouchEventManager.instance);
            Assert.Null(NopNop.instance);
            Assert.False(PuzzlePieceDrag.lockTouch);
            Assert.False(PuzzlePieceDrag.lockGarbage);
            Assert.Equal((0, 0, 0), (ManageKinematic.nbPieces, ManageKinematic.nbActivations, ManageKinematic.nbInstances));
            Assert.NotSame(firstDictionary, DictionnaryBase.instance);
            Assert.Equal(0, Swipe.currentWorld);
            Assert.Null(AudioSourceManager.Instance);
            Assert.NotSame(firstRecord, NewEditProfile.profileInfos);
            Assert.Null(NewEditProfile.profileInfos.name);
            Assert.Null(NewEditProfile.profileInfos.difficultyData);

            // The second run's own objects take the places, and the first one ending later changes nothing.
            second.Enter();
            var area = PlayArea.Build();
            second.Step();
            // Ended only now, when the second run's instances are in place: a teardown that
            // cleared the statics blindly would set them to null here.
            if (!firstShutDown) first.Dispose();
            Assert.Same(area.Mode, GameMode.instance);
            Assert.Same(area.Map, LevelMap.instance);
            Assert.Same(area.Touches, TouchEventManager.instance);
            Assert.Same(area.Nop, NopNop.instance);
        }
        finally
        {
            // Reached after a failed check too. When the checks pass, the first run was already
            // disposed above, so its Dispose has to bear a second call.
            first.Dispose();
        }
    }
}
