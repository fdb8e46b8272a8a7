using System.Diagnostics;
using System.Reflection;
using Blockwalk.Engine;
using Blockwalk.Engine.Desktop;
using Blockwalk.Game;

namespace Blockwalk;

/// <summary>The program: the options, the data folder, and the desktop window running the game.</summary>
public static class BlockwalkApp
{
    /// <summary>The run's log file, in the game's data folder (the previous run's beside it, with ".1").</summary>
    public const string LogFileName = BlockwalkGame.LogFileName;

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
        using var game = new BlockwalkGame(launch.Game, dataFolder, logToFile: true) { KeepsCompiledMethods = true };
        var host = new DesktopHost(new DesktopHostOptions
        {
            WindowWidth = launch.WindowWidth,
            WindowHeight = launch.WindowHeight,
            ScreenshotPath = launch.ScreenshotPath,
            Frames = launch.Frames,
            Uncapped = launch.Uncapped,
            // The settings are read before the window opens: it opens fullscreen when a grown-up chose it.
            Fullscreen = game.StartsFullscreen(),
        });
        // The run is made on the host's worker while the window opens (the host joins it before the first frame).
        return host.Run(game, sinceLaunch);
    }
}
