/*
 * Checks that RenderSettings derives the ground's ambient light from the sky when none is given,
 * and that Reset restores defaults.
 */
namespace Zoltrane.Engine.Tests.Rendering;

public class RenderSettingsTests
{
    [Fact]
    public void The_ground_throws_back_a_share_of_the_sky_unless_given_its_own()
    {
        var r = new RenderSettings();
        var sky = new Color(0.5f, 0.6f, 0.8f);
        r.SetSkyAndFog(Color.White, Color.Grey, sky, Color.White, 10f, 100f);
        // Each channel of the sky is scaled by GroundShare; the sixth argument, here omitted,
        // replaces that result outright.
        Assert.Equal(new Color(0.5f * RenderSettings.GroundShare, 0.6f * RenderSettings.GroundShare, 0.8f * RenderSettings.GroundShare), r.GroundAmbientColor);

        var sand = new Color(0.4f, 0.3f, 0.2f);
        r.SetSkyAndFog(Color.White, Color.Grey, sky, Color.White, 10f, 100f, sand);
        Assert.Equal(sand, r.GroundAmbientColor);
    }

    [Fact]
    public void Reset_puts_the_ground_light_and_the_haze_back()
    {
        // An untouched instance supplies the expected values, so changing a default needs no
        // change here.
        var fresh = new RenderSettings();
        var r = new RenderSettings { GroundAmbientColor = Color.Red, SunHaze = 0.7f };
        r.Reset();
        Assert.Equal(fresh.GroundAmbientColor, r.GroundAmbientColor);
        Assert.Equal(fresh.SunHaze, r.SunHaze);
    }
}
