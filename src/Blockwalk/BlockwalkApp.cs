using System.Diagnostics;
using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;
using Blockwalk.Engine;
using Blockwalk.Engine.Desktop;
using Blockwalk.Game.Localisation;
using Blockwalk.Game.Promotion;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Settings;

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

    /// <summary>Log lines kept in memory by a run that writes them to its file.</summary>
    public const int KeptLogLines = 2000;

    /// <summary>The data folder (profiles, caches) cannot be created or written.</summary>
    public const int ExitDataFolderUnusable = 4;

    /// <summary>The game's version, as the build stamped it (from the repository's one version number).</summary>
    public static string Version =>
        typeof(BlockwalkApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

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
        if (launch.PrintVersion)
        {
            Console.WriteLine("Blockwalk " + Version);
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
        // Read before the window opens: the window opens fullscreen when a grown-up chose it.
        var settings = GameSettings.Read(dataFolder);
        var host = new DesktopHost(new DesktopHostOptions
        {
            WindowWidth = launch.WindowWidth,
            WindowHeight = launch.WindowHeight,
            ScreenshotPath = launch.ScreenshotPath,
            Frames = launch.Frames,
            Uncapped = launch.Uncapped,
            Fullscreen = StartsFullscreen(launch, settings.Settings),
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
                runtime = CreateRuntime(launch, dataFolder, logToFile: true, settings);
                first = StartSceneIndex(launch, runtime);
                // The first screen's pictures decode on worker threads while the window opens, and nothing else: the
                // rest of the scene's start once the first screen shows (the scene loader asks for them).
                if (first == SceneList.Boot && launch.LevelName is null) FirstScreenPictures.DecodeAhead(runtime);
                // Opened straight into a level, the first frame is the level's: what it needs is made now.
                else MainScene.PrepareRestAhead();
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
    /// Makes the XML reader of the profiles on a worker: it is built once per process and took a good part of the
    /// first frames on the window's thread (the profile screen reads the profiles in its second frame). The
    /// readers and pictures the rest of the scene needs are made once the first screen shows
    /// (<see cref="MainScene.PrepareRestAhead"/>), so that nothing competes with the way to the first frame.
    /// </summary>
    public static void PrepareSerializers() => _ = Task.Run(() =>
        RuntimeHelpers.RunClassConstructor(typeof(Game.Worlds.ProfileFiles).TypeHandle));

    /// <summary>The window opens fullscreen when --fullscreen says so, or, with neither --fullscreen nor --window, when the settings do.</summary>
    public static bool StartsFullscreen(LaunchOptions launch, GameSettings settings) => launch.FullscreenGiven ? launch.Fullscreen : settings.Fullscreen;

    /// <summary>
    /// A run with the game's options, the grown-ups' settings (read from the data folder unless given) and the
    /// scenes registered (the tests build the same one headless). An option given for the run wins over a setting:
    /// --lang over the language, --mute over music and sounds.
    /// </summary>
    public static GameRuntime CreateRuntime(LaunchOptions launch, string? dataFolder = null, bool logToFile = false, GameSettings.ReadResult? settings = null)
    {
        var options = new RuntimeOptions { Platform = new SystemPlatformServices(), PersistentDataPath = dataFolder };
        var runtime = new GameRuntime(options);
        runtime.Log.EchoToConsole = true;
        runtime.Log.Verbose = launch.Verbose;
        AudioSettings.Muted = launch.Mute;
        // Every line of the run, developer lines included, for a parent's bug report or a test.
        if (logToFile)
        {
            runtime.Log.OpenFile(Path.Combine(runtime.PersistentDataPath, LogFileName));
            runtime.Log.MaxKeptLines = KeptLogLines;
        }
        foreach (var problem in launch.Problems) runtime.Log.Write(LogLevel.Warning, problem);
        LanguageOption.Apply(launch.Language, options);
        runtime.LanguageOverride = options.LanguageOverride;
        var saved = settings ?? GameSettings.Read(runtime.PersistentDataPath);
        runtime.Log.Write(saved.Level, saved.Line);
        GameSettings.Begin(saved.Settings, languageFixed: options.LanguageOverride is not null);
        runtime.Fullscreen = StartsFullscreen(launch, saved.Settings);
        // The run's texts are chosen now, once the language is known (and read here, off the window's thread).
        runtime.Log.Write(LogLevel.Debug, Blockwalk.Game.Lines.TextsLine.Format(LangImporter.DictionnaryBase.instance.language));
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
