using System.Diagnostics;
using System.Runtime.InteropServices;
using Zoltrane.Engine;

namespace Zoltrane.Desktop;

/// <summary>
/// Times a few keys (the tilt keys) to about a millisecond, for <see cref="InputSnapshot.KeyTimings"/>.
/// raylib sees keys only at its once-a-frame poll, so a 50 ms tap at 25 fps was held for one frame or
/// two (40 or 80 ms) by chance, and the bike moved twice as far on one tap as on the next. On X11 a
/// thread of its own reads the raw key events on a second display connection as they come and stamps
/// them; each poll then says for how much of the time since the last one each key was down. Elsewhere
/// it is absent and the keys count in whole frames.
/// </summary>
internal sealed unsafe class X11KeyTimer : IDisposable
{
    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const int GenericEvent = 35;
    const int XIAllMasterDevices = 1;
    const int XI_RawKeyPress = 13;
    const int XI_RawKeyRelease = 14;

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

    readonly record struct Stamp(int Index, bool Down, long Ticks);

    readonly IntPtr display;
    readonly int opcode;
    readonly Key[] keys;
    readonly int[] keycodes;
    readonly object gate = new();
    readonly Stamp[] queue = new Stamp[256];   // written by the reader thread under the gate
    int queued;
    readonly Stamp[] taken = new Stamp[256];
    readonly bool[] down;
    long lastPoll;
    readonly Thread reader;
    volatile bool stopping;

    X11KeyTimer(IntPtr display, int opcode, Key[] keys, int[] keycodes)
    {
        this.display = display;
        this.opcode = opcode;
        this.keys = keys;
        this.keycodes = keycodes;
        down = new bool[keys.Length];
        lastPoll = Stopwatch.GetTimestamp();
        reader = new Thread(Read) { IsBackground = true, Name = "X11 key timer" };
        reader.Start();
    }

    /// <summary>The timer for <paramref name="keys"/>, or null (with one info line) where X11 or XInput 2 is missing.</summary>
    public static X11KeyTimer TryStart(Log log, params Key[] keys)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, &major, &minor) != 0 || (major == 2 && minor < 1))
            {
                XCloseDisplay(d);
                log.Info("desktop: the X server has no XInput 2; the tilt keys count in whole frames");
                return null;
            }
            var codes = new int[keys.Length];
            for (int i = 0; i < keys.Length; i++) codes[i] = Keysym(keys[i]) is nuint sym ? XKeysymToKeycode(d, sym) : 0;
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XI_RawKeyPress >> 3] |= (byte)(1 << (XI_RawKeyPress & 7));
            bits[XI_RawKeyRelease >> 3] |= (byte)(1 << (XI_RawKeyRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11KeyTimer(d, op, keys, codes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"desktop: {e.Message}; the tilt keys count in whole frames");
            return null;
        }
    }

    static nuint? Keysym(Key key) => key switch
    {
        >= Key.A and <= Key.Z => (nuint)('a' + (key - Key.A)),
        >= Key.Digit0 and <= Key.Digit9 => (nuint)('0' + (key - Key.Digit0)),
        Key.Left => 0xff51, Key.Up => 0xff52, Key.Right => 0xff53, Key.Down => 0xff54,
        Key.Space => 0x20,
        _ => null,
    };

    void Read()
    {
        long* ev = stackalloc long[24];   // an XEvent
        while (!stopping)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                var bytes = (byte*)ev;
                if (*(int*)bytes != GenericEvent || *(int*)(bytes + 32) != opcode) continue;
                int evtype = *(int*)(bytes + 36);
                if (evtype != XI_RawKeyPress && evtype != XI_RawKeyRelease) continue;
                if (XGetEventData(display, ev) == 0) continue;
                int keycode = *(int*)((byte*)*(IntPtr*)(bytes + 48) + 56);   // XIRawEvent.detail
                XFreeEventData(display, ev);
                long now = Stopwatch.GetTimestamp();
                for (int i = 0; i < keycodes.Length; i++)
                {
                    if (keycodes[i] != keycode || keycode == 0) continue;
                    lock (gate)
                        if (queued < queue.Length) queue[queued++] = new Stamp(i, evtype == XI_RawKeyPress, now);
                }
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Writes each timed key's share of the time since the last call into the snapshot; only while
    /// <paramref name="focused"/> (raw events come from typing into any window).
    /// </summary>
    public void Fill(InputSnapshot snapshot, bool focused)
    {
        long now = Stopwatch.GetTimestamp();
        int n;
        lock (gate)
        {
            n = queued;
            Array.Copy(queue, taken, n);
            queued = 0;
        }
        long span = now - lastPoll;
        for (int k = 0; k < keys.Length; k++)
        {
            bool before = down[k], state = before;
            long since = lastPoll, held = 0;
            for (int i = 0; i < n; i++)
            {
                var s = taken[i];
                if (s.Index != k || s.Down == state) continue;   // a repeat, or a key already down
                long at = Math.Clamp(s.Ticks, lastPoll, now);
                if (state) held += at - since;
                state = s.Down;
                since = at;
            }
            if (state) held += now - since;
            down[k] = state;
            if (focused && span > 0) snapshot.KeyTimings[keys[k]] = new KeyTiming(before, state, (float)((double)held / span));
        }
        lastPoll = now;
    }

    public void Dispose()
    {
        stopping = true;
        reader.Join(200);
        XCloseDisplay(display);
    }
}
