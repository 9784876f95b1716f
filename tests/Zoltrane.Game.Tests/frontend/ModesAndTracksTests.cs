/*
 * Drives the home scene from the bike screen through the mode and track screens to the race,
 * checking what is stored, charged and shown on the way. Most tests start from AtModes, which
 * seeds the store before the scene is built and presses Enter once; then they press keys or call
 * HomeManager's methods directly. Unlocks are store flags set to 1, and a locked item leads to a
 * question or, with too few coins, a notice. CHOOSE_SELECTION ties the shared question to the kind
 * of item being bought, so several tests follow it from screen to screen.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Frontend;

public class ModesAndTracksTests
{
    /// <summary>
    /// Bikes, modes and tracks share one question panel, so its text is read by position: first
    /// child of the panel, then first child of that.
    /// </summary>
    static string Question(HomeManager h) => h.CarSelectionScreen.Present().Transform.GetChild(0).GetChild(0).Component<Text>().Value;
    /// <summary>
    /// The lock is the button's third child; reordering a button's children breaks this check.
    /// </summary>
    static bool Locked(GameObject button) => button.Transform.GetChild(2).GameObject.ActiveSelf;

    /// <summary>
    /// Coins are written before the settings callback runs, so a callback may override them. The
    /// caller owns the returned Home and must dispose it.
    /// </summary>
    static Home AtModes(int coins = 0, Action<SettingsStore>? settings = null)
    {
        var home = new Home(s => { s.SetInt(SettingsKeys.Coins, coins); settings?.Invoke(s); });
        home.Press(Key.Enter);
        // Checked here so that a failure to reach the mode screen shows up as such and not as a
        // puzzling failure later in a test.
        Assert.True(home.H.LevelTypescreen.Present().ActiveSelf);
        return home;
    }

    /// <summary>
    /// Nothing is seeded, so the flags for modes 0 to 5 can only come from opening the screen.
    /// Store, lock and sprite are checked together because the buttons must agree with what is
    /// saved.
    /// </summary>
    [Fact]
    public void The_first_visit_of_the_mode_screen_opens_all_six_modes()
    {
        using var home = AtModes();
        var h = home.H;
        Assert.False(h.Homescreen.Present().ActiveSelf);
        Assert.Equal(1, h.CHOOSE_SELECTION);
        for (int n = 0; n < 6; n++)
        {
            Assert.Equal(1, home.Store.GetInt("modebuttons_" + n));
            Assert.False(Locked(h.modebuttons[n]));
            Assert.Same(h.Unlocked_mode, h.modebuttons[n].Component<Image>().Sprite);
        }
    }

    /// <summary>
    /// The digit on the key is one more than the mode's index: Digit4 stores mode 3.
    /// </summary>
    [Theory]
    [InlineData(Key.Digit1, 0)]
    [InlineData(Key.Digit4, 3)]
    [InlineData(Key.Digit6, 5)]
    public void A_number_key_chooses_its_mode_free_and_opens_the_tracks(Key key, int mode)
    {
        using var home = AtModes(coins: 500);
        home.Press(key);
        var h = home.H;
        Assert.Equal(mode, home.Store.GetInt(SettingsKeys.SelectedDriveType));
        Assert.False(h.LevelTypescreen.Present().ActiveSelf);
        Assert.True(h.Levelselectscreen.Present().ActiveSelf);
        // The full 500 coins remain, so choosing an open mode costs nothing.
        Assert.Equal(500, home.Store.GetInt(SettingsKeys.Coins));
        // Choosing an open mode leaves this at 1 even though the tracks are showing; it becomes 2
        // when a track is offered or a mode is bought.
        Assert.Equal(1, h.CHOOSE_SELECTION);
        // The first track is open on arrival without a purchase, and the other two show their
        // locks.
        Assert.Equal(1, home.Store.GetInt("themebuttons_0"));
        Assert.Equal(new[] { false, true, true }, h.themebuttons.Select(Locked));
    }

    /// <summary>
    /// Cards lie three to a row, so Down adds 3 and Left takes 1. The walk goes 2, 5, 8, stays at 8
    /// on the bottom row, then Up to 5 and Left to 4.
    /// </summary>
    [Fact]
    public void The_cursor_starts_on_the_last_mode_and_enter_chooses_where_it_stands()
    {
        using var home = AtModes(settings: s => s.SetInt(SettingsKeys.SelectedDriveType, 2));
        var focus = home.H.LevelTypescreen.Present().GetComponent<CardFocus>();
        Assert.Equal(2, focus.Present().Focus);
        home.Press(Key.Down);
        Assert.Equal(5, focus.Focus);
        home.Press(Key.Down);    // the daily ride of the same column
        Assert.Equal(8, focus.Focus);
        home.Press(Key.Down);    // no card below the daily row
        home.Press(Key.Up);
        home.Press(Key.Left);
        Assert.Equal(4, focus.Focus);
        Assert.True(focus.highlights[4].ActiveSelf);
        // Exactly one highlight may be lit, so moving the cursor has to switch off the card it
        // leaves.
        Assert.Single(focus.highlights, x => x.ActiveSelf);
        home.Press(Key.Enter);
        Assert.Equal(4, home.Store.GetInt(SettingsKeys.SelectedDriveType));
        Assert.True(home.H.Levelselectscreen.Present().ActiveSelf);
        // The key that chose the mode did not also choose a track on the screen it opened.
        Assert.False(home.H.LoadingScene.Present().ActiveSelf);
        // This second, separate Enter takes track 0, which shows that the track screen does accept
        // the key once it is pressed anew.
        home.Press(Key.Enter);
        Assert.True(home.H.LoadingScene.ActiveSelf);
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Scenemanager));
    }

    /// <summary>
    /// Modes 6 and up are not opened by the first visit, so mode_type asks before taking them.
    /// Saying yes pays 400 - 350 = 50, sets the flag, selects the mode and moves on to the tracks
    /// in one go.
    /// </summary>
    [Fact]
    public void A_mode_without_its_flag_costs_350_and_leads_on_to_the_tracks()
    {
        using var home = AtModes(coins: 400);
        var h = home.H;
        h.mode_type(6);
        Assert.True(h.CarSelectionScreen.Present().ActiveSelf);
        Assert.Equal("Do you want to unlock this mode for 350 Coins?", Question(h));
        Assert.Equal(1, h.CHOOSE_SELECTION);
        h.selection_yes();
        Assert.Equal(50, home.Store.GetInt(SettingsKeys.Coins));
        Assert.Equal(1, home.Store.GetInt("modebuttons_6"));
        Assert.Equal(6, home.Store.GetInt(SettingsKeys.SelectedDriveType));
        Assert.True(h.Levelselectscreen.Present().ActiveSelf);
        Assert.False(h.LevelTypescreen.Present().ActiveSelf);
        // The purchase path has moved on to the tracks, so the next yes would be for a track.
        Assert.Equal(2, h.CHOOSE_SELECTION);

        // Going back allows a second attempt with the 50 coins left, which must give the notice
        // and leave the balance alone.
        h.back_scene_type_screen();
        h.mode_type(7);   // 50 coins: too few
        Assert.True(h.Notify.Present().ActiveSelf);
        Assert.Equal(50, home.Store.GetInt(SettingsKeys.Coins));
    }

    /// <summary>
    /// Tests both sides of the price: 9,999 coins give only the notice, while 10,000 bring the
    /// question and leave 0. Unlike a mode, a bought track is not taken at once; a second press is
    /// needed to start it.
    /// </summary>
    [Fact]
    public void A_locked_track_is_refused_one_coin_short_and_unlocked_with_exactly_enough_without_starting_the_race()
    {
        using var home = AtModes(coins: 9999);
        var h = home.H;
        home.Press(Key.Digit1);
        home.Press(Key.Digit2);
        Assert.True(h.Notify.Present().ActiveSelf);
        Assert.False(h.CarSelectionScreen.Present().ActiveSelf);
        Assert.Equal(9999, home.Store.GetInt(SettingsKeys.Coins));
        // The notice goes away by itself, and it must be gone before the next press can be judged
        // cleanly.
        home.Seconds(1.1f);
        Assert.False(h.Notify.ActiveSelf);

        // The balance is changed behind the open screen, so the next press has to read the store
        // anew.
        home.Store.SetInt(SettingsKeys.Coins, 10000);
        home.Press(Key.Digit2);
        Assert.True(h.CarSelectionScreen.ActiveSelf);
        Assert.Equal("Do you want to unlock this track for 10,000 Coins?", Question(h));
        Assert.Equal(2, h.CHOOSE_SELECTION);
        // Enter answers yes while the question is up; it must not also start the track behind it.
        home.Press(Key.Enter);
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Coins));
        Assert.Equal(1, home.Store.GetInt("themebuttons_1"));
        Assert.False(Locked(h.themebuttons[1]));
        // Only the track that was paid for loses its lock.
        Assert.True(Locked(h.themebuttons[2]));
        Assert.True(h.Levelselectscreen.Present().ActiveSelf);
        Assert.False(h.LoadingScene.Present().ActiveSelf);
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Scenemanager));

        // With the flag set, the same key now stores track 1 and brings up the loading panel.
        home.Press(Key.Digit2);
        Assert.Equal(1, home.Store.GetInt(SettingsKeys.Scenemanager));
        Assert.True(h.LoadingScene.ActiveSelf);
        Assert.False(h.Levelselectscreen.ActiveSelf);
    }

    /// <summary>
    /// Starts with exactly the price, so the balance must end at 0.
    /// </summary>
    [Fact]
    public void The_snow_track_costs_20000()
    {
        using var home = AtModes(coins: 20000);
        home.Press(Key.Digit1);
        home.Press(Key.Digit3);
        Assert.Equal("Do you want to unlock this track for 20,000 Coins?", Question(home.H));
        home.H.selection_yes();
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Coins));
        Assert.Equal(1, home.Store.GetInt("themebuttons_2"));
    }

    /// <summary>
    /// Track 2 and bike 1 both cost 20,000, so the 10,000 coins left cannot tell which was charged.
    /// Only the two flags can: a stale CHOOSE_SELECTION would set themebuttons_2 in place of
    /// PlayerCount_1.
    /// </summary>
    [Fact]
    public void Choose_selection_follows_the_screens_so_a_bike_unlock_after_going_back_is_charged_as_a_bike()
    {
        using var home = AtModes(coins: 30000);
        var h = home.H;
        home.Press(Key.Digit1);
        Assert.True(h.Levelselectscreen.Present().ActiveSelf);
        h.scene_type(2);      // offered, not taken
        Assert.Equal(2, h.CHOOSE_SELECTION);
        // Declining keeps CHOOSE_SELECTION out of the purchase path, so it is up to the two
        // Escapes to bring it back from 2 to 1 and then to 0.
        h.selection_no();
        home.Press(Key.Escape);
        Assert.True(h.LevelTypescreen.Present().ActiveSelf);
        Assert.Equal(1, h.CHOOSE_SELECTION);
        home.Press(Key.Escape);
        Assert.True(h.Homescreen.Present().ActiveSelf);
        Assert.Equal(0, h.CHOOSE_SELECTION);

        home.Press(Key.Right);
        // The first Enter brings up the question for the locked bike and the second says yes to
        // it.
        home.Press(Key.Enter);
        home.Press(Key.Enter);
        Assert.Equal(10000, home.Store.GetInt(SettingsKeys.Coins));
        Assert.Equal(1, home.Store.GetInt("PlayerCount_1"));
        Assert.Equal(0, home.Store.GetInt("themebuttons_2"));
    }

    /// <summary>
    /// Bike 4 is seeded as owned, so Enter accepts it without a question. Browsing alone must not
    /// store anything: CurrentPlayer is still 0 after four steps to the right.
    /// </summary>
    [Fact]
    public void Next_makes_the_bike_on_show_the_selected_one()
    {
        using var home = new Home(s => s.SetInt("PlayerCount_4", 1));
        for (int i = 0; i < 4; i++) home.Press(Key.Right);
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.CurrentPlayer));
        home.Press(Key.Enter);
        Assert.Equal(4, home.Store.GetInt(SettingsKeys.CurrentPlayer));
        Assert.True(home.H.LevelTypescreen.Present().ActiveSelf);
    }

    /// <summary>
    /// The bar has to move while the load runs, and the race must be active within 600 frames.
    /// Afterwards no HomeManager may remain, even inactive, and there must be one AudioManager, not
    /// a second one brought in by the new scene.
    /// </summary>
    [Fact]
    public void The_loading_panel_follows_the_load_and_the_race_takes_over()
    {
        using var home = AtModes();
        home.Press(Key.Digit6);
        home.Press(Key.Digit1);
        var h = home.H;
        Assert.True(h.LoadingScene.Present().ActiveSelf);
        float before = h.Slider_image.Present().FillAmount;
        home.Step(10);
        Assert.True(h.Slider_image.FillAmount > before);
        Assert.True(home.Host.StepUntil(() => home.Rt.Scenes.ActiveIndex == GameContent.RaceScene, 600));
        home.Step();
        Assert.NotNull(Zoltrane.Game.Race.GameManager.manager);
        Assert.Empty(home.Rt.FindObjectsOfType<HomeManager>(includeInactive: true));
        Assert.Single(home.Rt.FindObjectsOfType<AudioManager>(includeInactive: true));
    }

    /// <summary>
    /// Registers the home scene but no race scene, so the load is refused and logged as an error.
    /// The track screen must come back and still answer Escape, or the player would be stuck.
    /// </summary>
    [Fact]
    public void A_build_without_the_race_hands_the_track_screen_back_instead_of_hanging_on_the_loading_panel()
    {
        using var home = new Home(install: rt =>
        {
            ShowpieceTemplates.Register(rt);
            rt.Scenes.Register(GameContent.HomeScene, "home", HomeScene.Build);
        });
        var h = home.H;
        home.Press(Key.Enter);
        home.Press(Key.Digit1);
        home.Press(Key.Digit1);
        Assert.True(home.Rt.Log.Contains("Scene 2 is not in the build", LogLevel.Error));
        Assert.False(h.LoadingScene.Present().ActiveSelf);
        Assert.True(h.Levelselectscreen.Present().ActiveSelf);
        home.Press(Key.Escape);
        Assert.True(h.LevelTypescreen.Present().ActiveSelf);
    }
}
