using System.Text;
using Blockwalk.Engine;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// One level file of a profile's workshop: its name (the file's name without ".xml"), and either the
/// level the checker accepted or, for a file it refused, the checker's reason.
/// </summary>
public sealed record PlayerLevel(string Name, string File, LevelData? Level, string? Refusal)
{
    public bool Refused => Level is null;
}

/// <summary>
/// The levels children make, one level file per level in the data folder's "Levels/&lt;profile&gt;/",
/// in the very format of the shipped levels. Every file there is read through the level checker: a
/// file copied in by hand is a level once the checker accepts it, and one it refuses is listed as
/// refused with one line on the log, so nothing a parent drops in can break the game.
/// </summary>
public static class PlayerLevels
{
    /// <summary>The most levels one profile's workshop holds.</summary>
    public const int MaxPerProfile = 24;

    private const string Extension = ".xml";

    /// <summary>The folder of every profile's levels.</summary>
    public static string RootFolder => Application.PersistentDataPath + "/Levels";

    /// <summary>The folder of the levels of the profile named <paramref name="profile"/> (an acceptable profile name).</summary>
    public static string FolderOf(string profile) => RootFolder + "/" + profile;

    /// <summary>
    /// A level's name is a plain file name, as a profile's is (nothing that leads out of the folder), and
    /// does not start with a dot: the writes' temporary files do, and a hidden file is no one's level.
    /// </summary>
    public static bool IsAcceptableName(string? name) =>
        ProfileFiles.IsAcceptableName(name) && name![0] != '.';

    /// <summary>
    /// The profile's levels in the order of their names (ordinal), at most <see cref="MaxPerProfile"/>.
    /// Each refused file gets one error line naming it and the checker's reasons; more files than fit
    /// get one warning. Needs a current runtime (the checker turns the pieces to check them).
    /// </summary>
    public static List<PlayerLevel> List(string profile)
    {
        var list = new List<PlayerLevel>();
        if (!CheckProfile(profile)) return list;
        var folder = FolderOf(profile);
        string[] files;
        try
        {
            if (!Directory.Exists(folder)) return list;
            files = Directory.GetFiles(folder, "*" + Extension)
                .Where(f => f.EndsWith(Extension, StringComparison.Ordinal))
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Levels folder '" + folder + "' cannot be listed: " + e.Message);
            return list;
        }
        foreach (var file in files)
        {
            var name = Path.GetFileName(file)[..^Extension.Length];
            if (name.Length == 0 || name[0] == '.') continue;
            if (list.Count == MaxPerProfile)
            {
                Log.Warning("Levels folder '" + folder + "' holds more than " + MaxPerProfile + " levels: the workshop shows the first " + MaxPerProfile);
                break;
            }
            list.Add(Read(file, name));
        }
        return list;
    }

    /// <summary>The level named <paramref name="name"/> of the profile, read as <see cref="List"/> reads it; null when there is none.</summary>
    public static PlayerLevel? Find(string profile, string name)
    {
        if (!CheckProfile(profile) || !CheckName(name)) return null;
        var file = PathOf(profile, name);
        return File.Exists(file) ? Read(file, name) : null;
    }

    private static PlayerLevel Read(string file, string name)
    {
        if (!IsAcceptableName(name))
        {
            Log.Error("Level file '" + file + "' is refused: its file name cannot be a level's name");
            return new PlayerLevel(name, file, null, "its file name cannot be a level's name");
        }
        var checkedLevel = LevelChecker.CheckFile(file);
        if (checkedLevel.Clean) return new PlayerLevel(name, file, checkedLevel.Level, null);
        var why = Reasons(checkedLevel);
        Log.Error("Level file '" + file + "' is refused: " + why);
        return new PlayerLevel(name, file, null, why);
    }

    // Every problem on the one line, each with its code; a file's text cannot break the line.
    private static string Reasons(CheckedLevel c) =>
        string.Join("; ", c.Problems.Select(p => p.Code + ": " + Printable(p.Message)));

    private static string Printable(string s) => new(s.Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());

    /// <summary>The file of a level (both names acceptable).</summary>
    public static string PathOf(string profile, string name) => FolderOf(profile) + "/" + name + Extension;

    /// <summary>
    /// Writes the level under <paramref name="name"/>, replacing the level of that name, atomically: the
    /// file is at every moment the whole old level or the whole new one. Refused (with a line) when a name
    /// is not acceptable, when the checker would refuse the level, or when it would be one level too many.
    /// </summary>
    public static bool Save(string profile, string name, LevelData level)
    {
        if (!CheckProfile(profile) || !CheckName(name)) return false;
        var text = level.ToXml();
        var checkedLevel = LevelChecker.CheckText(text, name);
        if (!checkedLevel.Clean)
        {
            Log.Error("Level '" + name + "' is not saved: " + Reasons(checkedLevel));
            return false;
        }
        var file = PathOf(profile, name);
        if (!File.Exists(file) && Count(profile) >= MaxPerProfile)
        {
            Log.Error("Level '" + name + "' is not saved: profile '" + profile + "' already has " + MaxPerProfile + " levels");
            return false;
        }
        if (AtomicFile.Write(file, new UTF8Encoding(false).GetBytes(text)) is string error)
        {
            Log.Error("Level file '" + file + "' cannot be written: " + error);
            return false;
        }
        return true;
    }

    /// <summary>Deletes a level's file; a missing file is no error.</summary>
    public static bool Delete(string profile, string name)
    {
        if (!CheckProfile(profile) || !CheckName(name)) return false;
        try
        {
            File.Delete(PathOf(profile, name));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Level file '" + PathOf(profile, name) + "' cannot be deleted: " + e.Message);
            return false;
        }
    }

    /// <summary>The first name "level-01" to "level-24" that no level of the profile has yet; null when all are taken.</summary>
    public static string? FreeName(string profile)
    {
        for (int i = 1; i <= MaxPerProfile; i++)
        {
            var name = "level-" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            if (!File.Exists(PathOf(profile, name))) return name;
        }
        return null;
    }

    /// <summary>
    /// Copies a level file a grown-up picked into the profile's levels, under the file's own name (or the
    /// first free one when that name cannot be a level's). The file must be one the checker accepts; an
    /// existing level of that name is never replaced. Gives the stored level's name, or null after a line.
    /// </summary>
    public static string? Import(string profile, string source)
    {
        if (!CheckProfile(profile)) return null;
        var checkedLevel = LevelChecker.CheckFile(source);
        if (!checkedLevel.Clean)
        {
            Log.Error("Level file '" + source + "' is not imported: " + Reasons(checkedLevel));
            return null;
        }
        var stem = Path.GetFileNameWithoutExtension(source);
        var name = IsAcceptableName(stem) ? stem : FreeName(profile);
        if (name is null)
        {
            Log.Error("Level file '" + source + "' is not imported: profile '" + profile + "' already has " + MaxPerProfile + " levels");
            return null;
        }
        if (File.Exists(PathOf(profile, name)))
        {
            Log.Error("Level file '" + source + "' is not imported: profile '" + profile + "' already has a level named '" + name + "'");
            return null;
        }
        return Save(profile, name, checkedLevel.Level!) ? name : null;
    }

    /// <summary>
    /// Writes a copy of the profile's level <paramref name="name"/> to <paramref name="target"/>, a file a
    /// grown-up named; an existing file or folder there is left alone. Only a level the checker accepts leaves.
    /// </summary>
    public static bool Export(string profile, string name, string target)
    {
        if (!CheckProfile(profile) || !CheckName(name)) return false;
        var level = Find(profile, name);
        if (level is null)
        {
            Log.Error("Profile '" + profile + "' has no level named '" + name + "': nothing exported");
            return false;
        }
        if (level.Refused)
        {
            Log.Error("Level '" + name + "' is not exported: it is refused");
            return false;
        }
        string full;
        try
        {
            full = Path.GetFullPath(target);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            Log.Error("Level '" + name + "' is not exported: '" + target + "' is no file name: " + e.Message);
            return false;
        }
        if (File.Exists(full) || Directory.Exists(full) || target.EndsWith('/') || target.EndsWith(Path.DirectorySeparatorChar))
        {
            Log.Error("Level '" + name + "' is not exported: '" + target + "' already exists or is a folder");
            return false;
        }
        if (AtomicFile.Write(full, new UTF8Encoding(false).GetBytes(level.Level!.ToXml())) is string error)
        {
            Log.Error("Level '" + name + "' is not exported to '" + target + "': " + error);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Moves a renamed profile's levels to the folder of its new name. A folder already there under the new name
    /// (levels copied in by hand) is left as it is, with the old one beside it, and said on the log.
    /// </summary>
    public static void Rename(string oldProfile, string newProfile)
    {
        if (!ProfileFiles.IsAcceptableName(oldProfile) || !ProfileFiles.IsAcceptableName(newProfile)) return;
        var from = FolderOf(oldProfile);
        var to = FolderOf(newProfile);
        try
        {
            if (!Directory.Exists(from)) return;
            if (Directory.Exists(to))
            {
                Log.Warning("Levels of profile '" + oldProfile + "' stay in '" + from + "': '" + to + "' is already there");
                return;
            }
            Directory.Move(from, to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Levels of profile '" + oldProfile + "' cannot follow it to '" + to + "': " + e.Message);
        }
    }

    private static int Count(string profile)
    {
        try
        {
            var folder = FolderOf(profile);
            return Directory.Exists(folder)
                ? Directory.GetFiles(folder, "*" + Extension).Count(f => f.EndsWith(Extension, StringComparison.Ordinal) && Path.GetFileName(f)[0] != '.')
                : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return MaxPerProfile;
        }
    }

    private static bool CheckProfile(string? profile)
    {
        if (ProfileFiles.IsAcceptableName(profile)) return true;
        Log.Error("Profile name '" + profile + "' is refused: a profile name must be a plain file name");
        return false;
    }

    private static bool CheckName(string? name)
    {
        if (IsAcceptableName(name)) return true;
        Log.Error("Level name '" + name + "' is refused: a level's name must be a plain file name");
        return false;
    }
}
