namespace Zoltrane.Game.Scenes;

/// <summary>
/// How one bike rides: the values the ride's controller reads, checked once when built.
/// </summary>
public sealed record BikeTuning(
    int Number, int Family, float TopSpeed, float ThrottleSeconds,
    float moveSpeed, float acceration_speed, float Top_Speed, float Break_speed,
    float Mass, float Drag)
{
    public void Validate()
    {
        if (Number < 0 || Family is < 1 or > 3) throw new InvalidOperationException($"bike {Number}: bad number or family");
        foreach (var (name, v) in new[] { ("moveSpeed", moveSpeed), ("acceration_speed", acceration_speed), ("Top_Speed", Top_Speed),
                     ("Break_speed", Break_speed), ("Mass", Mass), ("Drag", Drag) })
            if (!float.IsFinite(v) || v <= 0f) throw new InvalidOperationException($"bike {Number}: {name} must be positive, is {v}");
        // One frame's braking may overshoot below a zero speed term; past moveSpeed the push would turn backwards.
        if (Break_speed * 100000f * BikeCatalog.LongFrame > moveSpeed)
            throw new InvalidOperationException($"bike {Number}: Break_speed {Break_speed} takes more than moveSpeed in a frame of {BikeCatalog.LongFrame} s");
    }
}

/// <summary>
/// How the garage's bikes ride, derived from how each should feel (the rows are in content/Bikes.cs).
///
/// The controller pushes with (moveSpeed + speedFactor) × 10 × frame time and steers with
/// 43,000,000 × steer × frame time, both accumulated into the next physics step, so with the
/// physics step h and linear drag d a push k gives the terminal speed k·h / (m·d).
/// Steering fixes P = m·d: a steady tilt of 0.3 (steer 0.3 × 1/60 × 17 at the default sensitivity)
/// should cross a 6-unit lane in about a second (≈ 7 units/s sideways), so 4.3e5 × 0.085 / P ≈ 7
/// gives P ≈ 5200, which also makes the wheel's ±0.17 and the buttons' ±0.17 change lanes in
/// about half a second.
/// Forward, speed = (moveSpeed + speedFactor) / (10 P / h) = (moveSpeed + speedFactor) / 52,000:
/// the coasting floor (speedFactor back at moveSpeed) at 75 gives moveSpeed = 1.95e6; the cap
/// moveSpeed × Top_Speed gives the top speed, 150 for bike 0 to 300 for bike 31 (Top_Speed 3 to 7);
/// the throttle ramp (acceration_speed × 30,000 per second) reaches it in 8.5 s (bike 0) down to 6.5 s
/// (bike 31). The coasting loss is a fixed 54,982 per second, so with a manual throttle the bike
/// coasts down to the floor over a minute or so; the brake is the quick way down.
///
/// Braking only takes push away (Break_speed × 100,000 per second off speedFactor, down to about 0,
/// where the push left is moveSpeed: 37.5); the drag does the slowing, following the falling push
/// with the time constant 1/d. Holding the brake from 150 should take a third off within 0.6 s on
/// every bike. A brake scaled to each bike's top speed with a drag of 5 (lag 0.2 s) took only 8 %
/// (bike 0) to 20 % (bike 31), the quick bikes' push still running ahead of their speed as they climb through 150. So
/// the brake is one rate for every bike, 145 units of speed per second, and the drag is 8.5
/// (lag 0.12 s, m = P / 8.5), which takes 40 to 43 %. More drag would follow the push faster still,
/// but a frame's push lands on the first physics step of the next frame, so the measured speed swings
/// from step to step by about ±0.6 % per unit of drag, and the gear model shifts on a single reading.
/// The brake may take speedFactor below 0 by one frame's decrease; past moveSpeed the push would turn
/// backwards. At 145 a frame of up to a quarter second stays inside that; only a longer stall, in the very frame
/// the brake empties the speed term, leaves a small backward push (11 units of speed at the clock's 1/3 s cap),
/// which the throttle takes back.
/// </summary>
public static class BikeCatalog
{
    public const float PhysicsStep = 0.01f;
    public const float SteerResistance = 5200f;   // P = m·d, see above
    public const float Drag = 8.5f;                // quick enough for the brake, little swing in the speed reading
    public const float CoastFloor = 75f;
    public const float BrakeRate = 145f;           // units of speed per second of push taken away
    public const float LongFrame = 0.25f;          // a frame this long still brakes without turning the push backwards

    /// <summary>The tuning of one bike row, from its pace (0 slowest to <see cref="Content.Bikes.PaceSteps"/> fastest).</summary>
    public static BikeTuning Derive(Content.BikeRow row)
    {
        const int steps = Content.Bikes.PaceSteps;
        float pushPerSpeed = SteerResistance / (10f * PhysicsStep);   // push k for a terminal speed of 1
        float moveSpeed = CoastFloor * pushPerSpeed / 2f;
        int p = row.Pace;
        float top = 150f + 150f * p / steps;
        float topSpeed = top * pushPerSpeed / moveSpeed - 1f;
        float throttleSeconds = 8.5f - 2f * p / steps;
        float cap = moveSpeed * topSpeed;
        float accel = cap / (throttleSeconds * 30000f);
        float brake = BrakeRate * pushPerSpeed / 100000f;
        var t = new BikeTuning(row.Number, row.Family, top, throttleSeconds, moveSpeed, accel, topSpeed, brake,
            SteerResistance / Drag, Drag);
        t.Validate();
        return t;
    }
}
