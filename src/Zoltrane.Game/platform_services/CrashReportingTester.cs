using Zoltrane.Engine;

namespace Zoltrane.Game.PlatformServices;

/// <summary>
/// Throws a test error on its first frame and then every 61st frame (60 counted down, then the one
/// that throws), so the crash reporter can be seen at work. The error leaves the frame tick like any
/// other: the runtime logs it and raises its fault event, and the next frame goes on. Only the
/// desktop app's diagnostics switch puts one in a scene.
/// </summary>
public sealed class CrashReportingTester : Behaviour
{
    public const string TestMessage = "test exception please ignore";

    int updatesBeforeException;

    protected override void OnStart() => updatesBeforeException = 0;

    protected override void OnFrame()
    {
        int left = updatesBeforeException - 1;
        if (left >= 0)
        {
            updatesBeforeException = left;
            return;
        }
        updatesBeforeException = 60;
        throw new InvalidOperationException(TestMessage);
    }
}
