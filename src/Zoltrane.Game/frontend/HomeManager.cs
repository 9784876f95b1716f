using System.Collections;
using System.Globalization;
using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// The conductor of the home scene: seeds the store's defaults, builds the garage's showpiece bikes,
/// shows the coin balance, keeps the menu music at the stored volume, owns every menu panel, decides
/// what the back key does, and loads the race behind the loading panel once a track is chosen.
/// The garage, the mode and track screens and the settings panels are further operations of this
/// class, in the partial files beside this one.
/// </summary>
public sealed partial class HomeManager : SettingsPanelsController
{
    static readonly PerRuntime<HomeManager> conductors = new();

    /// <summary>The home conductor of the calling thread's runtime (each runtime has its own).</summary>
    public static HomeManager? H_manager => conductors.Current;

    /// <summary>The home conductor of <paramref name="rt"/>, or null away from the home screen.</summary>
    public static HomeManager? Of(Runtime rt) => conductors.Of(rt);

    // The screen's parts, wired by the scene's builder; a home scene built without one goes on without it.
    public List<GameObject> modebuttons = new();
    /// <summary>The line of bests on each mode card, by mode number.</summary>
    public List<Text> modeBests = new();
    /// <summary>The daily cards' lines, and the mode each card rides.</summary>
    public List<Text> dailyCards = new();
    public List<int> dailyModes = new();
    /// <summary>The line under the daily cards: the day they are of.</summary>
    public Text? dailyNote;
    public List<GameObject> themebuttons = new();
    /// <summary>The showpiece bikes by number; null where a bike's template could not be made.</summary>
    public List<GameObject?> Bikes = new();
    public GameObject? leftButton, rightButton;
    public GameObject? Nextbtn;
    public GameObject? Unlockbtn;
    public GameObject? platform;
    public GameObject? Select_player_content;
    public GameObject? currentObject;
    public GameObject? Homescreen;
    public GameObject? Settingscreen;
    public GameObject? LevelTypescreen;
    public GameObject? Levelselectscreen;
    public GameObject? LoadingScene;
    public GameObject? Quitscreen;
    public GameObject? CarSelectionScreen;
    public GameObject? Notify;
    public GameObject? Batch;
    public Text? totalCoin_text;
    /// <summary>The home screen's help line: hidden while a page with its own keys (the stats, the replays, a settings panel) lies over it.</summary>
    public GameObject? keysHelp;
    public Text? SpeedText, AccelerationText, BreakingText;
    public Image? SpeedSlider, AccelerationSlider, BreakingSlider;
    public int Total_showpieces = 31;
    public int currentID;
    public int dispaly_num;
    public Sprite? Unlocked_mode, Locked_mode;
    public Image? Slider_image;
    public int CHOOSE_SELECTION;
    public AudioSource? Bg;
    public List<string> car_price;
    public int car_price_count;
    public int selected_mode_type;
    public int selected_scene_type;
    public int price;
    public string? price_text;

    /// <summary>The shown bike's name and place in the line-up (the desktop garage labels its bikes).</summary>
    public Text? bikeNameText, bikeNumberText;

    public const string ShowpiecePath = "showpiece_Bike/PlayerShowpiece";
    public const int RaceScene = 2;

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    static readonly Wait OneSecond = Wait.Seconds(1f);

    int shownBalance = int.MinValue;

    public HomeManager()
    {
        car_price = new List<string> { "" };
    }

    // The prices follow the runtime's bike table, which is known once the conductor is on its object.
    protected override void OnCreate()
    {
        for (int n = 1; n < Content.ContentTables.Of(Runtime).Bikes.Count; n++) car_price.Add(((n + 1) * 10000).ToString("N0", Invariant));
    }

    static void Click() => AudioManager.Instance?.PlayButtonClickSound();

    protected override void OnStart()
    {
        conductors.Set(Runtime, this);
        // The engine's cameras take the window's width over height each time they draw, so the
        // main camera's aspect ratio needs no setting here.
        SettingsKeys.SeedDefaults(Settings);

        currentID = Settings.GetInt(SettingsKeys.CurrentPlayer);
        if (currentID < 0 || currentID > Total_showpieces)
        {
            // A selection the garage does not hold would index past its bikes; show the free bike instead.
            Log.Warning($"home: stored bike {currentID} is not in the garage (0..{Total_showpieces}); showing bike 0");
            currentID = 0;
        }
        dispaly_num = currentID;

        for (int n = 0; n <= Total_showpieces; n++)
        {
            var template = Runtime.Templates.Load(ShowpiecePath + n.ToString(Invariant));
            currentObject = Instantiate(template, System.Numerics.Vector3.Zero, Rotations.Euler(0f, 35f, 0f));
            if (currentObject != null)
            {
                currentObject.Transform.SetParent(platform?.Transform, keepWorld: true);
                currentObject.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                currentObject.SetActive(false);
            }
            Bikes.Add(currentObject);
        }

        Showpiece_generator(currentID);
        Button_check();
    }

    protected override void OnFrame()
    {
        if (Bg != null) Bg.Volume = Settings.GetFloat(SettingsKeys.MusicManager);
        int coins = Settings.GetInt(SettingsKeys.Coins);
        // Rebuilt only when the balance changes: a fresh string every frame would be garbage.
        if (coins != shownBalance && totalCoin_text != null)
        {
            totalCoin_text.Value = NumberText.FractionalThousands(coins);
            shownBalance = coins;
        }
        if (keysHelp != null) keysHelp.SetActive(!RegisteredShown());
        if (Input.BackKeyReleased) BackKey();
    }

    static bool Shown(GameObject? panel) => panel != null && panel.ActiveSelf;

    /// <summary>Nothing but the home screen is open: no panel, dialog or loading over it.</summary>
    public bool OnlyHomeShown => ShownPanels() == Panels.H && !RegisteredShown();

    [Flags]
    enum Panels
    {
        None = 0,
        H = 1, T = 2, L = 4, G = 8, Q = 16, D = 32, N = 64,
    }

    Panels ShownPanels()
    {
        var p = Panels.None;
        if (Shown(Homescreen)) p |= Panels.H;
        if (Shown(LevelTypescreen)) p |= Panels.T;
        if (Shown(Levelselectscreen)) p |= Panels.L;
        if (Shown(LoadingScene)) p |= Panels.G;
        if (Shown(Quitscreen)) p |= Panels.Q;
        if (Shown(CarSelectionScreen)) p |= Panels.D;
        if (Shown(Notify)) p |= Panels.N;
        return p;
    }

    /// <summary>
    /// The back key acts on the exact combination of shown panels: the loading panel alone, the
    /// low-balance notice and any other combination do nothing.
    /// </summary>
    void BackKey()
    {
        if (KeysOptions != null && KeysOptions.HoldsBackKey) return;
        if (BackKeyForRegistered()) return;
        switch (ShownPanels())
        {
            case Panels.H: Quit_screen_on(); break;
            case Panels.T: back_level_type_screen(); break;
            case Panels.L: back_scene_type_screen(); break;
            case Panels.G: break;
            case Panels.H | Panels.Q: Quit_screen_off(); break;
            case Panels.H | Panels.D: selection_no(); break;
            case Panels.T | Panels.D: selection_no(); break;
            case Panels.L | Panels.D: selection_no(); break;
        }
    }

    public void Quit_screen_on()
    {
        Click();
        Quitscreen?.SetActive(true);
    }

    public void Quit_screen_off()
    {
        Click();
        Quitscreen?.SetActive(false);
    }

    public void Quit_Yes()
    {
        Click();
        App.Quit();
    }

    public void play_Button_click_sound() => Click();

    /// <summary>Loads the race in the background behind the loading panel, its fill following the load.</summary>
    IEnumerator LoadLevel()
    {
        LoadingScene?.SetActive(true);
        var load = Scenes.LoadSceneAsync(RaceScene);
        if (load == null)
        {
            // No race in this build (the scene manager has logged the refusal): a loading panel left up
            // would ignore the back key for good, so hand the track screen back instead.
            LoadingScene?.SetActive(false);
            Levelselectscreen?.SetActive(true);
            yield break;
        }
        load.AllowActivation = true;
        while (true)
        {
            if (load.IsDone) { LoadingScene?.SetActive(false); yield break; }
            if (Slider_image != null) Slider_image.FillAmount = load.Progress;
            yield return Wait.NextFrame;
        }
    }
}
