using System.Runtime.InteropServices;

namespace Blockwalk.Engine;

/// <summary>
/// The file system steps of a save that must survive a power cut, one method each so that a test can
/// record their order: a new file is written and flushed to the disk, renamed over its target, and then
/// the folder itself is flushed, since until then the rename lives only in memory and a cut could bring
/// back the old name, or no file at all.
/// </summary>
public partial class DurableFiles
{
    /// <summary>The real disk.</summary>
    public static readonly DurableFiles Disk = new();

    /// <summary>Creates a file that must not exist yet (never writes through a file or link already there).</summary>
    public virtual FileStream CreateNew(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>Writes the stream's bytes through every cache to the disk.</summary>
    public virtual void FlushToDisk(FileStream stream) => stream.Flush(flushToDisk: true);

    /// <summary>Renames in one step, replacing the target when <paramref name="overwrite"/> is set.</summary>
    public virtual void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>
    /// Writes the folder's list of names to the disk (after a rename or a deletion in it). False where the
    /// system or its file system cannot (some do not take it for folders): the change is then as safe as
    /// that file system makes it, and nothing else can be done.
    /// </summary>
    public virtual bool FlushFolder(string folder)
    {
        // The open flags below are Linux's.
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            int fd = Open(folder, ORdOnly | ODirectory | OCloExec);
            if (fd < 0) return false;
            try
            {
                return FileSync(fd) == 0;
            }
            finally
            {
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const int ORdOnly = 0, ODirectory = 0x10000, OCloExec = 0x80000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FileSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
