using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Blockwalk.Engine;

/// <summary>
/// The one way the game reads a whole file it did not write this run (resources, profiles, caches):
/// only a regular file is read, whatever links lead to it, and never more than a cap the caller
/// names for its kind. A FIFO, a socket, a device or a folder is refused without waiting on it,
/// and a file over the cap is refused before any of it is read. Failures come back as a reason,
/// never as an exception, so each caller writes one line on the log and takes its fallback.
/// </summary>
public static partial class BoundedFile
{
    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/> (links followed to their final target),
    /// or null with <paramref name="refusal"/> saying why ("it does not exist", "it is not a plain file", ...).
    /// </summary>
    public static byte[]? ReadBytes(string path, long maxBytes, out string? refusal)
    {
        try
        {
            return PosixFile.IsAvailable ? ReadPosix(path, maxBytes, out refusal) : ReadManaged(path, maxBytes, out refusal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = "it cannot be read: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// The text of the file (UTF-8 unless a byte order mark says otherwise), under the same rules as
    /// <see cref="ReadBytes"/>.
    /// </summary>
    public static string? ReadText(string path, long maxBytes, out string? refusal)
    {
        var bytes = ReadBytes(path, maxBytes, out refusal);
        if (bytes is null) return null;
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>"1 MiB", "256 KiB" or "900 bytes": a cap as a reader of the log would write it.</summary>
    public static string Describe(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? bytes / (1 << 20) + " MiB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? bytes / (1 << 10) + " KiB"
        : bytes + " bytes";

    private static string TooLarge(long size, long maxBytes) =>
        "it is " + size + " bytes, more than the " + Describe(maxBytes) + " allowed";

    // Opened without waiting (a FIFO would otherwise wait for a writer for ever), then asked what it
    // is through the open descriptor itself, so a link swapped meanwhile changes nothing.
    private static byte[]? ReadPosix(string path, long maxBytes, out string? refusal)
    {
        using var handle = PosixFile.OpenForReading(path, out refusal);
        if (handle is null) return null;
        if (!PosixFile.Describe(handle, out bool regular, out long size, out refusal)) return null;
        if (!regular)
        {
            refusal = "it is not a plain file";
            return null;
        }
        if (size > maxBytes)
        {
            refusal = TooLarge(size, maxBytes);
            return null;
        }
        return ReadCapped(handle, size, maxBytes, out refusal);
    }

    // Where the system calls are missing: links resolved by hand, and a file that reports no length
    // (as a FIFO does) is not opened at all.
    private static byte[]? ReadManaged(string path, long maxBytes, out string? refusal)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget is not null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        if (info is not FileInfo file || !file.Exists || (file.Attributes & FileAttributes.Directory) != 0)
        {
            refusal = Directory.Exists(info.FullName) ? "it is not a plain file" : "it does not exist";
            return null;
        }
        if (file.Length == 0)
        {
            refusal = "it is empty or not a plain file";
            return null;
        }
        if (file.Length > maxBytes)
        {
            refusal = TooLarge(file.Length, maxBytes);
            return null;
        }
        using var handle = File.OpenHandle(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadCapped(handle, file.Length, maxBytes, out refusal);
    }

    // The length was checked, but the file may grow while it is read: never more than the cap.
    private static byte[]? ReadCapped(SafeFileHandle handle, long size, long maxBytes, out string? refusal)
    {
        var buffer = new byte[Math.Min(size, maxBytes) + 1];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
            if (n == 0) break;
            filled += n;
        }
        if (filled > maxBytes)
        {
            refusal = "it grew beyond the " + Describe(maxBytes) + " allowed while it was read";
            return null;
        }
        refusal = null;
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    /// <summary>The few Linux calls that let a file be opened without blocking and asked what it is.</summary>
    private static partial class PosixFile
    {
        private const int ORdOnly = 0, ONoCtty = 0x100, ONonBlock = 0x800, OCloExec = 0x80000;
        private const int AtEmptyPath = 0x1000;
        private const uint StatxType = 0x1, StatxSize = 0x200;
        private const int ModeOffset = 28, SizeOffset = 40, StatxBytes = 256;
        private const int TypeMask = 0xF000, RegularType = 0x8000;
        private const string Libc = "libc.so.6";

        public static readonly bool IsAvailable = Probe();

        private static bool Probe()
        {
            if (!OperatingSystem.IsLinux()) return false;
            try
            {
                return NativeLibrary.TryLoad(Libc, out var lib)
                       && NativeLibrary.TryGetExport(lib, "statx", out _)
                       && NativeLibrary.TryGetExport(lib, "open", out _);
            }
            catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
            {
                return false;
            }
        }

        public static SafeFileHandle? OpenForReading(string path, out string? refusal)
        {
            int fd = Open(path, ORdOnly | ONonBlock | ONoCtty | OCloExec);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                refusal = errno switch
                {
                    2 => "it does not exist", // ENOENT
                    6 => "it is not a plain file", // ENXIO: a socket, or a FIFO's peer
                    13 => "permission denied", // EACCES
                    20 => "it does not exist", // ENOTDIR: a folder on the way is a file
                    40 => "its links go round in a loop", // ELOOP
                    _ => "it cannot be opened: " + Marshal.GetPInvokeErrorMessage(errno),
                };
                return null;
            }
            refusal = null;
            return new SafeFileHandle(fd, ownsHandle: true);
        }

        public static unsafe bool Describe(SafeFileHandle handle, out bool regular, out long size, out string? refusal)
        {
            byte* buffer = stackalloc byte[StatxBytes];
            bool added = false;
            handle.DangerousAddRef(ref added);
            try
            {
                if (Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxSize, buffer) != 0)
                {
                    regular = false;
                    size = 0;
                    refusal = "it cannot be examined: " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                    return false;
                }
            }
            finally
            {
                if (added) handle.DangerousRelease();
            }
            int mode = *(ushort*)(buffer + ModeOffset);
            regular = (mode & TypeMask) == RegularType;
            size = (long)*(ulong*)(buffer + SizeOffset);
            refusal = null;
            return true;
        }

        [LibraryImport(Libc, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int Open(string path, int flags);

        [LibraryImport(Libc, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
    }
}
