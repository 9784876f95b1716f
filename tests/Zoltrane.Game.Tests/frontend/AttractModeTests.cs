/*
 * Drives a whole game through the Home fixture to test the idle demo: when it starts, what ends
 * it, what holds it off and what it must leave untouched. Tests that need the demo call UntilDemo,
 * which steps until the race scene is active, and then act through scripted input or on the
 * running race. Contents and SaveCount are read before and after the demo, which catches a changed
 * value as well as a save that changed none.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Game.Tests.Frontend;

public class AttractModeTests
{
    /// <summary>Every value in the store, as text, to compare before and after.</summary>
    static Dictionary<string, string> Contents(SettingsStore s) =>
        s.Keys.ToDictionary(k => k, k => $"{s.GetInt(k)}|{s.GetFloat(k)}|{s.GetString(k)}");

    static void UntilDemo(Home home)
    {
        // The limit is 2,400 frames, 40 s at 60 a second, so a demo that never starts fails with
        // this message instead of stepping forever.
        Assert.True(home.Host.StepUntil(() => home.Rt.Scenes.ActiveIndex == GameContent.RaceScene, 60 * 40), "no demo after 40 s idle");
    }

    [Fact]
    public void After_30_s_without_input_the_home_screen_plays_the_demo_and_a_key_brings_it_back_at_once()
    {
        using var home = new Home();
        // One second short of the limit, so a demo that starts early fails here; the range below
        // then allows 29.9 to 30.6 s.
        home.Seconds(29f);
        Assert.Equal(GameContent.HomeScene, home.Rt.Scenes.ActiveIndex);
        UntilDemo(home);
        Assert.InRange(home.Rt.Time.UnscaledTime, 29.9f, 30.6f);
        home.Step(3);
        Assert.True(AttractRide.IsPlaying(home.Rt));
        Assert.NotNull(home.Rt.FindObjectOfType<DemoRider>());
        Assert.NotNull(home.Rt.FindObject("AttractCanvas"));
        var bike = home.Rt.FindObjectOfType<PlayerController>();
        home.Seconds(8f);
        Assert.True(bike.Present().distanceTravelled > 300f, $"the demo rode only {bike.distanceTravelled:0}");

        // Enter would go on to the mode screen: the press that ends the demo does not also act there.
        home.Script.HoldFor(Key.Enter, 6);
        // Enter is still held at this point, so the demo has to end on the press and not on the
        // release.
        home.Step(2);
        Assert.Equal(GameContent.HomeScene, home.Rt.Scenes.ActiveIndex);
        // These steps outlast the six-frame hold, so a mode screen opened by the held key would
        // show in the checks below.
        home.Step(8);
        Assert.Null(home.Rt.Input.StandIn);
        Assert.False(AttractRide.IsPlaying(home.Rt));
        Assert.True(Home.Shown(home.H.Homescreen) && !Home.Shown(home.H.LevelTypescreen), "the key that ended the demo went on to the mode screen");
        home.Press(Key.Enter);
        Assert.True(Home.Shown(home.H.LevelTypescreen), "the keys work again once let go");
    }

    [Theory]
    [InlineData("click")]
    [InlineData("touch")]
    [InlineData("pad")]
    public void A_click_a_touch_or_a_pad_button_also_ends_the_demo(string how)
    {
        using var home = new Home();
        UntilDemo(home);
        // Lets the ride run for a while, so the input meets a demo in progress and not the scene
        // change.
        home.Seconds(3f);
        var at = new Vector2(640, 360);
        switch (how)
        {
            case "click": home.Script.Click(at); break;
            case "touch": home.Script.TouchTap(1, at); break;
            default: home.Script.ConnectGamepad(true).TapButton(GamepadButton.South); break;
        }
        home.Step(2);
        Assert.Equal(GameContent.HomeScene, home.Rt.Scenes.ActiveIndex);
    }

    [Fact]
    public void Input_or_an_open_panel_keeps_the_demo_away()
    {
        using var home = new Home();
        for (int i = 0; i < 8; i++)
        {
            // Eight waits make 160 s, far past the 30 s limit, but no single gap reaches it. The
            // mouse goes to a new position each time, so every call is a real move.
            home.Seconds(20f);
            home.Script.MoveMouse(new Vector2(100 + i * 10, 100));
        }
        Assert.Equal(GameContent.HomeScene, home.Rt.Scenes.ActiveIndex);
        home.H.setting_screen();
        // 45 s without input is 15 s past the limit, so the open settings panel is what holds the
        // demo back.
        home.Seconds(45f);
        Assert.Equal(GameContent.HomeScene, home.Rt.Scenes.ActiveIndex);
    }

    /// <summary>An endless mode and a time trial, three crashes each.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Demo_rides_restart_after_a_crash_and_never_show_results_pay_or_write_anything(int mode)
    {
        using var home = new Home(s => s.SetInt(Zoltrane.Game.Services.SettingsKeys.SelectedDriveType, mode));
        home.Step(5);
        // Read after a few steps, so that anything written while the game starts is not counted
        // against the demo.
        var before = Contents(home.Store);
        int saves = home.Store.SaveCount;
        UntilDemo(home);
        // Read once the demo's race is already loaded, so the total at the end is one load for
        // each of the three crashes.
        int loads = home.Rt.Scenes.LoadCount;
        for (int crash = 0; crash < 3; crash++)
        {
            // Riding a while, then the crash the game's contact or clock would cause.
            home.Seconds(12f);
            var crashed = home.Rt.FindObjectOfType<CollisionController>();
            crashed.Present().Dead();
            // The results are looked for on each of 300 frames, about 5 s, because a screen that
            // came and went would pass a single check at the end.
            for (int f = 0; f < 60 * 5; f++)
            {
                home.Step();
                if (GameManager.manager != null) Assert.False(GameManager.manager.finishMenu.Present().ActiveSelf, "the demo showed the results");
            }
            // A reloaded race has a new CollisionController, so a different object with dead_call
            // unset shows a fresh start and not the old ride carried on.
            var now = home.Rt.FindObjectOfType<CollisionController>();
            Assert.True(now != crashed && !now.Present().dead_call, "no fresh race after the demo's crash");
            Assert.True(AttractRide.IsPlaying(home.Rt));
        }
        Assert.Equal(loads + 3, home.Rt.Scenes.LoadCount);
        Assert.Equal(GameContent.RaceScene, home.Rt.Scenes.ActiveIndex);
        home.Press(Key.Space);
        Assert.Equal(GameContent.HomeScene, home.Rt.Scenes.ActiveIndex);
        home.Step(5);
        // Read back on the home screen, so writes made while leaving the demo count too. The
        // joined text also differs if a key was added or removed.
        var after = Contents(home.Store);
        Assert.Equal(string.Join("\n", before.Select(kv => kv.ToString())), string.Join("\n", after.Select(kv => kv.ToString())));
        Assert.Equal(saves, home.Store.SaveCount);
    }
}
