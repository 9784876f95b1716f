using System.Numerics;

namespace Zoltrane.Engine.Tests.Input;

public class StandInTests
{
    /// <summary>Holds W, whatever the devices do.</summary>
    sealed class HoldsW : IInputStandIn
    {
        readonly InputSnapshot snapshot = new();
        public InputSnapshot Take(InputSnapshot? devices)
        {
            // The same snapshot is handed out each frame, so it is emptied first; the devices'
            // input is ignored.
            snapshot.KeysDown.Clear();
            snapshot.KeysDown.Add(Key.W);
            return snapshot;
        }
    }

    sealed class Recording : IFrameRecorder
    {
        public readonly List<string> Frames = new();
        /// <summary>
        /// Sorts the keys so that the text does not depend on the set's order; a frame without
        /// input becomes a dash.
        /// </summary>
        public void Record(float realDeltaTime, InputSnapshot? input) =>
            Frames.Add(input == null ? "-" : string.Join(",", input.KeysDown.OrderBy(k => k)));
    }

    [Fact]
    public void A_stand_in_plays_in_the_devices_place_is_recorded_as_the_frame_s_input_and_the_devices_still_count_as_used()
    {
        using var rig = new InputRig();
        var recording = new Recording();
        rig.Host.Runtime.Recorder = recording;
        rig.Script.Hold(Key.A);
        rig.Step();
        rig.In.StandIn = new HoldsW();
        Assert.True(rig.Step().GetKey(Key.W));
        Assert.False(rig.In.GetKey(Key.A));
        Assert.False(rig.In.DevicesUsed, "a key held since before is no new use");
        rig.Script.Tap(Key.J);
        Assert.True(rig.Step().DevicesUsed);
        Assert.False(rig.In.GetKey(Key.J));
        rig.Script.Click(new Vector2(10, 10));
        Assert.True(rig.Step().DevicesUsed);
        rig.Step(3);
        Assert.False(rig.In.DevicesUsed);
        rig.In.StandIn = null;
        Assert.True(rig.Step().GetKey(Key.A));
        Assert.Equal(new[] { "A", "W", "W", "W", "W", "W", "W", "A" }, recording.Frames);
    }
}
