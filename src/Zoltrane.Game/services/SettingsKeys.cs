using Zoltrane.Engine;

namespace Zoltrane.Game.Services;

/// <summary>Every settings key the game uses, with the defaults the home screen seeds.</summary>
public static class SettingsKeys
{
    public const string Coins = "Coins";
    public const string CurrentPlayer = "CurrentPlayer";
    public const string PlayerCountPrefix = "PlayerCount_";
    public const string ModeButtonsPrefix = "modebuttons_";
    public const string ThemeButtonsPrefix = "themebuttons_";
    public const string SelectedDriveType = "SelectedDriveType";
    public const string Scenemanager = "Scenemanager";
    public const string SelectedControl = "SelectedControl";
    public const string SteerSpeed = "SteerSpeed";
    /// <summary>
    /// The sensitivity slider's ends, and so the range a stored "SteerSpeed" reads within: 1 to 20 are the
    /// only values the player can set, and the ride is tuned round the default 10. Far outside it (1000)
    /// a tap slammed the bike into the barrier and held it there.
    /// </summary>
    public const int SteerSpeedMin = 1, SteerSpeedMax = 20;
    public const string Cam_Zoom = "Cam_Zoom";
    public const string Cam_Angle = "Cam_Angle";
    public const string Cam_Vibrate = "Cam_Vibrate";
    /// <summary>How much the camera rolls while steering: 0 full, 1 gentle, 2 off.</summary>
    public const string Cam_Lean = "Cam_Lean";
    /// <summary>Pause the ride and mute the game while the window is left: 1 on (the default), 0 off.</summary>
    public const string Focus_Pause = "Focus_Pause";
    /// <summary>"Show touch controls" in a ride: 0 Auto (hidden while keys or a pad drive; also when the key is missing), 1 Always, 2 Never.</summary>
    public const string Touch_Controls = "Touch_Controls";
    /// <summary>The ghost of the best run on the same course rides along: 1 on (the default, also when the key is missing), 0 off.</summary>
    public const string Ghost_Rider = "Ghost_Rider";
    /// <summary>1 when the coming ride is the day's daily ride of "SelectedDriveType" (its card stores it), 0 for a plain run of the mode.</summary>
    public const string DailyRide = "DailyRide";

    /// <summary>Whether the ghost rides along: a missing key reads as on.</summary>
    public static bool GhostShown(SettingsStore store) => !store.HasKey(Ghost_Rider) || store.GetInt(Ghost_Rider) != 0;
    public const string MusicManager = "MusicManager";
    public const string SoundManager = "SoundManager";
    public const string Ad = "ad";
    public const string RewardedAd = "RewardedAd";

    /// <summary>A family key: the prefix followed by the number in plain decimal ("PlayerCount_3").</summary>
    public static string Numbered(string prefix, int n) => prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Tells the store what the keys mean: the coin balance is never negative and the volumes lie in
    /// 0..1 (a stored value outside reads clamped, with one warning); coins and unlocks are progress,
    /// written at the end of the frame that changed them even when they change frame after frame.
    /// </summary>
    public static void Describe(SettingsStore store)
    {
        store.Limit(Coins, 0, int.MaxValue);
        store.Limit(MusicManager, 0f, 1f, ifNaN: 0.7f);
        store.Limit(SoundManager, 0f, 1f, ifNaN: 0.7f);
        store.Limit(SteerSpeed, SteerSpeedMin, SteerSpeedMax);
        store.SaveAtOnce(Coins);
        store.SaveAtOnce(PlayerCountPrefix);
        store.SaveAtOnce(ModeButtonsPrefix);
        store.SaveAtOnce(ThemeButtonsPrefix);
        PersonalBests.Describe(store);
        ProgressKeys.Describe(store);
        Services.DailyRide.Describe(store);
    }

    /// <summary>
    /// Checks the stored values that no range covers, once at start, with one warning each: a sensitivity
    /// that is not a whole number (it reads as 0), and every personal best.
    /// </summary>
    public static void CheckStored(SettingsStore store, Log log, Content.ContentTables content)
    {
        if (store.NotWhole(SteerSpeed) is string odd)
            log.Warning($"settings: \"{SteerSpeed}\" holds {odd}, not a whole number from {SteerSpeedMin} to {SteerSpeedMax}; the slider's {SteerSpeedMin} is used until it is set");
        PersonalBests.Check(content, store, log);
    }

    /// <summary>
    /// Writes the default of every defaulted key that is missing, in the fixed order; existing values stay.
    /// </summary>
    public static void SeedDefaults(SettingsStore store)
    {
        if (!store.HasKey(Cam_Vibrate)) store.SetInt(Cam_Vibrate, 1);
        if (!store.HasKey(MusicManager)) store.SetFloat(MusicManager, 0.7f);
        if (!store.HasKey(SoundManager)) store.SetFloat(SoundManager, 0.7f);
        if (!store.HasKey(SteerSpeed)) store.SetInt(SteerSpeed, 10);
        if (!store.HasKey(Coins)) store.SetInt(Coins, 0);
        if (!store.HasKey(CurrentPlayer)) store.SetInt(CurrentPlayer, 0);
        if (!store.HasKey(Scenemanager)) store.SetInt(Scenemanager, 0);
        if (!store.HasKey(SelectedControl)) store.SetInt(SelectedControl, 0);
        if (!store.HasKey(Cam_Zoom)) store.SetInt(Cam_Zoom, 0);
        if (!store.HasKey(Cam_Angle)) store.SetInt(Cam_Angle, 1);
        // A new player starts with the gentle roll: the full one is strong for a first ride.
        if (!store.HasKey(Cam_Lean)) store.SetInt(Cam_Lean, CameraRig.CameraLean.Gentle);
        if (!store.HasKey(Focus_Pause)) store.SetInt(Focus_Pause, 1);
    }
}
