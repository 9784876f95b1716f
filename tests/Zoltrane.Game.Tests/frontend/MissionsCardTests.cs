/*
 * Plays the missions card through the running game: earning and claiming a reward, the stats page,
 * and a claim cut off before its save. Install prepares the runtime a Home starts with and pins
 * the local day; the same Day is passed to MissionBook, so the game and the checks reckon by one
 * date. Balances are read from the settings store, and the card is looked up again after a change
 * of scene.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Frontend;

public class MissionsCardTests
{
    static readonly DateOnly Day = new(2027, 1, 3);

    /// <summary>
    /// A positive runSeconds also installs DiagnosticRunEnd, which lets a run reach its finish menu
    /// without being steered. Zero leaves it out.
    /// </summary>
    static Action<Runtime> Install(float runSeconds = 0f) => rt =>
    {
        GameContent.Install(rt);
        LocalClock.Of(rt).Today = () => Day;
        if (runSeconds > 0f) DiagnosticRunEnd.Install(rt, runSeconds);
    };

    static MissionsCard Card(Home h) => h.Rt.FindObjectOfType<MissionsCard>(includeInactive: true).Present();

    /// <summary>
    /// The scene index alone is not enough: the static manager must also exist and be enabled
    /// before a test can read from it.
    /// </summary>
    static bool InRace(Home h) => h.Rt.Scenes.ActiveIndex == GameContent.RaceScene && GameManager.manager != null && GameManager.manager.IsActiveAndEnabled;

    [Fact]
    public void A_new_player_rides_three_runs_and_claims_the_reward_at_home_by_keys_alone()
    {
        using var game = new Home(install: Install(runSeconds: 8f));
        var rt = game.Rt;
        var card = Card(game);
        Assert.Equal("Finish 3 runs", card.missionTexts[0].Value);
        Assert.Equal("RIDE TO EARN", card.claimCaption.Present().Value);
        Assert.False(card.claimButton.Present().Interactable);

        // Garage, mode 1 (endless), track 1 (jungle): the first run.
        game.Press(Key.Enter);
        game.Press(Key.Digit1);
        game.Press(Key.Digit1);
        Assert.True(game.Host.StepUntil(() => InRace(game), 600));
        for (int run = 1; run <= 3; run++)
        {
            // The limit is 1800 steps; a run that never ends fails with its number instead of
            // hanging the test.
            Assert.True(game.Host.StepUntil(() => GameManager.manager.Present().finishMenu.Present().ActiveSelf, 60 * 30), $"run {run} never ended");
            var block = GameManager.manager.Present().progress;
            Assert.True(block.Present().block.Present().ActiveSelf);
            Assert.Contains(block.rowProgress, t => t.Value == $"{run} / 3");
            game.Step();
            if (run < 3)
            {
                game.Press(Key.R);
                // Just after R the finished race still counts as being in a race, so the hidden
                // finish menu is what tells the new run from the old one.
                Assert.True(game.Host.StepUntil(() => InRace(game) && !GameManager.manager.finishMenu.Present().ActiveSelf, 600));
            }
        }
        Assert.Equal(3, MissionBook.Stats(game.Store, null, ContentTables.Of(game.Rt)).Runs);
        // Read after the third run, so whatever the runs themselves paid is already in it and the
        // later difference is the claim alone.
        int coins = game.Store.GetInt(SettingsKeys.Coins);

        // Home: the card offers the claim; one press of M pays it and the next mission takes the place.
        game.Press(Key.Right);
        game.Press(Key.Enter);
        Assert.True(game.Host.StepUntil(() => rt.Scenes.ActiveIndex == GameContent.HomeScene && HomeManager.H_manager?.Homescreen?.ActiveSelf == true, 600));
        game.Step();
        // The home scene has been loaded again, so the card found at the start is not the one on
        // screen.
        card = Card(game);
        int ready = MissionBook.ReadyCoins(game.Store, Day, null);
        // At least, not exactly: the same three runs may have completed other missions too.
        Assert.True(ready >= Zoltrane.Game.Content.Missions.Find("t1_runs3").Present().Reward);
        Assert.StartsWith("CLAIM +", card.claimCaption.Present().Value);
        game.Press(Key.M);
        Assert.Equal(coins + ready, game.Store.GetInt(SettingsKeys.Coins));
        Assert.NotEqual("Finish 3 runs", card.missionTexts[0].Value);
        Assert.Equal("+" + ready.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " PAID", card.claimCaption.Value);
        Assert.False(card.claimButton.Present().Interactable);
        // A second press with nothing left to claim must leave the balance alone.
        game.Press(Key.M);
        Assert.Equal(coins + ready, game.Store.GetInt(SettingsKeys.Coins));
        Assert.False(rt.Log.Contains("threw", LogLevel.Error));
    }

    [Fact]
    public void The_stats_page_opens_by_its_key_and_closes_by_back_alone()
    {
        // 3725 seconds are 1 h 2 min 5 s, shown without the seconds. 123456 metres round to 123.5
        // km, which passes the 100 km badge and is 12% of the 1,000 km one.
        using var game = new Home(s => { s.SetInt(ProgressKeys.Runs, 12); s.SetInt(ProgressKeys.Seconds, 3725); s.SetInt(ProgressKeys.Distance, 123456); }, install: Install());
        var card = Card(game);
        game.Press(Key.I);
        Assert.True(card.statsPanel.Present().ActiveSelf);
        Assert.Equal("12", card.statValues[0].Value);
        Assert.Equal("1 h 02 min", card.statValues[1].Value);
        Assert.Equal("123.5 km", card.statValues[2].Value);
        Assert.Contains(card.badgeTexts, t => t.Value == "100 KM");
        Assert.Contains(card.badgeTexts, t => t.Value == "1,000 KM  12%");
        // Back closes the page, not the quit question beneath; a second back then asks to quit.
        game.Press(Key.Escape);
        Assert.False(card.statsPanel.ActiveSelf);
        Assert.False(game.H.Quitscreen.Present().ActiveSelf);
        game.Press(Key.Escape);
        Assert.True(game.H.Quitscreen.ActiveSelf);
        // Enter on the page presses its Back.
        game.Press(Key.Escape);
        game.Press(Key.I);
        game.Press(Key.Enter);
        Assert.False(card.statsPanel.ActiveSelf);
    }

    sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("zoltrane-claim-").FullName;
        public void Dispose() => Directory.Delete(Path, true);
    }

    [Fact]
    public void A_claim_killed_before_its_save_is_paid_once_at_the_next_start_and_never_twice()
    {
        // Declared before the game, so disposed after it: the folders are deleted only once the
        // game is done with them.
        using var dir = new TempDir();
        using var snaps = new TempDir();
        string path = System.IO.Path.Combine(dir.Path, SettingsStore.FileName);
        var store = SettingsStore.Open(path, null);
        store.SetInt(SettingsKeys.Coins, 500);
        // Three of three runs done and no claimed flag: the mission is ready to be claimed at the
        // start.
        store.SetInt(ProgressKeys.Mission("t1_runs3"), 3);
        store.Flush();
        using var game = new Home(store: store, install: Install());
        game.Step(2);
        var card = Card(game);
        int reward = Zoltrane.Game.Content.Missions.Find("t1_runs3").Present().Reward;
        Assert.Equal("CLAIM +" + reward.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), card.claimCaption.Present().Value);

        var copies = new List<(string step, string file)>();
        // Copies the settings folder as it stands on disk at this moment, which is what a killed
        // process would leave behind. The running count keeps the folder names apart.
        string Snap(string step)
        {
            string to = System.IO.Path.Combine(snaps.Path, copies.Count + "-" + step.Replace(' ', '-'));
            Directory.CreateDirectory(to);
            foreach (var f in Directory.GetFiles(dir.Path)) File.Copy(f, System.IO.Path.Combine(to, System.IO.Path.GetFileName(f)));
            return System.IO.Path.Combine(to, SettingsStore.FileName);
        }
        copies.Add(("before", Snap("before")));
        // Called directly with no frame stepped, so the next copy is taken before the save at the
        // end of the frame.
        card.Claim();
        // Killed between the claim and its save: the file still holds the old balance and no claim.
        copies.Add(("claimed, not saved", Snap("claimed")));
        game.Step();
        // The frame's end wrote the coins and the flag in one replacement of the file.
        copies.Add(("saved", Snap("saved")));

        foreach (var (step, file) in copies)
        {
            var back = SettingsStore.Open(file, null);
            SettingsKeys.Describe(back);
            bool paid = back.GetInt(SettingsKeys.Coins) == 500 + reward;
            Assert.True(paid || back.GetInt(SettingsKeys.Coins) == 500, step);
            // Coins and claimed flag must agree in every copy: neither may reach the disk without
            // the other.
            Assert.Equal(paid, ProgressKeys.Claimed(back, ProgressKeys.MissionClaimed("t1_runs3"), null));
            Assert.Equal(step == "saved", paid);
            // The next start claims again: whatever the kill left, the reward is paid exactly once.
            MissionBook.ClaimAll(back, Day, null);
            Assert.Equal(500 + reward, back.GetInt(SettingsKeys.Coins));
            // Claiming once more on the same store must add nothing.
            MissionBook.ClaimAll(back, Day, null);
            Assert.Equal(500 + reward, back.GetInt(SettingsKeys.Coins));
        }
    }
}
