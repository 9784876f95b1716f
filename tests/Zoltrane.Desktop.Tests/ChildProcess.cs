using System.Diagnostics;
using System.Text;

namespace Zoltrane.Desktop.Tests;

static class ChildProcess
{
    /// <summary>
    /// Runs a program to its end, its output and errors in one text; exit -1 when it had to be killed after
    /// <paramref name="timeout"/>. <paramref name="during"/> gets the process while it runs (to signal it).
    /// </summary>
    public static (int Exit, string Output) Run(ProcessStartInfo info, TimeSpan timeout, Action<Process>? during = null)
    {
        info.UseShellExecute = false;
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        during?.Invoke(p);
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) return (-1, $"timed out after {timeout.TotalMinutes} minutes\n{output}");
        }
        p.WaitForExit(); // drains the redirected streams
        lock (output) return (p.ExitCode, output.ToString());
    }
}
