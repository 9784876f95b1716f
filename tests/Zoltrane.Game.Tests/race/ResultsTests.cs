/*
 * Checks what a finished run pays and how the results screen presents it. The payout is tested
 * first as plain arithmetic through GameManager.ComputeResult. The other tests drive a ride to the
 * gate and usually plant distance and score before calling EndGame, then read the balance from the
 * store and the texts, rows and positions from the screen. The time trial tests let a crash or the
 * clock end the run instead, so they must step frames until the results show. Layout and disk
 * checks also need frames after the end, because those steps happen later in the frame.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Race;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Race;

public class ResultsTests
{
    // Distance 1234.5 m and 60 points, in 32-bit floats.
    [Theory]
    [InlineData(0, 0, 24, 84)]
    [InlineData(1, 0, 37, 97)]
    [InlineData(2, 0, 49, 109)]
    [InlineData(5, 0, 0, 60)]
    [InlineData(0, 2, 24, 110)]
    [InlineData(3, 0, 24, 84)]
    [InlineData(4, 0, 24, 84)]
    public void The_worked_example_pays_what_the_table_says(int mode, int bike, int shownBonus, int coins)
    {
        // 1234.5 m is worth about 24.69 coins, and the fraction is kept until the end: times 1.5
        // gives 37 and times 2 gives 49, where a whole 24 would give 36 and 48. Mode 5 pays only
        // the 60 points, although D is still 24. Bike 2 adds 30%: 84.69 x 1.3 is 110.1, so 110,
        // while 84 x 1.3 would stop at 109.
        var r = GameManager.ComputeResult(Modes.Standard, 1234.5f, 60, mode, bike);
        Assert.Equal(24, (int)r.D);
        Assert.Equal(shownBonus, (int)r.B);
        Assert.Equal(coins, r.CoinsAdded);
    }

    /// <summary>
    /// Sets the two amounts the payout depends on and ends the run at once. The bike may still be
    /// running, so no frame may pass between setting the distance and EndGame.
    /// </summary>
    static void EndWith(Ride ride, float distance, int score)
    {
        ride.Bike.distanceTravelled = distance;
        ride.Gm.totalScore = score;
        ride.Gm.EndGame();
    }

    /// <summary>
    /// The checkpoint row belongs to mode 3 and the bonus row to modes 1 and 2. Either one makes a
    /// fourth row, which moves the block to the gm_n_4 position. Modes 0 and 4 show neither and use
    /// gm_4.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, "gm_4")]
    [InlineData(4, false, false, "gm_4")]
    [InlineData(3, true, false, "gm_n_4")]
    [InlineData(1, false, true, "gm_n_4")]
    [InlineData(2, false, true, "gm_n_4")]
    public void Result_rows_and_layout_follow_the_mode(int mode, bool checkpointRow, bool bonusRow, string anchor)
    {
        using var ride = new Ride(mode: mode);
        ride.UntilGate();
        EndWith(ride, 1234.5f, 60);
        var rows = ride.Gm.text_content;
        Assert.Equal(checkpointRow, rows.Present().Transform.GetChild(2).GameObject.ActiveSelf);
        Assert.Equal(bonusRow, rows.Transform.GetChild(3).GameObject.ActiveSelf);
        // The anchors are compared by position, because the rows are moved to the place of the
        // anchor object that fits the mode.
        var expected = (anchor == "gm_4" ? ride.Gm.gm_4 : ride.Gm.gm_n_4).Present().Component<UIRect>().AnchoredPosition;
        Assert.Equal(expected, rows.Component<UIRect>().AnchoredPosition);
        if (mode == 1)
        {
            Assert.Equal("Two way Bonus :", ride.Gm.Bonus_point_title_gameover.Present().Value);
            Assert.Equal("X 1.5", ride.Gm.Bonus_point_multiplier_gameover.Present().Value);
        }
    }

    [Theory]
    [InlineData(0, 0, 1280, 720)]   // three rows, no bike bonus
    [InlineData(3, 2, 1280, 720)]   // four rows and the bike bonus: the tallest card
    [InlineData(1, 0, 1024, 600)]
    [InlineData(3, 2, 1024, 600)]
    public void The_coins_follow_the_last_row_closely_and_everything_stays_above_the_buttons(int mode, int bike, int width, int height)
    {
        using var ride = new Ride(bike: bike, mode: mode);
        // The window size is set before riding to the gate, so the results are laid out for that
        // size.
        ride.Script.ScreenSize(width, height);
        ride.UntilGate();
        EndWith(ride, 1234.5f, 60);
        ride.Step(3);   // the stacks lay out in the late tick
        var g = ride.Gm;
        UIRect Rect(string name) => g.finishMenu.Present().GetComponentsInChildren<UIRect>(true).First(r => r.GameObject.Name == name);
        var score = g.text_content.Present().Transform.Find("ScoreRow").Present().Component<UIRect>().ScreenRect;
        var earned = g.CoinEarned_Gameover.Present().Component<UIRect>().ScreenRect;
        var balance = g.TotalCoins_GameOver.Present().Component<UIRect>().ScreenRect;
        var retry = Rect("Retry").ScreenRect;
        // Measured heights are in screen pixels, so dividing by this scale brings gaps back to
        // layout units. If the row is drawn 24 pixels high, the scale is 0.5 and a gap of 10
        // pixels counts as 20 units, which lets one limit serve both window sizes.
        float scale = score.Height / 48f;   // the rows are 48 tall before the canvas scales them
        float gap = (earned.Y - score.Bottom) / scale;
        Assert.True(gap > 5f && gap < 40f, $"{gap:0} units between the score row and the coins earned");
        // Balance comes next: straight after the coins, or after the bike bonus when it shows.
        float next = (balance.Y - earned.Bottom) / scale;
        // A gap above zero rules out overlap. The upper limit is 80 units when the bike bonus
        // stands between the two lines and 20 when they follow each other directly.
        Assert.True(next > 0f && next < (g.Extra_coin_content.Present().ActiveSelf ? 80f : 20f), $"{next:0} units between the coins earned and the balance");
        // Y grows downward, so the balance must end at a smaller Y than the top of the Retry
        // button. This only compares order, so it needs no scaling.
        Assert.True(balance.Bottom < retry.Y, $"the balance ({balance}) runs into the buttons ({retry})");
    }

    /// <summary>How a run ends: the clock runs out, a crash, or a crash with the clock running out during the death wait.</summary>
    public static TheoryData<int, string, string?> RunEnds => new()
    {
        { 3, "clock", "TIME UP" }, { 4, "clock", "TIME UP" },
        { 3, "crash", "CRASHED" }, { 4, "crash", "CRASHED" },
        { 4, "crash then clock", "CRASHED" },
        { 0, "crash", null }, { 5, "crash", null },
    };

    [Theory]
    [MemberData(nameof(RunEnds))]
    public void A_time_trial_s_results_say_why_the_run_ended(int mode, string end, string? said)
    {
        using var ride = new Ride(mode: mode);
        ride.UntilGate();
        // The two checks are independent on purpose: "crash then clock" matches both, so the rider
        // dies first and the clock then runs out during the death wait. The results must still say
        // CRASHED, because the first cause stands.
        if (end.StartsWith("crash", StringComparison.Ordinal)) ride.Crash.Dead();
        if (end.EndsWith("clock", StringComparison.Ordinal)) ride.Gm.checkpointTime = 0;
        // The results do not open at once after a crash, so up to 360 frames are stepped before
        // giving up.
        Assert.True(ride.Host.StepUntil(() => ride.Gm.finishMenu.Present().ActiveSelf, 60 * 6), "no results");
        var line = ride.Gm.RunEndText;
        // Modes 0 and 5 expect no reason at all, so the line must not be visible there, whichever
        // of its parents hides it.
        Assert.Equal(said != null, line.Present().GameObject.ActiveInHierarchy);
        if (said != null) Assert.Equal(said, line.Value);
    }

    [Fact]
    public void A_negative_stored_balance_reads_as_zero_once_warned_and_the_run_pays_onto_zero()
    {
        // Paying onto the stored -50 would leave 34. The expected 84 shows that the balance
        // counted as zero, and the log must hold exactly one warning about it.
        using var ride = new Ride(mode: 0, settings: s => s.SetInt(SettingsKeys.Coins, -50));
        ride.UntilGate();
        EndWith(ride, 1234.5f, 60);
        Assert.Equal(84, ride.Store.GetInt(SettingsKeys.Coins));
        Assert.Equal("84", ride.Gm.CoinEarned_Gameover.Present().Value);
        Assert.Single(ride.Rt.Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("\"Coins\" holds -50"));
    }

    [Fact]
    public void The_end_freezes_pays_once_and_shows_the_numbers()
    {
        // With bike 2 the run earns 84 and pays 110, so 1000 becomes 1110. The two amounts appear
        // in different places, and the checks below keep them apart.
        using var ride = new Ride(bike: 2, mode: 0, settings: s => s.SetInt(SettingsKeys.Coins, 1000));
        ride.UntilGate();
        EndWith(ride, 1234.5f, 60);
        var g = ride.Gm;
        // No frame has run since EndGame, so the freeze, the menu and the change of sound must all
        // happen inside that call.
        Assert.Equal(0f, ride.Rt.Time.TimeScale);
        Assert.True(g.finishMenu.Present().ActiveSelf);
        Assert.False(g.healthImage.Present().ActiveSelf);
        Assert.True(ride.Input.Gameover_audio.IsPlaying);
        Assert.False(ride.Input.BgmusicSource.IsPlaying);
        Assert.Equal(1110, ride.Store.GetInt(SettingsKeys.Coins));
        Assert.Equal("30%", g.Extra_coin_content.Present().Transform.GetChild(0).Component<Text>().Value);
        Assert.Equal("110", g.Extra_coin_content.Transform.GetChild(1).Component<Text>().Value);
        Assert.Equal("84", g.CoinEarned_Gameover.Present().Value);
        // After the end, the text that showed the score during the ride shows the 84 coins earned,
        // not the 60 points.
        Assert.Equal("84", g.totalScoreText.Present().Value);
        // The balance keeps a real decimal, 1110 as 1.1K, unlike the score shown during a ride.
        Assert.Equal("1.1K", g.TotalCoins_GameOver.Present().Value);
        Assert.Equal("24", g.TotalDistanceCoins_Gameover.Present().Value);
        Assert.Equal(g.distanceText.Present().Value, g.TotalDistance_Gameover.Present().Value);
    }

    [Fact]
    public void The_coins_of_a_run_are_on_disk_by_the_end_of_that_frame()
    {
        var dir = Directory.CreateTempSubdirectory("zoltrane-coins-");
        try
        {
            string path = Path.Combine(dir.FullName, "settings.json");
            using (var ride = new Ride(mode: 0, store: SettingsStore.Open(path, null), settings: s => s.SetInt(SettingsKeys.Coins, 5)))
            {
                ride.UntilGate();
                ride.Gm.totalScore = 40;
                // Clears the metres ridden on the way to the gate, so that only the 40 points pay:
                // 5 + 40 = 45.
                ride.Bike.distanceTravelled = 0f;
                ride.Gm.EndGame();
                ride.Step();
                // The process is killed here: whatever is on disk is what the next start sees.
                var copy = Path.Combine(dir.FullName, "copy.json");
                File.Copy(path, copy);
                Assert.Equal(45, SettingsStore.Open(copy, null).GetInt(SettingsKeys.Coins));
            }
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_zero_run_pays_nothing_and_hides_the_bike_bonus()
    {
        using var ride = new Ride();
        ride.UntilGate();
        // Stops the bike before the zeros are planted. Both totals must be exactly zero, or the
        // run would pay something.
        ride.Bike.Enabled = false;
        EndWith(ride, 0f, 0);
        Assert.Equal(0, ride.Store.GetInt(SettingsKeys.Coins));
        Assert.False(ride.Gm.Extra_coin_content.Present().ActiveSelf);
        Assert.Equal("0", ride.Gm.CoinEarned_Gameover.Present().Value);
        Assert.Equal("0", ride.Gm.TotalCoins_GameOver.Present().Value);
    }

    /// <summary>
    /// From 1000 up, the score is cut to whole thousands before it is printed with one decimal, so
    /// 3456 reads 3.0K and not 3.5K. Below 1000 it is shown in full.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1.0K")]
    [InlineData(3456, "3.0K")]
    public void The_hud_score_uses_the_whole_thousands(int score, string shown)
    {
        using var ride = new Ride();
        ride.UntilGate();
        ride.Gm.AddScore(score);
        Assert.Equal(shown, ride.Gm.totalScoreText.Present().Value);
    }
}
