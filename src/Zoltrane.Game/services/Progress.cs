using System.Globalization;
using System.Runtime.CompilerServices;
using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Services;

/// <summary>
/// What one finished run measured, from the conductor's counters and the bike: the numbers missions,
/// milestones and stats count. <see cref="CrashedInto"/> is the kind of vehicle hit, or null when the
/// countdown ran out.
/// </summary>
public readonly record struct RunOutcome(int Mode, int Theme, int Bike, float Distance, float Seconds, int Overtakes, int BestCombo,
    int Score, int Checkpoints, int TopSpeed, int Coins, string? CrashedInto)
{
    /// <summary>The run's number for a goal: one run's value, or what it adds to a total.</summary>
    public int Value(MissionGoal goal) => goal switch
    {
        MissionGoal.Overtakes or MissionGoal.TotalOvertakes => Overtakes,
        MissionGoal.Combo => BestCombo,
        MissionGoal.Distance or MissionGoal.TotalDistance => Whole(Distance),
        MissionGoal.TopSpeed => TopSpeed,
        MissionGoal.Seconds => Whole(Seconds),
        MissionGoal.Checkpoints => Checkpoints,
        MissionGoal.Score => Score,
        MissionGoal.Runs => 1,
        _ => 0,
    };

    static int Whole(float v) => float.IsFinite(v) && v > 0f ? (int)Math.Min(v, int.MaxValue) : 0;
}

/// <summary>
/// The settings keys of missions, dailies, milestones and lifetime stats, and the one careful way to
/// read them: a stored value that is negative, not a whole number, or names a mission the game no
/// longer has gets one warning (per key) and reads as a sane value; nothing else is touched.
/// Every key here is progress, written at the end of the frame that changed it.
/// </summary>
public static class ProgressKeys
{
    public const string MissionPrefix = "Mission_";
    public const string MissionClaimedPrefix = "MissionClaimed_";
    public const string MilestoneClaimedPrefix = "MilestoneClaimed_";
    public const string DailyPrefix = "Daily_";
    public const string DailyDay = "Daily_Day";
    public const string DailySeen = "Daily_Seen";
    public const string DailyStreak = "Daily_Streak";
    public const string DailyStreakDay = "Daily_StreakDay";
    public const string DailyOwed = "Daily_Owed";
    public const string DailyProgressPrefix = "Daily_Progress_";
    public const string DailyClaimedPrefix = "Daily_Claimed_";
    public const string StatPrefix = "Stat_";
    public const string Runs = "Stat_Runs";
    public const string Seconds = "Stat_Seconds";
    public const string Distance = "Stat_Distance";
    public const string Overtakes = "Stat_Overtakes";
    public const string BestCombo = "Stat_BestCombo";
    public const string TopSpeed = "Stat_TopSpeed";
    public const string TimeUps = "Stat_TimeUps";
    public const string CrashesPrefix = "Stat_Crashes_";
    public const string BikeRunsPrefix = "Stat_BikeRuns_";
    public const string ModeRunsPrefix = "Stat_ModeRuns_";

    public static string Mission(string id) => MissionPrefix + id;
    public static string MissionClaimed(string id) => MissionClaimedPrefix + id;
    public static string MilestoneClaimed(string id) => MilestoneClaimedPrefix + id;
    public static string DailyProgress(int slot) => SettingsKeys.Numbered(DailyProgressPrefix, slot);
    public static string DailyClaimed(int slot) => SettingsKeys.Numbered(DailyClaimedPrefix, slot);

    public static void Describe(SettingsStore store)
    {
        store.SaveAtOnce(MissionPrefix);
        store.SaveAtOnce(MissionClaimedPrefix);
        store.SaveAtOnce(MilestoneClaimedPrefix);
        store.SaveAtOnce(DailyPrefix);
        store.SaveAtOnce(StatPrefix);
    }

    // One warning per key and store, however often the key is read.
    static readonly ConditionalWeakTable<SettingsStore, HashSet<string>> warned = new();

    static void Warn(SettingsStore store, Log? log, string key, string message)
    {
        var set = warned.GetOrCreateValue(store);
        if (set.Add(key)) log?.Warning(message);
    }

    /// <summary>A count (0 or more): missing reads 0; negative or not a whole number reads 0 with one warning.</summary>
    public static int Count(SettingsStore store, string key, Log? log)
    {
        if (!store.HasKey(key)) return 0;
        int v = store.GetInt(key);
        if (v < 0)
        {
            Warn(store, log, key, $"progress: \"{key}\" holds {v.ToString(CultureInfo.InvariantCulture)}, below zero; it reads as 0");
            return 0;
        }
        if (v == 0 && (store.GetString(key).Length > 0 || store.GetFloat(key) != 0f))
        {
            Warn(store, log, key, $"progress: \"{key}\" holds no whole number; it reads as 0");
            return 0;
        }
        return v;
    }

    /// <summary>
    /// A claim flag: 0 or missing is unclaimed. Anything else reads as claimed, a value other than 1
    /// with one warning: a damaged flag must never pay a reward a second time.
    /// </summary>
    public static bool Claimed(SettingsStore store, string key, Log? log)
    {
        if (!store.HasKey(key)) return false;
        int v = store.GetInt(key);
        if (v == 1) return true;
        if (v == 0 && store.GetString(key).Length == 0 && store.GetFloat(key) == 0f) return false;
        Warn(store, log, key, $"progress: \"{key}\" is not 0 or 1; it reads as claimed, so its reward is not paid again");
        return true;
    }

    /// <summary>A day stored as yyyymmdd; anything that is not a real date reads as none, with one warning.</summary>
    public static DateOnly? Day(SettingsStore store, string key, Log? log)
    {
        if (!store.HasKey(key)) return null;
        int v = store.GetInt(key);
        if (v > 0 && DateOnly.TryParseExact(v.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture,
                DateTimeStyles.None, out var day))
            return day;
        Warn(store, log, key, $"progress: \"{key}\" holds no date of the form yyyymmdd; it reads as none");
        return null;
    }

    public static int DayValue(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    /// <summary>Adds without wrapping past the largest whole number.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, 0, int.MaxValue);

    /// <summary>
    /// Keys of the progress families that name nothing the game has (a mission dropped from the table,
    /// a hand edit): one warning each. They stay in the file as they are and are never read.
    /// </summary>
    public static void WarnUnknown(SettingsStore store, Log? log)
    {
        var missions = new HashSet<string>(Missions.All.Select(m => m.Id), StringComparer.Ordinal);
        var milestones = new HashSet<string>(Missions.Milestones.Select(m => m.Id), StringComparer.Ordinal);
        foreach (var key in store.Keys.ToArray())
        {
            string? id = null;
            bool known = true;
            if (key.StartsWith(MissionClaimedPrefix, StringComparison.Ordinal)) { id = key[MissionClaimedPrefix.Length..]; known = missions.Contains(id); }
            else if (key.StartsWith(MissionPrefix, StringComparison.Ordinal)) { id = key[MissionPrefix.Length..]; known = missions.Contains(id); }
            else if (key.StartsWith(MilestoneClaimedPrefix, StringComparison.Ordinal)) { id = key[MilestoneClaimedPrefix.Length..]; known = milestones.Contains(id); }
            if (!known) Warn(store, log, key, $"progress: \"{key}\" names no mission or milestone of this game; it is kept as it is and not used");
        }
    }
}
