/*
 * Checks how keys and pad buttons bound to a UI button turn into press, release and click events.
 * Tests make a button, attach a ButtonJournal that records its events in order, change the input
 * on a UIRig and compare the journal's text. The common rule is that a button has one press
 * however many inputs hold it. It clicks only when the last of them lets go while the button is
 * still usable; hiding it or losing window focus ends the press with a release alone.
 */
namespace Zoltrane.Engine.Tests.UI;

public class KeyBindingTests
{
    /// <summary>
    /// A null parent puts the button on the rig's canvas. Callers with no parent still have to
    /// write the null, because the keys come after it as a params list.
    /// </summary>
    static Button Bound(UIRig rig, string name, GameObject? parent = null, params Key[] keys)
    {
        var b = UIBuilder.Button(parent ?? rig.Canvas, name, UIRect.Centered(200, 100), name);
        b.Keys.AddRange(keys);
        return b;
    }

    [Fact]
    public void A_bound_key_presses_on_down_and_releases_and_clicks_on_up()
    {
        using var rig = new UIRig();
        var throttle = Bound(rig, "Throttle", null, Key.W, Key.Up);
        var journal = new ButtonJournal(throttle);
        rig.KeyDown(Key.W);
        Assert.True(throttle.IsPressed);
        rig.Step(5);
        rig.KeyDown(Key.Up);                    // a second key on the same button: still one press
        rig.KeyUp(Key.W);
        // W is up but the Up key still holds the button, so neither a release nor a click may
        // appear yet.
        Assert.Equal("press", journal.ToString());
        rig.KeyUp(Key.Up);
        Assert.Equal("press release click", journal.ToString());
    }

    [Theory]
    [InlineData("object hidden")]
    [InlineData("not interactable")]
    [InlineData("behaviour disabled")]
    public void Keys_do_nothing_to_a_button_that_is_not_usable(string how)
    {
        using var rig = new UIRig();
        var button = Bound(rig, "Resume", null, Key.Space);
        var journal = new ButtonJournal(button);
        // Three separate switches make a button unusable, and any one of them must be enough to
        // keep both the press and the later click away.
        switch (how)
        {
            case "object hidden": button.GameObject.SetActive(false); break;
            case "not interactable": button.Interactable = false; break;
            case "behaviour disabled": button.Enabled = false; break;
        }
        rig.KeyDown(Key.Space);
        rig.KeyUp(Key.Space);
        Assert.Empty(journal.Events);
    }

    [Fact]
    public void Hiding_a_button_while_its_key_is_held_releases_it_and_the_key_up_does_not_click()
    {
        using var rig = new UIRig();
        var panel = UIBuilder.Group(rig.Canvas, "Controls", UIRect.Fill);
        var brake = Bound(rig, "Brake", panel, Key.S);
        var journal = new ButtonJournal(brake);
        rig.KeyDown(Key.S);
        panel.SetActive(false);
        // Checked with no step in between: the release comes as part of hiding the parent panel,
        // not at the next frame.
        Assert.Equal("press release", journal.ToString());
        rig.Step(3);
        // The panel returns with S still down. A held key is not a new press, so the button stays
        // idle and the key-up has nothing to click.
        panel.SetActive(true);
        rig.KeyUp(Key.S);
        Assert.Equal("press release", journal.ToString());
    }

    [Fact]
    public void A_press_that_opens_a_panel_does_not_press_the_panels_button_on_the_same_key()
    {
        using var rig = new UIRig();
        var pause = Bound(rig, "Pause", null, Key.P);
        var menu = UIBuilder.Group(rig.Canvas, "pauseMenu", UIRect.Fill, active: false);
        var resume = Bound(rig, "Resume", menu, Key.P);
        var p = new ButtonJournal(pause, "pause-");
        var r = new ButtonJournal(resume, "resume-");
        // The menu opens from inside the press event, so Resume becomes usable in the very frame
        // in which P went down.
        pause.OnPress.Add(() => menu.SetActive(true));
        rig.KeyDown(Key.P);
        rig.KeyUp(Key.P);
        Assert.Equal("pause-press pause-release pause-click", p.ToString());
        // Resume must miss the key-up too; a click there would close the menu as soon as it
        // opened.
        Assert.Empty(r.Events);
    }

    [Fact]
    public void Gamepad_buttons_act_like_keys()
    {
        using var rig = new UIRig();
        var horn = UIBuilder.Button(rig.Canvas, "Horn", UIRect.Centered(100, 100));
        horn.GamepadButtons.Add(GamepadButton.North);
        var journal = new ButtonJournal(horn);
        rig.Input.GamepadConnected = true;
        rig.Input.GamepadButtonsDown.Add(GamepadButton.North); rig.Step();
        Assert.True(horn.IsPressed);
        rig.Input.GamepadButtonsDown.Remove(GamepadButton.North); rig.Step();
        Assert.Equal("press release click", journal.ToString());
    }

    [Fact]
    public void Losing_focus_with_a_key_held_releases_without_a_click()
    {
        using var rig = new UIRig();
        var button = Bound(rig, "Throttle", null, Key.W);
        var journal = new ButtonJournal(button);
        rig.KeyDown(Key.W);
        // W is not lifted here, so the release can only come from the loss of focus.
        rig.Input.Focused = false; rig.Step();
        Assert.Equal("press release", journal.ToString());
    }

    [Fact]
    public void A_key_and_a_finger_on_one_button_release_it_only_when_both_let_go()
    {
        using var rig = new UIRig();
        var button = Bound(rig, "Throttle", null, Key.W);
        var journal = new ButtonJournal(button);
        rig.KeyDown(Key.W);
        // This point is the centre of the screen, where Bound places the button, so the finger
        // joins the press already held by W.
        rig.Finger(1, 640, 360); rig.Step();
        rig.KeyUp(Key.W);
        Assert.True(button.IsPressed);
        rig.Lift(1); rig.Step();
        // A single press and a single click cover both inputs, and they end only when the finger
        // lifts.
        Assert.Equal("press release click", journal.ToString());
    }
}
