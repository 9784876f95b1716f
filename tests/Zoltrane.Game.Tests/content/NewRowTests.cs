using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Race;
using Zoltrane.Game.Services;
using Zoltrane.Game.Tests.Frontend;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Tests.Content;

/// <summary>A new mode is one row of its table: the menus show it, it can be chosen, and a ride runs by it.</summary>
public class NewRowTests
{
    // Two-way traffic against a checkpoint clock: rules no existing mode combines.
    static readonly Mode SeventhMode = new(6, "TWO-WAY RUSH", "Checkpoints against the clock, the left lanes coming at you.",
        TimeTrial: true, Checkpoints: true, OvertakeSetsClock: 0, TrafficFlow.TwoWay, 10, 30, 3f, ResultsLayout.Bonus, "Rush Bonus :", "X 3");

    static string Name(GameObject card) => card.Transform.GetChild(0).GameObject.GetComponent<Text>().Value;

    [Fact]
    public void A_seventh_mode_row_shows_its_card_and_is_chosen_by_its_key()
    {
        using var rows = Modes.With(SeventhMode);
        using var home = new Home(s => s.SetInt(SettingsKeys.Coins, 0));
        home.Press(Key.Enter);
        var h = home.H;
        Assert.True(h.LevelTypescreen.ActiveSelf);
        Assert.Equal(7, h.modebuttons.Count);
        var card = h.modebuttons[6];
        Assert.Equal("7  TWO-WAY RUSH", Name(card));
        Assert.True(card.ActiveInHierarchy);
        // Every card lies inside the screen and clear of its neighbours.
        var rects = h.modebuttons.Select(b => b.GetComponent<UIRect>().ScreenRect).ToList();
        var screen = home.Rt.Input.ScreenSize;
        foreach (var r in rects) Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= screen.X && r.Bottom <= screen.Y, $"card at {r} leaves the screen");
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
                Assert.False(rects[a].X < rects[b].Right && rects[b].X < rects[a].Right && rects[a].Y < rects[b].Bottom && rects[b].Y < rects[a].Bottom,
                    $"cards {a} and {b} overlap");
        Assert.Equal(1, home.Store.GetInt("modebuttons_6"));
        Assert.False(card.Transform.GetChild(2).GameObject.ActiveSelf);

        home.Press(Key.Digit7);
        Assert.Equal(6, home.Store.GetInt(SettingsKeys.SelectedDriveType));
        Assert.True(h.Levelselectscreen.ActiveSelf);
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Coins));
    }

    [Fact]
    public void A_ride_in_the_seventh_mode_runs_by_its_row()
    {
        using var rows = Modes.With(SeventhMode);
        using var ride = new Ride(mode: 6);
        ride.UntilGate();
        var gm = ride.Gm;
        Assert.True(gm.timeTrialMenu.ActiveSelf);
        var spawner = ride.Rt.FindObjectOfType<VehicleSpawner>();
        Assert.NotNull(spawner);
        Assert.True(spawner.Two_way);
        Assert.False(spawner.wrong_way);
        int clock = gm.checkpointTime;
        ride.Seconds(3f);
        Assert.True(gm.checkpointTime < clock, "the clock runs");
        Assert.True(ride.Bike.distanceTravelled > 0f, "the bike rides");
        Assert.Equal(30, ScoreTrigger.Points(6, 1, -7f));

        ride.Bike.distanceTravelled = 1234.5f;
        gm.totalScore = 60;
        gm.EndGame();
        var content = gm.text_content.Transform;
        Assert.False(content.GetChild(2).GameObject.ActiveSelf);
        Assert.True(content.GetChild(3).GameObject.ActiveSelf);
        Assert.Equal("Rush Bonus :", gm.Bonus_point_title_gameover.Value);
        Assert.Equal("X 3", gm.Bonus_point_multiplier_gameover.Value);
        Assert.Equal("74", gm.Bonus_pointcounter_gameover.Value);
        Assert.True(PersonalBests.Known(6, 0));
    }

    [Fact]
    public void The_mode_table_refuses_a_row_out_of_place_or_a_clock_it_does_not_run()
    {
        Assert.Throws<ArgumentException>(() => Modes.With(SeventhMode with { Number = 7 }));
        Assert.Throws<ArgumentException>(() => Modes.With(SeventhMode with { TimeTrial = false }));
        Assert.Throws<ArgumentException>(() => Modes.With(SeventhMode with { BonusTitle = "" }));
        Assert.Equal(6, Modes.Count);
        Assert.Same(Modes.Unknown, Modes.Of(6));
    }
}
