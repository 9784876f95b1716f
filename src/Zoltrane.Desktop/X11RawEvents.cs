using System.Runtime.InteropServices;
using Zoltrane.Engine;

namespace Zoltrane.Desktop;

/// <summary>
/// A second X display connection that receives XInput 2 raw events (keys or buttons) from the root
/// window as they happen, independent of raylib's once-a-frame poll. Raw events arrive even while a
/// button grab is active, which every press makes, hence XInput 2.1 or later.
/// </summary>
internal sealed unsafe class X11RawEvents : IDisposable
{
    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const int GenericEvent = 35;
    const int XIAllMasterDevices = 1;
    public const int RawKeyPress = 13;
    public const int RawKeyRelease = 14;
    public const int RawButtonPress = 15;
    public const int RawButtonRelease = 16;

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, long* xevent);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, long* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, long* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, int* major, int* minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    IntPtr display;
    readonly int opcode;

    X11RawEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>
    /// A connection that receives the raw event types <paramref name="pressType"/> and
    /// <paramref name="releaseType"/>, or null where X11 or XInput 2 is missing; then one info line
    /// ending in <paramref name="withoutIt"/> says what the player loses.
    /// </summary>
    public static X11RawEvents? TryOpen(Log log, int pressType, int releaseType, string withoutIt)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) { log.Info($"desktop: no second X connection; {withoutIt}"); return null; }
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, &major, &minor) != 0 || (major == 2 && minor < 1))
            {
                XCloseDisplay(d);
                log.Info($"desktop: the X server has no XInput 2; {withoutIt}");
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[pressType >> 3] |= (byte)(1 << (pressType & 7));
            bits[releaseType >> 3] |= (byte)(1 << (releaseType & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11RawEvents(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"desktop: {e.Message}; {withoutIt}");
            return null;
        }
    }

    /// <summary>The key code of an X keysym on this connection's server (0 when it has none).</summary>
    public int Keycode(nuint keysym) => display == IntPtr.Zero ? 0 : XKeysymToKeycode(display, keysym);

    /// <summary>
    /// The next pending raw event of type <paramref name="pressType"/> or <paramref name="releaseType"/>:
    /// its type and detail (the key code or the X button number). False when none is pending; other
    /// events are skipped.
    /// </summary>
    public bool Next(int pressType, int releaseType, out int type, out int detail)
    {
        type = detail = 0;
        if (display == IntPtr.Zero) return false;
        long* ev = stackalloc long[24];   // an XEvent
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var bytes = (byte*)ev;
            if (*(int*)bytes != GenericEvent || *(int*)(bytes + 32) != opcode) continue;
            int evtype = *(int*)(bytes + 36);
            if (evtype != pressType && evtype != releaseType) continue;
            if (XGetEventData(display, ev) == 0) continue;
            detail = *(int*)((byte*)*(IntPtr*)(bytes + 48) + 56);   // XIRawEvent.detail
            XFreeEventData(display, ev);
            type = evtype;
            return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
