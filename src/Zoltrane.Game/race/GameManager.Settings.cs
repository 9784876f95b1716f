using Zoltrane.Game.Bike;
using Zoltrane.Game.CameraRig;

namespace Zoltrane.Game.Race;

// The settings panels that open from the pause menu: each takes the pause panel's place and hands
// back to it. The handlers are the settings panels' own (SettingsPanelsController); the ride takes a
// chosen scheme and camera at once.
public sealed partial class GameManager
{
    public void controlscreen_on() => OpenPanel(Controlscreen, pauseMenu, RefreshControlsMarks);
    public void controlscreen_off() => ClosePanel(Controlscreen, pauseMenu);
    public void Cam_controlscreen_on() => OpenPanel(Cam_controlScreen, pauseMenu, RefreshCameraMarks);
    public void Cam_controlscreen_off() => ClosePanel(Cam_controlScreen, pauseMenu);
    public void sound_controlscreen_on() => OpenPanel(Music_control_screen, pauseMenu, RefreshSoundMarks);
    public void sound_controlscreen_off() => ClosePanel(Music_control_screen, pauseMenu);
    public void OpenDisplayPanel() => OpenPanel(DisplayPanel, pauseMenu, RefreshQualityMarks);
    public void CloseDisplayPanel() => ClosePanel(DisplayPanel, pauseMenu);

    /// <summary>A chosen scheme drives the ride at once: the input system's controls, then the bike's lean.</summary>
    protected override void ApplyScheme()
    {
        InputSystem.Instance?.UpdateSettings();
        Controller?.change_from_pause();
    }

    protected override void ApplyCamera() => follow?.camera_angle();

    /// <summary>The HUD camera button: the next distance preset.</summary>
    public void Cam_Zoom_fun()
    {
        Click();
        Controller?.Dynamic_cam.GetComponent<CameraFollow>()?.camera_follow();
    }
}
