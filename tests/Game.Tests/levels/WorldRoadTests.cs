using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Worlds;
using Blockwalk.LevelTool;
using Blockwalk.Game.Solver;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>
/// Each world played through from the play scene's first screen, in each difficulty: a new profile, the
/// world's first level from its button, then every level in turn as the game starts the next after a win,
/// each won from the solver's first solution and recorded in the profile's file.
/// </summary>
public sealed class WorldRoadTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private void Tap(Component c) => host.Tap(c.GetComponent<UIRect>()!.ScreenRect.Center);

    public static TheoryData<int, bool> Worlds()
    {
        var data = new TheoryData<int, bool>();
        for (int w = 0; w < ShippedLevels.Manifest().Worlds.Count; w++)
        {
            data.Add(w, true);
            data.Add(w, false);
        }
        return data;
    }

    private static LevelsInfo Progress(WorldsManifest.World world, bool isEasy, int level)
    {
        var profile = ProfileData.Load(ProfileFiles.PathOf("Ana"))!;
        return profile.difficultyData![isEasy ? 0 : 1].WorldsNamed(world.Name).Single().infosLevels![level];
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Every_level_of_the_world_is_won_in_turn_and_recorded_in_the_profile(int worldIndex, bool isEasy)
    {
        var manifest = ShippedLevels.Manifest();
        var world = manifest.Worlds[worldIndex];
        string FileOf(int i) => world.Levels[i].Name + (world.Levels[i].MultiDifficulty ? isEasy ? "_Easy" : "_Hard" : "");
        // Solved first, each in a run of its own.
        var plays = Enumerable.Range(0, world.Levels.Count).Select(i =>
        {
            var level = ShippedLevels.Read(FileOf(i));
            return (Name: FileOf(i), Level: level, Solution: SolutionPlayer.FirstSolution(level, FileOf(i)));
        }).ToList();
        host.Enter();

        var profile = ProfileData.CreateNew("Ana", new Color(1f, 0.5f, 0.2f, 1f), isEasy,
            manifest.Worlds.Select(w => (w.Name, (IReadOnlyList<bool>)w.Levels.Select(l => l.DefaultLocked).ToArray())).ToArray());
        ProfileFiles.EnsureFolder();
        profile.Save(ProfileFiles.PathOf("Ana"));

        var scene = MainScene.Build();
        host.RunFrames(3);
        // The menu opens on the world the child was last looking at.
        Swipe.currentWorld = worldIndex;
        Tap(scene.ProfileScreen.Parts.Play);
        host.Step();
        var menu = scene.WorldMenu.Parts;
        var manager = menu.Manager.worldInfos[worldIndex].levelManager!;
        int shown = 0;
        manager.LevelShown += () => shown++;
        Tap(menu.Manager.GetLevelInfo(worldIndex, 0)!);

        var area = scene.LevelStage.Area;
        for (int i = 0; i < plays.Count; i++)
        {
            var (name, level, solution) = plays[i];
            Assert.True(host.RunUntil(() => shown == i + 1, 1200), name + " was never shown");
            Assert.Equal("Resources/Levels/" + name + ".xml", manager.levelPath);
            Assert.True(host.RunUntil(() => area.Mode.currentState == GameMode.States.Preparation && !PuzzlePieceDrag.lockGarbage
                                            && manager.inventory!.All(p => p.GetComponent<PuzzlePieceDrag>()!.statu == PuzzlePieceDrag.Estatut.WaitingInGarbage), 900),
                name + ": the pieces never settled in the strip");
            SolutionPlayer.PlacePieces(host, area, manager.inventory!, level, solution, name);
            SolutionPlayer.TouchGoalAndWin(host, area, manager.ObjectToReach!, level, name);
            // After the victory the win is written to the profile and the next level opens.
            Assert.True(host.RunUntil(() => Progress(world, isEasy, i).isDone, 600), name + ": the win was not recorded in the profile");
            if (i + 1 < plays.Count) Assert.False(Progress(world, isEasy, i + 1).isLocked, name + ": the next level was not unlocked");
        }
        // The other difficulty's progress is untouched.
        var other = ProfileData.Load(ProfileFiles.PathOf("Ana"))!.difficultyData![isEasy ? 1 : 0].WorldsNamed(world.Name).Single();
        Assert.All(other.infosLevels!, l => Assert.False(l.isDone));
        Assert.DoesNotContain(host.Log.Errors, e => e.Length > 0);
    }
}
