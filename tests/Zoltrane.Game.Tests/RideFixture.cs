using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.CameraRig;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;
using Zoltrane.Headless;

namespace Zoltrane.Game.Tests;

/// <summary>A race scene in the headless host, with scripted input and the home screen's defaults seeded.</summary>
public sealed class Ride : IDisposable
{
    /// <summary>Rides default to the mode without traffic, so a test of the bike is not ended by a stray car.</summary>
    public const int NoTraffic = 5;

    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public ScriptedInput Script { get; }
    public SettingsStore Store => Rt.Settings;

    public Ride(int bike = 0, int mode = NoTraffic, int scheme = 0, bool seed = true, float frameTime = 1f / 60f,
        Action<SettingsStore>? settings = null, bool load = true, int randomSeed = 12345, IAudioBackend? audio = null,
        SettingsStore? store = null, Zoltrane.Game.Content.ContentTables? content = null)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = randomSeed, AudioBackend = audio, Settings = store }, frameTime);
        Rt.Log.Output = TextWriter.Null;
        GameContent.Install(Rt, content);
        if (seed) SettingsKeys.SeedDefaults(Store);
        if (seed || bike != 0) Store.SetInt(SettingsKeys.CurrentPlayer, bike);
        if (seed || mode != 0) Store.SetInt(SettingsKeys.SelectedDriveType, mode);
        if (seed || scheme != 0) Store.SetInt(SettingsKeys.SelectedControl, scheme);
        settings?.Invoke(Store);
        Script = new ScriptedInput().AttachTo(Host);
        if (load) Rt.Scenes.LoadNow(GameContent.RaceScene);
        Opening = Rt.FindObjectsOfType<Zoltrane.Game.Traffic.TrafficCar>();
    }

    /// <summary>The vehicles the race scene was built with (the traffic already on the road), as it loaded.</summary>
    public IReadOnlyList<Zoltrane.Game.Traffic.TrafficCar> Opening { get; }

    public GameManager Gm => Expect.Present(GameManager.Of(Rt));
    public PlayerController Bike => Expect.Present(Rt.FindObjectOfType<PlayerController>());
    public InputSystem Input => Expect.Present(Rt.FindObjectOfType<InputSystem>());
    public CameraFollow Follow => Expect.Present(Rt.FindObjectOfType<CameraFollow>());
    public CollisionController Crash => Expect.Present(Rt.FindObjectOfType<CollisionController>());

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>
    /// Step <paramref name="step"/> of a weave across the lanes among the traffic, as a rider does: a
    /// quarter second with D or A held (two steps each way), crashes ignored so the ride goes on.
    /// </summary>
    public void WeaveAmongTraffic(int step)
    {
        Crash.dead_call = true;
        if (step % 8 == 0) Script.Release(Key.A).Hold(Key.D);
        if (step % 8 == 4) Script.Release(Key.D).Hold(Key.A);
        Seconds(0.25f);
    }

    /// <summary>Steps until the engine has started and the gate opened.</summary>
    public void UntilGate()
    {
        Assert.True(Host.StepUntil(() => Rt.FindObjectOfType<PlayerController>() is { GameStart: true }, 2000), "the start gate never opened");
    }

    /// <summary>Rides (after the gate) until <paramref name="condition"/> holds; returns the seconds it took, or NaN.</summary>
    public float SecondsUntil(Func<bool> condition, float limit)
    {
        float t = 0f;
        while (t < limit)
        {
            if (condition()) return t;
            Step();
            t += Host.FrameTime;
        }
        return condition() ? t : float.NaN;
    }

    public void Dispose() => Host.Dispose();
}
