using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sprites;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.PlatformServices;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// The home scene (scene 1): a garage with a turning stand that holds the 32 showpiece bikes, its
/// camera and lights; the home screen with the bike's stats, price and arrows; the mode and track
/// screens; the settings, display and controls panels; the quit question, the unlock dialog, the low-balance
/// notice and the loading panel; the menu music; the shared sound player and the platform services
/// (adverts, crash reporting); and the conductor,
/// <see cref="HomeManager"/>, wired to all of it.
/// </summary>
public static partial class HomeScene
{
    // The garage: where the camera stands, what it looks at, and the stand.
    static readonly Vector3 CameraPosition = new(0f, 2.3f, -7.4f);
    static readonly Vector3 CameraTarget = new(0f, 0.7f, 0f);
    const float CameraFieldOfView = 30f;
    const float StandRadius = 1.4f, StandHeight = 0.16f;
    const float StandTurnDegreesPerSecond = 14f;

    static readonly Color FloorColor = Color.Hex("#2A2E36");
    static readonly Color WallColor = Color.Hex("#1B1E25");
    static readonly Color StandColor = Color.Hex("#3B414D");
    static readonly Color StandRim = Color.Hex("#FFB020");
    static readonly Color StripLight = Color.Hex("#9CC2F0");

    public static void Build(Runtime rt)
    {
        ApplyLook(rt);
        SharedObjects.EnsureAudioManager(rt);
        PlatformServices.PlatformObjects.Ensure(rt);
        var platform = BuildGarage(rt);

        var ui = new Screens { Platform = platform };
        var canvas = UiKit.Canvas(rt, "Canvas");
        var home = BuildHomeScreen(rt, canvas, ui);
        var (share, rate) = ShareAndRateButtons.Add(rt, home, new Vector2(0, 0), new Vector2(28, 110), new Vector2(0, 0), new Vector2(190, 110),
            () => ShareAndRateButtons.RateGame(rt));
        // The home screen's arrows browse the bikes rather than move a frame: these two answer to keys of their own.
        var bindings = Content.Bindings.Of(rt);
        share.Keys.AddRange(bindings.Share.Keys); share.GamepadButtons.AddRange(bindings.Share.Buttons);
        rate.Keys.AddRange(bindings.Rate.Keys); rate.GamepadButtons.AddRange(bindings.Rate.Buttons);
        var modeScreen = BuildModeScreen(rt, canvas, ui);
        var trackScreen = BuildTrackScreen(rt, canvas, ui);
        var settings = ui.SettingsPanels;
        ui.Settings = SettingsPanels.BuildSettings(rt, canvas, settings, SettingsConductor, () => Conductor.setting_screen_close(),
            () => Conductor.OpenDisplayPanel());
        SettingsPanels.BuildDisplay(rt, canvas, settings, SettingsConductor, () => Conductor.CloseDisplayPanel());
        SettingsPanels.BuildKeys(rt, canvas, settings, new(ui.Settings, "Remap keys…", new Vector2(244, 362), new Vector2(262, 60), () => Conductor.RefreshSettingsMarks()));
        SettingsPanels.BuildControls(rt, canvas, settings, SettingsConductor, () => Conductor.Control_screen_close(), new SettingsPanels.Look(60f, -28f));
        BuildQuitPanel(rt, canvas, ui);
        BuildDialog(rt, canvas, ui);
        BuildNotice(rt, canvas, ui);
        BuildLoading(rt, canvas, ui);
        CardKeys(ui, modeScreen, trackScreen);
        BuildProgress(rt, canvas, home, ui);
        ReplayPanels.BuildList(rt, canvas, ReplayPanels.BuildViewer(rt));

        var music = rt.CreateObject("Bg");
        ui.Music = music.AddComponent<AudioSource>(a =>
        {
            a.Clip = Assets.Sounds.SoundBank.Shared.MenuMusic;
            a.Loop = true;
            // Silent until the conductor's first frame sets the stored volume.
            a.Volume = 0f;
            a.PlayOnCreate = true;
        });

        var conductor = rt.CreateObject("HomeManager");
        conductor.AddComponent<HomeManager>(h => ui.Wire(h));
        conductor.AddComponent<Services.WindowLeave>();
        conductor.AddComponent<AttractMode>(a => a.home = conductor.GetComponent<HomeManager>());
    }

    // A studio's light: a warm key from above the camera's left, over the rider's shoulder, so the bike
    // shows its shape by its sides' angles; a cool fill from the light strips above; a dim bounce from the floor.
    static void ApplyLook(Runtime rt)
    {
        rt.Rendering.SetSkyAndFog(Color.Hex("#0D1016"), Color.Hex("#141820"), new Color(0.42f, 0.45f, 0.54f), new Color(0.88f, 0.82f, 0.72f),
            fogStart: 9f, fogEnd: 30f, groundAmbient: new Color(0.2f, 0.19f, 0.19f));
        rt.Rendering.SunDirection = Vector3.Normalize(new Vector3(0.4f, -0.6f, 0.7f));
    }

    /// <summary>Floor, back wall with light strips, the stand with its glowing rim, and the camera. Returns the stand.</summary>
    static GameObject BuildGarage(Runtime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);
        cam.AddComponent<Zoltrane.Engine.Camera>(c => { c.FieldOfView = CameraFieldOfView; c.Near = 0.2f; c.Far = 80f; });

        var floor = rt.CreateObject("Floor");
        var tiles = new MeshBuilder().AddPlane(new Vector3(0f, -0.001f, 6f), 40f, 40f, FloorColor);
        // Floor seams, a faint grid that shows the stand turning against something still.
        for (float x = -18f; x <= 18f; x += 3f) tiles.AddBox(new Vector3(x, 0.002f, 6f), new Vector3(0.03f, 0.004f, 40f), Color.Hex("#363B45"));
        for (float z = -12f; z <= 24f; z += 3f) tiles.AddBox(new Vector3(0f, 0.002f, z), new Vector3(40f, 0.004f, 0.03f), Color.Hex("#363B45"));
        floor.AddComponent<MeshRenderer>(m => { m.Mesh = tiles.ToMesh("garage_floor"); m.Material = new Material(Color.White, "garage_floor"); });

        var wall = rt.CreateObject("BackWall");
        wall.Transform.LocalPosition = new Vector3(0f, 3f, 7.5f);
        wall.AddComponent<MeshRenderer>(m => { m.Mesh = MeshBuilder.Box(new Vector3(30f, 6f, 0.4f), WallColor); m.Material = new Material(Color.White, "garage_wall"); });
        var strips = new MeshBuilder();
        // In pairs either side of the middle, so none runs down behind the bike's name.
        for (int i = -3; i < 3; i++) strips.AddBox(new Vector3((i + 0.5f) * 2.6f, 2.6f, 7.28f), new Vector3(0.12f, 3.4f, 0.04f), Color.White);
        strips.AddBox(new Vector3(0f, 4.45f, 7.28f), new Vector3(18.4f, 0.1f, 0.04f), Color.White);
        var lights = rt.CreateObject("LightStrips");
        lights.AddComponent<MeshRenderer>(m => { m.Mesh = strips.ToMesh("garage_strips"); m.Material = new Material(StripLight, "garage_strips") { Unlit = true }; });

        var platform = rt.CreateObject("platform");
        platform.Transform.LocalPosition = new Vector3(0f, StandHeight, 0f);
        var stand = rt.CreateObject("Stand", platform.Transform);
        stand.Transform.LocalPosition = new Vector3(0f, -StandHeight / 2f, 0f);
        stand.AddComponent<MeshRenderer>(m => { m.Mesh = MeshBuilder.Cylinder(StandRadius, StandHeight, Axis.Y, 48, StandColor); m.Material = new Material(Color.White, "garage_stand"); });
        // Spokes on the stand's face, so its turning shows even with no bike on it.
        var spokes = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            var q = Rotations.Euler(0f, i * 30f, 0f);
            spokes.Add(MeshBuilder.Box(new Vector3(0.05f, 0.01f, StandRadius * 1.9f)), Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(0f, 0.002f, 0f), Color.Hex("#4A515F"));
        }
        var face = rt.CreateObject("StandFace", platform.Transform);
        face.AddComponent<MeshRenderer>(m => { m.Mesh = spokes.ToMesh("garage_spokes"); m.Material = new Material(Color.White, "garage_spokes"); });
        var rim = rt.CreateObject("StandRim");
        rim.Transform.LocalPosition = new Vector3(0f, StandHeight * 0.5f, 0f);
        var ring = new MeshBuilder().AddTorus(Vector3.Zero, StandRadius + 0.03f, 0.035f, Axis.Y, StandRim, 96, 8).ToMesh("garage_rim");
        rim.AddComponent<MeshRenderer>(m => { m.Mesh = ring; m.Material = new Material(Color.White, "garage_rim") { Unlit = true }; });
        platform.AddComponent<Turntable>(t => t.degreesPerSecond = StandTurnDegreesPerSecond);
        return platform;
    }

    /// <summary>Everything of the menus the conductor is wired to. Buttons call the conductor late, through <see cref="Conductor"/>.</summary>
    /// <remarks>Made with the garage's stand, then filled in piece by piece by the screens' builders: the conductor takes each piece as possibly missing.</remarks>
    sealed class Screens
    {
        public required GameObject Platform;
        public readonly SettingsPanels.Widgets SettingsPanels = new();
        public GameObject? Home, Settings, Modes, Tracks, Loading, Quit, Dialog, Notice;
        public GameObject? Left, Right, Next, Unlock, PricePanel, Badge;
        public Text? Coins, Speed, Acceleration, Braking, BikeName, BikeNumber;
        public Image? SpeedBar, AccelerationBar, BrakingBar, LoadingFill;
        public List<GameObject> ModeButtons = new(), ThemeButtons = new();
        public List<GameObject> ModeFocus = new(), ThemeFocus = new();
        public List<Text> ModeBests = new();
        public List<GameObject> DailyButtons = new();
        public List<Text> DailyLines = new();
        public List<int> DailyModes = new();
        public Text? DailyNote;
        public GameObject? KeysHelp;
        public AudioSource? Music;

        public void Wire(HomeManager h)
        {
            SettingsPanels.Wire(h);
            h.modebuttons.AddRange(ModeButtons);
            h.modeBests.AddRange(ModeBests);
            h.dailyCards.AddRange(DailyLines); h.dailyModes.AddRange(DailyModes); h.dailyNote = DailyNote;
            h.themebuttons.AddRange(ThemeButtons);
            h.leftButton = Left; h.rightButton = Right;
            h.Nextbtn = Next; h.Unlockbtn = Unlock;
            h.platform = Platform;
            h.Select_player_content = PricePanel;
            h.Homescreen = Home; h.Settingscreen = Settings;
            h.LevelTypescreen = Modes; h.Levelselectscreen = Tracks;
            h.LoadingScene = Loading; h.Quitscreen = Quit;
            h.CarSelectionScreen = Dialog; h.Notify = Notice;
            h.Batch = Badge;
            h.totalCoin_text = Coins;
            h.keysHelp = KeysHelp;
            h.SpeedText = Speed; h.AccelerationText = Acceleration; h.BreakingText = Braking;
            h.SpeedSlider = SpeedBar; h.AccelerationSlider = AccelerationBar; h.BreakingSlider = BrakingBar;
            h.Total_showpieces = Content.ContentTables.Of(h.Runtime).Bikes.Count - 1;
            h.Unlocked_mode = UISprites.ModeUnlocked; h.Locked_mode = UISprites.ModeLocked;
            h.Slider_image = LoadingFill;
            h.Bg = Music;
            h.bikeNameText = BikeName; h.bikeNumberText = BikeNumber;
            Check(h);
        }

        static void Check(HomeManager h)
        {
            var need = new WiredParts(h, nameof(HomeManager));
            need.NeedAny(h.modebuttons); need.NeedAny(h.modeBests); need.NeedAny(h.themebuttons);
            // The note says whose day the daily cards are of; a day with no daily ride has neither.
            if (h.dailyModes.Count > 0) need.Need(h.dailyNote);
            need.Need(h.leftButton); need.Need(h.rightButton); need.Need(h.Nextbtn); need.Need(h.Unlockbtn);
            need.Need(h.platform); need.Need(h.Select_player_content);
            need.Need(h.Homescreen); need.Need(h.Settingscreen); need.Need(h.LevelTypescreen); need.Need(h.Levelselectscreen);
            need.Need(h.LoadingScene); need.Need(h.Quitscreen); need.Need(h.CarSelectionScreen); need.Need(h.Notify);
            need.Need(h.Batch); need.Need(h.totalCoin_text); need.Need(h.keysHelp);
            need.Need(h.SpeedText); need.Need(h.AccelerationText); need.Need(h.BreakingText);
            need.Need(h.SpeedSlider); need.Need(h.AccelerationSlider); need.Need(h.BreakingSlider);
            need.Need(h.Slider_image); need.Need(h.Bg); need.Need(h.bikeNameText); need.Need(h.bikeNumberText);
        }
    }

    // The buttons call it once the home screen runs, when the conductor built with them is there.
    static HomeManager Conductor => HomeManager.H_manager ?? throw new InvalidOperationException("the home screen has no conductor");
    static readonly Func<SettingsPanelsController> SettingsConductor = () => Conductor;

    /// <summary>The mode and track cards take arrows and Enter as a grid; a panel over them takes the keys by being modal.</summary>
    static void CardKeys(Screens ui, GameObject modeScreen, GameObject trackScreen)
    {
        modeScreen.AddComponent<CardFocus>(f =>
        {
            foreach (var go in ui.ModeButtons.Concat(ui.DailyButtons)) f.cards.Add(go.GetComponent<Button>());
            f.highlights.AddRange(ui.ModeFocus);
            f.columns = ModeColumns(modeScreen.Runtime);
            f.initialKey = Services.SettingsKeys.SelectedDriveType;
            // After a daily ride the cursor waits on its card, so Enter rides it again.
            var modes = ui.DailyModes.ToArray();
            var table = Content.ContentTables.Of(modeScreen.Runtime).Modes;
            int dailyFirst = ui.ModeButtons.Count;
            f.initialCard = s =>
            {
                int mode = s.GetInt(Services.SettingsKeys.SelectedDriveType);
                int k = Array.IndexOf(modes, mode);
                return Services.DailyRide.Chosen(table, s) && k >= 0 ? dailyFirst + k : mode;
            };
        });
        trackScreen.AddComponent<CardFocus>(f =>
        {
            foreach (var go in ui.ThemeButtons) f.cards.Add(go.GetComponent<Button>());
            f.highlights.AddRange(ui.ThemeFocus);
            f.columns = 3;
            f.initialKey = Services.SettingsKeys.Scenemanager;
        });
    }
}
