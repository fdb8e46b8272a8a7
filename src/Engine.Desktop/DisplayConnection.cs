using System.Runtime.InteropServices;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// A connection of our own to the X display, opened just before raylib opens the window and held until it has:
/// it answers the questions raylib cannot survive a "no" to, and while it is held the server cannot reset under
/// the window being opened.
/// </summary>
/// <remarks>
/// raylib 5.5 goes on after its window system fails to start: it draws its first texture through OpenGL functions
/// it never loaded (a display that refuses the connection) or asks where a window that was never made stands (a
/// display without OpenGL), and the process dies of a segmentation fault before the game can say a word. So the
/// window system's own questions are asked first, through the same Xlib, the same DISPLAY and the same
/// authority file: does the display let us in, does it speak OpenGL (GLX), is an OpenGL library installed.
/// The connection stays open while the window opens because an X server without -noreset resets when its last
/// client leaves, and refuses everyone while it does: a check that connected and let go just before the window
/// system connected made about one start in four crash on such a server.
/// </remarks>
internal sealed partial class DisplayConnection : IDisposable
{
    // The names GLFW looks for, in its order.
    private static readonly string[] OpenGlLibraries = { "libGLX.so.0", "libGL.so.1", "libGL.so" };

    // A server that has just lost its last client resets and turns newcomers away for a moment (a bare Xvfb
    // does when the previous game has just closed): a refusal is asked again, briefly.
    private const int Attempts = 3;
    private const int PauseMs = 100;

    private IntPtr display;

    private DisplayConnection(IntPtr display) => this.display = display;

    /// <summary>
    /// Opens the connection when the window will go through X11; null (with no problem) elsewhere. When the
    /// window could not be opened, null and <paramref name="problem"/> says why, in a parent's words.
    /// </summary>
    public static DisplayConnection? Open(out string? problem)
    {
        problem = null;
        if (!Xlib.WindowGoesThroughX11) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        IntPtr d = IntPtr.Zero;
        try
        {
            for (int attempt = 1; attempt <= Attempts && d == IntPtr.Zero; attempt++)
            {
                // Xlib prints the server's reason for a refusal itself ("Authorization required, ..."): once is
                // enough, the asking again is the game's own and says nothing new.
                d = attempt == 1 ? Xlib.XOpenDisplay(IntPtr.Zero) : WithoutStandardError(() => Xlib.XOpenDisplay(IntPtr.Zero));
                // Before the window exists there is no frame to hold up.
#pragma warning disable RS0030
                if (d == IntPtr.Zero && attempt < Attempts) Thread.Sleep(PauseMs);
#pragma warning restore RS0030
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X11 library (" + Xlib.Library + ") is not installed";
            return null;
        }
        if (d == IntPtr.Zero)
        {
            problem = $"the display '{name}' does not let the game connect (it refused the connection)";
            return null;
        }
        var connection = new DisplayConnection(d);
        if (Xlib.XQueryExtension(d, "GLX", out _, out _, out _) == 0)
            problem = $"the display '{name}' has no OpenGL support (no GLX extension)";
        else if (!OpenGlLibraries.Any(lib => NativeLibrary.TryLoad(lib, out _)))
            problem = "no OpenGL library is installed (" + OpenGlLibraries[1] + ")";
        if (problem is null) return connection;
        connection.Dispose();
        return null;
    }

    // Runs the call with the process's standard error pointed at nothing (where the system allows it).
    private static T WithoutStandardError<T>(Func<T> call)
    {
        int saved = -1, nothing = -1;
        try
        {
            saved = Dup(2);
            nothing = OpenFile("/dev/null", 1);
            if (saved < 0 || nothing < 0 || Dup2(nothing, 2) < 0) return call();
            try
            {
                return call();
            }
            finally
            {
                _ = Dup2(saved, 2);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return call();
        }
        finally
        {
            if (nothing >= 0) _ = CloseFile(nothing);
            if (saved >= 0) _ = CloseFile(saved);
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "open", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseFile(int fd);

    /// <summary>The size in pixels of the display's default screen.</summary>
    public (int Width, int Height) ScreenSize()
    {
        int screen = XDefaultScreen(display);
        return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
    }

    [System.Runtime.InteropServices.LibraryImport(Xlib.Library)]
    private static partial int XDefaultScreen(IntPtr display);

    [System.Runtime.InteropServices.LibraryImport(Xlib.Library)]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [System.Runtime.InteropServices.LibraryImport(Xlib.Library)]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    /// <summary>Lets go of the display (once the window system holds its own connection).</summary>
    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = Xlib.XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
