using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Content;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;
using Zoltrane.Game.Tests.Frontend;

namespace Zoltrane.Game.Tests.Content;

/// <summary>
/// A new bike is one row: a test build adds a 33rd (with the sport family's art in other colours)
/// and the garage shows it, sells it, and the ride rides it, with no other file touched.
/// </summary>
public class AddedRowsTests
{
    static readonly BikeRow Extra = new(32, "Testa 900 Corsa", 2, Color.Hex("#ff2aa0"), Color.Hex("#1affc8"), Pace: 20);

    static IDisposable WithExtraBike() => Bikes.With(Extra);

    [Fact]
    public void The_garage_shows_names_and_sells_a_33rd_bike()
    {
        using var table = WithExtraBike();
        using var home = new Home(s => s.SetInt(SettingsKeys.Coins, 330000));
        var h = home.H;
        Assert.Equal(32, h.Total_showpieces);
        for (int i = 0; i < 32; i++) h.right();
        Assert.Equal(32, h.dispaly_num);
        Assert.True(h.Bikes[32].ActiveSelf);
        Assert.False(h.Bikes[31].ActiveSelf);
        Assert.Equal("Testa 900 Corsa", h.bikeNameText.Value);
        Assert.Equal("33 / 33", h.bikeNumberText.Value);
        Assert.False(h.rightButton.GetComponent<Button>().Interactable);
        Assert.Equal("330,000", h.Select_player_content.Transform.GetChild(0).GetChild(1).GameObject.GetComponent<Text>().Value);
        // Its ratings come from its own tuning, on the line-up's scale.
        Assert.Equal(ShowpieceTemplates.RatingsOf(32).Speed.ToString(System.Globalization.CultureInfo.InvariantCulture), h.SpeedText.Value);
        Assert.InRange(ShowpieceTemplates.RatingsOf(32).Speed, ShowpieceTemplates.RatingsOf(20).Speed - 0.05f, ShowpieceTemplates.RatingsOf(20).Speed + 0.05f);

        h.select_player();
        Assert.True(h.CarSelectionScreen.ActiveSelf);
        h.selection_yes();
        Assert.Equal(1, home.Store.GetInt("PlayerCount_32"));
        Assert.Equal(32, home.Store.GetInt(SettingsKeys.CurrentPlayer));
        Assert.Equal(0, home.Store.GetInt(SettingsKeys.Coins));
    }

    [Fact]
    public void A_ride_on_the_33rd_bike_uses_its_row_for_tuning_look_and_engine()
    {
        using var table = WithExtraBike();
        using var ride = new Ride(bike: 32);
        ride.UntilGate();
        var tuning = BikeCatalog.Get(32);
        Assert.Equal(BikeCatalog.Get(20).TopSpeed, tuning.TopSpeed);
        Assert.Equal(tuning.Top_Speed, ride.Bike.Top_Speed);
        Assert.Equal(tuning.acceration_speed, ride.Bike.acceration_speed);
        Assert.Equal(2, InputSystem.EngineFamily(32));
        Assert.Equal(Extra.Main, BikeDesign.Get(32).Main);
        Assert.Contains(ride.Rt.Objects, o => o.Name == "Bike32");

        float toTop = ride.SecondsUntil(() => ride.Bike.Player_currentSpeed >= tuning.TopSpeed * 0.97f, 14f);
        Assert.InRange(toTop, 6f, 10f);
    }

    [Fact]
    public void The_standard_table_comes_back_after_a_test_build()
    {
        var before = BikeModels.Family(31);
        using (WithExtraBike()) Assert.Equal(33, Bikes.Count);
        Assert.Equal(32, Bikes.Count);
        Assert.Equal(before, BikeModels.Family(31));
        Assert.Equal("Bike 32", BikeModels.DisplayName(32));
    }

    [Theory]
    [InlineData(5, "", 1, 0, "no name")]
    [InlineData(32, "Wrong", 4, 0, "family 4")]
    [InlineData(32, "Wrong", 1, 40, "pace 40")]
    [InlineData(40, "Wrong", 1, 0, "numbered 40")]
    public void A_bad_row_is_refused_when_the_table_is_built(int number, string name, int family, int pace, string says)
    {
        var bad = new BikeRow(number, name, family, Color.Hex("#ffffff"), Color.Hex("#000000"), pace);
        var rows = Bikes.Standard.ToArray();
        if (number < rows.Length) rows[number] = bad; else rows = rows.Append(bad).ToArray();
        var e = Assert.Throws<InvalidOperationException>(() => Bikes.Use(rows));
        Assert.Contains(says, e.Message);
        Assert.Equal(32, Bikes.Count);
    }
}
