/*
 * Checks how a shown modal panel cuts off keys, pointers, the wheel and focus from widgets drawn
 * below it, and how hiding the panel restores them. Each test builds its widgets first with the
 * modal panel hidden, shows it with SetActive, and steps a frame before sending input. Button
 * journals record what reached a button as words such as "press release click". Draw order decides
 * what counts as beneath: later siblings and canvases with a higher sort order are above.
 */
namespace Zoltrane.Engine.Tests.UI;

/// <summary>A shown modal panel takes the keys (and, unless told not to, the pointers) from what lies beneath it.</summary>
public class ModalTests
{
    /// <summary>
    /// The keys let a button be worked without a pointer; with none given it answers only to
    /// pointers or focus.
    /// </summary>
    static Button Bound(GameObject parent, string name, UILayout layout, params Key[] keys)
    {
        var b = UIBuilder.Button(parent, name, layout, name);
        b.Keys.AddRange(keys);
        return b;
    }

    /// <summary>A modal panel with no backdrop, so only its being modal can keep the pointer off the screen below.</summary>
    static (GameObject panel, Button ok) ModalPanel(UIRig rig)
    {
        // Built hidden, so a test can set up the rest of the screen and pick the moment the panel
        // takes over.
        var panel = UIBuilder.Group(rig.Canvas, "Dialog", UIRect.Fill, active: false);
        panel.AddComponent<Modal>();
        // Sits 250 below the centre, covering 540..740 by 560..660. That keeps it clear of the
        // point (640, 360) the tests click, so the button itself cannot be what stops the pointer.
        var ok = Bound(panel, "Ok", UIRect.Centered(200, 100, 0, 250), Key.Enter);
        return (panel, ok);
    }

    [Fact]
    public void Beneath_a_modal_panel_keys_pointers_and_the_wheel_go_quiet_and_closing_it_gives_them_back()
    {
        using var rig = new UIRig();
        // Next covers 540..740 by 310..410 and the strip 0..600 by 0..200, so the click at (640,
        // 360) and the wheel at (300, 100) each have exactly one widget to reach.
        var next = Bound(rig.Canvas, "Next", UIRect.Centered(200, 100), Key.N);
        var under = new ButtonJournal(next);
        var strip = UIBuilder.ScrollStrip(rig.Canvas, "Cards", UIRect.Anchored(Anchor.TopLeft, 0, 0, 600, 200), 1300);
        var (panel, ok) = ModalPanel(rig);
        var top = new ButtonJournal(ok);
        panel.SetActive(true);
        rig.Step();

        rig.KeyDown(Key.N); rig.KeyUp(Key.N);
        Assert.Empty(under.Events);
        Assert.True(rig.Runtime.UI.IsBlocked(next.GameObject));
        rig.MouseDown(640, 360); rig.MouseUp();
        Assert.Empty(under.Events);
        rig.Input.MousePosition = new System.Numerics.Vector2(300, 100);
        rig.Input.MouseWheel = -2; rig.Step();
        // The wheel value stays set until changed, so it is zeroed before the next frame to keep
        // later steps from scrolling again.
        rig.Input.MouseWheel = 0; rig.Step();
        Assert.Equal(0f, Expect.Present(strip.Content).AnchoredPosition.X, 3);
        rig.KeyDown(Key.Enter); rig.KeyUp(Key.Enter);
        Assert.Equal("press release click", top.ToString());

        panel.SetActive(false);
        rig.Step();
        Assert.False(rig.Runtime.UI.IsBlocked(next.GameObject));
        rig.KeyDown(Key.N); rig.KeyUp(Key.N);
        rig.MouseDown(640, 360); rig.MouseUp();
        // One click from the key and one from the mouse. Anything leaked while the panel was open
        // would appear as extra words in front.
        Assert.Equal("press release click press release click", under.ToString());
        rig.Input.MousePosition = new System.Numerics.Vector2(300, 100);
        rig.Input.MouseWheel = -2; rig.Step();
        rig.Input.MouseWheel = 0; rig.Step();
        Assert.True(strip.Content.AnchoredPosition.X < 0f);
    }

    /// <summary>
    /// The button must not stay stuck down when its key is taken away, and the later key-up must
    /// add neither a second release nor a click.
    /// </summary>
    [Fact]
    public void A_key_held_on_a_button_when_a_modal_panel_opens_lets_go_without_a_click()
    {
        using var rig = new UIRig();
        var brake = Bound(rig.Canvas, "Brake", UIRect.Centered(200, 100), Key.S);
        var journal = new ButtonJournal(brake);
        var (panel, _) = ModalPanel(rig);
        rig.KeyDown(Key.S);
        panel.SetActive(true);
        rig.Step();
        Assert.False(brake.IsPressed);
        rig.KeyUp(Key.S);
        Assert.Equal("press release", journal.ToString());
    }

    [Fact]
    public void What_is_drawn_above_the_modal_panel_keeps_its_keys_and_the_topmost_of_two_decides()
    {
        // Both panels hold an Ok button on the same key, so only their order can decide who gets
        // Enter. The second is created later and lies on top; the Over canvas, with sort order 10,
        // lies above both.
        using var rig = new UIRig();
        var (lower, lowerOk) = ModalPanel(rig);
        var (upper, upperOk) = ModalPanel(rig);
        var over = UIBuilder.Canvas(rig.Runtime, "Over", sortOrder: 10);
        var help = Bound(over, "Help", UIRect.Centered(100, 60, 500, -300), Key.H);
        var lowerJournal = new ButtonJournal(lowerOk);
        var upperJournal = new ButtonJournal(upperOk);
        var helpJournal = new ButtonJournal(help);
        lower.SetActive(true);
        upper.SetActive(true);
        rig.Step();

        rig.KeyDown(Key.Enter); rig.KeyUp(Key.Enter);
        rig.KeyDown(Key.H); rig.KeyUp(Key.H);
        Assert.Empty(lowerJournal.Events);
        Assert.Equal("press release click", upperJournal.ToString());
        Assert.Equal("press release click", helpJournal.ToString());

        upper.SetActive(false);
        rig.Step();
        rig.KeyDown(Key.Enter); rig.KeyUp(Key.Enter);
        // A single click proves that the lower panel heard only the Enter sent after the upper one
        // was hidden.
        Assert.Equal("press release click", lowerJournal.ToString());
    }

    [Fact]
    public void A_focus_ring_beneath_a_modal_panel_without_one_gets_no_arrows()
    {
        using var rig = new UIRig();
        var menu = UIBuilder.Group(rig.Canvas, "Menu", UIRect.Fill);
        menu.AddComponent<FocusRing>();
        var a = Bound(menu, "A", UIRect.Centered(200, 100, -200, 0));
        var b = Bound(menu, "B", UIRect.Centered(200, 100, 200, 0));
        // The notice is modal but has no focus ring, so while it is shown nobody owns the focus:
        // the arrows must not fall through to the menu.
        var notice = UIBuilder.Group(rig.Canvas, "Notice", UIRect.Centered(400, 80, 0, -300), active: false);
        notice.AddComponent<Modal>();
        rig.Step(2);
        var ring = menu.Component<FocusRing>();
        Assert.Same(ring, rig.Runtime.UI.FocusOwner);
        Assert.Same(a, ring.Focused);

        notice.SetActive(true);
        rig.Step();
        Assert.Null(rig.Runtime.UI.FocusOwner);
        rig.KeyDown(Key.Right); rig.KeyUp(Key.Right);
        // The ring loses its ownership but keeps its place, so after the notice closes the same
        // arrow moves on from A to B.
        Assert.Same(a, ring.Focused);

        notice.SetActive(false);
        rig.Step();
        rig.KeyDown(Key.Right); rig.KeyUp(Key.Right);
        Assert.Same(b, ring.Focused);
    }
}
