using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.CameraRig;
using Zoltrane.Game.Services;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Race;

/// <summary>
/// The conductor of one race: creates the chosen bike, prepares the HUD for the mode, keeps the run's
/// counters, owns every panel of the race scene and decides what the back key does.
/// </summary>
public sealed partial class GameManager : Frontend.SettingsPanelsController
{
    static readonly PerRuntime<GameManager> conductors = new();

    /// <summary>The race conductor of the calling thread's runtime (each runtime has its own).</summary>
    public static GameManager? manager => conductors.Current;

    /// <summary>The race conductor of <paramref name="rt"/>, or null outside a race.</summary>
    public static GameManager? Of(Runtime rt) => conductors.Of(rt);

    public List<Template> roadTemplates = new();
    // The screen's parts, wired by the scene's builder; a race built without one goes on without it.
    public GameObject? healthImage;
    public GameObject? timeTrialMenu;
    public GameObject? Extra_coin_content;
    public GameObject? finishMenu;
    public GameObject? Cam_controlScreen;
    public GameObject? Music_control_screen;
    public GameObject? pauseMenu;
    public GameObject? ExitScreen;
    public GameObject? Loader;
    public GameObject? text_content, gm_4, gm_n_4;
    public Text? totalScoreText;
    public Text? currentSpeedText;
    public Text? distanceText;
    public Text? timeCountText;
    public Text? TotalCoins_GameOver, TotalDistance_Gameover, TotalDistanceCoins_Gameover, CloseOvertakes_Gameover,
        CloseOvertakesCoins_Gameover, CrossedCheckpoints_Gameover, CrossedCheckpointscoins_Gameover,
        Bonus_point_title_gameover, Bonus_point_gameover, Bonus_point_multiplier_gameover,
        Bonus_pointcounter_gameover, CoinEarned_Gameover;
    /// <summary>On a time trial's results: why the run ended, "TIME UP" or "CRASHED".</summary>
    public Text? RunEndText;
    /// <summary>The time trial's clock ran out (rather than a crash ending the run first).</summary>
    public bool EndedByClock;
    public int totalScore;
    public int total_overtake;
    public int total_overtake_score;
    public int overtake_counter;
    public int check_point_count;
    public int checkpointTime = 30;
    public int roadIndex;
    public float overtake_timer;
    public bool overtake_starting;
    // The ride's bike, camera and input, found a frame after the race starts.
    public PlayerController? Controller;
    public Image? Slider_image;
    public CameraFollow? follow;
    public InputSystem? system;

    /// <summary>Where the bike is created, on the road's start.</summary>
    public static readonly Vector3 BikeStart = new(0f, 0.45f, -650f);

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    static readonly Wait OneSecond = Wait.Seconds(1f);

    int Mode => Settings.GetInt(SettingsKeys.SelectedDriveType);
    static void Click() => AudioManager.Instance?.PlayButtonClickSound();

    protected override void OnCreate()
    {
        conductors.Set(Runtime, this);
        // A replay is watched, not ridden: it counts toward nothing.
        if (Replays.RideRecorder.Of(Runtime).Watching) PlayersOwnRun = false;
        int bike = Settings.GetInt(SettingsKeys.CurrentPlayer);
        string path = "Player_Bike/Bike" + bike.ToString(Invariant);
        if (!Runtime.Templates.Contains(path))
        {
            // A stored number the game has no bike for (a hand-edited file, an older build) would leave
            // the race without a rider; ride the free bike instead, as the home screen shows it.
            Log.Warning($"race: stored bike {bike} has no template \"{path}\"; riding bike 0");
            path = "Player_Bike/Bike0";
        }
        var template = Runtime.Templates.Load(path);
        if (template != null) Instantiate(template, BikeStart, Transform.Rotation);
    }

    protected override void OnStart() => StartTask(StartRoutine());

    IEnumerator StartRoutine()
    {
        if (ContentTables.Of(Runtime).Modes.Of(Mode).TimeTrial)
        {
            timeCountText?.Value = checkpointTime.ToString(Invariant) + " s";
            timeTrialMenu?.SetActive(true);
        }
        else timeTrialMenu?.SetActive(false);
        totalScoreText?.Value = totalScore.ToString(Invariant);
        yield return Wait.EndOfFrame;
        Controller = Find<PlayerController>();
        follow = Find<CameraFollow>();
        system = Find<InputSystem>();
        if (!ContentTables.Of(Runtime).Modes.Of(Mode).TimeTrial) yield break;

        // The countdown of the time trials: whole seconds of game time.
        while (true)
        {
            yield return OneSecond;
            checkpointTime--;
            if (checkpointTime < 0)
            {
                if (Controller?.GetComponent<CollisionController>() is { } crash)
                {
                    // A crash in the last second already ended the run; the clock did not.
                    if (!crash.dead_call) EndedByClock = true;
                    crash.Dead();
                }
                yield break;
            }
            timeCountText?.Value = checkpointTime.ToString(Invariant) + " s";
            if (checkpointTime <= 9 && system != null && !system.audioSourceTime.IsPlaying) system.audioSourceTime.Play();
        }
    }

    /// <summary>Sets the countdown to <paramref name="timeAdd"/> seconds (replacing what is left) and stops the warning.</summary>
    public void CheckpointTime(int timeAdd)
    {
        checkpointTime = timeAdd;
        system?.audioSourceTime.Stop();
    }

    protected override void OnFrame()
    {
        if (Input.BackKeyReleased) BackKey();
        // The pause key turns the pause over: on the pause menu itself it resumes. Only once the menu has
        // been up a frame, so the release that paused does not also resume.
        if (Shown(pauseMenu) && pauseUpBefore && PauseKeyReleased()) Resume();
        pauseUpBefore = Shown(pauseMenu);
        if (overtake_starting)
        {
            if (overtake_timer >= 0f) overtake_timer -= Time.DeltaTime;
            else { overtake_counter = 0; overtake_starting = false; }
        }
    }

    static bool Shown([NotNullWhen(true)] GameObject? go) => go != null && go.ActiveSelf;

    bool pauseUpBefore;

    bool PauseKeyReleased()
    {
        var pause = Bindings.Of(Runtime).Pause;
        return pause.AnyKeyUp(Input) || (Input.IsGamepadConnected && pause.AnyButtonUp(Input));
    }

    /// <summary>The back key acts on the exact combination of shown panels; any other combination does nothing.</summary>
    void BackKey()
    {
        if (KeysOptions != null && KeysOptions.HoldsBackKey) return;
        if (BackKeyForOverPanels()) return;
        bool f = Shown(finishMenu), l = Shown(Loader);
        int shown = ShownRidePanels(out var close) + (f ? 1 : 0) + (l ? 1 : 0);
        if (shown == 0) Pause();
        else if (shown > 1 || l) return;
        else if (close != null) close();
        else if (f) Exit_Yes();
    }

    /// <summary>
    /// True while the ride runs with no panel over it (and the conductor has found the ride's input):
    /// what leaving the window or unplugging the pad pauses. A pause over a panel would stack two.
    /// </summary>
    public bool Riding => system != null && !Shown(finishMenu) && !Shown(Loader) && ShownRidePanels(out _) == 0;

    public void Pause()
    {
        // The results and the way home are not a ride to pause: there only their own buttons and the back key act.
        if (Shown(finishMenu) || Shown(Loader)) return;
        Click();
        pauseMenu?.SetActive(true);
        system?.BgmusicSource.Volume = 0f;
        system?.audioSourceTime.Volume = 0f;
        system?.Engine_audio.Volume = 0f;
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        pauseMenu?.SetActive(false);
        Time.TimeScale = 1f;
        system?.BgmusicSource.Volume = Settings.GetFloat(SettingsKeys.MusicManager);
        float fx = Settings.GetFloat(SettingsKeys.SoundManager);
        system?.audioSourceTime.Volume = fx;
        system?.hornSource.Volume = fx;
        system?.Acceleration_audio.Volume = fx;
        system?.break_audio.Volume = fx;
        system?.Engine_audio.Volume = fx;
        Click();
    }

    public void Exit()
    {
        Click();
        ExitScreen?.SetActive(true);
        pauseMenu?.SetActive(false);
    }

    public void Exit_No()
    {
        Click();
        ExitScreen?.SetActive(false);
        pauseMenu?.SetActive(true);
    }

    public void Exit_Yes()
    {
        Time.TimeScale = 1f;
        Click();
        StartTask(LoadLevel());
    }

    IEnumerator LoadLevel()
    {
        Loader?.SetActive(true);
        var load = Scenes.LoadSceneAsync(1);
        if (load == null)
        {
            // No home scene in this build: the refusal is logged by the scene manager; stay where we are.
            Loader?.SetActive(false);
            yield break;
        }
        load.AllowActivation = true;
        while (true)
        {
            if (load.IsDone) { Loader?.SetActive(false); yield break; }
            Slider_image?.FillAmount = load.Progress;
            yield return Wait.NextFrame;
        }
    }

    public void Retry()
    {
        Time.TimeScale = 1f;
        Click();
        if (system != null && system.Gameover_audio.IsPlaying) system.Gameover_audio.Stop();
        Scenes.LoadScene(2);
    }

    public void SetTrue(GameObject obj) => obj.SetActive(true);
    public void SetFalse(GameObject obj) => obj.SetActive(false);

    /// <summary>Adds points to the run, with the coin sound, and refreshes the HUD score.</summary>
    public void AddScore(int Score)
    {
        AudioManager.Instance?.PlayCoin_add_sound();
        totalScore += Score;
        totalScoreText?.Value = NumberText.WholeThousands(totalScore);
    }

    /// <summary>What a run pays, computed in 32-bit floats with every whole number truncated.</summary>
    public readonly record struct RunResult(float D, float B, float T, int CoinsAdded, int BonusPercent, int BonusCoins);

    public static RunResult ComputeResult(RowTable<Mode> modes, float distanceTravelled, int totalScore, int mode, int bike)
    {
        float d = distanceTravelled / 50f;
        float b = d * modes.Of(mode).DistanceBonus;
        float t = b + totalScore;
        if (bike != 0)
        {
            int percent = bike * 10 + 10;
            int e = (int)(t * (bike * 10 + 110) / 100f);
            return new RunResult(d, b, t, e, percent, e);
        }
        return new RunResult(d, b, t, (int)t, 0, 0);
    }

    /// <summary>Ends the run: freezes the game, shows the results and pays the run's coins.</summary>
    public void EndGame()
    {
        // The home screen's demo never reaches the results: nothing of it pays or counts.
        if (AttractRide.IsPlaying(Runtime)) return;
        // The recording closes on the ride as it stands here, which a replay of it reaches at the same point.
        var recorder = Replays.RideRecorder.Of(Runtime);
        recorder.RunEnded();
        Time.TimeScale = 0f;
        if (recorder.Watching)
        {
            // A replay's end pays, records and shows nothing: the viewer says how the run came out.
            StopRideSounds();
            return;
        }
        healthImage?.SetActive(false);
        finishMenu?.SetActive(true);
        // A pause that landed in the frame the death wait ran out must not stay open over the results.
        CloseRidePanels();
        StopRideSounds();
        system?.Gameover_audio.Play();

        TotalDistance_Gameover?.Value = distanceText?.Value ?? "";
        int mode = Mode;
        int bike = Settings.GetInt(SettingsKeys.CurrentPlayer);
        var r = ComputeResult(ContentTables.Of(Runtime).Modes, Controller?.distanceTravelled ?? 0f, totalScore, mode, bike);
        TotalDistanceCoins_Gameover?.Value = ((int)r.D).ToString(Invariant);
        CloseOvertakes_Gameover?.Value = total_overtake.ToString(Invariant);
        CloseOvertakesCoins_Gameover?.Value = total_overtake_score.ToString(Invariant);
        CrossedCheckpoints_Gameover?.Value = check_point_count.ToString(Invariant);
        CrossedCheckpointscoins_Gameover?.Value = (check_point_count * 10).ToString(Invariant);

        var row = ContentTables.Of(Runtime).Modes.Of(mode);
        if (RunEndText != null)
        {
            RunEndText.GameObject.SetActive(row.TimeTrial);
            RunEndText.Value = EndedByClock ? "TIME UP" : "CRASHED";
        }
        if (row.Results != ResultsLayout.AsBuilt)
        {
            if (text_content != null)
            {
                var rows = text_content.Transform;
                rows.GetChild(2).GameObject.SetActive(row.Results == ResultsLayout.Checkpoints);
                rows.GetChild(3).GameObject.SetActive(row.Results == ResultsLayout.Bonus);
                if ((row.Results == ResultsLayout.Plain ? gm_4 : gm_n_4) is { } anchor) MoveTo(text_content, anchor);
            }
            if (row.Results == ResultsLayout.Bonus)
            {
                Bonus_point_title_gameover?.Value = row.BonusTitle;
                Bonus_point_multiplier_gameover?.Value = row.BonusMultiplier;
            }
        }
        Bonus_point_gameover?.Value = ((int)r.D).ToString(Invariant);
        Bonus_pointcounter_gameover?.Value = ((int)r.B).ToString(Invariant);

        int coins = Settings.GetInt(SettingsKeys.Coins);
        if (bike != 0)
        {
            Extra_coin_content?.SetActive(true);
            Extra_coin_content?.Transform.GetChild(0).GameObject.GetComponent<Text>()?.Value = r.BonusPercent.ToString(Invariant) + "%";
            Extra_coin_content?.Transform.GetChild(1).GameObject.GetComponent<Text>()?.Value = r.BonusCoins.ToString(Invariant);
        }
        else Extra_coin_content?.SetActive(false);
        Settings.SetInt(SettingsKeys.Coins, AddCoins(coins, r.CoinsAdded));

        int shownCoins = (int)r.T;
        string earned = shownCoins > 999 ? NumberText.Thousands((int)(r.T / 1000f)) : shownCoins.ToString(Invariant);
        totalScoreText?.Value = earned;
        CoinEarned_Gameover?.Value = earned;
        TotalCoins_GameOver?.Value = NumberText.FractionalThousands(Settings.GetInt(SettingsKeys.Coins));
        ShowBests(mode, bike, r);
        RecordProgress(r);
    }

    void StopRideSounds()
    {
        if (system == null) return;
        system.Acceleration_audio.Stop();
        system.audioSourceTime.Stop();
        system.BgmusicSource.Stop();
        system.break_audio.Stop();
        system.Engine_audio.Stop();
        system.hornSource.Stop();
    }

    /// <summary>A balance never wraps past the largest whole number.</summary>
    static int AddCoins(int balance, int earned) => (int)Math.Min(int.MaxValue, (long)balance + earned);

    static void MoveTo(GameObject item, GameObject anchor)
    {
        var rect = item.GetComponent<UIRect>();
        var target = anchor.GetComponent<UIRect>();
        if (rect != null && target != null) rect.AnchoredPosition = target.AnchoredPosition;
        else item.Transform.Position = anchor.Transform.Position;
    }
}
