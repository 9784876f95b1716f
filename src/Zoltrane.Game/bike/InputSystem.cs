using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Services;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Bike;

public enum SteerMode { Accelerometer = 0, Buttons = 1, SteeringWheel = 2 }

public enum ThrottleMode { Auto = 0, Manual = 1 }

/// <summary>
/// Turns the player's input into the bike's control values, shows the stored scheme's on-screen
/// controls, owns the ride's audio sources and opens the start gate once the engine has started.
/// </summary>
public sealed class InputSystem : Behaviour
{
    static readonly PerRuntime<InputSystem> instances = new();

    /// <summary>The ride's input of the calling thread's runtime (each runtime has its own).</summary>
    public static InputSystem? Instance => instances.Current;

    public ThrottleMode throttleMode;
    public SteerMode steerMode;
    public PlayerController? Rider;
    public GameObject? controlsParent;
    public List<GameObject> inputcontrols = new();
    public bool isBraking;
    // The ride's sources: the race scene's builder makes all seven right after adding the input
    // system, before its start, and the race reads them unconditionally.
    public AudioSource hornSource = null!;
    public AudioSource audioSourceTime = null!;
    public AudioSource BgmusicSource = null!;
    public AudioSource Acceleration_audio = null!;
    public AudioSource break_audio = null!;
    public AudioSource Engine_audio = null!;
    public AudioSource Gameover_audio = null!;
    public AudioClip? start_car1, start_car2, start_car3;
    public AudioClip? Engine_sound1, Engine_sound2, Engine_sound3;
    public Wheelie? wheelie;
    public Vector2 pos1;

    [MemberNotNullWhen(true, nameof(Rider))]
    bool GateOpen => Rider != null && Rider.GameStart;

    /// <summary>
    /// Whether the scene's steering follows the tilt: what the lean behaviours read on their start
    /// (the preset, as the stored scheme is applied only at the end of the first frame).
    /// </summary>
    public static bool TiltSteers(Runtime rt)
    {
        var input = rt.FindObjectOfType<InputSystem>();
        return input == null || input.steerMode == SteerMode.Accelerometer;
    }

    protected override void OnStart() => StartTask(StartRoutine());

    IEnumerator StartRoutine()
    {
        instances.Set(Runtime, this);
        // Real-time reflections are a phone graphics setting; a desktop renderer has none to switch on.
        yield return Wait.EndOfFrame;
        Rider = Find<PlayerController>();
        UpdateSettings();
        float fx = Settings.GetFloat(SettingsKeys.SoundManager);
        float music = Settings.GetFloat(SettingsKeys.MusicManager);
        audioSourceTime.Volume = fx;
        hornSource.Volume = fx;
        BgmusicSource.Volume = music;
        Acceleration_audio.Volume = fx;
        break_audio.Volume = fx;
        Engine_audio.Volume = fx;
        Gameover_audio.Volume = fx;
        StartTask(EngineSound());
        if (Rider != null && Rider.is_Player_Bike) wheelie = Find<Wheelie>();
    }

    /// <summary>The bike family of a bike number, from the bike table.</summary>
    public static int EngineFamily(RowTable<BikeRow> bikes, int bike) => bikes.FamilyOf(bike);

    IEnumerator EngineSound()
    {
        int family = EngineFamily(ContentTables.Of(Runtime).Bikes, Settings.GetInt(SettingsKeys.CurrentPlayer));
        if (family == 2) Log.Debug("else if");
        else if (family == 3) Log.Debug("else");
        var start = family == 1 ? start_car1 : family == 2 ? start_car2 : start_car3;
        var running = family == 1 ? Engine_sound1 : family == 2 ? Engine_sound2 : Engine_sound3;
        Engine_audio.Clip = start;
        Engine_audio.Play();
        var rider = Rider;
        if (rider == null) yield break;
        if (rider.is_Player_Bike) rider.ChangeGearAnimation();
        yield return Wait.Seconds(start != null ? start.Length : 0f);
        rider.GameStart = true;
        // The start clip has been holding the engine running in its looped tail, on the same grid of
        // firings as the running loop: the loop takes over at the same point of that grid, and the
        // switch of clips crossfades the two.
        float into = start != null && Engine_audio.Clip == start && Engine_audio.IsPlaying
            ? Engine_audio.PlaybackTime - start.LoopStart / (float)start.SampleRate
            : 0f;
        Engine_audio.Clip = running;
        Engine_audio.Play();
        if (into > 0f) Engine_audio.PlaybackTime = into;
    }

    /// <summary>Applies the stored control scheme: its on-screen set, throttle and steering modes.</summary>
    public void UpdateSettings()
    {
        controlsParent?.SetActive(true);
        foreach (var set in inputcontrols) set.SetActive(false);
        int scheme = Settings.GetInt(SettingsKeys.SelectedControl);
        var row = ContentTables.Of(Runtime).ControlSchemes.Find(scheme);
        if (row == null) return;
        (throttleMode, steerMode) = (row.Throttle, row.Steer);
        if (scheme < inputcontrols.Count) inputcontrols[scheme].SetActive(true);
        if (Rider != null) Rider.isThrottle = false;
    }

    protected override void OnFrame()
    {
        if (!GateOpen) return;
        float dt = Time.DeltaTime;
        if (steerMode == SteerMode.Accelerometer)
        {
            float a = Input.Acceleration.X;
            Rider.steerInput = a > 0.05f || a < -0.05f ? a * dt * Rider.steerSpeed : 0f;
        }
        if (throttleMode == ThrottleMode.Auto) Rider.isThrottle = !isBraking;
    }

    public void Throttle(bool state)
    {
        if (!GateOpen) return;
        Rider.isThrottle = state;
        Hold(Acceleration_audio, state);
    }

    public void Brake(bool state)
    {
        if (!GateOpen) return;
        Rider.isBrake = state;
        isBraking = state;
        if (state && !Rider.is_pressing_break)
        {
            Rider.is_pressing_break = true;
            Rider.Breaking_last_factor = Rider.speedFactor;
        }
        Hold(break_audio, state);
    }

    public void Horn(bool state)
    {
        if (!GateOpen) return;
        Hold(hornSource, state);
    }

    static void Hold(AudioSource source, bool on)
    {
        if (source == null) return;
        if (on) { if (!source.IsPlaying) source.Play(); }
        else if (source.IsPlaying) source.Stop();
    }

    bool SteersByControls => steerMode == SteerMode.Buttons || steerMode == SteerMode.SteeringWheel;

    public void Steer(float value)
    {
        if (!GateOpen) return;
        AudioManager.Instance?.Play_sidemove_sound();
        SteerHeld(value);
    }

    /// <summary>
    /// A steering control still held in a later frame: steers as <see cref="Steer"/> does, without a
    /// new swish, so holding an arrow keeps easing the bike over with one sound per press.
    /// </summary>
    public void SteerHeld(float value)
    {
        if (!GateOpen || !SteersByControls) return;
        Rider.steerInput = Rotations.Lerp(Rider.steerInput, value, Time.DeltaTime * Rider.steerSpeed);
    }

    /// <summary>Touch down on the steering wheel at <paramref name="touch"/>.</summary>
    public void Steer_analog_start(Vector2 touch)
    {
        if (!GateOpen) return;
        pos1 = touch;
    }

    /// <summary>A drag on the steering wheel, the finger now at <paramref name="touch"/>.</summary>
    public void Steer_analog(Vector2 touch)
    {
        if (!GateOpen) return;
        AudioManager.Instance?.Play_sidemove_sound();
        SteerAnalogHeld(touch);
    }

    /// <summary>The wheel held over from the keys in a later frame: steers as a drag does, without a new swish.</summary>
    public void SteerAnalogHeld(Vector2 touch)
    {
        if (!GateOpen || !SteersByControls) return;
        float step = Rider.steerSpeed / 10f * 0.1f;
        float target = touch.X > pos1.X ? step : -step;
        Rider.steerInput = Rotations.Lerp(Rider.steerInput, target, Time.DeltaTime * Rider.steerSpeed);
    }

    public void SteerUp()
    {
        if (!GateOpen) return;
        Rider.steerInput = 0f;
    }

    public void StartWheelie()
    {
        if (!GateOpen) return;
        AudioManager.Instance?.Play_sidemove_sound();
        if (wheelie == null) return;
        wheelie.WheelieInput();
    }

    /// <summary>A control was touched: its mark fades in at the touch point.</summary>
    public void icon_image_on(GameObject image, Vector2 touch)
    {
        var icon = image.GetComponent<Icon_animation>();
        if (icon == null) return;
        icon.Image_set_to_false = false;
        icon.Image_set_to_true = true;
        var rect = image.GetComponent<UIRect>();
        if (rect != null) rect.ScreenPosition = touch;
    }

    public void icon_image_off(GameObject image)
    {
        var icon = image.GetComponent<Icon_animation>();
        if (icon == null) return;
        icon.Image_set_to_true = false;
        icon.Image_set_to_false = true;
    }
}
