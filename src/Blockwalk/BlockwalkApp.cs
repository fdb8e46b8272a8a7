using System.Diagnostics;
using System.Runtime;
using System.Runtime.CompilerServices;
using Blockwalk.Engine;
using Blockwalk.Engine.Desktop;
using Blockwalk.Game.Localisation;
using Blockwalk.Game.Promotion;
using Blockwalk.Game.Scenes;

namespace Blockwalk;

/// <summary>The program: options, the run (with the game's scenes) and the desktop window.</summary>
public static class BlockwalkApp
{
    /// <summary>The run's log file, in the game's data folder (the previous run's beside it, with ".1").</summary>
    public const string LogFileName = "blockwalk.log";

    /// <summary>
    /// The methods the last start compiled, kept in the data folder: the next start compiles them again on spare
    /// cores from its first instant instead of one by one on the way to the first frame.
    /// </summary>
    public const string JitProfileFileName = "startup.jitprofile";

    /// <summary>The data folder (profiles, caches) cannot be created or written.</summary>
    public const int ExitDataFolderUnusable = 4;

    public static int Run(string[] args)
    {
        var sinceLaunch = Stopwatch.StartNew();
        var launch = LaunchOptions.Parse(args);
        if (launch.Help)
        {
            Console.WriteLine("Usage: blockwalk [options]");
            foreach (var line in LaunchOptions.HelpLines()) Console.WriteLine(line);
            return 0;
        }
        // Without its data folder the game could never keep a child's progress: say so and stop
        // before anything is shown.
        string? missing = null;
        var dataFolder = launch.DataDirectory ?? RuntimeOptions.DefaultPersistentDataPath(out missing);
        if (dataFolder is null)
        {
            Console.Error.WriteLine(new LogEntry(LogLevel.Error, PrintableText.Of(missing)));
            return ExitDataFolderUnusable;
        }
        // The profiles' own folder too: a file in its place would let the game start and every save fail.
        foreach (var folder in new[] { dataFolder, Path.Combine(dataFolder, Game.Worlds.ProfileFiles.FolderName) })
            if (RuntimeOptions.PrepareDataFolder(folder) is string why)
            {
                Console.Error.WriteLine(new LogEntry(LogLevel.Error, "The data folder '" + PrintableText.Of(folder) + "' cannot be used: " + PrintableText.Of(why)));
                return ExitDataFolderUnusable;
            }
        if (LevelCommands.Asked(launch)) return LevelCommands.Run(launch, dataFolder);
        var host = new DesktopHost(new DesktopHostOptions
        {
            WindowWidth = launch.WindowWidth,
            WindowHeight = launch.WindowHeight,
            ScreenshotPath = launch.ScreenshotPath,
            Frames = launch.Frames,
            Uncapped = launch.Uncapped,
            Fullscreen = launch.Fullscreen,
        });
        GameRuntime? runtime = null;
        int first = SceneList.Boot;
        try
        {
            // The run is made on a worker while the window opens (the host joins it before the first frame).
            return host.Run(() =>
            {
                // A missing or damaged profile only means this start compiles as it goes (the runtime checks the
                // file). Started here, off the window's thread, which only opens the window meanwhile.
                ProfileOptimization.SetProfileRoot(dataFolder);
                ProfileOptimization.StartProfile(JitProfileFileName);
                runtime = CreateRuntime(launch, dataFolder, logToFile: true);
                first = StartSceneIndex(launch, runtime);
                // The first screen's pictures decode on worker threads while the window opens; the rest of the
                // scene's, which the scene loader reads after the first frame, one after another on one more.
                if (first == SceneList.Boot && launch.LevelName is null)
                {
                    FirstScreenPictures.DecodeAhead(runtime);
                    RenderingResources.DecodeAhead(runtime.Resources, LaterPictures.AfterFirstFrame(WorldsManifest.Load()), inTurn: true);
                }
                PrepareSerializers();
                return runtime;
            }, rt => rt.StartScene(first), sinceLaunch);
        }
        finally
        {
            runtime?.Log.CloseFile();
        }
    }

    /// <summary>
    /// Makes the XML readers of the profiles, the levels and the sprite sheets on a worker, one after another,
    /// then the pictures drawn by code:
    /// each is built once per process and took a good part of the first frames on the window's thread (the
    /// profile screen reads the profiles in its second frame). A reader asked for before its turn waits for it.
    /// </summary>
    public static void PrepareSerializers() => _ = Task.Run(() =>
    {
        foreach (var type in new[] { typeof(Game.Worlds.ProfileFiles), typeof(Game.Core.LevelData), typeof(Game.Level.SpriteSheetDB) })
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        // The pictures the stage and the transition draw by code, made once per process: 40-80 ms each of the
        // loader's frames otherwise. A region built before they are done waits for them.
        StageDecor.PrepareArt();
        TransitionOverlay.PrepareArt();
    });

    /// <summary>A run with the game's options and scenes registered (the tests build the same one headless).</summary>
    public static GameRuntime CreateRuntime(LaunchOptions launch, string? dataFolder = null, bool logToFile = false)
    {
        var options = new RuntimeOptions { Platform = new SystemPlatformServices(), PersistentDataPath = dataFolder };
        var runtime = new GameRuntime(options);
        runtime.Log.EchoToConsole = true;
        runtime.Log.Verbose = launch.Verbose;
        AudioSettings.Muted = launch.Mute;
        // Every line of the run, developer lines included, for a parent's bug report or a test.
        if (logToFile) runtime.Log.OpenFile(Path.Combine(runtime.PersistentDataPath, LogFileName));
        foreach (var problem in launch.Problems) runtime.Log.Write(LogLevel.Warning, problem);
        LanguageOption.Apply(launch.Language, options);
        runtime.LanguageOverride = options.LanguageOverride;
        // No default service: only an address the player's grown-up gave makes the game contact one.
        if (launch.PromoUrlGiven) runtime.PromotionServiceUrl = launch.PromoUrl;
        else
        {
            runtime.PromotionServiceUrl = PromotionService.Check(Environment.GetEnvironmentVariable(PromotionService.EnvironmentVariable), out var problem);
            if (problem is not null) runtime.Log.Write(LogLevel.Warning, problem);
        }
        SceneList.Register(runtime, launch.LevelName);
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
