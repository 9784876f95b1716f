using Zoltrane.Game.Replays;

namespace Zoltrane.Desktop;

/// <summary>--verify-replay: plays a replay file through without a window and prints one line.</summary>
public static class ReplayCheckCommand
{
    public const int Same = 0, Differs = 1, Unusable = 2;

    public static int Run(string path, TextWriter output)
    {
        if (!ReplayFile.TryLoad(path, out var file, out var problem))
        {
            output.WriteLine($"replay unusable: {path}: {problem}");
            return Unusable;
        }
        string? unplayable = ReplayRun.Unplayable(file);
        if (unplayable != null)
        {
            output.WriteLine($"replay unusable: {path}: {unplayable}");
            return Unusable;
        }
        ReplayCheck check;
        try
        {
            using var run = ReplayRun.Start(file);
            check = run.PlayToEndAndCheck();
        }
        catch (Exception e)
        {
            // A file that passed its checks and still breaks the replay is not one this game can use.
            output.WriteLine($"replay unusable: {path}: the replay stopped with {e.GetType().Name}: {e.Message}");
            return Unusable;
        }
        output.WriteLine(check.Line);
        return check.Unusable ? Unusable : check.Same ? Same : Differs;
    }
}
