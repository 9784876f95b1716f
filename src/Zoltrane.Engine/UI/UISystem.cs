using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// The UI layer: lays out every active <see cref="Canvas"/>, turns this frame's pointers and key
/// bindings into widget events, and builds the list of things the host draws.
///
/// Pointers (each finger, and the mouse as pointer 0, on its own):
/// <list type="bullet">
/// <item>Down: the topmost hit target under it (the last drawn: images, and texts that ask for it,
/// that are enabled and have <see cref="Graphic.RaycastTarget"/>; usable buttons and sliders and
/// scroll strips by their own rectangle) in an active object, clipped by the scroll strips around it.
/// From that object up to its canvas, the first object with a receiver (an enabled
/// <see cref="Button"/>, <see cref="Slider"/>, <see cref="ScrollStrip"/>, or a behaviour with a
/// pointer handler interface) takes the pointer until it lifts.</item>
/// <item>While held: sliders follow it, strips scroll with it, drag handlers hear each move.</item>
/// <item>Up: buttons release, and click when the pointer is still over the same button; up
/// handlers hear it. A pointer that went away without the player lifting it releases without a click.</item>
/// </list>
/// While a <see cref="Modal"/> panel is shown, what is drawn beneath the topmost one hears no keys,
/// pointers or wheel: input goes to that panel and what lies above it.
///
/// Then key and gamepad bindings of buttons, then <see cref="Button.OnHeld"/>, then the mouse wheel
/// over strips. Every handler runs through the runtime's fault isolation: one that throws is logged
/// at error level with its widget's name and the frame goes on.
///
/// Drawing: canvases by sort order, each depth first (an object's images and texts in component
/// order, then its children), hidden objects and disabled graphics left out.
///
/// Two halves do the work: <see cref="UIDrawList"/> lays out and lists what is drawn (and the hit
/// targets and focus members, in the same walk), <see cref="UIInputRouter"/> routes input over that
/// layout. This class owns both and is what the rest of the engine and the game see.
/// </summary>
public sealed class UISystem
{
    readonly Runtime runtime;
    readonly UIDrawList layout = new();
    readonly UIInputRouter router;

    internal UISystem(Runtime runtime)
    {
        this.runtime = runtime;
        router = new UIInputRouter(runtime, layout);
    }

    /// <summary>
    /// The key and pad button that press a focus ring's highlighted button (Enter and South unless the
    /// game says otherwise); on a ring's member they go to the highlighted member only.
    /// </summary>
    public Key FocusPressKey { get => router.FocusPressKey; set => router.FocusPressKey = value; }
    public GamepadButton FocusPressButton { get => router.FocusPressButton; set => router.FocusPressButton = value; }

    /// <summary>What moves a focus ring's highlight (the arrows and the d-pad unless the game says otherwise; null, nothing).</summary>
    public ActionBinding? FocusLeft { get => router.FocusLeft; set => router.FocusLeft = value; }
    public ActionBinding? FocusRight { get => router.FocusRight; set => router.FocusRight = value; }
    public ActionBinding? FocusUp { get => router.FocusUp; set => router.FocusUp = value; }
    public ActionBinding? FocusDown { get => router.FocusDown; set => router.FocusDown = value; }

    /// <summary>Measures text for wrapping and best fit; the desktop host sets its font's measurer (null, the estimate).</summary>
    [AllowNull]
    public ITextMeasurer TextMeasurer
    {
        get => layout.Measurer;
        set => layout.Measurer = value;
    }

    /// <summary>The list built by the last <see cref="BuildDrawList"/>.</summary>
    public IReadOnlyList<UIDrawCommand> DrawList => layout.Commands;

    /// <summary>Pointers currently held on something (for diagnostics and tests).</summary>
    public int CapturedPointerCount => router.CapturedPointerCount;

    /// <summary>The focus ring that owns the keys this frame (the topmost shown one), or null.</summary>
    public FocusRing? FocusOwner => router.FocusOwner;

    /// <summary>
    /// Whether a shown <see cref="Modal"/> panel lies over <paramref name="go"/>, so that keys do not
    /// reach it: the topmost shown modal is drawn after it and does not hold it. Asked live, so a
    /// panel shown earlier this frame counts at once.
    /// </summary>
    public bool IsBlocked(GameObject? go) => router.IsBlocked(go);

    /// <summary>
    /// Lays out and lists everything to draw for a window of <paramref name="screenSize"/> pixels.
    /// The same list is refilled each call; once warmed up it makes no garbage.
    /// </summary>
    public List<UIDrawCommand> BuildDrawList(Vector2 screenSize) => layout.Build(screenSize, router.FocusOwner);

    /// <summary>
    /// When set, only canvases of this sort order or above are drawn: a screen that covers the whole
    /// window with something else (another runtime's world, see <see cref="Runtime.Viewed"/>) hides the
    /// screens beneath it without touching them. They still lay out, and a <see cref="Modal"/> keeps
    /// input from them.
    /// </summary>
    public int? DrawnFromSortOrder { get => layout.DrawnFromSortOrder; set => layout.DrawnFromSortOrder = value; }

    /// <summary>The topmost hit target under a window point this frame, or null (nothing of the UI there).</summary>
    public GameObject? HitTest(Vector2 point)
    {
        if (!UIDrawList.ValidScreen(runtime.Input.ScreenSize)) return null;
        layout.LayOutForInput(runtime.Input.ScreenSize, focus: false);
        return layout.TopmostAt(point);
    }

    internal void ProcessEvents() => router.ProcessEvents();

    internal void AddCanvas(Canvas c) => layout.AddCanvas(c);
    internal void RemoveCanvas(Canvas c) => layout.RemoveCanvas(c);
    internal void AddRing(FocusRing r) => router.AddRing(r);
    internal void RemoveRing(FocusRing r) => router.RemoveRing(r);
    internal void AddModal(Modal m) => router.AddModal(m);
    internal void RemoveModal(Modal m) => router.RemoveModal(m);
    internal void AddButton(Button b) => router.AddButton(b);
    internal void RemoveButton(Button b) => router.RemoveButton(b);
    internal void ForgetButton(Button b) => router.ForgetButton(b);
}
