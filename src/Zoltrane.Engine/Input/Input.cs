using System.Numerics;

namespace Zoltrane.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>Plays in the devices' place: see <see cref="Input.StandIn"/>.</summary>
public interface IInputStandIn
{
    /// <summary>This frame's input, given what the host saw of the devices (null when it gave nothing).</summary>
    InputSnapshot? Take(InputSnapshot? devices);
}

/// <summary>One finger (or the mouse standing in for one) as seen this frame.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>The kind of device that was used last: see <see cref="Input.LastDevice"/>.</summary>
public enum InputDevice { None, Keyboard, Gamepad, Pointer }

/// <summary>
/// This frame's input, built from the host's <see cref="InputSnapshot"/> at the start of every frame,
/// so everything read during a frame agrees. Edges (down, up, pressed, released) compare this frame
/// with the previous one.
///
/// Rules worth knowing:
/// <list type="bullet">
/// <item>While the window is not focused (or the host gives no snapshot) every key, button and contact
/// counts as released: held controls let go, contacts end as <see cref="TouchPhase.Canceled"/>, and the
/// back key does not fire for a key that was held when focus went.</item>
/// <item>A press too short for any frame to see it held (down and up again between two snapshots)
/// reads as held for one frame and released in the next: keys, mouse buttons and touches alike, so
/// a quick tap clicks exactly once, a frame late at worst.</item>
/// <item>With no touch-screen contact, the left mouse button is touch 0, so on-screen controls work with
/// a mouse. A real touch with id 0 taking over from a held mouse continues that contact.</item>
/// <item>The tilt the keys and the stick emulate (<see cref="Acceleration"/>.X) moves towards its target
/// at one steady rate, <see cref="KeyTiltAmount"/> per <see cref="TiltRampTime"/> of unscaled time, the
/// same rising, falling and crossing over, left or right, and each frame reports its mean over the
/// frame, so a key held for t seconds and then let go tilts for exactly t × the amount in all (once t
/// reaches the ramp time), at any frame rate. Where the host times keys finer than its polls
/// (<see cref="InputSnapshot.KeyTimings"/>), t is the time really held, not a whole number of frames.</item>
/// <item>With <see cref="TiltFrameTimeReference"/> set, that emulated tilt is reported scaled by
/// reference / frame time, for readers that take the tilt as a per-frame amount (a steering value of
/// tilt × frame time, pushed again × frame time): their push then follows time, not frames.</item>
/// </list>
/// </summary>
public sealed partial class Input
{
    public const float DefaultGamepadDeadZone = 0.15f;
    public const float DefaultKeyTiltAmount = 0.45f;
    public const float DefaultTiltRampTime = 0.06f;
    /// <summary>
    /// The most the frame-time scaling may report. Readers that lean by tilt per frame lean harder the
    /// higher the frame rate already; past this (a full key tilt of 0.85 at about 140 fps) the scaling
    /// stops, so the push falls off gently above that rate instead of the lean growing without bound.
    /// </summary>
    public const float MaxReportedTilt = 2f;

    static readonly int KeyCount = MaxEnum<Key>() + 1;
    static readonly int ButtonCount = MaxEnum<GamepadButton>() + 1;
    const int AxisCount = 6;
    static readonly string[] KeyNames = BuildKeyNames();
    static readonly string[] ButtonNames = BuildButtonNames();

    readonly Runtime runtime;

    bool[] keys = new bool[KeyCount];
    bool[] previousKeys = new bool[KeyCount];
    bool[] buttons = new bool[ButtonCount];
    bool[] previousButtons = new bool[ButtonCount];
    float[] axes = new float[AxisCount];
    float[] previousAxes = new float[AxisCount];
    readonly bool[] mouse = new bool[2];
    readonly bool[] previousMouse = new bool[2];
    Vector2 previousMousePosition;
    bool hasMousePosition;
    bool gamepadConnected;
    bool previousGamepadConnected;

    List<Contact> contacts = new();
    List<Contact> previousContacts = new();
    readonly List<Touch> touches = new();
    readonly List<PointerState> pointers = new();

    float tiltX;        // the emulated tilt, -1..1, or the override as given
    float reportedTiltX;  // what Acceleration.X reports this frame
    Key[] tiltKeysLeft = { Key.Left, Key.A };
    Key[] tiltKeysRight = { Key.Right, Key.D };
    Key[] backKeys = { Key.Escape, Key.Backspace };
    GamepadButton[] backButtons = { GamepadButton.East, GamepadButton.Select };
    float deadZone = DefaultGamepadDeadZone;

    bool warnedKey, warnedButton, warnedTouch, warnedTouchIndex, warnedScreen, warnedTilt, warnedMouseButton;

    internal Input(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// The device the player used last: a key going down is the keyboard; a pad button going down, or
    /// a stick or trigger pushed past half way, the gamepad; a mouse button going down or a finger
    /// landing, the pointer. Holding, releasing and moving the mouse change nothing. When several begin
    /// in one frame the pointer wins, then the pad. None until something is used.
    /// </summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>How far a stick or trigger must be pushed to count as using the pad.</summary>
    public const float DeviceAxisThreshold = 0.5f;

    /// <summary>
    /// Raised during the input phase when the window gains (true) or loses (false) focus; on a phone
    /// that is returning from or going to the background. Handlers run after this frame's input is set.
    /// </summary>
    public event Action<bool>? FocusChanged;

    // ---- keyboard --------------------------------------------------------------------------

    public bool GetKey(Key key) => KeyValid(key) && keys[(int)key];
    public bool GetKeyDown(Key key) => KeyValid(key) && keys[(int)key] && !previousKeys[(int)key];
    public bool GetKeyUp(Key key) => KeyValid(key) && !keys[(int)key] && previousKeys[(int)key];

    /// <summary>
    /// The device back key was released this frame: Escape or Backspace, or the gamepad's East (B) or
    /// Select button. A press alone does nothing; the release is what counts, as on a phone.
    /// </summary>
    public bool BackKeyReleased { get; private set; }

    /// <summary>The keys that count as the back key (Escape and Backspace unless the game says otherwise).</summary>
    public IReadOnlyList<Key> BackKeys { get => backKeys; set => backKeys = CopyKeys(value, "back"); }

    /// <summary>The pad buttons that count as the back key (East and Select unless the game says otherwise).</summary>
    public IReadOnlyList<GamepadButton> BackButtons
    {
        get => backButtons;
        set
        {
            var copy = new List<GamepadButton>();
            if (value != null)
                for (int i = 0; i < value.Count; i++)
                {
                    if ((uint)value[i] < (uint)ButtonCount) copy.Add(value[i]);
                    else runtime.Log.Warning($"Input: back button {value[i]} is not a gamepad button; skipped");
                }
            backButtons = copy.ToArray();
        }
    }

    // ---- mouse -----------------------------------------------------------------------------

    /// <summary>Window pixels, origin top left.</summary>
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }

    /// <summary>0 is the left button, 1 the right.</summary>
    public bool GetMouseButton(int button) => MouseValid(button) && mouse[button];
    public bool GetMouseButtonDown(int button) => MouseValid(button) && mouse[button] && !previousMouse[button];
    public bool GetMouseButtonUp(int button) => MouseValid(button) && !mouse[button] && previousMouse[button];

    // ---- touches and pointers --------------------------------------------------------------

    /// <summary>Contacts this frame, ended ones included once (with phase Ended or Canceled).</summary>
    public int TouchCount => touches.Count;

    /// <summary>Read with an index loop: a foreach over the interface makes garbage.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public Touch GetTouch(int index)
    {
        if ((uint)index < (uint)touches.Count) return touches[index];
        if (!warnedTouchIndex)
        {
            warnedTouchIndex = true;
            runtime.Log.Warning($"Input.GetTouch({index}) with {touches.Count} touches this frame; returning a canceled touch");
        }
        return new Touch(-1, Vector2.Zero, Vector2.Zero, TouchPhase.Canceled);
    }

    /// <summary>
    /// The same contacts as <see cref="Touches"/>, in the same order, shaped for the UI layer.
    /// Held is true while a contact is on the screen (its Down frame included). An Up that the player
    /// did not make (focus lost, input gone) has phase <see cref="TouchPhase.Canceled"/> in
    /// <see cref="Touches"/> at the same index; <see cref="PointerCanceled"/> reads it.
    /// </summary>
    public IReadOnlyList<PointerState> Pointers => pointers;

    /// <summary>True when pointer <paramref name="index"/> went up without the player lifting it; no click.</summary>
    public bool PointerCanceled(int index) => (uint)index < (uint)touches.Count && touches[index].Phase == TouchPhase.Canceled;

    // ---- tilt ------------------------------------------------------------------------------

    /// <summary>
    /// Like a phone's accelerometer held upright in landscape, in units of gravity: X runs -1..1 from
    /// full tilt left to full tilt right, and Y = -sqrt(1 - X²) (Z is 0). On the desktop X follows the
    /// tilt keys (±<see cref="KeyTiltAmount"/>) plus the gamepad's left stick, ramped, as its mean over
    /// the frame; with
    /// <see cref="TiltFrameTimeReference"/> set it is scaled by the frame time (and may then pass 1,
    /// up to <see cref="MaxReportedTilt"/>, as a jolted phone's does). A snapshot's
    /// <see cref="InputSnapshot.TiltOverride"/> sets X exactly.
    /// </summary>
    public Vector3 Acceleration => new(reportedTiltX, -MathF.Sqrt(MathF.Max(0f, 1f - reportedTiltX * reportedTiltX)), 0f);

    /// <summary>The tilt a held tilt key aims for.</summary>
    public float KeyTiltAmount { get; set; } = DefaultKeyTiltAmount;

    /// <summary>
    /// Unscaled seconds the emulated tilt takes to move by <see cref="KeyTiltAmount"/>: its one rate in
    /// every direction. 0 follows the keys and the stick at once.
    /// </summary>
    public float TiltRampTime { get; set; } = DefaultTiltRampTime;

    /// <summary>
    /// 0 (the default) reports the emulated tilt as it is. A frame time (e.g. 1/60 s) reports it ×
    /// reference / this frame's unscaled time, so that a reader steering by tilt × frame time per frame
    /// and pushing by that × frame time again moves the same for the same held time at any frame rate.
    /// An override is never scaled.
    /// </summary>
    public float TiltFrameTimeReference { get; set; }

    public IReadOnlyList<Key> TiltKeysLeft { get => tiltKeysLeft; set => tiltKeysLeft = CopyKeys(value, "tilt"); }
    public IReadOnlyList<Key> TiltKeysRight { get => tiltKeysRight; set => tiltKeysRight = CopyKeys(value, "tilt"); }

    // ---- gamepad ---------------------------------------------------------------------------

    public bool IsGamepadConnected => gamepadConnected;
    public bool GetGamepadButton(GamepadButton button) => ButtonValid(button) && buttons[(int)button];
    public bool GetGamepadButtonDown(GamepadButton button) => ButtonValid(button) && buttons[(int)button] && !previousButtons[(int)button];
    public bool GetGamepadButtonUp(GamepadButton button) => ButtonValid(button) && !buttons[(int)button] && previousButtons[(int)button];

    /// <summary>The axis with <see cref="GamepadDeadZone"/> applied and the rest rescaled, so 1 stays 1.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < AxisCount ? ApplyDeadZone(axes[(int)axis], deadZone) : 0f;

    /// <summary>The axis as the device reported it (sticks -1..1, triggers 0..1).</summary>
    public float GetGamepadAxisRaw(GamepadAxis axis) => (uint)axis < AxisCount ? axes[(int)axis] : 0f;

    public float GamepadDeadZone
    {
        get => deadZone;
        set => deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.95f) : DefaultGamepadDeadZone;
    }

    /// <summary>Zero inside ±<paramref name="deadZone"/>; outside it the value is rescaled to start from 0.</summary>
    public static float ApplyDeadZone(float value, float deadZone)
    {
        float magnitude = MathF.Abs(value);
        if (magnitude <= deadZone) return 0f;
        return MathF.Sign(value) * MathF.Min(1f, (magnitude - deadZone) / (1f - deadZone));
    }

    // ---- window ----------------------------------------------------------------------------

    public bool Focused { get; private set; } = true;

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>The player asked to close the window this frame.</summary>
    public bool CloseRequested { get; private set; }

    // ---- names for help lines --------------------------------------------------------------

    /// <summary>A short name for help lines: "W", "Up", "Space", "Esc", "7".</summary>
    public static string KeyName(Key key) => (uint)key < (uint)KeyNames.Length ? KeyNames[(int)key] : "?";

    /// <summary>A short name on the common layout: "A", "B", "LB", "Start".</summary>
    public static string ButtonName(GamepadButton button) =>
        (uint)button < (uint)ButtonNames.Length ? ButtonNames[(int)button] : "?";

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>
    /// Something that plays in the devices' place (a demo rider): while set, each frame's host snapshot
    /// goes to it and the snapshot it returns is what this frame reads. <see cref="DevicesUsed"/> still
    /// says whether the real devices were touched.
    /// </summary>
    public IInputStandIn? StandIn { get; set; }

    /// <summary>
    /// A key, mouse button, touch or pad button went down on the host's devices this frame (with focus),
    /// whether or not a <see cref="StandIn"/> plays in their place.
    /// </summary>
    public bool DevicesUsed { get; private set; }

    readonly bool[] previousDeviceButtons = new bool[MaxEnum<GamepadButton>() + 1];

    /// <summary>
    /// The frame's input from what the host saw: the stand-in's snapshot while one plays, else the
    /// host's own. Notes whether the devices were used. Called once a frame, before the frame is recorded,
    /// so a recording of a ride a stand-in plays holds the input that rode it.
    /// </summary>
    internal InputSnapshot? TakeFrameInput(InputSnapshot? devices)
    {
        ReadDevicesUsed(devices);
        return StandIn != null ? StandIn.Take(devices) : devices;
    }

    void ReadDevicesUsed(InputSnapshot? s)
    {
        bool used = false;
        if (s is { Focused: true })
        {
            used = s.KeysPressed.Count > 0 || s.MouseLeftPressed || s.MouseRightPressed || s.TouchTaps.Count > 0;
            used |= s.Touches.Count > 0;
            if (s.GamepadConnected)
                foreach (var b in s.GamepadButtonsDown)
                    if ((uint)b < (uint)previousDeviceButtons.Length && !previousDeviceButtons[(int)b]) used = true;
        }
        Array.Clear(previousDeviceButtons);
        if (s is { Focused: true, GamepadConnected: true })
            foreach (var b in s.GamepadButtonsDown)
                if ((uint)b < (uint)previousDeviceButtons.Length) previousDeviceButtons[(int)b] = true;
        DevicesUsed = used;
    }

    internal void BeginFrame(InputSnapshot? snapshot, float unscaledDt)
    {

        (keys, previousKeys) = (previousKeys, keys);
        (buttons, previousButtons) = (previousButtons, buttons);
        (axes, previousAxes) = (previousAxes, axes);
        (contacts, previousContacts) = (previousContacts, contacts);
        Array.Clear(keys);
        Array.Clear(buttons);
        Array.Clear(axes);
        contacts.Clear();
        previousMouse[0] = mouse[0]; previousMouse[1] = mouse[1];
        mouse[0] = mouse[1] = false;
        previousGamepadConnected = gamepadConnected;
        gamepadConnected = false;
        MouseWheel = 0f;
        CloseRequested = false;

        bool focusChanged = false;
        if (snapshot != null)
        {
            if (snapshot.Focused != Focused) { Focused = snapshot.Focused; focusChanged = true; }
            ReadScreenSize(snapshot.ScreenSize);
            CloseRequested = snapshot.CloseRequested;
            ReadMousePosition(snapshot.MousePosition);
        }
        else MouseDelta = Vector2.Zero;

        // Devices count only while the window has focus.
        var live = snapshot is { Focused: true } ? snapshot : null;
        if (live != null) ReadDevices(live);
        BuildContacts(live);
        DiffContacts(canceled: live == null);
        UpdateTilt(snapshot, live, unscaledDt);
        if (live != null) UpdateLastDevice();

        BackKeyReleased = live != null && (AnyUp(backKeys) || (gamepadConnected && AnyUp(backButtons)));

        if (focusChanged) RaiseFocusChanged(Focused);
    }

    void UpdateLastDevice()
    {
        bool key = false, pad = false, pointer;
        for (int i = 1; i < keys.Length && !key; i++) key = keys[i] && !previousKeys[i];
        if (gamepadConnected)
        {
            for (int i = 0; i < buttons.Length && !pad; i++) pad = buttons[i] && !previousButtons[i];
            for (int i = 0; i < AxisCount && !pad; i++)
                pad = MathF.Abs(axes[i]) >= DeviceAxisThreshold && !(MathF.Abs(previousAxes[i]) >= DeviceAxisThreshold);
        }
        pointer = (mouse[0] && !previousMouse[0]) || (mouse[1] && !previousMouse[1]);
        for (int i = 0; i < touches.Count && !pointer; i++) pointer = touches[i].Phase == TouchPhase.Began;
        if (pointer) LastDevice = InputDevice.Pointer;
        else if (pad) LastDevice = InputDevice.Gamepad;
        else if (key) LastDevice = InputDevice.Keyboard;
    }

    void ReadScreenSize(Vector2 size)
    {
        if (float.IsFinite(size.X) && float.IsFinite(size.Y) && size.X > 0 && size.Y > 0) { ScreenSize = size; return; }
        if (warnedScreen) return;
        warnedScreen = true;
        runtime.Log.Warning($"Input: screen size {size} is not a window size; keeping {ScreenSize}");
    }

    void ReadMousePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) { MouseDelta = Vector2.Zero; return; }
        MouseDelta = hasMousePosition ? position - previousMousePosition : Vector2.Zero;
        MousePosition = previousMousePosition = position;
        hasMousePosition = true;
    }

    void ReadDevices(InputSnapshot s)
    {
        foreach (var k in s.KeysDown)
        {
            if ((uint)k < (uint)KeyCount && k != Key.None) keys[(int)k] = true;
            else if (!warnedKey) { warnedKey = true; runtime.Log.Warning($"Input: snapshot holds {(int)k}, which is not a key; ignored"); }
        }
        // A key that went down and up between two snapshots is held for this frame only.
        foreach (var k in s.KeysPressed)
        {
            if ((uint)k < (uint)KeyCount && k != Key.None) { if (!previousKeys[(int)k]) keys[(int)k] = true; }
            else if (!warnedKey) { warnedKey = true; runtime.Log.Warning($"Input: snapshot presses {(int)k}, which is not a key; ignored"); }
        }
        mouse[0] = s.MouseLeftDown || (s.MouseLeftPressed && !previousMouse[0]);
        mouse[1] = s.MouseRightDown || (s.MouseRightPressed && !previousMouse[1]);
        MouseWheel = float.IsFinite(s.MouseWheel) ? s.MouseWheel : 0f;

        gamepadConnected = s.GamepadConnected;
        if (!gamepadConnected) return;
        foreach (var b in s.GamepadButtonsDown)
        {
            if ((uint)b < (uint)ButtonCount) buttons[(int)b] = true;
            else if (!warnedButton) { warnedButton = true; runtime.Log.Warning($"Input: snapshot holds {(int)b}, which is not a gamepad button; ignored"); }
        }
        int n = Math.Min(AxisCount, s.GamepadAxes.Length);
        for (int i = 0; i < n; i++)
        {
            float v = s.GamepadAxes[i];
            if (!float.IsFinite(v)) v = 0f;
            bool trigger = i == (int)GamepadAxis.LeftTrigger || i == (int)GamepadAxis.RightTrigger;
            axes[i] = Math.Clamp(v, trigger ? 0f : -1f, 1f);
        }
    }

    void BuildContacts(InputSnapshot? s)
    {
        if (s == null) return;
        var list = s.Touches;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!float.IsFinite(t.Position.X) || !float.IsFinite(t.Position.Y) || IndexOf(contacts, t.Id) >= 0)
            {
                if (!warnedTouch) { warnedTouch = true; runtime.Log.Warning($"Input: touch {t.Id} at {t.Position} is a repeat or off any screen; ignored"); }
                continue;
            }
            contacts.Add(new Contact(t.Id, t.Position));
        }
        // A finger that came and went between two snapshots is on the screen for this frame only.
        var taps = s.TouchTaps;
        for (int i = 0; i < taps.Count; i++)
        {
            var t = taps[i];
            if (!float.IsFinite(t.Position.X) || !float.IsFinite(t.Position.Y)) continue;
            if (IndexOf(contacts, t.Id) >= 0 || IndexOf(previousContacts, t.Id) >= 0) continue;
            contacts.Add(new Contact(t.Id, t.Position));
        }
        if (contacts.Count == 0 && mouse[0] && hasMousePosition) contacts.Add(new Contact(0, MousePosition));
    }

    void DiffContacts(bool canceled)
    {
        touches.Clear();
        pointers.Clear();
        for (int i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            int p = IndexOf(previousContacts, c.Id);
            if (p < 0)
            {
                touches.Add(new Touch(c.Id, c.Position, Vector2.Zero, TouchPhase.Began));
                pointers.Add(new PointerState(c.Id, c.Position, Vector2.Zero, Down: true, Held: true, Up: false));
            }
            else
            {
                var delta = c.Position - previousContacts[p].Position;
                touches.Add(new Touch(c.Id, c.Position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
                pointers.Add(new PointerState(c.Id, c.Position, delta, Down: false, Held: true, Up: false));
            }
        }
        for (int i = 0; i < previousContacts.Count; i++)
        {
            var c = previousContacts[i];
            if (IndexOf(contacts, c.Id) >= 0) continue;
            touches.Add(new Touch(c.Id, c.Position, Vector2.Zero, canceled ? TouchPhase.Canceled : TouchPhase.Ended));
            pointers.Add(new PointerState(c.Id, c.Position, Vector2.Zero, Down: false, Held: false, Up: true));
        }
    }

    static int IndexOf(List<Contact> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == id) return i;
        return -1;
    }

    void UpdateTilt(InputSnapshot? s, InputSnapshot? live, float dt)
    {
        if (s?.TiltOverride is float forced)
        {
            if (float.IsFinite(forced)) { tiltX = reportedTiltX = forced; return; }
            if (!warnedTilt) { warnedTilt = true; runtime.Log.Warning($"Input: tilt override {forced} is not a number; the keys tilt again"); }
        }
        float k = float.IsFinite(KeyTiltAmount) ? Math.Clamp(KeyTiltAmount, 0f, 1f) : DefaultKeyTiltAmount;
        float stick = 0f;
        var right = new Span2(1f, 0f);
        var left = new Span2(1f, 0f);
        if (live != null)
        {
            right = Within(tiltKeysRight, live);
            left = Within(tiltKeysLeft, live);
            stick = GetGamepadAxis(GamepadAxis.LeftX);
        }
        // The frame cut where a timed key went down or up; in each piece the target is steady.
        Span<float> cuts = stackalloc float[6];
        cuts[0] = 0f; cuts[1] = right.Start; cuts[2] = right.End; cuts[3] = left.Start; cuts[4] = left.End; cuts[5] = 1f;
        for (int i = 1; i < cuts.Length; i++)
            for (int j = i; j > 0 && cuts[j] < cuts[j - 1]; j--) (cuts[j], cuts[j - 1]) = (cuts[j - 1], cuts[j]);
        // An override may have left the tilt outside what the keys reach; ramp back from inside it.
        float value = Math.Clamp(tiltX, -1f, 1f), area = 0f;
        float rate = (k > 0f ? k : DefaultKeyTiltAmount) / TiltRampTime;
        for (int i = 1; i < cuts.Length; i++)
        {
            float from = cuts[i - 1], to = cuts[i];
            if (!(to > from)) continue;
            float mid = (from + to) * 0.5f;
            float target = 0f;
            if (right.Contains(mid)) target += k;
            if (left.Contains(mid)) target -= k;
            target = Math.Clamp(target + stick, -1f, 1f);
            area += Ramp(ref value, target, (to - from) * dt, rate);
        }
        tiltX = value;
        // The mean over the frame, so a reader summing tilt × frame time gets the ramp's true area.
        float mean = dt > 0f && float.IsFinite(dt) ? area / dt : value;
        reportedTiltX = Report(mean, dt, TiltFrameTimeReference);
    }

    /// <summary>Part of a frame, as fractions 0..1 of it: [Start, End).</summary>
    readonly record struct Span2(float Start, float End)
    {
        public bool Contains(float t) => t >= Start && t < End;
    }

    /// <summary>
    /// When in this frame a direction's keys were down. Untimed keys count for the whole frame when held.
    /// A host's timing places a press at the end of the frame, a release at its start, and a tap that
    /// came and went inside one poll at its start.
    /// </summary>
    Span2 Within(Key[] list, InputSnapshot s)
    {
        bool timed = false, before = false, now = false;
        float fraction = 0f;
        var timings = s.KeyTimings;
        if (timings.Count > 0)
        {
            for (int i = 0; i < list.Length; i++)
            {
                if (!timings.TryGetValue(list[i], out var t)) continue;
                timed = true;
                before |= t.DownBefore;
                now |= t.DownNow;
                fraction = MathF.Max(fraction, float.IsFinite(t.FractionDown) ? Math.Clamp(t.FractionDown, 0f, 1f) : 0f);
            }
        }
        if (!timed) return AnyHeld(list) ? new Span2(0f, 1f) : new Span2(1f, 0f);
        if (before && now) return new Span2(0f, 1f);
        if (now) return new Span2(1f - fraction, 1f);
        return new Span2(0f, fraction);
    }

    /// <summary>
    /// Ramps <paramref name="value"/> towards the target for <paramref name="seconds"/> at
    /// <paramref name="rate"/> per second (at once when the rate is not a number or infinite) and
    /// returns the area under it: tilt × seconds.
    /// </summary>
    static float Ramp(ref float value, float target, float seconds, float rate)
    {
        if (!(seconds > 0f)) return 0f;
        if (!float.IsFinite(rate) || !(rate > 0f)) { value = target; return target * seconds; }
        float gap = target - value;
        float reach = MathF.Abs(gap) / rate;
        if (reach >= seconds)
        {
            float end = value + MathF.Sign(gap) * rate * seconds;
            float a = (value + end) * 0.5f * seconds;
            value = end;
            return a;
        }
        float area = (value + target) * 0.5f * reach + target * (seconds - reach);
        value = target;
        return area;
    }

    /// <summary>The tilt × reference / frame time, capped at ±<see cref="MaxReportedTilt"/>; as it is when the reference is 0.</summary>
    internal static float Report(float tilt, float dt, float reference)
    {
        if (!(reference > 0f) || !float.IsFinite(reference) || !(dt > 0f) || !float.IsFinite(dt)) return tilt;
        return Math.Clamp(tilt * (reference / dt), -MaxReportedTilt, MaxReportedTilt);
    }

    // For this class and for ActionBinding: any of a list held, gone down or come up this frame.
    internal bool AnyHeld(Key[] list)
    {
        for (int i = 0; i < list.Length; i++)
            if (GetKey(list[i])) return true;
        return false;
    }

    void RaiseFocusChanged(bool focused)
    {
        var handlers = FocusChanged;
        if (handlers == null) return;
        try { handlers(focused); }
        catch (Exception e) { runtime.Log.Error($"Input: a focus listener threw {e.GetType().Name}: {e.Message}"); }
    }

    bool KeyValid(Key key)
    {
        if ((uint)key < (uint)KeyCount) return true;
        if (!warnedKey) { warnedKey = true; runtime.Log.Warning($"Input: {(int)key} is not a key; it reads as released"); }
        return false;
    }

    bool ButtonValid(GamepadButton button)
    {
        if ((uint)button < (uint)ButtonCount) return true;
        if (!warnedButton) { warnedButton = true; runtime.Log.Warning($"Input: {(int)button} is not a gamepad button; it reads as released"); }
        return false;
    }

    bool MouseValid(int button)
    {
        if ((uint)button < 2u) return true;
        if (!warnedMouseButton) { warnedMouseButton = true; runtime.Log.Warning($"Input: mouse button {button} is not tracked (0 left, 1 right); it reads as released"); }
        return false;
    }

    internal bool AnyDown(Key[] list)
    {
        for (int i = 0; i < list.Length; i++)
            if (GetKeyDown(list[i])) return true;
        return false;
    }

    internal bool AnyUp(Key[] list)
    {
        for (int i = 0; i < list.Length; i++)
            if (GetKeyUp(list[i])) return true;
        return false;
    }

    internal bool AnyDown(GamepadButton[] list)
    {
        for (int i = 0; i < list.Length; i++)
            if (GetGamepadButtonDown(list[i])) return true;
        return false;
    }

    internal bool AnyUp(GamepadButton[] list)
    {
        for (int i = 0; i < list.Length; i++)
            if (GetGamepadButtonUp(list[i])) return true;
        return false;
    }

    Key[] CopyKeys(IReadOnlyList<Key> list, string what)
    {
        if (list == null) return Array.Empty<Key>();
        var copy = new List<Key>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != Key.None && (uint)list[i] < (uint)KeyCount) copy.Add(list[i]);
            else runtime.Log.Warning($"Input: {what} key {list[i]} is not a key; skipped");
        }
        return copy.ToArray();
    }

    static int MaxEnum<T>() where T : struct, Enum
    {
        int max = 0;
        foreach (var v in Enum.GetValues<T>()) max = Math.Max(max, Convert.ToInt32(v));
        return max;
    }

    static string[] BuildKeyNames()
    {
        var names = new string[KeyCount];
        foreach (var k in Enum.GetValues<Key>())
        {
            names[(int)k] = k switch
            {
                Key.None => "",
                >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
                Key.Escape => "Esc",
                Key.Backspace => "Backspace",
                Key.LeftShift => "LShift",
                Key.RightShift => "RShift",
                Key.LeftControl => "LCtrl",
                Key.RightControl => "RCtrl",
                Key.PageUp => "PgUp",
                Key.PageDown => "PgDn",
                Key.Minus => "-",
                Key.Equal => "=",
                _ => k.ToString(),
            };
        }
        return names;
    }

    static string[] BuildButtonNames()
    {
        var names = new string[ButtonCount];
        foreach (var b in Enum.GetValues<GamepadButton>())
        {
            names[(int)b] = b switch
            {
                GamepadButton.South => "A",
                GamepadButton.East => "B",
                GamepadButton.West => "X",
                GamepadButton.North => "Y",
                GamepadButton.DpadUp => "D-pad Up",
                GamepadButton.DpadDown => "D-pad Down",
                GamepadButton.DpadLeft => "D-pad Left",
                GamepadButton.DpadRight => "D-pad Right",
                GamepadButton.LeftShoulder => "LB",
                GamepadButton.RightShoulder => "RB",
                GamepadButton.LeftStick => "LS",
                GamepadButton.RightStick => "RS",
                _ => b.ToString(),
            };
        }
        return names;
    }

    readonly record struct Contact(int Id, Vector2 Position);
}
