using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// The settings panels' widgets and handlers, the same for both scenes' conductors: every change is
/// stored at once, and each panel rebuilds its marks from the store when it opens. A panel opens in
/// place of the menu it was opened from (the race's pause menu, the home settings panel) or over the
/// home screen, and hands back to it. Where the race also applies a change to the running ride, it
/// says so in <see cref="ApplyScheme"/> and <see cref="ApplyCamera"/>.
/// </summary>
public abstract class SettingsPanelsController : Behaviour
{
    // The panels' parts, wired by the scene's builder; a scene built without one goes on without it.
    public List<GameObject> Controlbuttons = new();
    public GameObject? Cam_vibrate_on, Cam_vibrate_off;
    public GameObject? Cam_angle_static, Cam_angle_dynamic;
    public GameObject? Cam_zoom_low, Cam_zoom_medium, Cam_zoom_high;
    public GameObject? CameraLeanFull, CameraLeanGentle, CameraLeanOff;
    public GameObject? FocusPauseOn, FocusPauseOff;
    public GameObject? Controlscreen;
    public GameObject? DisplayPanel;
    /// <summary>The keys panel, and what runs it (a capture there owns the back key).</summary>
    public GameObject? KeysPanel;
    public BindingOptions? KeysOptions;
    public Text? steerValueText;
    public Slider? steerSpeed, musicVolume, fxVolume;
    public Sprite? selected_control, unselected_control;
    public UIRect? ScrollContent;
    /// <summary>The display panel's graphics row: its marks (Auto, Low, Medium, High) and its next-start note.</summary>
    public List<GameObject> QualityMarks = new();
    public GameObject? QualityNote;
    /// <summary>The "show touch controls" marks: Auto, Always, Never.</summary>
    public List<GameObject> TouchControlsMarks = new();

    static void Click() => AudioManager.Instance?.PlayButtonClickSound();

    /// <summary>A panel of the scene that the back key closes with <paramref name="close"/> when it is the only one up (over the home screen, in the race).</summary>
    public abstract void RegisterPanel(GameObject panel, Action close);

    /// <summary>The race applies a chosen scheme to the ride at once; the home scene only stores it.</summary>
    protected virtual void ApplyScheme() { }

    /// <summary>The race moves its camera to a chosen distance or angle at once; the home scene only stores it.</summary>
    protected virtual void ApplyCamera() { }

    /// <summary>Shows <paramref name="panel"/> with its marks rebuilt, in place of <paramref name="menu"/> when there is one.</summary>
    public static void OpenPanel(GameObject? panel, GameObject? menu, Action? refresh)
    {
        Click();
        refresh?.Invoke();
        panel?.SetActive(true);
        menu?.SetActive(false);
    }

    /// <summary>Hides <paramref name="panel"/> and hands back to <paramref name="menu"/>, whose marks <paramref name="refreshMenu"/> rebuilds.</summary>
    public static void ClosePanel(GameObject? panel, GameObject? menu, Action? refreshMenu = null)
    {
        Click();
        menu?.SetActive(true);
        panel?.SetActive(false);
        refreshMenu?.Invoke();
    }

    protected void RefreshControlsMarks()
    {
        SettingsMarks.PlaceStrip(Settings, ScrollContent);
        SettingsMarks.FrameSelectedScheme(Settings, Controlscreen, Controlbuttons);
        SettingsMarks.RefreshSteerSlider(Settings, steerSpeed, steerValueText);
        SettingsMarks.RefreshSchemeButtons(Settings, Controlbuttons, selected_control, unselected_control);
        SettingsMarks.RefreshTouchControls(Settings, TouchControlsMarks);
    }

    protected void RefreshCameraMarks()
    {
        SettingsMarks.RefreshCamera(Settings, Cam_vibrate_on, Cam_vibrate_off, Cam_zoom_low, Cam_zoom_medium, Cam_zoom_high, Cam_angle_static, Cam_angle_dynamic);
        SettingsMarks.RefreshLean(Settings, CameraLeanFull, CameraLeanGentle, CameraLeanOff);
    }

    protected void RefreshSoundMarks()
    {
        SettingsMarks.RefreshVolumeSliders(Settings, musicVolume, fxVolume);
        SettingsMarks.RefreshFocusPause(Settings, FocusPauseOn, FocusPauseOff);
    }

    protected void RefreshQualityMarks() => SettingsMarks.RefreshQuality(App, QualityMarks, QualityNote);

    /// <summary>Stores a control scheme (for the next ride, or the race's at once); the strip stays where it is.</summary>
    public void Select_control(int id)
    {
        Click();
        Settings.SetInt(SettingsKeys.SelectedControl, id);
        SettingsMarks.RefreshSchemeButtons(Settings, Controlbuttons, selected_control, unselected_control);
        ApplyScheme();
    }

    public void SetSteerSpeed() => SettingsMarks.StoreSteerSpeed(Settings, steerSpeed, steerValueText);

    /// <summary>"Show touch controls": 0 Auto, 1 Always, 2 Never, -1 the next. A ride's controls follow from the next frame.</summary>
    public void SetTouchControls(int value)
    {
        Click();
        SettingsMarks.StoreTouchControls(Settings, value, TouchControlsMarks);
    }

    public void Set_Cam_zoom(int number)
    {
        Click();
        Settings.SetInt(SettingsKeys.Cam_Zoom, number);
        ApplyCamera();
        SettingsMarks.RefreshZoom(Settings, Cam_zoom_low, Cam_zoom_medium, Cam_zoom_high);
    }

    public void Set_Cam_Angle(int number)
    {
        Click();
        Settings.SetInt(SettingsKeys.Cam_Angle, number);
        SettingsMarks.RefreshAngle(Settings, Cam_angle_static, Cam_angle_dynamic);
        ApplyCamera();
    }

    /// <summary>The camera lean buttons: 0 full, 1 gentle, 2 off. The rig reads it every frame.</summary>
    public void SetCameraLean(int number)
    {
        Click();
        SettingsMarks.StoreLean(Settings, number, CameraLeanFull, CameraLeanGentle, CameraLeanOff);
    }

    public void Set_CamVibrate()
    {
        Click();
        SettingsMarks.ToggleVibrate(Settings, Cam_vibrate_on, Cam_vibrate_off);
    }

    /// <summary>"Pause when the window is left": 1 on, 0 off, -1 turns it over. Applies at once.</summary>
    public void SetFocusPause(int value)
    {
        Click();
        SettingsMarks.StoreFocusPause(Settings, value, FocusPauseOn, FocusPauseOff);
    }

    /// <summary>The graphics buttons: Auto, Low, Medium, High, left to right. The renderer follows from the next frame.</summary>
    public void SetQuality(int option)
    {
        Click();
        SettingsMarks.StoreQuality(App, option, QualityMarks, QualityNote);
    }

    public void Set_MusicVolume()
    {
        if (musicVolume != null) Settings.SetFloat(SettingsKeys.MusicManager, musicVolume.Value);
    }

    public void Set_FXVolume()
    {
        if (fxVolume != null) Settings.SetFloat(SettingsKeys.SoundManager, fxVolume.Value);
    }
}
