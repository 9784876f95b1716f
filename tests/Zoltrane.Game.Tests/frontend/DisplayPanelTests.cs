/*
 * Checks the display options panel, reached through the settings of the home scene and of a
 * running ride: what it shows, what it stores and what it asks of the window. The nested Settings
 * fixture hides which scene is loaded, so a theory can run the same steps with race false and
 * true. A test opens the panel, clicks a mark's button or presses a key, then compares up to three
 * places: the SettingsStore, the recording display and the panel's own marks. The Marks helpers
 * flatten those marks into strings of 1s and 0s, so one assertion covers whole rows.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Frontend;

namespace Zoltrane.Game.Tests.Frontend;

public class DisplayPanelTests
{
    /// <summary>The settings panel of either scene, with the display panel it opens.</summary>
    sealed class Settings(bool race, Action<SettingsStore>? settings = null) : SettingsScene(race, scheme: 5, settings)
    {
        /// <summary>
        /// The cast holds only while the app runs on the recording display; a host with another
        /// display would fail here with an InvalidCastException.
        /// </summary>
        public RecordingDisplay Display => (RecordingDisplay)Rt.App.Display;
        /// <summary>
        /// Looked up again on each read, from the home screen's manager when there is a Home and
        /// from the ride's manager otherwise.
        /// </summary>
        public GameObject Panel => (Home != null ? Home.H.DisplayPanel : Ride.Present().Gm.DisplayPanel).Present();
        public DisplayOptions Options => Panel.Component<DisplayOptions>();
        public List<GameObject> QualityMarks => Home != null ? Home.H.QualityMarks : Ride.Present().Gm.QualityMarks;

        /// <summary>Clicks an option by its mark (the mark is the option button's first child).</summary>
        public void Choose(GameObject? mark) => Click(mark.Present().Parent());

        public void Open() => OpenFromMenu("DisplayOpen", () => Panel);
    }

    /// <summary>
    /// An option counts as chosen when its mark's Image is enabled, not when its object is active.
    /// Digits follow the order of the sequence, so a row whose second option is chosen reads "01".
    /// </summary>
    static string Marks(IEnumerable<GameObject?> marks) => string.Concat(marks.Select(o => o.Present().Component<Image>().Enabled ? '1' : '0'));

    /// <summary>
    /// Three groups parted by spaces: full screen on/off, vsync on/off, then the frame caps. "10 01
    /// 000010" means full screen on, vsync off and the fifth cap, 144.
    /// </summary>
    static string Marks(DisplayOptions o) =>
        Marks(new[] { o.FullScreenOn, o.FullScreenOff }) + " " + Marks(new[] { o.VsyncOn, o.VsyncOff }) + " " + Marks(o.FrameCapMarks);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_panel_opens_from_the_settings_and_Esc_Back_or_pad_B_hand_back_to_them(bool race)
    {
        using var s = new Settings(race);
        s.Open();
        //                  full  vsync  Auto 30 60 120 144 None
        Assert.Equal("01 10 100000", Marks(s.Options));
        s.Press(Key.Escape);
        Assert.False(s.Panel.ActiveSelf);
        Assert.True(s.Menu.ActiveSelf);

        s.Open();
        s.Click(s.Panel.Transform.Find("Card/Close").Present().GameObject);
        Assert.False(s.Panel.ActiveSelf);
        Assert.True(s.Menu.ActiveSelf);

        s.Open();
        s.Script.ConnectGamepad();
        s.Script.TapButton(GamepadButton.East);
        s.Host.Step(3);
        Assert.False(s.Panel.ActiveSelf);
        Assert.True(s.Menu.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_note_says_the_size_the_window_really_opens_at_on_a_small_screen(bool race)
    {
        using var s = new Settings(race);
        // A local function and not a stored string, so each assertion reads the text as it stands
        // after the latest opening.
        string Note() => s.Options.WindowNote.Present().Value;
        s.Open();
        Assert.Equal("The window opens at 1280 \u00d7 720 next time (drag its edge to change it)", Note());
        s.Press(Key.Escape);

        // The host scaled the kept 1280 x 720 down to fit the screen: that size is kept, not the fitted one.
        s.Rt.App.NotifyWindowFitted(960, 540);
        s.Open();
        Assert.Equal("The window opens at 960 \u00d7 540 on this screen, scaled from the 1280 \u00d7 720 it keeps", Note());
        // Fitting must leave the stored size alone, or one start on a small screen would shrink
        // the window for good.
        Assert.Equal((1280, 720), s.Rt.App.StoredWindowSize());
        s.Press(Key.Escape);

        // Then the player drags the window's edge: the size given is the one kept and opened at.
        s.Rt.App.NotifyWindowSize(800, 450);
        s.Open();
        Assert.Equal("The window opens at 800 \u00d7 450 next time (drag its edge to change it)", Note());
        // The drag clears the fitted size as well as replacing the stored one; with a fitted size
        // left over, the note could still speak of scaling.
        Assert.Null(s.Rt.App.FittedWindowSize);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_choice_is_stored_reaches_the_window_and_moves_its_mark(bool race)
    {
        using var s = new Settings(race);
        s.Open();
        var o = s.Options;
        s.Choose(o.FullScreenOn);
        Assert.Equal(1, s.Store.GetInt(Zoltrane.Engine.AppServices.FullScreenKey));
        Assert.True(s.Display.IsFullScreen);
        s.Choose(o.VsyncOff);
        Assert.Equal(0, s.Store.GetInt(AppServices.VsyncKey));
        Assert.False(s.Display.Vsync);
        // The caps run Auto, 30, 60, 120, 144, None, so index 4 is 144, index 5 lifts the cap and
        // index 0 hands the choice to the monitor.
        s.Choose(o.FrameCapMarks[4]);
        Assert.Equal(144, s.Store.GetInt(AppServices.FrameCapKey));
        Assert.Equal(144, s.Display.FrameCap);
        Assert.Equal("10 01 000010", Marks(o));
        s.Choose(o.FrameCapMarks[5]);
        // No cap has two forms: the store keeps the FrameCapNone marker, while the display is
        // given 0.
        Assert.Equal(AppServices.FrameCapNone, s.Store.GetInt(AppServices.FrameCapKey));
        Assert.Equal(0, s.Display.FrameCap);
        s.Choose(o.FrameCapMarks[0]);
        Assert.Equal(60, s.Display.FrameCap);   // the fake monitor's rate
        s.Choose(o.FullScreenOff);
        Assert.False(s.Display.IsFullScreen);

        // The rows' keys: V turns vsync over, L moves the cap on, G the graphics.
        s.Press(Key.V);
        Assert.True(s.Display.Vsync);
        s.Press(Key.L);
        // The cap was last set to Auto, the first mark, so one press of L lands on the second, 30.
        Assert.Equal(30, s.Store.GetInt(AppServices.FrameCapKey));
        s.Press(Key.G);
        Assert.Equal(GraphicsQuality.Low, s.Rt.App.QualityChoice);
        // The quality marks run Auto, Low, Medium, High: Low lights the second, and index 3 below
        // is High.
        Assert.Equal("0100", Marks(s.QualityMarks));
        s.Choose(s.QualityMarks[3]);
        Assert.Equal((int)GraphicsQuality.High, s.Store.GetInt(AppServices.QualityKey));
        Assert.Equal("01 10 010000", Marks(o));
        // The panel's keys stay on it: the ride's camera key and the home screen's did nothing meanwhile.
        Assert.True(s.Panel.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_marks_are_rebuilt_from_the_store_each_time_the_panel_opens(bool race)
    {
        using var s = new Settings(race, st =>
        {
            st.SetInt(AppServices.FullScreenKey, 1);
            st.SetInt(AppServices.VsyncKey, 0);
            st.SetInt(AppServices.FrameCapKey, 120);
            st.SetInt(AppServices.QualityKey, (int)GraphicsQuality.Medium);
        });
        s.Open();
        Assert.Equal("10 01 000100", Marks(s.Options));
        Assert.Equal("0010", Marks(s.QualityMarks));
        s.Press(Key.Escape);
        // Written straight to the store while the panel is closed, so no click or key moves a
        // mark. The new marks can come only from opening the panel again.
        s.Store.SetInt(AppServices.FrameCapKey, 30);
        s.Store.SetInt(AppServices.VsyncKey, 1);
        s.Store.SetInt(AppServices.QualityKey, (int)GraphicsQuality.Auto);
        s.Open();
        Assert.Equal("10 10 010000", Marks(s.Options));
        Assert.Equal("1000", Marks(s.QualityMarks));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F11_turns_full_screen_over_stores_it_and_the_open_panel_follows(bool race)
    {
        using var s = new Settings(race);
        s.Press(Key.F11);
        Assert.True(s.Display.IsFullScreen);
        Assert.Equal(1, s.Store.GetInt(AppServices.FullScreenKey));
        s.Open();
        // The first two characters are the full-screen pair; the vsync and cap groups are left out
        // of the comparison.
        Assert.Equal("10", Marks(s.Options)[..2]);
        s.Press(Key.F11);
        Assert.False(s.Display.IsFullScreen);
        Assert.Equal(0, s.Store.GetInt(AppServices.FullScreenKey));
        // The panel has stayed open since F11 was pressed, so this mark had to move without a
        // reopening.
        Assert.Equal("01", Marks(s.Options)[..2]);
        Assert.True(s.Panel.ActiveSelf);
    }

    [Fact]
    public void While_the_panel_is_up_in_a_ride_the_ride_stays_paused_and_the_camera_key_is_quiet()
    {
        using var s = new Settings(race: true);
        s.Open();
        var follow = s.Rt.FindObjectOfType<Zoltrane.Game.CameraRig.CameraFollow>();
        // Remembered before the keys are pressed, so the check holds whatever zoom the ride starts
        // with.
        int zoom = s.Store.GetInt(Zoltrane.Game.Services.SettingsKeys.Cam_Zoom);
        s.Press(Key.C);
        s.Press(Key.P);
        Assert.Equal(zoom, s.Store.GetInt(Zoltrane.Game.Services.SettingsKeys.Cam_Zoom));
        Assert.Equal(0f, s.Rt.Time.TimeScale);
        Assert.False(Zoltrane.Game.Race.GameManager.manager.Present().Riding);
        // A ride without a camera follower would leave the zoom alone too; finding one keeps the
        // quiet-key check from passing for that reason.
        Assert.NotNull(follow);
    }
}
