/*
 * Runs the bike line-up and settles purchases made through the shared dialog. The arrows move
 * dispaly_num, then Showpiece_generator redraws the bike and Button_check sets the arrows. A
 * purchase spans two calls: select_player, mode_type or scene_type checks the balance and leaves
 * the pending item and price in fields, and selection_yes spends them. CHOOSE_SELECTION tells it
 * which kind is pending: 0 a bike, 1 a mode, anything else a track. OnStart must have filled Bikes
 * before a bike is shown.
 */
using System.Collections;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Frontend;

// The garage: one showpiece bike at a time with its stats and lock state, the arrows, and the unlock
// dialog that also confirms modes and tracks.
public sealed partial class HomeManager
{
    /// <summary>What a mode unlock costs.</summary>
    public const int ModePrice = 350;

    /// <summary>
    /// The stored flag under this key decides ownership: 0 is locked, any other value is unlocked.
    /// </summary>
    string PlayerKey(int n) => SettingsKeys.Numbered(SettingsKeys.PlayerCountPrefix, n);

    /// <summary>Shows bike <paramref name="num"/> with its badge, stats and lock state.</summary>
    public void Showpiece_generator(int num)
    {
        if (num != 0)
        {
            Batch?.SetActive(true);
            var bonus = Batch?.Transform.GetChild(0).GameObject.GetComponent<Text>();
            // The bonus grows by ten per bike number: bike 3 shows "X 40%". Bike 0 has no badge.
            if (bonus != null) bonus.Value = "X " + (num * 10 + 10).ToString(Invariant) + "%";
        }
        else
        {
            // Writing the flag on each showing keeps bike 0 unlocked without a purchase.
            Settings.SetInt(PlayerKey(0), 1);
            Batch?.SetActive(false);
        }

        // Total_showpieces is the highest bike number, not the count, so the loop includes it: 31
        // means 32 entries. An entry may be null, but the list must reach that index.
        for (int i = 0; i <= Total_showpieces; i++) Bikes[i]?.SetActive(i == num);

        if (bikeNameText != null) bikeNameText.Value = Content.ContentTables.Of(Runtime).Bikes.NameOf(num);
        if (bikeNumberText != null) bikeNumberText.Value = (num + 1).ToString(Invariant) + " / " + (Total_showpieces + 1).ToString(Invariant);

        // A bike whose showpiece could not be made has no stats to show, nor a lock state.
        var stats = Bikes[num]?.GetComponent<Player_display_content>();
        if (stats == null) return;
        if (SpeedText != null) SpeedText.Value = stats.Speed.ToString(Invariant);
        if (AccelerationText != null) AccelerationText.Value = stats.Acceleration.ToString(Invariant);
        if (BreakingText != null) BreakingText.Value = stats.Breaking.ToString(Invariant);
        // Each divisor is the stat value that fills its bar: a speed of 10 gives 0.5.
        if (SpeedSlider != null) SpeedSlider.FillAmount = stats.Speed / 20f;
        if (AccelerationSlider != null) AccelerationSlider.FillAmount = stats.Acceleration / 15f;
        if (BreakingSlider != null) BreakingSlider.FillAmount = stats.Breaking / 100f;

        // The selected bike counts as unlocked even when its flag is 0.
        bool unlocked = num == currentID || Settings.GetInt(PlayerKey(num)) != 0;
        if (unlocked)
        {
            Select_player_content?.SetActive(false);
            Nextbtn?.SetActive(true);
            Unlockbtn?.SetActive(false);
        }
        else
        {
            Select_player_content?.SetActive(true);
            var priceText = PriceText();
            // Only bikes from 1 up get here, since bike 0's flag was set above; OnCreate adds
            // their prices in bike order.
            if (priceText != null) priceText.Value = car_price[num];
            Nextbtn?.SetActive(false);
            Unlockbtn?.SetActive(true);
        }
    }

    /// <summary>
    /// The text is found by child position, so reordering the panel's children breaks this lookup.
    /// </summary>
    Text? PriceText() => Select_player_content?.Transform.GetChild(0).GetChild(1).GameObject.GetComponent<Text>();

    /// <summary>Enables each arrow only where there is a bike to go to; a disabled arrow is dimmed.</summary>
    public void Button_check()
    {
        SetArrow(leftButton, dispaly_num > 0);
        SetArrow(rightButton, dispaly_num != Total_showpieces);
    }

    static void SetArrow(GameObject? arrow, bool enabled)
    {
        var button = arrow?.GetComponent<Button>();
        if (arrow == null || button == null) return;
        button.Interactable = enabled;
        var image = arrow.Transform.GetChild(0).GameObject.GetComponent<Image>();
        if (image != null) image.Color = image.Color.WithAlpha(enabled ? 1f : 0.5f);
    }

    public void left()
    {
        Click();
        // The number is not clamped here: Button_check disables the arrow at each end, so it has
        // to run after every move to keep the Bikes index in range.
        dispaly_num--;
        Showpiece_generator(dispaly_num);
        Button_check();
    }

    public void right()
    {
        Click();
        dispaly_num++;
        Showpiece_generator(dispaly_num);
        Button_check();
    }

    /// <summary>The unlock button: selects an unlocked bike, asks to unlock a locked one, or says the balance is short.</summary>
    public void select_player()
    {
        Click();
        if (Settings.GetInt(PlayerKey(dispaly_num)) != 0)
        {
            Settings.SetInt(SettingsKeys.CurrentPlayer, dispaly_num);
            currentID = Settings.GetInt(SettingsKeys.CurrentPlayer);
            Select_player_content?.SetActive(false);
            Unlockbtn?.SetActive(false);
            return;
        }
        Log.Debug(dispaly_num.ToString(Invariant));
        // Must equal the price OnCreate formats into car_price: bike 3 gives 40000 here and
        // "40,000" in the question. A balance equal to the price is enough.
        car_price_count = dispaly_num * 10000 + 10000;
        if (Settings.GetInt(SettingsKeys.Coins) < car_price_count)
        {
            Notify?.SetActive(true);
            StartTask(WaitAnddeactive());
            return;
        }
        var question = Question();
        if (question != null) question.Value = "Do you want to unlock this vehicle for " + car_price[dispaly_num] + " Coins?";
        // Nothing is spent yet. The yes branch for bikes needs CHOOSE_SELECTION at 0, which
        // back_level_type_screen restores on the way home.
        CarSelectionScreen?.SetActive(true);
    }

    Text? Question() => CarSelectionScreen?.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<Text>();

    /// <summary>The dialog's yes: pays for and unlocks the pending bike, mode or track.</summary>
    public void selection_yes()
    {
        Click();
        Log.Error("CHOOSE_SELECTION" + CHOOSE_SELECTION.ToString(Invariant));
        int balance = Settings.GetInt(SettingsKeys.Coins);
        switch (CHOOSE_SELECTION)
        {
            case 0:
                // car_price_count is the amount select_player compared with the balance before
                // opening the dialog.
                Settings.SetInt(SettingsKeys.Coins, balance - car_price_count);
                Settings.SetInt(PlayerKey(dispaly_num), 1);
                Settings.SetInt(SettingsKeys.CurrentPlayer, dispaly_num);
                currentID = Settings.GetInt(SettingsKeys.CurrentPlayer);
                Select_player_content?.SetActive(false);
                Nextbtn?.SetActive(true);
                Unlockbtn?.SetActive(false);
                Button_check();
                break;
            case 1:
                Settings.SetInt(SettingsKeys.Coins, balance - ModePrice);
                Settings.SetInt(SettingsKeys.Numbered(SettingsKeys.ModeButtonsPrefix, selected_mode_type), 1);
                check_for_unlocked_theme();
                Settings.SetInt(SettingsKeys.SelectedDriveType, selected_mode_type);
                LevelTypescreen?.SetActive(false);
                Levelselectscreen?.SetActive(true);
                // The track screen is now up, so the pending kind moves on with it.
                CHOOSE_SELECTION = 2;
                break;
            // scene_type set price and selected_scene_type. This only unlocks the track; choosing
            // it again loads the race.
            default:
                Log.Info(balance.ToString(Invariant));
                Settings.SetInt(SettingsKeys.Coins, Settings.GetInt(SettingsKeys.Coins) - price);
                Log.Info(Settings.GetInt(SettingsKeys.Coins).ToString(Invariant));
                Settings.SetInt(SettingsKeys.Numbered(SettingsKeys.ThemeButtonsPrefix, selected_scene_type), 1);
                check_for_unlocked_theme();
                break;
        }
        CarSelectionScreen?.SetActive(false);
    }

    /// <summary>
    /// Also reached by the back key while the dialog lies over the home, mode or track screen.
    /// Coins and flags stay as they were.
    /// </summary>
    public void selection_no()
    {
        Click();
        CarSelectionScreen?.SetActive(false);
    }

    /// <summary>Hides the low-balance notice after a second of game time.</summary>
    public IEnumerator WaitAnddeactive()
    {
        // BackKey has no case for a combination that includes the notice, so hiding it gives the
        // key its action back.
        yield return OneSecond;
        Notify?.SetActive(false);
    }
}
