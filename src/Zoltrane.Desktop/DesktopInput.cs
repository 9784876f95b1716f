using System.Numerics;
using Raylib_cs;
using Zoltrane.Engine;
using EngineButton = Zoltrane.Engine.GamepadButton;
using EngineAxis = Zoltrane.Engine.GamepadAxis;
using RayButton = Raylib_cs.GamepadButton;
using RayAxis = Raylib_cs.GamepadAxis;

namespace Zoltrane.Desktop;

/// <summary>
/// Reads the window's devices from raylib once per frame into one reused <see cref="InputSnapshot"/>:
/// keys, mouse, touch points, gamepad 0, focus, screen size and the close request. Create it after
/// InitWindow: it turns raylib's exit key off so Escape reaches the game as the back key.
///
/// Presses shorter than a frame: raylib's queue of pressed keys keeps a key that went down and up
/// between two polls, and the snapshot reports it as pressed; raylib keeps nothing of such a mouse
/// click, so on X11 <see cref="X11QuickClicks"/> finds it from the raw button events. The tilt keys are
/// also timed to the millisecond (<see cref="X11KeyTimer"/>), so a tap tilts for as long as it was held.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    const int Gamepad = 0;

    // A raylib touch point this close to the mouse while the left button is down is the mouse echoed
    // as touch 0 (the desktop platform does that); counting it would make a second contact.
    const float MouseEchoDistance = 0.5f;

    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => ToRaylib(k) != KeyboardKey.Null).ToArray();
    static readonly KeyboardKey[] KeyMap = Keys.Select(ToRaylib).ToArray();
    static readonly EngineButton[] Buttons = Enum.GetValues<EngineButton>().Where(b => ToRaylib(b) != RayButton.Unknown).ToArray();
    static readonly RayButton[] ButtonMap = Buttons.Select(ToRaylib).ToArray();
    static readonly Dictionary<KeyboardKey, Key> FromRaylib = Keys.ToDictionary(ToRaylib, k => k);

    readonly InputSnapshot snapshot = new();
    readonly X11QuickClicks? quickClicks;
    readonly X11KeyTimer? tiltKeyTimer;
    // The lists the timer was last given; null before the first.
    IReadOnlyList<Key>? timedLeft, timedRight;

    public DesktopInput(Log? log = null)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        if (log == null) return;
        quickClicks = X11QuickClicks.TryOpen(log);
        // The tilt keys: their tilt follows the time they were really held (which keys, FollowTiltKeys says).
        tiltKeyTimer = X11KeyTimer.TryStart(log);
    }

    /// <summary>
    /// Times the engine's tilt keys. Call before each poll: the lists are replaced whenever the keys are
    /// (a remap in a ride), so comparing them costs nothing and the timer follows at once.
    /// </summary>
    public void FollowTiltKeys(IReadOnlyList<Key> left, IReadOnlyList<Key> right)
    {
        if (tiltKeyTimer == null || (ReferenceEquals(left, timedLeft) && ReferenceEquals(right, timedRight))) return;
        timedLeft = left;
        timedRight = right;
        tiltKeyTimer.SetKeys([.. left, .. right]);
    }

    public void Dispose()
    {
        quickClicks?.Dispose();
        tiltKeyTimer?.Dispose();
    }

    /// <summary>This frame's devices. Call once at the start of each frame: raylib polls its events in EndDrawing.</summary>
    public InputSnapshot Poll()
    {
        var s = snapshot;
        s.Clear();
        s.Focused = Raylib.IsWindowFocused();

        for (int i = 0; i < Keys.Length; i++)
            if (Raylib.IsKeyDown(KeyMap[i])) s.KeysDown.Add(Keys[i]);
        // Drained every frame, or the queue fills and later presses are dropped.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (FromRaylib.TryGetValue((KeyboardKey)k, out var key)) s.KeysPressed.Add(key);

        s.MousePosition = Raylib.GetMousePosition();
        s.MouseLeftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.MouseRightDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        s.MouseLeftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        s.MouseRightPressed = Raylib.IsMouseButtonPressed(MouseButton.Right);
        s.MouseLeftReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        s.MouseRightReleased = Raylib.IsMouseButtonReleased(MouseButton.Right);
        if (quickClicks != null)
        {
            quickClicks.Update(s.MouseLeftDown || s.MouseLeftPressed, s.MouseRightDown || s.MouseRightPressed,
                s.Focused && Raylib.IsCursorOnScreen());
            if (quickClicks.Missed(0)) s.MouseLeftPressed = s.MouseLeftReleased = true;
            if (quickClicks.Missed(1)) s.MouseRightPressed = s.MouseRightReleased = true;
        }
        s.MouseWheel = Raylib.GetMouseWheelMove();

        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var position = Raylib.GetTouchPosition(i);
            if (s.MouseLeftDown && Vector2.Distance(position, s.MousePosition) <= MouseEchoDistance) continue;
            s.Touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), position));
        }

        s.GamepadConnected = Raylib.IsGamepadAvailable(Gamepad);
        if (s.GamepadConnected)
        {
            for (int i = 0; i < Buttons.Length; i++)
                if (Raylib.IsGamepadButtonDown(Gamepad, ButtonMap[i])) s.GamepadButtonsDown.Add(Buttons[i]);
            s.GamepadAxes[(int)EngineAxis.LeftX] = Raylib.GetGamepadAxisMovement(Gamepad, RayAxis.LeftX);
            s.GamepadAxes[(int)EngineAxis.LeftY] = Raylib.GetGamepadAxisMovement(Gamepad, RayAxis.LeftY);
            s.GamepadAxes[(int)EngineAxis.RightX] = Raylib.GetGamepadAxisMovement(Gamepad, RayAxis.RightX);
            s.GamepadAxes[(int)EngineAxis.RightY] = Raylib.GetGamepadAxisMovement(Gamepad, RayAxis.RightY);
            s.GamepadAxes[(int)EngineAxis.LeftTrigger] = TriggerFromRaylib(Raylib.GetGamepadAxisMovement(Gamepad, RayAxis.LeftTrigger));
            s.GamepadAxes[(int)EngineAxis.RightTrigger] = TriggerFromRaylib(Raylib.GetGamepadAxisMovement(Gamepad, RayAxis.RightTrigger));
        }

        tiltKeyTimer?.Fill(s, s.Focused);
        s.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        s.CloseRequested = Raylib.WindowShouldClose();
        return s;
    }

    /// <summary>raylib reports a trigger from -1 (released) to 1 (pulled); the engine wants 0..1.</summary>
    public static float TriggerFromRaylib(float value) => Math.Clamp((value + 1f) * 0.5f, 0f, 1f);

    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.A => KeyboardKey.A, Key.B => KeyboardKey.B, Key.C => KeyboardKey.C, Key.D => KeyboardKey.D,
        Key.E => KeyboardKey.E, Key.F => KeyboardKey.F, Key.G => KeyboardKey.G, Key.H => KeyboardKey.H,
        Key.I => KeyboardKey.I, Key.J => KeyboardKey.J, Key.K => KeyboardKey.K, Key.L => KeyboardKey.L,
        Key.M => KeyboardKey.M, Key.N => KeyboardKey.N, Key.O => KeyboardKey.O, Key.P => KeyboardKey.P,
        Key.Q => KeyboardKey.Q, Key.R => KeyboardKey.R, Key.S => KeyboardKey.S, Key.T => KeyboardKey.T,
        Key.U => KeyboardKey.U, Key.V => KeyboardKey.V, Key.W => KeyboardKey.W, Key.X => KeyboardKey.X,
        Key.Y => KeyboardKey.Y, Key.Z => KeyboardKey.Z,
        Key.Digit0 => KeyboardKey.Zero, Key.Digit1 => KeyboardKey.One, Key.Digit2 => KeyboardKey.Two,
        Key.Digit3 => KeyboardKey.Three, Key.Digit4 => KeyboardKey.Four, Key.Digit5 => KeyboardKey.Five,
        Key.Digit6 => KeyboardKey.Six, Key.Digit7 => KeyboardKey.Seven, Key.Digit8 => KeyboardKey.Eight,
        Key.Digit9 => KeyboardKey.Nine,
        Key.Left => KeyboardKey.Left, Key.Right => KeyboardKey.Right, Key.Up => KeyboardKey.Up, Key.Down => KeyboardKey.Down,
        Key.Space => KeyboardKey.Space, Key.Enter => KeyboardKey.Enter, Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace, Key.Tab => KeyboardKey.Tab,
        Key.LeftShift => KeyboardKey.LeftShift, Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl, Key.RightControl => KeyboardKey.RightControl,
        Key.F1 => KeyboardKey.F1, Key.F2 => KeyboardKey.F2, Key.F3 => KeyboardKey.F3, Key.F4 => KeyboardKey.F4,
        Key.F5 => KeyboardKey.F5, Key.F6 => KeyboardKey.F6, Key.F7 => KeyboardKey.F7, Key.F8 => KeyboardKey.F8,
        Key.F9 => KeyboardKey.F9, Key.F10 => KeyboardKey.F10, Key.F11 => KeyboardKey.F11, Key.F12 => KeyboardKey.F12,
        Key.PageUp => KeyboardKey.PageUp, Key.PageDown => KeyboardKey.PageDown,
        Key.Home => KeyboardKey.Home, Key.End => KeyboardKey.End,
        Key.Minus => KeyboardKey.Minus, Key.Equal => KeyboardKey.Equal,
        _ => KeyboardKey.Null,
    };

    /// <summary>The engine's names follow the face positions; raylib's "right face" is the A/B/X/Y cluster.</summary>
    public static RayButton ToRaylib(EngineButton button) => button switch
    {
        EngineButton.South => RayButton.RightFaceDown,
        EngineButton.East => RayButton.RightFaceRight,
        EngineButton.West => RayButton.RightFaceLeft,
        EngineButton.North => RayButton.RightFaceUp,
        EngineButton.DpadUp => RayButton.LeftFaceUp,
        EngineButton.DpadDown => RayButton.LeftFaceDown,
        EngineButton.DpadLeft => RayButton.LeftFaceLeft,
        EngineButton.DpadRight => RayButton.LeftFaceRight,
        EngineButton.LeftShoulder => RayButton.LeftTrigger1,
        EngineButton.RightShoulder => RayButton.RightTrigger1,
        EngineButton.Start => RayButton.MiddleRight,
        EngineButton.Select => RayButton.MiddleLeft,
        EngineButton.LeftStick => RayButton.LeftThumb,
        EngineButton.RightStick => RayButton.RightThumb,
        _ => RayButton.Unknown,
    };
}
