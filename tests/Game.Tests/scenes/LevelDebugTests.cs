/*
 * Builds the play scene once as a debug run and once as an ordinary one, and checks that the
 * LevelDebug object is there in the first only, with a text that repeats the grid's level name.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Scenes;

public sealed class LevelDebugTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_path_shows_only_in_a_debug_run(bool debug)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Platform = new RecordingPlatformServices { IsDebugBuild = debug } }).Enter();
        var scene = MainScene.Build();
        host.RunFrames(2);
        var shown = host.Scene.Find("LevelDebug");
        Assert.Equal(debug, shown is not null);
        if (!debug) return;

        scene.LevelStage.Area.Grid.levelName = "Resources/Levels/Meadow_1.xml";
        // The label has to follow the grid by itself, so a single frame runs between the new name
        // and the check.
        host.Step();
        Assert.Equal("Resources/Levels/Meadow_1.xml", shown!.GetComponentInChildren<UIText>()!.Text);
        Assert.NotNull(shown.GetComponentInChildren<LevelDebug>());
    }
}
