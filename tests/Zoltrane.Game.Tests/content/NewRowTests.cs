/*
 * Adds a seventh mode and a seventh control scheme to copies of the standard tables and follows
 * each from menu to ride. In the Home tests a key press opens the cards and the 7 key picks the
 * new one, which is stored as number 6. The Ride tests start with number 6 and check that traffic,
 * clock, results and input follow the row. Two further tests hand the tables rows that contradict
 * themselves or are numbered out of place, and check that they are refused and the standard tables
 * keep six rows.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Content;
using Zoltrane.Game.Race;
using Zoltrane.Game.Services;
using Zoltrane.Game.Tests.Frontend;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Content;

/// <summary>A new mode or control scheme is one row of its table: the menus show it, it can be chosen, and a ride runs by it.</summary>
public class NewRowTests
{
    // Two-way traffic against a checkpoint clock: rules no existing mode combines.
    static readonly Mode SeventhMode = new(6, "TWO-WAY RUSH", "Checkpoints against the clock, the left lanes coming at you.",
        TimeTrial: true, Checkpoints: true, OvertakeSetsClock: 0, TrafficFlow.TwoWay, 10, 30, 3f, ResultsLayout.Bonus, "Rush Bonus :", "X 3");

    /// <summary>
    /// Reads SeventhMode, so it has to stay below it: static fields are set in written order. With
    /// accepts the row because its number, 6, is the next after the standard 0 to 5.
    /// </summary>
    static readonly ContentTables WithSeventhMode = ContentTables.Standard with { Modes = Modes.Standard.With(SeventhMode) };

    /// <summary>
    /// The title is the card's first child, written as the number counted from one, two spaces and
    /// the mode's name.
    /// </summary>
    static string Name(GameObject card) => card.Transform.GetChild(0).Component<Text>().Value;

    [Fact]
    public void A_seventh_mode_row_shows_its_card_and_is_chosen_by_its_key()
    {
        // With no coins at the start, the new mode has to be open without a purchase. The stored
        // modebuttons_6 flag, the hidden lock and the untouched balance below all depend on that.
        using var home = new Home(s => s.SetInt(SettingsKeys.Coins, 0), content: WithSeventhMode);
        home.Press(Key.Enter);
        var h = home.H;
        Assert.True(h.LevelTypescreen.Present().ActiveSelf);
        Assert.Equal(7, h.modebuttons.Count);
        var card = h.modebuttons[6];
        Assert.Equal("7  TWO-WAY RUSH", Name(card));
        Assert.True(card.ActiveInHierarchy);
        // Every card lies inside the screen and clear of its neighbours.
        var rects = h.modebuttons.Select(b => b.Component<UIRect>().ScreenRect).ToList();
        var screen = home.Rt.Input.ScreenSize;
        foreach (var r in rects) Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= screen.X && r.Bottom <= screen.Y, $"card at {r} leaves the screen");
        // Starting b after a compares each pair once. The comparisons are strict, so cards that
        // only touch at an edge do not count as overlapping.
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
                Assert.False(rects[a].X < rects[b].Right && rects[b].X < rects[a].Right && rects[a].Y < rects[b].Bottom && rects[b].Y < rects[a].Bottom,
                    $"cards {a} and {b} overlap");
        Assert.Equal(1, home.Store.GetInt("modebuttons_6"));
        Assert.False(card.Transform.GetChild(2).GameObject.ActiveSelf);

        // The 7 key picks the card at index 6, and that index is stored. The level screen then
        // opens, which shows the choice was taken.
        home.Press(Key.Digit7);
        Assert.Equal(6, home.Store.GetInt(SettingsKeys.SelectedDriveType));
        Assert.True(h.Levelselectscreen.Present().ActiveSelf);
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Coins));
    }

    [Fact]
    public void A_ride_in_the_seventh_mode_runs_by_its_row()
    {
        using var ride = new Ride(mode: 6, content: WithSeventhMode);
        ride.UntilGate();
        var gm = ride.Gm;
        Assert.True(gm.timeTrialMenu.Present().ActiveSelf);
        var spawner = ride.Rt.FindObjectOfType<VehicleSpawner>();
        Assert.NotNull(spawner);
        // The row's single TrafficFlow value reaches the spawner as two flags, and TwoWay has to
        // set this one alone.
        Assert.True(spawner.Two_way);
        Assert.False(spawner.wrong_way);
        int clock = gm.checkpointTime;
        ride.Seconds(3f);
        Assert.True(gm.checkpointTime < clock, "the clock runs");
        Assert.True(ride.Bike.distanceTravelled > 0f, "the bike rides");
        // The 30 is the second of the 10 and 30 in SeventhMode. The mode table is passed in
        // because the standard one has no mode 6.
        Assert.Equal(30, ScoreTrigger.Points(ContentTables.Of(ride.Rt).Modes, 6, 1, -7f));

        // Distance and score are set by hand before EndGame so that the results are known in
        // advance. The expected bonus of 74 agrees with 60 times 1.2345 kilometres, which is
        // 74.07, shown as a whole number.
        ride.Bike.distanceTravelled = 1234.5f;
        gm.totalScore = 60;
        gm.EndGame();
        var content = gm.text_content.Present().Transform;
        // The row's Bonus layout shows child 3 of the results and hides child 2. The title and
        // multiplier texts also come from the row.
        Assert.False(content.GetChild(2).GameObject.ActiveSelf);
        Assert.True(content.GetChild(3).GameObject.ActiveSelf);
        Assert.Equal("Rush Bonus :", gm.Bonus_point_title_gameover.Present().Value);
        Assert.Equal("X 3", gm.Bonus_point_multiplier_gameover.Present().Value);
        Assert.Equal("74", gm.Bonus_pointcounter_gameover.Present().Value);
        Assert.True(PersonalBests.Known(ContentTables.Of(ride.Rt), 6, 0));
    }

    [Fact]
    public void The_mode_table_refuses_a_row_out_of_place_or_a_clock_it_does_not_run()
    {
        // Each copy breaks one rule: 7 leaves a gap after number 5, checkpoints need the time
        // trial clock, and the Bonus layout needs a title.
        Assert.Throws<ArgumentException>(() => Modes.Standard.With(SeventhMode with { Number = 7 }));
        Assert.Throws<ArgumentException>(() => Modes.Standard.With(SeventhMode with { TimeTrial = false }));
        Assert.Throws<ArgumentException>(() => Modes.Standard.With(SeventhMode with { BonusTitle = "" }));
        Assert.Equal(6, Modes.Standard.Count);
        // A number without a row gives the shared Unknown mode, not null or an exception. The
        // scheme table's Find differs and gives null.
        Assert.Same(Modes.Unknown, Modes.Standard.Of(6));
    }

    // Arrows to steer with a throttle pedal: a pairing no existing scheme has.
    static readonly ControlScheme SeventhScheme = new(6, "Arrows\npedal right", ThrottleMode.Manual, SteerMode.Buttons, new[]
    {
        new ControlPlacement(ControlPart.SteerLeft, ControlCorner.BottomLeft, 30, -36),
        new ControlPlacement(ControlPart.SteerRight, ControlCorner.BottomLeft, 200, -36),
        new ControlPlacement(ControlPart.Throttle, ControlCorner.BottomRight, -40, -30),
        new ControlPlacement(ControlPart.Brake, ControlCorner.BottomRight, -220, -30),
    }, UISprites.ArrowRight);

    /// <summary>
    /// Has to stay below SeventhScheme, which it reads. The other tables in the copy are the
    /// standard ones.
    /// </summary>
    static readonly ContentTables WithSeventhScheme = ContentTables.Standard with { ControlSchemes = ControlSchemes.Standard.With(SeventhScheme) };

    [Fact]
    public void A_seventh_scheme_row_shows_its_card_and_is_chosen_by_its_key()
    {
        using var home = new Home(content: WithSeventhScheme);
        var h = home.H;
        home.Press(Key.C);
        Assert.True(h.Controlscreen.Present().ActiveSelf);
        Assert.Equal(7, h.Controlbuttons.Count);
        var card = h.Controlbuttons[6];
        Assert.Contains(card.GetComponentsInChildren<Text>(), t => t.Value == "7. Arrows\npedal right");
        // The sprite has to be on an active image: a picture present on the card but hidden would
        // not count.
        Assert.Contains(card.GetComponentsInChildren<Image>(), i => i.Sprite == UISprites.ArrowRight && i.GameObject.ActiveInHierarchy);

        home.Press(Key.Digit7);
        Assert.Equal(6, home.Store.GetInt(SettingsKeys.SelectedControl));
        // Its card scrolled into the strip's window, the only one marked.
        var view = h.ScrollContent.Present().GameObject.Parent().Component<UIRect>().ScreenRect;
        var rect = card.Component<UIRect>().ScreenRect;
        Assert.True(rect.X >= view.X - 0.01f && rect.Right <= view.Right + 0.01f, $"card 7 at {rect.X:0}..{rect.Right:0} is outside {view.X:0}..{view.Right:0}");
        // Child 0 of each card is its chosen mark, so this also catches an earlier choice left
        // marked.
        for (int i = 0; i < h.Controlbuttons.Count; i++) Assert.Equal(i == 6, h.Controlbuttons[i].Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_ride_with_the_seventh_scheme_shows_its_set_and_rides_by_its_modes()
    {
        using var ride = new Ride(scheme: 6, content: WithSeventhScheme);
        ride.UntilGate();
        var input = ride.Input;
        Assert.Equal(7, input.inputcontrols.Count);
        // There is one set of on-screen controls per scheme, in table order, and only the chosen
        // scheme's set may be active. A set built out of order would fail here.
        for (int i = 0; i < input.inputcontrols.Count; i++) Assert.Equal(i == 6, input.inputcontrols[i].ActiveSelf);
        Assert.Equal(ThrottleMode.Manual, input.throttleMode);
        Assert.Equal(SteerMode.Buttons, input.steerMode);
        Assert.NotNull(input.inputcontrols[6].Transform.Find("SteerRight"));

        // A manual throttle: nothing moves the bike on until the pedal is held.
        ride.Seconds(1f);
        Assert.False(ride.Bike.isThrottle);
        ride.Script.Hold(Key.W);
        ride.Seconds(2f);
        Assert.True(ride.Bike.isThrottle);
        Assert.True(ride.Bike.Player_currentSpeed > 0f);
        // The sideways position is read once the bike is moving, and W stays held while Right is
        // pressed. The later difference therefore measures steering under way, and it has to be
        // more than 0.5 units to the right.
        float x = ride.Bike.Transform.Position.X;
        ride.Script.Hold(Key.Right);
        ride.Seconds(0.5f);
        ride.Script.Release(Key.Right);
        ride.Script.Release(Key.W);
        ride.Step(5);
        Assert.True(ride.Bike.Transform.Position.X > x + 0.5f, $"the right arrow moved the bike from {x} to {ride.Bike.Transform.Position.X}");
    }

    [Fact]
    public void The_scheme_table_refuses_a_set_that_cannot_ride_its_scheme()
    {
        Assert.Throws<ArgumentException>(() => ControlSchemes.Standard.With(SeventhScheme with { Number = 8 }));
        // The set keeps the left arrow and the throttle, so button steering has no right arrow.
        Assert.Throws<ArgumentException>(() => ControlSchemes.Standard.With(SeventhScheme with { Set = new[] { SeventhScheme.Set[0], SeventhScheme.Set[2] } }));
        // Here both arrows stay but the throttle pedal is gone, which a Manual throttle cannot do
        // without.
        Assert.Throws<ArgumentException>(() => ControlSchemes.Standard.With(SeventhScheme with { Set = new[] { SeventhScheme.Set[0], SeventhScheme.Set[1] } }));
        Assert.Equal(6, ControlSchemes.Standard.Count);
        Assert.Null(ControlSchemes.Standard.Find(6));
    }
}
