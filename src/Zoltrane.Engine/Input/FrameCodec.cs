/*
 * Stores a run's frames as two byte streams by having writer and reader make the same guess about
 * each frame. FrameEncoder.Write compares a snapshot with its FrameHistory, writes the parts the
 * guess missed and updates that history. FrameDecoder.Read applies those parts to a FrameHistory
 * of its own and refills a snapshot from it. The two histories start equal and must change by the
 * same rules, so a change on one side needs its match on the other. Frames are read from the first
 * onward, in order, with both streams advancing together.
 */
using System.Numerics;

namespace Zoltrane.Engine;

/// <summary>
/// Writes frames (the host's frame time and its input snapshot) compactly and exactly: each frame is
/// a byte saying which parts differ from what the frame before predicts, then only those parts. A
/// frame in which nothing changes is one byte; a frame time that is a whole number of
/// 1/<see cref="FrameCodec.TimeUnitsPerSecond"/> s is a small difference from the last one. What
/// <see cref="FrameDecoder"/> reads back is bit for bit what the engine was given (keys, edges, key
/// timings, mouse, touches, pad, focus, window, tilt override), so a run fed it again runs the same.
/// One encoder writes one recording; it keeps its working state in fixed arrays and makes no garbage.
/// The frame times go to a stream of their own: apart from the masks, which mostly repeat, each
/// compresses far better (a recording's streams are packed with Deflate when it is written).
/// </summary>
public static class FrameCodec
{
    /// <summary>Frame times the desktop host hands on are whole numbers of these (see <see cref="FrameClock"/>).</summary>
    public const int TimeUnitsPerSecond = 7200;

    /// <summary>
    /// All eight bits are taken. The parts follow the mask in the order of the bits, and the reader
    /// depends on both the values and that order.
    /// </summary>
    internal const byte Dt = 0x01, Keys = 0x02, Timings = 0x04, Mouse = 0x08, Touch = 0x10, Pad = 0x20, Window = 0x40, NoInput = 0x80;
    internal const int MaxTouches = 64;
    /// <summary>
    /// ButtonLimit is the width of the uint that holds the pad buttons, and AxisCount must fit the
    /// one-byte mask of changed axes.
    /// </summary>
    internal const int KeyLimit = 256, ButtonLimit = 32, AxisCount = 6;

    /// <summary>The whole number of time units a frame time is, when it is exactly one; else -1.</summary>
    internal static long Units(float dt)
    {
        // The negated test also turns away NaN, which fails every comparison. 1000 s is 7,200,000
        // units, the same ceiling ReadDt puts on what it decodes.
        if (!(dt >= 0f) || dt > 1000f) return -1;
        // Rounding only proposes a count; it stands if FromUnits gives the same bits back. 1/60 s
        // becomes 120 units and passes, while -0 becomes 0 units, comes back as plain 0 and is
        // refused.
        long k = (long)Math.Round(dt * (double)TimeUnitsPerSecond);
        return BitConverter.SingleToUInt32Bits(FromUnits(k)) == BitConverter.SingleToUInt32Bits(dt) ? k : -1;
    }

    /// <summary>
    /// Units tests with this formula and ReadDt decodes with it; if the two ever differed, times
    /// accepted as exact would come back with other bits.
    /// </summary>
    internal static float FromUnits(long k) => (float)(k / (double)TimeUnitsPerSecond);

    /// <summary>
    /// Compares bits, not values: a NaN matches an identical NaN, and 0 differs from -0. With == a
    /// NaN would look changed in each frame and a change of sign on zero would be lost.
    /// </summary>
    internal static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    /// <summary>
    /// Below 16,000,000 a float holds each whole number exactly, so the trip through long and back
    /// loses nothing. -0 is refused because a long cannot carry its sign.
    /// </summary>
    internal static bool Whole(float v) => float.IsFinite(v) && MathF.Abs(v) < 16_000_000f && v == MathF.Floor(v) && !(v == 0f && float.IsNegative(v));
}

/// <summary>What both ends of the codec remember of the frame before.</summary>
internal sealed class FrameHistory
{
    public float Dt;
    /// <summary>
    /// The last time that was a whole number of units, which may be older than Dt: a time sent as
    /// raw bits changes Dt and leaves this alone on both sides.
    /// </summary>
    public long DtUnits;
    public readonly bool[] Down = new bool[FrameCodec.KeyLimit];
    /// <summary>
    /// Kept in the order they were written, because the encoder matches old and new entries by
    /// position.
    /// </summary>
    public readonly List<(Key Key, KeyTiming Timing)> Timings = new();
    public Vector2 MousePosition;
    /// <summary>
    /// Six bits: held, pressed and released for the left and right buttons, packed in Write and
    /// unpacked in Read.
    /// </summary>
    public byte MouseButtons;
    public readonly List<TouchPoint> Touches = new();
    public bool PadConnected;
    public uint PadButtons;
    public readonly float[] Axes = new float[FrameCodec.AxisCount];
    /// <summary>
    /// These starting values are part of the format: a first frame that equals them sends no window
    /// part, so the reader must begin with the same ones.
    /// </summary>
    public bool Focused = true, Close;
    public float? Tilt;
    public Vector2 Screen = new(1280, 720);
}

/// <summary>
/// The mask goes out ahead of the parts, so Write settles which parts differ before it calls the
/// helpers. Each helper then writes its part and updates its own share of the history.
/// </summary>
public sealed class FrameEncoder
{
    readonly FrameHistory last = new();
    readonly bool[] down = new bool[FrameCodec.KeyLimit];
    readonly bool[] pressed = new bool[FrameCodec.KeyLimit];
    readonly List<(Key, KeyTiming)> timings = new();

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <param name="times">Where the frame's time goes, when it differs from the last; the rest goes to <paramref name="output"/>.</param>
    public void Write(ByteWriter output, ByteWriter times, float dt, InputSnapshot? s)
    {
        Frames++;
        byte mask = 0;
        bool dtChanged = !FrameCodec.Same(dt, last.Dt);
        if (dtChanged) mask |= FrameCodec.Dt;
        // The input history stays as it was, so the next frame that has a snapshot is compared
        // with the last one that had one. The reader leaves its history alone in the same way.
        if (s == null)
        {
            output.Byte((byte)(mask | FrameCodec.NoInput));
            if (dtChanged) WriteDt(times, dt);
            return;
        }

        Array.Clear(down);
        Array.Clear(pressed);
        foreach (var k in s.KeysDown) if (Valid(k)) down[(int)k] = true;
        foreach (var k in s.KeysPressed) if (Valid(k)) pressed[(int)k] = true;
        bool keys = false;
        // A press is expected exactly when a key goes from up to down. A key tapped between two
        // frames is up in both yet pressed, so it sets the bit although no held state changed.
        for (int i = 1; i < FrameCodec.KeyLimit && !keys; i++)
            keys = down[i] != last.Down[i] || pressed[i] != (down[i] && !last.Down[i]);
        if (keys) mask |= FrameCodec.Keys;

        timings.Clear();
        foreach (var (k, t) in s.KeyTimings) if (Valid(k)) timings.Add((k, t));
        // A timed key is expected to stay as the last frame left it: DownBefore and DownNow both
        // equal the old DownNow, and the fraction is 1 if down, else 0. A press with fraction 0.25
        // is sent; if the key is still held a frame later, it reads down, down, 1 and costs
        // nothing.
        bool timed = timings.Count != last.Timings.Count;
        for (int i = 0; i < timings.Count && !timed; i++)
        {
            var (pk, pt) = last.Timings[i];
            var (k, t) = timings[i];
            timed = k != pk || t.DownBefore != pt.DownNow || t.DownNow != pt.DownNow || !FrameCodec.Same(t.FractionDown, pt.DownNow ? 1f : 0f);
        }
        // When the guess holds, the history still moves on to this frame's values, as
        // PredictTimings does for the reader.
        if (timed) mask |= FrameCodec.Timings;
        else for (int i = 0; i < timings.Count; i++) last.Timings[i] = timings[i];

        // Edges are packed with the held state, so a click costs a mouse part in the frame it
        // appears and another when the edge bits drop again.
        byte mouseButtons = (byte)((s.MouseLeftDown ? 1 : 0) | (s.MouseRightDown ? 2 : 0) | (s.MouseLeftPressed ? 4 : 0)
                                   | (s.MouseRightPressed ? 8 : 0) | (s.MouseLeftReleased ? 16 : 0) | (s.MouseRightReleased ? 32 : 0));
        bool mouseMoved = !FrameCodec.Same(s.MousePosition.X, last.MousePosition.X) || !FrameCodec.Same(s.MousePosition.Y, last.MousePosition.Y);
        // The wheel is measured against zero, not the last frame, because the reader resets it to
        // 0 each frame. A steady wheel is therefore sent each time.
        bool wheel = !FrameCodec.Same(s.MouseWheel, 0f);
        if (mouseMoved || mouseButtons != last.MouseButtons || wheel) mask |= FrameCodec.Mouse;

        // Taps have no history: any tap forces the touch part, which then carries the full list of
        // touches too.
        bool touch = s.TouchTaps.Count > 0 || s.Touches.Count != last.Touches.Count;
        for (int i = 0; i < s.Touches.Count && !touch; i++) touch = !SameTouch(s.Touches[i], last.Touches[i]);
        if (touch) mask |= FrameCodec.Touch;

        uint padButtons = 0;
        foreach (var b in s.GamepadButtonsDown) if ((uint)b < FrameCodec.ButtonLimit) padButtons |= 1u << (int)b;
        byte axesChanged = 0;
        // An axis the snapshot's array is too short to hold counts as 0, here and in WritePad.
        for (int i = 0; i < FrameCodec.AxisCount; i++)
            if (!FrameCodec.Same(i < s.GamepadAxes.Length ? s.GamepadAxes[i] : 0f, last.Axes[i])) axesChanged |= (byte)(1 << i);
        if (s.GamepadConnected != last.PadConnected || padButtons != last.PadButtons || axesChanged != 0) mask |= FrameCodec.Pad;

        // Having no override and having one of 0 are different states, so presence is compared
        // before the bits.
        bool tiltSame = s.TiltOverride.HasValue == last.Tilt.HasValue && (!s.TiltOverride.HasValue || FrameCodec.Same(s.TiltOverride.Value, last.Tilt!.Value));
        bool screenSame = FrameCodec.Same(s.ScreenSize.X, last.Screen.X) && FrameCodec.Same(s.ScreenSize.Y, last.Screen.Y);
        if (s.Focused != last.Focused || s.CloseRequested != last.Close || !tiltSame || !screenSame) mask |= FrameCodec.Window;

        // Read consumes the parts in exactly this order. The time's flag is in this mask but its
        // value goes to the other stream.
        output.Byte(mask);
        if (dtChanged) WriteDt(times, dt);
        if (keys) WriteKeys(output);
        if (timed) WriteTimings(output);
        if ((mask & FrameCodec.Mouse) != 0) WriteMouse(output, s, mouseMoved, mouseButtons, wheel);
        if (touch) WriteTouches(output, s);
        if ((mask & FrameCodec.Pad) != 0) WritePad(output, s, padButtons, axesChanged);
        if ((mask & FrameCodec.Window) != 0) WriteWindow(output, s, screenSame);
    }

    /// <summary>
    /// KeyIndex refuses key 0 and anything from KeySlots up, so such keys are dropped here before
    /// they can reach the stream.
    /// </summary>
    static bool Valid(Key k) => k != Key.None && (uint)k < FrameCodec.KeyLimit && (uint)k < (uint)Input.KeySlots;

    static bool SameTouch(TouchPoint a, TouchPoint b) =>
        a.Id == b.Id && FrameCodec.Same(a.Position.X, b.Position.X) && FrameCodec.Same(a.Position.Y, b.Position.Y);

    void WriteDt(ByteWriter o, float dt)
    {
        long units = FrameCodec.Units(dt);
        if (units >= 0)
        {
            // The low bit of the tag tells the two forms apart: even is a zigzag difference
            // shifted up by one, exactly 1 means raw bits follow. Going from 120 to 121 units
            // gives a difference of 1, zigzag 2, tag 4.
            o.VarUInt(ByteWriter.ZigZag(units - last.DtUnits) << 1);
            last.DtUnits = units;
        }
        else
        {
            o.VarUInt(1);
            o.Float(dt);
        }
        last.Dt = dt;
    }

    /// <summary>
    /// Sends the keys whose held state flipped, then the keys whose press breaks the up-to-down
    /// rule. A quick tap of key 5 gives no flips and one exception, 5.
    /// </summary>
    void WriteKeys(ByteWriter o)
    {
        int toggled = 0, extra = 0;
        for (int i = 1; i < FrameCodec.KeyLimit; i++)
        {
            if (down[i] != last.Down[i]) toggled++;
            if (pressed[i] != (down[i] && !last.Down[i])) extra++;
        }
        o.VarUInt((ulong)toggled);
        for (int i = 1; i < FrameCodec.KeyLimit; i++) if (down[i] != last.Down[i]) o.VarUInt((ulong)i);
        o.VarUInt((ulong)extra);
        for (int i = 1; i < FrameCodec.KeyLimit; i++) if (pressed[i] != (down[i] && !last.Down[i])) o.VarUInt((ulong)i);
        // Must come last: both lists above are worked out from the old held state.
        Array.Copy(down, last.Down, FrameCodec.KeyLimit);
    }

    void WriteTimings(ByteWriter o)
    {
        o.VarUInt((ulong)timings.Count);
        last.Timings.Clear();
        foreach (var (k, t) in timings)
        {
            o.VarUInt((ulong)k);
            // The two common fractions cost only a flag bit. A fraction of -0 matches neither and
            // goes out as raw bits.
            bool zero = FrameCodec.Same(t.FractionDown, 0f), one = FrameCodec.Same(t.FractionDown, 1f);
            o.Byte((byte)((t.DownBefore ? 1 : 0) | (t.DownNow ? 2 : 0) | (zero ? 4 : 0) | (one ? 8 : 0)));
            if (!zero && !one) o.Float(t.FractionDown);
            last.Timings.Add((k, t));
        }
    }

    void WriteMouse(ByteWriter o, InputSnapshot s, bool moved, byte buttons, bool wheel)
    {
        // The button flag needs the old value, so it is worked out before the history is updated
        // below.
        o.Byte((byte)((moved ? 1 : 0) | (buttons != last.MouseButtons ? 2 : 0) | (wheel ? 4 : 0)));
        if (moved)
        {
            Coordinate(o, s.MousePosition.X, last.MousePosition.X);
            Coordinate(o, s.MousePosition.Y, last.MousePosition.Y);
            last.MousePosition = s.MousePosition;
        }
        if (buttons != last.MouseButtons) { o.Byte(buttons); last.MouseButtons = buttons; }
        if (wheel) o.Float(s.MouseWheel);
    }

    /// <summary>Whole pixels (the usual case) as a difference; anything else as its bits.</summary>
    internal static void Coordinate(ByteWriter o, float v, float previous)
    {
        // Both ends of the difference must be whole. From 640 to 643 the tag is 12 (3, zigzag 6,
        // shifted), but from 640.5 to 641 it is 1 followed by the bits of 641.
        if (FrameCodec.Whole(v) && FrameCodec.Whole(previous)) o.VarUInt(ByteWriter.ZigZag((long)v - (long)previous) << 1);
        else { o.VarUInt(1); o.Float(v); }
    }

    void WriteTouches(ByteWriter o, InputSnapshot s)
    {
        // The cap is the limit ReadTouches hands to Count, and only the touches written enter the
        // history, so both sides remember the same list.
        int n = Math.Min(s.Touches.Count, FrameCodec.MaxTouches), taps = Math.Min(s.TouchTaps.Count, FrameCodec.MaxTouches);
        o.VarUInt((ulong)n);
        last.Touches.Clear();
        for (int i = 0; i < n; i++) { Point(o, s.Touches[i]); last.Touches.Add(s.Touches[i]); }
        o.VarUInt((ulong)taps);
        for (int i = 0; i < taps; i++) Point(o, s.TouchTaps[i]);
    }

    static void Point(ByteWriter o, TouchPoint p)
    {
        o.VarInt(p.Id);
        o.Float(p.Position.X);
        o.Float(p.Position.Y);
    }

    void WritePad(ByteWriter o, InputSnapshot s, uint buttons, byte axesChanged)
    {
        bool buttonsChanged = buttons != last.PadButtons;
        // Connection is sent whenever this part is; buttons and axes follow only if they changed.
        o.Byte((byte)((s.GamepadConnected ? 1 : 0) | (buttonsChanged ? 2 : 0) | (axesChanged != 0 ? 4 : 0)));
        last.PadConnected = s.GamepadConnected;
        if (buttonsChanged) { o.VarUInt(buttons); last.PadButtons = buttons; }
        if (axesChanged == 0) return;
        o.Byte(axesChanged);
        for (int i = 0; i < FrameCodec.AxisCount; i++)
        {
            if ((axesChanged & (1 << i)) == 0) continue;
            float v = i < s.GamepadAxes.Length ? s.GamepadAxes[i] : 0f;
            o.Float(v);
            last.Axes[i] = v;
        }
    }

    void WriteWindow(ByteWriter o, InputSnapshot s, bool screenSame)
    {
        o.Byte((byte)((s.Focused ? 1 : 0) | (s.CloseRequested ? 2 : 0) | (s.TiltOverride.HasValue ? 4 : 0) | (screenSame ? 0 : 8)));
        // An override is written even when only focus or size changed, because ReadWindow sets the
        // tilt afresh from this part and takes a missing flag as no override.
        if (s.TiltOverride is float tilt) o.Float(tilt);
        if (!screenSame)
        {
            Coordinate(o, s.ScreenSize.X, last.Screen.X);
            Coordinate(o, s.ScreenSize.Y, last.Screen.Y);
        }
        last.Focused = s.Focused;
        last.Close = s.CloseRequested;
        last.Tilt = s.TiltOverride;
        last.Screen = s.ScreenSize;
    }
}

/// <summary>Reads frames written by <see cref="FrameEncoder"/>, into one snapshot it refills each frame.</summary>
public sealed class FrameDecoder
{
    /// <summary>
    /// The Read helpers change this as they go, so after an exception it may hold half a frame and
    /// decoding cannot carry on from there.
    /// </summary>
    readonly FrameHistory last = new();
    /// <summary>
    /// The same object is returned for each frame with input, so a caller that needs a frame's
    /// values after the next Read must copy them first.
    /// </summary>
    readonly InputSnapshot snapshot = new();
    readonly bool[] before = new bool[FrameCodec.KeyLimit];
    readonly bool[] pressed = new bool[FrameCodec.KeyLimit];

    /// <summary>Reads the next frame from <paramref name="input"/> and <paramref name="times"/>; the snapshot is null for a frame the host gave none.</summary>
    public (float Dt, InputSnapshot? Input) Read(ByteReader input, ByteReader times)
    {
        byte mask = input.Byte();
        if ((mask & FrameCodec.Dt) != 0) ReadDt(times);
        if ((mask & FrameCodec.NoInput) != 0)
        {
            // Only the time may change in a frame without input; any other bit means the stream is
            // damaged or out of step.
            if ((mask & ~(FrameCodec.NoInput | FrameCodec.Dt)) != 0) throw new InvalidDataException("a frame without input says its input changed");
            return (last.Dt, null);
        }

        // Without a key part nothing was pressed, so last frame's presses must not linger.
        Array.Clear(pressed);
        if ((mask & FrameCodec.Keys) != 0) ReadKeys(input);
        if ((mask & FrameCodec.Timings) != 0) ReadTimings(input);
        else PredictTimings();
        var s = snapshot;
        s.KeysDown.Clear();
        s.KeysPressed.Clear();
        for (int i = 1; i < FrameCodec.KeyLimit; i++)
        {
            if (last.Down[i]) s.KeysDown.Add((Key)i);
            if (pressed[i]) s.KeysPressed.Add((Key)i);
        }
        s.KeyTimings.Clear();
        foreach (var (k, t) in last.Timings) s.KeyTimings[k] = t;

        // ReadMouse sets the wheel only when its flag is present, so the reset has to come first.
        s.MouseWheel = 0f;
        if ((mask & FrameCodec.Mouse) != 0) ReadMouse(input, s);
        s.MousePosition = last.MousePosition;
        byte b = last.MouseButtons;
        s.MouseLeftDown = (b & 1) != 0; s.MouseRightDown = (b & 2) != 0;
        s.MouseLeftPressed = (b & 4) != 0; s.MouseRightPressed = (b & 8) != 0;
        s.MouseLeftReleased = (b & 16) != 0; s.MouseRightReleased = (b & 32) != 0;

        // Taps go straight into the snapshot and must be cleared before ReadTouches adds to them;
        // touches pass through the history and are copied afterwards.
        s.TouchTaps.Clear();
        if ((mask & FrameCodec.Touch) != 0) ReadTouches(input, s);
        s.Touches.Clear();
        s.Touches.AddRange(last.Touches);

        if ((mask & FrameCodec.Pad) != 0) ReadPad(input);
        s.GamepadConnected = last.PadConnected;
        s.GamepadButtonsDown.Clear();
        for (int i = 0; i < FrameCodec.ButtonLimit; i++) if ((last.PadButtons & (1u << i)) != 0) s.GamepadButtonsDown.Add((GamepadButton)i);
        Array.Copy(last.Axes, s.GamepadAxes, Math.Min(s.GamepadAxes.Length, FrameCodec.AxisCount));

        if ((mask & FrameCodec.Window) != 0) ReadWindow(input);
        s.Focused = last.Focused;
        s.CloseRequested = last.Close;
        s.TiltOverride = last.Tilt;
        s.ScreenSize = last.Screen;
        return (last.Dt, s);
    }

    void ReadDt(ByteReader input)
    {
        ulong tag = input.VarUInt();
        if ((tag & 1) == 0)
        {
            // The difference is from the last whole time, even if raw ones came between: 120
            // units, a raw time, then 120 again arrives as tag 0.
            long units = last.DtUnits + ByteWriter.UnZigZag(tag >> 1);
            if (units < 0 || units > 1000L * FrameCodec.TimeUnitsPerSecond) throw new InvalidDataException($"a frame time of {units} units is out of range");
            last.DtUnits = units;
            last.Dt = FrameCodec.FromUnits(units);
        }
        else if (tag == 1) last.Dt = input.Float();
        else throw new InvalidDataException($"a frame time's tag {tag} is unknown");
    }

    void ReadKeys(ByteReader input)
    {
        // The old held state is kept aside because the flips below overwrite it and the expected
        // presses need both.
        Array.Copy(last.Down, before, FrameCodec.KeyLimit);
        int toggled = input.Count(FrameCodec.KeyLimit, "the number of keys changed");
        for (int i = 0; i < toggled; i++)
        {
            int k = KeyIndex(input);
            last.Down[k] = !last.Down[k];
        }
        // Computed after all flips and before the exceptions, each of which inverts the expected
        // answer: an unexpected press becomes true, an expected one that did not happen becomes
        // false.
        for (int i = 1; i < FrameCodec.KeyLimit; i++) pressed[i] = last.Down[i] && !before[i];
        int extra = input.Count(FrameCodec.KeyLimit, "the number of quick presses");
        for (int i = 0; i < extra; i++)
        {
            int k = KeyIndex(input);
            pressed[k] = !pressed[k];
        }
    }

    static int KeyIndex(ByteReader input)
    {
        int k = input.Count(FrameCodec.KeyLimit - 1, "a key");
        if (k == 0 || k >= Input.KeySlots) throw new InvalidDataException($"key {k} is not a key");
        return k;
    }

    /// <summary>
    /// Must give exactly what Write tests against; otherwise held keys would drift from the
    /// recording with no error.
    /// </summary>
    void PredictTimings()
    {
        var list = last.Timings;
        for (int i = 0; i < list.Count; i++)
        {
            var (k, t) = list[i];
            list[i] = (k, new KeyTiming(t.DownNow, t.DownNow, t.DownNow ? 1f : 0f));
        }
    }

    void ReadTimings(ByteReader input)
    {
        int n = input.Count(FrameCodec.KeyLimit, "the number of timed keys");
        last.Timings.Clear();
        for (int i = 0; i < n; i++)
        {
            var k = (Key)KeyIndex(input);
            byte flags = input.Byte();
            // The flags for a fraction of 0 and of 1 exclude each other, so both set (12) cannot
            // come from the encoder.
            if (flags > 15 || (flags & 12) == 12) throw new InvalidDataException($"a key timing's flags {flags} are unknown");
            float fraction = (flags & 4) != 0 ? 0f : (flags & 8) != 0 ? 1f : input.Float();
            last.Timings.Add((k, new KeyTiming((flags & 1) != 0, (flags & 2) != 0, fraction)));
        }
    }

    void ReadMouse(ByteReader input, InputSnapshot s)
    {
        byte flags = input.Byte();
        if (flags > 7) throw new InvalidDataException($"the mouse's flags {flags} are unknown");
        if ((flags & 1) != 0)
        {
            float x = Coordinate(input, last.MousePosition.X);
            float y = Coordinate(input, last.MousePosition.Y);
            last.MousePosition = new Vector2(x, y);
        }
        if ((flags & 2) != 0)
        {
            byte b = input.Byte();
            if (b > 63) throw new InvalidDataException($"the mouse's buttons {b} are unknown");
            last.MouseButtons = b;
        }
        if ((flags & 4) != 0) s.MouseWheel = input.Float();
    }

    internal static float Coordinate(ByteReader input, float previous)
    {
        ulong tag = input.VarUInt();
        if (tag == 1) return input.Float();
        if ((tag & 1) != 0) throw new InvalidDataException($"a position's tag {tag} is unknown");
        // The encoder sends a difference only from a whole position, so this means the two
        // histories no longer agree.
        if (!FrameCodec.Whole(previous)) throw new InvalidDataException("a position differs from one that was not whole");
        long v = (long)previous + ByteWriter.UnZigZag(tag >> 1);
        // The same bound as Whole, which keeps the conversion back to float exact.
        if (Math.Abs(v) >= 16_000_000) throw new InvalidDataException($"a position of {v} is out of range");
        return v;
    }

    void ReadTouches(ByteReader input, InputSnapshot s)
    {
        int n = input.Count(FrameCodec.MaxTouches, "the number of touches");
        last.Touches.Clear();
        for (int i = 0; i < n; i++) last.Touches.Add(Point(input));
        int taps = input.Count(FrameCodec.MaxTouches, "the number of taps");
        for (int i = 0; i < taps; i++) s.TouchTaps.Add(Point(input));
    }

    static TouchPoint Point(ByteReader input)
    {
        int id = input.Int32();
        float x = input.Float(), y = input.Float();
        return new TouchPoint(id, new Vector2(x, y));
    }

    void ReadPad(ByteReader input)
    {
        byte flags = input.Byte();
        if (flags > 7) throw new InvalidDataException($"the pad's flags {flags} are unknown");
        last.PadConnected = (flags & 1) != 0;
        if ((flags & 2) != 0)
        {
            ulong buttons = input.VarUInt();
            // Any bit at or above ButtonSlots is refused, so the later cast to uint loses nothing
            // as long as there are at most 32 slots.
            if (buttons >= 1UL << Input.ButtonSlots) throw new InvalidDataException($"pad buttons {buttons} are not buttons");
            last.PadButtons = (uint)buttons;
        }
        if ((flags & 4) == 0) return;
        byte axes = input.Byte();
        // The flag promised at least one changed axis, so 0 is as wrong as a bit beyond the sixth
        // (64 and up).
        if (axes == 0 || axes >= 1 << FrameCodec.AxisCount) throw new InvalidDataException($"pad axes {axes} are not axes");
        for (int i = 0; i < FrameCodec.AxisCount; i++)
            if ((axes & (1 << i)) != 0) last.Axes[i] = input.Float();
    }

    void ReadWindow(ByteReader input)
    {
        byte flags = input.Byte();
        if (flags > 15) throw new InvalidDataException($"the window's flags {flags} are unknown");
        last.Focused = (flags & 1) != 0;
        last.Close = (flags & 2) != 0;
        // Replaced on each window part, so a clear flag ends an earlier override, while the screen
        // size below stays unless its flag is set.
        last.Tilt = (flags & 4) != 0 ? input.Float() : null;
        if ((flags & 8) != 0)
        {
            float w = Coordinate(input, last.Screen.X);
            float h = Coordinate(input, last.Screen.Y);
            last.Screen = new Vector2(w, h);
        }
    }
}
