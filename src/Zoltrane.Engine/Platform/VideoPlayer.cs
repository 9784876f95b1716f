namespace Zoltrane.Engine;

/// <summary>
/// A video as the engine knows it: a frame rate and a number of frames. It holds no pictures; the
/// game draws each frame itself from <see cref="VideoPlayer.Frame"/> (the splash's title sequence is
/// drawn by our renderer). Checked once when built.
/// </summary>
public sealed class VideoClip
{
    public string Name { get; }
    /// <summary>Frames per second, above 0.</summary>
    public double FrameRate { get; }
    public long FrameCount { get; }
    /// <summary>Seconds: <see cref="FrameCount"/> / <see cref="FrameRate"/>.</summary>
    public double Length => FrameCount / FrameRate;

    public VideoClip(string name, double frameRate, long frameCount)
    {
        if (!double.IsFinite(frameRate) || frameRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, $"video clip \"{name}\": the frame rate must be a positive number");
        if (frameCount < 0)
            throw new ArgumentOutOfRangeException(nameof(frameCount), frameCount, $"video clip \"{name}\": the frame count cannot be negative");
        Name = name ?? "";
        FrameRate = frameRate;
        FrameCount = frameCount;
    }

    /// <summary>A clip of <paramref name="seconds"/> at <paramref name="frameRate"/>, rounded to whole frames.</summary>
    public static VideoClip OfLength(string name, double frameRate, double seconds) =>
        new(name, frameRate, double.IsFinite(seconds) && seconds > 0 && double.IsFinite(frameRate) ? (long)Math.Round(seconds * frameRate) : 0);

    public override string ToString() => $"{Name} ({FrameCount} frames at {FrameRate} fps)";
}

/// <summary>
/// Plays a <see cref="VideoClip"/>: keeps its clock and says which frame is showing.
///
/// Clock: unscaled frame time, so a video keeps playing while the game's time scale is 0 (a
/// paused race must not freeze a video that is on screen). The playback time moves in whole video
/// frames, <c>floor(elapsed × fps) / fps</c>, so at 30 fps it reads exactly 5.0 for as long as frame
/// 150 shows. The frame in which <see cref="Play"/> is called shows frame 0; time counts from the next
/// frame. The clock advances in the frame tick: a behaviour ticking earlier in the same frame sees the
/// previous frame's value.
///
/// End: a looping clip wraps to frame 0 and raises <see cref="LoopPointReached"/>; any other clip
/// stops on its last frame with <see cref="Time"/> = <see cref="VideoClip.Length"/> and raises it once.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public VideoClip? Clip;
    /// <summary>Starts playing when the behaviour starts (a scene's video begins with the scene).</summary>
    public bool PlayOnStart = true;
    public bool IsLooping;

    // Host time is summed in double: a float sum would drift by whole video frames within minutes.
    double elapsed;
    long stepsDone;
    long position;
    long frame;
    long playFrame = -1;
    bool paused;

    public bool IsPlaying { get; private set; }
    public bool IsPaused => paused;

    /// <summary>The frame showing, 0 .. FrameCount − 1.</summary>
    public long Frame => frame;

    /// <summary>Playback time in seconds, in whole video frames (see the class notes).</summary>
    public new double Time => Clip == null ? 0 : position / Clip.FrameRate;

    /// <summary>Raised by <see cref="Play"/>. (Hides the runtime's internal start flag, which the runtime reads through <see cref="Behaviour"/>.)</summary>
    public new event Action<VideoPlayer>? Started;
    /// <summary>Raised with the new frame when the frame showing changes (once per tick, however many frames it moved).</summary>
    public event Action<VideoPlayer, long>? FrameChanged;
    /// <summary>Raised when the clip reaches its end: each wrap of a looping clip, or the stop of any other.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    protected internal override void OnStart()
    {
        if (PlayOnStart && !IsPlaying) Play();
    }

    /// <summary>Starts from frame 0, or resumes after <see cref="Pause"/>.</summary>
    public void Play()
    {
        if (Clip == null) { Log.Warning($"VideoPlayer on '{Name}': no clip to play"); return; }
        if (Clip.FrameCount == 0) { Log.Warning($"VideoPlayer on '{Name}': clip \"{Clip.Name}\" has no frames"); return; }
        if (IsPlaying) return;
        if (!paused) Rewind();
        paused = false;
        IsPlaying = true;
        playFrame = Runtime.Time.FrameCount;
        Raise(Started, "Started");
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        paused = true;
    }

    /// <summary>Stops and goes back to frame 0.</summary>
    public void Stop()
    {
        IsPlaying = false;
        paused = false;
        Rewind();
    }

    void Rewind()
    {
        elapsed = 0;
        stepsDone = 0;
        position = 0;
        frame = 0;
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || Clip == null || Runtime.Time.FrameCount == playFrame) return;
        elapsed += Runtime.Time.UnscaledDeltaTime;
        // The tiny bias absorbs rounding in the host's frame times: a sum that should land exactly on a
        // frame boundary but falls a hair short would otherwise hold that frame one tick too long.
        long steps = (long)Math.Floor(elapsed * Clip.FrameRate + 1e-6);
        if (steps <= stepsDone) return;
        long count = Clip.FrameCount;
        long before = frame;
        bool reachedEnd;
        if (IsLooping)
        {
            reachedEnd = steps / count > stepsDone / count;
            position = steps % count;
            frame = position;
        }
        else if (steps >= count)
        {
            reachedEnd = true;
            position = count;
            frame = count - 1;
            IsPlaying = false;
        }
        else
        {
            reachedEnd = false;
            position = steps;
            frame = steps;
        }
        stepsDone = steps;
        if (frame != before) RaiseFrame(frame);
        if (reachedEnd) Raise(LoopPointReached, "LoopPointReached");
    }

    void Raise(Action<VideoPlayer>? handlers, string name)
    {
        if (handlers == null) return;
        try { handlers(this); }
        catch (Exception e) { Log.Error($"VideoPlayer on '{Name}': {name} listener threw {e.GetType().Name}: {e.Message}"); }
    }

    void RaiseFrame(long f)
    {
        var handlers = FrameChanged;
        if (handlers == null) return;
        try { handlers(this, f); }
        catch (Exception e) { Log.Error($"VideoPlayer on '{Name}': FrameChanged listener threw {e.GetType().Name}: {e.Message}"); }
    }
}
