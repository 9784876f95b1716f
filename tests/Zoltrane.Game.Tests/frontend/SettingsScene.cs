using Zoltrane.Engine;
using Zoltrane.Headless;

namespace Zoltrane.Game.Tests.Frontend;

/// <summary>
/// The home screen with its settings panel open, or a ride with its pause menu up: the two places the
/// settings' own panels open from, driven the way a player drives them (keys, pad buttons, clicks).
/// </summary>
class SettingsScene : IDisposable
{
    // One of the two, as the scene chosen.
    readonly Home? home;
    readonly Ride? ride;

    public SettingsScene(bool race, int scheme, Action<SettingsStore>? settings = null, SettingsStore? store = null)
    {
        if (race)
        {
            ride = new Ride(scheme: scheme, settings: settings, store: store);
            ride.UntilGate();
            Press(Key.P);
        }
        else
        {
            home = new Home(settings, store: store);
            Press(Key.S);
        }
        Assert.True(Menu.ActiveSelf);
    }

    public Home? Home => home;
    public Ride? Ride => ride;
    public Runtime Rt => home?.Rt ?? ride.Present().Rt;
    public HeadlessHost Host => home?.Host ?? ride.Present().Host;
    public ScriptedInput Script => home?.Script ?? ride.Present().Script;
    public SettingsStore Store => Rt.Settings;
    /// <summary>The panel the settings' own panels are opened from and hand back to.</summary>
    public GameObject Menu => (home != null ? home.H.Settingscreen : ride.Present().Gm.pauseMenu).Present();

    public void Step(int frames = 1) => Host.Step(frames);

    public void Press(Key key)
    {
        Script.Tap(key);
        Step(3);
    }

    public void PressButton(GamepadButton button)
    {
        Script.TapButton(button);
        Step(3);
    }

    public void Click(GameObject go)
    {
        var rect = go.GetComponent<UIRect>();
        Assert.NotNull(rect);
        Script.Click(rect.ScreenRect.Center);
        Step(3);
    }

    /// <summary>Clicks the menu card's <paramref name="opener"/> and checks that <paramref name="panel"/> took the menu's place.</summary>
    protected void OpenFromMenu(string opener, Func<GameObject> panel)
    {
        Click(Menu.Transform.Find("Card/" + opener).Present().GameObject);
        Assert.True(panel().ActiveSelf);
        Assert.False(Menu.ActiveSelf);
    }

    public void Dispose()
    {
        home?.Dispose();
        ride?.Dispose();
    }
}
