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
/// Pace (measured by the progress benchmark, which rides seeded headless runs and spends like a
/// player): tier 1 pays the desert track inside the first half hour; each later tier asks for
/// roughly twice the riding and pays about twice as much, so some reward lands every few minutes
/// early on and the garage fills in about forty hours with the dailies and milestones beside.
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
        M("t1_runs3", 1, MissionGoal.Runs, 3, 1200, "Finish 3 runs"),
        M("t1_overtakes2", 1, MissionGoal.Overtakes, 2, 1500, "2 close overtakes in one run"),
        M("t1_km1", 1, MissionGoal.Distance, 1000, 1500, "Ride 1 km in one run"),
        M("t1_speed140", 1, MissionGoal.TopSpeed, 140, 1500, "Reach 140 KMH"),
        M("t1_total5km", 1, MissionGoal.TotalDistance, 5000, 2000, "Ride 5 km in all"),
        M("t1_twoway1km", 1, MissionGoal.Distance, 1000, 2300, "Ride 1 km in Two-way", mode: 1),

        M("t2_combo2", 2, MissionGoal.Combo, 2, 2500, "Reach combo x2"),
        M("t2_checkpoint2", 2, MissionGoal.Checkpoints, 2, 2500, "Pass 2 checkpoints in one trial", mode: 3),
        M("t2_seconds20", 2, MissionGoal.Seconds, 20, 2500, "Survive 20 s in one run"),
        M("t2_runs10", 2, MissionGoal.Runs, 10, 3000, "Finish 10 runs"),
        M("t2_total20ot", 2, MissionGoal.TotalOvertakes, 20, 3000, "20 close overtakes in all"),
        M("t2_wrong10s", 2, MissionGoal.Seconds, 10, 3500, "Survive 10 s in Wrong side", mode: 2),

        M("t3_km2", 3, MissionGoal.Distance, 2000, 5000, "Ride 2 km in one run"),
        M("t3_overtakes4", 3, MissionGoal.Overtakes, 4, 5000, "4 close overtakes in one run"),
        M("t3_score60", 3, MissionGoal.Score, 60, 5000, "Score 60 points in one run"),
        M("t3_total25km", 3, MissionGoal.TotalDistance, 25000, 6000, "Ride 25 km in all"),
        M("t3_trial4", 3, MissionGoal.Overtakes, 3, 6000, "3 close overtakes in Overtake trial", mode: 4),
        M("t3_runs25", 3, MissionGoal.Runs, 25, 6000, "Finish 25 runs"),

        M("t4_combo3", 4, MissionGoal.Combo, 3, 10000, "Reach combo x3"),
        M("t4_seconds40", 4, MissionGoal.Seconds, 40, 10000, "Survive 40 s in one run"),
        M("t4_checkpoint4", 4, MissionGoal.Checkpoints, 4, 10000, "Pass 4 checkpoints in one trial", mode: 3),
        M("t4_total100ot", 4, MissionGoal.TotalOvertakes, 100, 12000, "100 close overtakes in all"),
        M("t4_twoway4km", 4, MissionGoal.Distance, 4000, 12000, "Ride 4 km in Two-way", mode: 1),
        M("t4_total75km", 4, MissionGoal.TotalDistance, 75000, 14000, "Ride 75 km in all"),

        M("t5_km5", 5, MissionGoal.Distance, 5000, 20000, "Ride 5 km in one run"),
        M("t5_overtakes7", 5, MissionGoal.Overtakes, 7, 20000, "7 close overtakes in one run"),
        M("t5_wrong30s", 5, MissionGoal.Seconds, 30, 22000, "Survive 30 s in Wrong side", mode: 2),
        M("t5_runs100", 5, MissionGoal.Runs, 100, 24000, "Finish 100 runs"),
        M("t5_score200", 5, MissionGoal.Score, 200, 24000, "Score 200 points in one run"),
        M("t5_total200km", 5, MissionGoal.TotalDistance, 200000, 28000, "Ride 200 km in all"),

        M("t6_combo4", 6, MissionGoal.Combo, 4, 40000, "Reach combo x4"),
        M("t6_seconds90", 6, MissionGoal.Seconds, 90, 40000, "Survive 90 s in one run"),
        M("t6_total400ot", 6, MissionGoal.TotalOvertakes, 400, 45000, "400 close overtakes in all"),
        M("t6_checkpoint8", 6, MissionGoal.Checkpoints, 8, 45000, "Pass 8 checkpoints in one trial", mode: 3),
        M("t6_speed250", 6, MissionGoal.TopSpeed, 250, 45000, "Reach 250 KMH"),
        M("t6_total500km", 6, MissionGoal.TotalDistance, 500000, 50000, "Ride 500 km in all"),

        M("t7_km10", 7, MissionGoal.Distance, 10000, 80000, "Ride 10 km in one run"),
        M("t7_overtakes12", 7, MissionGoal.Overtakes, 12, 80000, "12 close overtakes in one run"),
        M("t7_runs400", 7, MissionGoal.Runs, 400, 90000, "Finish 400 runs"),
        M("t7_wrong60s", 7, MissionGoal.Seconds, 60, 90000, "Survive 60 s in Wrong side", mode: 2),
        M("t7_total1000km", 7, MissionGoal.TotalDistance, 1000000, 100000, "Ride 1,000 km in all"),
        M("t7_total1000ot", 7, MissionGoal.TotalOvertakes, 1000, 100000, "1,000 close overtakes in all"),
    };

    // Three a day are drawn from these by the date; each pays more with the streak.
    static readonly MissionRow[] DailyRows =
    {
        M("d_runs5", 0, MissionGoal.Runs, 5, 3000, "Finish 5 runs today"),
        M("d_km2", 0, MissionGoal.Distance, 2000, 3000, "Ride 2 km in one run"),
        M("d_overtakes3", 0, MissionGoal.Overtakes, 3, 3000, "3 close overtakes in one run"),
        M("d_total10km", 0, MissionGoal.TotalDistance, 10000, 3500, "Ride 10 km today"),
        M("d_combo2", 0, MissionGoal.Combo, 2, 3000, "Reach combo x2"),
        M("d_seconds30", 0, MissionGoal.Seconds, 30, 3000, "Survive 30 s in one run"),
        M("d_twoway2km", 0, MissionGoal.Distance, 2000, 3500, "Ride 2 km in Two-way", mode: 1),
        M("d_checkpoint3", 0, MissionGoal.Checkpoints, 3, 3500, "Pass 3 checkpoints in one trial", mode: 3),
        M("d_total15ot", 0, MissionGoal.TotalOvertakes, 15, 3500, "15 close overtakes today"),
        M("d_wrong15s", 0, MissionGoal.Seconds, 15, 3500, "Survive 15 s in Wrong side", mode: 2),
    };

    static MilestoneRow L(string id, MissionGoal goal, int target, int reward, string badge) => new(id, goal, target, reward, badge);

    // Each line's levels get harder by about three times and pay about three times more.
    static readonly MilestoneRow[] MilestoneRows =
    {
        L("km10", MissionGoal.TotalDistance, 10000, 2000, "10 KM"),
        L("km100", MissionGoal.TotalDistance, 100000, 15000, "100 KM"),
        L("km300", MissionGoal.TotalDistance, 300000, 50000, "300 KM"),
        L("km1000", MissionGoal.TotalDistance, 1000000, 150000, "1,000 KM"),
        L("km2500", MissionGoal.TotalDistance, 2500000, 400000, "2,500 KM"),
        L("ot50", MissionGoal.TotalOvertakes, 50, 5000, "50 PASSES"),
        L("ot250", MissionGoal.TotalOvertakes, 250, 25000, "250 PASSES"),
        L("ot1000", MissionGoal.TotalOvertakes, 1000, 100000, "1,000 PASSES"),
        L("ot3000", MissionGoal.TotalOvertakes, 3000, 300000, "3,000 PASSES"),
        L("runs25", MissionGoal.Runs, 25, 4000, "25 RUNS"),
        L("runs100", MissionGoal.Runs, 100, 20000, "100 RUNS"),
        L("runs500", MissionGoal.Runs, 500, 100000, "500 RUNS"),
        L("runs1500", MissionGoal.Runs, 1500, 300000, "1,500 RUNS"),
        L("runs4000", MissionGoal.Runs, 4000, 600000, "4,000 RUNS"),
        L("combo3", MissionGoal.Combo, 3, 5000, "COMBO x3"),
        L("combo5", MissionGoal.Combo, 5, 40000, "COMBO x5"),
        L("combo8", MissionGoal.Combo, 8, 150000, "COMBO x8"),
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
