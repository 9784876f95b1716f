using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;

namespace Zoltrane.Game.Assets.Sounds;

/// <summary>
/// Every sound of the game, synthesised in code from fixed recipes: nothing is loaded from disk or
/// downloaded, and the same samples come out every time. <see cref="Shared"/> builds the bank once per
/// process (on first use, or early through <see cref="Preload"/>); scene builders hand its clips
/// to the sources and the audio manager.
///
/// Bike families follow the input system's numbering: 1 small singles, 2 mid twins, 3 big fours.
/// Clips in <see cref="Loops"/> are seamless when played with looping on; the rest are one-shots.
/// </summary>
public sealed class SoundBank
{
    static readonly Lazy<SoundBank> shared = new(Generate, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The process's one bank, generated on first use.</summary>
    public static SoundBank Shared => shared.Value;

    readonly AudioClip[] engineStart = new AudioClip[3];
    readonly AudioClip[] engineRunning = new AudioClip[3];
    readonly AudioClip[] trafficEngines = new AudioClip[Enum.GetValues<VehicleKind>().Length];
    readonly Dictionary<string, AudioClip> byName = new(StringComparer.Ordinal);
    readonly List<AudioClip> all = new();
    readonly List<AudioClip> loops = new();

    public AudioClip Throttle { get; }
    public AudioClip Brake { get; }
    public AudioClip Horn { get; }
    public AudioClip Click { get; }
    public AudioClip Coin { get; }
    public AudioClip Crash { get; }
    public AudioClip RoadTouch1 { get; }
    public AudioClip RoadTouch2 { get; }
    public AudioClip SideMove { get; }
    public AudioClip Wind { get; }
    public AudioClip ComboStep { get; }
    /// <summary>The rider's own wind, looped; <see cref="Bike.WindRush"/> shapes it with the speed.</summary>
    public AudioClip WindRush { get; }
    public AudioClip GearChange { get; }
    public AudioClip CountdownWarning { get; }
    public AudioClip ResultsSting { get; }
    public AudioClip MenuMusic { get; }
    public AudioClip RaceMusic { get; }

    /// <summary>Every clip, in a fixed order.</summary>
    public IReadOnlyList<AudioClip> All => all;

    /// <summary>The clips made to loop: engine running sounds (the bikes' and the traffic's), throttle, brake, horn, the rider's wind and both music tracks.</summary>
    public IReadOnlyList<AudioClip> Loops => loops;

    /// <summary>The engine start clip of bike family 1, 2 or 3 (anything else: family 1).</summary>
    public AudioClip EngineStart(int family) => engineStart[FamilyIndex(family)];

    /// <summary>The running engine loop of bike family 1, 2 or 3 (anything else: family 1).</summary>
    public AudioClip EngineRunning(int family) => engineRunning[FamilyIndex(family)];

    /// <summary>The running loop of a traffic vehicle of this kind (engine and tyres); an unknown kind gets the bus.</summary>
    public AudioClip TrafficEngine(VehicleKind kind) => trafficEngines[(uint)kind < (uint)trafficEngines.Length ? (int)kind : (int)VehicleKind.Bus];

    /// <summary>The clip with this name, or null.</summary>
    public AudioClip? Find(string? name) => name != null && byName.TryGetValue(name, out var c) ? c : null;

    static int FamilyIndex(int family) => family is >= 1 and <= 3 ? family - 1 : 0;

    /// <summary>Starts building <see cref="Shared"/> on a worker thread, so the first scene that needs sounds finds them ready.</summary>
    public static Task Preload() => Task.Run(() => shared.Value);

    /// <summary>Synthesises a fresh bank. Use <see cref="Shared"/> in the game; this is for checks that compare two generations.</summary>
    public static SoundBank Generate() => new();

    SoundBank()
    {
        foreach (var raw in Synthesise())
        {
            var clip = AudioClip.FromSamples(raw.Name, raw.Rate, raw.Samples, raw.LoopStart);
            all.Add(clip);
            byName[raw.Name] = clip;
            if (raw.Loop) loops.Add(clip);
        }
        string[] families = ["small-single", "mid-twin", "big-four"];
        for (int f = 0; f < 3; f++)
        {
            engineStart[f] = byName[$"engine-start-{families[f]}"];
            engineRunning[f] = byName[$"engine-running-{families[f]}"];
        }
        foreach (var kind in Enum.GetValues<VehicleKind>()) trafficEngines[(int)kind] = byName[TrafficSounds.ClipName(kind)];
        Throttle = byName["throttle"];
        Brake = byName["brake"];
        Horn = byName["horn"];
        Click = byName["button-click"];
        Coin = byName["coin"];
        Crash = byName["crash"];
        RoadTouch1 = byName["road-touch-1"];
        RoadTouch2 = byName["road-touch-2"];
        SideMove = byName["side-move"];
        Wind = byName["wind"];
        ComboStep = byName["combo-step"];
        WindRush = byName["wind-rush"];
        GearChange = byName["gear-change"];
        CountdownWarning = byName["countdown-warning"];
        ResultsSting = byName["results-sting"];
        MenuMusic = byName["menu-music"];
        RaceMusic = byName["race-music"];
    }

    /// <param name="LoopStart">Where a looping voice goes back to: 0, or the start of an engine start clip's sustained tail.</param>
    internal readonly record struct RawClip(string Name, int Rate, bool Loop, float[] Samples, int LoopStart = 0);

    /// <summary>Every recipe's samples as they come out, before a clip cleans them (so checks can see a faulty recipe).</summary>
    internal static List<RawClip> Synthesise()
    {
        string[] families = ["small-single", "mid-twin", "big-four"];
        // Each job is seeded on its own, so running them side by side changes nothing in the result.
        var jobs = new List<Func<RawClip[]>>();
        void One(string name, int rate, bool loop, Func<float[]> make) => jobs.Add(() => [new RawClip(name, rate, loop, make())]);
        // The music takes longest: started first, it does not hold the rest up.
        One("menu-music", MusicSounds.Rate, true, MusicSounds.Menu);
        One("race-music", MusicSounds.Rate, true, MusicSounds.Race);
        for (int f = 0; f < 3; f++)
        {
            var character = EngineSounds.Family(f + 1);
            string family = families[f];
            jobs.Add(() =>
            {
                // The start clip ends at the running loop's loudness, so the two are made together.
                var loop = EngineSounds.RunningLoop(character, out float gain);
                var start = EngineSounds.Start(character, gain, out int tail);
                return
                [
                    new RawClip($"engine-start-{family}", EngineSounds.Rate, false, start, tail),
                    new RawClip($"engine-running-{family}", EngineSounds.Rate, true, loop),
                ];
            });
        }
        foreach (var kind in Enum.GetValues<VehicleKind>())
            One(TrafficSounds.ClipName(kind), TrafficSounds.Rate, true, () => TrafficSounds.Loop(kind));
        One("throttle", EngineSounds.Rate, true, EngineSounds.ThrottleLoop);
        One("brake", EffectSounds.Rate, true, EffectSounds.BrakeLoop);
        One("horn", EffectSounds.Rate, true, EffectSounds.HornLoop);
        One("button-click", EffectSounds.Rate, false, EffectSounds.ButtonClick);
        One("coin", EffectSounds.Rate, false, EffectSounds.Coin);
        One("crash", EffectSounds.Rate, false, EffectSounds.Crash);
        One("road-touch-1", EffectSounds.Rate, false, () => EffectSounds.RoadTouch(1));
        One("road-touch-2", EffectSounds.Rate, false, () => EffectSounds.RoadTouch(2));
        One("side-move", EffectSounds.Rate, false, EffectSounds.SideMove);
        One("wind", EffectSounds.Rate, false, EffectSounds.Wind);
        One("combo-step", EffectSounds.Rate, false, EffectSounds.ComboStep);
        One("wind-rush", EffectSounds.Rate, true, EffectSounds.WindLoop);
        One("gear-change", EngineSounds.Rate, false, EngineSounds.GearChange);
        One("countdown-warning", EffectSounds.Rate, false, EffectSounds.CountdownWarning);
        One("results-sting", EffectSounds.Rate, false, EffectSounds.ResultsSting);

        var results = new RawClip[jobs.Count][];
        Parallel.For(0, jobs.Count, i => results[i] = jobs[i]());
        var list = new List<RawClip>();
        foreach (var made in results) list.AddRange(made);
        return list;
    }
}
