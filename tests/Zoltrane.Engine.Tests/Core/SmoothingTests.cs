/*
 * Checks that exponential smoothing gives the same result at different frame rates and that odd
 * rates or time steps cannot push a value past its target.
 */
namespace Zoltrane.Engine.Tests.Core;

public class SmoothingTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_second_of_gliding_ends_in_the_same_place_at_any_frame_rate(int fps)
    {
        float v = 0f;
        // Each step leaves e^(-6 / fps) of the gap, so fps steps leave e^-6 and v ends near 9.975.
        // A plain gap * rate * dt would reach about 9.988 at 30 fps and fail.
        for (int i = 0; i < fps; i++) v = Smoothing.Toward(v, 10f, 6f, 1f / fps);
        // 10 (1 - e^-6): the exact exponential, whatever the step.
        Assert.Equal(10f * (1f - MathF.Exp(-6f)), v, 3);
    }

    [Theory]
    [InlineData(0f, 1f / 60f, 0f)]
    [InlineData(6f, 0f, 0f)]
    [InlineData(6f, -0.1f, 0f)]
    [InlineData(float.NaN, 1f / 60f, 0f)]
    [InlineData(6f, float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f / 60f, 1f)]
    public void The_share_stays_between_nothing_and_all_of_the_gap(float rate, float dt, float share) =>
        Assert.Equal(share, Smoothing.Share(rate, dt));

    [Fact]
    public void A_frozen_frame_leaves_the_value_where_it_is() =>
        Assert.Equal(3f, Smoothing.Toward(3f, 10f, 14f, 0f));
}
