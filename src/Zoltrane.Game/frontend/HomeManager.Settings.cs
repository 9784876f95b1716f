namespace Zoltrane.Game.Frontend;

// The home scene's settings panels: the settings and controls panels open over the home screen, the
// display panel (and the keys panel, which needs no operation here) in the settings panel's place. Nothing here touches a ride: the next race
// reads what is stored. The handlers are the settings panels' own (SettingsPanelsController).
public sealed partial class HomeManager
{
    public void setting_screen() => OpenPanel(Settingscreen, null, RefreshSettingsMarks);
    public void setting_screen_close() => ClosePanel(Settingscreen, null);
    public void Control_screen() => OpenPanel(Controlscreen, null, RefreshControlsMarks);
    public void Control_screen_close() => ClosePanel(Controlscreen, null);
    public void OpenDisplayPanel() => OpenPanel(DisplayPanel, Settingscreen, RefreshQualityMarks);
    public void CloseDisplayPanel() => ClosePanel(DisplayPanel, Settingscreen, RefreshSettingsMarks);

    /// <summary>The settings panel holds the camera's rows and the sound's; a panel opened from it rebuilds them on its way back.</summary>
    internal void RefreshSettingsMarks()
    {
        RefreshCameraMarks();
        RefreshSoundMarks();
    }
}
