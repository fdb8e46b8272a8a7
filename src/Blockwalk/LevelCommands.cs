using Blockwalk.Engine;
using Blockwalk.Game.Worlds;

namespace Blockwalk;

/// <summary>
/// --import-level and --export-level: a grown-up shares a workshop level through a file, without the
/// window opening. What happened is said on the console (and in the log); the exit code is 0 when it was done.
/// </summary>
public static class LevelCommands
{
    public const int ExitRefused = 1;

    public static bool Asked(LaunchOptions launch) => launch.ImportLevel is not null || launch.ExportLevel is not null;

    public static int Run(LaunchOptions launch, string dataFolder)
    {
        var runtime = new Game.BlockwalkGame(launch.Game, dataFolder, logToFile: true).CreateRuntime();
        runtime.MakeCurrent();
        try
        {
            var profile = ProfileOf(launch);
            if (profile is null) return ExitRefused;
            int code = 0;
            if (launch.ImportLevel is string source)
            {
                if (PlayerLevels.Import(profile, source) is string name)
                    Log.Info("Level file '" + source + "' is imported into profile '" + profile + "' as level '" + name + "' (" + PlayerLevels.PathOf(profile, name) + ")");
                else code = ExitRefused;
            }
            if (launch.ExportLevel is var (levelName, target))
            {
                if (PlayerLevels.Export(profile, levelName, target))
                    Log.Info("Level '" + levelName + "' of profile '" + profile + "' is exported to '" + target + "'");
                else code = ExitRefused;
            }
            return code;
        }
        finally
        {
            runtime.Log.CloseFile();
        }
    }

    // The profile named with --profile, or the only one there is.
    private static string? ProfileOf(LaunchOptions launch)
    {
        var names = ProfileFiles.LoadAll().Select(p => p.name!).ToList();
        if (launch.ProfileName is string asked)
        {
            if (names.Contains(asked, StringComparer.Ordinal)) return asked;
            Log.Error("There is no profile named '" + asked + "': no level is imported or exported");
            return null;
        }
        if (names.Count == 1) return names[0];
        Log.Error(names.Count == 0
            ? "There is no profile yet: make one in the game before importing or exporting a level"
            : "There are " + names.Count + " profiles: name one with --profile NAME");
        return null;
    }
}
