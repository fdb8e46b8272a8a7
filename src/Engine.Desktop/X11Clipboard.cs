using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Reads the clipboard without ever waiting for its owner: the text is asked for on a connection of the
/// game's own and looked for once a frame, and a request the owner leaves unanswered for
/// <see cref="Patience"/> ends with no paste. The window system's own read waits for the owner's answer,
/// so an owner that never answers (a program hung, or gone without a word) froze the game for good.
/// </summary>
internal sealed unsafe partial class X11Clipboard : IDisposable
{
    /// <summary>How long an owner may take to answer; a person pressing Ctrl+V does not wait longer.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(1);

    /// <summary>Text longer than this (in bytes) is not a name: no more of it is read.</summary>
    public const int MaxBytes = 64 * 1024;

    private const int SelectionNotify = 31;
    private const int XEventSize = 192;
    // XSelectionEvent's requestor and property on a 64-bit system.
    private const int EventWindow = 32, EventProperty = 56;
    private const ulong AnyPropertyType = 0;

    private IntPtr display;
    private readonly ulong window, clipboard, utf8, property, incremental;
    private Stopwatch? asked;

    private X11Clipboard(IntPtr display)
    {
        this.display = display;
        var root = Xlib.XDefaultRootWindow(display);
        window = XCreateSimpleWindow(display, root, 0, 0, 1, 1, 0, 0, 0);
        clipboard = XInternAtom(display, "CLIPBOARD", 0);
        utf8 = XInternAtom(display, "UTF8_STRING", 0);
        property = XInternAtom(display, "BLOCKWALK_PASTE", 0);
        incremental = XInternAtom(display, "INCR", 0);
        _ = Xlib.XFlush(display);
    }

    /// <summary>A reader on the display the window is on; null where the window does not go through X11 or it cannot connect.</summary>
    public static X11Clipboard? Open()
    {
        if (!Xlib.WindowGoesThroughX11) return null;
        try
        {
            var d = Xlib.XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new X11Clipboard(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether a request is waiting for its answer.</summary>
    public bool Waiting => asked is not null;

    /// <summary>Asks the clipboard's owner for its text (nothing when a request is already waiting); never waits.</summary>
    public void Request()
    {
        if (display == IntPtr.Zero || asked is not null) return;
        // No owner: nothing to paste, and no answer would ever come.
        if (XGetSelectionOwner(display, clipboard) == 0) return;
        _ = XConvertSelection(display, clipboard, utf8, property, window, 0);
        _ = Xlib.XFlush(display);
        asked = Stopwatch.StartNew();
    }

    /// <summary>
    /// Looks, without waiting, for the answer to the request: its text once it came; null while it has not,
    /// when there is nothing to paste, and once the owner has been silent too long (then
    /// <see cref="Waiting"/> turns false).
    /// </summary>
    public string? Take()
    {
        if (display == IntPtr.Zero) return null;
        string? text = null;
        byte* ev = stackalloc byte[XEventSize];
        while (Xlib.XPending(display) > 0)
        {
            _ = Xlib.XNextEvent(display, ev);
            if (*(int*)ev != SelectionNotify || *(ulong*)(ev + EventWindow) != window) continue;
            // An answer that comes after the request was given up is not for the press that is waiting now.
            if (asked is null) continue;
            asked = null;
            if (*(ulong*)(ev + EventProperty) != 0) text = ReadProperty();
        }
        if (asked is not null && asked.Elapsed > Patience) asked = null;
        return text;
    }

    private string? ReadProperty()
    {
        byte* data = null;
        try
        {
            if (XGetWindowProperty(display, window, property, 0, MaxBytes / 4, 1, AnyPropertyType,
                    out var type, out int format, out var items, out _, out data) != 0 || data == null)
                return null;
            // A large text comes in pieces ("INCR"); no name is that long.
            if (type == incremental || format != 8) return null;
            return Encoding.UTF8.GetString(data, (int)Math.Min((ulong)MaxBytes, items));
        }
        finally
        {
            if (data != null) _ = XFree(data);
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XDestroyWindow(display, window);
        _ = Xlib.XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport(Xlib.Library)]
    private static partial ulong XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint border, ulong borderColour, ulong background);

    [LibraryImport(Xlib.Library)]
    private static partial int XDestroyWindow(IntPtr display, ulong window);

    [LibraryImport(Xlib.Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Xlib.Library)]
    private static partial ulong XGetSelectionOwner(IntPtr display, ulong selection);

    [LibraryImport(Xlib.Library)]
    private static partial int XConvertSelection(IntPtr display, ulong selection, ulong target, ulong property, ulong requestor, ulong time);

    [LibraryImport(Xlib.Library)]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out byte* data);

    [LibraryImport(Xlib.Library)]
    private static partial int XFree(void* data);
}
