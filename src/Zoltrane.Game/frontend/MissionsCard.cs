using System.Globalization;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// The home screen's missions card and the stats page it opens. The card shows the three missions on
/// offer and the day's dailies; its claim button pays every ready reward with one press. The stats
/// page shows the lifetime stats, the daily set with its streak, and the milestones as badges.
/// Both rebuild from the store whenever they are shown.
/// </summary>
public sealed class MissionsCard : Behaviour
{
    public List<Text> missionTexts = new(), missionProgress = new();
    public List<Image> missionBars = new();
    public List<GameObject> missionDone = new();
    // The card's and the page's parts, wired by the scene's builder; a card built without one goes on without it.
    public Text? dailyLine, claimCaption;
    public Button? claimButton;

    public GameObject? statsPanel;
    public List<Text> statValues = new();
    public List<Text> dailyTexts = new(), dailyProgress = new();
    public List<GameObject> dailyDone = new();
    public Text? streakText, clockNote;
    public List<Image> badges = new();
    public List<Text> badgeTexts = new();

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    static readonly Color ReadyColor = Color.Hex("#3DBE6A"), IdleColor = Color.Hex("#2B3445");
    static readonly Color BadgeOn = Color.Hex("#FFB020"), BadgeOff = new(1f, 1f, 1f, 0.08f);

    DateOnly Today => LocalClock.Of(Runtime).Today();

    protected override void OnStart()
    {
        ProgressKeys.WarnUnknown(Settings, Log);
        if (statsPanel != null) Find<HomeManager>()?.RegisterPanel(statsPanel, CloseStats);
        Refresh();
    }

    /// <summary>The card from the store: the offer, the dailies' line and what a claim would pay.</summary>
    public void Refresh()
    {
        var today = Today;
        bool behind = MissionBook.ClockBehind(Settings, today, Log);
        var active = MissionBook.Active(Settings, Log);
        for (int i = 0; i < missionTexts.Count; i++)
        {
            bool any = i < active.Count;
            missionTexts[i].Value = any ? active[i].Row.Text : (i == 0 ? "Every mission done" : "");
            missionProgress[i].Value = any ? active[i].Row.ProgressText(active[i].Progress) + "   +" + active[i].Reward.ToString("N0", Invariant) : "";
            missionBars[i].FillAmount = any ? Math.Clamp(active[i].Progress / (float)active[i].Row.Target, 0f, 1f) : 0f;
            missionDone[i].SetActive(any && active[i].Done);
        }
        var dailies = MissionBook.DailiesOn(Settings, today, Log);
        int done = dailies.Count(d => d.Done);
        int streak = MissionBook.Streak(Settings, today, Log);
        if (dailyLine != null)
            dailyLine.Value = behind
                ? "Daily: the clock is behind"
                : $"Daily {done}/{dailies.Count}   \u2022   streak {streak}";
        int ready = MissionBook.ReadyCoins(Settings, today, Log);
        if (claimCaption != null) claimCaption.Value = ready > 0 ? "CLAIM +" + ready.ToString("N0", Invariant) : "RIDE TO EARN";
        if (claimButton == null) return;
        if (claimButton.TargetImage != null) claimButton.TargetImage.Color = ready > 0 ? ReadyColor : IdleColor;
        claimButton.Interactable = ready > 0;
    }

    /// <summary>Pays every ready reward at once, with the coin sound; the card then shows the missions that took their places.</summary>
    public void Claim()
    {
        var paid = MissionBook.ClaimAll(Settings, Today, Log);
        Refresh();
        if (paid.Coins > 0)
        {
            AudioManager.Instance?.PlayCoin_add_sound();
            Log.Info($"missions: claimed {paid.Coins} coins ({paid.Missions} missions, {paid.Dailies} dailies, {paid.Milestones} milestones)");
            // The button says what was paid until there is something to claim again.
            if (claimButton != null && claimCaption != null && !claimButton.Interactable) claimCaption.Value = "+" + paid.Coins.ToString("N0", Invariant) + " PAID";
        }
    }

    public void OpenStats()
    {
        AudioManager.Instance?.PlayButtonClickSound();
        FillStats();
        statsPanel?.SetActive(true);
    }

    public void CloseStats()
    {
        AudioManager.Instance?.PlayButtonClickSound();
        statsPanel?.SetActive(false);
        Refresh();
    }

    void FillStats()
    {
        var content = ContentTables.Of(Runtime);
        var s = MissionBook.Stats(Settings, Log, content);
        string fav(int n, Func<int, string> name) => n < 0 ? "\u2013" : name(n);
        var values = new[]
        {
            s.Runs.ToString("N0", Invariant),
            TimeText(s.Seconds),
            (s.Distance / 1000.0).ToString("N1", Invariant) + " km",
            s.Overtakes.ToString("N0", Invariant),
            s.BestCombo == 0 ? "\u2013" : "x" + s.BestCombo.ToString(Invariant),
            s.TopSpeed.ToString(Invariant) + " KMH",
            fav(s.FavouriteBike, n => content.Bikes[n].Name),
            fav(s.FavouriteMode, n => content.Modes.Of(n).Name),
            string.Join("  ", s.CrashesByKind.Where(k => k.Crashes > 0).Select(k => KindName(k.Kind) + " " + k.Crashes.ToString(Invariant)))
                + (s.TimeUps > 0 ? "  Time up " + s.TimeUps.ToString(Invariant) : ""),
        };
        for (int i = 0; i < statValues.Count && i < values.Length; i++) statValues[i].Value = values[i].Length == 0 ? "none yet" : values[i];

        var today = Today;
        bool behind = MissionBook.ClockBehind(Settings, today, Log);
        var dailies = MissionBook.DailiesOn(Settings, today, Log);
        for (int i = 0; i < dailyTexts.Count; i++)
        {
            bool any = i < dailies.Count;
            dailyTexts[i].Value = any ? dailies[i].Row.Text : "";
            dailyProgress[i].Value = any ? dailies[i].Row.ProgressText(dailies[i].Progress) + "   +" + dailies[i].Reward.ToString("N0", Invariant)
                + (dailies[i].Claimed ? "   claimed" : "") : "";
            dailyDone[i].SetActive(any && dailies[i].Done);
        }
        int streak = MissionBook.Streak(Settings, today, Log);
        if (streakText != null) streakText.Value = $"Streak: {streak} day{(streak == 1 ? "" : "s")}   \u2022   dailies pay +{Missions.StreakPercent}% a day, up to day {Missions.StreakCap}";
        clockNote?.GameObject.SetActive(behind);

        var milestones = MissionBook.Milestones(Settings, Log);
        for (int i = 0; i < badges.Count && i < milestones.Count; i++)
        {
            var m = milestones[i];
            badges[i].Color = m.Reached ? BadgeOn : BadgeOff;
            badgeTexts[i].Value = m.Row.Badge + (m.Reached ? "" : "  " + Math.Min(99, m.Value * 100 / m.Row.Target).ToString(Invariant) + "%");
            badgeTexts[i].Color = m.Reached ? Color.Hex("#1A1D24") : Color.Hex("#AEB6C4");
        }
    }

    static string KindName(string kind) => kind == "Suv" ? "SUV" : kind;

    /// <summary>"3 h 05 min", "12 min", "40 s".</summary>
    public static string TimeText(int seconds)
    {
        if (seconds < 60) return seconds.ToString(Invariant) + " s";
        int minutes = seconds / 60;
        return minutes < 60 ? minutes.ToString(Invariant) + " min" : (minutes / 60).ToString(Invariant) + " h " + (minutes % 60).ToString("00", Invariant) + " min";
    }
}
