using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Race;
using Zoltrane.Game.Traffic;

namespace Zoltrane.Game.Bike;

/// <summary>
/// An autopilot that rides as a player would: it plays in the devices' place
/// (<see cref="Input.StandIn"/>) and holds the keys of the binding table (steer left and right,
/// throttle on the pedal schemes, brake), never touching the bike itself. It sees what a player sees,
/// a reaction time late: the vehicles on the road with their motion and their blinking indicators, as they
/// were <see cref="reactionTime"/> ago, carried forward at the speed they then had. It knows its own
/// bike at once, as a rider feels it. From that it picks the lane with the most time before the bike
/// would reach something, moving over only where the lanes on the way are free, and brakes when no lane
/// gives room. Everything it keeps is allocated once, so riding makes no garbage.
/// </summary>
public sealed class DemoRider : Behaviour, IInputStandIn
{
    /// <summary>Seconds between what happens on the road and the rider acting on it.</summary>
    public float reactionTime = 0.25f;
    /// <summary>Extra air the rider keeps beside a vehicle it rides past (units).</summary>
    public float sideMargin = 0.9f;
    /// <summary>How far ahead the rider looks (units), about what the view shows through the fog.</summary>
    public float lookAhead = 360f;

    /// <summary>What the rider made of the road at its last look: for a crash's verdict and the benchmark.</summary>
    public DemoView View { get; } = new();

    readonly InputSnapshot snapshot = new();
    PlayerController? bike;
    Rigidbody? bikeBody;
    InputSystem? input;
    CollisionController? crash;
    Bindings? bindings;
    float bikeHalfWidth = 0.5f, bikeHalfLength = 1.1f;

    const int Frames = 256, PerFrame = 64;
    readonly Seen[] seen = new Seen[Frames * PerFrame];
    readonly int[] counts = new int[Frames];
    readonly double[] times = new double[Frames];
    readonly float[] bikeZAt = new float[Frames];
    int head = -1, stored;
    readonly List<TrafficCar> cars = new(PerFrame);
    // A lamp blinks: a vehicle whose lamp was lit within the last blink still counts as signalling.
    readonly TrafficCar?[] litCars = new TrafficCar?[PerFrame];
    readonly double[] litAt = new double[PerFrame];
    readonly sbyte[] litSide = new sbyte[PerFrame];
    const double BlinkMemory = 0.6;

    int targetLane = -1;
    bool braking;
    readonly float[] room = new float[Lines];
    readonly bool[] besideFree = new bool[Lines];
    readonly bool[] oncoming = new bool[Lines];
    readonly float[] leadSpeed = new float[Lines];

    /// <summary>
    /// The lines the rider rides along: every lane's middle and the lane markings between them, where a
    /// bike fits between two vehicles side by side (and passes them close).
    /// </summary>
    public const int Lines = 2 * RoadLayout.LaneCount - 1;
    public static float LineX(int line) => RoadLayout.LaneX(0) + line * RoadLayout.LaneWidth / 2f;

    struct Seen
    {
        public TrafficCar Car;
        public float X, Z, Vz, HalfWidth, HalfLength, Reach;
        public sbyte Signal;
    }

    /// <summary>
    /// Puts a rider on the race's bike and lets it play in the devices' place; the rider leaves the
    /// devices to the player again when it is destroyed. Returns null when the scene has no bike.
    /// </summary>
    public static DemoRider? Ride(Runtime rt)
    {
        var bike = rt.FindObjectOfType<PlayerController>();
        if (bike == null) return null;
        return bike.GameObject.GetComponent<DemoRider>() ?? bike.GameObject.AddComponent<DemoRider>();
    }

    protected override void OnStart()
    {
        bike = GetComponent<PlayerController>();
        bikeBody = GetComponent<Rigidbody>();
        crash = GetComponent<CollisionController>();
        input = Find<InputSystem>();
        bindings = Bindings.Of(Runtime);
        var box = GetComponent<BoxCollider>();
        if (box != null) { bikeHalfWidth = box.Size.X / 2f; bikeHalfLength = box.Size.Z / 2f; }
        Input.StandIn = this;
    }

    protected override void OnDestroyed()
    {
        if (Input.StandIn == this) Input.StandIn = null;
    }

    /// <summary>This frame's keys, in the devices' place; the window's own state (size, focus) passes through.</summary>
    public InputSnapshot Take(InputSnapshot? devices)
    {
        if (devices != null)
        {
            snapshot.ScreenSize = devices.ScreenSize;
            snapshot.MousePosition = devices.MousePosition;
            snapshot.CloseRequested = devices.CloseRequested;
        }
        snapshot.Focused = true;
        return snapshot;
    }

    protected override void OnLateFrame()
    {
        if (bike == null || bindings == null) return;
        double now = Time.TimeAsDouble;
        var p = bike.Transform.Position;
        Look(now, p.Z);
        snapshot.KeysDown.Clear();
        snapshot.KeysPressed.Clear();
        if (!bike.GameStart || (crash != null && crash.dead_call) || Time.TimeScale == 0f) return;
        Decide(now, p, bindings);
    }

    /// <summary>Stores what is on the road now, for the rider to see a reaction time later.</summary>
    void Look(double now, float bz)
    {
        if (stored > 0 && now <= times[head]) return;
        head = (head + 1) % Frames;
        // The slot's previous look is forgotten, references and all.
        Array.Clear(seen, head * PerFrame, PerFrame);
        stored = Math.Min(stored + 1, Frames);
        times[head] = now;
        Runtime.FindObjectsOfType(cars);
        bikeZAt[head] = bz;
        int n = 0;
        foreach (var car in cars)
        {
            if (n == PerFrame) break;
            var p = car.Transform.Position;
            // Ahead as far as the view reaches; behind only the little the chase camera shows below the bike.
            if (p.Z - bz > lookAhead || p.Z - bz < -SeenBehind - 10f) continue;
            var box = car.GetComponent<BoxCollider>();
            var body = car.GetComponent<Rigidbody>();
            ref var s = ref seen[head * PerFrame + n++];
            s.Car = car;
            s.X = p.X;
            s.Z = p.Z;
            s.Vz = body != null ? body.Velocity.Z : 0f;
            s.HalfWidth = box != null ? box.Size.X / 2f : 1f;
            s.HalfLength = box != null ? box.Size.Z / 2f : 2.5f;
            s.Reach = car.sideMoveAmount;
            s.Signal = Blinking(car, now);
        }
        counts[head] = n;
    }

    /// <summary>The side (-1 towards -x, +1 towards +x) a vehicle's lit lamps show, remembered through a blink's dark half.</summary>
    sbyte Blinking(TrafficCar car, double now)
    {
        var signals = car.GetComponent<TurnSignals>();
        int lit = 0;
        if (signals != null && signals.left != null && signals.right != null && (signals.left.Enabled || signals.right.Enabled))
        {
            // The model's +x lamp faces the world's -x on a vehicle turned to face the rider.
            float modelRight = Vector3.Transform(Vector3.UnitX, car.Transform.Rotation).X;
            lit = (signals.right.Enabled ? 1 : -1) * (modelRight >= 0f ? 1 : -1);
        }
        int free = -1;
        for (int i = 0; i < PerFrame; i++)
        {
            var c = litCars[i];
            if (c == car)
            {
                if (lit != 0) { litAt[i] = now; litSide[i] = (sbyte)lit; return (sbyte)lit; }
                if (now - litAt[i] <= BlinkMemory) return litSide[i];
                litCars[i] = null;
                return 0;
            }
            if (free < 0 && (c == null || c.IsDestroyed || now - litAt[i] > BlinkMemory)) free = i;
        }
        if (lit != 0 && free >= 0) { litCars[free] = car; litAt[free] = now; litSide[free] = (sbyte)lit; }
        return (sbyte)lit;
    }

    /// <summary>A look about a tenth of a second before <paramref name="frame"/>, to see sideways motion by, or -1.</summary>
    int Earlier(int frame)
    {
        for (int k = 1; k < stored; k++)
        {
            int i = ((frame - k) % Frames + Frames) % Frames;
            if (times[frame] - times[i] >= 0.1 - 1e-6) return i;
        }
        return -1;
    }

    /// <summary>How fast a vehicle was seen moving sideways between two looks (0 when it was not in the earlier one).</summary>
    float SidewaysSpeed(in Seen s, int earlier, int frame)
    {
        if (earlier < 0) return 0f;
        float dt = (float)(times[frame] - times[earlier]);
        for (int j = 0; j < counts[earlier]; j++)
        {
            ref var e = ref seen[earlier * PerFrame + j];
            if (e.Car == s.Car) return (s.X - e.X) / dt;
        }
        return 0f;
    }

    /// <summary>The newest look at least a reaction time old, or -1 before there is one.</summary>
    int Delayed(double now)
    {
        for (int k = 0; k < stored; k++)
        {
            int i = ((head - k) % Frames + Frames) % Frames;
            if (now - times[i] >= reactionTime - 1e-6) return i;
        }
        return -1;
    }

    void Decide(double now, Vector3 p, Bindings rows)
    {
        var v = bikeBody != null ? bikeBody.Velocity : Vector3.Zero;
        int frame = Delayed(now);
        int current = LineOf(p.X);
        for (int l = 0; l < room.Length; l++) { room[l] = MaxRoom; besideFree[l] = true; oncoming[l] = false; leadSpeed[l] = 0f; }
        bool pressedFromBehind = false;
        float onComingCap = lookAhead / MathF.Max(1f, v.Z + OncomingSpeed);
        if (frame >= 0)
        {
            float age = (float)(now - times[frame]);
            int earlier = Earlier(frame);
            for (int i = 0; i < counts[frame]; i++)
            {
                var s = seen[frame * PerFrame + i];
                float vx = SidewaysSpeed(s, earlier, frame);
                float z = s.Z + s.Vz * age;
                float x = s.X + vx * age;
                float gap = z - s.HalfLength - (p.Z + bikeHalfLength);
                float behindGap = p.Z - bikeHalfLength - (z + s.HalfLength);
                float closing = v.Z - s.Vz;
                if (behindGap > 2f)
                {
                    // Catching the bike up from behind in its own lane: braking would bring it on.
                    if (behindGap < SeenBehind && s.Vz > v.Z - 2f && MathF.Abs(x - p.X) < s.HalfWidth + bikeHalfWidth + sideMargin) pressedFromBehind = true;
                    continue;
                }
                bool sliding = MathF.Abs(vx) > 1f;
                // Where it is, and where it may go: a blinking vehicle moves over to where such moves end
                // (the lane-change's own bounds: its reach to the right, its reach less its x to the left).
                float x0 = x, x1 = x;
                int side = sliding ? Math.Sign(vx) : s.Signal;
                if (side > 0) x1 = MathF.Max(x1, s.X + s.Reach);
                if (side < 0) x0 = MathF.Min(x0, s.Reach - s.X);
                for (int l = 0; l < room.Length; l++)
                {
                    float lx = LineX(l);
                    float reach = s.HalfWidth + bikeHalfWidth + sideMargin;
                    bool inLane = lx >= x - reach && lx <= x + reach;
                    if (!inLane && (lx < x0 - reach || lx > x1 + reach)) continue;
                    // A lane it only signals towards: vehicles wait for a bike that is close before they
                    // move over (the rider learns that), so the threat is there only while the bike is
                    // still far. One already moving over keeps going.
                    // Judged where the bike was when the rider saw it: one that could still have begun to move
                    // then may be moving now, unseen.
                    float seenGap = s.Z - s.HalfLength - (bikeZAt[frame] + bikeHalfLength);
                    if (!inLane && !sliding && seenGap < MathF.Max(ClearGap, closing * ClearTime)) continue;
                    // A line it would reach sideways only after the bike has gone by is no threat: moves
                    // over go at the vehicle's reach a second.
                    if (!inLane && gap > 0f && closing > 0.5f && MathF.Abs(lx - x) / MathF.Max(1f, s.Reach) > gap / closing + 0.25f) continue;
                    if (s.Vz < 0f && gap > 0f) oncoming[l] = true;
                    // Beside the bike now, or about to be while it moves over: the lane cannot be entered.
                    if (gap < MathF.Max(4f, closing * 0.45f) && behindGap < 2f) besideFree[l] = false;
                    if (gap <= 0f) { room[l] = 0f; continue; }
                    // A rider keeps some road between the bike and the back of what is ahead: traffic slows
                    // behind its own traffic without warning.
                    float keep = gap - (FollowGap + FollowTime * MathF.Max(0f, v.Z));
                    float t = keep <= 0f ? 0f : closing > 0.5f ? keep / closing : MaxRoom;
                    if (t < room[l]) { room[l] = t; leadSpeed[l] = s.Vz; }
                }
            }
        }
        // A lane of oncoming traffic is only as clear as the road the rider can see down it.
        for (int l = 0; l < room.Length; l++) if (oncoming[l]) room[l] = MathF.Min(room[l], onComingCap);

        // Cornered: the lane ahead closes within a second and no lane can be reached by the rules: go for
        // the roomiest lane anyway (braking does not help against traffic coming the other way).
        int best = Choose(current, p.X, strict: true);
        if (room[best] < 1f) best = Choose(current, p.X, strict: false);
        targetLane = best;
        float targetX = LineX(best);

        // Brake while no lane it can reach gives room, so the bike falls in behind rather than into the
        // back of the traffic; let go once a lane opens.
        // Braking helps only against traffic riding our way, and only down to the speed of what is ahead:
        // slower than that, the traffic behind runs into the bike.
        int here = LineOf(p.X);
        bool ahead = !oncoming[best];
        // The bike gains speed slowly: braking below the traffic's own pace leaves it to be caught from behind,
        // unless the way ahead is about to close.
        bool slowEnough = v.Z < leadSpeed[here] + 4f || v.Z < 20f || (v.Z < BrakeFloor && room[best] > 0.6f);
        if (!braking && room[best] < BrakeBelow && ahead && !slowEnough && !pressedFromBehind) braking = true;
        else if (braking && (room[best] > BrakeBelow + 1f || slowEnough || !ahead || pressedFromBehind)) braking = false;

        // Steer by the sideways speed wanted for the distance left, as a rider eases over and settles.
        float error = targetX - p.X;
        float wanted = Math.Clamp(error * 2f, -13f, 13f);
        float band = MathF.Abs(error) < 0.5f ? 2.5f : 1.2f;
        if (v.X < wanted - band) Hold(rows.Right);
        else if (v.X > wanted + band) Hold(rows.Left);
        if (braking) Hold(rows.Brake);
        else if (input != null && input.throttleMode == ThrottleMode.Manual) Hold(rows.Throttle);

        View.Set(room, best, current, braking);
    }

    const float MaxRoom = 6f;
    /// <summary>About how fast the bike moves across the road (units a second) while changing lanes.</summary>
    const float CrossingSpeed = 9f;
    /// <summary>Seconds of room a lane must offer per lane width of moving over to be worth it.</summary>
    const float LaneCost = 0.7f;
    /// <summary>About how fast oncoming traffic drives: what the rider assumes of what it cannot see yet.</summary>
    const float OncomingSpeed = 90f;
    /// <summary>Seconds of room below which the rider brakes.</summary>
    const float BrakeBelow = 1.5f;
    /// <summary>The road a rider keeps behind a vehicle ahead: units, and seconds at the bike's speed.</summary>
    const float FollowGap = 5f, FollowTime = 0.08f;
    /// <summary>Below this speed the rider brakes only when the way ahead is about to close.</summary>
    const float BrakeFloor = 80f;
    /// <summary>How far behind the bike the chase camera shows the road (units).</summary>
    const float SeenBehind = 15f;
    /// <summary>How close (units, and seconds at the closing speed) vehicles let the bike come before they hold their lane.</summary>
    const float ClearGap = 32f, ClearTime = 0.7f;

    int Choose(int current, float x, bool strict)
    {
        int best = current;
        float bestScore = float.MinValue;
        // Part way between lanes, the rider keeps to the move it has begun unless it clearly goes wrong.
        bool between = MathF.Abs(LineX(current) - x) > 1f;
        for (int l = 0; l < room.Length; l++)
        {
            // Every lane on the way must be free beside the bike, and those it crosses clear until the bike
            // is past their far side; the lane it heads for must give room beyond the time to get there.
            bool open = true;
            int step = Math.Sign(l - current);
            for (int k = current + step; step != 0 && open; k += step)
            {
                open = besideFree[k];
                float across = (MathF.Abs(LineX(k) - x) + (k == l ? 0f : RoadLayout.LaneWidth * 0.5f)) / CrossingSpeed;
                open &= room[k] > across + (strict ? 0.5f : 0.1f);
                if (k == l) break;
            }
            if (!open) continue;
            float score = room[l] - LaneCost * MathF.Abs(LineX(l) - x) / RoadLayout.LaneWidth;
            if (l == targetLane) score += between ? 1.2f : 0.5f;
            if (score > bestScore) { bestScore = score; best = l; }
        }
        return best;
    }

    static int LineOf(float x) =>
        Math.Clamp((int)MathF.Round((x - LineX(0)) / (RoadLayout.LaneWidth / 2f)), 0, Lines - 1);

    void Hold(ActionBinding row)
    {
        var key = Bindings.MainKey(row);
        if (key == Key.None) return;
        snapshot.KeysDown.Add(key);
    }
}

/// <summary>The demo rider's reading of the road at its last look.</summary>
public sealed class DemoView
{
    readonly float[] room = new float[DemoRider.Lines];

    /// <summary>Seconds before the bike would reach something along each of the rider's lines, lane middles and markings (capped).</summary>
    public IReadOnlyList<float> Room => room;
    public int TargetLine { get; private set; }
    public int CurrentLine { get; private set; }
    public bool Braking { get; private set; }
    /// <summary>The most room any lane it could reach offered.</summary>
    public float BestRoom { get; private set; }

    internal void Set(float[] lanes, int target, int current, bool braking)
    {
        Array.Copy(lanes, room, room.Length);
        TargetLine = target;
        CurrentLine = current;
        Braking = braking;
        BestRoom = lanes[target];
    }
}
