using Zoltrane.Engine;

namespace Zoltrane.Game.Race;

// Panels that register themselves over the race scene, each with its close action. The ride's own
// panels (the pause menu, the exit question and the settings panels the pause menu opens) are one
// list: what the back key reads, what keeps a ride from counting as riding, and what the results close.
// A panel over the others (the replay viewer over the results) is closed by the back key before the
// ride's panels are read.
public sealed partial class GameManager
{
    readonly List<(GameObject Panel, Action Close)> ridePanels = new();
    readonly List<(GameObject Panel, Action Close)> overPanels = new();

    /// <summary>The replay viewer of this scene; it registers itself when it starts.</summary>
    public Replays.ReplayViewer? replayViewer;

    /// <summary>A panel of the ride that the back key closes with <paramref name="close"/> when it is the only panel shown.</summary>
    public override void RegisterPanel(GameObject panel, Action close) => RegisterPanel(panel, close, overPanels: false);

    /// <summary>
    /// With <paramref name="overPanels"/>, a panel over the scene's other panels that the back key closes
    /// first, whatever lies beneath; without, one of the ride's panels.
    /// </summary>
    public void RegisterPanel(GameObject panel, Action close, bool overPanels)
    {
        if (panel == null || close == null) return;
        (overPanels ? this.overPanels : ridePanels).Add((panel, close));
    }

    /// <summary>True when a panel over the others is up, so the ride's panels do not act; closes it when it is the only one.</summary>
    bool BackKeyForOverPanels()
    {
        int shown = 0;
        Action? close = null;
        foreach (var (panel, c) in overPanels)
            if (Shown(panel)) { shown++; close = c; }
        if (shown == 1) close?.Invoke();
        return shown > 0;
    }

    /// <summary>How many of the ride's panels are shown, and the close action of the last one found.</summary>
    int ShownRidePanels(out Action? close)
    {
        int shown = 0;
        close = null;
        foreach (var (panel, c) in ridePanels)
            if (Shown(panel)) { shown++; close = c; }
        return shown;
    }

    void CloseRidePanels()
    {
        foreach (var (panel, _) in ridePanels) panel.SetActive(false);
    }

    /// <summary>The results' Replay button: the run just ended, watched again over the results.</summary>
    public void WatchReplay()
    {
        Click();
        var run = Replays.RideRecorder.Of(Runtime).LastRun;
        if (run != null) replayViewer?.Watch(run);
    }
}
