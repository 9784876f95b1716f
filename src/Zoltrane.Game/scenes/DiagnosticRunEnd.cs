using System.Collections;
using Zoltrane.Engine;
using Zoltrane.Game.Race;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// A diagnostics aid of the desktop app (never part of a player's game): every race ends a given time
/// into the ride, the rider dying as if the countdown had run out, so the results screen can be looked at.
/// </summary>
public sealed class DiagnosticRunEnd : Behaviour
{
    public float seconds = 10f;

    public static void Install(Runtime rt, float seconds)
    {
        // Part of what the ride is: its replay must end the same way.
        Replays.RideRecorder.Of(rt).EndRunAfter = seconds;
        rt.Scenes.SceneLoaded += index =>
        {
            if (index != GameContent.RaceScene) return;
            rt.CreateObject("DiagnosticRunEnd").AddComponent<DiagnosticRunEnd>(d => d.seconds = seconds);
        };
    }

    protected override void OnStart() => StartTask(EndLater());

    IEnumerator EndLater()
    {
        yield return Wait.Seconds(seconds);
        Log.Info($"diagnostics: ending the run after {seconds} s");
        Find<CollisionController>()?.Dead();
    }
}
