using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Content;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// The traffic already on the road when a ride begins. The spawner puts its vehicles 350 ahead of the
/// bike and they drive off at 75-105 while the bike waits for its engine and then gathers speed, so
/// without these the first seconds of every ride look down an empty road.
///
/// They are plain instances of the spawner's vehicle templates, laid out as scene content by the race
/// scene's builder: each stands exactly on a lane anchor's x (so its lane-change permission is rolled
/// as for any spawned vehicle), is turned the way the spawner turns vehicles of that lane in the mode,
/// and leaves through the template's own distance clean-up. Kinds follow the template list from a
/// random one, so a set mixes them all. Draws come from the engine's seeded random source; the
/// spawner's own lane bag and template order are not touched.
///
/// Traffic riding our way: <see cref="WithBike"/> vehicles from <see cref="NearestAhead"/> to
/// <see cref="WithBikeFarthest"/> ahead of the bike, lanes from a bag of the lanes that ride our way,
/// each place <see cref="MinStep"/>-<see cref="MaxStep"/> beyond the one before. They stand still
/// until the gate opens (<see cref="WaitForGate"/>), like traffic waiting at the start with the bike,
/// and then drive off at their own pace. Driving off the moment the scene loaded, they gained 100 or
/// so during the engine start, and the nearest was 110-235 ahead of bike 0 (which takes 7 s to pass
/// 105) a few seconds in, specks in the fog; waiting, the nearest stays within about 100. A standing
/// bike cannot be reached by them: they stand ahead of it and then only drive away, and a lane change
/// starts only while the bike closes in. (Held to the slow end of the templates' pace as well they
/// would stay nearer still, but at one speed a vehicle that changes lanes beside another stays beside
/// it, and their shoving put one across the centre line in front of an idle rider 2 s in.)
///
/// Measured (feel benchmark, vehicles within 250 ahead from the first frame to 10 s after the gate,
/// mean, share of frames with none): with the bike 1.6 and 64 % without any, 6.1 and none driving
/// off at once, 7.5 and none (fewest 5) waiting (bike 0); two way 1.3 / 39 %, 6.2, 6.9 (fewest 3);
/// all oncoming 1.0 / 34 % without, 1.7 / 9 % with them.
///
/// Oncoming traffic: one vehicle to each oncoming lane but lane 0, <see cref="OncomingMinStep"/>-
/// <see cref="OncomingMaxStep"/> apart so they meet the bike one at a time, from where even the
/// fastest of them, flat out from the first moment, could not reach the bike's front before the gate
/// opens (about 225 ahead; they start from rest, so in fact the fastest gets there about a second
/// after the gate), up to <see cref="OncomingFarthest"/>, inside the clean-up's 400 (they only come
/// closer). Those that find no room are left out.
/// </summary>
public static class OpeningTraffic
{
    public const int WithBike = 7;
    /// <summary>The first vehicle's origin ahead of the bike's start: a car length and a half in front of it.</summary>
    public const float NearestAhead = 22f;
    public const float MinStep = 18f, MaxStep = 40f;
    public const float WithBikeFarthest = 300f;
    /// <summary>Air between two vehicles of one lane, beyond their lengths.</summary>
    public const float LaneClearance = 8f;
    public const float OncomingMinStep = 25f, OncomingMaxStep = 50f;
    public const float OncomingFarthest = 385f;
    /// <summary>The bike's half length and some air: where its front is taken to be, ahead of its origin.</summary>
    public const float BikeFront = 2f;
    /// <summary>Half the longest template (the bus, 10 long), so a place is known to have room before its vehicle is made.</summary>
    const float LongestHalf = 5.5f;

    /// <summary>
    /// The fastest a vehicle of our templates drives: the push per second is maxForce × 100,000 × the
    /// physics step / mass and drag never falls below 1 (see <see cref="TrafficTemplates"/>), so from rest
    /// it never goes faster, and in t seconds never farther than this × t.
    /// </summary>
    public static float TopSpeed(Runtime rt) => TrafficTemplates.MaxForce * 100000f * rt.Time.FixedDeltaTime / TrafficTemplates.Mass;

    /// <summary>
    /// The longest the bike can stand before its gate opens: the longest engine-start clip, and a
    /// little for the frame the input system waits before playing it.
    /// </summary>
    public static float StandingSeconds()
    {
        var sounds = Assets.Sounds.SoundBank.Shared;
        float longest = 0f;
        for (int family = 1; family <= 3; family++) longest = MathF.Max(longest, sounds.EngineStart(family)?.Length ?? 0f);
        return longest + 0.1f;
    }

    /// <summary>Whether the spawner turns a vehicle of <paramref name="lane"/> to face the rider in <paramref name="mode"/>.</summary>
    public static bool Oncoming(RowTable<Mode> modes, int mode, int lane) => modes.Of(mode).Oncoming(lane);

    /// <summary>
    /// Lays the opening vehicles out on <paramref name="lanes"/> ahead of <paramref name="bikeZ"/> for
    /// <paramref name="mode"/> (none in a mode without traffic) and returns them.
    /// </summary>
    public static List<GameObject> Place(Runtime rt, Transform[] lanes, Template[] vehicles, int mode, float bikeZ, float standingSeconds)
    {
        var placed = new List<GameObject>();
        var modes = ContentTables.Of(rt).Modes;
        if (modes.Of(mode).Traffic == TrafficFlow.None || lanes.Length == 0 || vehicles.Length == 0) return placed;
        var layout = new Layout(rt, lanes, vehicles, placed);

        var ours = new List<int>();
        var theirs = new List<int>();
        for (int l = 0; l < lanes.Length; l++)
        {
            if (!Oncoming(modes, mode, l)) ours.Add(l);
            // Lane 0's vehicles may change to lane 2, across the centre line the bike starts on: an
            // oncoming one there would sweep across its path in the first seconds of every other ride.
            else if (l != 0) theirs.Add(l);
        }

        // Our way: lanes from a bag, each place a step beyond the one before in any lane.
        float cursor = bikeZ + NearestAhead;
        var bag = new List<int>();
        for (int i = 0; i < WithBike && ours.Count > 0; i++)
        {
            if (bag.Count == 0) bag.AddRange(ours);
            int lane = layout.Draw(bag);
            float step = rt.Random.Range(MinStep, MaxStep);
            if (!layout.Put(lane, cursor, bikeZ + WithBikeFarthest, turned: false, out float nearEnd)) break;
            cursor = nearEnd + step;
        }
        // They wait at the start with the bike, so a slow bike does not watch them drive off out of
        // sight while its engine starts.
        var waiting = new List<TrafficCar>();
        foreach (var go in placed)
        {
            var car = go.GetComponent<TrafficCar>();
            if (car == null) continue;
            car.isActive = false;
            waiting.Add(car);
        }
        if (waiting.Count > 0) rt.CreateObject("Opening Traffic").AddComponent<WaitForGate>(w => w.cars = waiting);

        // Oncoming: one to a lane, in random order.
        cursor = bikeZ + BikeFront + TopSpeed(rt) * standingSeconds;
        bag.Clear();
        bag.AddRange(theirs);
        while (bag.Count > 0)
        {
            int lane = layout.Draw(bag);
            float step = rt.Random.Range(OncomingMinStep, OncomingMaxStep);
            if (!layout.Put(lane, cursor, bikeZ + OncomingFarthest, turned: true, out float nearEnd)) break;
            cursor = nearEnd + step;
        }
        return placed;
    }

    sealed class Layout
    {
        readonly Runtime rt;
        readonly Transform[] lanes;
        readonly Template[] vehicles;
        readonly List<GameObject> placed;
        // Per lane, the far end of the last vehicle placed there: both kinds are laid out from near to far.
        readonly float[] laneEnd;
        int template;

        public Layout(Runtime rt, Transform[] lanes, Template[] vehicles, List<GameObject> placed)
        {
            this.rt = rt; this.lanes = lanes; this.vehicles = vehicles; this.placed = placed;
            laneEnd = new float[lanes.Length];
            Array.Fill(laneEnd, float.MinValue);
            template = rt.Random.Range(0, vehicles.Length);
        }

        public int Draw(List<int> bag)
        {
            int pick = rt.Random.Range(0, bag.Count);
            int lane = bag[pick];
            bag.RemoveAt(pick);
            return lane;
        }

        /// <summary>Puts the next kind on <paramref name="lane"/> with its near end at or beyond <paramref name="from"/>, if it ends before <paramref name="farthest"/>.</summary>
        public bool Put(int lane, float from, float farthest, bool turned, out float nearEnd)
        {
            nearEnd = MathF.Max(from, laneEnd[lane] + LaneClearance);
            if (nearEnd + 2f * LongestHalf > farthest) return false;
            var anchor = lanes[lane];
            var car = rt.Instantiate(vehicles[template], anchor.Position, anchor.Rotation);
            template = (template + 1) % vehicles.Length;
            if (car == null) return true;
            if (turned) car.Transform.Rotate(Vector3.UnitY, -180f);
            float half = HalfLength(car);
            var p = anchor.Position;
            car.Transform.Position = new Vector3(p.X, p.Y, nearEnd + half);
            laneEnd[lane] = nearEnd + 2f * half;
            placed.Add(car);
            return true;
        }

        static float HalfLength(GameObject car)
        {
            foreach (var c in car.GetComponents<BoxCollider>())
                if (!c.IsTrigger) return c.Size.Z / 2f;
            return 0f;
        }
    }
}

/// <summary>Holds the opening vehicles riding our way still while the bike waits at the gate, and lets them go as it opens.</summary>
public sealed class WaitForGate : Behaviour
{
    public List<TrafficCar> cars = new();
    PlayerController? bike;

    protected override void OnStart() => bike = Find<PlayerController>();

    protected override void OnFrame()
    {
        bike ??= Find<PlayerController>();
        if (bike != null && !bike.GameStart) return;
        foreach (var car in cars)
            if (!car.GameObject.IsDestroyed) car.isActive = true;
        cars.Clear();
        Runtime.Destroy(GameObject);
    }
}
