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

    /// <summary>"4,120 / 10,000" in the goal's own unit ("0.80 KM / 5.00 KM" for distances, as the results write them).</summary>
    public string ProgressText(int value)
    {
        int shown = Math.Min(value, Target);
        // A distance a few metres short would round up to the goal: it shows one hundredth under it, never as reached before it is.
        if (value < Target && Goal is MissionGoal.Distance or MissionGoal.TotalDistance) shown = Math.Min(shown, Target - 6);
        return Missions.Amount(Goal, shown) + " / " + Missions.Amount(Goal, Target);
    }
}

/// <summary>A lifetime milestone: the stat it reads, the level it marks, what it pays and the badge the stats page shows.</summary>
public sealed record MilestoneRow(string Id, MissionGoal Goal, int Target, int Reward, string Badge);

/// <summary>
/// The missions, the daily pool and the milestones, checked once when the tables are built.
///
/// Pace (the progress benchmark: seeded runs of the demo rider cut at an ordinary rider's crash, a
/// player riding them an hour a day): tiers 1 to 8 fill the first three hours, their goals a few runs
/// or about ten minutes of riding each, so an offer slot rarely waits long, and only goals an ordinary
/// run reaches on the bikes owned by then; tier 9 and the milestones carry the long tail. The desert
/// track comes within ten minutes, five unlocks within the first hour, the whole garage in about 40
/// hours (run coins alone would take 105). Early rewards weigh most: they buy the bikes whose bonus
/// raises every later run. A goal ordinary runs seldom reach (a combo, several close passes in one run)
/// waits in the last tier, since a slot holding it holds up its tier.
/// Tier 8 sets a short run count after each goal that takes a while (a volume, a mode's runs), so
/// while two slots work through long goals the third still pays every few minutes.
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
        M("t1_runs3", 1, MissionGoal.Runs, 3, 600, "Finish 3 runs"),
        M("t1_speed140", 1, MissionGoal.TopSpeed, 140, 600, "Reach 140 KMH"),
        M("t1_km3", 1, MissionGoal.Distance, 3000, 600, "Ride 3 km in one run"),
        M("t1_overtake1", 1, MissionGoal.Overtakes, 1, 700, "A close overtake"),
        M("t1_total30km", 1, MissionGoal.TotalDistance, 30000, 900, "Ride 30 km over any runs"),
        M("t1_twoway3km", 1, MissionGoal.Distance, 3000, 900, "Ride 3 km in Two-way", mode: 1),

        M("t2_runs12", 2, MissionGoal.Runs, 12, 1500, "Finish 12 runs"),
        M("t2_checkpoint3", 2, MissionGoal.Checkpoints, 3, 1500, "Pass 3 checkpoints in one trial", mode: 3),
        M("t2_total40km", 2, MissionGoal.TotalDistance, 40000, 1500, "Ride 40 km over any runs"),
        M("t2_seconds30", 2, MissionGoal.Seconds, 30, 1800, "Survive 30 s in one run"),
        M("t2_total8ot", 2, MissionGoal.TotalOvertakes, 8, 1800, "8 close overtakes over any runs"),
        M("t2_wrong15s", 2, MissionGoal.Seconds, 15, 1800, "Survive 15 s in Wrong side", mode: 2),

        M("t3_km5", 3, MissionGoal.Distance, 5000, 2000, "Ride 5 km in one run"),
        M("t3_runs18", 3, MissionGoal.Runs, 18, 2000, "Finish 18 runs"),
        M("t3_overtakes2", 3, MissionGoal.Overtakes, 2, 2000, "2 close overtakes in one run"),
        M("t3_total45km", 3, MissionGoal.TotalDistance, 45000, 2400, "Ride 45 km over any runs"),
        M("t3_score20", 3, MissionGoal.Score, 20, 2400, "Score 20 points in one run"),
        M("t3_total10ot", 3, MissionGoal.TotalOvertakes, 10, 2400, "10 close overtakes over any runs"),

        M("t4_trial3km", 4, MissionGoal.Distance, 3000, 4800, "Ride 3 km in Overtake trial", mode: 4),
        M("t4_runs25", 4, MissionGoal.Runs, 25, 4800, "Finish 25 runs"),
        M("t4_checkpoint6", 4, MissionGoal.Checkpoints, 6, 4800, "Pass 6 checkpoints in one trial", mode: 3),
        M("t4_total60km", 4, MissionGoal.TotalDistance, 60000, 5500, "Ride 60 km over any runs"),
        M("t4_seconds40", 4, MissionGoal.Seconds, 40, 5500, "Survive 40 s in one run"),
        M("t4_total14ot", 4, MissionGoal.TotalOvertakes, 14, 6000, "14 close overtakes over any runs"),

        M("t5_km6", 5, MissionGoal.Distance, 6000, 16000, "Ride 6 km in one run"),
        M("t5_runs20", 5, MissionGoal.Runs, 20, 16000, "Finish 20 runs"),
        M("t5_checkpoint8", 5, MissionGoal.Checkpoints, 8, 16000, "Pass 8 checkpoints in one trial", mode: 3),
        M("t5_total60km", 5, MissionGoal.TotalDistance, 60000, 18000, "Ride 60 km over any runs"),
        M("t5_seconds45", 5, MissionGoal.Seconds, 45, 18000, "Survive 45 s in one run"),
        M("t5_total10ot", 5, MissionGoal.TotalOvertakes, 10, 20000, "10 close overtakes over any runs"),

        M("t6_speed180", 6, MissionGoal.TopSpeed, 180, 32000, "Reach 180 KMH"),
        M("t6_runs25", 6, MissionGoal.Runs, 25, 32000, "Finish 25 runs"),
        M("t6_trial4km", 6, MissionGoal.Distance, 4000, 32000, "Ride 4 km in Checkpoint trial", mode: 3),
        M("t6_total70km", 6, MissionGoal.TotalDistance, 70000, 34000, "Ride 70 km over any runs"),
        M("t6_seconds50", 6, MissionGoal.Seconds, 50, 34000, "Survive 50 s in one run"),
        M("t6_total12ot", 6, MissionGoal.TotalOvertakes, 12, 36000, "12 close overtakes over any runs"),

        M("t7_runs30", 7, MissionGoal.Runs, 30, 50000, "Finish 30 runs"),
        M("t7_wrong4", 7, MissionGoal.Runs, 4, 50000, "Finish 4 runs in Wrong side", mode: 2),
        M("t7_total70km", 7, MissionGoal.TotalDistance, 70000, 50000, "Ride 70 km over any runs"),
        M("t7_trial4", 7, MissionGoal.Runs, 4, 50000, "Finish 4 Overtake trials", mode: 4),
        M("t7_total10ot", 7, MissionGoal.TotalOvertakes, 10, 50000, "10 close overtakes over any runs"),
        M("t7_wrong6", 7, MissionGoal.Runs, 6, 50000, "Finish 6 runs in Wrong side", mode: 2),

        M("t8_km8", 8, MissionGoal.Distance, 8000, 15000, "Ride 8 km in one run"),
        M("t8_runs5", 8, MissionGoal.Runs, 5, 12000, "Finish 5 runs"),
        M("t8_trials4", 8, MissionGoal.Runs, 4, 15000, "Finish 4 Checkpoint trials", mode: 3),
        M("t8_total8ot", 8, MissionGoal.TotalOvertakes, 8, 15000, "8 close overtakes over any runs"),
        M("t8_runs6", 8, MissionGoal.Runs, 6, 12000, "Finish 6 runs"),
        M("t8_total60km", 8, MissionGoal.TotalDistance, 60000, 15000, "Ride 60 km over any runs"),
        M("t8_runs7", 8, MissionGoal.Runs, 7, 12000, "Finish 7 runs"),
        M("t8_total15ot", 8, MissionGoal.TotalOvertakes, 15, 15000, "15 close overtakes over any runs"),
        M("t8_runs8", 8, MissionGoal.Runs, 8, 12000, "Finish 8 runs"),
        M("t8_runs50", 8, MissionGoal.Runs, 50, 15000, "Finish 50 runs"),
        M("t8_runs9", 8, MissionGoal.Runs, 9, 12000, "Finish 9 runs"),
        M("t8_total100km", 8, MissionGoal.TotalDistance, 100000, 15000, "Ride 100 km over any runs"),
        M("t8_runs10", 8, MissionGoal.Runs, 10, 12000, "Finish 10 runs"),
        M("t8_runs11", 8, MissionGoal.Runs, 11, 12000, "Finish 11 runs"),
        M("t8_runs60", 8, MissionGoal.Runs, 60, 15000, "Finish 60 runs"),
        M("t8_total20ot", 8, MissionGoal.TotalOvertakes, 20, 15000, "20 close overtakes over any runs"),
        M("t8_runs12", 8, MissionGoal.Runs, 12, 12000, "Finish 12 runs"),
        M("t8_total120km", 8, MissionGoal.TotalDistance, 120000, 15000, "Ride 120 km over any runs"),
        M("t8_runs14", 8, MissionGoal.Runs, 14, 12000, "Finish 14 runs"),
        M("t8_twoway6", 8, MissionGoal.Runs, 6, 15000, "Finish 6 runs in Two-way", mode: 1),
        M("t8_runs15", 8, MissionGoal.Runs, 15, 12000, "Finish 15 runs"),
        M("t8_runs70", 8, MissionGoal.Runs, 70, 15000, "Finish 70 runs"),
        M("t8_runs16", 8, MissionGoal.Runs, 16, 12000, "Finish 16 runs"),
        M("t8_total140km", 8, MissionGoal.TotalDistance, 140000, 15000, "Ride 140 km over any runs"),
        M("t8_runs18", 8, MissionGoal.Runs, 18, 12000, "Finish 18 runs"),
        M("t8_total25ot", 8, MissionGoal.TotalOvertakes, 25, 15000, "25 close overtakes over any runs"),
        M("t8_trial5", 8, MissionGoal.Runs, 5, 15000, "Finish 5 Overtake trials", mode: 4),
        M("t8_trials6", 8, MissionGoal.Runs, 6, 15000, "Finish 6 Checkpoint trials", mode: 3),
        M("t8_trials8", 8, MissionGoal.Runs, 8, 15000, "Finish 8 Checkpoint trials", mode: 3),
        M("t8_seconds45", 8, MissionGoal.Seconds, 45, 15000, "Survive 45 s in one run"),
        M("t8_seconds60", 8, MissionGoal.Seconds, 60, 15000, "Survive 60 s in one run"),
        M("t8_twoway10", 8, MissionGoal.Runs, 10, 15000, "Finish 10 runs in Two-way", mode: 1),

        M("t9_speed200", 9, MissionGoal.TopSpeed, 200, 30000, "Reach 200 KMH"),
        M("t9_runs200", 9, MissionGoal.Runs, 200, 30000, "Finish 200 runs"),
        M("t9_total800km", 9, MissionGoal.TotalDistance, 800000, 30000, "Ride 800 km over any runs"),
        M("t9_total100ot", 9, MissionGoal.TotalOvertakes, 100, 30000, "100 close overtakes over any runs"),
        M("t9_speed250", 9, MissionGoal.TopSpeed, 250, 30000, "Reach 250 KMH"),
        M("t9_runs600", 9, MissionGoal.Runs, 600, 30000, "Finish 600 runs"),
        M("t9_total3000km", 9, MissionGoal.TotalDistance, 3000000, 35000, "Ride 3,000 km over any runs"),
        M("t9_total300ot", 9, MissionGoal.TotalOvertakes, 300, 35000, "300 close overtakes over any runs"),
        M("t9_combo2", 9, MissionGoal.Combo, 2, 40000, "Reach combo x2"),
        M("t9_overtakes3", 9, MissionGoal.Overtakes, 3, 40000, "3 close overtakes in one run"),
    };

    // Three a day are drawn from these by the date; each pays more with the streak.
    static readonly MissionRow[] DailyRows =
    {
        M("d_runs5", 0, MissionGoal.Runs, 5, 1000, "Finish 5 runs today"),
        M("d_km4", 0, MissionGoal.Distance, 4000, 1000, "Ride 4 km in one run"),
        M("d_overtakes2", 0, MissionGoal.Overtakes, 2, 1200, "2 close overtakes in one run"),
        M("d_total40km", 0, MissionGoal.TotalDistance, 40000, 1200, "Ride 40 km today"),
        M("d_combo2", 0, MissionGoal.Combo, 2, 1500, "Reach combo x2"),
        M("d_seconds40", 0, MissionGoal.Seconds, 40, 1000, "Survive 40 s in one run"),
        M("d_twoway5km", 0, MissionGoal.Distance, 5000, 1200, "Ride 5 km in Two-way", mode: 1),
        M("d_checkpoint4", 0, MissionGoal.Checkpoints, 4, 1200, "Pass 4 checkpoints in one trial", mode: 3),
        M("d_total8ot", 0, MissionGoal.TotalOvertakes, 8, 1200, "8 close overtakes today"),
        M("d_wrong20s", 0, MissionGoal.Seconds, 20, 1200, "Survive 20 s in Wrong side", mode: 2),
    };

    static MilestoneRow L(string id, MissionGoal goal, int target, int reward, string badge) => new(id, goal, target, reward, badge);

    // Each line's levels get harder by about three times and pay about three times more.
    static readonly MilestoneRow[] MilestoneRows =
    {
        L("km100", MissionGoal.TotalDistance, 100000, 2500, "100 KM"),
        L("km1000", MissionGoal.TotalDistance, 1000000, 15000, "1,000 KM"),
        L("km4000", MissionGoal.TotalDistance, 4000000, 35000, "4,000 KM"),
        L("km10000", MissionGoal.TotalDistance, 10000000, 75000, "10,000 KM"),
        L("ot50", MissionGoal.TotalOvertakes, 50, 4000, "50 PASSES"),
        L("ot300", MissionGoal.TotalOvertakes, 300, 20000, "300 PASSES"),
        L("ot1500", MissionGoal.TotalOvertakes, 1500, 60000, "1,500 PASSES"),
        L("runs50", MissionGoal.Runs, 50, 4000, "50 RUNS"),
        L("runs300", MissionGoal.Runs, 300, 20000, "300 RUNS"),
        L("runs1000", MissionGoal.Runs, 1000, 35000, "1,000 RUNS"),
        L("runs2500", MissionGoal.Runs, 2500, 75000, "2,500 RUNS"),
        // Combos come to a player weaving close past traffic long before the other lines' levels: small rewards.
        L("combo2", MissionGoal.Combo, 2, 500, "COMBO x2"),
        L("combo3", MissionGoal.Combo, 3, 1500, "COMBO x3"),
        L("combo5", MissionGoal.Combo, 5, 5000, "COMBO x5"),
        L("combo8", MissionGoal.Combo, 8, 15000, "COMBO x8"),
    };

    /// <summary>A mission or daily row: an id of its own kind of characters, a goal and a reward, a mode the game has, a short text.</summary>
    static void CheckMission(MissionRow row, int index)
    {
        Check(row.Id.Length > 0 && row.Id.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'), row.Id, "an id of letters, digits and _");
        Check(row.Target > 0 && row.Reward > 0, row.Id, "a goal and a reward above zero");
        Check(row.Mode >= -1 && row.Mode < Modes.Standard.Count, row.Id, "a mode the game has");
        Check(row.Text.Length is > 0 and <= 40, row.Id, "a text of at most 40 characters");
    }

    static void CheckIds<TRow>(RowTable<TRow> table, Func<TRow, string> id) where TRow : class
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in table) Check(ids.Add(id(row)), id(row), "an id of its own");
    }

    /// <summary>The missions on offer in turn: tiers from 1 up, never lower than the row before, enough to fill the cards.</summary>
    static readonly RowKind<MissionRow> MissionKind = new("mission", CheckMission, missing: null, static table =>
    {
        CheckIds(table, static r => r.Id);
        int tier = 0;
        foreach (var row in table)
        {
            Check(row.Tier >= tier && row.Tier >= 1, row.Id, "a tier no lower than the row before");
            tier = row.Tier;
        }
        Check(table.Count >= Active, "tables", "enough rows to fill the cards");
    });

    /// <summary>The daily pool: enough rows to fill a day's cards.</summary>
    static readonly RowKind<MissionRow> DailyKind = new("daily mission", CheckMission, missing: null, static table =>
    {
        CheckIds(table, static r => r.Id);
        Check(table.Count >= DailyCount, "tables", "enough rows to fill the cards");
    });

    static readonly RowKind<MilestoneRow> MilestoneKind = new("milestone", static (m, _) =>
    {
        Check(m.Goal is MissionGoal.TotalDistance or MissionGoal.TotalOvertakes or MissionGoal.Runs or MissionGoal.Combo, m.Id, "a lifetime stat");
        Check(m.Target > 0 && m.Reward > 0, m.Id, "a level and a reward above zero");
    }, missing: null, static table => CheckIds(table, static m => m.Id));

    public static readonly RowTable<MissionRow> All = new(MissionKind, Rows);
    public static readonly RowTable<MissionRow> Daily = new(DailyKind, DailyRows);
    public static readonly RowTable<MilestoneRow> Milestones = new(MilestoneKind, MilestoneRows);
    public static int Count => All.Count;

    // A daily row's progress and claim are kept under its id as a mission's are: no id may be both.
    static Missions()
    {
        var ids = new HashSet<string>(All.Select(r => r.Id), StringComparer.Ordinal);
        foreach (var row in Daily) Check(!ids.Contains(row.Id), row.Id, "an id of its own");
    }

    static void Check(bool ok, string id, string what)
    {
        if (!ok) throw new InvalidOperationException($"mission {id}: needs {what}");
    }

    public static MissionRow? Find(string id)
    {
        foreach (var r in All) if (r.Id == id) return r;
        return null;
    }

    /// <summary>What a daily mission pays on a streak of <paramref name="streak"/> days (the first day pays the row's reward).</summary>
    public static int DailyReward(MissionRow row, int streak)
    {
        int days = Math.Clamp(streak, 1, StreakCap) - 1;
        return (int)Math.Min(int.MaxValue, (long)row.Reward * (100 + StreakPercent * days) / 100);
    }

    /// <summary>A goal's number in its unit: "4.12 KM" for distances (metres, written as the HUD and the results write them), whole numbers with separators otherwise.</summary>
    public static string Amount(MissionGoal goal, int value)
    {
        var inv = CultureInfo.InvariantCulture;
        return goal is MissionGoal.Distance or MissionGoal.TotalDistance
            ? (value / 1000f).ToString("N2", inv) + " KM"
            : value.ToString("N0", inv);
    }
}
