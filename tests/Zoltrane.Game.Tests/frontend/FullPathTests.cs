/*
 * Walks the game across its scenes in one runtime, to catch what breaks only when a scene hands
 * over to the next. The first test goes from the title through garage, mode, track, race and
 * results back home by keys; the second makes its choices by calling HomeManager's methods and
 * then reads them back in the race. Settings in the store and the static GameManager.manager and
 * HomeManager.H_manager link the scenes. Loads take a varying number of frames, so the tests wait
 * with StepUntil, whose frame limit turns a hang into a failed assertion.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Tests.Frontend;

public class FullPathTests
{
    /// <summary>
    /// The scene index alone is not enough: the race counts as reached once its manager also exists
    /// and is active and enabled, so callers can use it straight away.
    /// </summary>
    static bool InRace(Home h) => h.Rt.Scenes.ActiveIndex == GameContent.RaceScene && GameManager.manager != null && GameManager.manager.IsActiveAndEnabled;

    [Fact]
    public void Splash_home_garage_mode_track_race_results_and_home_again_by_keys_alone()
    {
        // With start false no frame has run yet, so the title sequence is watched from its first
        // one.
        using var game = new Home(s => s.SetInt(SettingsKeys.Coins, 25000), scene: GameContent.SplashScene, start: false);
        var rt = game.Rt;
        // Checkpoints keep refilling the countdown of a straight ride: the desktop's diagnostic run end
        // drops the rider two seconds in, the way the countdown would.
        DiagnosticRunEnd.Install(rt, 2f);

        // The title sequence plays out by itself.
        Assert.True(game.Host.StepUntil(() => rt.Scenes.ActiveIndex == GameContent.HomeScene, 400));
        // One more frame lets the newly loaded home scene start before its screens are read.
        game.Step();
        var home = game.H;
        Assert.True(home.Homescreen.Present().ActiveSelf);

        // Garage: the next bike, unlocked with coins, then on to the modes.
        game.Press(Key.Right);
        game.Press(Key.Enter);
        Assert.True(home.CarSelectionScreen.Present().ActiveSelf);
        game.Press(Key.Enter);
        // The first Enter opened the question and the second accepted it: 25,000 less the 20,000
        // for bike 1 leaves 5,000. The Enter below then finds the bike unlocked and moves on to
        // the modes.
        Assert.Equal(5000, game.Store.GetInt(SettingsKeys.Coins));
        game.Press(Key.Enter);
        Assert.True(home.LevelTypescreen.Present().ActiveSelf);

        // Mode 4 (the checkpoint time trial) and the jungle track.
        game.Press(Key.Digit4);
        Assert.True(home.Levelselectscreen.Present().ActiveSelf);
        game.Press(Key.Digit1);
        Assert.True(home.LoadingScene.Present().ActiveSelf);
        Assert.True(game.Host.StepUntil(() => InRace(game), 600));

        var race = GameManager.manager;
        Assert.Equal("Bike1", rt.FindWithTag("Player").Present().Name);
        Assert.True(race.Present().timeTrialMenu.Present().ActiveSelf);

        // The rider drops, and after the death wait the results pay the run.
        Assert.True(game.Host.StepUntil(() => race.finishMenu.Present().ActiveSelf, 60 * 10));
        // Read only after the results are up, since they pay the run; the home screen's balance is
        // compared with this figure later.
        int paid = game.Store.GetInt(SettingsKeys.Coins);
        Assert.True(paid >= 5000);

        // Retry is highlighted first; the arrow moves to Home (the panel's first frame lets keys go by), and Enter goes there.
        game.Step();
        game.Press(Key.Right);
        game.Press(Key.Enter);
        // Waiting for the scene index alone could end while the static still holds the old
        // manager, so the wait also asks for one that is neither null nor the first.
        Assert.True(game.Host.StepUntil(() => rt.Scenes.ActiveIndex == GameContent.HomeScene && HomeManager.H_manager != home && HomeManager.H_manager != null, 600));
        game.Step();
        var again = game.H;
        Assert.NotSame(home, again);
        Assert.True(again.Homescreen.Present().ActiveSelf);
        Assert.Equal(1, again.dispaly_num);
        Assert.True(again.Bikes[1].Present().ActiveSelf);
        Assert.Equal(NumberText.FractionalThousands(paid), again.totalCoin_text.Present().Value);
        Assert.Equal(1f, rt.Time.TimeScale);
        // Inactive objects are counted too, so a second audio manager left by the repeated visit,
        // or a race manager outliving its scene, would show up here.
        Assert.Single(rt.FindObjectsOfType<AudioManager>(includeInactive: true));
        Assert.Empty(rt.FindObjectsOfType<GameManager>(includeInactive: true));
        Assert.False(rt.Log.Contains("threw", LogLevel.Error));
    }

    [Fact]
    public void What_is_chosen_at_home_is_what_the_next_race_reads()
    {
        using var game = new Home(s =>
        {
            s.SetInt(SettingsKeys.Coins, 30000);
            // Bike 6 is marked as unlocked beforehand, so the coins in this test go to the track
            // alone.
            s.SetInt("PlayerCount_6", 1);
        });
        var h = game.H;
        h.setting_screen();
        h.Set_CamVibrate();
        h.Set_Cam_zoom(2);
        h.Set_Cam_Angle(0);
        h.setting_screen_close();
        h.Control_screen();
        h.Select_control(5);
        h.steerSpeed.Present().Value = 15;
        h.Control_screen_close();
        for (int i = 0; i < 6; i++) h.right();
        h.open_level_type_screen();
        h.mode_type(5);
        // The first call only raises the question, selection_yes pays, and the second call enters
        // the track. The balance drops from 30,000 to the 20,000 checked at the end.
        h.scene_type(1);
        h.selection_yes();
        h.scene_type(1);
        Assert.True(game.Host.StepUntil(() => InRace(game), 600));
        // The race scene is up before the rider may move; GameStart marks the end of the lead-in.
        Assert.True(game.Host.StepUntil(() => game.Rt.FindObjectOfType<PlayerController>()?.GameStart == true, 2000));

        var rt = game.Rt;
        Assert.Equal("Bike6", rt.FindWithTag("Player").Present().Name);
        Assert.Equal(1, rt.Settings.GetInt(SettingsKeys.Scenemanager));
        var changer = rt.FindObjectOfType<level_UI_changer>();
        // Same compares the object itself, so an equal-looking copy of the desert material would
        // fail.
        Assert.Same(changer.Present().desert, changer.side1.Present().Component<MeshRenderer>().Material);
        Assert.Same(changer.desert_road, changer.Road.Present().Component<MeshRenderer>().Material);
        var input = rt.FindObjectOfType<InputSystem>();
        Assert.True(input.Present().inputcontrols[5].ActiveSelf);
        Assert.Equal(SteerMode.Buttons, input.steerMode);
        // The controller adds 7 to the stored slider value: 15 becomes 22.
        Assert.Equal(15 + 7, rt.FindObjectOfType<PlayerController>().Present().steerSpeed);
        Assert.Equal(0, rt.Settings.GetInt(SettingsKeys.Cam_Vibrate));
        Assert.Equal(2, rt.Settings.GetInt(SettingsKeys.Cam_Zoom));
        Assert.False(GameManager.manager.Present().timeTrialMenu.Present().ActiveSelf);
        Assert.Equal(20000, rt.Settings.GetInt(SettingsKeys.Coins));
    }
}
