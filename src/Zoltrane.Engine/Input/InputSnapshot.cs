using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// What a host saw of the devices this frame. Hosts keep one instance and refill it every frame,
/// so input makes no garbage. Positions are in window pixels, origin top left.
///
/// Held states say what is down at the moment of the poll; the edges (<see cref="KeysPressed"/>,
/// <see cref="MouseLeftPressed"/>, <see cref="TouchTaps"/> ...) say what went down or up at any moment
/// since the previous poll, so a press and release that both fall between two polls (a quick
/// touchpad tap) are still seen. A host that cannot see such edges leaves them unset.
/// </summary>
public sealed class InputSnapshot
{
    public readonly HashSet<Key> KeysDown = new();
    /// <summary>Keys that went down since the previous poll, whether or not they are still down.</summary>
    public readonly HashSet<Key> KeysPressed = new();
    /// <summary>
    /// Keys the host timed more finely than its polls: down at the previous poll, down now, and the
    /// fraction of the time between the two polls it was down. The tilt keys use it to tilt for as long
    /// as they were really held; everything else reads the held state.
    /// </summary>
    public readonly Dictionary<Key, KeyTiming> KeyTimings = new();
    public Vector2 MousePosition;
    public bool MouseLeftDown;
    public bool MouseRightDown;
    /// <summary>The button went down since the previous poll (it may be up again already).</summary>
    public bool MouseLeftPressed, MouseRightPressed;
    /// <summary>The button went up since the previous poll (it may be down again already).</summary>
    public bool MouseLeftReleased, MouseRightReleased;
    public float MouseWheel;
    /// <summary>Touch-screen contacts with stable ids while a finger stays down.</summary>
    public readonly List<TouchPoint> Touches = new();
    /// <summary>Fingers that touched and lifted again since the previous poll, where they touched.</summary>
    public readonly List<TouchPoint> TouchTaps = new();
    public bool GamepadConnected;
    /// <summary>Indexed by <see cref="GamepadAxis"/>; sticks -1..1, triggers 0..1.</summary>
    public readonly float[] GamepadAxes = new float[6];
    public readonly HashSet<GamepadButton> GamepadButtonsDown = new();
    public bool Focused = true;
    public Vector2 ScreenSize = new(1280, 720);
    public bool CloseRequested;
    /// <summary>
    /// When set, the accelerometer's x value this frame, taken as is (no smoothing), so scripted
    /// tests can steer by tilt exactly. Null leaves the tilt to the keys and the gamepad.
    /// </summary>
    public float? TiltOverride;

    /// <summary>Forgets this frame's devices; focus, screen size and the mouse position stay as they were.</summary>
    public void Clear()
    {
        KeysDown.Clear();
        KeysPressed.Clear();
        KeyTimings.Clear();
        Touches.Clear();
        TouchTaps.Clear();
        GamepadButtonsDown.Clear();
        Array.Clear(GamepadAxes);
        MouseLeftDown = MouseRightDown = false;
        MouseLeftPressed = MouseRightPressed = MouseLeftReleased = MouseRightReleased = false;
        MouseWheel = 0;
        CloseRequested = false;
        TiltOverride = null;
    }
}

public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>How a key spent the time between two polls (see <see cref="InputSnapshot.KeyTimings"/>).</summary>
public readonly record struct KeyTiming(bool DownBefore, bool DownNow, float FractionDown);

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Left, Right, Up, Down,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp, PageDown, Home, End, Minus, Equal,
}

public enum GamepadButton
{
    South, East, West, North,       // A, B, X, Y on the common layout
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, Start, Select, LeftStick, RightStick,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
