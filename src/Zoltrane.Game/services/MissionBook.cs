using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Services;

/// <summary>A mission as it stands: its progress, whether it is done, claimed, and what a claim pays now.</summary>
public readonly record struct MissionState(MissionRow Row, int Progress, bool Claimed, int Reward)
{
    public bool Done => Progress >= Row.Target;
    public bool Ready => Done && !Claimed;
}

/// <summary>A lifetime milestone as it stands.</summary>
public readonly record struct MilestoneState(MilestoneRow Row, int Value, bool Claimed)
{
    public bool Reached => Value >= Row.Target;
    public bool Ready => Reached && !Claimed;
}

/// <summary>How the date read now stands to the last one seen.</summary>
public enum DailyClock
{
    /// <summary>The same day as the set on the card.</summary>
    SameDay,
    /// <summary>A later day: a new set was drawn.</summary>
    NewDay,
    /// <summary>Earlier than a day already seen (the clock was turned back): the dailies stand still and pay nothing.</summary>
    Behind,
}

/// <summary>What one claim paid, and for what.</summary>
public readonly record struct ClaimResult(int Coins, int Missions, int Dailies, int Milestones)
{
    public int Items => Missions + Dailies + Milestones;
}

/// <summary>The lifetime stats the stats page shows.</summary>
public sealed record PlayerStats(int Runs, int Seconds, int Distance, int Overtakes, int BestCombo, int TopSpeed, int TimeUps,
    IReadOnlyList<(string Kind, int Crashes)> CrashesByKind, int FavouriteBike, int FavouriteMode);

/// <summary>
/// The missions, dailies, milestones and stats kept in the settings store: which missions are on
/// offer, what a claim pays, and which daily set the date draws.
///
/// Offer: the first <see cref="Missions.Active"/> missions of the table not yet claimed. Claiming is
/// the only way one leaves the offer, so the next row (of its tier while the tier lasts) takes its
/// place. A claim writes the coins and every flag it pays for in the same frame: the store saves a
/// frame's changes in one atomic replacement, so a kill at any moment leaves either neither or both,
/// and a paid flag is never paid again.
/// </summary>
public static class MissionBook
{
    public static IReadOnlyList<MissionState> Active(SettingsStore store, Log? log)
    {
        var list = new List<MissionState>(Missions.Active);
        foreach (var row in Missions.All)
        {
            if (ProgressKeys.Claimed(store, ProgressKeys.MissionClaimed(row.Id), log)) continue;
            list.Add(new MissionState(row, ProgressKeys.Count(store, ProgressKeys.Mission(row.Id), log), false, row.Reward));
            if (list.Count == Missions.Active) break;
        }
        return list;
    }

    /// <summary>Missions claimed so far, of the table's <see cref="Missions.Count"/>.</summary>
    public static int ClaimedCount(SettingsStore store, Log? log) =>
        Missions.All.Count(r => ProgressKeys.Claimed(store, ProgressKeys.MissionClaimed(r.Id), log));

    // ---- the daily set ----------------------------------------------------------------------------

    /// <summary>The three daily rows of <paramref name="day"/>: drawn from the pool by the date alone, the same on every machine.</summary>
    public static MissionRow[] DailyRowsFor(DateOnly day)
    {
        var pool = Missions.Daily;
        var picked = new MissionRow[Missions.DailyCount];
        uint h = (uint)day.DayNumber * 2654435761u;
        var taken = new bool[pool.Count];
        for (int i = 0; i < picked.Length; i++)
        {
            h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
            int n = (int)(h % (uint)(pool.Count - i));
            for (int j = 0; j < pool.Count; j++)
            {
                if (taken[j]) continue;
                if (n-- == 0) { taken[j] = true; picked[i] = pool[j]; break; }
            }
        }
        return picked;
    }

    /// <summary>
    /// Brings the daily set to <paramref name="today"/>: a later day draws a new set (a done but
    /// unclaimed daily of the old day is kept as owed, paid by the next claim); an earlier day than
    /// the last seen changes nothing and is reported <see cref="DailyClock.Behind"/>.
    /// </summary>
    public static DailyClock SyncDaily(SettingsStore store, DateOnly today, Log? log)
    {
        var seen = ProgressKeys.Day(store, ProgressKeys.DailySeen, log);
        var day = ProgressKeys.Day(store, ProgressKeys.DailyDay, log);
        if (seen is { } s && today < s) return DailyClock.Behind;
        if (day == today)
        {
            if (seen != today) store.SetInt(ProgressKeys.DailySeen, ProgressKeys.DayValue(today));
            return DailyClock.SameDay;
        }
        if (day is { } old)
        {
            int owed = ProgressKeys.Count(store, ProgressKeys.DailyOwed, log);
            int streak = Streak(store, old, log);
            var rows = DailyRowsFor(old);
            for (int i = 0; i < rows.Length; i++)
            {
                var st = DailyState(store, rows[i], i, streak, log);
                if (st.Ready) owed = ProgressKeys.Add(owed, st.Reward);
            }
            if (owed > 0) store.SetInt(ProgressKeys.DailyOwed, owed);
        }
        for (int i = 0; i < Missions.DailyCount; i++)
        {
            if (store.HasKey(ProgressKeys.DailyProgress(i))) store.SetInt(ProgressKeys.DailyProgress(i), 0);
            if (store.HasKey(ProgressKeys.DailyClaimed(i))) store.SetInt(ProgressKeys.DailyClaimed(i), 0);
        }
        store.SetInt(ProgressKeys.DailyDay, ProgressKeys.DayValue(today));
        store.SetInt(ProgressKeys.DailySeen, ProgressKeys.DayValue(today));
        return DailyClock.NewDay;
    }

    /// <summary>The set on the card (the stored day's), or none before the first sync.</summary>
    public static IReadOnlyList<MissionState> Dailies(SettingsStore store, Log? log)
    {
        if (ProgressKeys.Day(store, ProgressKeys.DailyDay, log) is not { } day) return Array.Empty<MissionState>();
        int streak = Streak(store, day, log);
        var rows = DailyRowsFor(day);
        var list = new MissionState[rows.Length];
        for (int i = 0; i < rows.Length; i++) list[i] = DailyState(store, rows[i], i, streak, log);
        return list;
    }

    /// <summary>
    /// The set as the card shows it on <paramref name="today"/>, writing nothing: the stored set on its
    /// own day (or while the clock is behind), otherwise today's rows as the next sync will draw them.
    /// </summary>
    public static IReadOnlyList<MissionState> DailiesOn(SettingsStore store, DateOnly today, Log? log)
    {
        var day = ProgressKeys.Day(store, ProgressKeys.DailyDay, log);
        var seen = ProgressKeys.Day(store, ProgressKeys.DailySeen, log);
        if (day == today || (seen is { } s && today < s)) return Dailies(store, log);
        int streak = Streak(store, today, log);
        return DailyRowsFor(today).Select(r => new MissionState(r, 0, false, Missions.DailyReward(r, Math.Max(1, streak)))).ToArray();
    }

    /// <summary>Whether <paramref name="today"/> is earlier than a day already seen.</summary>
    public static bool ClockBehind(SettingsStore store, DateOnly today, Log? log) =>
        ProgressKeys.Day(store, ProgressKeys.DailySeen, log) is { } s && today < s;

    static MissionState DailyState(SettingsStore store, MissionRow row, int slot, int streak, Log? log) =>
        new(row, ProgressKeys.Count(store, ProgressKeys.DailyProgress(slot), log),
            ProgressKeys.Claimed(store, ProgressKeys.DailyClaimed(slot), log), Missions.DailyReward(row, Math.Max(1, streak)));

    /// <summary>
    /// The streak as it stands on <paramref name="day"/>: days in a row with a daily done, counting
    /// <paramref name="day"/> or the day before; a longer gap has broken it (0).
    /// </summary>
    public static int Streak(SettingsStore store, DateOnly day, Log? log)
    {
        if (ProgressKeys.Day(store, ProgressKeys.DailyStreakDay, log) is not { } last) return 0;
        int gap = day.DayNumber - last.DayNumber;
        return gap is 0 or 1 || gap < 0 ? ProgressKeys.Count(store, ProgressKeys.DailyStreak, log) : 0;
    }

    /// <summary>A daily of <paramref name="day"/> was done: the first one of a day extends the streak (or starts it again after a gap).</summary>
    internal static void CountStreakDay(SettingsStore store, DateOnly day, Log? log)
    {
        var last = ProgressKeys.Day(store, ProgressKeys.DailyStreakDay, log);
        if (last is { } l && l >= day) return;
        int streak = last is { } prev && day.DayNumber - prev.DayNumber == 1 ? ProgressKeys.Count(store, ProgressKeys.DailyStreak, log) + 1 : 1;
        store.SetInt(ProgressKeys.DailyStreak, streak);
        store.SetInt(ProgressKeys.DailyStreakDay, ProgressKeys.DayValue(day));
    }

    // ---- milestones and stats ---------------------------------------------------------------------

    public static int StatOf(SettingsStore store, MissionGoal goal, Log? log) => goal switch
    {
        MissionGoal.TotalDistance => ProgressKeys.Count(store, ProgressKeys.Distance, log),
        MissionGoal.TotalOvertakes => ProgressKeys.Count(store, ProgressKeys.Overtakes, log),
        MissionGoal.Runs => ProgressKeys.Count(store, ProgressKeys.Runs, log),
        MissionGoal.Combo => ProgressKeys.Count(store, ProgressKeys.BestCombo, log),
        _ => 0,
    };

    public static IReadOnlyList<MilestoneState> Milestones(SettingsStore store, Log? log) =>
        Content.Missions.Milestones.Select(m => new MilestoneState(m, StatOf(store, m.Goal, log),
            ProgressKeys.Claimed(store, ProgressKeys.MilestoneClaimed(m.Id), log))).ToArray();

    /// <summary>The lifetime figures, the favourites among <paramref name="content"/>'s bikes and modes.</summary>
    public static PlayerStats Stats(SettingsStore store, Log? log, ContentTables content)
    {
        var kinds = Enum.GetNames<Assets.Models.VehicleKind>()
            .Select(k => (k, ProgressKeys.Count(store, ProgressKeys.CrashesPrefix + k, log))).ToArray();
        return new PlayerStats(
            ProgressKeys.Count(store, ProgressKeys.Runs, log), ProgressKeys.Count(store, ProgressKeys.Seconds, log),
            ProgressKeys.Count(store, ProgressKeys.Distance, log), ProgressKeys.Count(store, ProgressKeys.Overtakes, log),
            ProgressKeys.Count(store, ProgressKeys.BestCombo, log), ProgressKeys.Count(store, ProgressKeys.TopSpeed, log),
            ProgressKeys.Count(store, ProgressKeys.TimeUps, log), kinds,
            Favourite(store, ProgressKeys.BikeRunsPrefix, content.Bikes.Count, log), Favourite(store, ProgressKeys.ModeRunsPrefix, content.Modes.Count, log));
    }

    /// <summary>The number ridden most often (the lower one on a tie), or -1 before the first run.</summary>
    static int Favourite(SettingsStore store, string prefix, int count, Log? log)
    {
        int best = -1, most = 0;
        for (int n = 0; n < count; n++)
        {
            int runs = ProgressKeys.Count(store, SettingsKeys.Numbered(prefix, n), log);
            if (runs > most) { most = runs; best = n; }
        }
        return best;
    }

    // ---- claiming ---------------------------------------------------------------------------------

    /// <summary>What a claim would pay now (nothing from the dailies while the clock is behind).</summary>
    public static int ReadyCoins(SettingsStore store, DateOnly today, Log? log) => Claim(store, today, log, pay: false).Coins;

    /// <summary>
    /// Pays every ready reward at once, missions, dailies (and any owed from an earlier day) and
    /// milestones, and marks each paid in the same frame as the coins.
    /// </summary>
    public static ClaimResult ClaimAll(SettingsStore store, DateOnly today, Log? log) => Claim(store, today, log, pay: true);

    static ClaimResult Claim(SettingsStore store, DateOnly today, Log? log, bool pay)
    {
        int coins = 0, missions = 0, dailies = 0, milestones = 0;
        foreach (var m in Active(store, log))
        {
            if (!m.Ready) continue;
            coins = ProgressKeys.Add(coins, m.Reward);
            missions++;
            if (pay) store.SetInt(ProgressKeys.MissionClaimed(m.Row.Id), 1);
        }
        // Reading what a claim would pay writes nothing: the stored set's ready dailies are paid either
        // way, as today's or as owed once the day has turned.
        bool behind = pay ? SyncDaily(store, today, log) == DailyClock.Behind : ClockBehind(store, today, log);
        if (!behind)
        {
            var set = Dailies(store, log);
            for (int i = 0; i < set.Count; i++)
            {
                if (!set[i].Ready) continue;
                coins = ProgressKeys.Add(coins, set[i].Reward);
                dailies++;
                if (pay) store.SetInt(ProgressKeys.DailyClaimed(i), 1);
            }
            int owed = ProgressKeys.Count(store, ProgressKeys.DailyOwed, log);
            if (owed > 0)
            {
                coins = ProgressKeys.Add(coins, owed);
                dailies++;
                if (pay) store.SetInt(ProgressKeys.DailyOwed, 0);
            }
        }
        foreach (var m in Milestones(store, log))
        {
            if (!m.Ready) continue;
            coins = ProgressKeys.Add(coins, m.Row.Reward);
            milestones++;
            if (pay) store.SetInt(ProgressKeys.MilestoneClaimed(m.Row.Id), 1);
        }
        if (pay && coins > 0) store.SetInt(SettingsKeys.Coins, ProgressKeys.Add(store.GetInt(SettingsKeys.Coins), coins));
        return new ClaimResult(coins, missions, dailies, milestones);
    }
}
