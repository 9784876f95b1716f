using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Frontend;

namespace Zoltrane.Game.Tests.Frontend;

/// <summary>The keys panel, from the home screen's settings and from a paused ride: capture, trade, reset, store and ride.</summary>
public class BindingsPanelTests
{
    /// <summary>The keys panel opened the way a player opens it: home settings, or the pause menu of a ride.</summary>
    sealed class KeysPanel : SettingsScene
    {
        public KeysPanel(bool race, int scheme = 1, Action<SettingsStore>? settings = null, SettingsStore? store = null)
            : base(race, scheme, settings, store) => OpenFromMenu("BindingsOpen", () => Panel);

        public Bindings Table => Bindings.Of(Rt);
        public GameObject Panel => (Home != null ? Home.H.KeysPanel : Ride.Present().Gm.KeysPanel).Present();
        public BindingOptions Options => Panel.Component<BindingOptions>();
        public GameObject Capture => Options.CapturePanel.Present();

        public GameObject Row(ActionBinding b) => Panel.Transform.Find("Card/Bind_" + b.Name).Present().GameObject;

        /// <summary>Clicks the action's row and presses <paramref name="key"/> in the capture.</summary>
        public void Remap(ActionBinding b, Key key)
        {
            Click(Row(b));
            Assert.True(Capture.ActiveSelf);
            Press(key);
        }

        public string RowText(ActionBinding b, string part) => Row(b).Transform.Find(part).Present().Component<Text>().Value;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_captured_key_is_the_actions_and_the_action_that_had_it_takes_the_old_one(bool race)
    {
        using var p = new KeysPanel(race);
        var t = p.Table;
        Assert.Equal("W", p.RowText(t.Throttle, "Key"));
        Assert.Equal("also \u2191", p.RowText(t.Throttle, "KeyAlso"));

        // Enter on the framed first row opens the capture; H (the horn's) is let go: the two trade.
        p.Press(Key.Enter);
        Assert.True(p.Capture.ActiveSelf);
        Assert.Same(t.Throttle, p.Options.Capturing);
        p.Press(Key.H);
        Assert.False(p.Capture.ActiveSelf);
        Assert.True(p.Panel.ActiveSelf);
        Assert.Equal(new[] { Key.H, Key.Up }, t.Throttle.Keys);
        Assert.Equal(new[] { Key.W }, t.Horn.Keys);
        Assert.Equal("H", p.RowText(t.Throttle, "Key"));
        Assert.Equal("W", p.RowText(t.Horn, "Key"));
        Assert.Contains("Horn took W", p.Options.note.Present().Value);
        // Stored at once, in the store's own names.
        Assert.Equal("H Up", p.Store.GetString("Bind_Throttle_Key"));
        Assert.Equal("W", p.Store.GetString("Bind_Horn_Key"));

        // The pad likewise: Y (the horn's button) on the throttle row.
        p.Click(p.Row(t.Throttle));
        p.PressButton(GamepadButton.North);
        Assert.Equal(new[] { GamepadButton.North }, t.Throttle.Buttons);
        Assert.Equal(new[] { GamepadButton.RightShoulder }, t.Horn.Buttons);
        Assert.Equal("Y", p.RowText(t.Throttle, "Pad"));
        Assert.Equal("also RT", p.RowText(t.Throttle, "PadAlso"));
        Assert.Equal("North", p.Store.GetString("Bind_Throttle_Pad"));

        // Reset puts every row back, in the store too.
        p.Click(p.Panel.Transform.Find("Card/Reset").Present().GameObject);
        Assert.All(t.Remappable, b => Assert.True(b.IsDefault, b.Name));
        Assert.Equal("W Up", p.Store.GetString("Bind_Throttle_Key"));
        Assert.Equal("W", p.RowText(t.Throttle, "Key"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_cancels_the_capture_and_leaves_the_panel_open_then_closes_it(bool race)
    {
        using var p = new KeysPanel(race);
        var t = p.Table;
        p.Click(p.Row(t.Brake));
        p.Press(Key.Escape);
        Assert.False(p.Capture.ActiveSelf);
        Assert.True(p.Panel.ActiveSelf);
        Assert.True(t.Brake.IsDefault);
        Assert.Contains("unchanged", p.Options.note.Present().Value);

        // F11 keeps its job: the capture goes on waiting, then takes the next key.
        p.Click(p.Row(t.Brake));
        p.Press(Key.F11);
        Assert.True(p.Capture.ActiveSelf);
        Assert.True(t.Brake.IsDefault);
        p.Press(Key.J);
        Assert.Equal(new[] { Key.J, Key.Down }, t.Brake.Keys);

        // Out of a capture, Esc is the panel's back key again.
        p.Press(Key.Escape);
        Assert.False(p.Panel.ActiveSelf);
        Assert.True(p.Menu.ActiveSelf);
    }

    [Fact]
    public void A_capture_nobody_answers_ends_by_itself_and_a_pad_back_button_can_be_captured_without_leaving()
    {
        using var p = new KeysPanel(race: true);
        var t = p.Table;
        p.Click(p.Row(t.Camera));
        p.Ride.Present().Host.StepSeconds(BindingOptions.CaptureSeconds + 0.2f);
        Assert.False(p.Capture.ActiveSelf);
        Assert.True(t.Camera.IsDefault);
        Assert.True(p.Panel.ActiveSelf);

        // B is the pad's back button: in a capture it is only the button pressed.
        p.Script.ConnectGamepad();
        p.Step();
        p.Click(p.Row(t.Camera));
        p.PressButton(GamepadButton.East);
        Assert.True(p.Panel.ActiveSelf);
        Assert.Equal(GamepadButton.East, t.Camera.Buttons[0]);
        Assert.Equal(GamepadButton.West, t.Back.Buttons[0]);
        Assert.Equal(new[] { GamepadButton.West, GamepadButton.Select }, p.Rt.Input.BackButtons);
    }

    [Fact]
    public void A_key_remapped_from_the_pause_menu_drives_the_ride_on_resume_and_the_help_lines_name_it()
    {
        using var p = new KeysPanel(race: true, scheme: 1);   // tilt, with pedals: the throttle is a key
        var t = p.Table;
        p.Remap(t.Throttle, Key.Q);
        p.Remap(t.Left, Key.J);
        p.Press(Key.Escape);                                   // back to the pause menu
        var help = p.Menu.Transform.Find("Card/KeysHelp").Present().Component<Text>().Value;
        Assert.StartsWith("Keys: J/D or \u2190/\u2192 steer or tilt   Q/\u2191 throttle", help);
        p.Press(Key.Escape);                                   // resume
        Assert.False(p.Menu.ActiveSelf);
        Assert.Equal(1f, p.Rt.Time.TimeScale);

        var ride = p.Ride.Present();
        ride.Script.Hold(Key.Q);
        ride.Step(3);
        Assert.True(ride.Bike.isThrottle);
        ride.Script.Release(Key.Q);
        ride.Script.Hold(Key.W);
        ride.Step(3);
        Assert.False(ride.Bike.isThrottle);
        ride.Script.Release(Key.W);

        // The tilt keys moved too: J tilts left, A no longer does.
        Assert.Equal(new[] { Key.J, Key.Left }, p.Rt.Input.TiltKeysLeft);
        ride.Script.Hold(Key.J);
        ride.Step(10);
        Assert.True(p.Rt.Input.Acceleration.X < 0f);
        ride.Script.Release(Key.J);
        ride.Script.Hold(Key.A);
        ride.Step(10);
        Assert.Equal(0f, p.Rt.Input.Acceleration.X);
        ride.Script.Release(Key.A);
        Assert.Equal("Tilt: J/D, \u2190/\u2192 or the stick", ride.Rt.FindObject("TiltHint").Present().Transform.Find("Hint/Text").Present().Component<Text>().Value);
    }

    [Fact]
    public void A_remapped_pause_key_drives_the_pause_button_and_the_old_one_does_not()
    {
        using var p = new KeysPanel(race: true, scheme: 5);
        var t = p.Table;
        p.Remap(t.Pause, Key.K);
        p.Press(Key.Escape);
        p.Press(Key.Escape);
        Assert.False(p.Menu.ActiveSelf);
        p.Press(Key.P);
        Assert.False(p.Menu.ActiveSelf);
        p.Press(Key.K);
        Assert.True(p.Menu.ActiveSelf);
        // The menu's own help line names the new key, and that key turns the pause over again.
        Assert.StartsWith("K resume", p.Menu.Transform.Find("Card/MenuHelp").Present().Component<Text>().Value);
        p.Press(Key.K);
        Assert.False(p.Menu.ActiveSelf);
    }

    [Fact]
    public void A_remap_is_kept_across_a_restart_with_the_same_file_and_never_reaches_another_runtime()
    {
        var dir = Directory.CreateTempSubdirectory("zoltrane-bindings-");
        try
        {
            string path = Path.Combine(dir.FullName, "settings.json");
            using (var first = new Home(store: SettingsStore.Open(path, null)))
            using (var other = new Home())
            {
                var mine = Bindings.Of(first.Rt);
                Assert.True(mine.AssignKey(mine.Wheelie, Key.B, out _));
                Assert.True(mine.AssignButton(mine.Wheelie, GamepadButton.LeftStick, out _));
                first.Step();
                Assert.Equal(new[] { Key.B }, mine.Wheelie.Keys);
                // The other game, and the table nobody remaps, are as they were.
                Assert.Equal(new[] { Key.Space }, Bindings.Of(other.Rt).Wheelie.Keys);
                Assert.Equal(new[] { Key.Space }, Bindings.Defaults.Wheelie.Keys);
                Assert.NotSame(mine, Bindings.Of(other.Rt));
            }
            using var again = new Home(store: SettingsStore.Open(path, null));
            var read = Bindings.Of(again.Rt);
            Assert.Equal(new[] { Key.B }, read.Wheelie.Keys);
            Assert.Equal(new[] { GamepadButton.LeftStick }, read.Wheelie.Buttons);
            Assert.True(read.Throttle.IsDefault);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Back acts on every screen, so a key or button of its would also be read by each menu that uses it:
    /// Enter on Back opened the quit dialog at every press of the home screen's big button, and South on
    /// Back resumed the pause menu whatever the frame was on. Back takes none of the menus' own.
    /// </summary>
    [Fact]
    public void Back_takes_no_key_or_button_a_menu_reads_not_even_in_a_trade()
    {
        using var p = new KeysPanel(race: false);
        var t = p.Table;
        foreach (var key in new[] { Key.Enter, Key.Left, Key.C })
        {
            p.Remap(t.Back, key);
            Assert.True(p.Capture.ActiveSelf);                      // still waiting for a key it may take
            Assert.Equal(new[] { Key.Escape, Key.Backspace }, t.Back.Keys);
            p.Press(Key.Escape);
        }
        p.Script.ConnectGamepad();
        p.Step();
        foreach (var button in new[] { GamepadButton.South, GamepadButton.DpadDown })
        {
            p.Click(p.Row(t.Back));
            p.PressButton(button);
            Assert.True(p.Capture.ActiveSelf);
            Assert.Equal(new[] { GamepadButton.East, GamepadButton.Select }, t.Back.Buttons);
            p.Press(Key.Escape);
        }

        // A trade that would hand Back a menu's key leaves it without: Esc is still its own.
        p.Remap(t.Throttle, Key.Backspace);
        Assert.Equal(new[] { Key.Backspace, Key.Up }, t.Throttle.Keys);
        Assert.Equal(new[] { Key.Escape }, t.Back.Keys);
        Assert.Equal(new[] { Key.Escape }, p.Rt.Input.BackKeys);
        // The note says what Back is left with, not that it "took" a key it did not.
        Assert.EndsWith("Back keeps only Esc", p.Options.note.Present().Value);
        // The pad likewise, while Back keeps a button; its last one it trades only for a button of no menu.
        p.Click(p.Row(t.Wheelie));
        p.PressButton(GamepadButton.East);
        Assert.Equal(new[] { GamepadButton.Select }, t.Back.Buttons);
        p.Click(p.Row(t.Left));
        p.PressButton(GamepadButton.Select);
        Assert.True(p.Capture.ActiveSelf);
        Assert.Equal(new[] { GamepadButton.DpadLeft }, t.Left.Buttons);
        Assert.Equal(new[] { GamepadButton.Select }, p.Rt.Input.BackButtons);
        p.Press(Key.Escape);
        Assert.DoesNotContain(t.Remappable, b => b != t.Back && b.Buttons.Length == 0);
    }

    /// <summary>
    /// Pause is pressed on the ride and then, out of habit, again in the pause menu it opened: on R (the
    /// menu's Retry) the second press threw the run away, on X it asked to leave. It takes neither, not even in a trade.
    /// </summary>
    [Fact]
    public void Pause_takes_no_key_of_the_pause_menus_own_buttons()
    {
        using var p = new KeysPanel(race: true);
        var t = p.Table;
        foreach (var key in new[] { Key.R, Key.X })
        {
            p.Remap(t.Pause, key);
            Assert.True(p.Capture.ActiveSelf);
            Assert.Equal(new[] { Key.P }, t.Pause.Keys);
            p.Press(Key.Escape);
        }
        p.Remap(t.Horn, Key.R);
        Assert.Equal(new[] { Key.R }, t.Horn.Keys);
        p.Remap(t.Horn, Key.P);                                 // would hand Pause the R
        Assert.True(p.Capture.ActiveSelf);
        Assert.Equal(new[] { Key.P }, t.Pause.Keys);
        Assert.Equal(new[] { Key.R }, t.Horn.Keys);
        p.Press(Key.Escape);
    }

    /// <summary>
    /// Whatever the panel allowed must read back as it was: a row left without a key was stored as
    /// nothing, which the next start read as damaged, and the clash with its default then threw away every remap.
    /// </summary>
    [Fact]
    public void Every_remap_the_panel_allows_reads_back_the_same_at_the_next_start()
    {
        var store = SettingsStore.InMemory();
        Key[][] keys;
        GamepadButton[][] buttons;
        using (var p = new KeysPanel(race: false, settings: null, store: store))
        {
            var t = p.Table;
            p.Remap(t.Throttle, Key.Backspace);                   // Back keeps Esc alone
            Assert.Equal(new[] { Key.Escape }, t.Back.Keys);
            p.Remap(t.Back, Key.H);                               // the horn's only key: it would keep none
            Assert.True(p.Capture.ActiveSelf);
            Assert.Equal(new[] { Key.H }, t.Horn.Keys);
            p.Press(Key.Escape);
            p.Remap(t.Back, Key.Q);
            Assert.Equal(new[] { Key.Escape, Key.Q }, t.Back.Keys);
            Assert.All(t.Remappable, b => Assert.NotEmpty(b.Keys));
            keys = t.Remappable.Select(b => b.Keys).ToArray();
            buttons = t.Remappable.Select(b => b.Buttons).ToArray();
        }
        using var again = new Home(store: store);
        var read = Bindings.Of(again.Rt);
        Assert.False(again.Rt.Log.Contains("bindings:", LogLevel.Warning));
        Assert.Equal(keys, read.Remappable.Select(b => b.Keys).ToArray());
        Assert.Equal(buttons, read.Remappable.Select(b => b.Buttons).ToArray());
    }

    [Theory]
    [InlineData("Bind_Back_Key", "Escape Enter", "Enter")]
    [InlineData("Bind_Back_Key", "Escape Left", "Left")]
    [InlineData("Bind_Back_Pad", "South", "South")]
    [InlineData("Bind_Back_Pad", "Select DpadUp", "DpadUp")]
    public void A_stored_back_row_with_a_menus_key_or_button_reads_as_the_default(string storeKey, string stored, string named)
    {
        var store = SettingsStore.InMemory();
        store.SetString(storeKey, stored);
        using var home = new Home(store: store);
        var t = Bindings.Of(home.Rt);
        Assert.True(t.Back.IsDefault);
        Assert.Equal(new[] { Key.Escape, Key.Backspace }, home.Rt.Input.BackKeys);
        Assert.Equal(new[] { GamepadButton.East, GamepadButton.Select }, home.Rt.Input.BackButtons);
        Assert.Contains(home.Rt.Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains(named));
    }

    [Fact]
    public void A_stored_back_row_without_esc_keeps_esc()
    {
        var store = SettingsStore.InMemory();
        store.SetString("Bind_Back_Key", "Q");
        using var home = new Home(store: store);
        Assert.Equal(new[] { Key.Escape, Key.Q }, Bindings.Of(home.Rt).Back.Keys);
        Assert.Equal(new[] { Key.Escape, Key.Q }, home.Rt.Input.BackKeys);
    }

    /// <summary>A stored value the game cannot use: the row keeps its defaults, one warning says why.</summary>
    public static TheoryData<string, Action<SettingsStore>, string> Damaged => new()
    {
        { "an unknown name", s => s.SetString("Bind_Throttle_Key", "Q Banana"), "Banana" },
        { "a number", s => s.SetString("Bind_Throttle_Key", "23"), "\"23\"" },
        { "nothing", s => s.SetString("Bind_Throttle_Key", "  "), "one to four" },
        { "the wrong kind", s => s.SetInt("Bind_Throttle_Key", 7), "one to four" },
        { "a reserved key", s => s.SetString("Bind_Throttle_Key", "Escape"), "Escape" },
        { "an unknown button", s => s.SetString("Bind_Throttle_Pad", "Turbo"), "Turbo" },
        { "a clash", s => s.SetString("Bind_Horn_Key", "W"), "Throttle and Horn" },
        { "a pause menu's key on Pause", s => s.SetString("Bind_Pause_Key", "R"), "\"R\"" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_stored_binding_reads_as_the_default_with_a_warning(string what, Action<SettingsStore> damage, string named)
    {
        var store = SettingsStore.InMemory();
        damage(store);
        using var home = new Home(store: store);
        var t = Bindings.Of(home.Rt);
        Assert.True(t.Throttle.IsDefault, what);
        Assert.True(t.Horn.IsDefault, what);
        Assert.True(home.Rt.Log.Contains("bindings:", LogLevel.Warning), what);
        Assert.Contains(home.Rt.Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains(named));
        Assert.Equal(new[] { Key.A, Key.Left }, home.Rt.Input.TiltKeysLeft);
    }
}
