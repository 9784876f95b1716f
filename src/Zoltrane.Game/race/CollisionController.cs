/*
 * Turns a crash into the end of the ride. OnStart looks up the scene's objects once;
 * OnContactEnter notes what was hit and calls Dead, which stops bike, engine sound and traffic in
 * one go and starts Died_call to wait and then end the game. They share dead_call as a latch, so a
 * second traffic contact or Dead call does nothing. SpawnScoreLabel stands apart from that path.
 */
using System.Collections;
using System.Globalization;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.CameraRig;
using Zoltrane.Game.Services;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Race;

/// <summary>
/// On the bike: the first contact with a traffic vehicle (or the countdown running out) kills the rider,
/// freezes bike and traffic, shakes the camera and shows the results after the death wait.
/// Also creates the floating score labels.
/// </summary>
public sealed class CollisionController : Behaviour
{
    // The scene's conductors, found when the ride starts; a bike shown outside a race has none.
    public GameManager? manager;
    public Animator? deadAnimation;
    /// <summary>
    /// Seconds from the crash to EndGame. Keep it above AttractRide.restartAfter (3 against 2 by
    /// default), or a demo could reach the results before it reloads the race.
    /// </summary>
    public float respawnTime = 3f;
    public Template? scoreTemplate;
    public Transform? scorePosition;
    public VehicleSpawner? vehicleSpawner;
    public InputSystem? inputSystem;
    public CameraShake? camShake;
    /// <summary>
    /// Set by Dead and not cleared here; AttractRide polls it to time a demo's restart.
    /// </summary>
    public bool dead_call;
    public GameObject[]? trafficVehicles;

    protected override void OnStart()
    {
        manager = Find<GameManager>();
        inputSystem = Find<InputSystem>();
        vehicleSpawner = Find<VehicleSpawner>();
        camShake = Find<CameraShake>();
    }

    protected override void OnContactEnter(Contact contact)
    {
        // Dead has its own guard, but the check here also keeps a second hit from replaying the
        // sound or overwriting CrashedInto.
        if (contact.Tag == "Traffic Car" && !dead_call)
        {
            AudioManager.Instance?.Play_Crash_sound();
            manager?.healthImage?.SetActive(true);
            manager?.CrashedInto = contact.GameObject.Name;
            Dead();
            var car = contact.GameObject.GetComponent<TrafficCar>();
            if (car != null) car.Enabled = false;
        }
        if (contact.Tag == "Road") AudioManager.Instance?.Play_road_touch_sound();
    }

    public void Dead()
    {
        if (dead_call) return;
        dead_call = true;
        var bike = GetComponent<PlayerController>();
        if (bike != null)
        {
            if (bike.is_Player_Bike) deadAnimation?.SetBool("Dead", true);
            bike.Enabled = false;
        }
        GetComponent<Rigidbody>()?.IsKinematic = true;
        if (inputSystem != null)
        {
            inputSystem.Engine_audio.Volume = 0f;
            if (inputSystem.break_audio.IsPlaying) inputSystem.break_audio.Stop();
        }
        trafficVehicles = Runtime.FindObjectsWithTag("Traffic Car").ToArray();
        foreach (var v in trafficVehicles)
        {
            var body = v.GetComponent<Rigidbody>();
            if (body != null) body.IsKinematic = true;
            var car = v.GetComponent<TrafficCar>();
            if (car != null) car.Enabled = false;
        }
        // The loop above froze just the vehicles present at this moment, so the spawner is
        // switched off as well.
        if (vehicleSpawner != null) vehicleSpawner.isActive = false;
        StartTask(Died_call());
    }

    IEnumerator Died_call()
    {
        // A stored setting of 0 gives a shake of zero length; any other value gives half a second.
        if (camShake != null) camShake.shakeDuration = Settings.GetInt(SettingsKeys.Cam_Vibrate) != 0 ? 0.5f : 0f;
        yield return Wait.Seconds(respawnTime);
        inputSystem?.BgmusicSource.Volume = 0f;
        manager?.EndGame();
    }

    public void SpawnScoreLabel(int score)
    {
        if (scorePosition == null) return;
        var label = Instantiate(scoreTemplate, scorePosition.Position, scorePosition.Rotation);
        if (label == null) return;
        // Riding on the camera rig, the label keeps the world pose it was spawned with and then
        // moves with the view.
        if (GetComponent<PlayerController>()?.Dynamic_cam is { } rig) label.Transform.SetParent(rig.Transform, keepWorld: true);
        var text = label.GetComponentInChildren<TextLabel3D>();
        // A score of 50 reads "50 +".
        if (text != null) text.Text = score.ToString(CultureInfo.InvariantCulture) + " +";
    }
}
