using Zoltrane.Engine;
using Zoltrane.Game.Replays;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Game.Tests.Race;

/// <summary>
/// The results answer the first key pressed once they show, on the very next frame or any later one:
/// the results open by the run's end, not by a key, so there is no opening key to let go by.
/// </summary>
public sealed class ResultsKeysTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zoltrane-results-keys-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A ride without traffic that the diagnostics end, stopped in the frame its results first show.</summary>
    Ride RideUntilResultsShow()
    {
        var ride = new Ride(load: false);
        ReplayLibrary.Install(ride.Rt, folder, () => new DateTime(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc));
        DiagnosticRunEnd.Install(ride.Rt, 3f);
        ride.Rt.Scenes.LoadNow(GameContent.RaceScene);
        ride.Script.Hold(Key.W);
        Assert.True(ride.Host.StepUntil(() => Zoltrane.Game.Race.GameManager.Of(ride.Rt) is { } gm && gm.finishMenu.Present().ActiveSelf, 60 * 30), "the run never reached its results");
        ride.Script.Release(Key.W);
        return ride;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    public void The_first_replay_key_and_the_first_arrow_after_the_results_show_act(int framesAfter)
    {
        using (var ride = RideUntilResultsShow())
        {
            ride.Step(framesAfter);
            // Held about as long as a finger holds a key.
            ride.Script.HoldFor(Key.V, 6);
            ride.Step(8);
            Assert.True(ride.Gm.replayViewer.Present().IsOpen, $"V {framesAfter} frames after the results showed did nothing");
        }
        using (var ride = RideUntilResultsShow())
        {
            ride.Step(framesAfter);
            var ring = ride.Gm.finishMenu.Present().GetComponent<FocusRing>();
            ride.Script.Tap(Key.Right);
            ride.Step(3);
            Assert.Equal("Exit", ring.Present().Focused?.GameObject.Name);
        }
    }
}
