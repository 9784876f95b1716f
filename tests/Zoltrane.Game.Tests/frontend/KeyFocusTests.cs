/*
 * Drives the race and home scenes with scripted key and gamepad taps, then checks what holds the
 * highlight and what a press does. OpenRacePanel and OpenHomePanel bring a named panel up and
 * return its object; MoveAndPress walks the highlight from there, confirms, and returns the names
 * of the buttons that clicked. A tap only queues input in the script, so frames have to be stepped
 * before its effect can be read. Scenes are built and disposed within a test, or within one pass
 * of its loop, so clicks and settings do not carry over.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Services;
using Zoltrane.Game.Tests.Frontend;

namespace Zoltrane.Game.Tests;

/// <summary>
/// On every panel of both scenes the highlighted button is the one Enter and pad A press, and the
/// arrows and the d-pad move the highlight (left and right within a row, wrapping; up and down between rows).
/// </summary>
public class KeyFocusTests
{
    /// <summary>
    /// Picks the moving device as well as the confirming one: MoveAndPress pairs Enter with the
    /// arrow keys and PadA with the d-pad.
    /// </summary>
    public enum Confirm { Enter, PadA }

    /// <summary>
    /// Meaning of the letters in a moves string for the keyboard. Any other letter throws at the
    /// lookup, so a mistyped row fails instead of being skipped.
    /// </summary>
    static readonly Dictionary<string, Key> Keys = new()
    {
        ["L"] = Key.Left, ["R"] = Key.Right, ["U"] = Key.Up, ["D"] = Key.Down,
    };
    /// <summary>
    /// Needs the same letters as Keys, because one moves string is played through both devices.
    /// </summary>
    static readonly Dictionary<string, GamepadButton> Pad = new()
    {
        ["L"] = GamepadButton.DpadLeft, ["R"] = GamepadButton.DpadRight, ["U"] = GamepadButton.DpadUp, ["D"] = GamepadButton.DpadDown,
    };

    /// <summary>Moves the highlight (keys, or the d-pad when confirming with the pad), checks it, presses, and returns what clicked.</summary>
    static List<string> MoveAndPress(Runtime rt, Headless.ScriptedInput script, Action<int> step, GameObject panel, string moves,
        string highlighted, Confirm confirm)
    {
        // The ring has to sit on the panel object itself, and it must already own the focus;
        // otherwise the taps below would move some other panel's highlight.
        var ring = panel.GetComponent<FocusRing>();
        Assert.NotNull(ring);
        Assert.Same(ring, rt.UI.FocusOwner);
        var clicked = new List<string>();
        // Hidden buttons are included, so a press that lands on one of them is recorded too. The
        // recorder is added beside the button's own action, which still runs.
        foreach (var b in panel.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var name = b.Name;
            b.OnClick.Add(() => clicked.Add(name));
        }
        // "D D R" gives three moves. An empty string gives none, because empty entries are
        // removed, and so tests the highlight the panel opens with.
        foreach (var m in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (confirm == Confirm.PadA) script.TapButton(Pad[m]); else script.Tap(Keys[m]);
            // Frames run after each tap so that two equal moves, as in "D D", count as two
            // separate presses.
            step(3);
        }
        // Checked before confirming, since the press may close the panel or leave the scene. The
        // empty list shows that moving alone clicks nothing.
        Assert.Equal(highlighted, ring.Focused?.Name);
        Assert.Empty(clicked);
        if (confirm == Confirm.PadA) script.TapButton(GamepadButton.South); else script.Tap(Key.Enter);
        step(3);
        return clicked;
    }

    /// <summary>
    /// Opens a race panel by calling the game manager directly, so the highlight is still where the
    /// panel put it when the caller starts to move.
    /// </summary>
    static GameObject OpenRacePanel(Ride ride, string panel)
    {
        ride.UntilGate();
        var g = ride.Gm;
        switch (panel)
        {
            case "finishMenu": g.EndGame(); break;
            case "pauseMenu": g.Pause(); break;
            default:
                // The remaining panels are opened from a paused game, with one frame for the pause
                // menu before the next panel goes over it. A name that matches no branch opens
                // nothing and is left to the active check at the end.
                g.Pause();
                ride.Step();
                if (panel == "ExitScreen") g.Exit();
                if (panel == "Controlscreen") g.controlscreen_on();
                if (panel == "Cam_controlScreen") g.Cam_controlscreen_on();
                if (panel == "Music_control_screen") g.sound_controlscreen_on();
                if (panel == "Displayscreen") g.OpenDisplayPanel();
                break;
        }
        ride.Step(2);
        var go = ride.Rt.FindObject(panel);
        Assert.True(go.Present().ActiveSelf);
        return go;
    }

    /// <summary>
    /// Moves count from the highlight the panel opens on. In the pause menu "D R R" goes down from
    /// Resume to Retry, right to Exit, and right again round to Retry, so it ends where "D" alone
    /// does.
    /// </summary>
    [Theory]
    [InlineData("pauseMenu", "", "Resume")]
    [InlineData("pauseMenu", "D", "Retry")]
    [InlineData("pauseMenu", "D R", "Exit")]
    [InlineData("pauseMenu", "D R R", "Retry")]                  // the row wraps round
    [InlineData("pauseMenu", "D D", "CameraOpen")]
    [InlineData("pauseMenu", "D D R R", "DisplayOpen")]
    [InlineData("pauseMenu", "D D U U", "Resume")]
    [InlineData("ExitScreen", "", "No")]
    [InlineData("ExitScreen", "L", "Yes")]
    [InlineData("finishMenu", "", "Retry")]
    [InlineData("finishMenu", "R", "Exit")]
    [InlineData("finishMenu", "R D D", "Exit")]                  // nothing below: it stays
    [InlineData("finishMenu", "U", "ShareButton")]
    [InlineData("finishMenu", "R U", "RateButton")]
    [InlineData("Cam_controlScreen", "", "Cam_vibrate_on")]
    [InlineData("Cam_controlScreen", "D R", "Cam_zoom_medium")]
    [InlineData("Cam_controlScreen", "D D R", "Cam_angle_dynamic")]
    [InlineData("Cam_controlScreen", "D D D L", "Cam_lean_off")]
    [InlineData("Cam_controlScreen", "D D D D", "Close")]
    [InlineData("Displayscreen", "", "Full_screen_off")]           // the current choice: full screen is off
    [InlineData("Displayscreen", "L", "Full_screen_on")]
    [InlineData("Displayscreen", "L D R", "Vsync_off")]
    [InlineData("Displayscreen", "L D D L", "Frame_cap_none")]
    [InlineData("Displayscreen", "L D D D R R R", "Quality_high")]
    [InlineData("Displayscreen", "D D D D D", "Close")]
    [InlineData("Displayscreen", "D D D D", "Ghost_off")]
    [InlineData("Music_control_screen", "D D R", "Focus_pause_off")]
    [InlineData("Music_control_screen", "D D D", "Close")]
    [InlineData("Controlscreen", "R R R", "Scheme3")]
    [InlineData("Controlscreen", "D D", "Touch_controls_auto")]
    [InlineData("Controlscreen", "D D R R", "Touch_controls_never")]
    [InlineData("Controlscreen", "D D D", "Close")]
    public void Race_panels_press_the_highlighted_button(string panel, string moves, string highlighted)
    {
        // Both devices must give the same result for a row. Each pass builds its own ride, because
        // the press in the first may have changed the scene or the settings.
        foreach (var confirm in new[] { Confirm.Enter, Confirm.PadA })
        {
            using var ride = new Ride();
            // Connected before the panel opens, and only in the pad pass, so the Enter pass also
            // covers play with no gamepad attached.
            if (confirm == Confirm.PadA) ride.Script.ConnectGamepad();
            var go = OpenRacePanel(ride, panel);
            var clicked = MoveAndPress(ride.Rt, ride.Script, ride.Step, go, moves, highlighted, confirm);
            // The whole list is compared, so a double click or a second button going off fails as
            // well as a wrong one.
            Assert.Equal(new[] { highlighted }, clicked);
        }
    }

    [Fact]
    public void Enter_on_the_results_retries_and_after_one_arrow_goes_home()
    {
        using (var ride = new Ride())
        {
            // The tuple is evaluated from left to right: the race is ended first, and the manager
            // read after it is the one that belongs to the finished race.
            var first = (OpenRacePanel(ride, "finishMenu"), ride.Gm).Item2;
            ride.Script.Tap(Key.Enter);
            ride.Step(3);
            // A different manager instance is the sign that the race was built again, not merely
            // that the menu was hidden.
            Assert.NotSame(first, ride.Gm);
            Assert.False(ride.Gm.finishMenu.Present().ActiveSelf);
            Assert.Equal(1f, ride.Rt.Time.TimeScale);
        }
        using (var ride = new Ride())
        {
            OpenRacePanel(ride, "finishMenu");
            var g = ride.Gm;
            int homes = 0;
            // Counts presses of Exit beside the button's own action, which still starts the way
            // home.
            ride.Rt.FindObject("Exit").Present().Component<Button>().OnClick.Add(() => homes++);
            ride.Script.Tap(Key.Right);
            ride.Step(3);
            ride.Script.Tap(Key.Enter);
            ride.Step(3);
            Assert.True(g.Loader.Present().ActiveSelf);
            // The loading cover takes the keys: Enter again neither loads twice nor retries.
            ride.Script.Tap(Key.Enter);
            ride.Step(3);
            // One count means the second Enter did not reach Exit again. The unchanged manager
            // rules out Retry, which the first half shows would replace it.
            Assert.Equal(1, homes);
            Assert.Same(g, ride.Gm);
        }
    }

    [Fact]
    public void A_scheme_card_reached_by_arrows_scrolls_into_view_and_enter_picks_it()
    {
        using var ride = new Ride();
        var go = OpenRacePanel(ride, "Controlscreen");
        var card = ride.Rt.FindObject("Scheme4").Present().GetComponent<UIRect>();
        var view = ride.Rt.FindObject("Viewport").Present().GetComponent<UIRect>();
        // The card must start beyond the right edge of the viewport, or finding it inside later
        // would prove nothing about scrolling.
        Assert.True(card.Present().ScreenRect.Right > view.Present().ScreenRect.Right);
        // The panel opens on Scheme0 here, so four taps to the right reach Scheme4.
        for (int i = 0; i < 4; i++) { ride.Script.Tap(Key.Right); ride.Step(3); }
        // Both edges of the card must lie within the viewport, with half a unit allowed for
        // rounding.
        Assert.True(card.ScreenRect.Right <= view.ScreenRect.Right + 0.5f && card.ScreenRect.X >= view.ScreenRect.X - 0.5f);
        ride.Script.Tap(Key.Enter);
        ride.Step(3);
        // The number in the card's name is the value stored. Picking a card leaves the panel open.
        Assert.Equal(4, ride.Store.GetInt(SettingsKeys.SelectedControl));
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void Sliders_take_left_and_right_and_the_arrows_leave_them_up_and_down()
    {
        // Both volumes start at the same 0.5, so that the one starting value read below can serve
        // for either slider.
        using var ride = new Ride(settings: s => { s.SetFloat(SettingsKeys.MusicManager, 0.5f); s.SetFloat(SettingsKeys.SoundManager, 0.5f); });
        var go = OpenRacePanel(ride, "Music_control_screen");
        var ring = go.GetComponent<FocusRing>();
        var music = ride.Gm.musicVolume;
        // The ring can hold a slider as well as a button, and this panel opens on the music one.
        Assert.Same(music, ring.Present().Focused);
        float before = music.Present().Value;
        ride.Script.Tap(Key.Right); ride.Step(3);
        ride.Script.Tap(Key.Right); ride.Step(3);
        // Each tap is worth 0.05, so two take 0.5 to 0.6. Floats are compared to three decimals.
        Assert.Equal(before + 0.1f, music.Value, 3);
        ride.Script.Tap(Key.Down); ride.Step(3);
        Assert.Same(ride.Gm.fxVolume, ring.Focused);
        ride.Script.ConnectGamepad().TapButton(GamepadButton.DpadLeft); ride.Step(3);
        // The start value was read from the music slider but fits here because both were seeded
        // alike: 0.5 less one step is 0.45. The next check shows that the music slider kept its
        // 0.6.
        Assert.Equal(before - 0.05f, ride.Gm.fxVolume.Present().Value, 3);
        Assert.Equal(before + 0.1f, music.Value, 3);
        // Enter on a slider presses nothing.
        ride.Script.Tap(Key.Enter); ride.Step(3);
        Assert.True(go.ActiveSelf);

        // Steering sensitivity: whole steps, and it stops at its end.
        ride.Script.Tap(Key.Escape); ride.Step(3);
        // Escape has closed the sound panel by now, so the controls panel opens from the pause
        // menu.
        ride.Gm.controlscreen_on(); ride.Step(2);
        var steer = ride.Gm.steerSpeed;
        var controls = ride.Gm.Controlscreen.Present().GetComponent<FocusRing>();
        ride.Script.Tap(Key.Down); ride.Step(3);
        Assert.Same(steer, controls.Present().Focused);
        float s0 = steer.Present().Value;
        ride.Script.Tap(Key.Left); ride.Step(3);
        Assert.Equal(s0 - 1, steer.Value);
        // The label must follow the slider within the same frames and show the bare whole number.
        Assert.Equal((s0 - 1).ToString(), ride.Gm.steerValueText.Present().Value);
        // From zero or above, 25 whole steps would pass 20, so ending at exactly 20 shows that the
        // value is held at its upper end.
        for (int i = 0; i < 25; i++) { ride.Script.Tap(Key.Right); ride.Step(2); }
        Assert.Equal(20f, steer.Value);
    }

    [Fact]
    public void A_panel_opened_from_another_owns_the_keys_and_the_first_frames_its_opener_on_return()
    {
        using var ride = new Ride();
        var pause = OpenRacePanel(ride, "pauseMenu");
        // Kept for the whole test: the later checks need this same ring to get the focus back with
        // its highlight remembered.
        var ring = pause.GetComponent<FocusRing>();
        // Two rows down: Resume to Retry, then to CameraOpen.
        foreach (var k in new[] { Key.Down, Key.Down }) { ride.Script.Tap(k); ride.Step(3); }
        Assert.Equal("CameraOpen", ring.Present().Focused.Present().Name);
        ride.Script.Tap(Key.Enter); ride.Step(3);
        var camera = ride.Gm.Cam_controlScreen;
        Assert.True(camera.Present().ActiveSelf);
        Assert.Same(camera.GetComponent<FocusRing>(), ride.Rt.UI.FocusOwner);
        // The arrow moved the camera panel's highlight, not the pause menu's.
        ride.Script.Tap(Key.Right); ride.Step(3);
        Assert.Equal("Cam_vibrate_off", camera.Component<FocusRing>().Focused.Present().Name);
        ride.Script.Tap(Key.Escape); ride.Step(3);
        Assert.False(camera.ActiveSelf);
        Assert.True(pause.ActiveSelf);
        // One more frame after the panel has closed, before asking who owns the focus.
        ride.Step();
        Assert.Same(ring, ride.Rt.UI.FocusOwner);
        // Back on Camera, so Esc then Enter opens the panel again rather than resuming the ride.
        Assert.Equal("CameraOpen", ring.Focused.Present().Name);
        // Resumed and paused afresh, the menu starts on Resume again.
        ride.Script.Tap(Key.Escape); ride.Step(3);
        // Escape on the pause menu itself resumes the ride, and the next Escape pauses it again.
        // The remembered highlight lasts across a panel opened from the menu, but not across
        // closing the menu.
        Assert.False(pause.ActiveSelf);
        ride.Script.Tap(Key.Escape); ride.Step(3);
        Assert.True(pause.ActiveSelf);
        ride.Step();
        Assert.Equal("Resume", ring.Focused.Name);
    }

    [Fact]
    public void The_highlight_is_drawn_round_the_focused_button_only_while_its_panel_owns_the_keys()
    {
        using var ride = new Ride();
        var go = OpenRacePanel(ride, "finishMenu");
        // Retry is where the finish menu opens, so no move is needed before looking for the frame.
        var retry = ride.Rt.FindObject("Retry").Present().Component<UIRect>().ScreenRect;
        var list = ride.Rt.UI.BuildDrawList(ride.Rt.Input.ScreenSize);
        // The frame is recognised in the draw list as an image command with no source in the Ink
        // colour. Exactly one may exist, so a second ring drawing its own would fail here.
        var frames = list.FindAll(c => c.Source == null && c.Kind == UIDrawKind.Image && c.Color.Equals(Zoltrane.Game.Scenes.UiKit.Ink));
        var frame = Assert.Single(frames);
        // The frame has to reach past the button on all four sides, not just overlap it.
        Assert.True(frame.Rect.X < retry.X && frame.Rect.Right > retry.Right && frame.Rect.Y < retry.Y && frame.Rect.Bottom > retry.Bottom);
        go.SetActive(false);
        ride.Step();
        // The list is built afresh, since the earlier one describes the frame in which the panel
        // was still shown.
        list = ride.Rt.UI.BuildDrawList(ride.Rt.Input.ScreenSize);
        Assert.DoesNotContain(list, c => c.Source == null && c.Kind == UIDrawKind.Image && c.Color.Equals(Zoltrane.Game.Scenes.UiKit.Ink));
    }

    /// <summary>
    /// Reaches a home panel mostly by the keys a player would use. The display panel is opened from
    /// within the settings panel, so S comes first; a name with no case opens nothing and is left
    /// to the active check.
    /// </summary>
    static GameObject OpenHomePanel(Home home, string panel)
    {
        switch (panel)
        {
            case "Settingscreen": home.Press(Key.S); break;
            case "Displayscreen": home.Press(Key.S); home.H.OpenDisplayPanel(); home.Step(2); break;
            case "Controlscreen": home.Press(Key.C); break;
            case "Quitscreen": home.Script.Tap(Key.Escape); home.Step(3); break;
            case "CarSelectionScreen": home.Press(Key.Right); home.Press(Key.Enter); break;
        }
        home.Step();
        var go = home.Rt.FindObject(panel);
        Assert.True(go.Present().ActiveSelf);
        return go;
    }

    /// <summary>
    /// Rows of the settings panel count down from zero: four Downs stop on DisplayOpen, a fifth on
    /// the music slider, seven on the focus pause choice and eight on Close.
    /// </summary>
    [Theory]
    [InlineData("Settingscreen", "", "Cam_vibrate_on")]
    [InlineData("Settingscreen", "R", "Cam_vibrate_off")]
    [InlineData("Settingscreen", "D D R", "Cam_angle_dynamic")]
    [InlineData("Settingscreen", "D D D R R", "Cam_lean_off")]
    [InlineData("Settingscreen", "D D D D", "DisplayOpen")]
    [InlineData("Displayscreen", "L D D D R", "Quality_low")]
    [InlineData("Displayscreen", "D D D D D", "Close")]
    [InlineData("Displayscreen", "D D D D", "Ghost_off")]
    [InlineData("Settingscreen", "D D D D D D D R", "Focus_pause_off")]
    [InlineData("Settingscreen", "D D D D D D D D", "Close")]
    [InlineData("Controlscreen", "R", "Scheme1")]
    [InlineData("Controlscreen", "D D R", "Touch_controls_always")]
    [InlineData("Controlscreen", "D D D", "Close")]
    [InlineData("Quitscreen", "", "No")]
    [InlineData("Quitscreen", "L", "Yes")]
    [InlineData("CarSelectionScreen", "", "Yes")]
    [InlineData("CarSelectionScreen", "R", "No")]
    public void Home_panels_press_the_highlighted_button(string panel, string moves, string highlighted)
    {
        foreach (var confirm in new[] { Confirm.Enter, Confirm.PadA })
        {
            // The defaults go in first so that the coin balance written after them stands.
            using var home = new Home(s => { SettingsKeys.SeedDefaults(s); s.SetInt(SettingsKeys.Coins, 100000); });
            if (confirm == Confirm.PadA) home.Script.ConnectGamepad();
            var go = OpenHomePanel(home, panel);
            var clicked = MoveAndPress(home.Rt, home.Script, home.Step, go, moves, highlighted, confirm);
            Assert.Equal(new[] { highlighted }, clicked);
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    [InlineData(true, 5)]
    public void The_controls_panel_opens_framed_on_the_chosen_scheme_and_Enter_keeps_it(bool race, int scheme)
    {
        // Just one of the two is built, depending on the row. They are declared outside the try so
        // that the finally block can dispose it even when a check throws.
        Ride? ride = null;
        Home? home = null;
        try
        {
            GameObject panel;
            SettingsStore store;
            if (race)
            {
                ride = new Ride(settings: s => s.SetInt(SettingsKeys.SelectedControl, scheme));
                panel = OpenRacePanel(ride, "Controlscreen");
                store = ride.Rt.Settings;
            }
            else
            {
                home = new Home(s => { SettingsKeys.SeedDefaults(s); s.SetInt(SettingsKeys.SelectedControl, scheme); });
                panel = OpenHomePanel(home, "Controlscreen");
                store = home.Store;
            }
            Assert.Equal("Scheme" + scheme, panel.Component<FocusRing>().Focused?.Name);
            // Enter with no move before it presses the card that was framed on opening, so the
            // stored number must come out unchanged.
            if (race) { ride.Present().Script.Tap(Key.Enter); ride.Step(3); } else { home.Present().Script.Tap(Key.Enter); home.Step(3); }
            Assert.Equal(scheme, store.GetInt(SettingsKeys.SelectedControl));
        }
        finally { ride?.Dispose(); home?.Dispose(); }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_display_panel_opens_framed_on_the_current_full_screen_choice_and_Enter_keeps_it(bool race, bool fullScreen)
    {
        Ride? ride = null;
        Home? home = null;
        try
        {
            GameObject panel;
            Runtime rt;
            if (race)
            {
                // The choice is stored as 1 or 0 before the scene starts, so the panel meets it as
                // an existing setting.
                ride = new Ride(settings: s => s.SetInt(AppServices.FullScreenKey, fullScreen ? 1 : 0));
                panel = OpenRacePanel(ride, "Displayscreen");
                rt = ride.Rt;
            }
            else
            {
                home = new Home(s => { SettingsKeys.SeedDefaults(s); s.SetInt(AppServices.FullScreenKey, fullScreen ? 1 : 0); });
                panel = OpenHomePanel(home, "Displayscreen");
                rt = home.Rt;
            }
            Assert.Equal(fullScreen ? "Full_screen_on" : "Full_screen_off", panel.Component<FocusRing>().Focused?.Name);
            if (race) { ride.Present().Script.Tap(Key.Enter); ride.Step(3); } else { home.Present().Script.Tap(Key.Enter); home.Step(3); }
            // Reads the live state of the app, not the stored number.
            Assert.Equal(fullScreen, rt.App.FullScreen);

            // Turned over by F11 while the panel was closed, the next opening follows.
            panel.SetActive(false);
            // The flag is set directly with no key tapped. The frame stepped after it falls
            // between closing and reopening, so the panel is seen to have been closed.
            rt.App.FullScreen = !fullScreen;
            if (race) ride.Present().Step(); else home.Present().Step();
            panel.SetActive(true);
            if (race) ride.Present().Step(2); else home.Present().Step(2);
            // The names are swapped against the first check because the flag was inverted: a start
            // in full screen now opens on Full_screen_off.
            Assert.Equal(fullScreen ? "Full_screen_off" : "Full_screen_on", panel.Component<FocusRing>().Focused?.Name);
        }
        finally { ride?.Dispose(); home?.Dispose(); }
    }

    [Fact]
    public void Home_settings_rows_are_driven_by_the_arrows_alone()
    {
        using var home = new Home(s => { SettingsKeys.SeedDefaults(s); s.SetFloat(SettingsKeys.MusicManager, 0.5f); });
        OpenHomePanel(home, "Settingscreen");
        // Distance: Far.
        foreach (var k in new[] { Key.Down, Key.Right, Key.Right, Key.Enter }) home.Press(k);
        // One Down reaches the distance row, two Rights its third choice, and Enter stores that
        // choice as 2, counted from zero.
        Assert.Equal(2, home.Store.GetInt(SettingsKeys.Cam_Zoom));
        // Down to the music slider (past the graphics row), one step left.
        foreach (var k in new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Left }) home.Press(k);
        // One step of 0.05 down from 0.5, and no Enter: the slider stores its value as it moves.
        Assert.Equal(0.45f, home.Store.GetFloat(SettingsKeys.MusicManager), 3);
    }
}
