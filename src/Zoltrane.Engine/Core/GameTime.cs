namespace Zoltrane.Engine;

/// <summary>
/// The one clock of a runtime. Hosts feed it the real frame time; nothing in the engine or game reads
/// the wall clock. Scaled values stop at <see cref="TimeScale"/> 0; unscaled ones go on.
///
/// The totals are kept in whole ticks, never as a running float sum (sixty frames of 1/60 s add up
/// to just under a second in a float, and every one-second wait would end a frame late). A tick is
/// 1/705,600,000 s, which divides evenly into 24, 25, 30, 50, 60, 90, 100, 120, 144 and 240 frames a
/// second; a frame time that is the float nearest to 1/N of such a rate counts as exactly 1/N, so N
/// such frames make exactly one second. The float readings are for display and motion.
/// </summary>
public sealed class GameTime
{
    public const long TicksPerSecond = 705_600_000;

    float timeScale = 1f;
    internal long TimeTicks, UnscaledTicks, FixedTicks;

    /// <summary>The physics step: 1/100 s keeps the bike's lean and the traffic's braking smooth at 300 units/s.</summary>
    public float FixedDeltaTime { get; set; } = 0.01f;

    /// <summary>A long frame (a debugger pause, a slow load) counts as at most this much time.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds of this frame; inside a physics step, the physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the runtime started, as of the start of this frame.</summary>
    public float Time => (float)TimeAsDouble;

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Scaled time of the physics clock (advances in whole physics steps).</summary>
    public float FixedTime => (float)(FixedTicks / (double)TicksPerSecond);

    /// <summary><see cref="Time"/> without the float's rounding, for totals that must not drift.</summary>
    public double TimeAsDouble => TimeTicks / (double)TicksPerSecond;

    public double UnscaledTimeAsDouble => UnscaledTicks / (double)TicksPerSecond;

    public long FrameCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>A frame or step time in ticks; the float nearest to 1/N of a rate the tick divides counts as exactly 1/N.</summary>
    public static long FrameTicks(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return 0;
        long n = (long)Math.Round(1.0 / seconds);
        if (n >= 1 && n <= 100_000 && TicksPerSecond % n == 0 && ((float)(1.0 / n) == seconds || 1f / n == seconds))
            return TicksPerSecond / n;
        return (long)Math.Round(seconds * (double)TicksPerSecond);
    }

    /// <summary>
    /// A wait's length in ticks. A float stands for every real within half a step of it, so the wait ends
    /// once the least of them has passed: a wait of 1f ends with the 60th frame of 1/60 s, not the 61st.
    /// </summary>
    public static long WaitTicks(float seconds)
    {
        if (!(seconds > 0f)) return 0;
        if (float.IsPositiveInfinity(seconds)) return long.MaxValue / 2;
        double lower = seconds - (seconds - (double)MathF.BitDecrement(seconds)) / 2;
        return (long)Math.Min(long.MaxValue / 2, Math.Ceiling(lower * TicksPerSecond));
    }
}
