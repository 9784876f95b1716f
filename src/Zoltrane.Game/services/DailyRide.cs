using System.Globalization;
using System.Text;
using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Services;

/// <summary>Today's best of one daily ride: the farthest ride and the highest score, each on its own.</summary>
public readonly record struct DailyBest(float Distance, int Score)
{
    public bool Any => Distance > 0f || Score > 0;
}

/// <summary>
/// One ride a day for each endless traffic mode (every mode with traffic and no clock: with the rider,
/// two-way, all oncoming), the same traffic for every player that day: its seed is a hash of the UTC
/// date and the mode that any build on any machine works out alike (FNV-1a over "daily:2027-01-03:0";
/// .NET's own string hash changes with every process). It is an ordinary run with a fixed seed: its
/// coins and personal bests are those of any run. Today's best is kept apart under "DailyDate_" + mode
/// (the day it belongs to, "2027-01-03"), "DailyDistance_" + mode and "DailyScore_" + mode, saved as
/// progress; a best of another day reads as none.
/// </summary>
public static class DailyRide
{
    public const string DatePrefix = "DailyDate_";
    public const string DistancePrefix = "DailyDistance_";
    public const string ScorePrefix = "DailyScore_";

    /// <summary>Whether mode <paramref name="mode"/> has a daily ride: traffic, and no clock to beat.</summary>
    public static bool Offers(RowTable<Mode> modes, int mode)
    {
        var m = modes.Of(mode);
        return m.Number >= 0 && !m.TimeTrial && m.Traffic != TrafficFlow.None;
    }

    /// <summary>The modes with a daily ride, in number order.</summary>
    public static IEnumerable<int> OfferedModes(RowTable<Mode> modes) => Enumerable.Range(0, modes.Count).Where(n => Offers(modes, n));

    public static void Describe(SettingsStore store)
    {
        store.SaveAtOnce(DatePrefix);
        store.SaveAtOnce(DistancePrefix);
        store.SaveAtOnce(ScorePrefix);
    }

    /// <summary>"2027-01-03": how a day is written in the seed and in the store.</summary>
    public static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The seed of mode <paramref name="mode"/>'s ride on <paramref name="day"/>: zero or more, the same everywhere.</summary>
    public static int Seed(DateOnly day, int mode) =>
        StableHash("daily:" + DayText(day) + ":" + mode.ToString(CultureInfo.InvariantCulture));

    /// <summary>FNV-1a over the text's UTF-8 bytes, cut to 31 bits so it is a seed the random source takes as it is.</summary>
    public static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            h ^= b;
            h *= 16777619;
        }
        return (int)(h & 0x7FFF_FFFF);
    }

    /// <summary>Whether the coming ride is a daily one: the daily card stores it, a mode card clears it.</summary>
    public static bool Chosen(RowTable<Mode> modes, SettingsStore store) =>
        store.GetInt(SettingsKeys.DailyRide) != 0 && Offers(modes, store.GetInt(SettingsKeys.SelectedDriveType));

    static string Key(string prefix, int mode) => SettingsKeys.Numbered(prefix, mode);

    /// <summary>Mode <paramref name="mode"/>'s best of <paramref name="day"/>; none when the stored best is of another day.</summary>
    public static DailyBest Read(SettingsStore store, int mode, DateOnly day)
    {
        if (store.GetString(Key(DatePrefix, mode)) != DayText(day)) return default;
        float d = store.GetFloat(Key(DistancePrefix, mode));
        return new DailyBest(float.IsFinite(d) && d > 0f ? d : 0f, Math.Max(0, store.GetInt(Key(ScorePrefix, mode))));
    }

    /// <summary>
    /// Raises today's best with a daily run: a best of another day is replaced whole. Returns whether
    /// anything was raised.
    /// </summary>
    public static bool Record(RowTable<Mode> modes, SettingsStore store, int mode, DateOnly day, float distance, int score)
    {
        if (!Offers(modes, mode)) return false;
        var old = Read(store, mode, day);
        bool d = float.IsFinite(distance) && distance > old.Distance;
        bool s = score > old.Score;
        if (!d && !s) return false;
        string today = DayText(day);
        if (store.GetString(Key(DatePrefix, mode)) != today)
        {
            store.SetString(Key(DatePrefix, mode), today);
            store.SetFloat(Key(DistancePrefix, mode), 0f);
            store.SetInt(Key(ScorePrefix, mode), 0);
        }
        if (d) store.SetFloat(Key(DistancePrefix, mode), distance);
        if (s) store.SetInt(Key(ScorePrefix, mode), score);
        return true;
    }

    /// <summary>"SUN 3 JAN": the day as the card shows it.</summary>
    public static string CardDate(DateOnly day) =>
        day.ToString("ddd d MMM", CultureInfo.InvariantCulture).ToUpperInvariant();
}
