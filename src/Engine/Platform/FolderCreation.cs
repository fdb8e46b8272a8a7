namespace Blockwalk.Engine;

/// <summary>Creating a folder the game needs, with a reason a parent can act on when it cannot be made.</summary>
public static class FolderCreation
{
    /// <summary>
    /// Creates <paramref name="path"/> and the folders above it when missing; null when it exists
    /// afterwards, else why not ("'/x' is a file, not a folder", "'/proc' does not take new folders: ...").
    /// </summary>
    public static string? Create(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var existing = FirstExisting(path);
            if (existing is not null && !Directory.Exists(existing)) return "'" + existing + "' is a file, not a folder";
            if (e is DirectoryNotFoundException or FileNotFoundException && existing is not null)
                return "'" + existing + "' does not take new folders";
            return e.Message;
        }
    }

    // The path itself or the nearest folder above it that is there (as a file or a folder).
    private static string? FirstExisting(string path)
    {
        try
        {
            for (var p = Path.GetFullPath(path); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
                if (File.Exists(p) || Directory.Exists(p)) return p;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
        }
        return null;
    }
}
