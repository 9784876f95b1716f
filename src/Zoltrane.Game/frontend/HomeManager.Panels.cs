using Zoltrane.Engine;

namespace Zoltrane.Game.Frontend;

// Panels that register themselves over the home screen, each with its close action (the settings
// panels, the stats page, the replay list and viewer): the back key closes the one shown when it is
// the only thing over the home screen, and does nothing when it shares the screen with any other
// panel (the exact-combination rule of the fixed panels).
public sealed partial class HomeManager
{
    readonly List<(GameObject Panel, Action Close)> registered = new();

    /// <summary>A panel over the home screen that the back key closes with <paramref name="close"/>.</summary>
    public override void RegisterPanel(GameObject panel, Action close)
    {
        if (panel != null && close != null) registered.Add((panel, close));
    }

    bool RegisteredShown()
    {
        foreach (var (panel, _) in registered)
            if (Shown(panel)) return true;
        return false;
    }

    /// <summary>True when a registered panel is up, so the table of fixed panels does not act; closes it when it is alone over the home screen.</summary>
    bool BackKeyForRegistered()
    {
        int shown = 0;
        Action? close = null;
        foreach (var (panel, c) in registered)
            if (Shown(panel)) { shown++; close = c; }
        if (shown == 0) return false;
        if (shown == 1 && ShownPanels() == Panels.H) close?.Invoke();
        return true;
    }
}
