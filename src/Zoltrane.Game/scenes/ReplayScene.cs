using Zoltrane.Engine;
using Zoltrane.Game.Replays;

namespace Zoltrane.Game.Scenes;

/// <summary>
/// A scene with nothing but the replay viewer, opened on one file: what --replay shows. Leaving the
/// viewer (Esc, its Back button) ends the app, as there is nowhere else to go back to.
/// </summary>
public static class ReplayScene
{
    public const int BuildIndex = 91;

    public static void Register(Runtime rt, ReplayFile file) =>
        rt.Scenes.Register(BuildIndex, "replay", r =>
        {
            var viewer = ReplayPanels.BuildViewer(r);
            r.CreateObject("ReplayWindow").AddComponent<ReplayWindow>(w => { w.viewer = viewer; w.file = file; });
        });
}

/// <summary>The replay scene's conductor: opens the viewer on the file at once, and quits when it closes.</summary>
public sealed class ReplayWindow : Behaviour
{
    // Both set by the scene's builder, which makes nothing else.
    public ReplayViewer? viewer;
    public ReplayFile? file;

    protected override void OnStart()
    {
        if (viewer == null || file == null)
        {
            // A builder fault, not a state the scene copes with: said once, and Esc still ends.
            Log.Warning($"replay: the window was built without {(viewer == null ? "a viewer" : "a file")}; nothing plays, Esc ends");
            return;
        }
        if (!viewer.Watch(file, () => Runtime.App.Quit())) Log.Warning("replay: this build cannot play the file; Esc ends");
    }

    protected override void OnFrame()
    {
        if (Input.BackKeyReleased) { if (viewer != null && viewer.IsOpen) viewer.Close(); else Runtime.App.Quit(); }
    }
}
