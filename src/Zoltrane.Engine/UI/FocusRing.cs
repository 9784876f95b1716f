namespace Zoltrane.Engine;

/// <summary>
/// Keyboard and gamepad focus over one panel. Every usable, <see cref="Button.Focusable"/> button and
/// every interactable slider under the ring's object (not under a nested ring) is a member. While the
/// ring's object is shown, no other shown ring is drawn above it and no shown <see cref="Modal"/>
/// panel lies over it, the ring owns the keys:
/// <list type="bullet">
/// <item>arrows and the d-pad move the highlight to the nearest member that way; left and right stay
/// in the member's row and wrap round it, up and down stop at the panel's edge;</item>
/// <item>left and right on a slider move its value by <see cref="Slider.KeyStep"/> instead;</item>
/// <item>an arrow held down repeats after 0.4 s, every 0.1 s, in real time;</item>
/// <item>Enter and the pad's South press the highlighted button (down presses, up clicks, as its own
/// keys would), and go to no other button of the ring, whatever keys those are bound to;</item>
/// <item>the mouse moving over a member moves the highlight to it, and so does a member's own key
/// (a digit bound to a card) pressing it.</item>
/// </list>
/// Each time the ring's object is shown the highlight starts on <see cref="Default"/>, else on the
/// first member bound to Enter, else on the first member in drawing order. A ring shown by a frame tick
/// ignores keys in that first frame, so the key that opened the panel does not also act on it; one shown
/// after the last UI pass (by a timed task, a click, the host between frames) was on screen before this
/// frame's keys went down, and takes them. A ring shown in the frame the
/// ring that owned the keys was hidden was opened from it: when it closes and that ring is shown again,
/// the highlight goes back to the member it was on (the button that opened it). A highlighted member that
/// goes away hands the highlight back the same way. The highlight is drawn behind the member: its
/// rectangle grown by <see cref="Grow"/> reference pixels, in <see cref="HighlightColor"/>.
/// </summary>
public sealed class FocusRing : Behaviour
{
    internal readonly List<Behaviour> members = new();
    internal readonly List<RectF> bounds = new();
    internal bool shown, shownBefore;
    // The ring this one took the keys over from as it was shown, and the member framed there.
    internal FocusRing? openedFrom;
    internal Behaviour? openedFromMember;
    // The frame in which the ring's object was last shown.
    internal long enabledFrame = -1;

    /// <summary>The member the highlight starts on; null picks one as described above.</summary>
    public Behaviour? Default { get; set; }

    /// <summary>The highlighted button or slider, or null while the ring has no member.</summary>
    public Behaviour? Focused { get; private set; }

    public Sprite? HighlightSprite { get; set; }
    public Color HighlightColor { get; set; } = Color.White;
    public float Grow { get; set; } = 6f;

    /// <summary>The members as of the last UI pass (for tests and diagnostics).</summary>
    public IReadOnlyList<Behaviour> Members => members;

    /// <summary>Highlights a member; anything else is ignored.</summary>
    public void Focus(Behaviour? member)
    {
        if (member != null && members.Contains(member)) Focused = member;
    }

    internal void SetFocused(Behaviour? member) => Focused = member;

    internal Behaviour? StartMember()
    {
        if (Default != null && members.Contains(Default)) return Default;
        for (int i = 0; i < members.Count; i++)
            if (members[i] is Button b && b.Keys.Contains(Runtime.UI.FocusPressKey)) return b;
        return members.Count > 0 ? members[0] : null;
    }

    protected internal override void OnEnabled() => enabledFrame = Runtime.Time.FrameCount;

    protected internal override void OnAttached() => Runtime.UI.AddRing(this);
    protected internal override void OnDetached() => Runtime.UI.RemoveRing(this);
}
