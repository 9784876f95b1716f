using Zoltrane.Engine;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Scenes;
using Zoltrane.Headless;

namespace Zoltrane.Game.Tests.Frontend;

/// <summary>The home scene in the headless host with scripted input; started (one frame run) unless told not to.</summary>
public sealed class Home : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public ScriptedInput Script { get; }
    public SettingsStore Store => Rt.Settings;

    public Home(Action<SettingsStore>? settings = null, int scene = GameContent.HomeScene, bool start = true, SettingsStore? store = null,
        Action<Runtime>? install = null, IAudioBackend? audio = null, Zoltrane.Game.Content.ContentTables? content = null)
    {
        Host = new HeadlessHost(new RuntimeOptions { Settings = store, AudioBackend = audio });
        Rt.Log.Output = TextWriter.Null;
        if (install != null) install(Rt);
        else GameContent.Install(Rt, content);
        settings?.Invoke(Store);
        Script = new ScriptedInput().AttachTo(Host);
        Rt.Scenes.LoadNow(scene);
        if (start) Step();
    }

    public HomeManager H => Expect.Present(HomeManager.Of(Rt));

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>Taps a key and lets the frames pass in which it is released and acted on.</summary>
    public void Press(Key key)
    {
        Script.Tap(key);
        Step(3);
    }

    /// <summary>Clicks the middle of an object's rectangle with the mouse.</summary>
    public void ClickOn(GameObject? go)
    {
        var rect = Expect.Present(go).GetComponent<UIRect>();
        Assert.NotNull(rect);
        Script.Click(rect.ScreenRect.Center);
        Step(3);
    }

    public static bool Shown(GameObject? go) => go != null && go.ActiveSelf;

    public void Dispose() => Host.Dispose();
}
