/*
 * Tries to open the pause menu by key, by gamepad and by direct call, and checks that it opens
 * during a ride but not over the results or another panel. TryPause carries out one attempt and
 * steps far enough for it to take effect; the tests then read which panels are active and the time
 * scale, which is 0 while the ride is frozen and 1 when it runs. Several tests go on to use the
 * results' keys, so that a refused pause is shown not to block them.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Game.Tests.Race;

/// <summary>The ways into the pause menu, and the screens over which none of them may open it.</summary>
public class PauseGateTests
{
    public enum Path { KeyP, PadStart, Call }

    /// <summary>
    /// Three steps follow the attempt because a tap acts on its release, which comes in a later
    /// frame than the press.
    /// </summary>
    static void TryPause(Ride ride, Path path)
    {
        switch (path)
        {
            case Path.KeyP: ride.Script.Tap(Key.P); break;
            case Path.PadStart: ride.Script.TapButton(GamepadButton.Start); break;
            case Path.Call: ride.Gm.Pause(); break;
        }
        ride.Step(3);
    }

    static bool Shown(GameObject? go) => go.Present().ActiveSelf;

    [Theory]
    [InlineData(Path.KeyP)]
    [InlineData(Path.PadStart)]
    [InlineData(Path.Call)]
    public void Every_pause_path_pauses_the_ride_and_none_opens_over_the_results(Path path)
    {
        using var ride = new Ride();
        ride.UntilGate();
        var g = ride.Gm;

        // The path works in the ride.
        TryPause(ride, path);
        Assert.True(Shown(g.pauseMenu));
        Assert.Equal(0f, ride.Rt.Time.TimeScale);
        g.Resume();
        ride.Step();

        g.EndGame();
        ride.Step();
        TryPause(ride, path);
        Assert.False(Shown(g.pauseMenu));
        Assert.True(Shown(g.finishMenu));
        // The results freeze time as well, so the time scale alone cannot tell them from a pause.
        Assert.Equal(0f, ride.Rt.Time.TimeScale);

        // The results' back key still acts: it leaves for home.
        ride.Script.Tap(Key.Escape);
        ride.Step(3);
        Assert.True(Shown(g.Loader));
        Assert.Equal(1f, ride.Rt.Time.TimeScale);
    }

    [Theory]
    [InlineData(Path.KeyP)]
    [InlineData(Path.PadStart)]
    public void The_pause_key_on_the_pause_menu_resumes_but_not_on_its_panels(Path path)
    {
        using var ride = new Ride();
        if (path == Path.PadStart) ride.Script.ConnectGamepad();
        ride.UntilGate();
        var g = ride.Gm;
        TryPause(ride, path);
        Assert.True(Shown(g.pauseMenu));             // the release that paused did not resume at once
        Assert.Equal(0f, ride.Rt.Time.TimeScale);
        TryPause(ride, path);
        Assert.False(Shown(g.pauseMenu));
        Assert.Equal(1f, ride.Rt.Time.TimeScale);

        // On a panel the pause menu opened, the key leaves the ride paused.
        TryPause(ride, path);
        // The panel is opened through the game's own method, from a ride that is already paused.
        g.Cam_controlscreen_on();
        ride.Step(2);
        TryPause(ride, path);
        Assert.True(Shown(g.Cam_controlScreen));
        Assert.Equal(0f, ride.Rt.Time.TimeScale);
    }

    [Theory]
    [InlineData(Key.R)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Backspace)]
    public void The_results_keys_still_work_after_a_refused_pause(Key key)
    {
        using var ride = new Ride();
        ride.UntilGate();
        // The manager is kept because a retry builds a new race, after which ride.Gm is a
        // different object.
        var first = ride.Gm;
        first.EndGame();
        ride.Step();
        TryPause(ride, Path.KeyP);
        ride.Script.Tap(key);
        ride.Step(3);
        if (key == Key.R || key == Key.Enter)
        {
            // Retry (R, or Enter on the highlighted Retry): a fresh race, unfrozen.
            Assert.NotSame(first, ride.Gm);
            Assert.False(Shown(ride.Gm.finishMenu));
            Assert.False(Shown(ride.Gm.pauseMenu));
        }
        else
        {
            Assert.True(Shown(first.Loader));
            Assert.False(Shown(first.pauseMenu));
        }
        Assert.Equal(1f, ride.Rt.Time.TimeScale);
    }

    [Theory]
    [InlineData("ExitScreen")]
    [InlineData("Controlscreen")]
    [InlineData("Cam_controlScreen")]
    [InlineData("Music_control_screen")]
    [InlineData("Loader")]
    public void P_and_Start_do_nothing_under_another_panel(string panel)
    {
        using var ride = new Ride();
        ride.UntilGate();
        var g = ride.Gm;
        g.Pause();
        ride.Step();
        var shown = panel switch
        {
            "ExitScreen" => g.ExitScreen,
            "Controlscreen" => g.Controlscreen,
            "Cam_controlScreen" => g.Cam_controlScreen,
            "Music_control_screen" => g.Music_control_screen,
            _ => g.Loader,
        };
        // The panels are switched by hand, which leaves the chosen one as the only thing that can
        // refuse the pause.
        g.pauseMenu.Present().SetActive(false);
        shown.Present().SetActive(true);
        ride.Step();
        TryPause(ride, Path.KeyP);
        TryPause(ride, Path.PadStart);
        Assert.False(Shown(g.pauseMenu));
        Assert.True(Shown(shown));
    }

    [Theory]
    [InlineData("pauseMenu")]
    [InlineData("ExitScreen")]
    [InlineData("Controlscreen")]
    [InlineData("Cam_controlScreen")]
    [InlineData("Music_control_screen")]
    [InlineData("Display_screen")]
    public void A_pause_in_the_frame_the_run_ends_gives_way_to_the_results(string panel)
    {
        using var ride = new Ride();
        ride.UntilGate();
        var g = ride.Gm;
        g.Pause();
        var open = panel switch
        {
            "ExitScreen" => g.ExitScreen,
            "Controlscreen" => g.Controlscreen,
            "Cam_controlScreen" => g.Cam_controlScreen,
            "Music_control_screen" => g.Music_control_screen,
            "Display_screen" => g.DisplayPanel,
            _ => g.pauseMenu,
        };
        // The other rows swap the pause menu for a panel; the pauseMenu row keeps the state that
        // Pause left.
        if (open != g.pauseMenu) { g.pauseMenu.Present().SetActive(false); open.Present().SetActive(true); }
        // No step comes between Pause and EndGame, so both fall in one frame, and the results must
        // close whichever panel was open.
        g.EndGame();
        ride.Step();
        Assert.False(Shown(g.pauseMenu));
        Assert.False(Shown(open));
        Assert.True(Shown(g.finishMenu));
        ride.Script.Tap(Key.Escape);
        ride.Step(3);
        Assert.True(Shown(g.Loader));
        // Reaching the home scene shows that the game is not left frozen behind the loader.
        Assert.True(ride.Host.StepUntil(() => ride.Rt.Scenes.ActiveIndex == GameContent.HomeScene, 600));
    }
}
