using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Services;

/// <summary>A mission or daily this run moved, for the results: where it stood before and after.</summary>
public readonly record struct MissionAdvance(MissionRow Row, bool Daily, int Before, int After)
{
    public bool JustDone => Before < Row.Target && After >= Row.Target;
}

/// <summary>What a finished run did to the player's progress, for the results.</summary>
public sealed record RunReport(IReadOnlyList<MissionAdvance> Advanced, IReadOnlyList<MilestoneRow> Milestones);

/// <summary>
/// One ride's hold on the missions: the active missions and the day's dailies as they stood when the
/// ride began, so that a mission reached mid-ride is marked done at once (and stays done if the run
/// is then left), and the run's end writes each from the same starting point.
///
/// <see cref="Check"/> runs every frame of the ride and allocates nothing: the tracked rows, their
/// starting values and the toast texts are made when the ride begins.
/// </summary>
public sealed class RunProgress
{
    readonly SettingsStore store;
    readonly Log log;
    readonly ContentTables content;
    readonly DateOnly day;
    readonly bool dailiesCount;
    readonly Tracked[] tracked;

    sealed class Tracked
    {
        public required MissionRow Row;
        public int Slot = -1;          // the daily slot, or -1 for a mission
        public int Start;              // stored progress when the ride began
        public bool Done;              // done already, or reached in this ride
        public required string Toast;
        public string Key => Slot < 0 ? ProgressKeys.Mission(Row.Id) : ProgressKeys.DailyProgress(Slot);
    }

    /// <summary>Starts counting a run of a game on <paramref name="content"/>: its bikes and modes are the ones whose runs are counted.</summary>
    public RunProgress(SettingsStore store, DateOnly today, Log log, ContentTables content)
    {
        this.store = store;
        this.log = log;
        this.content = content;
        day = today;
        var list = new List<Tracked>();
        foreach (var m in MissionBook.Active(store, log))
            list.Add(new Tracked { Row = m.Row, Start = m.Progress, Done = m.Done, Toast = ToastText(m.Row, m.Reward, daily: false) });
        dailiesCount = MissionBook.SyncDaily(store, today, log) != DailyClock.Behind;
        if (dailiesCount)
        {
            var set = MissionBook.Dailies(store, log);
            for (int i = 0; i < set.Count; i++)
                list.Add(new Tracked { Row = set[i].Row, Slot = i, Start = set[i].Progress, Done = set[i].Done, Toast = ToastText(set[i].Row, set[i].Reward, daily: true) });
        }
        tracked = list.ToArray();
    }

    static string ToastText(MissionRow row, int reward, bool daily) =>
        (daily ? "DAILY DONE  \u2022  " : "MISSION DONE  \u2022  ") + row.Text + "  \u2022  +" + reward.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    int ValueNow(Tracked t, in RunOutcome run)
    {
        if (t.Row.Mode >= 0 && t.Row.Mode != run.Mode) return t.Start;
        // A run counts as a run only once it is finished, so mid-ride a run mission stands still.
        int v = run.Value(t.Row.Goal);
        return t.Row.Adds ? ProgressKeys.Add(t.Start, v) : Math.Max(t.Start, v);
    }

    /// <summary>
    /// The ride so far: marks (and stores) the first tracked row that this frame's numbers finish,
    /// and returns its toast, or null. One per frame, so two reached together toast one after the other.
    /// </summary>
    public string? Check(in RunOutcome sofar)
    {
        for (int i = 0; i < tracked.Length; i++)
        {
            var t = tracked[i];
            if (t.Done || t.Row.Goal == MissionGoal.Runs) continue;
            int v = ValueNow(t, sofar);
            if (v < t.Row.Target) continue;
            t.Done = true;
            store.SetInt(t.Key, v);
            if (t.Slot >= 0) MissionBook.CountStreakDay(store, day, log);
            return t.Toast;
        }
        return null;
    }

    /// <summary>The run is over: its stats, every tracked row's progress, and the milestones it reached.</summary>
    public RunReport Finish(in RunOutcome run)
    {
        var before = MissionBook.Milestones(store, log);
        RecordStats(run);
        var advanced = new List<MissionAdvance>();
        foreach (var t in tracked)
        {
            int v = ValueNow(t, run);
            int stored = ProgressKeys.Count(store, t.Key, log);
            if (v > stored) store.SetInt(t.Key, v);
            if (v >= t.Row.Target && t.Slot >= 0) MissionBook.CountStreakDay(store, day, log);
            // A mission done before this run (and not yet claimed) has not moved, however far past its goal the run went.
            if (Math.Min(v, t.Row.Target) != Math.Min(t.Start, t.Row.Target)) advanced.Add(new MissionAdvance(t.Row, t.Slot >= 0, t.Start, v));
        }
        var after = MissionBook.Milestones(store, log);
        var reached = new List<MilestoneRow>();
        for (int i = 0; i < after.Count; i++)
            if (after[i].Reached && !before[i].Reached) reached.Add(after[i].Row);
        return new RunReport(advanced, reached);
    }

    void RecordStats(in RunOutcome run)
    {
        void Add(string key, int v) { if (v > 0) store.SetInt(key, ProgressKeys.Add(ProgressKeys.Count(store, key, log), v)); }
        void Max(string key, int v) { if (v > ProgressKeys.Count(store, key, log)) store.SetInt(key, v); }
        Add(ProgressKeys.Runs, 1);
        Add(ProgressKeys.Seconds, run.Value(MissionGoal.Seconds));
        Add(ProgressKeys.Distance, run.Value(MissionGoal.Distance));
        Add(ProgressKeys.Overtakes, run.Overtakes);
        Max(ProgressKeys.BestCombo, run.BestCombo);
        Max(ProgressKeys.TopSpeed, run.TopSpeed);
        if (run.CrashedInto != null) Add(ProgressKeys.CrashesPrefix + run.CrashedInto, 1);
        else Add(ProgressKeys.TimeUps, 1);
        if (content.Bikes.Has(run.Bike)) Add(SettingsKeys.Numbered(ProgressKeys.BikeRunsPrefix, run.Bike), 1);
        if (content.Modes.Has(run.Mode)) Add(SettingsKeys.Numbered(ProgressKeys.ModeRunsPrefix, run.Mode), 1);
    }
}
