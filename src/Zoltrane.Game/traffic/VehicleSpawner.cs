using System.Collections;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Services;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Traffic;

/// <summary>
/// Keeps a fixed distance ahead of the rider and, at random intervals that shorten with the bike's
/// speed, puts one traffic vehicle on a lane; the mode decides which way the traffic faces.
/// </summary>
public sealed class VehicleSpawner : Behaviour
{
    public Transform[] Lines = Array.Empty<Transform>();
    Transform? player;
    public Template[] vehicles = Array.Empty<Template>();
    public List<int> numbers = new();
    public float minSpwanTime;
    public float maxSpawnTime;
    public float DistanceFromPlayer;
    int lineNumber;
    int vehicleNumber;
    public bool isActive;
    PlayerController? Controller;
    public bool Two_way;
    public bool wrong_way;
    /// <summary>The ride's mode row: which lanes face the rider is its rule.</summary>
    Mode mode = Modes.Unknown;

    protected override void OnStart() => StartTask(Spawn());

    IEnumerator Spawn()
    {
        mode = ContentTables.Of(Runtime).Modes.Of(Settings.GetInt(SettingsKeys.SelectedDriveType));
        var traffic = mode.Traffic;
        if (traffic == TrafficFlow.TwoWay) Two_way = true;
        else if (traffic == TrafficFlow.Oncoming) wrong_way = true;
        else if (traffic == TrafficFlow.None) { Destroy(GameObject); yield break; }

        yield return Wait.EndOfFrame;
        player = FindWithTag("Player")?.Transform;
        Controller = Find<PlayerController>();
        if (player == null || Controller == null)
        {
            Log.Warning("VehicleSpawner: no rider in the scene; no traffic this ride.");
            yield break;
        }

        while (true)
        {
            yield return Wait.Seconds(RandomizeTime());
            if (!isActive) continue;
            if (Lines.Length == 0 || vehicles.Length == 0)
            {
                Log.Warning("VehicleSpawner: no lanes or no vehicle templates; spawning stops.");
                yield break;
            }
            SpawnOne();
        }
    }

    void SpawnOne()
    {
        vehicleNumber++;
        if (numbers.Count == 0)
            for (int i = 0; i < Lines.Length; i++) numbers.Add(i);
        int pick = Random.Range(0, numbers.Count);
        lineNumber = numbers[pick];
        numbers.RemoveAt(pick);
        if (vehicleNumber > vehicles.Length - 1) vehicleNumber = 0;

        var lane = Lines[lineNumber];
        var car = Instantiate(vehicles[vehicleNumber], lane.Position, lane.Rotation);
        if (car == null) return;
        if (mode.Oncoming(lineNumber))
            car.Transform.Rotate(Vector3.UnitY, -180f);
    }

    /// <summary>The next wait: uniform between the lower bound and an upper bound that drops a second per 100 of speed.</summary>
    public float RandomizeTime()
    {
        float speed = Controller != null ? Controller.Player_currentSpeed : 0f;
        return Random.Range(minSpwanTime, maxSpawnTime - speed / 100f);
    }

    protected override void OnFrame()
    {
        if (player == null || player.GameObject.IsDestroyed) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, player.Position.Z + DistanceFromPlayer);
    }
}
