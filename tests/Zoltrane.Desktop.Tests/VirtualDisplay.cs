using System.Diagnostics;

namespace Zoltrane.Desktop.Tests;

/// <summary>
/// The X display the window test draws on: the session's own when DISPLAY is set, otherwise an Xvfb
/// server started here on a free display number (Xvfb picks it and reports it) and stopped on dispose.
/// </summary>
sealed class VirtualDisplay : IDisposable
{
    Process server;

    public string Name { get; private set; }
    public bool Started => server != null;

    public static VirtualDisplay Open(int width, int height)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay { Name = existing };

        string xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
            throw new InvalidOperationException(
                "DISPLAY is not set and Xvfb is not installed, so the desktop window cannot be tested. " +
                "On Debian: apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0 (see .ci/run).");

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

    static string FindOnPath(string program)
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
