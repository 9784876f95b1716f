using Zoltrane.Engine;

namespace Zoltrane.Headless;

/// <summary>
/// The real engine minus the window: no raylib, no sound device, a clock that advances a fixed frame
/// time per frame. Tests and benchmarks drive it frame by frame with scripted input.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }

    /// <summary>Seconds each frame lasts; 1/60 by default.</summary>
    public float FrameTime { get; set; }

    /// <summary>Supplies each frame's input; null means no device input.</summary>
    public Func<InputSnapshot>? InputSource { get; set; }

    /// <summary>Runs where the desktop host would draw (tests use it to observe the drawn state).</summary>
    public Action<Runtime>? OnDraw { get; set; }

    public HeadlessHost(RuntimeOptions? options = null, float frameTime = 1f / 60f)
    {
        Runtime = new Runtime(options);
        FrameTime = frameTime;
    }

    public long Frame => Runtime.Time.FrameCount;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.RunFrame(FrameTime, InputSource?.Invoke());
            OnDraw?.Invoke(Runtime);
            Runtime.EndFrame();
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of host time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(0, frames));
    }

    /// <summary>Steps until <paramref name="condition"/> holds after a frame; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
