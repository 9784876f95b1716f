/*
 * Checks the settings and controls panels against the settings store. Opening a panel rebuilds its
 * marks, sliders and scroll position from the store, and each change made there is stored at once.
 * The tests therefore often write to the store after the scene is built, then open the panel and
 * read the marks as a string of digits. One test runs in a ride, to show that a camera setting
 * takes effect there without a restart.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Frontend;

public class SettingsPanelTests
{
    /// <summary>
    /// An option is marked by the Image on its mark object being enabled; the object itself stays
    /// active.
    /// </summary>
    static bool Marked(GameObject? option) => option.Present().Component<Image>().Enabled;

    /// <summary>
    /// The order is fixed and later tests slice it: the first two digits are shake on and off, the
    /// next three the zoom, the last two the angle.
    /// </summary>
    static string Marks(HomeManager h) => string.Concat(
        new[] { h.Cam_vibrate_on, h.Cam_vibrate_off, h.Cam_zoom_low, h.Cam_zoom_medium, h.Cam_zoom_high, h.Cam_angle_static, h.Cam_angle_dynamic }
            .Select(o => Marked(o) ? '1' : '0'));

    [Fact]
    public void On_a_fresh_install_the_panel_marks_shake_on_near_and_follow_with_both_volumes_at_07()
    {
        using var home = new Home();
        home.Press(Key.S);
        var h = home.H;
        Assert.True(h.Settingscreen.Present().ActiveSelf);
        //                   on off low mid high static dynamic
        Assert.Equal("1010001", Marks(h));
        Assert.Equal(0.7f, h.musicVolume.Present().Value);
        Assert.Equal(0.7f, h.fxVolume.Present().Value);
    }

    /// <summary>
    /// For 0, 2, 0 the parts are "01" shake off, "001" high zoom and "10" static angle. For 1, 7, 5
    /// only shake is known, so the zoom and angle marks all stay lit as built: "10", "111", "11".
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, "0100110")]
    [InlineData(1, 1, 1, "1001001")]
    // Values outside the known ones leave those marks as they were when the panel was built.
    [InlineData(1, 7, 5, "1011111")]
    public void The_panel_rebuilds_its_marks_from_the_store_each_time_it_opens(int vibrate, int zoom, int angle, string marks)
    {
        // The scene is built before the values are stored, so a panel that read them only once
        // would fail.
        using var home = new Home();
        var h = home.H;
        home.Store.SetInt(SettingsKeys.Cam_Vibrate, vibrate);
        home.Store.SetInt(SettingsKeys.Cam_Zoom, zoom);
        home.Store.SetInt(SettingsKeys.Cam_Angle, angle);
        h.setting_screen();
        Assert.Equal(marks, Marks(h));
        h.setting_screen_close();
        Assert.False(h.Settingscreen.Present().ActiveSelf);
    }

    /// <summary>
    /// Set_CamVibrate is a toggle: from its default of on, the first call stores 0 and the second
    /// 1. Zoom and angle are picked by clicking the option, which is the parent of its mark.
    /// </summary>
    [Fact]
    public void Options_store_at_once_and_the_marks_follow_each_press()
    {
        using var home = new Home();
        var h = home.H;
        h.setting_screen();
        h.Set_CamVibrate();
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Cam_Vibrate));
        Assert.Equal("01", Marks(h)[..2]);
        h.Set_CamVibrate();
        Assert.Equal(1, home.Store.GetInt(SettingsKeys.Cam_Vibrate));
        Assert.Equal("10", Marks(h)[..2]);
        home.ClickOn(h.Cam_zoom_high.Present().Parent());
        Assert.Equal(2, home.Store.GetInt(SettingsKeys.Cam_Zoom));
        Assert.Equal("001", Marks(h)[2..5]);
        home.ClickOn(h.Cam_angle_static.Present().Parent());
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Cam_Angle));
        Assert.Equal("10", Marks(h)[5..]);
    }

    static string LeanMarks(GameObject? full, GameObject? gentle, GameObject? off) =>
        string.Concat(new[] { full, gentle, off }.Select(o => Marked(o) ? '1' : '0'));

    /// <summary>
    /// Stored values run 0 full, 1 gentle, 2 off, in the same order as the marks, and an unset key
    /// counts as 1.
    /// </summary>
    [Theory]
    [InlineData(null, "010")]   // a fresh install: gentle
    [InlineData(0, "100")]      // a stored full stays
    [InlineData(1, "010")]
    [InlineData(2, "001")]
    public void The_lean_row_marks_the_stored_lean_and_a_click_stores_another(int? stored, string marks)
    {
        using var home = new Home();
        var h = home.H;
        if (stored is int v) home.Store.SetInt(SettingsKeys.Cam_Lean, v);
        home.Press(Key.S);
        Assert.Equal(marks, LeanMarks(h.CameraLeanFull, h.CameraLeanGentle, h.CameraLeanOff));
        // In two of the cases gentle is marked already; clicking it again must keep it, not switch
        // it off.
        home.ClickOn(h.CameraLeanGentle.Present().Parent());
        Assert.Equal(1, home.Store.GetInt(SettingsKeys.Cam_Lean));
        Assert.Equal("010", LeanMarks(h.CameraLeanFull, h.CameraLeanGentle, h.CameraLeanOff));
        home.ClickOn(h.CameraLeanOff.Present().Parent());
        Assert.Equal(2, home.Store.GetInt(SettingsKeys.Cam_Lean));
        Assert.Equal("001", LeanMarks(h.CameraLeanFull, h.CameraLeanGentle, h.CameraLeanOff));

        // A value the row does not know leaves its marks as they were.
        h.setting_screen_close();
        // The last choice was off, so the unknown 9 must leave "001" standing when the panel
        // reopens.
        home.Store.SetInt(SettingsKeys.Cam_Lean, 9);
        h.setting_screen();
        Assert.Equal("001", LeanMarks(h.CameraLeanFull, h.CameraLeanGentle, h.CameraLeanOff));
    }

    [Fact]
    public void In_a_ride_the_lean_row_rebuilds_on_opening_and_a_change_reaches_the_camera_at_once()
    {
        using var ride = new Ride(scheme: 5, settings: s => s.SetInt(SettingsKeys.Cam_Lean, 1));
        ride.UntilGate();
        var g = ride.Gm;
        g.Pause();
        g.Cam_controlscreen_on();
        Assert.Equal("010", LeanMarks(g.CameraLeanFull, g.CameraLeanGentle, g.CameraLeanOff));
        g.SetCameraLean(2);
        Assert.Equal(2, ride.Store.GetInt(SettingsKeys.Cam_Lean));
        Assert.Equal("001", LeanMarks(g.CameraLeanFull, g.CameraLeanGentle, g.CameraLeanOff));
        // The panel is closed and the game resumed first, because the camera is checked while the
        // ride is running.
        g.Cam_controlscreen_off();
        g.Resume();
        ride.Script.Hold(Key.D);
        ride.Seconds(1f);
        var lean = ride.Rt.FindObjectOfType<Zoltrane.Game.CameraRig.CameraLean>();
        // Steering must have reached the camera; otherwise the level rotation checked next would
        // prove nothing about lean being off.
        Assert.NotEqual(0f, lean.Present().steerInput);
        Assert.Equal(Quaternion.Identity, lean.target.Present().LocalRotation);
    }

    /// <summary>
    /// Both sliders store as soon as their value is set. The music source takes the new volume by
    /// the next frame, hence the step before it is read.
    /// </summary>
    [Fact]
    public void The_music_slider_is_heard_at_once_and_the_effects_slider_is_stored()
    {
        using var home = new Home();
        var h = home.H;
        h.setting_screen();
        h.musicVolume.Present().Value = 0.3f;
        h.fxVolume.Present().Value = 0.2f;
        Assert.Equal(0.3f, home.Store.GetFloat(SettingsKeys.MusicManager));
        Assert.Equal(0.2f, home.Store.GetFloat(SettingsKeys.SoundManager));
        home.Step();
        Assert.Equal(0.3f, h.Bg.Present().Volume);
    }

    /// <summary>
    /// Follows the strip through one visit: opening with scheme 4 scrolls to -700, and
    /// Select_control(1) moves the mark but not the strip. Reopening then scrolls to the newly
    /// stored scheme, back at 0.
    /// </summary>
    [Fact]
    public void The_controls_panel_scrolls_to_the_stored_scheme_marks_it_and_keeps_the_strip_when_choosing()
    {
        using var home = new Home(s => { s.SetInt(SettingsKeys.SelectedControl, 4); s.SetInt(SettingsKeys.SteerSpeed, 13); });
        var h = home.H;
        home.Press(Key.C);
        Assert.True(h.Controlscreen.Present().ActiveSelf);
        Assert.Equal(-700f, h.ScrollContent.Present().AnchoredPosition.X);
        Assert.Equal(new[] { false, false, false, false, true, false }, h.Controlbuttons.Select(b => b.Transform.GetChild(0).GameObject.ActiveSelf));
        Assert.Same(h.selected_control, h.Controlbuttons[4].Component<Image>().Sprite);
        Assert.Equal(13f, h.steerSpeed.Present().Value);
        Assert.Equal("13", h.steerValueText.Present().Value);

        // Choosing by the operation itself keeps the strip (a key also brings the card into view: SchemeStripTests).
        h.Select_control(1);
        Assert.Equal(1, home.Store.GetInt(SettingsKeys.SelectedControl));
        Assert.Equal(-700f, h.ScrollContent.AnchoredPosition.X);
        Assert.True(h.Controlbuttons[1].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(h.Controlbuttons[4].Transform.GetChild(0).GameObject.ActiveSelf);
        // The card that loses the choice must get its plain sprite back as well as lose its mark.
        Assert.Same(h.unselected_control, h.Controlbuttons[4].Component<Image>().Sprite);

        // The steering slider stores whole numbers, dropping the fraction.
        h.steerSpeed.WholeNumbers = false;
        h.steerSpeed.Value = 12.9f;
        // 12.9 gives 12 and not 13, so the value is cut off, not rounded; the label shows the
        // stored number.
        Assert.Equal(12, home.Store.GetInt(SettingsKeys.SteerSpeed));
        Assert.Equal("12", h.steerValueText.Value);

        home.Press(Key.Escape);
        Assert.False(h.Controlscreen.ActiveSelf);
        h.Control_screen();
        Assert.Equal(0f, h.ScrollContent.AnchoredPosition.X);
    }

    /// <summary>
    /// The same key is pressed twice: with the panel open the bike stays at 0, and after Escape it
    /// moves to 1. The second press shows that the key works and that the panel was what held it
    /// back.
    /// </summary>
    [Fact]
    public void Arrows_under_an_open_panel_do_not_browse_the_bikes()
    {
        using var home = new Home();
        home.Press(Key.S);
        home.Press(Key.Right);
        Assert.Equal(0, home.H.dispaly_num);
        home.Press(Key.Escape);
        home.Press(Key.Right);
        Assert.Equal(1, home.H.dispaly_num);
    }
}
