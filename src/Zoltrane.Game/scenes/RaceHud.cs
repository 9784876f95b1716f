using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.PlatformServices;
using Zoltrane.Game.Race;
using static Zoltrane.Game.Scenes.UiKit;

namespace Zoltrane.Game.Scenes;

// The race's screen: HUD, the six control sets, and the pause, exit, settings (built by SettingsPanels), results and loading panels.
public static partial class RaceScene
{
    /// <summary>Everything of the screen the conductor is wired to. Buttons call the conductor late, through <see cref="Conductor"/>.</summary>
    /// <remarks>
    /// Made with the canvas and the layers under everything else, then filled in piece by piece by
    /// <see cref="BuildHud"/>'s builders: the conductor takes each piece as possibly missing.
    /// </remarks>
    sealed class Hud
    {
        public required GameObject Canvas, ControlsParent, Health;
        public Text? Speed, Distance, Score, Countdown;
        public GameObject? TimeTrial, Pause, Exit, Results, Loading;
        public readonly SettingsPanels.Widgets SettingsPanels = new();
        public Image? LoadingFill;
        public GameObject? Rows, Anchor4, AnchorN4, BikeBonus;
        public Text? TotalCoins, TotalDistance, DistanceCoins, Overtakes, OvertakeCoins, Checkpoints, CheckpointCoins,
            BonusTitle, BonusPoints, BonusMultiplier, BonusCounter, CoinsEarned, RunScore, RunEnd;
        public GameObject? BestDistance, BestOvertakes, BestScore, BestCoins, BestBonusCoins;
        public GameObject? SpeedArrow;
        public ProgressUi? Progress;

        public void Wire(GameManager g)
        {
            g.healthImage = Health; g.timeTrialMenu = TimeTrial;
            g.Extra_coin_content = BikeBonus; g.finishMenu = Results;
            g.Cam_controlScreen = SettingsPanels.Camera; g.Music_control_screen = SettingsPanels.Sound;
            g.pauseMenu = Pause; g.ExitScreen = Exit; g.Loader = Loading;
            g.text_content = Rows; g.gm_4 = Anchor4; g.gm_n_4 = AnchorN4;
            g.totalScoreText = Score; g.currentSpeedText = Speed; g.distanceText = Distance;
            g.timeCountText = Countdown;
            g.TotalCoins_GameOver = TotalCoins; g.TotalDistance_Gameover = TotalDistance;
            g.TotalDistanceCoins_Gameover = DistanceCoins; g.CloseOvertakes_Gameover = Overtakes;
            g.CloseOvertakesCoins_Gameover = OvertakeCoins; g.CrossedCheckpoints_Gameover = Checkpoints;
            g.CrossedCheckpointscoins_Gameover = CheckpointCoins; g.Bonus_point_title_gameover = BonusTitle;
            g.Bonus_point_gameover = BonusPoints; g.Bonus_point_multiplier_gameover = BonusMultiplier;
            g.Bonus_pointcounter_gameover = BonusCounter; g.CoinEarned_Gameover = CoinsEarned; g.RunEndText = RunEnd;
            g.GameOverScore = RunScore;
            g.NewBestDistance = BestDistance; g.NewBestOvertakes = BestOvertakes; g.NewBestScore = BestScore;
            g.NewBestCoins = BestCoins; g.NewBestBonusCoins = BestBonusCoins;
            g.Slider_image = LoadingFill;
            // The ride's panels, each with what the back key does on it when it is the only one shown.
            if (Pause != null) g.RegisterPanel(Pause, g.Resume);
            if (Exit != null) g.RegisterPanel(Exit, g.Exit_No);
            SettingsPanels.Wire(g);
            Check(g);
        }

        static void Check(GameManager g)
        {
            var need = new WiredParts(g, nameof(GameManager));
            need.Need(g.healthImage); need.Need(g.timeTrialMenu); need.Need(g.Extra_coin_content); need.Need(g.finishMenu);
            need.Need(g.Cam_controlScreen); need.Need(g.Music_control_screen);
            need.Need(g.pauseMenu); need.Need(g.ExitScreen); need.Need(g.Loader);
            need.Need(g.text_content); need.Need(g.gm_4); need.Need(g.gm_n_4);
            need.Need(g.totalScoreText); need.Need(g.currentSpeedText); need.Need(g.distanceText); need.Need(g.timeCountText);
            need.Need(g.TotalCoins_GameOver); need.Need(g.TotalDistance_Gameover);
            need.Need(g.TotalDistanceCoins_Gameover); need.Need(g.CloseOvertakes_Gameover);
            need.Need(g.CloseOvertakesCoins_Gameover); need.Need(g.CrossedCheckpoints_Gameover);
            need.Need(g.CrossedCheckpointscoins_Gameover); need.Need(g.Bonus_point_title_gameover);
            need.Need(g.Bonus_point_gameover); need.Need(g.Bonus_point_multiplier_gameover);
            need.Need(g.Bonus_pointcounter_gameover); need.Need(g.CoinEarned_Gameover); need.Need(g.RunEndText);
            need.Need(g.GameOverScore);
            need.Need(g.NewBestDistance); need.Need(g.NewBestOvertakes); need.Need(g.NewBestScore);
            need.Need(g.NewBestCoins); need.Need(g.NewBestBonusCoins);
            need.Need(g.Slider_image);
        }
    }

    // The buttons call it once the ride runs, when the conductor built with them is there.
    static GameManager Conductor => GameManager.manager ?? throw new InvalidOperationException("the race has no conductor");
    static readonly Func<SettingsPanelsController> SettingsConductor = () => Conductor;

    /// <summary>
    /// Anchors are fractions of the parent, with x growing to the right and y downwards, so (0, 1)
    /// is the bottom left corner. Offsets follow the same axes: a positive y moves an element down
    /// from the top edge and a negative y lifts it from the bottom edge.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    static readonly Vector2 Centre = new(0.5f, 0.5f), BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    static GameObject BuildCanvas(Runtime rt) => UiKit.Canvas(rt, "Canvas");

    static Hud BuildHud(Runtime rt, GameObject canvas, InputSystem input)
    {
        // Crash indicator under everything else: a red glow round the screen and a warning sign.
        var health = Fill(rt, "healthImage", canvas);
        Picture(health, UISprites.RedFlash, new Color(1, 1, 1, 0.85f));
        var sign = Element(rt, "CrashSign", health, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(120, 120));
        Picture(sign, UISprites.CrashIcon, Color.White);
        health.SetActive(false);

        var hud = new Hud { Canvas = canvas, Health = health, ControlsParent = Fill(rt, "Controls", canvas) };

        // Speedometer, top left: dial, arrow, speed and distance.
        var gauge = Element(rt, "Speedometer", canvas, TopLeft, new Vector2(18, 14), new Vector2(190, 190));
        Picture(gauge, UISprites.SpeedDial, new Color(1, 1, 1, 0.95f));
        var arrow = Element(rt, "Arrow", gauge, Centre, Vector2.Zero, new Vector2(190, 190));
        Picture(arrow, UISprites.SpeedArrow, Color.White);
        hud.SpeedArrow = arrow;
        hud.Speed = Label(rt, "currentSpeedText", gauge, "0 KMH", Centre, new Vector2(0, 44), new Vector2(150, 34), 26, Ink, bold: true);
        gauge.AddComponent<Speedometer>(s =>
        {
            // Positive turns run counter-clockwise: the needle sweeps clockwise from lower left to lower right.
            s.maxSpeed = 300f; s.minSpeedArrowAngle = 120f; s.maxSpeedArrowAngle = -120f; s.arrow = arrow;
        });
        var distanceBox = Element(rt, "DistanceBox", canvas, TopLeft, new Vector2(220, 24), new Vector2(190, 50));
        Picture(distanceBox, UISprites.Pill, Shade);
        hud.Distance = Label(rt, "distanceText", distanceBox, "0.00 KM", Centre, Vector2.Zero, new Vector2(170, 40), 28, Ink, bold: true);

        // Score at the top centre, the countdown beside it: one row along the top edge, in the band of
        // sky above the horizon, so the road where traffic comes into sight and the rising score labels
        // below it stay clear of the pills.
        var scoreBox = Element(rt, "ScoreBox", canvas, Top, new Vector2(0, 14), new Vector2(240, 64));
        Picture(scoreBox, UISprites.Pill, Shade);
        var coin = Element(rt, "Coin", scoreBox, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(40, 40));
        Picture(coin, UISprites.CoinIcon, Color.White);
        hud.Score = Label(rt, "totalScoreText", scoreBox, "0", Centre, new Vector2(18, 0), new Vector2(160, 50), 40, Accent, bold: true);
        hud.TimeTrial = Element(rt, "timeTrialMenu", canvas, Top, new Vector2(120 + 14 + 85, 18), new Vector2(170, 56));
        Picture(hud.TimeTrial, UISprites.Pill, new Color(0.6f, 0.08f, 0.1f, 0.8f));
        hud.Countdown = Label(rt, "timeCountText", hud.TimeTrial, "30 s", Centre, Vector2.Zero, new Vector2(150, 46), 36, Ink, bold: true);

        // Pause and camera buttons, top right.
        var pauseButton = Button(rt, "PauseButton", canvas, null, TopRight, new Vector2(-18, 18), new Vector2(76, 76),
            () => Conductor.Pause(), icon: UISprites.PauseIcon, keys: Bindings.Of(rt).Pause.Keys);
        pauseButton.GamepadButtons.AddRange(Bindings.Of(rt).Pause.Buttons);
        ButtonBinding.Follow(pauseButton, Bindings.Of(rt).Pause);
        var cameraButton = Button(rt, "CameraButton", canvas, null, TopRight, new Vector2(-106, 18), new Vector2(76, 76),
            () => Conductor.Cam_Zoom_fun(), icon: UISprites.CameraIcon, keys: Bindings.Of(rt).Camera.Keys);
        cameraButton.GamepadButtons.AddRange(Bindings.Of(rt).Camera.Buttons);
        ButtonBinding.Follow(cameraButton, Bindings.Of(rt).Camera);

        var progress = BuildToast(rt, canvas);
        hud.Progress = progress;
        BuildComboMeter(rt, canvas);

        var pause = BuildPausePanel(rt, canvas, hud);
        BuildExitPanel(rt, canvas, hud);
        var settings = hud.SettingsPanels;
        SettingsPanels.BuildControls(rt, canvas, settings, SettingsConductor, () => Conductor.controlscreen_off(), new SettingsPanels.Look(OptionHeight, -30f));
        SettingsPanels.BuildCamera(rt, canvas, settings, SettingsConductor, () => Conductor.Cam_controlscreen_off(), new SettingsPanels.Look(OptionHeight, -28f));
        SettingsPanels.BuildSound(rt, canvas, settings, SettingsConductor, () => Conductor.sound_controlscreen_off(), new SettingsPanels.Look(OptionHeight, -30f),
            "Music and effects change when the ride resumes.");
        // A remap there drives the ride from the moment it resumes.
        SettingsPanels.BuildKeys(rt, canvas, settings, new(pause, "Keys", new Vector2(324, 290), new Vector2(156, 64)));
        SettingsPanels.BuildDisplay(rt, canvas, settings, SettingsConductor, () => Conductor.CloseDisplayPanel());
        var results = BuildResults(rt, canvas, hud);
        BuildProgressBlock(rt, progress, results);
        BuildLoading(rt, canvas, hud);

        return hud;
    }

    
    static GameObject BuildPausePanel(Runtime rt, GameObject canvas, Hud hud)
    {
        var (panel, card) = Panel(rt, "pauseMenu", canvas, new Vector2(860, 560), "PAUSED");
        hud.Pause = panel;
        Button(rt, "Resume", card, "Resume", Top, new Vector2(0, 100), new Vector2(420, 70), () => Conductor.Resume(), Accent, keys: Bindings.Of(rt).Confirm.Keys);
        Button(rt, "Retry", card, "Retry", Top, new Vector2(-110, 188), new Vector2(200, 64), () => Conductor.Retry(), keys: Bindings.Of(rt).Retry.Keys);
        Button(rt, "Exit", card, "Exit", Top, new Vector2(110, 188), new Vector2(200, 64), () => Conductor.Exit(), keys: Bindings.Of(rt).Exit.Keys);
        // Five settings panels side by side, 156 wide and 6 apart.
        Button(rt, "ControlsOpen", card, "Controls", Top, new Vector2(-324, 290), new Vector2(156, 64), () => Conductor.controlscreen_on(), icon: UISprites.ControlsIcon);
        Button(rt, "CameraOpen", card, "Camera", Top, new Vector2(-162, 290), new Vector2(156, 64), () => Conductor.Cam_controlscreen_on(), icon: UISprites.CameraIcon);
        Button(rt, "SoundOpen", card, "Sound", Top, new Vector2(0, 290), new Vector2(156, 64), () => Conductor.sound_controlscreen_on(), icon: UISprites.SoundIcon);
        Button(rt, "DisplayOpen", card, "Display", Top, new Vector2(162, 290), new Vector2(156, 64), () => Conductor.OpenDisplayPanel(), icon: UISprites.SettingsIcon);
        // (The keys panel puts its own opener last in the row.)
        // Retry and Exit answer to their keys as well: say so between the buttons and the ride's keys.
        var menuHelp = Label(rt, "MenuHelp", card, Bindings.Of(rt).PauseMenuHelp(), Top, new Vector2(0, 372), new Vector2(780, 26), SmallSize, InkDim);
        BindingText.Follow(menuHelp, b => b.PauseMenuHelp());
        var help = Label(rt, "KeysHelp", card, Bindings.Of(rt).RaceHelp(), Bottom, new Vector2(0, -30), new Vector2(780, 120), SmallSize, InkDim);
        help.Wrap = true;
        BindingText.Follow(help, b => b.RaceHelp());
        return panel;
    }

    static void BuildExitPanel(Runtime rt, GameObject canvas, Hud hud)
    {
        var (panel, card) = Panel(rt, "ExitScreen", canvas, new Vector2(600, 300), "Leave the race?");
        hud.Exit = panel;
        Label(rt, "Question", card, "Your run so far will not pay any coins.", Top, new Vector2(0, 96), new Vector2(520, 40), BodySize, InkDim);
        Button(rt, "Yes", card, "Leave", Bottom, new Vector2(-130, -36), new Vector2(220, 66), () => Conductor.Exit_Yes(), UiKit.Danger, keys: Bindings.Of(rt).Yes.Keys);
        var stay = Button(rt, "No", card, "Stay", Bottom, new Vector2(130, -36), new Vector2(220, 66), () => Conductor.Exit_No(), Accent, keys: Bindings.Of(rt).No.Keys);
        // Enter alone never throws the run away.
        Parts.Of<FocusRing>(panel).Default = stay;
    }

    // The race's option buttons stand a little taller than the home settings' ones.
    const float OptionHeight = 62f;

    /// <summary>
    /// Makes one result row and gives back its two changing labels, the value as the result and the
    /// coins through the out parameter. The row itself is not returned; callers that need it take
    /// the parent of the value label, so that label must stay a direct child of the row.
    /// </summary>
    static Text Row(Runtime rt, GameObject rows, string name, string title, int index, out Text coins)
    {
        // The index sets the starting height, with 52 per row for a pill 48 high, so 4 are left
        // between rows. The step has to equal the rowHeight of the RowStack in BuildResults.
        var row = Element(rt, name, rows, Top, new Vector2(0, index * 52), new Vector2(640, 48));
        Picture(row, UISprites.Pill, new Color(1, 1, 1, 0.06f));
        Label(rt, "Title", row, title, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(300, 40), BodySize, InkDim, TextAlign.Left);
        var value = Label(rt, "Value", row, "0", Centre, new Vector2(110, 0), new Vector2(140, 40), BodySize, Ink, TextAlign.Right, bold: true);
        coins = Label(rt, "Coins", row, "0", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(140, 40), BodySize, Accent, TextAlign.Right, bold: true);
        return value;
    }

    /// <summary>The row a value of <see cref="Row"/> stands in.</summary>
    static GameObject RowOf(Text value) =>
        value.Transform.Parent?.GameObject ?? throw new InvalidOperationException($"{value.GameObject.Name} stands in no row");

    /// <summary>A small "NEW BEST" pill, hidden until the run beats the best of its row.</summary>
    static GameObject NewBestMark(Runtime rt, GameObject parent, Vector2 anchor, Vector2 offset)
    {
        var mark = Element(rt, "NewBest", parent, anchor, offset, new Vector2(118, 32));
        Picture(mark, UISprites.Pill, Good);
        Label(rt, "Text", mark, "NEW BEST", Centre, Vector2.Zero, new Vector2(104, 26), SmallSize, Ink, bold: true);
        mark.SetActive(false);
        return mark;
    }

    /// <summary>Room between the score row and the coins earned under it.</summary>
    const float CoinsGap = 22f;

    static GameObject BuildResults(Runtime rt, GameObject canvas, Hud hud)
    {
        var (panel, card) = Panel(rt, "finishMenu", canvas, new Vector2(760, 660), "RESULTS");
        hud.Results = panel;
        // A time trial says under the title why the run ended: the clock or a crash.
        hud.RunEnd = Label(rt, "RunEnd", card, "", Top, new Vector2(0, 92), new Vector2(400, 40), HeadingSize, Danger, bold: true);
        hud.RunEnd.GameObject.SetActive(false);
        // The rows, with the coins straight under them, sit about centred between the title and the
        // buttons: three rows (score included) from gm_4, four from gm_n_4, half a row higher.
        hud.Anchor4 = Element(rt, "gm_4", card, Top, new Vector2(0, 176), new Vector2(640, 10));
        hud.AnchorN4 = Element(rt, "gm_n_4", card, Top, new Vector2(0, 150), new Vector2(640, 10));
        hud.Rows = Element(rt, "text_content", card, Top, new Vector2(0, 176), new Vector2(640, 220));
        hud.Rows.AddComponent<RowStack>(r => r.rowHeight = 52f);
        hud.TotalDistance = Row(rt, hud.Rows, "DistanceRow", "Distance", 0, out hud.DistanceCoins);
        hud.Overtakes = Row(rt, hud.Rows, "OvertakeRow", "Close overtakes", 1, out hud.OvertakeCoins);
        hud.Checkpoints = Row(rt, hud.Rows, "CheckpointRow", "Checkpoints", 2, out hud.CheckpointCoins);
        var bonus = Element(rt, "BonusRow", hud.Rows, Top, new Vector2(0, 3 * 52), new Vector2(640, 48));
        Picture(bonus, UISprites.Pill, new Color(1, 0.7f, 0.1f, 0.12f));
        hud.BonusTitle = Label(rt, "Title", bonus, "Bonus :", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(220, 40), BodySize, InkDim, TextAlign.Left);
        hud.BonusPoints = Label(rt, "Points", bonus, "0", Centre, new Vector2(-30, 0), new Vector2(90, 40), BodySize, Ink, TextAlign.Right);
        hud.BonusMultiplier = Label(rt, "Multiplier", bonus, "X 1", Centre, new Vector2(70, 0), new Vector2(90, 40), BodySize, Accent);
        hud.BonusCounter = Label(rt, "Counter", bonus, "0", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(140, 40), BodySize, Accent, TextAlign.Right, bold: true);
        // The run's points close the rows: the fifth child, after the two rows that only some modes show.
        hud.RunScore = Row(rt, hud.Rows, "ScoreRow", "Score", 4, out var scoreCoins);
        scoreCoins.GameObject.SetActive(false);
        hud.BestDistance = NewBestMark(rt, RowOf(hud.TotalDistance), Centre, new Vector2(-35, 0));
        hud.BestOvertakes = NewBestMark(rt, RowOf(hud.Overtakes), Centre, new Vector2(-35, 0));
        hud.BestScore = NewBestMark(rt, RowOf(hud.RunScore), Centre, new Vector2(-35, 0));
        // As built, the screen has the distance, overtake and score rows only; the modes that need more show them.
        RowOf(hud.Checkpoints).SetActive(false);
        bonus.SetActive(false);

        // The coins follow the score row straight on, as the last child of the rows (the rows above it
        // count 3 or 4 with the mode), and a hidden bike bonus closes up too: no gap opens between them.
        var coins = Element(rt, "CoinsBlock", hud.Rows, Top, new Vector2(0, 5 * 52), new Vector2(640, 150));
        coins.AddComponent<RowStack>(r => { r.top = CoinsGap; r.rowHeight = 54f; });
        var earned = Element(rt, "EarnedRow", coins, Top, Vector2.Zero, new Vector2(640, 44));
        Label(rt, "EarnedTitle", earned, "Coins earned", Top, new Vector2(-140, 0), new Vector2(300, 44), HeadingSize, Ink, TextAlign.Left);
        hud.CoinsEarned = Label(rt, "CoinEarned_Gameover", earned, "0", Top, new Vector2(180, 0), new Vector2(200, 44), HeadingSize, Accent, TextAlign.Right, bold: true);
        hud.BestCoins = NewBestMark(rt, earned, Top, new Vector2(25, 6));
        hud.BikeBonus = Element(rt, "Extra_coin_content", coins, Top, new Vector2(0, 54), new Vector2(640, 44));
        Label(rt, "Percent", hud.BikeBonus, "0%", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(300, 40), BodySize, Good, TextAlign.Left, bold: true);
        Label(rt, "BonusCoins", hud.BikeBonus, "0", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(200, 40), BodySize, Good, TextAlign.Right, bold: true);
        Label(rt, "BikeBonusTitle", hud.BikeBonus, "bike bonus, you get", Centre, new Vector2(0, 0), new Vector2(260, 40), SmallSize, InkDim);
        hud.BestBonusCoins = NewBestMark(rt, hud.BikeBonus, Centre, new Vector2(175, 0));
        var balance = Element(rt, "BalanceRow", coins, Top, new Vector2(0, 108), new Vector2(640, 40));
        Label(rt, "BalanceTitle", balance, "Balance", Top, new Vector2(-140, 0), new Vector2(300, 40), BodySize, InkDim, TextAlign.Left);
        hud.TotalCoins = Label(rt, "TotalCoins_GameOver", balance, "0", Top, new Vector2(180, 0), new Vector2(200, 40), BodySize, Ink, TextAlign.Right, bold: true);
        // Replay, Retry and Home in one row, 30 apart and 55 in from each side of the card (about the
        // rows' own margin); Replay beside Retry on the outside, so the frame's way from Retry to Home stays one step right.
        var retry = Button(rt, "Retry", card, "Retry", Bottom, new Vector2(-35, -34), new Vector2(220, 66), () => Conductor.Retry(), Accent, keys: Bindings.Of(rt).Retry.Keys);
        Button(rt, "Exit", card, "Home", Bottom, new Vector2(215, -34), new Vector2(220, 66), () => Conductor.Exit_Yes());
        Button(rt, "Replay", card, "Replay", Bottom, new Vector2(-250, -34), new Vector2(150, 66), () => Conductor.WatchReplay(), keys: Bindings.Of(rt).Replay.Keys);
        // Retry is the coloured button, so it is the one Enter presses first.
        Parts.Of<FocusRing>(panel).Default = retry;
        ShareAndRateButtons.Add(rt, card, TopLeft, new Vector2(24, 22), TopRight, new Vector2(-24, 22), () => Conductor.RateApp(StoreLinks.PackageName));
        return panel;
    }

    /// <summary>
    /// Built last so that it covers the whole screen, open panels included. The helper returns the
    /// panel and its fill image as a pair; Wire passes them on as Loader and Slider_image.
    /// </summary>
    static void BuildLoading(Runtime rt, GameObject canvas, Hud hud) =>
        (hud.Loading, hud.LoadingFill) = LoadingPanel(rt, canvas, "Loader", "Loading\u2026");
}
