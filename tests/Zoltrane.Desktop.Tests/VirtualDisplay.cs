using System.Diagnostics;

namespace Zoltrane.Desktop.Tests;

/// <summary>
/// The X display a window test draws on: an Xvfb server of its own, started here on a free display
/// number (Xvfb picks it and reports it) and stopped on dispose, so no other window on the display can
/// take its focus or cover its picture. Only where Xvfb is not installed does it fall back to the
/// session's display (DISPLAY).
/// </summary>
sealed class VirtualDisplay : IDisposable
{
    Process? server;

    public required string Name { get; init; }
    public bool Started => server != null;

    public static VirtualDisplay Open(int width, int height)
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay { Name = existing };
            throw new InvalidOperationException(
                "Xvfb is not installed and DISPLAY is not set, so the desktop window cannot be tested. " +
                "On Debian: apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0 (./test installs them).");
        }

        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd 1: Xvfb chooses a free display number and writes it to our end of its stdout.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var read = p.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(read.Result, out int number))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            string said;
            lock (errors) said = errors.ToString();
            throw new InvalidOperationException($"Xvfb did not report a display within 20 s: {said}");
        }
        return new VirtualDisplay { Name = $":{number}", server = p };
    }

    static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        if (server == null) return;
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
        server = null;
    }
}
