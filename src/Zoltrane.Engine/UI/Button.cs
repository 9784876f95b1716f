using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// A pressable widget. A pointer coming down on it (or on a child that is not a widget itself) presses
/// it: <see cref="OnPress"/>; lifting it releases it: <see cref="OnRelease"/>, then <see cref="OnClick"/>
/// when the pointer is still over the button. <see cref="OnHeld"/> runs once a frame while it is held.
/// Held by several pointers or keys at once, it is pressed by the first and released by the last.
/// <see cref="Keys"/> and <see cref="GamepadButtons"/> act like a pointer: down presses, up releases
/// and clicks (no click when the window lost focus), only while the button is active and interactable.
///
/// A button that stops being usable while held (its object hidden, the behaviour disabled or
/// destroyed, <see cref="Interactable"/> cleared) is released at once, without a click, so a hold
/// control never sticks. A button that is not interactable still catches the pointers that land on
/// its image, and ignores them.
/// </summary>
public sealed class Button : Behaviour
{
    bool interactable = true;
    Image? target;
    int pointerPresses;
    readonly List<Key> heldKeys = new();
    readonly List<GamepadButton> heldPads = new();

    public readonly UIEvent OnClick = new();
    public readonly UIEvent OnPress = new();
    public readonly UIEvent OnRelease = new();
    public readonly UIEvent OnHeld = new();

    /// <summary>Keys that press the button while held.</summary>
    public readonly List<Key> Keys = new();
    public readonly List<GamepadButton> GamepadButtons = new();

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether a <see cref="FocusRing"/> over the button may highlight it (a caption that only toggles its row is not).</summary>
    public bool Focusable { get; set; } = true;

    // The ring that listed the button in the last UI pass, and that pass's number.
    internal FocusRing? Ring;
    internal long RingPass;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) CancelPresses();
        }
    }

    /// <summary>The image tinted by the button's state; by default the Image on its own object.</summary>
    public Image? TargetImage
    {
        get => target;
        set
        {
            if (target != null && target.TintedBy == this) target.TintedBy = null;
            target = value;
            if (value != null) value.TintedBy = this;
        }
    }

    public bool IsPressed => PressCount > 0;

    /// <summary>Window position of the pointer that last pressed it (its centre for a key press).</summary>
    public Vector2 PressPosition { get; private set; }

    internal int PressCount => pointerPresses + heldKeys.Count + heldPads.Count;

    internal bool Usable => interactable && IsActiveAndEnabled;

    internal Color CurrentTint => !interactable ? DisabledTint : PressCount > 0 ? PressedTint : NormalTint;

    /// <summary>Raises <see cref="OnClick"/> as a tap would, if the button is usable.</summary>
    public void Click()
    {
        if (Usable) OnClick.Invoke(this, "OnClick");
    }

    protected internal override void OnCreate()
    {
        if (target == null) TargetImage = GetComponent<Image>();
    }

    protected internal override void OnDisabled() => CancelPresses();
    protected internal override void OnAttached() => Runtime.UI.AddButton(this);
    protected internal override void OnDetached()
    {
        CancelPresses();
        if (target != null && target.TintedBy == this) target.TintedBy = null;
        Runtime.UI.RemoveButton(this);
    }

    // ---- presses, driven by the UI system ---------------------------------------------------

    internal void PointerPress(Vector2 at)
    {
        bool first = PressCount == 0;
        pointerPresses++;
        PressPosition = at;
        if (first) OnPress.Invoke(this, "OnPress");
    }

    internal void PointerRelease(bool click)
    {
        if (pointerPresses == 0) return;
        pointerPresses--;
        Released(click);
    }

    internal bool HoldsKey(Key key) => heldKeys.Contains(key);
    internal bool HoldsPad(GamepadButton button) => heldPads.Contains(button);

    internal void KeyPress(Key key)
    {
        if (heldKeys.Contains(key)) return;
        bool first = PressCount == 0;
        heldKeys.Add(key);
        PressPosition = CentreOnScreen();
        if (first) OnPress.Invoke(this, "OnPress");
    }

    internal void KeyRelease(Key key, bool click)
    {
        if (heldKeys.Remove(key)) Released(click);
    }

    internal void PadPress(GamepadButton button)
    {
        if (heldPads.Contains(button)) return;
        bool first = PressCount == 0;
        heldPads.Add(button);
        PressPosition = CentreOnScreen();
        if (first) OnPress.Invoke(this, "OnPress");
    }

    internal void PadRelease(GamepadButton button, bool click)
    {
        if (heldPads.Remove(button)) Released(click);
    }

    void Released(bool click)
    {
        if (PressCount > 0) return;
        OnRelease.Invoke(this, "OnRelease");
        if (click && Usable) OnClick.Invoke(this, "OnClick");
    }

    /// <summary>Lets go of every press at once (no click) and forgets the pointers that held it.</summary>
    internal void CancelPresses()
    {
        if (GameObject == null) return;
        Runtime.UI.ForgetButton(this);
        bool held = PressCount > 0;
        pointerPresses = 0;
        heldKeys.Clear();
        heldPads.Clear();
        if (held) OnRelease.Invoke(this, "OnRelease");
    }

    Vector2 CentreOnScreen()
    {
        var ui = GetComponent<UIRect>();
        return ui != null ? ui.ScreenRect.Center : Vector2.Zero;
    }
}
