using Raylib_cs;
using Zoltrane.Engine;

namespace Zoltrane.Desktop;

/// <summary>
/// The window's side of the display settings. Full screen is a borderless window over the monitor:
/// raylib's exclusive full screen leaves the screen and render sizes disagreeing on a virtual display,
/// the borderless one stays consistent, and raylib gives the old size and place back when it ends.
/// The host sets it on <c>runtime.App.Display</c> once the window is open.
/// </summary>
public sealed class DesktopDisplay : IDisplayBackend
{
    public bool IsFullScreen => Raylib.IsWindowReady() && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullScreen(bool on)
    {
        if (Raylib.IsWindowReady() && IsFullScreen != on) Raylib.ToggleBorderlessWindowed();
    }

    public void SetVsync(bool on)
    {
        if (!Raylib.IsWindowReady()) return;
        // Setting and clearing the flag on an open window sets the swap interval to 1 or 0.
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void SetFrameCap(int framesPerSecond) => Raylib.SetTargetFPS(Math.Max(0, framesPerSecond));

    public int RefreshRate => Raylib.IsWindowReady() ? Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) : 0;
}
