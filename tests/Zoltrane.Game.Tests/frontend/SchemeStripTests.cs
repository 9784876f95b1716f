/*
 * Checks that the controls panel's strip of six cards scrolls to the scheme chosen by key, at home
 * and in a ride. AssertChosenInView holds the shared rule: the scheme is stored, its card lies
 * inside the strip's window and it alone is marked. Both theories run the same Walk of keys
 * through it, starting once from the first page and once from the second. The remaining tests
 * cover a strip the player has dragged and the hint that it scrolls.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Frontend;

/// <summary>The controls panel's card strip, in both scenes: a scheme chosen by its key is always a card in sight.</summary>
public class SchemeStripTests
{
    /// <summary>The chosen card lies wholly inside the strip's window, and it is the one marked.</summary>
    static void AssertChosenInView(SettingsStore store, List<GameObject> buttons, UIRect? content, int scheme)
    {
        Assert.Equal(scheme, store.GetInt(SettingsKeys.SelectedControl));
        // The window is the parent of the scrolled content, so both rectangles are compared in
        // screen space; the 0.01 allows for float rounding.
        var view = content.Present().GameObject.Parent().Component<UIRect>().ScreenRect;
        var card = buttons[scheme].Component<UIRect>().ScreenRect;
        Assert.True(card.X >= view.X - 0.01f && card.Right <= view.Right + 0.01f,
            $"card {scheme + 1} at {card.X:0}..{card.Right:0} is outside the strip's window {view.X:0}..{view.Right:0}");
        // Goes through all the cards, not just the chosen one, so a mark left on the previous card
        // fails too.
        for (int i = 0; i < buttons.Count; i++)
            Assert.Equal(i == scheme, buttons[i].Transform.GetChild(0).GameObject.ActiveSelf);
    }

    // Keys 1-6, in a walk that crosses the strip's pages both ways and stays on a page once.
    static readonly (Key key, int scheme)[] Walk =
        { (Key.Digit4, 3), (Key.Digit5, 4), (Key.Digit6, 5), (Key.Digit1, 0), (Key.Digit3, 2), (Key.Digit6, 5), (Key.Digit2, 1) };

    /// <summary>
    /// Scheme 4 lies on the second page, so that case also shows that opening the panel scrolls
    /// before any key is pressed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Home_keys_scroll_the_strip_to_the_chosen_card(int stored)
    {
        using var home = new Home(s => s.SetInt(SettingsKeys.SelectedControl, stored));
        var h = home.H;
        home.Press(Key.C);
        Assert.True(h.Controlscreen.Present().ActiveSelf);
        AssertChosenInView(home.Store, h.Controlbuttons, h.ScrollContent, stored);
        foreach (var (key, scheme) in Walk)
        {
            home.Press(key);
            AssertChosenInView(home.Store, h.Controlbuttons, h.ScrollContent, scheme);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Race_keys_scroll_the_strip_to_the_chosen_card_and_apply_the_scheme(int stored)
    {
        using var ride = new Ride(scheme: stored);
        ride.UntilGate();
        var g = ride.Gm;
        g.Pause();
        g.controlscreen_on();
        // Lets a frame run after the panel opens, before card positions are read.
        ride.Step();
        AssertChosenInView(ride.Store, g.Controlbuttons, g.ScrollContent, stored);
        foreach (var (key, scheme) in Walk)
        {
            ride.Script.Tap(key);
            ride.Step(3);
            AssertChosenInView(ride.Store, g.Controlbuttons, g.ScrollContent, scheme);
            // The on-screen controls under this parent follow the scheme's index, which shows that
            // the choice reached the live input and not only the store.
            Assert.True(ride.Input.controlsParent.Present().Transform.GetChild(scheme).GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The strip moves only when it must. At -350 card 3 is in full view, so the position is kept
    /// to the digit; card 6 is not, so the strip goes on to its second page at -700.
    /// </summary>
    [Fact]
    public void A_card_already_in_view_leaves_the_strip_where_the_player_dragged_it()
    {
        using var home = new Home();
        var h = home.H;
        home.Press(Key.C);
        // Dragged half a page: cards 2 to 4 wholly in view.
        var p = h.ScrollContent.Present().AnchoredPosition;
        h.ScrollContent.AnchoredPosition = new System.Numerics.Vector2(-350f, p.Y);
        home.Press(Key.Digit3);
        Assert.Equal(-350f, h.ScrollContent.AnchoredPosition.X);
        AssertChosenInView(home.Store, h.Controlbuttons, h.ScrollContent, 2);
        home.Press(Key.Digit6);
        Assert.Equal(-700f, h.ScrollContent.AnchoredPosition.X);
    }

    [Fact]
    public void Both_controls_panels_tell_that_the_strip_scrolls()
    {
        // The panels are closed here, so inactive objects are searched as well; Single also fails
        // if a scene has two hints.
        static Text Hint(Runtime rt) => Assert.Single(rt.FindObjectsOfType<Text>(includeInactive: true), t => t.Name == "StripHint");
        (string Value, float Size, Color Color) race, home;
        using (var ride = new Ride()) { var t = Hint(ride.Rt); race = (t.Value, t.FontSize, t.Color); }
        using (var h = new Home()) { var t = Hint(h.Rt); home = (t.Value, t.FontSize, t.Color); }
        Assert.Contains("drag or scroll for more", race.Value);
        // Text, size and color are compared together, so the hint must be changed in both scenes
        // alike.
        Assert.Equal(home, race);
    }
}
