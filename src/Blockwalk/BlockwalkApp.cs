using System.Diagnostics;
using Blockwalk.Engine;
using Blockwalk.Engine.Desktop;
using Blockwalk.Game.Localisation;
using Blockwalk.Game.Promotion;
using Blockwalk.Game.Scenes;

namespace Blockwalk;

/// <summary>The program: options, the run (with the game's scenes) and the desktop window.</summary>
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
        // No default service: only an address the player's grown-up gave makes the game contact one.
        var promo = launch.PromoUrl ?? Environment.GetEnvironmentVariable(PromotionService.EnvironmentVariable);
        runtime.PromotionServiceUrl = PromotionService.Check(promo, out var promoProblem);
        if (promoProblem is not null) runtime.Log.Write(LogLevel.Warning, promoProblem);
        SceneList.Register(runtime);
        return runtime;
    }

    /// <summary>The scene asked for with --scene, else the boot scene, which starts the game as on a device.</summary>
    public static int StartSceneIndex(LaunchOptions launch, GameRuntime runtime)
    {
        if (launch.SceneName is null) return SceneList.Boot;
        if (SceneList.IndexOf(launch.SceneName) is int index) return index;
        runtime.Log.Write(LogLevel.Warning, $"Unknown scene '{launch.SceneName}': starting the game");
        return SceneList.Boot;
    }
}
