using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// The "Profiles" folder of the persistent data folder and every operation on its files: the
/// listing, a crash-safe write, a guarded read, creating, replacing (editing or renaming) and deleting.
/// </summary>
public static class ProfileFiles
{
    /// <summary>A profile is a few kilobytes; anything larger is not one of ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const string Extension = ".xml";

    // Writes go to a file beside the target first, named TemporaryPrefix + 12 hex digits: hidden, never
    // ending in ".xml" and not built from the profile's name, so a file left behind by a crash is never
    // listed as a profile and the clean-up can never take a profile's file for one of its own.
    private const string TemporaryPrefix = ".tmp-";
    private const int TemporaryHexDigits = 12;

    /// <summary>
    /// The longest name, in UTF-8 bytes, whose file ("name.xml") fits the 255 bytes a file name may take.
    /// The temporary file's name is shorter, so it always fits too.
    /// </summary>
    public const int MaxNameBytes = 255 - 4;

    // Another run of the game may be writing right now; only files this old are surely abandoned.
    internal static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(5);

    [RunFree("a reader and writer of the profile format, thread-safe and made once per process")]
    private static readonly XmlSerializer Serializer = new(typeof(ProfileData));

    /// <summary>The disk the profiles are saved on (a test records the order of the steps here).</summary>
    internal static DurableFiles Files { get => Core.GameRun.Current.ProfileDisk; set => Core.GameRun.Current.ProfileDisk = value; }

    /// <summary>The folder that holds one file per profile.</summary>
    public static string Folder => Application.PersistentDataPath + "/" + FolderName;

    /// <summary>The name of that folder inside the persistent data folder.</summary>
    public const string FolderName = "Profiles";

    /// <summary>The file of the profile named <paramref name="name"/>.</summary>
    public static string PathOf(string name) => Folder + "/" + name + Extension;

    /// <summary>
    /// The one rule for a profile's name, used by the profile editor before it offers to save and by
    /// every save, so that a name the editor accepts always saves. A name is acceptable when it is
    /// not empty, not "." or "..", holds no path separator ('/' or '\', whatever the system) nor any
    /// other character a file name cannot hold, no control character, no character that an XML
    /// document cannot carry (U+FFFE, U+FFFF, a lone surrogate), and is at most
    /// <see cref="MaxNameBytes"/> bytes long in UTF-8.
    /// </summary>
    public static bool IsAcceptableName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == "..") return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        if (name.IndexOfAny(new[] { '/', '\\', '\0', Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }) >= 0) return false;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsControl(c)) return false;
            // A surrogate counts only as half of a pair: alone, neither UTF-8 nor XML can carry it.
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) i++;
            else if (!XmlConvert.IsXmlChar(c)) return false;
        }
        return Encoding.UTF8.GetByteCount(name) <= MaxNameBytes;
    }

    /// <summary>Creates the profiles folder when it is missing.</summary>
    public static void EnsureFolder() => Directory.CreateDirectory(Folder);

    /// <summary>
    /// The profile files, in the order the directory listing gives them: the "*.xml" files of the
    /// folder. Temporary files left by an interrupted save are never listed; old ones are removed.
    /// </summary>
    public static string[] ListFiles()
    {
        try
        {
            EnsureFolder();
            RemoveStaleTemporaryFiles(StaleTemporaryAge);
            return Directory.GetFiles(Folder, "*" + Extension)
                .Where(f => f.EndsWith(Extension, StringComparison.Ordinal))
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Profiles folder '" + Folder + "' cannot be listed: " + e.Message);
            return Array.Empty<string>();
        }
    }

    /// <summary>Profile files looked at in one listing at most: a screenful, with room for files that cannot be read.</summary>
    public const int MaxFilesExamined = 4 * ProfileSlider.MaxProfiles;

    /// <summary>
    /// The profiles the screen shows (at most <see cref="ProfileSlider.MaxProfiles"/>), in listing order; a
    /// file that cannot be read is logged and left out. However many files the folder holds, no more than
    /// <see cref="MaxFilesExamined"/> are read: hundreds of large files made the start take seconds and gigabytes.
    /// </summary>
    public static List<ProfileData> LoadAll()
    {
        var list = new List<ProfileData>();
        int examined = 0;
        try
        {
            EnsureFolder();
            RemoveStaleTemporaryFiles(StaleTemporaryAge);
            foreach (var file in Directory.EnumerateFiles(Folder, "*" + Extension))
            {
                if (!file.EndsWith(Extension, StringComparison.Ordinal)) continue;
                if (list.Count == ProfileSlider.MaxProfiles) break;
                if (examined++ == MaxFilesExamined)
                {
                    Log.Warning("Profiles folder '" + Folder + "' holds more files than are read: the first " + MaxFilesExamined + " were looked at");
                    break;
                }
                if (Read(file) is { } profile) list.Add(profile);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Profiles folder '" + Folder + "' cannot be listed: " + e.Message);
        }
        return list;
    }

    /// <summary>Writes a new profile; refused when its name is not acceptable or another profile already has it.</summary>
    public static bool Create(ProfileData profile)
    {
        if (!CheckName(profile.name)) return false;
        var target = PathOf(profile.name!);
        if (File.Exists(target))
        {
            Log.Error("A profile named '" + profile.name + "' already exists: the new profile is not saved");
            return false;
        }
        return Write(profile, target, overwrite: false);
    }

    /// <summary>
    /// Writes an edited profile that was stored as <paramref name="oldName"/>. A new name that belongs
    /// to another profile is refused and both files stay as they were. The file of the new name is
    /// written before the old one is deleted, so an interruption can leave both but never neither; once
    /// the new file is written the rename has succeeded, and an old file that cannot be deleted is only a warning.
    /// </summary>
    public static bool Replace(string oldName, ProfileData profile)
    {
        if (!CheckName(oldName) || !CheckName(profile.name)) return false;
        var target = PathOf(profile.name!);
        if (string.Equals(oldName, profile.name, StringComparison.Ordinal))
            return Write(profile, target, overwrite: true);
        if (File.Exists(target))
        {
            Log.Error("A profile named '" + profile.name + "' already exists: profile '" + oldName + "' is not renamed");
            return false;
        }
        if (!Write(profile, target, overwrite: false)) return false;
        // The profile is saved under its new name whatever happens now: a leftover old file shows as a
        // second profile, which is told on the log but does not make the rename a failure.
        if (DeleteFile(PathOf(oldName)) is { } error)
            Log.Warning("Profile '" + profile.name + "' is saved, but the file of its old name '" + PathOf(oldName)
                        + "' cannot be deleted: " + error);
        // The levels the child made go with the new name.
        PlayerLevels.Rename(oldName, profile.name!);
        return true;
    }

    /// <summary>Deletes the file of the profile named <paramref name="name"/>; a missing file is no error.</summary>
    public static bool Delete(string name)
    {
        if (!CheckName(name)) return false;
        var path = PathOf(name);
        if (DeleteFile(path) is not { } error) return true;
        Log.Error("Profile file '" + path + "' cannot be deleted: " + error);
        return false;
    }

    // Null when the file is gone (or never was), else why it is still there. Only a profile's own file
    // ("<name>.xml" directly in the folder) is ever deleted, whatever name the caller checked: a name
    // that reached here unchecked must not delete a file it points to elsewhere.
    private static string? DeleteFile(string path)
    {
        try
        {
            if (!IsProfileFileInFolder(path, out var folder)) return "it is not a profile's file in '" + folder + "'";
            Files.Delete(path);
            Files.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    // Whether the path, made absolute, is "<acceptable name>.xml" directly in the profiles folder.
    private static bool IsProfileFileInFolder(string path, out string folder)
    {
        folder = Path.GetFullPath(Folder);
        var target = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(folder, path));
        return string.Equals(Path.GetDirectoryName(target), folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal)
               && target.EndsWith(Extension, StringComparison.Ordinal)
               && IsAcceptableName(Path.GetFileNameWithoutExtension(target));
    }

    /// <summary>
    /// Writes <paramref name="profile"/> so that the file at <paramref name="path"/> is at every
    /// moment either the whole old document or the whole new one: the document goes to a temporary
    /// file beside it, is flushed to the disk, then renamed over the target in one step.
    /// </summary>
    internal static bool Write(ProfileData profile, string path, bool overwrite)
    {
        if (!CheckName(profile.name)) return false;
        string folder, target;
        bool inFolder;
        try
        {
            EnsureFolder();
            inFolder = IsProfileFileInFolder(path, out folder);
            target = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(folder, path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Profile file '" + path + "' cannot be written: " + e.Message);
            return false;
        }

        if (!inFolder)
        {
            Log.Error("Profile file '" + path + "' is refused: profiles are written only as '<name>.xml' in '" + folder + "'");
            return false;
        }

        byte[] document;
        try
        {
            document = Serialize(profile);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error("Profile '" + profile.name + "' cannot be written: " + Innermost(e).Message);
            return false;
        }

        var temporary = Path.Combine(folder, TemporaryPrefix
            + Convert.ToHexString(RandomNumberGenerator.GetBytes(TemporaryHexDigits / 2)).ToLowerInvariant());
        try
        {
            // CreateNew: never write through a file (or link) that is already there.
            using (var stream = Files.CreateNew(temporary))
            {
                stream.Write(document);
                Files.FlushToDisk(stream);
            }
            Files.Move(temporary, target, overwrite);
            // Until the folder is flushed the rename may be lost to a power cut.
            Files.FlushFolder(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (!overwrite && File.Exists(target))
                Log.Error("A profile file '" + target + "' already exists: profile '" + profile.name + "' is not saved");
            else
                Log.Error("Profile file '" + target + "' cannot be written: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Reads a profile file: a regular file only (links are followed to their final target, and
    /// anything else is refused without waiting on it), at most <see cref="MaxFileBytes"/>, with the
    /// one safe XML reader. The file's name is the profile's name: a record that names itself
    /// otherwise (or not at all) is read under its file's name, with a warning, so that every
    /// operation on it acts on the file it came from.
    /// </summary>
    internal static ProfileData? Read(string path)
    {
        var bytes = BoundedFile.ReadBytes(path, MaxFileBytes, out var refusal);
        if (bytes is null)
        {
            Log.Error("Profile file '" + path + "' " + (refusal == "it does not exist" ? "cannot be read: " : "is refused: ") + refusal);
            return null;
        }
        if (bytes.Length == 0)
        {
            Log.Error("Profile file '" + path + "' is refused: it is empty");
            return null;
        }
        ProfileData? profile;
        try
        {
            using var reader = SafeXml.Reader(bytes, MaxFileBytes);
            profile = Serializer.Deserialize(reader) as ProfileData;
        }
        catch (Exception e) when (e is InvalidOperationException or XmlException or ArgumentException or NotSupportedException)
        {
            Log.Error("Profile file '" + path + "' cannot be read: " + Innermost(e).Message);
            return null;
        }
        if (profile is null)
        {
            Log.Error("Profile file '" + path + "' cannot be read: it holds no profile");
            return null;
        }
        var fileName = Path.GetFileName(path);
        if (fileName.EndsWith(Extension, StringComparison.Ordinal))
        {
            var fileBase = fileName[..^Extension.Length];
            if (!IsAcceptableName(fileBase))
            {
                Log.Error("Profile file '" + path + "' is refused: its file name cannot be a profile's name");
                return null;
            }
            if (!string.Equals(profile.name, fileBase, StringComparison.Ordinal))
            {
                Log.Warning("Profile file '" + path + "' names its profile '" + Printable(profile.name)
                            + "': it is read as '" + fileBase + "', the name of its file");
                profile.name = fileBase;
            }
        }
        return profile;
    }

    // A name read from a file may hold anything: keep the log line on one line.
    private static string Printable(string? s) =>
        s is null ? "(none)" : new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>Removes temporary files of interrupted saves that are older than <paramref name="age"/>.</summary>
    internal static void RemoveStaleTemporaryFiles(TimeSpan age)
    {
        // File ages are wall-clock times written by the file system, so they are compared with the wall clock.
#pragma warning disable RS0030
        var limit = DateTime.UtcNow - age;
#pragma warning restore RS0030
        foreach (var file in Directory.GetFiles(Folder, TemporaryPrefix + "*"))
        {
            if (!IsTemporaryName(Path.GetFileName(file))) continue;
            var info = new FileInfo(file);
            if (info.LinkTarget is null && info.LastWriteTimeUtc < limit) TryDelete(file);
        }
    }

    [RunFree("a table of characters, only read")]
    private static readonly SearchValues<char> LowerHexDigits = SearchValues.Create("0123456789abcdef");

    // Exactly the form Write gives its temporary files; a profile's file always ends in ".xml" and so never has it.
    private static bool IsTemporaryName(string fileName) =>
        fileName.Length == TemporaryPrefix.Length + TemporaryHexDigits
        && fileName.StartsWith(TemporaryPrefix, StringComparison.Ordinal)
        && fileName.AsSpan(TemporaryPrefix.Length).IndexOfAnyExcept(LowerHexDigits) < 0;

    internal static byte[] Serialize(ProfileData profile)
    {
        var settings = new XmlWriterSettings
        {
            Indent = true,
            IndentChars = "  ",
            NewLineChars = "\n",
            // A line break typed into a name must come back as typed, so it is written as a character reference.
            NewLineHandling = NewLineHandling.Entitize,
            Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        };
        using var memory = new MemoryStream();
        using (var writer = XmlWriter.Create(memory, settings))
            Serializer.Serialize(writer, profile);
        return memory.ToArray();
    }

    private static bool CheckName(string? name)
    {
        if (IsAcceptableName(name)) return true;
        Log.Error("Profile name '" + name + "' is refused: a profile name must be a plain file name");
        return false;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null) e = e.InnerException;
        return e;
    }
}
