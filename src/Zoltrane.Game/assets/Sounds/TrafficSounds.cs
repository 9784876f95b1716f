using Zoltrane.Game.Assets.Models;

namespace Zoltrane.Game.Assets.Sounds;

/// <summary>
/// The traffic's running sounds, one seamless loop per vehicle kind: its engine at a cruising speed,
/// built by the same exhaust model as the bikes' engines (<see cref="EngineSounds"/>), under the roar of
/// its tyres on the road. A car is mostly engine, a truck or a bus a deep diesel under big tyres. Every
/// loop sits at <see cref="LoopRms"/>; how loud a passing vehicle is heard is the listener's business.
/// </summary>
internal static class TrafficSounds
{
    public const int Rate = EngineSounds.Rate;
    const float LoopSeconds = 1.5f;
    public const float LoopRms = 0.25f;
    const float AirHz = 3500f;

    /// <summary>
    /// A vehicle kind's engine and tyres, and where its loop's peaks start to be rounded off (share of
    /// full scale at <see cref="LoopRms"/>): the clattering diesel van, rounded lower, keeps its level in
    /// the mix without peaks that would clip beside the bike's engine at full volume.
    /// </summary>
    internal sealed record Recipe(EngineCharacter Engine, float TyreHz, float TyreQ, float TyreShare, float Knee = 0.8f);

    /// <summary>Small petrol four at 2700 rpm: a light, buzzy hum.</summary>
    static readonly Recipe Hatchback = new(new EngineCharacter
    {
        FiringOffsets = [0f, 0.25f, 0.5f, 0.75f],
        FiringWeights = [1f, 0.95f, 1.02f, 0.97f],
        RunningCycleHz = 22.5f,
        PulseDecay = 0.0030f, PulseNoise = 0.3f,
        Resonances = [(310f, 2.5f, 1f), (900f, 3f, 0.5f), (2300f, 3f, 0.2f)],
        DirectHz = 700f, DirectGain = 0.7f, Drive = 1.6f, Jitter = 0.06f, Mechanical = 0.03f, Seed = 611,
    }, 700f, 0.9f, 0.35f);

    /// <summary>Smooth straight six at 2200 rpm: soft and even, quiet tyres.</summary>
    static readonly Recipe Saloon = new(new EngineCharacter
    {
        FiringOffsets = [0f, 1f / 6, 2f / 6, 3f / 6, 4f / 6, 5f / 6],
        FiringWeights = [1f, 0.97f, 1.01f, 0.98f, 1.02f, 0.99f],
        RunningCycleHz = 18.3f,
        PulseDecay = 0.0030f, PulseNoise = 0.15f,
        Resonances = [(230f, 2f, 1f), (640f, 2.5f, 0.4f), (1700f, 2.5f, 0.15f)],
        DirectHz = 500f, DirectGain = 0.9f, Drive = 1.3f, Jitter = 0.04f, Mechanical = 0.02f, Seed = 622,
    }, 600f, 0.8f, 0.3f);

    /// <summary>Cross-plane V8 at 1900 rpm: a lumpy burble under chunky tyres.</summary>
    static readonly Recipe Suv = new(new EngineCharacter
    {
        FiringOffsets = [0f, 0.125f, 0.3125f, 0.375f, 0.5f, 0.625f, 0.8125f, 0.875f],
        FiringWeights = [1f, 0.85f, 1.05f, 0.9f, 1f, 0.88f, 1.04f, 0.92f],
        RunningCycleHz = 15.8f,
        PulseDecay = 0.0042f, PulseNoise = 0.2f,
        Resonances = [(150f, 2.2f, 1f), (420f, 2.5f, 0.6f), (1200f, 3f, 0.2f)],
        DirectHz = 450f, DirectGain = 1f, Drive = 2.2f, Jitter = 0.08f, Mechanical = 0.025f, Seed = 633,
    }, 480f, 0.8f, 0.4f);

    /// <summary>Diesel four at 2300 rpm: the clatter of the injectors on top.</summary>
    static readonly Recipe Van = new(new EngineCharacter
    {
        FiringOffsets = [0f, 0.25f, 0.5f, 0.75f],
        FiringWeights = [1f, 0.93f, 1.04f, 0.96f],
        RunningCycleHz = 19.2f,
        PulseDecay = 0.0020f, PulseNoise = 0.55f,
        Resonances = [(260f, 2.5f, 1f), (800f, 3f, 0.55f), (2600f, 4f, 0.35f)],
        DirectHz = 800f, DirectGain = 0.6f, Drive = 2f, Jitter = 0.1f, Mechanical = 0.09f, Seed = 644,
    }, 520f, 0.8f, 0.45f, Knee: 0.5f);

    /// <summary>Big diesel six at 1500 rpm: a deep drone and the roar of many tyres.</summary>
    static readonly Recipe Truck = new(new EngineCharacter
    {
        FiringOffsets = [0f, 1f / 6, 2f / 6, 3f / 6, 4f / 6, 5f / 6],
        FiringWeights = [1f, 0.94f, 1.03f, 0.96f, 1.02f, 0.95f],
        RunningCycleHz = 12.5f,
        PulseDecay = 0.0055f, PulseNoise = 0.45f,
        Resonances = [(95f, 2f, 1f), (260f, 2.5f, 0.7f), (900f, 3f, 0.3f)],
        DirectHz = 300f, DirectGain = 1f, Drive = 2.6f, Jitter = 0.09f, Mechanical = 0.06f, Seed = 655,
    }, 380f, 0.7f, 0.55f);

    /// <summary>Diesel six idling along at 1300 rpm, softer than the truck, with a hiss of air.</summary>
    static readonly Recipe Bus = new(new EngineCharacter
    {
        FiringOffsets = [0f, 1f / 6, 2f / 6, 3f / 6, 4f / 6, 5f / 6],
        FiringWeights = [1f, 0.96f, 1.02f, 0.97f, 1.01f, 0.98f],
        RunningCycleHz = 10.8f,
        PulseDecay = 0.0050f, PulseNoise = 0.35f,
        Resonances = [(110f, 2f, 1f), (330f, 2.2f, 0.5f), (1400f, 2.5f, 0.2f)],
        DirectHz = 350f, DirectGain = 1f, Drive = 2f, Jitter = 0.07f, Mechanical = 0.04f, Seed = 666,
    }, 420f, 0.6f, 0.5f);

    public static Recipe For(VehicleKind kind) => kind switch
    {
        VehicleKind.Hatchback => Hatchback,
        VehicleKind.Saloon => Saloon,
        VehicleKind.Suv => Suv,
        VehicleKind.Van => Van,
        VehicleKind.Truck => Truck,
        _ => Bus,
    };

    public static string ClipName(VehicleKind kind) => "traffic-" + kind.ToString().ToLowerInvariant();

    /// <summary>The kind's running loop: a whole number of engine cycles, the tyre roar filtered round the loop.</summary>
    public static float[] Loop(VehicleKind kind)
    {
        var r = For(kind);
        int period = EngineSounds.CyclePeriod(r.Engine);
        int cycles = Math.Max(1, (int)MathF.Round(LoopSeconds * Rate / period));
        // A firing falls on the loop's first sample; turned half a firing on, the loop point sits in the
        // quiet between two firings instead of on a pulse's attack.
        var engine = Rotate(EngineSounds.Steady(r.Engine, period, cycles), period / (2 * r.Engine.FiringOffsets.Length));
        int n = engine.Length;
        var tyres = new float[n];
        var noise = new Noise(r.Engine.Seed + 1);
        for (int i = 0; i < n; i++) tyres[i] = noise.Next();
        var band = new Svf(r.TyreHz, r.TyreQ, Rate);
        var body = new OnePole(r.TyreHz * 0.5f, Rate);
        Synth.FilterLoop(tyres, x => 0.7f * band.BandPass(x) + 0.5f * body.LowPass(x));
        ScaleToRms(engine, 1f);
        ScaleToRms(tyres, 1f);
        var y = new float[n];
        for (int i = 0; i < n; i++) y[i] = (1f - r.TyreShare) * engine[i] + r.TyreShare * tyres[i];
        // Heard from the next lane or farther: the air and the body take the valve hiss off the top.
        var air = new OnePole(AirHz, Rate);
        Synth.FilterLoop(y, x => air.LowPass(x));
        ScaleToRms(y, LoopRms);
        // Rare peaks rounded off; the body of the sound stays linear. A low knee takes a little level, so the loop is brought back to its RMS.
        float knee = r.Knee, room = 0.98f - knee;
        for (int i = 0; i < n; i++) if (MathF.Abs(y[i]) > knee) y[i] = MathF.Sign(y[i]) * (knee + room * MathF.Tanh((MathF.Abs(y[i]) - knee) / room));
        ScaleToRms(y, LoopRms);
        return y;
    }

    static float[] Rotate(float[] y, int by)
    {
        var r = new float[y.Length];
        for (int i = 0; i < y.Length; i++) r[i] = y[(i + by) % y.Length];
        return r;
    }

    /// <summary>Scales the buffer to <paramref name="rms"/>; a silent one is left as it is.</summary>
    static void ScaleToRms(float[] y, float rms)
    {
        float gain = rms / Synth.Rms(y);
        if (float.IsFinite(gain)) Synth.Scale(y, gain);
    }
}
