using System.Runtime.InteropServices;

namespace Zoltrane.Desktop;

/// <summary>
/// Whether a window can be opened at all. The window library ends the process outright (a segfault,
/// no exception) when the display cannot be reached, so the desktop asks the display server first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when one can (or when this platform cannot be asked).</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set); start the game inside a desktop session or under Xvfb"
                : null;
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
                return $"cannot open the display \"{display}\" (no X server answers there); start the game inside a desktop session or under Xvfb";
            XCloseDisplay(connection);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X client library here the window library brings its own way in; let it try.
        }
        return null;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
}

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way closing its window does: the frame loop stops,
/// the runtime shuts down and the settings are saved, instead of the process dying mid-frame.
/// </summary>
public static class ExitSignals
{
    static volatile bool requested;
    static readonly List<PosixSignalRegistration> registrations = new();

    /// <summary>True once a signal asked the game to end; the host's loop reads it each frame.</summary>
    public static bool Requested => requested;

    public static void Install()
    {
        if (registrations.Count > 0 || OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // The first signal asks; the frame loop (on the main thread) does the rest. A second one
                // while the game winds down ends the process at once, as usual.
                if (requested) return;
                context.Cancel = true;
                requested = true;
            }));
    }
}
