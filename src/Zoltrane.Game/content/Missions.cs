using System.Globalization;

namespace Zoltrane.Game.Content;

/// <summary>
/// What a mission or milestone counts. The first group is the best of one run; the second adds up
/// over the runs ridden while the mission is active (a milestone: over every run).
/// </summary>
public enum MissionGoal
{
    /// <summary>Close overtakes in one run.</summary>
    Overtakes,
    /// <summary>The combo step reached in one run.</summary>
    Combo,
    /// <summary>Metres ridden in one run.</summary>
    Distance,
    /// <summary>The speedometer's highest reading in one run (KMH as shown).</summary>
    TopSpeed,
    /// <summary>Whole seconds ridden in one run, gate to crash.</summary>
    Seconds,
    /// <summary>Checkpoint gates passed in one run.</summary>
    Checkpoints,
    /// <summary>Points scored in one run.</summary>
    Score,
    /// <summary>Finished runs.</summary>
    Runs,
    /// <summary>Metres ridden over runs.</summary>
    TotalDistance,
    /// <summary>Close overtakes over runs.</summary>
    TotalOvertakes,
}

/// <summary>
/// One mission: <see cref="Id"/> names its stored keys and never changes once shipped; <see cref="Mode"/>
/// is the mode a run must be ridden in, or -1 for any. <see cref="Text"/> is what the card and the toast say.
/// </summary>
public sealed record MissionRow(string Id, int Tier, MissionGoal Goal, int Target, int Reward, string Text, int Mode = -1)
{
    /// <summary>Counted over runs (kept between them) rather than the best of one run.</summary>
    public bool Adds => Goal is MissionGoal.Runs or MissionGoal.TotalDistance or MissionGoal.TotalOvertakes;

    /// <summary>"4,120 / 10,000" in the goal's own unit (kilometres with one decimal for distances).</summary>
    public string ProgressText(int value) => Missions.Amount(Goal, Math.Min(value, Target)) + " / " + Missions.Amount(Goal, Target);
}

/// <summary>A lifetime milestone: the stat it reads, the level it marks, what it pays and the badge the stats page shows.</summary>
public sealed record MilestoneRow(string Id, MissionGoal Goal, int Target, int Reward, string Badge);

/// <summary>
/// The missions, the daily pool and the milestones, checked once when the tables are built.
///
/// Pace (the progress benchmark: seeded runs of the demo rider, a player riding them an hour a day):
/// tiers 1 to 8 fill the first three hours, their goals a few runs or about ten minutes of riding
/// each, so a slot rarely waits long, and only goals the demo rider reaches on the bikes a player owns
/// by then; tier 9 and the milestones carry the long tail. The desert track comes within minutes,
/// five unlocks within the first hour, the whole garage in about 37 hours. A one-run goal the demo
/// rider seldom reaches (combos, several close passes in one run) waits in the last tier, since an
/// offer slot holding it would hold up its tier.
/// </summary>
public static class Missions
{
    /// <summary>Missions on offer at once.</summary>
    public const int Active = 3;
    /// <summary>Daily missions a day.</summary>
    public const int DailyCount = 3;
    /// <summary>A daily mission pays its reward plus this share of it per day of streak beyond the first, up to <see cref="StreakCap"/> days.</summary>
    public const int StreakPercent = 25;
    public const int StreakCap = 7;

    static MissionRow M(string id, int tier, MissionGoal goal, int target, int reward, string text, int mode = -1) =>
        new(id, tier, goal, target, reward, text, mode);

    // Table order is offer order: the first three unclaimed rows are the active ones, so a claimed
    // mission's place goes to the next row of its tier, and then to the next tier.
    static readonly MissionRow[] Rows =
    {
        M("t1_runs3", 1, MissionGoal.Runs, 3, 1000, "Finish 3 runs"),
        M("t1_speed140", 1, MissionGoal.TopSpeed, 140, 1000, "Reach 140 KMH"),
        M("t1_km5", 1, MissionGoal.Distance, 5000, 1000, "Ride 5 km in one run"),
        M("t1_overtake1", 1, MissionGoal.Overtakes, 1, 1200, "A close overtake"),
        M("t1_total30km", 1, MissionGoal.TotalDistance, 30000, 1500, "Ride 30 km over any runs"),
        M("t1_twoway3km", 1, MissionGoal.Distance, 3000, 1500, "Ride 3 km in Two-way", mode: 1),

        M("t2_runs12", 2, MissionGoal.Runs, 12, 2500, "Finish 12 runs"),
        M("t2_checkpoint3", 2, MissionGoal.Checkpoints, 3, 2500, "Pass 3 checkpoints in one trial", mode: 3),
        M("t2_total60km", 2, MissionGoal.TotalDistance, 60000, 2500, "Ride 60 km over any runs"),
        M("t2_seconds60", 2, MissionGoal.Seconds, 60, 3000, "Survive 60 s in one run"),
        M("t2_total8ot", 2, MissionGoal.TotalOvertakes, 8, 3000, "8 close overtakes over any runs"),
        M("t2_wrong15s", 2, MissionGoal.Seconds, 15, 3000, "Survive 15 s in Wrong side", mode: 2),

        M("t3_km10", 3, MissionGoal.Distance, 10000, 5000, "Ride 10 km in one run"),
        M("t3_runs18", 3, MissionGoal.Runs, 18, 5000, "Finish 18 runs"),
        M("t3_overtakes2", 3, MissionGoal.Overtakes, 2, 5000, "2 close overtakes in one run"),
        M("t3_total90km", 3, MissionGoal.TotalDistance, 90000, 6000, "Ride 90 km over any runs"),
        M("t3_score20", 3, MissionGoal.Score, 20, 6000, "Score 20 points in one run"),
        M("t3_total10ot", 3, MissionGoal.TotalOvertakes, 10, 6000, "10 close overtakes over any runs"),

        M("t4_trial3km", 4, MissionGoal.Distance, 3000, 12000, "Ride 3 km in Overtake trial", mode: 4),
        M("t4_runs25", 4, MissionGoal.Runs, 25, 12000, "Finish 25 runs"),
        M("t4_checkpoint6", 4, MissionGoal.Checkpoints, 6, 12000, "Pass 6 checkpoints in one trial", mode: 3),
        M("t4_total120km", 4, MissionGoal.TotalDistance, 120000, 14000, "Ride 120 km over any runs"),
        M("t4_seconds90", 4, MissionGoal.Seconds, 90, 14000, "Survive 90 s in one run"),
        M("t4_total14ot", 4, MissionGoal.TotalOvertakes, 14, 15000, "14 close overtakes over any runs"),

        M("t5_km15", 5, MissionGoal.Distance, 15000, 40000, "Ride 15 km in one run"),
        M("t5_runs20", 5, MissionGoal.Runs, 20, 40000, "Finish 20 runs"),
        M("t5_checkpoint8", 5, MissionGoal.Checkpoints, 8, 40000, "Pass 8 checkpoints in one trial", mode: 3),
        M("t5_total100km", 5, MissionGoal.TotalDistance, 100000, 45000, "Ride 100 km over any runs"),
        M("t5_seconds45", 5, MissionGoal.Seconds, 45, 45000, "Survive 45 s in one run"),
        M("t5_total10ot", 5, MissionGoal.TotalOvertakes, 10, 50000, "10 close overtakes over any runs"),

        M("t6_speed180", 6, MissionGoal.TopSpeed, 180, 80000, "Reach 180 KMH"),
        M("t6_runs25", 6, MissionGoal.Runs, 25, 80000, "Finish 25 runs"),
        M("t6_trial6km", 6, MissionGoal.Distance, 6000, 80000, "Ride 6 km in Checkpoint trial", mode: 3),
        M("t6_total120km", 6, MissionGoal.TotalDistance, 120000, 85000, "Ride 120 km over any runs"),
        M("t6_seconds40", 6, MissionGoal.Seconds, 40, 85000, "Survive 40 s in one run"),
        M("t6_total12ot", 6, MissionGoal.TotalOvertakes, 12, 90000, "12 close overtakes over any runs"),

        M("t7_runs30", 7, MissionGoal.Runs, 30, 100000, "Finish 30 runs"),
        M("t7_wrong4", 7, MissionGoal.Runs, 4, 100000, "Finish 4 runs in Wrong side", mode: 2),
        M("t7_total100km", 7, MissionGoal.TotalDistance, 100000, 100000, "Ride 100 km over any runs"),
        M("t7_trial4", 7, MissionGoal.Runs, 4, 100000, "Finish 4 Overtake trials", mode: 4),
        M("t7_total10ot", 7, MissionGoal.TotalOvertakes, 10, 100000, "10 close overtakes over any runs"),
        M("t7_speed200", 7, MissionGoal.TopSpeed, 200, 100000, "Reach 200 KMH"),

        M("t8_km12", 8, MissionGoal.Distance, 12000, 80000, "Ride 12 km in one run"),
        M("t8_seconds60", 8, MissionGoal.Seconds, 60, 80000, "Survive 60 s in one run"),
        M("t8_twoway10", 8, MissionGoal.Runs, 10, 80000, "Finish 10 runs in Two-way", mode: 1),
        M("t8_trials4", 8, MissionGoal.Runs, 4, 80000, "Finish 4 Checkpoint trials", mode: 3),
        M("t8_total8ot", 8, MissionGoal.TotalOvertakes, 8, 80000, "8 close overtakes over any runs"),
        M("t8_total80km", 8, MissionGoal.TotalDistance, 80000, 80000, "Ride 80 km over any runs"),
        M("t8_runs200", 8, MissionGoal.Runs, 200, 80000, "Finish 200 runs"),
        M("t8_total800km", 8, MissionGoal.TotalDistance, 800000, 90000, "Ride 800 km over any runs"),
        M("t8_total100ot", 8, MissionGoal.TotalOvertakes, 100, 90000, "100 close overtakes over any runs"),

        M("t9_speed250", 9, MissionGoal.TopSpeed, 250, 120000, "Reach 250 KMH"),
        M("t9_runs600", 9, MissionGoal.Runs, 600, 120000, "Finish 600 runs"),
        M("t9_total3000km", 9, MissionGoal.TotalDistance, 3000000, 130000, "Ride 3,000 km over any runs"),
        M("t9_total300ot", 9, MissionGoal.TotalOvertakes, 300, 130000, "300 close overtakes over any runs"),
        M("t9_combo2", 9, MissionGoal.Combo, 2, 135000, "Reach combo x2"),
        M("t9_overtakes3", 9, MissionGoal.Overtakes, 3, 135000, "3 close overtakes in one run"),
    };

    // Three a day are drawn from these by the date; each pays more with the streak.
    static readonly MissionRow[] DailyRows =
    {
        M("d_runs5", 0, MissionGoal.Runs, 5, 2000, "Finish 5 runs today"),
        M("d_km8", 0, MissionGoal.Distance, 8000, 2000, "Ride 8 km in one run"),
        M("d_overtakes2", 0, MissionGoal.Overtakes, 2, 2500, "2 close overtakes in one run"),
        M("d_total60km", 0, MissionGoal.TotalDistance, 60000, 2500, "Ride 60 km today"),
        M("d_combo2", 0, MissionGoal.Combo, 2, 3000, "Reach combo x2"),
        M("d_seconds60", 0, MissionGoal.Seconds, 60, 2000, "Survive 60 s in one run"),
        M("d_twoway5km", 0, MissionGoal.Distance, 5000, 2500, "Ride 5 km in Two-way", mode: 1),
        M("d_checkpoint4", 0, MissionGoal.Checkpoints, 4, 2500, "Pass 4 checkpoints in one trial", mode: 3),
        M("d_total8ot", 0, MissionGoal.TotalOvertakes, 8, 2500, "8 close overtakes today"),
        M("d_wrong20s", 0, MissionGoal.Seconds, 20, 2500, "Survive 20 s in Wrong side", mode: 2),
    };

    static MilestoneRow L(string id, MissionGoal goal, int target, int reward, string badge) => new(id, goal, target, reward, badge);

    // Each line's levels get harder by about three times and pay about three times more.
    static readonly MilestoneRow[] MilestoneRows =
    {
        L("km100", MissionGoal.TotalDistance, 100000, 5000, "100 KM"),
        L("km1000", MissionGoal.TotalDistance, 1000000, 30000, "1,000 KM"),
        L("km4000", MissionGoal.TotalDistance, 4000000, 120000, "4,000 KM"),
        L("km10000", MissionGoal.TotalDistance, 10000000, 250000, "10,000 KM"),
        L("ot50", MissionGoal.TotalOvertakes, 50, 8000, "50 PASSES"),
        L("ot300", MissionGoal.TotalOvertakes, 300, 40000, "300 PASSES"),
        L("ot1500", MissionGoal.TotalOvertakes, 1500, 200000, "1,500 PASSES"),
        L("runs50", MissionGoal.Runs, 50, 8000, "50 RUNS"),
        L("runs300", MissionGoal.Runs, 300, 40000, "300 RUNS"),
        L("runs1000", MissionGoal.Runs, 1000, 120000, "1,000 RUNS"),
        L("runs2500", MissionGoal.Runs, 2500, 250000, "2,500 RUNS"),
        L("combo2", MissionGoal.Combo, 2, 5000, "COMBO x2"),
        L("combo3", MissionGoal.Combo, 3, 40000, "COMBO x3"),
        L("combo5", MissionGoal.Combo, 5, 150000, "COMBO x5"),
    };

    public static IReadOnlyList<MissionRow> All => Rows;
    public static IReadOnlyList<MissionRow> Daily => DailyRows;
    public static IReadOnlyList<MilestoneRow> Milestones => MilestoneRows;
    public static int Count => Rows.Length;

    static Missions()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        int tier = 0;
        foreach (var row in Rows.Concat(DailyRows))
        {
            Check(row.Id.Length > 0 && row.Id.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'), row.Id, "an id of letters, digits and _");
            Check(ids.Add(row.Id), row.Id, "an id of its own");
            Check(row.Target > 0 && row.Reward > 0, row.Id, "a goal and a reward above zero");
            Check(row.Mode >= -1 && row.Mode < Modes.Count, row.Id, "a mode the game has");
            Check(row.Text.Length is > 0 and <= 40, row.Id, "a text of at most 40 characters");
        }
        foreach (var row in Rows)
        {
            Check(row.Tier >= tier && row.Tier >= 1, row.Id, "a tier no lower than the row before");
            tier = row.Tier;
        }
        var milestoneIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in MilestoneRows)
        {
            Check(milestoneIds.Add(m.Id), m.Id, "an id of its own");
            Check(m.Goal is MissionGoal.TotalDistance or MissionGoal.TotalOvertakes or MissionGoal.Runs or MissionGoal.Combo, m.Id, "a lifetime stat");
            Check(m.Target > 0 && m.Reward > 0, m.Id, "a level and a reward above zero");
        }
        Check(Rows.Length >= Active && DailyRows.Length >= DailyCount, "tables", "enough rows to fill the cards");
    }

    static void Check(bool ok, string id, string what)
    {
        if (!ok) throw new InvalidOperationException($"mission {id}: needs {what}");
    }

    public static MissionRow Find(string id)
    {
        foreach (var r in Rows) if (r.Id == id) return r;
        return null;
    }

    /// <summary>What a daily mission pays on a streak of <paramref name="streak"/> days (the first day pays the row's reward).</summary>
    public static int DailyReward(MissionRow row, int streak)
    {
        int days = Math.Clamp(streak, 1, StreakCap) - 1;
        return (int)Math.Min(int.MaxValue, (long)row.Reward * (100 + StreakPercent * days) / 100);
    }

    /// <summary>A goal's number in its unit: "4.1 km" for distances, whole numbers with separators otherwise.</summary>
    public static string Amount(MissionGoal goal, int value)
    {
        var inv = CultureInfo.InvariantCulture;
        return goal is MissionGoal.Distance or MissionGoal.TotalDistance
            // Truncated, so a goal never shows as reached before it is.
            ? (value / 100 / 10.0).ToString(value % 1000 < 100 ? "N0" : "N1", inv) + " km"
            : value.ToString("N0", inv);
    }
}
