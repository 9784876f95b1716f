/*
 * Checks how the splash scene hands over to the home scene: by its video clock reaching 5 seconds,
 * or earlier by a key, click or pad button. Either way there must be one request only, which the
 * tests prove by counting scene loads and exact log lines. They start Home on the splash scene
 * with start: false and step it frame by frame. The last test covers the title animation, whose
 * positions depend on time alone.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Frontend;

public class SplashTests
{
    /// <summary>
    /// Counts whole-message matches among the recent log entries, so a repeated request shows up as
    /// 2 or more.
    /// </summary>
    static int LogLines(Home h, string text) => h.Rt.Log.Recent().Count(e => e.Message == text);

    /// <summary>
    /// The handover must depend on time and not on the number of frames, so it is tried at three
    /// frame rates.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void The_home_scene_loads_once_when_the_sequence_reaches_5_seconds(int fps)
    {
        using var splash = new Home(scene: GameContent.SplashScene, start: false);
        splash.Host.FrameTime = 1f / fps;
        var player = splash.Rt.FindObjectOfType<VideoPlayer>();
        Assert.Equal(30.0, player.Present().Clip.Present().FrameRate);
        // The clip lasts 6 s, so a splash that waited for its end would miss the 5 s mark.
        Assert.Equal(6.0, player.Clip.Present().Length);
        int loads = splash.Rt.Scenes.LoadCount;
        long frames = 0;
        // The limit of 20 seconds' worth of frames keeps a splash that never ends from hanging the
        // test.
        while (splash.Rt.Scenes.ActiveIndex == GameContent.SplashScene && frames < 20 * fps)
        {
            Assert.True(player.Time < 5.0 || player.Time == 5.0, "the splash outlasted 5 s");
            splash.Step();
            frames++;
        }
        Assert.Equal(GameContent.HomeScene, splash.Rt.Scenes.ActiveIndex);
        // Up to three frames of delay are allowed: at 60 fps that is 300 to 303 frames, or 5 to
        // 5.05 s.
        Assert.InRange(frames / (float)fps, 5f, 5f + 3f / fps);
        // Another second gives a repeated load time to show up before the loads are counted.
        splash.Seconds(1f);
        Assert.Equal(loads + 1, splash.Rt.Scenes.LoadCount);
        Assert.Equal(1, LogLines(splash, "Is playing function....."));
        Assert.NotNull(splash.H);
        Assert.Single(splash.Rt.FindObjectsOfType<AudioManager>());
    }

    /// <summary>
    /// At 29.97 frames a second, frame 149 falls at about 4.97 s and frame 150 at about 5.005 s.
    /// The clock never reads exactly 5, so a test for equality would miss the end.
    /// </summary>
    [Fact]
    public void A_video_whose_clock_steps_over_5_still_ends_the_splash_once()
    {
        using var splash = new Home(scene: GameContent.SplashScene, start: false);
        var player = splash.Rt.FindObjectOfType<VideoPlayer>();
        player.Present().Clip = new VideoClip("odd rate", 29.97, 180);
        Assert.True(splash.Host.StepUntil(() => splash.Rt.Scenes.ActiveIndex == GameContent.HomeScene, 400));
        splash.Step(30);
        Assert.Equal(1, LogLines(splash, "Is playing function....."));
    }

    [Fact]
    public void A_splash_that_stays_past_5_asks_for_home_only_once()
    {
        // Without a home scene the request is refused, so the splash stays up with its clock at 5 s and beyond.
        using var splash = new Home(scene: GameContent.SplashScene, start: false, install: rt =>
            rt.Scenes.Register(GameContent.SplashScene, "splash", SplashScene.Build));
        splash.Seconds(7f);
        Assert.Equal(GameContent.SplashScene, splash.Rt.Scenes.ActiveIndex);
        // temp is true once home has been asked for; the single log lines below show that the
        // request is not repeated in the frames that follow.
        Assert.True(splash.Rt.FindObjectOfType<splash>().Present().temp);
        Assert.Equal(1, LogLines(splash, "Is playing function....."));
        Assert.Equal(1, splash.Rt.Log.Recent().Count(e => e.Message.Contains("Scene 1 is not in the build")));
    }

    /// <summary>
    /// Each row pairs an input with a label for the failure message. The casts give the lambdas a
    /// delegate type, which they need to go into an object array.
    /// </summary>
    public static IEnumerable<object[]> Skips => new[]
    {
        new object[] { (Action<Zoltrane.Headless.ScriptedInput>)(s => s.Tap(Key.Enter)), "Enter" },
        new object[] { (Action<Zoltrane.Headless.ScriptedInput>)(s => s.Tap(Key.Space)), "Space" },
        new object[] { (Action<Zoltrane.Headless.ScriptedInput>)(s => s.HoldFor(Key.Escape, 10)), "Escape held" },
        new object[] { (Action<Zoltrane.Headless.ScriptedInput>)(s => s.Click(new Vector2(300, 300))), "click" },
        new object[] { (Action<Zoltrane.Headless.ScriptedInput>)(s => s.ConnectGamepad().TapButton(GamepadButton.South)), "pad A" },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void A_key_or_click_skips_to_home_once_and_is_not_taken_up_there(Action<Zoltrane.Headless.ScriptedInput> skip, string what)
    {
        using var splash = new Home(scene: GameContent.SplashScene, start: false);
        // Lets the splash run for a while, so that the input arrives in the middle of it.
        splash.Step(20);
        skip(splash.Script);
        Assert.True(splash.Host.StepUntil(() => splash.Rt.Scenes.ActiveIndex == GameContent.HomeScene, 30), what);
        // Gives the home screen time to react to any input left over from the skip.
        splash.Step(30);
        Assert.Equal(GameContent.HomeScene, splash.Rt.Scenes.ActiveIndex);
        var h = splash.H;
        // The skip was a release: nothing of it reaches the home screen (no quit question, no mode screen).
        Assert.True(h.Homescreen.Present().ActiveSelf);
        Assert.False(h.Quitscreen.Present().ActiveSelf);
        Assert.False(h.LevelTypescreen.Present().ActiveSelf);
        Assert.True(splash.Rt.Log.Contains("splash: skipped"));
        // The skip has its own log line, and the timed ending must not run as well.
        Assert.Equal(0, LogLines(splash, "Is playing function....."));
    }

    /// <summary>
    /// BikeX is checked first as a plain function: it starts at StartX, rests at RestX, ends at or
    /// past LeaveX and never moves back between samples 0.1 s apart. Then the running scene is
    /// compared with it at 2.5 s.
    /// </summary>
    [Fact]
    public void The_title_sequence_draws_the_same_picture_for_the_same_frame()
    {
        Assert.Equal(TitleSequence.StartX, TitleSequence.BikeX(0f));
        Assert.Equal(TitleSequence.RestX, TitleSequence.BikeX(TitleSequence.ArriveEnd), 3);
        Assert.True(TitleSequence.BikeX(TitleSequence.FadeOutEnd) >= TitleSequence.LeaveX - 0.01f);
        for (float t = 0f; t < 5f; t += 0.1f) Assert.True(TitleSequence.BikeX(t + 0.1f) >= TitleSequence.BikeX(t), $"the bike backs up at {t} s");

        using var splash = new Home(scene: GameContent.SplashScene, start: false);
        var bike = splash.Rt.FindObject("Bike").Present().Transform;
        var title = splash.Rt.FindObject("Title").Present().GetComponent<Text>();
        splash.Seconds(2.5f);
        Assert.Equal("ZOLTRANE", title.Present().Value);
        Assert.Equal(1f, title.Color.A, 3);
        // Compared to one decimal only, as the scene reaches 2.5 s in whole frames.
        Assert.Equal(TitleSequence.BikeX(2.5f), bike.LocalPosition.X, 1);
    }
}
