using System.Numerics;
using Zoltrane.Engine;

namespace Zoltrane.Headless;

/// <summary>
/// Device input for the headless host, written as a script:
/// <code>
/// var script = new ScriptedInput().AttachTo(host);   // host.InputSource = script.Snapshot
/// script.Tap(Key.Escape); host.Step(2);             // down in frame 1, released in frame 2
/// script.Hold(Key.W).SetTilt(0.3f); host.Step(60);
/// </code>
/// Calls change what the next <see cref="Snapshot"/> reports. A press and release with no snapshot
/// between them (Hold then Release, MouseDown then MouseUp) is reported as the edges a host sees of a
/// quick tap: pressed and released since the last poll, not held; <see cref="QuickTap"/>,
/// <see cref="QuickClick"/> and <see cref="QuickTouch"/> say so in one call.
/// Timed calls (Tap, HoldFor, Click, TouchTap) count frames from the next snapshot: "down this frame"
/// means the next frame the host steps. One snapshot object is refilled each frame, so a script makes
/// no garbage. Script mistakes (moving a finger that is not down) throw: they are bugs in the test.
/// </summary>
public sealed class ScriptedInput
{
    readonly InputSnapshot snapshot = new();
    readonly HashSet<Key> keys = new();
    readonly HashSet<GamepadButton> buttons = new();
    readonly float[] axes = new float[6];
    readonly List<TouchPoint> touches = new();
    readonly List<PendingRelease> releases = new();
    readonly HashSet<Key> keysPressed = new();
    readonly HashSet<Key> keysLastSnapshot = new();
    readonly List<TouchPoint> touchTaps = new();
    Vector2 mousePosition;
    bool mouseLeft, mouseRight;
    bool leftPressed, leftReleased, rightPressed, rightReleased;
    bool leftLastSnapshot, rightLastSnapshot;
    float wheel;
    bool gamepadConnected;
    bool focused = true;
    Vector2 screenSize = new(1280, 720);
    bool closeRequested;
    float? tilt;
    long frame;

    /// <summary>How many snapshots have been handed out.</summary>
    public long Frame => frame;

    /// <summary>Makes this script the host's input source.</summary>
    public ScriptedInput AttachTo(HeadlessHost host)
    {
        host.InputSource = Snapshot;
        return this;
    }

    /// <summary>This frame's devices; the host calls it once per frame.</summary>
    public InputSnapshot Snapshot()
    {
        frame++;
        for (int i = releases.Count - 1; i >= 0; i--)
        {
            if (releases[i].Frame > frame) continue;
            var r = releases[i];
            releases.RemoveAt(i);
            Apply(r);
        }

        var s = snapshot;
        s.KeysDown.Clear();
        s.KeysPressed.Clear();
        foreach (var k in keys)
        {
            s.KeysDown.Add(k);
            if (!keysLastSnapshot.Contains(k)) s.KeysPressed.Add(k);
        }
        foreach (var k in keysPressed) s.KeysPressed.Add(k);
        keysPressed.Clear();
        keysLastSnapshot.Clear();
        foreach (var k in keys) keysLastSnapshot.Add(k);
        s.MousePosition = mousePosition;
        s.MouseLeftDown = mouseLeft;
        s.MouseRightDown = mouseRight;
        s.MouseLeftPressed = leftPressed || (mouseLeft && !leftLastSnapshot);
        s.MouseLeftReleased = leftReleased || (!mouseLeft && leftLastSnapshot);
        s.MouseRightPressed = rightPressed || (mouseRight && !rightLastSnapshot);
        s.MouseRightReleased = rightReleased || (!mouseRight && rightLastSnapshot);
        leftPressed = leftReleased = rightPressed = rightReleased = false;
        leftLastSnapshot = mouseLeft;
        rightLastSnapshot = mouseRight;
        s.MouseWheel = wheel;
        s.Touches.Clear();
        for (int i = 0; i < touches.Count; i++) s.Touches.Add(touches[i]);
        s.TouchTaps.Clear();
        for (int i = 0; i < touchTaps.Count; i++) s.TouchTaps.Add(touchTaps[i]);
        touchTaps.Clear();
        s.GamepadConnected = gamepadConnected;
        Array.Copy(axes, s.GamepadAxes, axes.Length);
        s.GamepadButtonsDown.Clear();
        foreach (var b in buttons) s.GamepadButtonsDown.Add(b);
        s.Focused = focused;
        s.ScreenSize = screenSize;
        s.CloseRequested = closeRequested;
        s.TiltOverride = tilt;

        wheel = 0f;
        closeRequested = false;
        return s;
    }

    // ---- keys ------------------------------------------------------------------------------

    public ScriptedInput Hold(Key key)
    {
        Cancel(Device.Key, (int)key);
        keys.Add(key);
        return this;
    }

    public ScriptedInput Release(Key key)
    {
        Cancel(Device.Key, (int)key);
        // Let go before any snapshot saw it held: the next one still reports the press.
        if (keys.Remove(key) && !keysLastSnapshot.Contains(key)) keysPressed.Add(key);
        return this;
    }

    /// <summary>Down and up again before the next snapshot: reported as pressed, never as held.</summary>
    public ScriptedInput QuickTap(Key key) => Hold(key).Release(key);

    /// <summary>Down in the next frame, released in the one after.</summary>
    public ScriptedInput Tap(Key key) => HoldFor(key, 1);

    /// <summary>Down for the next <paramref name="frames"/> frames, then released.</summary>
    public ScriptedInput HoldFor(Key key, int frames)
    {
        RequirePositive(frames);
        Hold(key);
        Schedule(Device.Key, (int)key, frames);
        return this;
    }

    // ---- mouse -----------------------------------------------------------------------------

    public ScriptedInput MoveMouse(Vector2 position)
    {
        mousePosition = position;
        return this;
    }

    /// <summary>0 is the left button, 1 the right.</summary>
    public ScriptedInput MouseDown(int button = 0)
    {
        Cancel(Device.Mouse, RequireMouseButton(button));
        SetMouse(button, true);
        return this;
    }

    public ScriptedInput MouseUp(int button = 0)
    {
        Cancel(Device.Mouse, RequireMouseButton(button));
        bool seenDown = button == 0 ? leftLastSnapshot : rightLastSnapshot;
        bool down = button == 0 ? mouseLeft : mouseRight;
        // Up before any snapshot saw it down: the next one reports both edges.
        if (down && !seenDown)
        {
            if (button == 0) leftPressed = leftReleased = true;
            else rightPressed = rightReleased = true;
        }
        SetMouse(button, false);
        return this;
    }

    /// <summary>
    /// Moves the mouse to <paramref name="position"/> and presses and releases the button before the next
    /// snapshot, as a quick touchpad tap does: the snapshot has both edges and the button up.
    /// </summary>
    public ScriptedInput QuickClick(Vector2 position, int button = 0) => MoveMouse(position).MouseDown(button).MouseUp(button);

    /// <summary>Moves the mouse to <paramref name="position"/>; the left button is down the next frame and up the one after.</summary>
    public ScriptedInput Click(Vector2 position)
    {
        MoveMouse(position).MouseDown(0);
        Schedule(Device.Mouse, 0, 1);
        return this;
    }

    /// <summary>Wheel movement reported in the next frame only.</summary>
    public ScriptedInput Scroll(float amount)
    {
        wheel += amount;
        return this;
    }

    // ---- touches ---------------------------------------------------------------------------

    public ScriptedInput TouchDown(int id, Vector2 position)
    {
        if (IndexOfTouch(id) >= 0) throw new InvalidOperationException($"Touch {id} is already down; move it or lift it first.");
        touches.Add(new TouchPoint(id, position));
        return this;
    }

    public ScriptedInput TouchMove(int id, Vector2 position)
    {
        int i = IndexOfTouch(id);
        if (i < 0) throw new InvalidOperationException($"Touch {id} is not down; it cannot move.");
        Cancel(Device.Touch, id);
        touches[i] = new TouchPoint(id, position);
        return this;
    }

    public ScriptedInput TouchUp(int id)
    {
        int i = IndexOfTouch(id);
        if (i < 0) throw new InvalidOperationException($"Touch {id} is not down; it cannot lift.");
        Cancel(Device.Touch, id);
        touches.RemoveAt(i);
        return this;
    }

    /// <summary>A finger that touches and lifts again before the next snapshot.</summary>
    public ScriptedInput QuickTouch(int id, Vector2 position)
    {
        if (IndexOfTouch(id) >= 0) throw new InvalidOperationException($"Touch {id} is already down; lift it first.");
        touchTaps.Add(new TouchPoint(id, position));
        return this;
    }

    /// <summary>A finger down at <paramref name="position"/> in the next frame, lifted in the one after.</summary>
    public ScriptedInput TouchTap(int id, Vector2 position)
    {
        TouchDown(id, position);
        Schedule(Device.Touch, id, 1);
        return this;
    }

    // ---- tilt ------------------------------------------------------------------------------

    /// <summary>Sets the accelerometer's x value exactly, from the next frame until <see cref="ClearTilt"/>.</summary>
    public ScriptedInput SetTilt(float x)
    {
        if (!float.IsFinite(x)) throw new ArgumentOutOfRangeException(nameof(x), x, "Tilt must be a number.");
        tilt = x;
        return this;
    }

    /// <summary>Hands the tilt back to the tilt keys and the gamepad (smoothed from where it is).</summary>
    public ScriptedInput ClearTilt()
    {
        tilt = null;
        return this;
    }

    // ---- gamepad ---------------------------------------------------------------------------

    public ScriptedInput ConnectGamepad(bool connected = true)
    {
        gamepadConnected = connected;
        return this;
    }

    /// <summary>Holds a gamepad button (and connects the gamepad).</summary>
    public ScriptedInput HoldButton(GamepadButton button)
    {
        Cancel(Device.Button, (int)button);
        buttons.Add(button);
        gamepadConnected = true;
        return this;
    }

    public ScriptedInput ReleaseButton(GamepadButton button)
    {
        Cancel(Device.Button, (int)button);
        buttons.Remove(button);
        return this;
    }

    public ScriptedInput TapButton(GamepadButton button) => HoldButtonFor(button, 1);

    public ScriptedInput HoldButtonFor(GamepadButton button, int frames)
    {
        RequirePositive(frames);
        HoldButton(button);
        Schedule(Device.Button, (int)button, frames);
        return this;
    }

    /// <summary>Sets an axis as a device would report it (sticks -1..1, triggers 0..1) and connects the gamepad.</summary>
    public ScriptedInput SetAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= (uint)axes.Length) throw new ArgumentOutOfRangeException(nameof(axis), axis, "Not a gamepad axis.");
        axes[(int)axis] = value;
        gamepadConnected = true;
        return this;
    }

    // ---- window ----------------------------------------------------------------------------

    /// <summary>False sends the window to the background (a phone's home button); true brings it back.</summary>
    public ScriptedInput Focus(bool focused)
    {
        this.focused = focused;
        return this;
    }

    public ScriptedInput ScreenSize(float width, float height)
    {
        screenSize = new Vector2(width, height);
        return this;
    }

    /// <summary>The window's close button, reported in the next frame only.</summary>
    public ScriptedInput RequestClose()
    {
        closeRequested = true;
        return this;
    }

    /// <summary>Lets go of every key, button and finger, and clears the tilt override.</summary>
    public ScriptedInput ReleaseAll()
    {
        releases.Clear();
        keysPressed.Clear();
        touchTaps.Clear();
        keys.Clear();
        buttons.Clear();
        touches.Clear();
        mouseLeft = mouseRight = false;
        Array.Clear(axes);
        tilt = null;
        return this;
    }

    // ---- bookkeeping -----------------------------------------------------------------------

    enum Device { Key, Button, Mouse, Touch }

    readonly record struct PendingRelease(Device Device, int Code, long Frame);

    /// <summary>Held for <paramref name="frames"/> snapshots from the next one, released in the snapshot after.</summary>
    void Schedule(Device device, int code, int frames) => releases.Add(new PendingRelease(device, code, frame + 1 + frames));

    void Cancel(Device device, int code)
    {
        for (int i = releases.Count - 1; i >= 0; i--)
            if (releases[i].Device == device && releases[i].Code == code) releases.RemoveAt(i);
    }

    void Apply(PendingRelease r)
    {
        switch (r.Device)
        {
            case Device.Key: keys.Remove((Key)r.Code); break;
            case Device.Button: buttons.Remove((GamepadButton)r.Code); break;
            case Device.Mouse: SetMouse(r.Code, false); break;
            case Device.Touch:
                int i = IndexOfTouch(r.Code);
                if (i >= 0) touches.RemoveAt(i);
                break;
        }
    }

    void SetMouse(int button, bool down)
    {
        if (button == 0) mouseLeft = down;
        else mouseRight = down;
    }

    int IndexOfTouch(int id)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == id) return i;
        return -1;
    }

    static int RequireMouseButton(int button) =>
        button is 0 or 1 ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "0 is the left button, 1 the right.");

    static void RequirePositive(int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "Hold for at least one frame.");
    }
}
