namespace Zoltrane.Game.Race;

// The ride's part in missions and stats: whether this ride counts, what the crash hit, and the hand-over
// to the progress behaviour when the run ends. EndGame's results are worked out before and are not changed.
public sealed partial class GameManager
{
    /// <summary>
    /// True for a ride the player rides. Whoever starts a ride the player only watches (a replay, a
    /// demo ride behind the menu) sets it false before the start gate opens: such a ride advances no
    /// mission, daily, milestone or stat.
    /// </summary>
    public bool PlayersOwnRun = true;

    /// <summary>The name of the vehicle the rider hit, or null while riding or when the countdown ended the run.</summary>
    public string? CrashedInto;

    public RideProgress? progress;

    void RecordProgress(RunResult r) => progress?.Finish(r.CoinsAdded);
}
