namespace Zoltrane.Engine;

/// <summary>
/// The one clock of a runtime. Hosts feed it the real frame time; nothing in the engine or game reads
/// the wall clock. Scaled values stop at <see cref="TimeScale"/> 0; unscaled ones go on.
/// </summary>
public sealed class GameTime
{
    float timeScale = 1f;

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
    public float Time { get; internal set; }

    public float UnscaledTime { get; internal set; }

    /// <summary>Scaled time of the physics clock (advances in whole physics steps).</summary>
    public float FixedTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }
}
