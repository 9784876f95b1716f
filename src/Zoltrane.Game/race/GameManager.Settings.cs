using Zoltrane.Engine;
using Zoltrane.Game.Bike;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Services;
using Zoltrane.Game.CameraRig;

namespace Zoltrane.Game.Race;

// The settings panels that open from the pause menu: each takes the pause panel's place and hands back to it.
public sealed partial class GameManager
{
    public void controlscreen_on()
    {
        Click();
        SettingsMarks.PlaceStrip(Settings, ScrollContent);
        SettingsMarks.FrameSelectedScheme(Settings, Controlscreen, Controlbuttons);
        SettingsMarks.RefreshSteerSlider(Settings, steerSpeed, steerValueText);
        SettingsMarks.RefreshSchemeButtons(Settings, Controlbuttons, selected_control, unselected_control);
        SettingsMarks.RefreshTouchControls(Settings, TouchControlsMarks);
        Controlscreen.SetActive(true);
        pauseMenu.SetActive(false);
    }

    public void controlscreen_off()
    {
        Click();
        pauseMenu.SetActive(true);
        Controlscreen.SetActive(false);
    }

    public void Cam_controlscreen_on()
    {
        Click();
        RefreshCameraMarks();
        Cam_controlScreen.SetActive(true);
        pauseMenu.SetActive(false);
    }

    public void Cam_controlscreen_off()
    {
        Click();
        pauseMenu.SetActive(true);
        Cam_controlScreen.SetActive(false);
    }

    public void sound_controlscreen_on()
    {
        Click();
        pauseMenu.SetActive(false);
        SettingsMarks.RefreshVolumeSliders(Settings, musicVolume, fxVolume);
        SettingsMarks.RefreshFocusPause(Settings, FocusPauseOn, FocusPauseOff);
        Music_control_screen.SetActive(true);
    }

    public void sound_controlscreen_off()
    {
        Click();
        pauseMenu.SetActive(true);
        Music_control_screen.SetActive(false);
    }

    public void OpenDisplayPanel()
    {
        Click();
        pauseMenu.SetActive(false);
        SettingsMarks.RefreshQuality(App, QualityMarks, QualityNote);
        DisplayPanel.SetActive(true);
    }

    public void CloseDisplayPanel()
    {
        Click();
        pauseMenu.SetActive(true);
        DisplayPanel.SetActive(false);
    }

    /// <summary>The keys panel: a remap there drives the ride from the moment it resumes.</summary>
    public void OpenKeysPanel()
    {
        Click();
        pauseMenu.SetActive(false);
        KeysPanel.SetActive(true);
    }

    public void CloseKeysPanel()
    {
        Click();
        pauseMenu.SetActive(true);
        KeysPanel.SetActive(false);
    }

    /// <summary>Stores a control scheme and applies it to the ride at once.</summary>
    public void Select_control(int id)
    {
        Click();
        Settings.SetInt(SettingsKeys.SelectedControl, id);
        SettingsMarks.RefreshSchemeButtons(Settings, Controlbuttons, selected_control, unselected_control);
        InputSystem.Instance.UpdateSettings();
        Controller.change_from_pause();
    }

    public void SetSteerSpeed() => SettingsMarks.StoreSteerSpeed(Settings, steerSpeed, steerValueText);

    /// <summary>The "show touch controls" marks: Auto, Always, Never.</summary>
    public List<GameObject> TouchControlsMarks = new();

    /// <summary>"Show touch controls": 0 Auto, 1 Always, 2 Never, -1 the next. The ride's controls follow from the next frame.</summary>
    public void SetTouchControls(int value)
    {
        Click();
        SettingsMarks.StoreTouchControls(Settings, value, TouchControlsMarks);
    }

    public void Set_Cam_zoom(int number)
    {
        Click();
        Settings.SetInt(SettingsKeys.Cam_Zoom, number);
        follow.camera_angle();
        SettingsMarks.RefreshZoom(Settings, Cam_zoom_low, Cam_zoom_medium, Cam_zoom_high);
    }

    public void Set_Cam_Angle(int number)
    {
        Click();
        Settings.SetInt(SettingsKeys.Cam_Angle, number);
        SettingsMarks.RefreshAngle(Settings, Cam_angle_static, Cam_angle_dynamic);
        follow.camera_angle();
    }

    /// <summary>The display panel's graphics row: its marks (Auto, Low, Medium, High) and its next-start note.</summary>
    public List<GameObject> QualityMarks = new();
    public GameObject QualityNote;

    /// <summary>The graphics buttons: Auto, Low, Medium, High. The renderer follows from the next frame.</summary>
    public void SetQuality(int option)
    {
        Click();
        SettingsMarks.StoreQuality(App, option, QualityMarks, QualityNote);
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

    public void Set_MusicVolume() => Settings.SetFloat(SettingsKeys.MusicManager, musicVolume.Value);
    public void Set_FXVolume() => Settings.SetFloat(SettingsKeys.SoundManager, fxVolume.Value);

    /// <summary>The HUD camera button: the next distance preset.</summary>
    public void Cam_Zoom_fun()
    {
        Click();
        Controller.Dynamic_cam.GetComponent<CameraFollow>().camera_follow();
    }

    void RefreshCameraMarks()
    {
        SettingsMarks.RefreshCamera(Settings, Cam_vibrate_on, Cam_vibrate_off, Cam_zoom_low, Cam_zoom_medium, Cam_zoom_high, Cam_angle_static, Cam_angle_dynamic);
        SettingsMarks.RefreshLean(Settings, CameraLeanFull, CameraLeanGentle, CameraLeanOff);
    }
}
