/*
 * Plays a level through the real scene with simulated taps, from the profile screen by way of the
 * world menu to the win. The solution is computed before the host is entered. The saved profile
 * then carries the difficulty, and the path of the level shown tells which file was chosen. Pieces
 * are placed only after they have settled in the strip.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>The play scene from its first screen: the profile's easy or hard choice decides which file a level button plays.</summary>
public sealed class DifficultyRoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so the easy and the hard case each run in a
    /// host of their own.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private void Tap(Component c) => host.Tap(c.GetComponent<UIRect>()!.ScreenRect.Center);

    [Theory]
    [InlineData(true, "Meadow_4_Easy")]
    [InlineData(false, "Meadow_4_Hard")]
    public void A_level_in_two_difficulties_is_played_from_its_button_in_the_profiles_difficulty_and_won(bool isEasy, string file)
    {
        // Solved first, each in a run of its own.
        var level = ShippedLevels.Read(file);
        var solution = SolutionPlayer.FirstSolution(level, file);
        host.Enter();

        // A child who has opened every level of the meadow, on easy or on hard.
        var manifest = ShippedLevels.Manifest();
        // The flags are the locks: false for the whole Meadow, the manifest's default elsewhere.
        // Without this the fourth button could be locked and the tap would start nothing.
        var profile = ProfileData.CreateNew("Ana", new Color(0.2f, 0.6f, 1f, 1f), isEasy,
            manifest.Worlds.Select(w => (w.Name, (IReadOnlyList<bool>)w.Levels.Select((l, i) => w.Name != "Meadow" && l.DefaultLocked).ToArray())).ToArray());
        ProfileFiles.EnsureFolder();
        profile.Save(ProfileFiles.PathOf("Ana"));

        var scene = MainScene.Build();
        host.RunFrames(3);
        Tap(scene.ProfileScreen.Parts.Play);
        host.Step();
        var menu = scene.WorldMenu.Parts;
        Assert.True(menu.Screen.ActiveSelf);
        // Both indexes count from zero, so (0, 3) is the fourth level of the first world.
        var button = menu.Manager.GetLevelInfo(0, 3)!;
        Assert.False(button.isLocked);

        var manager = menu.Manager.worldInfos[0].levelManager!;
        bool shown = false;
        // Subscribed before the tap, so that a level shown at once is not missed.
        manager.LevelShown += () => shown = true;
        Tap(button);
        Assert.True(host.RunUntil(() => shown, 600), "the level was never shown");
        Assert.Equal("Resources/Levels/" + file + ".xml", manager.levelPath);

        Assert.Equal(level.inventory!.Sum(e => e.quantity), manager.inventory!.Count);
        var area = scene.LevelStage.Area;
        Assert.True(host.RunUntil(() => manager.inventory.All(p => p.GetComponent<PuzzlePieceDrag>()!.statu == PuzzlePieceDrag.Estatut.WaitingInGarbage)
                                        && !PuzzlePieceDrag.lockGarbage, 600), "the pieces never settled in the strip");
        SolutionPlayer.PlacePieces(host, area, manager.inventory, level, solution, file);
        SolutionPlayer.TouchGoalAndWin(host, area, manager.ObjectToReach!, level, file);
        Assert.DoesNotContain(host.Log.Errors, e => e.Length > 0);
    }
}
