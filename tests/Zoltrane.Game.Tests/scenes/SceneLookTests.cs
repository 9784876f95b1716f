/*
 * Loads a scene, then the race, then the first scene again in one runtime, and compares the render
 * settings before and after. The track theme is set through the settings beforehand.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;
using Zoltrane.Game.Tests.Frontend;

namespace Zoltrane.Game.Tests.Scenes;

public class SceneLookTests
{
    /// <summary>
    /// The tuple compares field by field, so one differing value makes two looks unequal.
    /// </summary>
    static object Look(RenderSettings r) => (r.SkyColor, r.AmbientColor, r.GroundAmbientColor, r.SunColor, r.SunDirection, r.FogEnabled, r.FogColor,
        r.FogStart, r.FogEnd, r.FogExponent, r.SunHaze);

    /// <summary>Every theme's sun and fog differ from the defaults, so a look left behind by a ride shows up here.</summary>
    [Theory]
    [InlineData(GameContent.HomeScene, 0)]
    [InlineData(GameContent.HomeScene, 1)]
    [InlineData(GameContent.HomeScene, 2)]
    [InlineData(GameContent.SplashScene, 2)]
    public void A_scene_looks_the_same_after_a_ride_in_any_theme(int scene, int track)
    {
        using var home = new Home(s => s.SetInt(SettingsKeys.Scenemanager, track), scene: scene);
        var before = Look(home.Rt.Rendering);

        home.Rt.Scenes.LoadNow(GameContent.RaceScene);
        home.Step(30);
        var ride = Look(home.Rt.Rendering);
        // Without a visible change during the ride, the final comparison would prove nothing.
        Assert.NotEqual(before, ride);

        home.Rt.Scenes.LoadNow(scene);
        home.Step();
        Assert.Equal(before, Look(home.Rt.Rendering));
    }
}
