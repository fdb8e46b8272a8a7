using System.Diagnostics;
using Blockwalk.Engine;
using Blockwalk.Engine.Desktop;
using Blockwalk.Game.Localisation;

namespace Blockwalk;

/// <summary>The program's wiring: options, the run, its scenes and the desktop window.</summary>
public static class BlockwalkApp
{
    public static int Run(string[] args)
    {
        var sinceLaunch = Stopwatch.StartNew();
        var launch = LaunchOptions.Parse(args);
        var runtime = CreateRuntime(launch);
        var host = new DesktopHost(new DesktopHostOptions
        {
            WindowWidth = launch.WindowWidth,
            WindowHeight = launch.WindowHeight,
            ScreenshotPath = launch.ScreenshotPath,
            Frames = launch.Frames,
            Uncapped = launch.Uncapped,
        });
        int first = StartSceneIndex(launch, runtime);
        return host.Run(runtime, rt => rt.StartScene(first), sinceLaunch);
    }

    /// <summary>A run with the game's options and scenes registered (the tests build the same one headless).</summary>
    public static GameRuntime CreateRuntime(LaunchOptions launch)
    {
        var options = new RuntimeOptions { Platform = new SystemPlatformServices() };
        var runtime = new GameRuntime(options);
        runtime.Log.EchoToConsole = true;
        foreach (var problem in launch.Problems) runtime.Log.Write(LogLevel.Warning, problem);
        LanguageOption.Apply(launch.Arguments, options);
        runtime.LanguageOverride = options.LanguageOverride;
        RegisterScenes(runtime);
        return runtime;
    }

    public static void RegisterScenes(GameRuntime runtime)
    {
        runtime.Scenes.Register(0, "Start", StartScreen.Build);
        runtime.Scenes.Register(1, "Playground", Blockwalk.Game.Scenes.Playground.Build);
    }

    /// <summary>The scene asked for with --scene, else the start screen.</summary>
    public static int StartSceneIndex(LaunchOptions launch, GameRuntime runtime)
    {
        switch (launch.SceneName?.ToLowerInvariant())
        {
            case null:
            case "start":
                return 0;
            case "playground":
                return 1;
            default:
                runtime.Log.Write(LogLevel.Warning, $"Unknown scene '{launch.SceneName}': starting on the start screen");
                return 0;
        }
    }
}
