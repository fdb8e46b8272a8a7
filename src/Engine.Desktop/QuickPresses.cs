using System.Runtime.InteropServices;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Left-button presses the X server has seen since the last frame, so that a press released again before the
/// window's next look at its buttons still counts: raylib keeps only each button's state at the end of its
/// poll, and a touchpad's tap (its press and release come together) or a quick click never showed as down.
/// </summary>
/// <remarks>
/// A connection of its own listens to the input extension's raw button events on the root window. Raw events
/// go to every client that asks for them, beside the window's own events, so nothing is taken from the window
/// system; they say nothing of where the pointer was, which the window's own state tells.
/// </remarks>
internal sealed unsafe partial class QuickPresses : IDisposable
{
    private const string XInput = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int LeftButton = 1;

    // Offsets in Xlib's event structures on a 64-bit system: XGenericEventCookie's extension, evtype and data,
    // and XIRawEvent's detail (the button).
    private const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48, RawDetail = 56;
    private const int XEventSize = 192;

    private IntPtr display;
    private readonly int opcode;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private QuickPresses(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    [LibraryImport(XInput)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(XInput)]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    /// <summary>Listens on the X display the window is on; null where there is none or it cannot tell raw presses.</summary>
    public static QuickPresses? Open()
    {
        if (!Xlib.WindowGoesThroughX11) return null;
        IntPtr d;
        try
        {
            d = Xlib.XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (d == IntPtr.Zero) return null;
        var presses = Listen(d);
        if (presses is null) _ = Xlib.XCloseDisplay(d);
        return presses;
    }

    private static QuickPresses? Listen(IntPtr d)
    {
        try
        {
            // Raw events reach clients that do not hold a grab from version 2.1 on.
            int major = 2, minor = 2;
            if (Xlib.XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0
                || major < 2 || (major == 2 && minor < 1))
                return null;
            const int maskLength = XIRawButtonPress / 8 + 1;
            byte* bits = stackalloc byte[maskLength];
            new Span<byte>(bits, maskLength).Clear();
            bits[XIRawButtonPress / 8] = (byte)(1 << (XIRawButtonPress % 8));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = maskLength, Mask = bits };
            if (XISelectEvents(d, Xlib.XDefaultRootWindow(d), &mask, 1) != 0) return null;
            _ = Xlib.XFlush(d);
            return new QuickPresses(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The left-button presses since the last call (anywhere on the display: the caller asks where the pointer is).</summary>
    public int TakeLeftPresses()
    {
        if (display == IntPtr.Zero) return 0;
        int presses = 0;
        byte* ev = stackalloc byte[XEventSize];
        while (Xlib.XPending(display) > 0)
        {
            _ = Xlib.XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode) continue;
            if (Xlib.XGetEventData(display, ev) == 0) continue;
            int type = *(int*)(ev + CookieEvtype);
            byte* raw = *(byte**)(ev + CookieData);
            if (type == XIRawButtonPress && raw != null && *(int*)(raw + RawDetail) == LeftButton) presses++;
            Xlib.XFreeEventData(display, ev);
        }
        return presses;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = Xlib.XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
