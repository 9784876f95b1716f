using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// What <see cref="Input"/> carries from one frame into the next: the held keys, buttons, axes and
/// contacts the next frame's edges are measured against, the emulated tilt's ramp, the last device,
/// focus and the window. A run that starts again from it in another runtime sees the same edges.
/// </summary>
public sealed class InputState
{
    public readonly bool[] Keys;
    public readonly bool[] Buttons;
    public readonly float[] Axes = new float[6];
    public bool MouseLeft, MouseRight;
    public Vector2 MousePosition;
    public bool HasMousePosition;
    public bool GamepadConnected;
    public readonly List<(int Id, Vector2 Position)> Contacts = new();
    public float TiltX, ReportedTiltX;
    public InputDevice LastDevice;
    public bool Focused = true;
    public Vector2 ScreenSize = new(1280, 720);

    public InputState()
    {
        Keys = new bool[Input.KeySlots];
        Buttons = new bool[Input.ButtonSlots];
    }
}

public sealed partial class Input
{
    internal static int KeySlots => KeyCount;
    internal static int ButtonSlots => ButtonCount;

    /// <summary>Copies what this frame leaves for the next into <paramref name="state"/>.</summary>
    public void CaptureState(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Array.Copy(keys, state.Keys, KeyCount);
        Array.Copy(buttons, state.Buttons, ButtonCount);
        Array.Copy(axes, state.Axes, AxisCount);
        state.MouseLeft = mouse[0];
        state.MouseRight = mouse[1];
        state.MousePosition = previousMousePosition;
        state.HasMousePosition = hasMousePosition;
        state.GamepadConnected = gamepadConnected;
        state.Contacts.Clear();
        for (int i = 0; i < contacts.Count; i++) state.Contacts.Add((contacts[i].Id, contacts[i].Position));
        state.TiltX = tiltX;
        state.ReportedTiltX = reportedTiltX;
        state.LastDevice = LastDevice;
        state.Focused = Focused;
        state.ScreenSize = ScreenSize;
    }

    /// <summary>Makes this input continue from <paramref name="state"/>, as if the frame that left it had just run here.</summary>
    public void RestoreState(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Array.Copy(state.Keys, keys, KeyCount);
        Array.Copy(state.Buttons, buttons, ButtonCount);
        Array.Copy(state.Axes, axes, AxisCount);
        mouse[0] = state.MouseLeft;
        mouse[1] = state.MouseRight;
        MousePosition = previousMousePosition = state.MousePosition;
        hasMousePosition = state.HasMousePosition;
        gamepadConnected = state.GamepadConnected;
        contacts.Clear();
        foreach (var (id, position) in state.Contacts) contacts.Add(new Contact(id, position));
        tiltX = state.TiltX;
        reportedTiltX = state.ReportedTiltX;
        LastDevice = state.LastDevice;
        Focused = state.Focused;
        ScreenSize = state.ScreenSize;
    }
}
