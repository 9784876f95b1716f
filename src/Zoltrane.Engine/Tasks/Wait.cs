namespace Zoltrane.Engine;

/// <summary>
/// What a timed task yields to pause. <c>yield return null</c> means <see cref="NextFrame"/>.
/// The shared instances (<see cref="NextFrame"/>, <see cref="EndOfFrame"/>) allocate nothing, so a
/// task that polls every frame makes no garbage.
/// </summary>
public abstract class Wait
{
    internal abstract WaitKind Kind { get; }

    /// <summary>Resume in the next frame's task phase.</summary>
    public static readonly Wait NextFrame = new FrameWait();

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume once this many seconds of scaled game time have passed (0 or less: next frame).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, scaled: true);

    /// <summary>Resume once this many seconds of unscaled time have passed: runs on while the game is frozen.</summary>
    public static Wait UnscaledSeconds(float seconds) => new SecondsWait(seconds, scaled: false);

    /// <summary>Resume in the first task phase, from the next frame on, in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    sealed class FrameWait : Wait { internal override WaitKind Kind => WaitKind.Frame; }
    sealed class EndOfFrameWait : Wait { internal override WaitKind Kind => WaitKind.EndOfFrame; }

    internal sealed class SecondsWait : Wait
    {
        public readonly float Duration;
        public readonly bool Scaled;
        public SecondsWait(float d, bool scaled) { Duration = d; Scaled = scaled; }
        internal override WaitKind Kind => WaitKind.Seconds;
    }

    internal sealed class UntilWait : Wait
    {
        public readonly Func<bool> Condition;
        public UntilWait(Func<bool> c) => Condition = c ?? throw new ArgumentNullException(nameof(c));
        internal override WaitKind Kind => WaitKind.Until;
    }
}

internal enum WaitKind { Frame, EndOfFrame, Seconds, Until }
