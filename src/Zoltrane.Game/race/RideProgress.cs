using System.Globalization;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Content;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Race;

/// <summary>
/// Beside the conductor: measures what the ride's counters do not keep (seconds ridden, the top
/// speed, the best combo step), shows a toast when a mission or daily is reached mid-ride, and, when
/// the run ends, records it and fills the results' progress block: the way to the cheapest locked
/// bike or track and the missions this run moved. A ride that is not the player's own
/// (<see cref="GameManager.PlayersOwnRun"/> false) counts toward nothing.
/// </summary>
public sealed class RideProgress : Behaviour
{
    /// <summary>How long a toast stays up, in seconds of ride time.</summary>
    public float toastSeconds = 3f;

    // Wired by the scene's builder; the conductor is found when the builder leaves it out.
    public GameManager? manager;
    public GameObject? toast;
    public Text? toastText;

    /// <summary>The results' progress block: the unlock bar, and one row per mission moved.</summary>
    public GameObject? block;
    public Text? unlockTitle, unlockText;
    public Image? unlockBar;
    public List<GameObject> rows = new();
    public List<Text> rowTexts = new(), rowProgress = new();
    public List<GameObject> rowDone = new();
    public Text? noneText, milestoneText;

    /// <summary>What the finished run did; null until then (and for a ride that is not the player's own).</summary>
    public RunReport? report;

    public float seconds;
    public int topSpeed, bestCombo;

    RunProgress? run;
    bool started;
    // The mode, track and bike are chosen at home and stay as they are for the whole ride.
    int mode, theme, bikeNumber;
    readonly Queue<string> toasts = new();
    float toastLeft;

    protected override void OnStart()
    {
        manager ??= Find<GameManager>();
        toast?.SetActive(false);
        block?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (manager?.Controller is not { } bike || !bike.GameStart) return;
        if (!started)
        {
            started = true;
            // Read when the ride begins, so whoever sets up a replay or a demo ride has had the scene to say so.
            if (manager.PlayersOwnRun)
            {
                run = new RunProgress(Settings, LocalClock.Of(Runtime).Today(), Log, Content.ContentTables.Of(Runtime));
                mode = Settings.GetInt(SettingsKeys.SelectedDriveType);
                theme = Settings.GetInt(SettingsKeys.Scenemanager);
                bikeNumber = Settings.GetInt(SettingsKeys.CurrentPlayer);
            }
        }
        if (bike.Enabled && manager.finishMenu is not { ActiveSelf: true })
        {
            seconds += Time.DeltaTime;
            topSpeed = Math.Max(topSpeed, (int)MathF.Floor(bike.Player_currentSpeed));
            bestCombo = Math.Max(bestCombo, manager.overtake_counter);
            var done = run?.Check(SoFar(manager, bike));
            if (done != null) toasts.Enqueue(done);
        }
        RunToast();
    }

    void RunToast()
    {
        if (toast == null) return;
        if (toastLeft > 0f)
        {
            toastLeft -= Time.DeltaTime;
            if (toastLeft <= 0f) toast.SetActive(false);
            return;
        }
        if (toasts.Count == 0 || manager?.finishMenu is { ActiveSelf: true }) return;
        toastText?.Value = toasts.Dequeue();
        toast.SetActive(true);
        toastLeft = toastSeconds;
    }

    RunOutcome SoFar(GameManager gm, PlayerController bike, int coins = 0, string? crashedInto = null) => new(
        mode, theme, bikeNumber, bike.distanceTravelled, seconds, gm.total_overtake, bestCombo, gm.totalScore, gm.check_point_count, topSpeed, coins, crashedInto);

    /// <summary>The results are up: records the run and fills the block. Called once, by the conductor's end of the run.</summary>
    public void Finish(int coinsPaid)
    {
        toasts.Clear();
        toast?.SetActive(false);
        if (run != null && manager?.Controller is { } bike)
            report = run.Finish(SoFar(manager, bike, coinsPaid, CrashKind(manager.CrashedInto)));
        run = null;
        ShowBlock();
    }

    /// <summary>The vehicle kind a crash hit, from the vehicle's name ("Truck", or a reused "Truck (2)").</summary>
    static string? CrashKind(string? name)
    {
        if (name == null) return null;
        foreach (var kind in Enum.GetNames<VehicleKind>())
            if (name.StartsWith(kind, StringComparison.Ordinal)) return kind;
        return "Other";
    }

    void ShowBlock()
    {
        if (block == null) return;
        block.SetActive(true);
        var next = NextUnlock.Cheapest(Content.ContentTables.Of(Runtime), Settings);
        if (next is { } n)
        {
            int coins = Math.Max(0, Settings.GetInt(SettingsKeys.Coins));
            unlockTitle?.Value = "NEXT UNLOCK";
            unlockText?.Value = n.Progress(coins);
            unlockBar?.FillAmount = Math.Clamp(coins / (float)n.Price, 0f, 1f);
        }
        else
        {
            unlockTitle?.Value = "GARAGE COMPLETE";
            unlockText?.Value = "Every bike and track is yours";
            unlockBar?.FillAmount = 1f;
        }

        var moved = report?.Advanced ?? Array.Empty<MissionAdvance>();
        for (int i = 0; i < rows.Count; i++)
        {
            bool shown = i < moved.Count;
            rows[i].SetActive(shown);
            if (!shown) continue;
            var a = moved[i];
            rowTexts[i].Value = (a.Daily ? "Daily: " : "") + a.Row.Text;
            rowProgress[i].Value = a.Row.ProgressText(a.After);
            rowDone[i].SetActive(a.After >= a.Row.Target);
        }
        if (noneText != null)
        {
            noneText.GameObject.SetActive(moved.Count == 0);
            noneText.Value = report == null ? "This ride counts toward no mission" : "No mission moved this run";
        }
        if (milestoneText != null)
        {
            var reached = report?.Milestones ?? Array.Empty<MilestoneRow>();
            milestoneText.GameObject.SetActive(reached.Count > 0);
            if (reached.Count > 0)
                milestoneText.Value = "MILESTONE  " + string.Join(", ", reached.Select(m => m.Badge)) + "  \u2022  claim at home";
        }
    }
}

/// <summary>The cheapest bike or track still locked: what the results' bar points at.</summary>
public readonly record struct NextUnlock(string Name, int Price)
{
    public string Progress(int coins) =>
        Math.Min(coins, Price).ToString("N0", CultureInfo.InvariantCulture) + " / " + Price.ToString("N0", CultureInfo.InvariantCulture) + " to " + Name;

    /// <summary>Prices as the garage and the track screen charge them; on a tie the track comes first.</summary>
    public static NextUnlock? Cheapest(Content.ContentTables content, SettingsStore store)
    {
        NextUnlock? best = null;
        foreach (var t in content.Themes)
            if (t.Price > 0 && store.GetInt(SettingsKeys.Numbered(SettingsKeys.ThemeButtonsPrefix, t.Number)) == 0 && (best == null || t.Price < best.Value.Price))
                best = new NextUnlock(t.Name, t.Price);
        for (int n = 1; n < content.Bikes.Count; n++)
        {
            if (store.GetInt(SettingsKeys.Numbered(SettingsKeys.PlayerCountPrefix, n)) != 0) continue;
            int price = n * 10000 + 10000;
            if (best == null || price < best.Value.Price) best = new NextUnlock(content.Bikes[n].Name, price);
            break;
        }
        return best;
    }

    /// <summary>How many bikes and tracks are still locked: what a player could still buy.</summary>
    public static int LockedCount(Content.ContentTables content, SettingsStore store)
    {
        int locked = 0;
        foreach (var t in content.Themes)
            if (t.Price > 0 && store.GetInt(SettingsKeys.Numbered(SettingsKeys.ThemeButtonsPrefix, t.Number)) == 0) locked++;
        for (int n = 1; n < content.Bikes.Count; n++)
            if (store.GetInt(SettingsKeys.Numbered(SettingsKeys.PlayerCountPrefix, n)) == 0) locked++;
        return locked;
    }
}
