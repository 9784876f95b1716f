/*
 * Tests the home screen's garage: browsing the bikes, buying one with coins, the ratings on the
 * stats card, and the share and rate keys. Each test builds a Home whose settings callback fills
 * the store before the scene loads, then drives HomeManager by direct calls, key presses or mouse
 * clicks. Browsing moves dispaly_num, while the selection is held by currentID and the stored
 * CurrentPlayer, so many checks confirm that one moved and the other did not. A bike's unlocked
 * state is the flag "PlayerCount_" plus its number. A second class checks where the help line
 * falls on the screen.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Frontend;

public class GarageTests
{
    /// <summary>
    /// These helpers find their texts by child position, so reordering the children of the dialog,
    /// the price box or the badge breaks them even when the screen looks right.
    /// </summary>
    static string Question(HomeManager h) => h.CarSelectionScreen.Present().Transform.GetChild(0).GetChild(0).Component<Text>().Value;
    static string Price(HomeManager h) => h.Select_player_content.Present().Transform.GetChild(0).GetChild(1).Component<Text>().Value;
    static string Badge(HomeManager h) => h.Batch.Present().Transform.GetChild(0).Component<Text>().Value;
    /// <summary>
    /// The dimming is on the image in the arrow's first child, not on the arrow object itself.
    /// </summary>
    static float ArrowAlpha(GameObject? arrow) => arrow.Present().Transform.GetChild(0).Component<Image>().Color.A;

    /// <summary>
    /// In these cases the figures follow from the bike's number n: the badge is (n + 1) × 10
    /// percent and the price (n + 1) × 10,000 coins. Bike 5 gives 60% and 60,000.
    /// </summary>
    [Theory]
    [InlineData(1, "X 20%", "20,000")]
    [InlineData(5, "X 60%", "60,000")]
    [InlineData(31, "X 320%", "320,000")]
    public void A_locked_bike_shows_its_badge_price_and_unlock_button(int bike, string badge, string price)
    {
        using var home = new Home();
        var h = home.H;
        for (int i = 0; i < bike; i++) h.right();
        Assert.Equal(bike, h.dispaly_num);
        Assert.Equal(badge, Badge(h));
        Assert.True(h.Select_player_content.Present().ActiveSelf);
        Assert.Equal(price, Price(h));
        Assert.True(h.Unlockbtn.Present().ActiveSelf);
        Assert.False(h.Nextbtn.Present().ActiveSelf);
        // Looking at a bike must not select it, or a locked one could be taken into a race.
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.CurrentPlayer));
    }

    [Fact]
    public void The_arrows_stop_at_both_ends_dimmed_and_the_keys_cannot_pass_them()
    {
        using var home = new Home();
        var h = home.H;
        Assert.False(h.leftButton.Present().Component<Button>().Interactable);
        Assert.Equal(0.5f, ArrowAlpha(h.leftButton));
        Assert.Equal(1f, ArrowAlpha(h.rightButton));
        home.Press(Key.Left);
        Assert.Equal(0, h.dispaly_num);
        // Forty presses are more than the 31 steps from bike 0 to bike 31, so the last nine push
        // against the end. Alternating Right and D tests both bindings in one pass.
        for (int i = 0; i < 40; i++) home.Press(i % 2 == 0 ? Key.Right : Key.D);
        Assert.Equal(31, h.dispaly_num);
        Assert.False(h.rightButton.Present().Component<Button>().Interactable);
        Assert.Equal(0.5f, ArrowAlpha(h.rightButton));
        Assert.True(h.leftButton.Component<Button>().Interactable);
        Assert.True(h.Bikes[31].Present().ActiveSelf);
        home.Press(Key.A);
        Assert.Equal(30, h.dispaly_num);
    }

    [Fact]
    public void Browsing_to_an_unlocked_bike_offers_next_without_changing_the_selection()
    {
        // Only the flag is set; the coins stay at their default, so Next appears because of the
        // flag and not the balance.
        using var home = new Home(s => s.SetInt("PlayerCount_2", 1));
        var h = home.H;
        h.right(); h.right();
        Assert.True(h.Nextbtn.Present().ActiveSelf);
        Assert.False(h.Select_player_content.Present().ActiveSelf);
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.CurrentPlayer));
        Assert.Equal(0, h.currentID);
    }

    [Fact]
    public void Exactly_enough_coins_unlock_and_select_the_bike()
    {
        // The boundary case: a balance equal to the price must be enough, and the purchase leaves
        // exactly 0.
        using var home = new Home(s => s.SetInt(SettingsKeys.Coins, 20000));
        var h = home.H;
        home.Press(Key.Right);
        home.Press(Key.Enter);
        Assert.True(h.CarSelectionScreen.Present().ActiveSelf);
        Assert.Equal("Do you want to unlock this vehicle for 20,000 Coins?", Question(h));
        Assert.Equal(0, h.CHOOSE_SELECTION);
        // Asking costs nothing; the coins go only when the question is answered with yes.
        Assert.Equal(20000, home.Store.GetInt(SettingsKeys.Coins));
        // Enter answers the dialog; the unlock button under it stays quiet.
        home.Press(Key.Enter);
        Assert.False(h.CarSelectionScreen.ActiveSelf);
        Assert.False(h.Notify.Present().ActiveSelf);
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Coins));
        Assert.Equal(1, home.Store.GetInt("PlayerCount_1"));
        // Buying also selects: the stored CurrentPlayer and the manager's currentID must change
        // together.
        Assert.Equal(1, home.Store.GetInt(SettingsKeys.CurrentPlayer));
        Assert.Equal(1, h.currentID);
        Assert.True(h.Nextbtn.Present().ActiveSelf);
        Assert.False(h.Unlockbtn.Present().ActiveSelf);
        Assert.False(h.Select_player_content.Present().ActiveSelf);
        Assert.Equal("0", h.totalCoin_text.Present().Value);
    }

    [Fact]
    public void One_coin_short_shows_the_notice_for_a_second_and_charges_nothing()
    {
        // One coin below the price of bike 1, the largest balance that must still be refused.
        using var home = new Home(s => s.SetInt(SettingsKeys.Coins, 19999));
        var h = home.H;
        home.Press(Key.Right);
        home.Press(Key.Enter);
        Assert.True(h.Notify.Present().ActiveSelf);
        Assert.False(h.CarSelectionScreen.Present().ActiveSelf);
        // Enter again while the notice is up does nothing more.
        home.Press(Key.Enter);
        // The two Enter presses ran three frames each, 6/60 of a second, so this stops about 0.9
        // seconds after the notice appeared. The 0.15 seconds below carry it to about 1.05, past
        // the one-second mark.
        home.Seconds(0.9f - 6f / 60f);
        Assert.True(h.Notify.ActiveSelf);
        home.Seconds(0.15f);
        Assert.False(h.Notify.ActiveSelf);
        Assert.Equal(19999, home.Store.GetInt(SettingsKeys.Coins));
        Assert.Equal(0, home.Store.GetInt("PlayerCount_1"));
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.CurrentPlayer));
        Assert.True(h.Unlockbtn.Present().ActiveSelf);
    }

    [Fact]
    public void Asking_for_a_locked_bike_logs_its_number_at_debug_level_not_as_an_error()
    {
        using var home = new Home(s => s.SetInt(SettingsKeys.Coins, 19999));
        home.Press(Key.Right);
        home.Press(Key.Enter);
        Assert.True(home.H.Notify.Present().ActiveSelf);
        // The whole message is the bike's number, so the check compares for equality and also
        // demands the Debug level.
        Assert.Contains(home.Rt.Log.Recent(), e => e.Level == LogLevel.Debug && e.Message == "1");
        Assert.Equal(0, home.Rt.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void No_and_the_back_key_leave_the_balance_and_every_flag_alone()
    {
        using var home = new Home(s => s.SetInt(SettingsKeys.Coins, 50000));
        var h = home.H;
        h.right();
        h.select_player();
        // The dialog is closed twice, first by its No and then by Escape, and both ways must leave
        // the same state behind.
        h.selection_no();
        Assert.False(h.CarSelectionScreen.Present().ActiveSelf);
        h.select_player();
        home.Press(Key.Escape);
        Assert.False(h.CarSelectionScreen.ActiveSelf);
        // Escape is the quit key when nothing lies over the home screen; here the dialog must use
        // it up, so the quit screen stays closed.
        Assert.False(h.Quitscreen.Present().ActiveSelf);
        Assert.Equal(50000, home.Store.GetInt(SettingsKeys.Coins));
        Assert.Equal(0, home.Store.GetInt("PlayerCount_1"));
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.CurrentPlayer));
        Assert.Equal(0, h.CHOOSE_SELECTION);
    }

    [Fact]
    public void The_dialog_takes_a_mouse_click_and_its_backdrop_keeps_clicks_off_the_garage()
    {
        using var home = new Home(s => s.SetInt(SettingsKeys.Coins, 30000));
        var h = home.H;
        // ClickOn clicks the middle of the object's rectangle on the screen, so whatever lies on
        // top receives the click. Calling h.right() would go round the backdrop and prove nothing.
        home.ClickOn(h.rightButton);
        Assert.Equal(1, h.dispaly_num);
        home.ClickOn(h.Unlockbtn);
        Assert.True(h.CarSelectionScreen.Present().ActiveSelf);
        // The right arrow lies under the dialog's backdrop.
        home.ClickOn(h.rightButton);
        Assert.Equal(1, h.dispaly_num);
        home.ClickOn(h.CarSelectionScreen.Transform.GetChild(0).Find("Yes").Present().GameObject);
        // 30,000 less the 20,000 for bike 1.
        Assert.Equal(10000, home.Store.GetInt(SettingsKeys.Coins));
        Assert.Equal(1, home.Store.GetInt(SettingsKeys.CurrentPlayer));
    }

    [Fact]
    public void Each_showpiece_rates_its_bike_from_how_it_rides_and_the_best_fills_every_bar()
    {
        using var home = new Home();
        var h = home.H;
        Player_display_content Rating(int n) => h.Bikes[n].Present().Component<Player_display_content>();
        for (int n = 1; n < Bikes.Standard.Count; n++)
        {
            // Top speed must rise with each bike, while acceleration and braking may stay level
            // between neighbours but not fall.
            Assert.True(Rating(n).Speed > Rating(n - 1).Speed, $"speed of bike {n}");
            Assert.True(Rating(n).Acceleration >= Rating(n - 1).Acceleration, $"acceleration of bike {n}");
            Assert.True(Rating(n).Breaking >= Rating(n - 1).Breaking, $"braking of bike {n}");
        }
        var slowest = Bikes.Standard.Tuning(0);
        var fastest = Bikes.Standard.Tuning(31);
        // The speed rating is the share of the fastest bike's top speed on a scale of 20: a bike
        // half as fast would rate 10. The tolerance of 0.05 admits a rating rounded to one
        // decimal.
        Assert.Equal(20f * slowest.TopSpeed / fastest.TopSpeed, Rating(0).Speed, 0.05f);
        for (int i = 0; i < 31; i++) h.right();
        // The last bike reaches the top of the three scales, 20, 15 and 100, and so fills the bars
        // to 1.
        Assert.Equal(("20", "15", "100"), (h.SpeedText.Present().Value, h.AccelerationText.Present().Value, h.BreakingText.Present().Value));
        Assert.Equal((1f, 1f, 1f), (h.SpeedSlider.Present().FillAmount, h.AccelerationSlider.Present().FillAmount, h.BreakingSlider.Present().FillAmount));
        h.Showpiece_generator(0);
        // Showing bike 0 directly must redraw the card: a bar's fill is the rating divided by the
        // top of its scale.
        Assert.Equal(Rating(0).Speed / 20f, h.SpeedSlider.FillAmount, 1e-5f);
        // The expected text is written in the invariant culture, so the test does not depend on
        // the machine's decimal sign.
        Assert.Equal(Rating(0).Breaking.ToString(System.Globalization.CultureInfo.InvariantCulture), h.BreakingText.Value);
    }

    [Fact]
    public void The_shown_bike_is_named_and_counted()
    {
        using var home = new Home();
        var h = home.H;
        Assert.Equal(Bikes.Standard.NameOf(0), h.bikeNameText.Present().Value);
        // The label counts from one while dispaly_num counts from zero.
        Assert.Equal("1 / 32", h.bikeNumberText.Present().Value);
        h.right();
        Assert.Equal("2 / 32", h.bikeNumberText.Value);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Share_and_rate_answer_to_their_keys_and_pad_buttons_but_not_under_a_panel(bool pad, bool share)
    {
        using var home = new Home();
        var bindings = Zoltrane.Game.Content.Bindings.Of(home.Rt);
        var row = share ? bindings.Share : bindings.Rate;
        // Read once and checked before and after the panel closes, so it has to be the platform's
        // live list and not a snapshot.
        var urls = ((RecordingPlatform)home.Rt.App.Backend).OpenedUrls;
        // The pad is connected a frame ahead, so that its first button press is not lost to the
        // connection itself.
        if (pad) { home.Script.ConnectGamepad(); home.Step(); }
        void Press()
        {
            // The key or button is taken from the binding row, so rebinding share or rate needs no
            // change here.
            if (pad) home.Script.TapButton(row.Buttons[0]); else home.Script.Tap(row.Keys[0]);
            home.Step(3);
        }

        // The settings panel is modal: the home screen's keys rest beneath it.
        home.Press(Key.S);
        Assert.True(Home.Shown(home.H.Settingscreen));
        Press();
        Assert.False(Zoltrane.Game.PlatformServices.ShareSheet.For(home.Rt).IsOpen);
        Assert.Empty(urls);
        home.Script.Tap(Key.Escape);
        home.Step(3);
        Assert.False(Home.Shown(home.H.Settingscreen));

        Press();
        // Each key must cause its own effect and not the other's: share opens the sheet and no
        // address, rate opens one address and leaves the sheet closed.
        Assert.Equal(share, Zoltrane.Game.PlatformServices.ShareSheet.For(home.Rt).IsOpen);
        Assert.Equal(share ? 0 : 1, urls.Count);
        Assert.Contains(Zoltrane.Game.Content.Bindings.First(row) + " " + row.Help, bindings.HomeHelp());
    }
}

/// <summary>
/// Checks by measured screen rectangles that the home screen's help line stays clear of its
/// neighbours at several window shapes.
/// </summary>
public class HomeHelpLineLayoutTests
{
    /// <summary>
    /// Inactive children are searched too, and the first match wins. A missing name makes First
    /// throw, so a renamed object fails here and not in a comparison.
    /// </summary>
    static RectF Rect(GameObject root, string name) =>
        root.GetComponentsInChildren<UIRect>(true).First(r => r.GameObject.Name == name).ScreenRect;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    // A narrower shape than the canvas's: the card and the button keep their size, the gap between them shrinks.
    [InlineData(960, 720)]
    public void The_help_line_runs_between_the_stats_card_and_the_next_button(int width, int height)
    {
        using var home = new Home();
        // The new size reaches the rectangles only when the layout runs again, hence the frames
        // stepped before anything is measured.
        home.Script.ScreenSize(width, height);
        home.Step(3);
        // The help line, the stats card and the button are all searched for beneath this parent.
        var root = home.H.Nextbtn.Present().Parent();
        var help = Rect(root, "KeysHelp");
        var stats = Rect(root, "Stats");
        var next = Rect(root, "Nextbtn");
        // Strict comparisons, so edges that merely touch fail as well. Y grows downwards, which is
        // why the bottom edge is held against the window's height.
        Assert.True(help.X > stats.Right, $"the help line ({help}) runs into the stats card ({stats})");
        Assert.True(help.Right < next.X, $"the help line ({help}) runs into the NEXT button ({next})");
        Assert.True(help.Bottom <= height, $"the help line ({help}) leaves the {width}x{height} window");
    }
}
