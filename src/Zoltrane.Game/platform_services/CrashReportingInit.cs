using System.Globalization;
using Zoltrane.Engine;

namespace Zoltrane.Game.PlatformServices;

/// <summary>
/// Brings the crash reporter up at start: checks (and where it can, fixes) what it needs, then
/// starts it, or writes one error line naming what is missing. The check finishes on a worker
/// thread; what follows there only logs or starts the reporter and touches no game state.
/// </summary>
public sealed class CrashReportingInit : Behaviour
{
    public const string DependencyErrorFormat = "Could not resolve all crash reporting dependencies: {0}";

    /// <summary>The check and what follows it, from the start on; tests wait on it.</summary>
    internal Task? Startup { get; private set; }

    protected override void OnStart()
    {
        var runtime = Runtime;
        var log = Log;
        // Read here, on the main thread. A state folder that cannot be made is the missing dependency:
        // it is reported once, by the line below, not also as an error of the app services.
        if (!App.TryGetStateDirectory(out string state, out string? problem))
        {
            Log.Info($"crash reporting: the state folder {state} cannot be made ({problem})");
            Log.Error(string.Format(CultureInfo.InvariantCulture, DependencyErrorFormat, DependencyStatus.ReportFolderMissing));
            Startup = Task.CompletedTask;
            return;
        }
        Startup = CrashReporter.CheckAndFixDependenciesAsync(state).ContinueWith(check =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.ReportFolderMissing;
            if (status == DependencyStatus.Available) CrashReporter.DefaultInstance(runtime, state);
            else log.Error(string.Format(CultureInfo.InvariantCulture, DependencyErrorFormat, status));
        }, System.Threading.Tasks.TaskScheduler.Default);
    }
}
