using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using Zoltrane.Engine;

namespace Zoltrane.Desktop;

/// <summary>
/// The desktop's side of the app services: URLs and files go to the system opener ("xdg-open"),
/// the clipboard to the window. The host sets it on <c>runtime.App.Backend</c> after InitWindow.
/// The opener is started directly, never through a shell, and the URL or path is its one argument,
/// so nothing in it is ever read as a command or an option.
/// </summary>
public sealed class DesktopPlatform : IAppPlatform
{
    readonly Log log;

    /// <summary>The program that opens URLs and files (tests swap in a harmless one).</summary>
    public string Opener { get; init; } = "xdg-open";

    public DesktopPlatform(Log log) => this.log = log ?? new Log();

    public bool OpenUrl(string url) => Launch(url);
    public bool OpenFile(string path) => Launch(path);

    public bool SetClipboardText(string text)
    {
        // Raylib's clipboard belongs to the window; without one the call would crash the process.
        if (!Raylib.IsWindowReady())
        {
            log.Warning("desktop: no window, so no clipboard");
            return false;
        }
        Raylib.SetClipboardText(text ?? "");
        return true;
    }

    /// <summary>How the opener is started for <paramref name="target"/>; public so the no-shell rule can be checked.</summary>
    public ProcessStartInfo OpenerFor(string target)
    {
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false };
        info.ArgumentList.Add(target);
        return info;
    }

    bool Launch(string target)
    {
        Process? process;
        try
        {
            process = Process.Start(OpenerFor(target));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"desktop: cannot start {Opener}: {e.Message}");
            return false;
        }
        if (process == null) return false;
        // Wait off the main thread so the opener is reaped when it exits, without holding up the frame.
        // The log is safe to call from there.
        string opener = Opener;
        _ = process.WaitForExitAsync().ContinueWith(_ =>
        {
            if (process.ExitCode != 0) log.Warning($"desktop: {opener} could not open \"{target}\" (exit code {process.ExitCode})");
            process.Dispose();
        }, System.Threading.Tasks.TaskScheduler.Default);
        return true;
    }
}
