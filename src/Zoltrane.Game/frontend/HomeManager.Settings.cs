using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Frontend;

// The home scene's two settings panels, opened over the home screen. Every change is stored at once;
// the panels rebuild their marks from the store each time they open. Nothing here touches a ride:
// the next race reads what is stored.
public sealed partial class HomeManager
{
    /// <summary>The display panel's graphics row: its marks (Auto, Low, Medium, High) and its next-start note.</summary>
    public List<GameObject> QualityMarks = new();
    public GameObject QualityNote;

    public void setting_screen()
    {
        Click();
        Settingscreen.SetActive(true);
        RefreshSettingsMarks();
    }

    void RefreshSettingsMarks()
    {
        SettingsMarks.RefreshCamera(Settings, Cam_vibrate_on, Cam_vibrate_off, Cam_zoom_low, Cam_zoom_medium, Cam_zoom_high, Cam_angle_static, Cam_angle_dynamic);
        SettingsMarks.RefreshLean(Settings, CameraLeanFull, CameraLeanGentle, CameraLeanOff);
        SettingsMarks.RefreshVolumeSliders(Settings, musicVolume, fxVolume);
        SettingsMarks.RefreshFocusPause(Settings, FocusPauseOn, FocusPauseOff);
    }

    public void setting_screen_close()
    {
        Click();
        Settingscreen.SetActive(false);
    }

    /// <summary>The display panel takes the settings panel's place and hands back to it.</summary>
    public void OpenDisplayPanel()
    {
        Click();
        Settingscreen.SetActive(false);
        DisplayPanel.SetActive(true);
        SettingsMarks.RefreshQuality(App, QualityMarks, QualityNote);
    }

    public void CloseDisplayPanel()
    {
        Click();
        DisplayPanel.SetActive(false);
        Settingscreen.SetActive(true);
        RefreshSettingsMarks();
    }

    /// <summary>The keys panel takes the settings panel's place and hands back to it.</summary>
    public void OpenKeysPanel()
    {
        Click();
        Settingscreen.SetActive(false);
        KeysPanel.SetActive(true);
    }

    public void CloseKeysPanel()
    {
        Click();
        KeysPanel.SetActive(false);
        Settingscreen.SetActive(true);
        RefreshSettingsMarks();
    }

    public void Control_screen()
    {
        Click();
        SettingsMarks.PlaceStrip(Settings, ScrollContent);
        SettingsMarks.FrameSelectedScheme(Settings, Controlscreen, Controlbuttons);
        Controlscreen.SetActive(true);
        SettingsMarks.RefreshSteerSlider(Settings, steerSpeed, steerValueText);
        SettingsMarks.RefreshSchemeButtons(Settings, Controlbuttons, selected_control, unselected_control);
        SettingsMarks.RefreshTouchControls(Settings, TouchControlsMarks);
    }

    public void Control_screen_close()
    {
        Click();
        Controlscreen.SetActive(false);
    }

    /// <summary>Stores a control scheme for the next ride; the strip stays where it is.</summary>
    public void Select_control(int id)
    {
        Click();
        Settings.SetInt(SettingsKeys.SelectedControl, id);
        SettingsMarks.RefreshSchemeButtons(Settings, Controlbuttons, selected_control, unselected_control);
    }

    public void SetSteerSpeed() => SettingsMarks.StoreSteerSpeed(Settings, steerSpeed, steerValueText);

    /// <summary>The "show touch controls" marks: Auto, Always, Never.</summary>
    public List<GameObject> TouchControlsMarks = new();

    /// <summary>"Show touch controls": 0 Auto, 1 Always, 2 Never, -1 the next, for the next ride.</summary>
    public void SetTouchControls(int value)
    {
        Click();
        SettingsMarks.StoreTouchControls(Settings, value, TouchControlsMarks);
    }

    public void Set_Cam_zoom(int number)
    {
        Click();
        Settings.SetInt(SettingsKeys.Cam_Zoom, number);
        SettingsMarks.RefreshZoom(Settings, Cam_zoom_low, Cam_zoom_medium, Cam_zoom_high);
    }

    public void Set_Cam_Angle(int number)
    {
        Click();
        Settings.SetInt(SettingsKeys.Cam_Angle, number);
        SettingsMarks.RefreshAngle(Settings, Cam_angle_static, Cam_angle_dynamic);
    }

    /// <summary>The camera lean buttons: 0 full, 1 gentle, 2 off, for the next ride.</summary>
    public void SetCameraLean(int number)
    {
        Click();
        SettingsMarks.StoreLean(Settings, number, CameraLeanFull, CameraLeanGentle, CameraLeanOff);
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

    public void Set_CamVibrate()
    {
        Click();
        SettingsMarks.ToggleVibrate(Settings, Cam_vibrate_on, Cam_vibrate_off);
    }

    public void Set_MusicVolume() => Settings.SetFloat(SettingsKeys.MusicManager, musicVolume.Value);
    public void Set_FXVolume() => Settings.SetFloat(SettingsKeys.SoundManager, fxVolume.Value);
}
