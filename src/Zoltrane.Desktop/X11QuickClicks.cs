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
internal sealed class X11QuickClicks : IDisposable
{
    readonly X11RawEvents events;
    // Per button (0 left, 1 right): a raw press raylib has not shown yet, and a click found this poll.
    readonly bool[] pending = new bool[2];
    readonly bool[] quick = new bool[2];

    X11QuickClicks(X11RawEvents events) => this.events = events;

    /// <summary>The watcher, or null (with one info line) where X11 or XInput 2 is missing.</summary>
    public static X11QuickClicks? TryOpen(Log log)
    {
        var events = X11RawEvents.TryOpen(log, X11RawEvents.RawButtonPress, X11RawEvents.RawButtonRelease, "clicks shorter than a frame may be lost");
        return events == null ? null : new X11QuickClicks(events);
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
        while (events.Next(X11RawEvents.RawButtonPress, X11RawEvents.RawButtonRelease, out int evtype, out int detail))
        {
            int b = detail == 1 ? 0 : detail == 3 ? 1 : -1;
            if (b < 0) continue;
            bool seen = b == 0 ? leftSeen : rightSeen;
            if (evtype == X11RawEvents.RawButtonPress) { if (accept && !seen) pending[b] = true; }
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

    public void Dispose() => events.Dispose();
}
