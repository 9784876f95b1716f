using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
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
internal sealed class X11KeyTimer : IDisposable
{
    readonly record struct Stamp(int Index, bool Down, long Ticks);

    readonly X11RawEvents events;
    // Every key a keysym names, looked up once before the reader starts: the display connection is the
    // reader's from then on, so a change of the timed keys asks X nothing.
    readonly Dictionary<Key, int> codeOf;
    Key[] keys;                                // the timed keys and their codes, replaced together under the gate
    int[] keycodes;
    readonly object gate = new();
    readonly Stamp[] queue = new Stamp[256];   // written by the reader thread under the gate
    int queued;
    readonly Stamp[] taken = new Stamp[256];
    bool[] down;
    long lastPoll;
    readonly Thread reader;
    volatile bool stopping;

    X11KeyTimer(X11RawEvents events, Dictionary<Key, int> codeOf, Key[] keys)
    {
        this.events = events;
        this.codeOf = codeOf;
        SetKeys(keys);
        lastPoll = Stopwatch.GetTimestamp();
        reader = new Thread(Read) { IsBackground = true, Name = "X11 key timer" };
        reader.Start();
    }

    /// <summary>The timer for <paramref name="keys"/>, or null (with one info line) where X11 or XInput 2 is missing.</summary>
    public static X11KeyTimer? TryStart(Log log, params Key[] keys)
    {
        var events = X11RawEvents.TryOpen(log, X11RawEvents.RawKeyPress, X11RawEvents.RawKeyRelease, "the tilt keys count in whole frames");
        if (events == null) return null;
        var codes = new Dictionary<Key, int>();
        foreach (var k in Enum.GetValues<Key>())
            if (Keysym(k) is nuint sym) codes[k] = events.Keycode(sym);
        return new X11KeyTimer(events, codes, keys);
    }

    /// <summary>
    /// Times these keys from now on (a remap changed the tilt keys). A key without a keysym here is not
    /// timed and counts in whole frames; a key held across the change starts again as up.
    /// </summary>
    [MemberNotNull(nameof(keys), nameof(keycodes), nameof(down))]
    public void SetKeys(IReadOnlyList<Key> timed)
    {
        var k = new Key[timed.Count];
        var c = new int[timed.Count];
        for (int i = 0; i < k.Length; i++)
        {
            k[i] = timed[i];
            c[i] = codeOf.TryGetValue(timed[i], out int code) ? code : 0;
        }
        lock (gate)
        {
            keys = k;
            keycodes = c;
            down = new bool[k.Length];
            queued = 0;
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
        while (!stopping)
        {
            while (events.Next(X11RawEvents.RawKeyPress, X11RawEvents.RawKeyRelease, out int evtype, out int keycode))
            {
                long now = Stopwatch.GetTimestamp();
                if (keycode == 0) continue;
                lock (gate)
                    for (int i = 0; i < keycodes.Length; i++)
                        if (keycodes[i] == keycode && queued < queue.Length) queue[queued++] = new Stamp(i, evtype == X11RawEvents.RawKeyPress, now);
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
        Key[] keys;
        bool[] down;
        lock (gate)
        {
            n = queued;
            Array.Copy(queue, taken, n);
            queued = 0;
            keys = this.keys;
            down = this.down;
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
        // The reader may still be inside a read: close the connection only once it has left.
        if (reader.Join(200)) events.Dispose();
    }
}
