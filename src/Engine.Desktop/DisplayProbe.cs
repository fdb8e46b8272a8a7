using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib crashes the process when its
/// window system cannot start, and a clear message is worth more than a segmentation fault.
/// </summary>
/// <remarks>
/// The check knocks on the X server's door (its socket) without speaking X. An earlier version
/// opened and closed a display through Xlib just before the window system opened its own, and
/// about one start in twenty then lost the window system's connection and crashed; a socket
/// leaves Xlib untouched until the window system itself starts it.
/// </remarks>
/// <remarks>
/// The local knock goes straight through the C library: the first socket of .NET's own costs tens of
/// milliseconds of set-up on the way to the first frame, a bare connect well under one.
/// </remarks>
internal static unsafe partial class DisplayProbe
{
    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display (DISPLAY is not set)";
        if (Parse(name) is not (string host, int number)) return null; // a form we do not know: let the window system answer
        try
        {
            return Knock(host, number) ? null : $"the display '{name}' cannot be opened";
        }
        catch (SocketException)
        {
            return $"the display '{name}' cannot be opened";
        }
    }

    /// <summary>The host and display number of a DISPLAY value such as ":1", ":1.0" or "localhost:10.0".</summary>
    internal static (string Host, int Number)? Parse(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number > 59535) return null;
        // "unix:1" and a path-like host are local sockets too.
        if (host == "unix") host = "";
        if (host.StartsWith('/')) return null;
        return (host, number);
    }

    private static bool Knock(string host, int number)
    {
        if (host.Length == 0)
        {
            // Servers listen on the abstract socket, the file socket, or both.
            var path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
            return TryUnix("\0" + path) || TryUnix(path);
        }
        using var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(3)) && tcp.Connected;
        }
        catch (AggregateException)
        {
            return false;
        }
    }

    private const int AfUnix = 1, SockStream = 1, SockCloexec = 0x80000;
    // sockaddr_un on Linux: the family, then up to 108 bytes of path.
    private const int FamilyBytes = 2, PathBytes = 108;

    [LibraryImport("libc.so.6", EntryPoint = "socket", SetLastError = true)]
    private static partial int Socket(int domain, int type, int protocol);

    [LibraryImport("libc.so.6", EntryPoint = "connect", SetLastError = true)]
    private static partial int Connect(int fd, byte* address, int length);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);

    /// <summary>Whether a stream socket connects to this local path (a leading NUL: an abstract name).</summary>
    internal static bool TryUnix(string path)
    {
        var name = Encoding.UTF8.GetBytes(path);
        bool abstractName = name.Length > 0 && name[0] == 0;
        // A file path carries its closing NUL; an abstract name is exactly its bytes.
        int length = FamilyBytes + name.Length + (abstractName ? 0 : 1);
        if (name.Length + 1 > PathBytes) return false;
        byte* address = stackalloc byte[FamilyBytes + PathBytes];
        new Span<byte>(address, FamilyBytes + PathBytes).Clear();
        *(ushort*)address = AfUnix;
        name.CopyTo(new Span<byte>(address + FamilyBytes, PathBytes));
        int fd;
        try
        {
            fd = Socket(AfUnix, SockStream | SockCloexec, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return TryUnixManaged(path);
        }
        if (fd < 0) return TryUnixManaged(path);
        try
        {
            return Connect(fd, address, length) == 0;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    // Where the C library cannot be called as above, .NET's sockets answer the same question, only slower.
    private static bool TryUnixManaged(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
