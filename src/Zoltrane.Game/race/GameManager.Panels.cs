using Zoltrane.Engine;

namespace Zoltrane.Game.Race;

// Panels that register themselves over the race scene, each with its close action (the replay viewer
// over the results): the back key closes the one shown before the table of fixed panels is read.
public sealed partial class GameManager
{
    readonly List<(GameObject Panel, Action Close)> registered = new();

    /// <summary>The replay viewer of this scene; it registers itself when it starts.</summary>
    public Replays.ReplayViewer replayViewer;

    /// <summary>A panel over the race scene that the back key closes with <paramref name="close"/>.</summary>
    public void RegisterPanel(GameObject panel, Action close)
    {
        if (panel != null && close != null) registered.Add((panel, close));
    }

    /// <summary>True when a registered panel is up, so the fixed panels' table does not act; closes it when it is the only one.</summary>
    bool BackKeyForRegistered()
    {
        int shown = 0;
        Action close = null;
        foreach (var (panel, c) in registered)
            if (Shown(panel)) { shown++; close = c; }
        if (shown == 1) close();
        return shown > 0;
    }

    /// <summary>The results' Replay button: the run just ended, watched again over the results.</summary>
    public void WatchReplay()
    {
        Click();
        var run = Replays.RideRecorder.Of(Runtime).LastRun;
        if (run != null) replayViewer?.Watch(run);
    }
}
