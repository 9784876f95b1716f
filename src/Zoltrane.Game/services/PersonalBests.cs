using System.Globalization;
using Zoltrane.Engine;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Services;

/// <summary>What one run reached, in the units the results show: metres, points, overtakes, coins paid.</summary>
public readonly record struct RunBests(float Distance, int Score, int Overtakes, int Coins);

/// <summary>Which of a run's numbers beat the stored best (and were written).</summary>
public readonly record struct NewBests(bool Distance, bool Score, bool Overtakes, bool Coins)
{
    public bool Any => Distance || Score || Overtakes || Coins;
}

/// <summary>
/// The player's best runs, one set per mode and track theme, kept in the settings store under
/// "BestDistance_" + mode + "_" + theme (float, metres), "BestScore_…", "BestOvertakes_…" and
/// "BestCoins_…" (ints; the coins a run added to the balance, bike bonus included). A best is only
/// ever raised: a run that merely equals it is not new, and a run of zero never counts. Missing keys
/// read 0; a stored value below zero, not a number or past what a run can reach reads 0 too, so a
/// damaged entry is simply beaten; <see cref="Check"/> names each one in the log at start.
/// </summary>
public static class PersonalBests
{
    public const string DistancePrefix = "BestDistance_";
    public const string ScorePrefix = "BestScore_";
    public const string OvertakesPrefix = "BestOvertakes_";
    public const string CoinsPrefix = "BestCoins_";

    /// <summary>Bests are progress: written at the end of the frame the run ended in.</summary>
    public static void Describe(SettingsStore store)
    {
        store.SaveAtOnce(DistancePrefix);
        store.SaveAtOnce(ScorePrefix);
        store.SaveAtOnce(OvertakesPrefix);
        store.SaveAtOnce(CoinsPrefix);
    }

    /// <summary>
    /// The largest best a run can plausibly reach: a whole day at the fastest bike's 300 units a second
    /// (about 26,000 km), and for the counts a hundred million. A larger stored value is damage, read as 0.
    /// </summary>
    public const float MaxDistance = 300f * 86400f;
    public const int MaxCount = 100_000_000;

    static readonly string[] Prefixes = { DistancePrefix, ScorePrefix, OvertakesPrefix, CoinsPrefix };

    /// <summary>
    /// Looks over every stored best once (at start) and warns, once each, of the ones that cannot be
    /// what a run reached: below zero, not a number, beyond <see cref="MaxDistance"/> or <see cref="MaxCount"/>,
    /// of the wrong kind, or filed under a mode or track the game does not offer. They stay stored as they
    /// are; <see cref="Read"/> takes them as 0, so the next real run beats them.
    /// </summary>
    public static void Check(ContentTables content, SettingsStore store, Log log)
    {
        foreach (var key in store.Keys.ToArray())
        {
            string? prefix = null;
            foreach (var p in Prefixes) if (key.StartsWith(p, StringComparison.Ordinal)) { prefix = p; break; }
            if (prefix == null) continue;
            string? problem = Problem(content, store, key, prefix);
            if (problem != null) log.Warning($"bests: \"{key}\" {problem}; it counts as no best (the stored value stays)");
        }
    }

    static string? Problem(ContentTables content, SettingsStore store, string key, string prefix)
    {
        var parts = key[prefix.Length..].Split('_');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int mode)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int theme))
            return "does not name a mode and a track";
        if (!Known(content, mode, theme)) return $"is for mode {mode} on track {theme}, which the game does not offer";
        if (prefix == DistancePrefix)
        {
            // Distances are stored as numbers; a whole number (a hand edit) is read as none.
            string? odd = store.NotWhole(key);
            if (odd == null) return "holds a whole number where a distance in metres belongs";
            if (odd.StartsWith("the text", StringComparison.Ordinal)) return $"holds {odd}, not a distance";
            float d = store.GetFloat(key);
            if (!float.IsFinite(d)) return $"holds {odd}, not a distance";
            if (d < 0f) return $"holds {odd}, below zero";
            if (d > MaxDistance) return $"holds {odd}, more than a day's riding";
            return null;
        }
        if (store.NotWhole(key) is string notWhole) return $"holds {notWhole}, not a whole number";
        int v = store.GetInt(key);
        if (v < 0) return $"holds {v}, below zero";
        if (v > MaxCount) return $"holds {v}, more than a run can reach";
        return null;
    }

    /// <summary>"BestScore_2_1": the prefix, the mode and the theme, each in plain decimal.</summary>
    public static string Key(string prefix, int mode, int theme) =>
        prefix + mode.ToString(CultureInfo.InvariantCulture) + "_" + theme.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="content"/> has mode <paramref name="mode"/> and track <paramref name="theme"/>.</summary>
    public static bool Known(ContentTables content, int mode, int theme) => content.Modes.Has(mode) && content.Themes.Has(theme);

    public static RunBests Read(ContentTables content, SettingsStore store, int mode, int theme)
    {
        if (!Known(content, mode, theme)) return default;
        float d = store.GetFloat(Key(DistancePrefix, mode, theme));
        return new RunBests(
            float.IsFinite(d) && d > 0f && d <= MaxDistance ? d : 0f,
            Count(store.GetInt(Key(ScorePrefix, mode, theme))),
            Count(store.GetInt(Key(OvertakesPrefix, mode, theme))),
            Count(store.GetInt(Key(CoinsPrefix, mode, theme))));
    }

    static int Count(int v) => v is > 0 and <= MaxCount ? v : 0;

    /// <summary>The best of a mode over every theme: what its card on the mode screen shows.</summary>
    public static RunBests BestOfMode(ContentTables content, SettingsStore store, int mode)
    {
        float d = 0f;
        int s = 0, o = 0, c = 0;
        for (int theme = 0; theme < content.Themes.Count; theme++)
        {
            var b = Read(content, store, mode, theme);
            d = Math.Max(d, b.Distance);
            s = Math.Max(s, b.Score);
            o = Math.Max(o, b.Overtakes);
            c = Math.Max(c, b.Coins);
        }
        return new RunBests(d, s, o, c);
    }

    /// <summary>
    /// Raises each best the run beat and says which. A mode or theme the game has no such thing for
    /// (a hand-edited file) keeps no bests: one warning, nothing written.
    /// </summary>
    public static NewBests Record(ContentTables content, SettingsStore store, int mode, int theme, RunBests run, Log? log = null)
    {
        if (!Known(content, mode, theme))
        {
            log?.Warning($"bests: mode {mode} on track {theme} is not one the game offers; the run's bests are not kept");
            return default;
        }
        var old = Read(content, store, mode, theme);
        bool d = float.IsFinite(run.Distance) && run.Distance > old.Distance;
        bool s = run.Score > old.Score;
        bool o = run.Overtakes > old.Overtakes;
        bool c = run.Coins > old.Coins;
        if (d) store.SetFloat(Key(DistancePrefix, mode, theme), run.Distance);
        if (s) store.SetInt(Key(ScorePrefix, mode, theme), run.Score);
        if (o) store.SetInt(Key(OvertakesPrefix, mode, theme), run.Overtakes);
        if (c) store.SetInt(Key(CoinsPrefix, mode, theme), run.Coins);
        return new NewBests(d, s, o, c);
    }

    /// <summary>"12.34 KM", as the HUD writes the distance.</summary>
    public static string DistanceText(float metres) =>
        (metres / 1000f).ToString("F2", CultureInfo.InvariantCulture) + " KM";
}
