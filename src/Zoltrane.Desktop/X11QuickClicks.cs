using System.Runtime.InteropServices;
using Zoltrane.Engine;

namespace Zoltrane.Desktop;

/// <summary>
/// Catches mouse clicks that raylib cannot see. raylib keeps only each button's state at its once-a-frame
/// poll, so a press and release that reach it in one batch (a touchpad tap, a scripted click) leave no
/// trace: no held frame, no pressed edge, no tap gesture. On X11 this watches the raw button events of
/// the core pointer on a second display connection and reports a click when a press and its release
/// came while raylib showed nothing of it. Elsewhere (Wayland without X, no XInput 2) it is absent and
/// such clicks stay lost.
/// </summary>
internal sealed unsafe class X11QuickClicks : IDisposable
{
    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const int GenericEvent = 35;
    const int XIAllMasterDevices = 1;
    const int XI_RawButtonPress = 15;
    const int XI_RawButtonRelease = 16;

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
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
    // Per button (0 left, 1 right): a raw press raylib has not shown yet, and a click found this poll.
    readonly bool[] pending = new bool[2];
    readonly bool[] quick = new bool[2];

    X11QuickClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>The watcher, or null (with one info line) where X11 or XInput 2 is missing.</summary>
    public static X11QuickClicks TryOpen(Log log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) { log.Info("desktop: no second X connection; clicks shorter than a frame may be lost"); return null; }
            // 2.1 or later: raw events reach the root window even while a button grab is active (every press makes one).
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, &major, &minor) != 0 || (major == 2 && minor < 1))
            {
                XCloseDisplay(d);
                log.Info("desktop: the X server has no XInput 2; clicks shorter than a frame may be lost");
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11QuickClicks(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"desktop: {e.Message}; clicks shorter than a frame may be lost");
            return null;
        }
    }

    /// <summary>
    /// Reads the raw events since the last poll. <paramref name="leftSeen"/> and <paramref name="rightSeen"/>:
    /// raylib shows that button down, or pressed, this poll. <paramref name="accept"/>: the window is
    /// focused with the pointer over it (raw events come from clicks anywhere on the screen).
    /// </summary>
    public void Update(bool leftSeen, bool rightSeen, bool accept)
    {
        quick[0] = quick[1] = false;
        if (leftSeen) pending[0] = false;
        if (rightSeen) pending[1] = false;
        if (display == IntPtr.Zero) return;
        long* ev = stackalloc long[24];   // an XEvent
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var bytes = (byte*)ev;
            if (*(int*)bytes != GenericEvent || *(int*)(bytes + 32) != opcode) continue;
            int evtype = *(int*)(bytes + 36);
            if (evtype != XI_RawButtonPress && evtype != XI_RawButtonRelease) continue;
            if (XGetEventData(display, ev) == 0) continue;
            int detail = *(int*)((byte*)*(IntPtr*)(bytes + 48) + 56);   // XIRawEvent.detail: the X button number
            XFreeEventData(display, ev);
            int b = detail == 1 ? 0 : detail == 3 ? 1 : -1;
            if (b < 0) continue;
            bool seen = b == 0 ? leftSeen : rightSeen;
            if (evtype == XI_RawButtonPress) { if (accept && !seen) pending[b] = true; }
            else if (pending[b])
            {
                // raylib got (or is about to get) the press and the release in one batch: it shows neither.
                pending[b] = false;
                quick[b] = true;
            }
        }
    }

    /// <summary>A click of button <paramref name="button"/> (0 left, 1 right) raylib missed, found by the last update.</summary>
    public bool Missed(int button) => quick[button];

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
