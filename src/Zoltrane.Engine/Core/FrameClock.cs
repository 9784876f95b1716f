namespace Zoltrane.Engine;

/// <summary>
/// Turns a host's measured frame times into whole numbers of 1/<see cref="FrameCodec.TimeUnitsPerSecond"/> s,
/// carrying what each rounding leaves over into the next frame, so the total follows the measured time
/// exactly while each frame time is a small whole number. A measured frame time jitters in bits that
/// mean nothing to the ride (a unit is 0.14 ms); as whole units a recording stores it in a byte or two,
/// where the raw float would cost four bytes every frame. 1/30, 1/60 and 1/144 s are whole numbers of
/// units, so a steady rate passes unchanged.
/// </summary>
public sealed class FrameClock
{
    double carry;

    /// <summary>The frame time to hand the runtime for a measured <paramref name="seconds"/>.</summary>
    public float Next(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return 0f;
        double exact = seconds * (double)FrameCodec.TimeUnitsPerSecond + carry;
        long units = (long)Math.Round(exact);
        carry = exact - units;
        return FrameCodec.FromUnits(units);
    }
}
