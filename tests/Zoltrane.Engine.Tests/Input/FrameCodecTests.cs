/*
 * Sends made-up input frames through the encoder and back through the decoder, and compares the
 * results. Randomise changes one snapshot in place, Copy keeps what it held at the time of
 * writing, and AssertSame compares that copy with the decoded frame. Input and frame times go to
 * two separate byte streams, which must be read together and in the order written, because a frame
 * may be stored as its difference from earlier ones. The other tests fix the size of an unchanged
 * frame and the error for damaged bytes.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.Input;

/// <summary>
/// The recorder's frame coding gives back, bit for bit, every part of a snapshot the engine reads, and
/// the frame time, over long runs of random snapshots that change a little or a lot from frame to frame;
/// damaged data is an error, never a hang or a wrong frame.
/// </summary>
public sealed class FrameCodecTests
{
    static readonly Key[] SomeKeys = { Key.W, Key.A, Key.S, Key.D, Key.Space, Key.Escape, Key.Left, Key.Right, Key.Digit3, Key.F11 };

    /// <summary>
    /// Changes the snapshot left by the previous frame instead of filling a new one, so unchanged
    /// parts and sudden jumps both occur. The held keys, for example, are drawn again in a quarter
    /// of the frames: 1/10 for a big change plus 9/10 of 1/6. The draws come from the seeded
    /// generator, so adding or moving one changes all later frames of a run.
    /// </summary>
    static void Randomise(InputSnapshot s, Random r, int frame)
    {
        bool big = r.Next(10) == 0;
        if (big || r.Next(6) == 0)
        {
            s.KeysDown.Clear();
            foreach (var k in SomeKeys) if (r.Next(3) == 0) s.KeysDown.Add(k);
        }
        s.KeysPressed.Clear();
        if (r.Next(8) == 0) s.KeysPressed.Add(SomeKeys[r.Next(SomeKeys.Length)]);
        foreach (var k in s.KeysDown) if (r.Next(4) == 0) s.KeysPressed.Add(k);
        s.KeyTimings.Clear();
        foreach (var k in new[] { Key.A, Key.D })
        {
            bool now = s.KeysDown.Contains(k);
            float f = r.Next(5) == 0 ? (float)r.NextDouble() : now ? 1f : 0f;
            // In one frame of four the first value contradicts the current state, and in one of
            // five the fraction is arbitrary, so the coding can't simply derive timings from the
            // held keys.
            s.KeyTimings[k] = new KeyTiming(r.Next(4) == 0 ? !now : now, now, f);
        }
        // Two frames in three keep the old position. The rest are split between whole pixels and
        // fractional values with a negative y, so a coding made for whole numbers needs an exact
        // fallback.
        if (r.Next(3) == 0) s.MousePosition = r.Next(2) == 0 ? new Vector2(r.Next(1280), r.Next(720)) : new Vector2((float)r.NextDouble() * 1280, -3.5f);
        s.MouseLeftDown = r.Next(5) == 0; s.MouseRightDown = r.Next(9) == 0;
        s.MouseLeftPressed = r.Next(7) == 0; s.MouseLeftReleased = r.Next(7) == 0;
        s.MouseRightPressed = r.Next(11) == 0; s.MouseRightReleased = r.Next(11) == 0;
        s.MouseWheel = r.Next(10) == 0 ? (float)(r.NextDouble() * 4 - 2) : 0f;
        if (big || r.Next(9) == 0)
        {
            s.Touches.Clear();
            // Gives zero to three touches, with ids from -3 to 19, so negative ids have to survive
            // too.
            for (int i = r.Next(4); i > 0; i--) s.Touches.Add(new TouchPoint(r.Next(-3, 20), new Vector2((float)r.NextDouble() * 999, r.Next(700))));
        }
        s.TouchTaps.Clear();
        if (r.Next(12) == 0) s.TouchTaps.Add(new TouchPoint(r.Next(9), new Vector2(r.Next(100), r.Next(100))));
        // The pad is absent for frames 0 to 40 of every 300, so a run of 3000 frames loses and
        // regains it repeatedly. Axes and buttons go on changing meanwhile and must still come
        // back.
        s.GamepadConnected = frame % 300 > 40;
        if (r.Next(4) == 0) s.GamepadAxes[r.Next(6)] = (float)(r.NextDouble() * 2 - 1);
        if (r.Next(6) == 0)
        {
            s.GamepadButtonsDown.Clear();
            foreach (var b in Enum.GetValues<GamepadButton>()) if (r.Next(5) == 0) s.GamepadButtonsDown.Add(b);
        }
        if (r.Next(40) == 0) s.Focused = !s.Focused;
        if (r.Next(60) == 0) s.ScreenSize = r.Next(2) == 0 ? new Vector2(r.Next(320, 3000), r.Next(240, 2000)) : new Vector2(1024.5f, 600.25f);
        s.CloseRequested = r.Next(100) == 0;
        // One frame in ten gets a new tilt, three in ten keep the last value, which may be null,
        // and the other six have none.
        s.TiltOverride = r.Next(10) == 0 ? (float)(r.NextDouble() * 2 - 1) : r.Next(3) == 0 ? s.TiltOverride : null;
    }

    static void AssertSame(InputSnapshot want, InputSnapshot got, int frame)
    {
        string at = $"frame {frame}";
        Assert.True(want.KeysDown.SetEquals(got.KeysDown), at + " keys down");
        Assert.True(want.KeysPressed.SetEquals(got.KeysPressed), at + " keys pressed");
        // Compared as lists, so the order in which the timings come back counts as well as their
        // values.
        Assert.Equal(want.KeyTimings.ToList(), got.KeyTimings.ToList());
        Assert.Equal(want.MousePosition, got.MousePosition);
        Assert.Equal((want.MouseLeftDown, want.MouseRightDown, want.MouseLeftPressed, want.MouseRightPressed, want.MouseLeftReleased, want.MouseRightReleased),
            (got.MouseLeftDown, got.MouseRightDown, got.MouseLeftPressed, got.MouseRightPressed, got.MouseLeftReleased, got.MouseRightReleased));
        // Compares bits because float equality treats 0 and -0 as the same value, which would hide
        // a lost sign.
        Assert.Equal(BitConverter.SingleToUInt32Bits(want.MouseWheel), BitConverter.SingleToUInt32Bits(got.MouseWheel));
        Assert.Equal(want.Touches, got.Touches);
        Assert.Equal(want.TouchTaps, got.TouchTaps);
        Assert.Equal(want.GamepadConnected, got.GamepadConnected);
        Assert.Equal(want.GamepadAxes.Select(BitConverter.SingleToUInt32Bits), got.GamepadAxes.Select(BitConverter.SingleToUInt32Bits));
        Assert.True(want.GamepadButtonsDown.SetEquals(got.GamepadButtonsDown), at + " pad buttons");
        Assert.Equal((want.Focused, want.ScreenSize, want.CloseRequested, want.TiltOverride), (got.Focused, got.ScreenSize, got.CloseRequested, got.TiltOverride));
    }

    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 144)]
    [InlineData(3, 30)]
    public void Random_frames_come_back_exactly(int seed, int fps)
    {
        var r = new Random(seed);
        var clock = new FrameClock();
        var encoder = new FrameEncoder();
        var output = new ByteWriter(64);
        var times = new ByteWriter(16);
        var frames = new List<(float Dt, InputSnapshot? Input)>();
        var s = new InputSnapshot();
        for (int i = 0; i < 3000; i++)
        {
            // Mixes three kinds of frame time: arbitrary, exactly 1/fps, and jittered by 0.7 to
            // 1.3 and passed through the clock. At 60 fps the last kind goes in as about 11.7 to
            // 21.7 ms. Changing kind within a run checks that the coding of one leaves the next
            // intact.
            float dt = (i % 7) switch
            {
                0 => (float)r.NextDouble() * 0.05f,
                1 => 1f / fps,
                _ => clock.Next((float)(1.0 / fps * (0.7 + 0.6 * r.NextDouble()))),
            };
            Randomise(s, r, i);
            bool none = r.Next(50) == 0;
            // About one frame in fifty has no input. The snapshot was changed all the same, so the
            // next written frame carries the changes of both.
            encoder.Write(output, times, dt, none ? null : s);
            // The list needs a copy, since the next round overwrites the same snapshot.
            frames.Add((dt, none ? null : Copy(s)));
        }
        // A single decoder reads the whole run, because it has to build up the same history as the
        // encoder did.
        var decoder = new FrameDecoder();
        var reader = new ByteReader(output.WrittenMemory);
        var timeReader = new ByteReader(times.WrittenMemory);
        for (int i = 0; i < frames.Count; i++)
        {
            var (dt, input) = decoder.Read(reader, timeReader);
            Assert.Equal(BitConverter.SingleToUInt32Bits(frames[i].Dt), BitConverter.SingleToUInt32Bits(dt));
            if (frames[i].Input is not { } want) Assert.Null(input);
            else AssertSame(want, Expect.Present(input), i);
        }
        // Leftover bytes would mean that reader and writer disagree on a frame's length, even if
        // all values matched.
        Assert.True(reader.AtEnd);
        Assert.True(timeReader.AtEnd);
    }

    [Fact]
    public void A_steady_frame_is_one_byte_and_a_measured_frame_time_one_more()
    {
        var encoder = new FrameEncoder();
        var output = new ByteWriter();
        var times = new ByteWriter();
        var s = new InputSnapshot();
        s.KeysDown.Add(Key.W);
        encoder.Write(output, times, 1f / 60f, s);
        // The first frame has nothing to be compared with and may take any size, so only growth
        // after it is checked.
        int first = output.Length, firstTimes = times.Length;
        encoder.Write(output, times, 1f / 60f, s);
        // The repeated 1/60 adds one byte to the frames and none to the times.
        Assert.Equal((first + 1, firstTimes), (output.Length, times.Length));
        var clock = new FrameClock();
        encoder.Write(output, times, clock.Next(0.0171f), s);
        Assert.Equal((first + 2, firstTimes + 1), (output.Length, times.Length));
    }

    [Fact]
    public void Damaged_frames_are_an_error()
    {
        var encoder = new FrameEncoder();
        var output = new ByteWriter();
        var times = new ByteWriter();
        var s = new InputSnapshot();
        s.KeysDown.Add(Key.A);
        s.Touches.Add(new TouchPoint(1, new Vector2(5, 5)));
        encoder.Write(output, times, 0.0123f, s);
        var bytes = output.Written.ToArray();
        var time = times.Written.ToArray();
        // Tries every shorter length, from empty to one byte missing, with the time stream intact.
        // A new decoder for each try keeps a failed read from affecting the next.
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            var reader = new ByteReader(bytes.AsMemory(0, cut));
            Assert.Throws<InvalidDataException>(() => new FrameDecoder().Read(reader, new ByteReader(time)));
        }
        // Now the frame is whole and the time stream is cut. 0.0123 did not come from the clock
        // and is not the 1/60 of the steady test, so its value has to be in that stream.
        for (int cut = 0; cut < time.Length; cut++)
            Assert.Throws<InvalidDataException>(() => new FrameDecoder().Read(new ByteReader(bytes), new ByteReader(time.AsMemory(0, cut))));
        // An unknown tag or a key past the table.
        var none = ReadOnlyMemory<byte>.Empty;
        Assert.Throws<InvalidDataException>(() => new FrameDecoder().Read(new ByteReader(new byte[] { 0x01 }), new ByteReader(new byte[] { 0x03 })));
        Assert.Throws<InvalidDataException>(() => new FrameDecoder().Read(new ByteReader(new byte[] { 0x02, 0x01, 0xF0, 0x01, 0x00 }), new ByteReader(none)));
        Assert.Throws<InvalidDataException>(() => new FrameDecoder().Read(new ByteReader(new byte[] { 0x82, 0x00 }), new ByteReader(none)));
    }

    /// <summary>
    /// Fills the new snapshot's own collections, so later changes to the source don't reach it. A
    /// field added to the snapshot must be added here, in Randomise and in AssertSame, or the round
    /// trip won't check it.
    /// </summary>
    static InputSnapshot Copy(InputSnapshot s)
    {
        var c = new InputSnapshot();
        c.KeysDown.UnionWith(s.KeysDown);
        c.KeysPressed.UnionWith(s.KeysPressed);
        foreach (var (k, t) in s.KeyTimings) c.KeyTimings[k] = t;
        c.MousePosition = s.MousePosition;
        c.MouseLeftDown = s.MouseLeftDown; c.MouseRightDown = s.MouseRightDown;
        c.MouseLeftPressed = s.MouseLeftPressed; c.MouseRightPressed = s.MouseRightPressed;
        c.MouseLeftReleased = s.MouseLeftReleased; c.MouseRightReleased = s.MouseRightReleased;
        c.MouseWheel = s.MouseWheel;
        c.Touches.AddRange(s.Touches);
        c.TouchTaps.AddRange(s.TouchTaps);
        c.GamepadConnected = s.GamepadConnected;
        // Six axes, the same range from which Randomise picks the one to change.
        Array.Copy(s.GamepadAxes, c.GamepadAxes, 6);
        c.GamepadButtonsDown.UnionWith(s.GamepadButtonsDown);
        c.Focused = s.Focused; c.ScreenSize = s.ScreenSize; c.CloseRequested = s.CloseRequested; c.TiltOverride = s.TiltOverride;
        return c;
    }
}
