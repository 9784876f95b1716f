using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Game.Race;

/// <summary>
/// The home screen's demo: a race ridden by the <see cref="DemoRider"/> behind a title band, started by
/// <see cref="Frontend.AttractMode"/> after a while without input. It lives on an object that survives
/// scene loads: in each race it puts the rider on the bike, and after a crash it starts a fresh race
/// before the results would show, so a demo never reaches the results screen, pays no coins, sets no
/// best and writes nothing. Any key, click, touch or pad button takes the player back to the home
/// screen at once.
/// </summary>
public sealed class AttractRide : Behaviour
{
    /// <summary>Seconds a demo lingers on its crash before the next race: less than the death wait before the results.</summary>
    public float restartAfter = 2f;

    DemoRider? rider;
    CollisionController? crash;
    double crashedFor;
    bool leaving;

    /// <summary>Whether the race now running is the demo (so nothing of it may count).</summary>
    public static bool IsPlaying(Runtime rt) => rt.FindObjectOfType<AttractRide>() is { leaving: false };

    /// <summary>Starts the demo: the object that conducts it, then the race.</summary>
    public static AttractRide Begin(Runtime rt)
    {
        var go = rt.CreateObject(nameof(AttractRide));
        rt.DontDestroyOnLoad(go);
        var ride = go.AddComponent<AttractRide>();
        rt.Log.Info("demo ride: starting after the home screen sat idle");
        rt.Scenes.LoadScene(GameContent.RaceScene);
        return ride;
    }

    protected override void OnFrame()
    {
        if (leaving) return;
        if (Scenes.ActiveIndex != GameContent.RaceScene) { Destroy(GameObject); return; }
        if (Input.DevicesUsed) { Leave(); return; }
        if (rider == null || rider.IsDestroyed)
        {
            rider = DemoRider.Ride(Runtime);
            crash = Find<CollisionController>();
            // Before the start gate opens: the demo advances no mission, daily or stat.
            if (GameManager.manager != null) GameManager.manager.PlayersOwnRun = false;
            crashedFor = 0;
            if (rider != null) AttractOverlay.Build(Runtime);
            return;
        }
        if (crash == null || !crash.dead_call) return;
        crashedFor += Time.UnscaledDeltaTime;
        if (crashedFor >= restartAfter)
        {
            rider = null;
            Time.TimeScale = 1f;
            Scenes.LoadScene(GameContent.RaceScene);
        }
    }

    /// <summary>
    /// Back to the home screen, the devices the player's again once the key, button or finger that ended
    /// the demo is let go: until then the home screen sees nothing, so that press does not also act there.
    /// </summary>
    void Leave()
    {
        leaving = true;
        Input.StandIn = new UntilReleased(Input);
        Time.TimeScale = 1f;
        Destroy(GameObject);
        Scenes.LoadScene(GameContent.HomeScene);
    }

    protected override void OnDestroyed()
    {
        if (rider != null && Input.StandIn == rider) Input.StandIn = null;
    }

    /// <summary>Hands on an empty snapshot while anything is held on the devices, then steps aside.</summary>
    sealed class UntilReleased(Input input) : IInputStandIn
    {
        readonly InputSnapshot empty = new();

        public InputSnapshot? Take(InputSnapshot? devices)
        {
            if (devices == null) return null;
            bool held = devices.KeysDown.Count > 0 || devices.MouseLeftDown || devices.MouseRightDown || devices.Touches.Count > 0 ||
                        (devices.GamepadConnected && devices.GamepadButtonsDown.Count > 0);
            if (!held)
            {
                if (input.StandIn == this) input.StandIn = null;
                return devices;
            }
            empty.ScreenSize = devices.ScreenSize;
            empty.MousePosition = devices.MousePosition;
            empty.Focused = devices.Focused;
            return empty;
        }
    }
}
