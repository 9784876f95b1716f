/*
 * Carries the clock totals, time scale and input state that a run begins from, and turns them into
 * bytes and back. Runtime fills an instance when capturing and copies it back when restoring. The
 * bytes hold no field names or tags, so Write and Read must handle the same values in the same
 * order. Read throws InvalidDataException when one of its range checks fails.
 */
namespace Zoltrane.Engine;

/// <summary>See <see cref="Runtime.CaptureRunStart"/>.</summary>
public sealed class RunStart
{
    public long TimeTicks, UnscaledTicks, FixedTicks, FrameCount, PhysicsAccumulator;
    public float TimeScale = 1f;
    public InputState Input { get; } = new();

    public void Write(ByteWriter o)
    {
        o.VarInt(TimeTicks); o.VarInt(UnscaledTicks); o.VarInt(FixedTicks); o.VarInt(FrameCount); o.VarInt(PhysicsAccumulator);
        o.Float(TimeScale);
        var s = Input;
        WriteFlags(o, s.Keys);
        WriteFlags(o, s.Buttons);
        // No length goes before the axes, unlike the flag lists, so Read relies on its own array
        // having the same size.
        foreach (var a in s.Axes) o.Float(a);
        // Five booleans share one byte: left mouse button and focus alone give 1 + 16 = 17.
        o.Byte((byte)((s.MouseLeft ? 1 : 0) | (s.MouseRight ? 2 : 0) | (s.HasMousePosition ? 4 : 0) | (s.GamepadConnected ? 8 : 0) | (s.Focused ? 16 : 0)));
        o.Float(s.MousePosition.X); o.Float(s.MousePosition.Y);
        o.VarUInt((ulong)s.Contacts.Count);
        foreach (var (id, p) in s.Contacts) { o.VarInt(id); o.Float(p.X); o.Float(p.Y); }
        o.Float(s.TiltX); o.Float(s.ReportedTiltX);
        o.Byte((byte)s.LastDevice);
        o.Float(s.ScreenSize.X); o.Float(s.ScreenSize.Y);
    }

    public static RunStart Read(ByteReader r)
    {
        // Initializers run in the order written, which keeps these reads in step with Write.
        var start = new RunStart
        {
            TimeTicks = NonNegative(r), UnscaledTicks = NonNegative(r), FixedTicks = NonNegative(r), FrameCount = NonNegative(r), PhysicsAccumulator = NonNegative(r),
            TimeScale = r.Float(),
        };
        // The negated comparison also catches NaN; zero passes.
        if (!(start.TimeScale >= 0f) || !float.IsFinite(start.TimeScale)) throw new InvalidDataException($"a time scale of {start.TimeScale} is not one");
        var s = start.Input;
        ReadFlags(r, s.Keys);
        ReadFlags(r, s.Buttons);
        for (int i = 0; i < s.Axes.Length; i++) s.Axes[i] = r.Float();
        byte flags = r.Byte();
        // 31 is all five known bits set, so anything higher carries a bit Write never sets.
        if (flags > 31) throw new InvalidDataException($"input flags {flags} are unknown");
        s.MouseLeft = (flags & 1) != 0; s.MouseRight = (flags & 2) != 0; s.HasMousePosition = (flags & 4) != 0;
        s.GamepadConnected = (flags & 8) != 0; s.Focused = (flags & 16) != 0;
        s.MousePosition = new System.Numerics.Vector2(r.Float(), r.Float());
        int n = r.Count(FrameCodec.MaxTouches, "the number of contacts");
        for (int i = 0; i < n; i++) s.Contacts.Add((r.Int32(), new System.Numerics.Vector2(r.Float(), r.Float())));
        s.TiltX = r.Float(); s.ReportedTiltX = r.Float();
        byte device = r.Byte();
        if (!Enum.IsDefined((InputDevice)device)) throw new InvalidDataException($"input device {device} is unknown");
        s.LastDevice = (InputDevice)device;
        s.ScreenSize = new System.Numerics.Vector2(r.Float(), r.Float());
        return start;
    }

    static long NonNegative(ByteReader r)
    {
        long v = r.VarInt();
        if (v < 0) throw new InvalidDataException($"a clock reading of {v} is negative");
        return v;
    }

    /// <summary>
    /// Stores the length, how many are set, then the index of each set flag: false, true, false,
    /// true becomes 4, 2, 1, 3.
    /// </summary>
    static void WriteFlags(ByteWriter o, bool[] flags)
    {
        o.VarUInt((ulong)flags.Length);
        int set = 0;
        foreach (var f in flags) if (f) set++;
        o.VarUInt((ulong)set);
        for (int i = 0; i < flags.Length; i++) if (flags[i]) o.VarUInt((ulong)i);
    }

    /// <summary>
    /// Only turns flags on, so the array must arrive all false, as it does from a new RunStart.
    /// </summary>
    static void ReadFlags(ByteReader r, bool[] flags)
    {
        int length = r.Count(FrameCodec.KeyLimit, "a list's length");
        if (length != flags.Length) throw new InvalidDataException($"a list of {length} where {flags.Length} belong (another version of the engine)");
        int set = r.Count(length, "the number set");
        // With length 0 the set count is limited to 0, so the limit of length - 1 is not used as
        // -1.
        for (int i = 0; i < set; i++) flags[r.Count(length - 1, "an index")] = true;
    }
}
