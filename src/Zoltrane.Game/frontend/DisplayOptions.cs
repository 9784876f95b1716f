using Zoltrane.Engine;

namespace Zoltrane.Game.Frontend;

/// <summary>
/// The display panel of both scenes: full screen, vsync and the frame cap, each stored at once through
/// the app services, which hand them to the window. The marks are rebuilt from the store each time the
/// panel opens, and follow F11 while it is open. The graphics row of the panel belongs to the scene's
/// conductor, as it did on the settings panels.
/// </summary>
public sealed class DisplayOptions : Behaviour
{
    public GameObject? FullScreenOn, FullScreenOff;
    public GameObject? VsyncOn, VsyncOff;
    /// <summary>The ghost bike of a fixed course's best run, "Ghost_Rider".</summary>
    public GameObject? GhostOn, GhostOff;
    /// <summary>One mark per cap, in the order of <see cref="AppServices.FrameCaps"/>.</summary>
    public List<GameObject> FrameCapMarks = new();
    /// <summary>Under the frame caps: the rate Auto stands for. Under the rows: the size the next start opens at.</summary>
    public Text? FrameCapNote, WindowNote;

    bool shownFullScreen;

    protected override void OnEnabled()
    {
        Refresh();
        // The frame opens on the current choice of the first row: on "On" while full screen was off,
        // one Enter turned it on by surprise.
        var ring = GetComponent<FocusRing>();
        var current = shownFullScreen ? FullScreenOn : FullScreenOff;
        if (ring != null && current != null) ring.Default = current.Transform.Parent?.GameObject.GetComponent<Button>();
    }

    // F11 works over the panel too; its marks keep up.
    protected override void OnFrame()
    {
        if (App.FullScreen != shownFullScreen) Refresh();
    }

    public void Refresh()
    {
        var app = App;
        shownFullScreen = app.FullScreen;
        Mark(FullScreenOn, shownFullScreen);
        Mark(FullScreenOff, !shownFullScreen);
        bool vsync = app.Vsync;
        Mark(VsyncOn, vsync);
        Mark(VsyncOff, !vsync);
        bool ghost = Services.SettingsKeys.GhostShown(Settings);
        Mark(GhostOn, ghost);
        Mark(GhostOff, !ghost);
        int cap = app.FrameCap;
        for (int i = 0; i < FrameCapMarks.Count && i < AppServices.FrameCaps.Count; i++) Mark(FrameCapMarks[i], AppServices.FrameCaps[i] == cap);
        if (FrameCapNote != null)
            FrameCapNote.Value = $"Auto follows the screen: {app.FramesPerSecondFor(AppServices.FrameCapScreen)} frames a second";
        if (WindowNote != null)
        {
            var (w, h) = app.StoredWindowSize();
            // Scaled down to fit a small screen, the window opens smaller than the size it keeps.
            WindowNote.Value = app.FittedWindowSize is var (fw, fh)
                ? $"The window opens at {fw} \u00d7 {fh} on this screen, scaled from the {w} \u00d7 {h} it keeps"
                : $"The window opens at {w} \u00d7 {h} next time (drag its edge to change it)";
        }
    }

    /// <summary>1 on, 0 off, -1 turns it over.</summary>
    public void SetFullScreen(int value)
    {
        Click();
        App.FullScreen = value < 0 ? !App.FullScreen : value == 1;
        Refresh();
    }

    /// <summary>1 on, 0 off, -1 turns it over. A ride under way shows or hides its ghost at once.</summary>
    public void SetGhost(int value)
    {
        Click();
        bool on = value < 0 ? !Services.SettingsKeys.GhostShown(Settings) : value == 1;
        Settings.SetInt(Services.SettingsKeys.Ghost_Rider, on ? 1 : 0);
        Refresh();
    }

    /// <summary>1 on, 0 off, -1 turns it over.</summary>
    public void SetVsync(int value)
    {
        Click();
        App.Vsync = value < 0 ? !App.Vsync : value == 1;
        Refresh();
    }

    /// <summary>The cap at <paramref name="index"/> of <see cref="AppServices.FrameCaps"/>; -1 the next one.</summary>
    public void SetFrameCap(int index)
    {
        Click();
        var caps = AppServices.FrameCaps;
        if (index < 0)
        {
            int current = 0;
            for (int i = 0; i < caps.Count; i++) if (caps[i] == App.FrameCap) current = i;
            index = (current + 1) % caps.Count;
        }
        if (index >= caps.Count) return;
        App.FrameCap = caps[index];
        Refresh();
    }

    /// <summary>The index of the next graphics option after the stored one, for the row's key.</summary>
    public int NextQuality()
    {
        var options = SettingsMarks.QualityOptions;
        int current = Array.IndexOf(options, App.QualityChoice);
        return (current + 1) % options.Length;
    }

    static void Click() => Services.AudioManager.Instance?.PlayButtonClickSound();

    static void Mark(GameObject? option, bool on) => SettingsMarks.Mark(option, on);
}
