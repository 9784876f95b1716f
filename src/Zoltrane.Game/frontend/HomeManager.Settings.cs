namespace Zoltrane.Game.Frontend;

// The home scene's settings panels: the settings and controls panels open over the home screen, the
// display and keys panels in the settings panel's place. Nothing here touches a ride: the next race
// reads what is stored. The handlers are the settings panels' own (SettingsPanelsController).
public sealed partial class HomeManager
{
    public void setting_screen() => OpenPanel(Settingscreen, null, RefreshSettingsMarks);
    public void setting_screen_close() => ClosePanel(Settingscreen, null);
    public void Control_screen() => OpenPanel(Controlscreen, null, RefreshControlsMarks);
    public void Control_screen_close() => ClosePanel(Controlscreen, null);
    public void OpenDisplayPanel() => OpenPanel(DisplayPanel, Settingscreen, RefreshQualityMarks);
    public void CloseDisplayPanel() => ClosePanel(DisplayPanel, Settingscreen, RefreshSettingsMarks);
    public void OpenKeysPanel() => OpenPanel(KeysPanel, Settingscreen, null);
    public void CloseKeysPanel() => ClosePanel(KeysPanel, Settingscreen, RefreshSettingsMarks);

    /// <summary>The settings panel holds the camera's rows and the sound's.</summary>
    void RefreshSettingsMarks()
    {
        RefreshCameraMarks();
        RefreshSoundMarks();
    }
}
