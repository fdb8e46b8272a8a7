using Blockwalk.Engine;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Settings;

namespace Blockwalk.Game.Tests;

/// <summary>The game as the program runs it: its options applied to a run, its first scene, and the play scene it loads.</summary>
public sealed class BlockwalkGameTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    public static TheoryData<string?, string?, int, string?> Starts => new()
    {
        // the scene asked for, the level asked for, the scene the run is in two frames later, the warning
        { null, null, SceneList.Main, null },
        { "playground", null, SceneList.Playground, null },
        { "PopUp", null, SceneList.Popup, null },
        { "start screen", null, SceneList.Main, "Unknown scene 'start screen': starting the game" },
        { null, "Meadow_1", SceneList.Main, null },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_run_starts_on_the_scene_its_options_ask_for(string? scene, string? level, int runningScene, string? warning)
    {
        var game = new BlockwalkGame(new GameOptions { SceneName = scene, LevelName = level });
        game.Apply(host.Runtime);
        game.Start(host.Runtime);
        host.RunFrames(2);

        Assert.Equal(runningScene, host.Runtime.Scenes.CurrentIndex);
        Assert.Equal(warning is null ? Array.Empty<string>() : new[] { warning }, host.Log.Warnings);
        if (runningScene != SceneList.Main) return;
        // The play scene loads behind its first screen, or opens the level asked for straight away.
        Assert.Equal(level is null, host.Scene.Find("SceneLoader") is not null);
        Assert.Equal(level is not null, host.Scene.Find("LevelLauncher") is not null);
        if (level is not null)
            Assert.True(host.RunUntil(() => host.Log.Debugs.Any(l => l.StartsWith("Level " + level + " ready", StringComparison.Ordinal)), 900),
                "the level never became ready");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_options_win_over_the_saved_settings_for_the_run_and_what_was_wrong_with_them_is_said()
    {
        File.WriteAllText(Path.Combine(host.PersistentDataPath, GameSettings.FileName), "language=Russian\nfullscreen=on\n");
        var game = new BlockwalkGame(new GameOptions
        {
            Language = "italian", Mute = true, Fullscreen = false, Problems = new[] { "Unknown option '--colour' ignored" },
        });
        game.Apply(host.Runtime);

        Assert.Equal(("Italian", true, false, false), (host.Runtime.LanguageOverride, AudioSettings.Muted, host.Runtime.Fullscreen, game.StartsFullscreen(GameSettings.Current)));
        Assert.Contains("Texts in Italian", host.Log.Debugs);
        Assert.Equal(new[] { "Unknown option '--colour' ignored" }, host.Log.Warnings);
        // Without an option the setting decides.
        Assert.True(new BlockwalkGame().StartsFullscreen(GameSettings.Current));
    }
}
