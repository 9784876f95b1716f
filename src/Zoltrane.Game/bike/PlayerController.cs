using System.Collections;
using System.Globalization;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Race;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Bike;

/// <summary>
/// The player's bike: pushes it forward from the throttle-controlled speed term, steers it sideways
/// from the input system's steering value, leans and pitches the visual body, holds height and heading,
/// and measures speed and distance for the HUD. Nothing moves before the start gate opens.
/// </summary>
public sealed class PlayerController : LeanBehaviour
{
    /// <summary>The body's lean off the tilt scheme: half of what the other leans take there.</summary>
    const float SteadyLean = 0.5f;

    public bool is_Player_Bike;
    public float steerSpeed = 30f;
    public float distanceFromRoad = 0.43f;
    public float speedFactor;
    public Transform? COM;
    // The bike's body, taken on its start; the bike template always gives the bike one.
    public Rigidbody rigid = null!;
    public float steerInput;
    public bool Boost;
    public float Player_currentSpeed;
    public float moveSpeed;
    public float moveSpeedTemp;
    public bool isWheelie;
    // The bike template's builder wires the body, the frame it leans from, the hand and the camera rig,
    // and everything the bike does reads them.
    public Transform carBody = null!;
    public float leanValue = 0.43f;
    public float leanSpeed = 4.3f;
    public Quaternion rotationTemp;
    public float Break_input = 0.35f;
    public TextLabel3D? speedText;
    public Animation handANim = null!;
    public float animDelay = 1f;
    public float animSpeed = 1f;
    public float Breaking_last_factor;
    public bool is_pressing_break;
    public Vector3 previous;
    public GameManager? manager;
    public bool isThrottle;
    public bool isBrake;
    public Transform parentCar = null!;
    public float distanceTravelled;
    public Vector3 lastPosition;
    public GameObject Dynamic_cam = null!;
    public float acceration_speed;
    public float Top_Speed;
    public float Break_speed;
    public bool GameStart;

    const string ThrottleClip = "Throttle";
    TaskHandle? changeAnim;

    protected override void OnStart()
    {
        lastPosition = Transform.Position;
        StartTilt(SteadyLean);
        steerSpeed = Settings.GetInt(SettingsKeys.SteerSpeed) + 7;
        if (is_Player_Bike) ThrottleState().Speed = animSpeed;
        rigid = GetComponent<Rigidbody>() ?? throw new InvalidOperationException("The bike has no body.");
        if (COM != null) rigid.CenterOfMass = COM.LocalPosition;
        moveSpeedTemp = moveSpeed;
        rotationTemp = Transform.Rotation;
        previous = Transform.Position;
        manager = Find<GameManager>();
        Break_speed *= 100000f;
    }

    /// <summary>Re-reads the steering scheme for the lean source after a scheme change.</summary>
    public void change_from_pause() => StartTilt(SteadyLean);

    /// <summary>The rider's hand lets go of the throttle and twists it again (a gear change or an engine blip).</summary>
    public void ChangeGearAnimation()
    {
        if (!is_Player_Bike || isBrake) return;
        // An earlier run still waiting would otherwise wake up and turn the clip forwards in the
        // middle of the new one.
        StopTask(changeAnim);
        changeAnim = StartTask(ChangeAnim());
    }

    IEnumerator ChangeAnim()
    {
        var state = ThrottleState();
        state.WrapMode = WrapMode.ClampForever;
        // A negative speed plays the twist backwards at double rate, which is the hand letting go;
        // after animDelay the same clip runs forwards again.
        state.Speed = animSpeed * -2f;
        handANim.CrossFade(ThrottleClip);
        yield return Wait.Seconds(animDelay);
        state.WrapMode = WrapMode.Once;
        state.Speed = animSpeed;
        handANim.CrossFade(ThrottleClip);
    }

    AnimationState ThrottleState() => handANim[ThrottleClip];

    protected override void OnFrame()
    {
        if (!GameStart) return;
        float dt = Time.DeltaTime;
        var t = Transform;

        steerSpeed = Settings.GetInt(SettingsKeys.SteerSpeed) + 7;

        var pos = t.Position;
        distanceTravelled += Vector3.Distance(pos, lastPosition);
        lastPosition = pos;

        ReadTilt();

        if (pos.Y != distanceFromRoad) t.Position = new Vector3(pos.X, distanceFromRoad, pos.Z);

        WriteHud();

        var forward = t.Forward;
        if (Boost) rigid.AddForce(forward * moveSpeedTemp * 2f * dt);
        else rigid.AddForce(forward * (moveSpeed + speedFactor) * dt * 10f);

        var right = t.Right;
        if (steerInput > 0f)
        {
            if (!isWheelie) carBody.Rotate(Vector3.UnitZ, -(leanValue * MathF.Abs(accelInput)));
            rigid.AddForce(right * (steerInput * 430f) * 10f * dt * 10000f);
        }
        if (steerInput < 0f)
        {
            if (!isWheelie) carBody.Rotate(Vector3.UnitZ, leanValue * MathF.Abs(accelInput));
            rigid.AddForce(right * (steerInput * 430f) * 10f * dt * 10000f);
        }

        t.Rotation = rotationTemp;

        if (!isWheelie) carBody.Rotation = Rotations.Slerp(carBody.Rotation, parentCar.Rotation, dt * leanSpeed);

        UpdateSpeedTerm(dt);
    }

    void UpdateSpeedTerm(float dt)
    {
        // Throttle wins over brake when both are set. Speed gain stops at moveSpeedTemp *
        // Top_Speed, which the last step may overshoot slightly.
        if (isThrottle)
        {
            if (is_Player_Bike)
            {
                ThrottleState().WrapMode = WrapMode.ClampForever;
                handANim.CrossFade(ThrottleClip);
            }
            if (speedFactor >= moveSpeedTemp * Top_Speed) { }
            else if (is_pressing_break)
            {
                // After braking, speedFactor climbs by 900000 per second back to its value before
                // the brake, then normal acceleration resumes at acceration_speed * 30000 per
                // second.
                if (speedFactor < Breaking_last_factor) speedFactor += dt * 30f * 30000f;
                else { is_pressing_break = false; Breaking_last_factor = 0f; }
            }
            else speedFactor += acceration_speed * (dt * 30f * 1000f);
        }
        else if (isBrake)
        {
            if (Log.IsEnabled(LogLevel.Trace))
                Log.Trace("isBrake....." + Bool(isBrake) + "....." + Bool(speedFactor > moveSpeedTemp) + "....." +
                          speedFactor.ToString(CultureInfo.InvariantCulture) + "....." + moveSpeedTemp.ToString(CultureInfo.InvariantCulture));
            if (speedFactor > 0f) speedFactor -= dt * Break_speed;
            carBody.Rotate(Vector3.UnitX, leanValue * MathF.Abs(Break_input));
        }
        else if (speedFactor > moveSpeedTemp)
        {
            // Coasting sheds about 55000 per second and stops near moveSpeedTemp; only the brake
            // takes speedFactor below that.
            speedFactor += dt * -74f * 743f;
        }
    }

    static string Bool(bool b) => b ? "True" : "False";

    // The HUD texts change only when their numbers do, and the distance (a new value every ten units,
    // every frame or two at speed) is written into the texts in place, so steady riding makes no garbage.
    int shownSpeed = int.MinValue;
    int shownCentikm = int.MinValue;

    // Speeds the HUD shows all the time, written once.
    static readonly string[] speedStrings = Enumerable.Range(0, 512).Select(v => v.ToString(CultureInfo.InvariantCulture) + " KMH").ToArray();

    /// <summary>"12.34 KM" into <paramref name="into"/> (64 characters hold any float so); the count written.</summary>
    static int DistanceChars(float km, Span<char> into)
    {
        km.TryFormat(into, out int n, "F2", CultureInfo.InvariantCulture);
        " KM".CopyTo(into[n..]);
        return n + 3;
    }

    void WriteHud()
    {
        int speed = (int)MathF.Floor(Player_currentSpeed);
        if (speed != shownSpeed && manager != null)
        {
            shownSpeed = speed;
            manager.currentSpeedText?.Value = (uint)speed < (uint)speedStrings.Length
                ? speedStrings[speed]
                : speed.ToString(CultureInfo.InvariantCulture) + " KMH";
        }
        float km = distanceTravelled / 1000f;
        int centi = (int)MathF.Round(km * 100f, MidpointRounding.AwayFromZero);
        if (centi != shownCentikm)
        {
            shownCentikm = centi;
            Span<char> chars = stackalloc char[64];
            var distance = chars[..DistanceChars(km, chars)];
            manager?.distanceText?.Write(distance);
            if (is_Player_Bike && speedText != null) speedText.Write(distance);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!GameStart) return;
        var pos = Transform.Position;
        // Only travel along world Z counts, so swerving adds no speed: 0.5 units in 0.02 s reads
        // 25.
        Player_currentSpeed = MathF.Abs(pos.Z - previous.Z) / Time.DeltaTime;
        previous = pos;
    }
}
