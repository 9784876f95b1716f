namespace Zoltrane.Engine;

/// <summary>
/// The window's side of the display settings, for <see cref="AppServices"/>: full screen (a borderless
/// window over the whole monitor), vsync and the frame cap. Values arrive already checked. None may
/// throw on ordinary failure.
/// </summary>
public interface IDisplayBackend
{
    /// <summary>Whether the window covers the monitor now.</summary>
    bool IsFullScreen { get; }
    void SetFullScreen(bool on);
    void SetVsync(bool on);
    /// <summary>Frames per second the host paces itself to; 0 lifts the cap.</summary>
    void SetFrameCap(int framesPerSecond);
    /// <summary>The monitor's refresh rate in Hz, or 0 when it is not known.</summary>
    int RefreshRate { get; }
}

/// <summary>
/// The display of the headless host and of tests: it keeps the state asked for and records each call,
/// and reaches no window.
/// </summary>
public sealed class RecordingDisplay : IDisplayBackend
{
    public readonly List<string> Calls = new();

    public bool IsFullScreen { get; private set; }
    public bool Vsync { get; private set; } = true;
    public int FrameCap { get; private set; } = -1;
    /// <summary>What the fake monitor reports; tests set it.</summary>
    public int RefreshRate { get; set; } = 60;

    public void SetFullScreen(bool on) { IsFullScreen = on; Calls.Add(on ? "full screen on" : "full screen off"); }
    public void SetVsync(bool on) { Vsync = on; Calls.Add(on ? "vsync on" : "vsync off"); }
    public void SetFrameCap(int framesPerSecond) { FrameCap = framesPerSecond; Calls.Add($"frame cap {framesPerSecond}"); }
}
