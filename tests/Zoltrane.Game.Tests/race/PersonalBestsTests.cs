/*
 * Checks how the end of a run turns into stored personal bests, "new best" marks on the results
 * and the text on the mode cards. Most tests ride to the gate, plant a distance, score and
 * overtake count, and call EndGame, then compare the store with what the results screen shows. Two
 * tests skip the ride and call PersonalBests.Record and Read on an in-memory store, to reach
 * modes, tracks and stored values that a normal run does not give. The last tests open the home
 * screen on a store holding bests and read the cards. Bests are kept per mode and track, so the
 * theme must be in the settings before the ride is built.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Race;
using Zoltrane.Game.Services;
using Zoltrane.Game.Tests.Frontend;

namespace Zoltrane.Game.Tests.Race;

public class PersonalBestsTests
{
    /// <summary>
    /// Plants the totals that the end of the run reads and ends it in the same call. No frame runs
    /// in between, so nothing in the ride can change the numbers, and the caller can check marks
    /// and store straight away.
    /// </summary>
    static void EndWith(Ride ride, float distance, int score, int overtakes)
    {
        ride.Bike.distanceTravelled = distance;
        ride.Gm.totalScore = score;
        ride.Gm.total_overtake = overtakes;
        ride.Gm.EndGame();
    }

    /// <summary>
    /// Gives a ride standing at the gate on the chosen track. The theme is written first and the
    /// test's own settings after it, both through the settings callback. The bike is disabled only
    /// once the gate is reached, because it has to ride there.
    /// </summary>
    static Ride At(int mode, int theme, Action<SettingsStore>? settings = null)
    {
        var ride = new Ride(mode: mode, settings: s => { s.SetInt(SettingsKeys.Scenemanager, theme); settings?.Invoke(s); });
        ride.UntilGate();
        ride.Bike.Enabled = false;
        return ride;
    }

    /// <summary>
    /// Looks at the mark's own switch, not at whether its parents are active too, so a mark counts
    /// as shown even inside a hidden row.
    /// </summary>
    static bool Shown(GameObject? go) => go.Present().ActiveSelf;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(3, 1)]
    [InlineData(5, 0)]
    public void A_run_keeps_its_bests_under_its_own_mode_and_track(int mode, int theme)
    {
        using var ride = At(mode, theme);
        EndWith(ride, 1234.5f, 60, 4);
        var s = ride.Store;
        // The expected coins come from the payout code, with bike 0 and so no bike bonus, because
        // they differ by mode: the same run pays 84 in modes 0 and 3, 97 in mode 1 and 60 in mode
        // 5.
        int coins = GameManager.ComputeResult(Modes.Standard, 1234.5f, 60, mode, 0).CoinsAdded;
        Assert.Equal(1234.5f, s.GetFloat(PersonalBests.Key(PersonalBests.DistancePrefix, mode, theme)));
        Assert.Equal(60, s.GetInt(PersonalBests.Key(PersonalBests.ScorePrefix, mode, theme)));
        Assert.Equal(4, s.GetInt(PersonalBests.Key(PersonalBests.OvertakesPrefix, mode, theme)));
        Assert.Equal(coins, s.GetInt(PersonalBests.Key(PersonalBests.CoinsPrefix, mode, theme)));
        // Nothing leaks into the other modes and tracks.
        for (int m = 0; m < Modes.Standard.Count; m++)
            for (int t = 0; t < Themes.Standard.Count; t++)
                if (m != mode || t != theme) Assert.Equal(default, PersonalBests.Read(ContentTables.Standard, s, m, t));
        // Pins the spelling of the key, for example BestScore_1_2 for mode 1 on track 2. Bests
        // already saved are found by this name, so another prefix or order would lose them.
        Assert.Equal("BestScore_" + mode + "_" + theme, PersonalBests.Key(PersonalBests.ScorePrefix, mode, theme));
    }

    // Stored before the run: distance 1000 m, score 50, 3 overtakes, 70 coins. The run: 1234.5 m and 60 points pay 84 coins.
    [Theory]
    [InlineData(1234.5f, 60, 4, true, true, true, true)]
    [InlineData(400f, 60, 3, false, true, false, false)]      // only the score beaten (68 coins); 3 overtakes merely equal
    [InlineData(1000f, 50, 3, false, false, false, false)]     // equal everywhere, and 66 coins are fewer
    [InlineData(1500f, 10, 0, true, false, false, false)]      // farther, but pays 40 coins
    [InlineData(0f, 0, 0, false, false, false, false)]
    public void Only_a_beaten_best_is_raised_and_marked(float distance, int score, int overtakes, bool d, bool s, bool o, bool c)
    {
        // The seeds use literal key names for mode 0 on track 0, so the test also fails if the
        // code starts to read its bests from other keys.
        using var ride = At(0, 0, st =>
        {
            st.SetFloat("BestDistance_0_0", 1000f);
            st.SetInt("BestScore_0_0", 50);
            st.SetInt("BestOvertakes_0_0", 3);
            st.SetInt("BestCoins_0_0", 70);
        });
        EndWith(ride, distance, score, overtakes);
        var g = ride.Gm;
        var best = PersonalBests.Read(ContentTables.Standard, ride.Store, 0, 0);
        // What this run pays, needed only when the coins best is expected to rise. Distance and
        // coins are judged apart: 1500 m with 10 points pays 30 + 10 = 40, so the distance best
        // rises while the stored 70 coins stay.
        int paid = GameManager.ComputeResult(Modes.Standard, distance, score, 0, 0).CoinsAdded;
        Assert.Equal(d ? distance : 1000f, best.Distance);
        Assert.Equal(s ? score : 50, best.Score);
        Assert.Equal(o ? overtakes : 3, best.Overtakes);
        Assert.Equal(c ? paid : 70, best.Coins);
        // The marks are listed as distance, overtakes, score, coins and bonus coins, which is not
        // the order of the parameters. The last is false in each case because bike 0 earns no
        // bonus, so a coins best is marked on the plain coins row.
        Assert.Equal(new[] { d, o, s, c, false },
            new[] { g.NewBestDistance, g.NewBestOvertakes, g.NewBestScore, g.NewBestCoins, g.NewBestBonusCoins }.Select(Shown));
        Assert.Equal(score.ToString(), g.GameOverScore.Present().Value);
    }

    [Fact]
    public void With_a_bike_bonus_the_coins_best_is_what_the_balance_grew_by_and_is_marked_on_the_bonus_row()
    {
        // The stored 100 lies between the 84 coins earned and the 110 paid. Comparing the 84 would
        // leave the best at 100, so this value tells the two amounts apart.
        using var ride = new Ride(bike: 2, mode: 0, settings: s => s.SetInt("BestCoins_0_0", 100));
        ride.UntilGate();
        ride.Bike.Enabled = false;
        EndWith(ride, 1234.5f, 60, 0);
        // 84 coins shown as earned, 110 paid with the bonus: 110 beats the stored 100.
        Assert.Equal("84", ride.Gm.CoinEarned_Gameover.Present().Value);
        Assert.Equal(110, ride.Store.GetInt("BestCoins_0_0"));
        Assert.True(ride.Gm.NewBestBonusCoins.Present().ActiveSelf);
        Assert.False(ride.Gm.NewBestCoins.Present().ActiveSelf);
        Assert.True(ride.Gm.NewBestBonusCoins.Transform.Parent == ride.Gm.Extra_coin_content.Present().Transform);
    }

    [Fact]
    public void The_bests_change_none_of_the_results_arithmetic()
    {
        // A stored best of 1 m makes sure the run beats it, so the amounts below are checked while
        // a mark is showing.
        using var ride = At(1, 0, s =>
        {
            s.SetInt(SettingsKeys.Coins, 1000);
            s.SetFloat("BestDistance_1_0", 1f);
        });
        EndWith(ride, 1234.5f, 60, 2);
        var g = ride.Gm;
        Assert.True(g.NewBestDistance.Present().ActiveSelf);
        // 60 points plus 37 for distance make 97, paid onto 1000. The 37 is 24.69 x 1.5 with the
        // fraction dropped, while the plain distance amounts still read 24.
        Assert.Equal(1097, ride.Store.GetInt(SettingsKeys.Coins));
        Assert.Equal("97", g.CoinEarned_Gameover.Present().Value);
        Assert.Equal("37", g.Bonus_pointcounter_gameover.Present().Value);
        Assert.Equal("24", g.Bonus_point_gameover.Present().Value);
        Assert.Equal("24", g.TotalDistanceCoins_Gameover.Present().Value);
        Assert.Equal(g.distanceText.Present().Value, g.TotalDistance_Gameover.Present().Value);
        // The rows keep their places: checkpoint third, bonus fourth; the score row comes after them.
        var rows = g.text_content.Present().Transform;
        // Mode 1 hides the checkpoint row, but a hidden row still holds its place among the
        // children. Rows are found by index, so anything inserted before them would shift these
        // lookups.
        Assert.False(rows.GetChild(2).GameObject.ActiveSelf);
        Assert.True(rows.GetChild(3).GameObject.ActiveSelf);
        Assert.Same(g.GameOverScore.Present().Transform.Parent, rows.GetChild(4));
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(0, 7)]
    [InlineData(-1, 0)]
    public void A_mode_or_track_the_game_does_not_offer_keeps_no_bests_and_says_so(int mode, int theme)
    {
        // No ride is needed here. The store starts with no keys, so the check that it is still
        // empty catches a write under any name.
        var store = SettingsStore.InMemory();
        // Only the printed output is discarded. The entries stay readable through Recent, which
        // the last check relies on.
        var log = new Log { Output = TextWriter.Null };
        var marks = PersonalBests.Record(ContentTables.Standard, store, mode, theme, new RunBests(500f, 10, 1, 5), log);
        Assert.False(marks.Any);
        Assert.Empty(store.Keys);
        Assert.Single(log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("bests"));
    }

    [Fact]
    public void A_damaged_stored_best_reads_as_none_and_the_next_run_beats_it()
    {
        var store = SettingsStore.InMemory();
        // A comparison with NaN is false, so a plain "greater than" test against this value would
        // never let a new distance win. Read has to turn it, and the negative score, into zero
        // first.
        store.SetFloat("BestDistance_2_1", float.NaN);
        store.SetInt("BestScore_2_1", -40);
        Assert.Equal(default, PersonalBests.Read(ContentTables.Standard, store, 2, 1));
        // With the damaged values read as zero, 10 m and 1 point are new bests. The 0 overtakes
        // and 0 coins only equal zero, and an equal value earns no mark.
        var marks = PersonalBests.Record(ContentTables.Standard, store, 2, 1, new RunBests(10f, 1, 0, 0));
        Assert.Equal(new NewBests(true, true, false, false), marks);
        Assert.Equal(10f, store.GetFloat("BestDistance_2_1"));
    }

    [Fact]
    public void The_bests_of_a_run_are_on_disk_by_the_end_of_that_frame()
    {
        var dir = Directory.CreateTempSubdirectory("zoltrane-bests-");
        try
        {
            string path = Path.Combine(dir.FullName, "settings.json");
            using (var ride = new Ride(mode: 5, store: SettingsStore.Open(path, null), settings: s => s.SetInt(SettingsKeys.Scenemanager, 1)))
            {
                ride.UntilGate();
                ride.Bike.Enabled = false;
                ride.Bike.distanceTravelled = 2500f;
                ride.Gm.totalScore = 30;
                ride.Gm.EndGame();
                // One frame must run after EndGame, because the file is only expected to be
                // written by the end of the frame.
                ride.Step();
                // The process is killed here: whatever is on disk is what the next start sees.
                var copy = Path.Combine(dir.FullName, "copy.json");
                // The copy is taken while the ride is still open, so a save made on closing it
                // cannot make the test pass.
                File.Copy(path, copy);
                var read = PersonalBests.Read(ContentTables.Standard, SettingsStore.Open(copy, null), 5, 1);
                Assert.Equal(2500f, read.Distance);
                Assert.Equal(30, read.Score);
            }
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// The bests are the card's fourth child, after the lock icon. Changing the order of a card's
    /// children breaks this lookup.
    /// </summary>
    static Text CardBests(Home home, int mode) => home.H.modebuttons[mode].Transform.GetChild(3).Component<Text>();

    [Fact]
    public void Each_mode_card_shows_its_farthest_ride_and_best_score_over_every_track()
    {
        using var home = new Home(s =>
        {
            // Mode 2 has its farthest ride on track 0 and its best score on track 2, so the card
            // must take each maximum separately: 1.23 KM with 340 PTS. Mode 4 has a distance but
            // no score and shows 0 PTS, and mode 0 has nothing stored.
            s.SetFloat("BestDistance_2_0", 1234.5f);
            s.SetInt("BestScore_2_0", 80);
            s.SetFloat("BestDistance_2_2", 900f);
            s.SetInt("BestScore_2_2", 340);
            s.SetFloat("BestDistance_4_1", 12000f);
        });
        home.Press(Key.Enter);
        Assert.True(home.H.LevelTypescreen.Present().ActiveSelf);
        Assert.Equal("BEST  1.23 KM  \u2022  340 PTS", CardBests(home, 2).Value);
        Assert.Equal("BEST  12.00 KM  \u2022  0 PTS", CardBests(home, 4).Value);
        Assert.Equal("NO BEST YET", CardBests(home, 0).Value);
        // The lock icon stays the card's third child.
        Assert.Equal("Lock", home.H.modebuttons[2].Transform.GetChild(2).GameObject.Name);
    }

    [Fact]
    public void A_new_best_in_a_ride_reaches_its_mode_card()
    {
        // The store is declared outside the using block because it has to outlive the ride: the
        // home screen is then built on the same store.
        SettingsStore store;
        using (var ride = At(3, 0))
        {
            EndWith(ride, 3456f, 120, 0);
            Assert.True(ride.Gm.NewBestDistance.Present().ActiveSelf);
            store = ride.Store;
        }
        using var home = new Home(store: store);
        home.Press(Key.Enter);
        // 3456 m is shown rounded to two decimals, as 3.46 KM.
        Assert.Equal("BEST  3.46 KM  \u2022  120 PTS", CardBests(home, 3).Value);
    }
}
