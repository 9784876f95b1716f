/*
 * Adds one bike row and one theme row to copies of the standard content tables, then runs the home
 * screen and rides on those copies. The Home tests drive the screen's methods and read the result
 * back from the labels and from the settings store, where purchases and choices are written. The
 * Ride tests start from a stored or given choice and compare the running scene with the row's own
 * values. Other tests check that the standard tables keep their size, and that a malformed bike
 * row is refused while its table is being built.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Content;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;
using Zoltrane.Game.Tests.Frontend;

namespace Zoltrane.Game.Tests.Content;

/// <summary>
/// A new bike or theme is one row: a test build adds a 33rd bike (the sport family's art in other
/// colours) and a fourth theme (the desert's art under other colours); the home screen shows and
/// sells each, and a ride runs with it, with no other file touched. The test build's rows are its
/// runtime's own: a game on the standard tables beside it never sees them.
/// </summary>
public class AddedRowsTests
{
    /// <summary>
    /// Bikes are numbered from 0, so number 32 is the 33rd. Pace 20 gives it the top speed of
    /// standard bike 20, which is why later checks compare the two.
    /// </summary>
    static readonly BikeRow Extra = new(32, "Testa 900 Corsa", 2, Color.Hex("#ff2aa0"), Color.Hex("#1affc8"), Pace: 20);

    /// <summary>
    /// Static fields are set in the order they are written, so this has to stay below Extra, or
    /// With would read the row before it exists. The `with` copy swaps the bike table and leaves
    /// ContentTables.Standard as it was.
    /// </summary>
    static readonly ContentTables WithExtraBike = ContentTables.Standard with { Bikes = Bikes.Standard.With(Extra) };

    [Fact]
    public void The_garage_shows_names_and_sells_a_33rd_bike()
    {
        // The starting balance is exactly the bike's price, so a completed purchase has to leave 0
        // coins.
        using var home = new Home(s => s.SetInt(SettingsKeys.Coins, 330000), content: WithExtraBike);
        var h = home.H;
        // Total_showpieces holds the last bike's index, not the count: 33 bikes give 32. The
        // number label further down counts from one and reads "33 / 33".
        Assert.Equal(32, h.Total_showpieces);
        for (int i = 0; i < 32; i++) h.right();
        Assert.Equal(32, h.dispaly_num);
        Assert.True(h.Bikes[32].Present().ActiveSelf);
        Assert.False(h.Bikes[31].Present().ActiveSelf);
        Assert.Equal("Testa 900 Corsa", h.bikeNameText.Present().Value);
        Assert.Equal("33 / 33", h.bikeNumberText.Present().Value);
        Assert.False(h.rightButton.Present().Component<Button>().Interactable);
        Assert.Equal("330,000", h.Select_player_content.Present().Transform.GetChild(0).GetChild(1).Component<Text>().Value);
        // Its ratings come from its own tuning, on the line-up's scale.
        var bikes = ContentTables.Of(home.Rt).Bikes;
        Assert.Equal(ShowpieceTemplates.RatingsOf(bikes, 32).Speed.ToString(System.Globalization.CultureInfo.InvariantCulture), h.SpeedText.Present().Value);
        // The row shares bike 20's pace, so the two speed ratings have to agree within 0.05.
        Assert.InRange(ShowpieceTemplates.RatingsOf(bikes, 32).Speed, ShowpieceTemplates.RatingsOf(bikes, 20).Speed - 0.05f, ShowpieceTemplates.RatingsOf(bikes, 20).Speed + 0.05f);

        // Choosing a bike not yet owned only opens the question. The coins are taken and the bike
        // is stored as owned and current once selection_yes answers it, so the order of these
        // calls matters.
        h.select_player();
        Assert.True(h.CarSelectionScreen.Present().ActiveSelf);
        h.selection_yes();
        Assert.Equal(1, home.Store.GetInt("PlayerCount_32"));
        Assert.Equal(32, home.Store.GetInt(SettingsKeys.CurrentPlayer));
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Coins));
    }

    [Fact]
    public void A_ride_on_the_33rd_bike_uses_its_row_for_tuning_look_and_engine()
    {
        using var ride = new Ride(bike: 32, content: WithExtraBike);
        ride.UntilGate();
        var bikes = ContentTables.Of(ride.Rt).Bikes;
        var tuning = bikes.Tuning(32);
        Assert.Equal(bikes.Tuning(20).TopSpeed, tuning.TopSpeed);
        Assert.Equal(tuning.Top_Speed, ride.Bike.Top_Speed);
        Assert.Equal(tuning.acceration_speed, ride.Bike.acceration_speed);
        Assert.Equal(2, InputSystem.EngineFamily(bikes, 32));
        Assert.Equal(Extra.Main, BikeDesign.Get(bikes, 32).Main);
        Assert.Contains(ride.Rt.Objects, o => o.Name == "Bike32");

        // Times the run up to 97 per cent of the row's top speed. The 6 to 10 second window
        // catches tuning that makes the bike far too quick or too slow, even when its top speed is
        // right.
        float toTop = ride.SecondsUntil(() => ride.Bike.Player_currentSpeed >= tuning.TopSpeed * 0.97f, 14f);
        Assert.InRange(toTop, 6f, 10f);
    }

    [Fact]
    public void A_test_build_leaves_the_standard_table_and_other_games_as_they_are()
    {
        var before = Bikes.Standard.FamilyOf(31);
        Assert.Equal(33, WithExtraBike.Bikes.Count);
        Assert.Equal(32, Bikes.Standard.Count);
        Assert.Equal(before, Bikes.Standard.FamilyOf(31));
        // Standard bikes end at number 31, so 32 has no row here and NameOf falls back to "Bike "
        // and the number instead of throwing.
        Assert.Equal("Bike 32", Bikes.Standard.NameOf(32));

        // Two games side by side: the one given the extra row sells it, the other's garage ends at 32.
        using var extra = new Home(content: WithExtraBike);
        // Both homes are alive at once, so a bike table shared between runtimes would show up as
        // equal totals or as a PlayerShowpiece32 in the standard game.
        using var standard = new Home();
        Assert.Same(Bikes.Standard, ContentTables.Of(standard.Rt).Bikes);
        Assert.Equal(32, extra.H.Total_showpieces);
        Assert.Equal(31, standard.H.Total_showpieces);
        Assert.Contains(extra.Rt.Objects, o => o.Name == "PlayerShowpiece32");
        Assert.DoesNotContain(standard.Rt.Objects, o => o.Name == "PlayerShowpiece32");
    }

    // The desert's scenery set and card picture under a dusk sky, on red earth and dark asphalt.
    static readonly ThemeRow Dusk = new(3, "Dusk", Scenery: "Desert",
        new SkyLook(Color.Hex("#7a4f8f"), Color.Hex("#d89a7a"), new Color(0.42f, 0.36f, 0.4f), new Color(0.8f, 0.55f, 0.4f),
            System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-0.6f, -0.5f, 0.4f)), 70f, 350f) { FogExponent = 1.6f },
        Road: Color.Hex("#3a3436"), Verge: Color.Hex("#b4583a"), Ground: Color.Hex("#a5482e"),
        SkylineBack: Color.Hex("#9a5a6a"), SkylineFront: Color.Hex("#6a3040"), static () => Zoltrane.Game.Assets.Sprites.UISprites.ThemeDesert, Price: 30000);

    /// <summary>
    /// Declared below Dusk because its initialiser reads that row. Dusk's number 3 is the next free
    /// place after the three standard themes, numbered 0 to 2.
    /// </summary>
    static readonly ContentTables WithDusk = ContentTables.Standard with { Themes = Themes.Standard.With(Dusk) };

    [Fact]
    public void A_fourth_theme_row_shows_its_card_is_unlocked_and_chosen()
    {
        // Matches Dusk's price of 30000, so the purchase below empties the balance.
        using var home = new Home(s => s.SetInt(SettingsKeys.Coins, 30000), content: WithDusk);
        var h = home.H;
        Assert.Equal(4, h.themebuttons.Count);
        var card = h.themebuttons[3];
        Assert.Equal("4  DUSK", card.Transform.GetChild(1).Component<Text>().Value);
        // Sets the cards' locks from what is stored. Child 2 of a card is its lock, active until
        // the theme is bought, and the test calls this again after the purchase before reading it.
        h.check_for_unlocked_theme();
        Assert.True(card.Transform.GetChild(2).GameObject.ActiveSelf);

        h.scene_type(3);
        Assert.True(h.CarSelectionScreen.Present().ActiveSelf);
        Assert.Equal("Do you want to unlock this track for 30,000 Coins?",
            h.CarSelectionScreen.Transform.GetChild(0).GetChild(0).Component<Text>().Value);
        h.selection_yes();
        Assert.Equal(1, home.Store.GetInt("themebuttons_3"));
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Coins));
        h.check_for_unlocked_theme();
        Assert.False(card.Transform.GetChild(2).GameObject.ActiveSelf);
        // The same call that asked for coins before the purchase now stores the theme as the
        // chosen one, because themebuttons_3 is set.
        h.scene_type(3);
        Assert.Equal(3, home.Store.GetInt("Scenemanager"));
    }

    [Fact]
    public void A_ride_on_the_fourth_theme_takes_its_sky_materials_and_scenery()
    {
        // Scenemanager is the key the home screen writes when a theme is chosen, so setting it
        // here starts the ride as if card 3 had been picked.
        using var ride = new Ride(settings: s => s.SetInt("Scenemanager", 3), content: WithDusk);
        ride.UntilGate();
        Assert.Equal(Dusk.Sky.Sky, ride.Rt.Rendering.SkyColor);
        Assert.Equal(Dusk.Sky.FogEnd, ride.Rt.Rendering.FogEnd);
        var changer = ride.Rt.FindObjectOfType<Zoltrane.Game.Frontend.level_UI_changer>(includeInactive: true);
        // Compared by reference: the road has to carry the row's own material object, and one with
        // equal colours would fail.
        Assert.Same(Dusk.RoadMaterial, changer.Present().Road.Present().Component<MeshRenderer>().Material);
        Assert.Same(Dusk.VergeMaterial, changer.side1.Present().Component<MeshRenderer>().Material);
        Assert.Contains(ride.Rt.Objects, o => o.Name == "Ground" && o.GetComponent<MeshRenderer>()?.Material == Dusk.GroundMaterial);
        Assert.Contains(ride.Rt.Objects, o => o.Name == "Skyline" && o.GetComponent<MeshRenderer>()?.Mesh == ContentTables.Of(ride.Rt).Themes.SkylineOf(3));

        float start = ride.Bike.Transform.Position.Z;
        ride.Seconds(5f);
        // More than 200 units in 5 seconds means an average above 40 units a second, which a bike
        // stuck on missing road or scenery could not reach.
        Assert.True(ride.Bike.Transform.Position.Z > start + 200f, "the bike did not ride on the fourth theme");
        var segments = ride.Rt.Objects.Where(o => o.Tag == "Road" && o.Name.StartsWith("Segment")).ToList();
        // Two segments show that road was added with this theme. The count also has to be checked
        // first, because Assert.All passes on an empty list.
        Assert.True(segments.Count >= 2, "the road did not chain on");
        Assert.All(segments, r => Assert.Same(Dusk.RoadMaterial, r.Component<MeshRenderer>().Material));
    }

    /// <summary>
    /// Each case breaks one rule of the bike table and names the words its error must contain. In
    /// the last case the row lands at index 32 but calls itself 40, so number and position
    /// disagree.
    /// </summary>
    [Theory]
    [InlineData(5, "", 1, 0, "no name")]
    [InlineData(32, "Wrong", 4, 0, "family 4")]
    [InlineData(32, "Wrong", 1, 40, "pace 40")]
    [InlineData(40, "Wrong", 1, 0, "numbered 40")]
    public void A_bad_row_is_refused_when_the_table_is_built(int number, string name, int family, int pace, string says)
    {
        var bad = new BikeRow(number, name, family, Color.Hex("#ffffff"), Color.Hex("#000000"), pace);
        // ToArray copies the rows, so replacing one leaves Bikes.Standard alone. Number 5
        // overwrites an existing row, while 32 and 40 are not below the length of 32 and are
        // appended.
        var rows = Bikes.Standard.ToArray();
        if (number < rows.Length) rows[number] = bad; else rows = rows.Append(bad).ToArray();
        var e = Assert.Throws<InvalidOperationException>(() => Bikes.Table(rows));
        Assert.Contains(says, e.Message);
        Assert.Equal(32, Bikes.Standard.Count);
    }
}
