namespace Zoltrane.Engine;

/// <summary>
/// Exponential approach to a goal that glides the same at any frame rate: each frame closes the share
/// 1 - e^(-rate·dt) of the gap, so two half frames close as much as one whole. A fixed share per
/// frame would glide slower at a low frame rate.
/// </summary>
public static class Smoothing
{
    /// <summary>The share of the gap closed in <paramref name="dt"/> seconds at <paramref name="rate"/> per second (0..1; 0 for no time, a bad rate or a bad step).</summary>
    public static float Share(float rate, float dt)
    {
        float x = rate * dt;
        return x > 0f ? 1f - MathF.Exp(-x) : 0f;
    }

    /// <summary><paramref name="current"/> moved toward <paramref name="goal"/> by <see cref="Share"/> of the gap.</summary>
    public static float Toward(float current, float goal, float rate, float dt) => current + (goal - current) * Share(rate, dt);
}
