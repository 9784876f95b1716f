using Zoltrane.Engine;
using Zoltrane.Game.Services;
using Zoltrane.Game.Race;

namespace Zoltrane.Game.Frontend;

// The mode and track screens. CHOOSE_SELECTION follows the screens (0 home, 1 modes, 2 tracks) so
// that the unlock dialog confirms the right kind of item.
public sealed partial class HomeManager
{
    /// <summary>The next button: the bike on show becomes the selected bike and the mode screen opens.</summary>
    public void open_level_type_screen()
    {
        Click();
        CHOOSE_SELECTION = 1;
        check_for_unlocked_mode();
        Settings.SetInt(SettingsKeys.CurrentPlayer, dispaly_num);
        LevelTypescreen?.SetActive(true);
        Homescreen?.SetActive(false);
    }

    /// <summary>Every mode is open: each mode's flag is written each time, then the buttons follow their flags.</summary>
    public void check_for_unlocked_mode()
    {
        for (int n = 0; n < Content.ContentTables.Of(Runtime).Modes.Count; n++) Settings.SetInt(SettingsKeys.Numbered(SettingsKeys.ModeButtonsPrefix, n), 1);
        for (int i = 0; i < modebuttons.Count; i++)
        {
            bool unlocked = Settings.GetInt(SettingsKeys.Numbered(SettingsKeys.ModeButtonsPrefix, i)) != 0;
            modebuttons[i].Transform.GetChild(2).GameObject.SetActive(!unlocked);
            var image = modebuttons[i].GetComponent<Image>();
            if (image != null) image.Sprite = unlocked ? Unlocked_mode : Locked_mode;
        }
        ShowModeBests();
        ShowDailyBests();
    }

    static readonly Color BestColor = Color.Hex("#FFB020"), NoBestColor = Color.Hex("#AEB6C4");

    /// <summary>Each mode card's line of bests: the farthest ride and the highest score on any track.</summary>
    public void ShowModeBests()
    {
        for (int i = 0; i < modeBests.Count; i++)
        {
            var best = PersonalBests.BestOfMode(Content.ContentTables.Of(Runtime), Settings, i);
            bool any = best.Distance > 0f || best.Score > 0;
            modeBests[i].Value = any
                ? "BEST  " + PersonalBests.DistanceText(best.Distance) + "  \u2022  " + NumberText.Whole(best.Score) + " PTS"
                : "NO BEST YET";
            modeBests[i].Color = any ? BestColor : NoBestColor;
        }
    }

    /// <summary>Each daily card's line: today's best of that mode's daily ride (and whether its ghost waits), or that there is none yet.</summary>
    public void ShowDailyBests()
    {
        var today = Runtime.App.UtcToday;
        if (dailyNote != null)
            dailyNote.Value = "Daily rides of " + DailyRide.CardDate(today) + " (UTC): the same traffic for every rider today";
        for (int i = 0; i < dailyCards.Count && i < dailyModes.Count; i++)
        {
            int mode = dailyModes[i];
            var best = DailyRide.Read(Settings, mode, today);
            bool ghost = GhostStore.Has(Runtime, DailyRide.Seed(today, mode), mode, Settings.GetInt(SettingsKeys.Scenemanager));
            dailyCards[i].Value = best.Any
                ? "BEST " + PersonalBests.DistanceText(best.Distance) + "  \u2022  " + NumberText.Whole(best.Score) + " PTS" + (ghost ? "  \u2022  GHOST" : "")
                : "NOT RIDDEN YET TODAY";
            dailyCards[i].Color = best.Any ? BestColor : NoBestColor;
        }
    }

    /// <summary>
    /// A daily card: the day's ride of mode <paramref name="mode"/>, on to the track screen like a mode.
    /// Only a mode with a daily ride is taken.
    /// </summary>
    public void StartDailyRide(int mode)
    {
        if (!DailyRide.Offers(Content.ContentTables.Of(Runtime).Modes, mode)) return;
        Click();
        OpenTrackScreen(mode, daily: true);
    }

    /// <summary>Keeps the chosen mode, and whether it is the day's ride, and opens the track screen.</summary>
    void OpenTrackScreen(int mode, bool daily)
    {
        CHOOSE_SELECTION = 1;
        check_for_unlocked_theme();
        Settings.SetInt(SettingsKeys.SelectedDriveType, mode);
        Settings.SetInt(SettingsKeys.DailyRide, daily ? 1 : 0);
        LevelTypescreen?.SetActive(false);
        Levelselectscreen?.SetActive(true);
    }

    public void mode_type(int id)
    {
        Click();
        if (Settings.GetInt(SettingsKeys.Numbered(SettingsKeys.ModeButtonsPrefix, id)) != 0)
            OpenTrackScreen(id, daily: false);
        else if (Settings.GetInt(SettingsKeys.Coins) >= ModePrice)
        {
            var question = Question();
            if (question != null) question.Value = "Do you want to unlock this mode for " + "350" + " Coins?";
            CarSelectionScreen?.SetActive(true);
            CHOOSE_SELECTION = 1;
            selected_mode_type = id;
        }
        else
        {
            Notify?.SetActive(true);
            StartTask(WaitAnddeactive());
        }
    }

    /// <summary>The jungle track is always open; each track's lock icon shows exactly while its flag is 0.</summary>
    public void check_for_unlocked_theme()
    {
        Settings.SetInt(SettingsKeys.Numbered(SettingsKeys.ThemeButtonsPrefix, 0), 1);
        for (int i = 0; i < themebuttons.Count; i++)
            themebuttons[i].Transform.GetChild(2).GameObject.SetActive(Settings.GetInt(SettingsKeys.Numbered(SettingsKeys.ThemeButtonsPrefix, i)) == 0);
    }

    /// <summary>An unlocked track is stored and the race loads; a locked one is offered for coins.</summary>
    public void scene_type(int id)
    {
        Click();
        if (Settings.GetInt(SettingsKeys.Numbered(SettingsKeys.ThemeButtonsPrefix, id)) != 0)
        {
            CHOOSE_SELECTION = 2;
            Settings.SetInt(SettingsKeys.Scenemanager, id);
            Levelselectscreen?.SetActive(false);
            StartTask(LoadLevel());
            return;
        }
        var theme = Content.ContentTables.Of(Runtime).Themes.Of(id);
        price = theme.Price;
        price_text = theme.PriceText;
        if (Settings.GetInt(SettingsKeys.Coins) >= price)
        {
            CHOOSE_SELECTION = 2;
            var question = Question();
            if (question != null) question.Value = "Do you want to unlock this track for " + price_text + " Coins?";
            CarSelectionScreen?.SetActive(true);
            selected_scene_type = id;
        }
        else
        {
            Notify?.SetActive(true);
            StartTask(WaitAnddeactive());
        }
    }

    public void back_level_type_screen()
    {
        Click();
        CHOOSE_SELECTION = 0;
        LevelTypescreen?.SetActive(false);
        Homescreen?.SetActive(true);
    }

    public void back_scene_type_screen()
    {
        Click();
        CHOOSE_SELECTION = 1;
        check_for_unlocked_mode();
        Levelselectscreen?.SetActive(false);
        LevelTypescreen?.SetActive(true);
    }
}
