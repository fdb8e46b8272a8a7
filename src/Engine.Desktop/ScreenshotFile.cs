namespace Blockwalk.Engine.Desktop;

/// <summary>Where --screenshot writes its picture, checked before the first frame is drawn.</summary>
public static class ScreenshotFile
{
    /// <summary>
    /// Null when a PNG can be written at <paramref name="path"/> (its folder is created when missing),
    /// with the full path in <paramref name="full"/>; else why not, in words for the log.
    /// </summary>
    public static string? Prepare(string path, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty";
        if (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar)) return "it names a folder, not a file";
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "it is not a usable path: " + e.Message;
        }
        if (Directory.Exists(full)) return "it names a folder, not a file";
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "a screenshot is a PNG picture: the name must end in \".png\"";
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder) && FolderCreation.Create(folder) is string problem)
            return "its folder '" + folder + "' cannot be created: " + problem;
        try
        {
            // Opened as the picture will be, then left as it was found.
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the file cannot be written: " + e.Message;
        }
    }
}
