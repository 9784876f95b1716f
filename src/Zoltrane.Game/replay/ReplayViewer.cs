using System.Globalization;
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Content;

namespace Zoltrane.Game.Replays;

/// <summary>The viewer's three ways of looking at a replay.</summary>
public enum ReplayCamera { Chase, Side, Trackside }

/// <summary>
/// Watches a replay over the screen it was opened from (the results, the home screen's list): the
/// replay runs in a runtime of its own (<see cref="ReplayRun"/>), which the host draws in this one's
/// place, and this panel stays on top with its controls. Pause, a frame at a time, 0.25x to 2x, the
/// ride's own chase camera, one beside the bike or one standing by the road, the ride's HUD on or off;
/// the back key (its close action, registered with the scene) goes back to where it was opened.
///
/// It plays on the real frame time scaled by the speed, each recorded frame with its own recorded
/// frame time, so at 1x the replay takes as long as the run did. The screens beneath stay as they
/// were: they are hidden from drawing, not changed, and a frozen ride beneath stays frozen.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 1.5f, 2f };
    const int NormalSpeed = 2;
    /// <summary>Recorded frames played in one frame of ours at the most: a slow frame falls behind rather than stalls.</summary>
    const int MaxFramesPerFrame = 8;

    // Wired by the scene's builder; a viewer built without one of them goes on without it.
    public GameObject? panel, endCard;
    public Text? title, details, clock, speedText, cameraText, outcome, pauseCaption, hudCaption, problem;
    public Image? progress;
    public int sortOrder;
    /// <summary>Height of the bar along the bottom in the canvas's units: the ride's labels in the world keep above it.</summary>
    public float barHeight;

    ReplayRun? run;
    ReplayFile? file;
    double lag;
    int speed = NormalSpeed;
    float trackside = float.NaN;
    Action? closed;
    // The replayed bike's distance label, looked for until the run's race has made it.
    TextLabel3D? bikeLabel;
    readonly List<Bike.PlayerController> bikes = new();

    public bool IsOpen => run != null;
    public ReplayRun? Run => run;
    public bool Paused { get; private set; }
    public float Speed => Speeds[speed];
    public ReplayCamera View { get; private set; }
    public bool HudShown { get; private set; } = true;

    protected override void OnStart()
    {
        // Registered with whichever scene it was built in, with its close action, so the back key closes it there.
        var race = Find<Race.GameManager>();
        if (race != null)
        {
            if (panel != null) race.RegisterPanel(panel, Close, overPanels: true);
            race.replayViewer = this;
        }
        if (panel != null) Find<Frontend.HomeManager>()?.RegisterPanel(panel, Close);
    }

    /// <summary>Opens the viewer on <paramref name="replay"/>; false (and a line on the panel) when this build cannot play it.</summary>
    public bool Watch(ReplayFile? replay, Action? whenClosed = null)
    {
        if (replay == null) return false;
        CloseRun();
        closed = whenClosed;
        file = replay;
        panel?.SetActive(true);
        Runtime.UI.DrawnFromSortOrder = sortOrder;
        Runtime.Audio.Muted = true;
        string? why = ReplayRun.Unplayable(replay);
        problem?.Value = why == null ? "" : "This replay cannot be played: " + why + ".";
        problem?.GameObject.SetActive(why != null);
        if (why == null) Begin(replay);
        return why == null;
    }

    void Begin(ReplayFile replay)
    {
        shownTenths = -1;
        shown = default;
        pauseCaption?.Value = "";
        // The replay rides on the tables its viewer's game rides on, as the recorded ride did.
        var content = ContentTables.Of(Runtime);
        run = ReplayRun.Start(replay, content: content);
        Runtime.Viewed = run.Runtime;
        Runtime.ViewedUI = HudShown;
        lag = 0;
        Paused = false;
        trackside = float.NaN;
        var mode = content.Modes.Of(replay.Mode);
        title?.Value = "REPLAY";
        details?.Value = $"{mode.Name}   \u2022   {content.Themes.Of(replay.Theme).Name}   \u2022   {content.Bikes.NameOf(replay.Bike)}   \u2022   seed {replay.Seed.ToString(CultureInfo.InvariantCulture)}";
        Refresh();
    }

    /// <summary>Plays the replay again from its start.</summary>
    public void WatchAgain()
    {
        if (file == null || ReplayRun.Unplayable(file) != null) return;
        CloseRun();
        Begin(file);
    }

    /// <summary>Back to where the viewer was opened from.</summary>
    public void Close()
    {
        CloseRun();
        file = null;
        panel?.SetActive(false);
        Runtime.UI.DrawnFromSortOrder = null;
        Runtime.Audio.Muted = false;
        var then = closed;
        closed = null;
        then?.Invoke();
    }

    void CloseRun()
    {
        bikeLabel = null;
        if (Runtime.Viewed == run?.Runtime) Runtime.Viewed = null;
        run?.Dispose();
        run = null;
    }

    public void TogglePause()
    {
        Paused = !Paused;
        lag = 0;
        Refresh();
    }

    /// <summary>One recorded frame on, and paused there.</summary>
    public void StepFrame()
    {
        if (run == null) return;
        Paused = true;
        lag = 0;
        run.Step();
        Follow();
        KeepLabelOffBar();
        Refresh();
    }

    /// <summary>
    /// The distance label under the bike is drawn over the picture, so where the chase camera puts it
    /// low on the screen (a slow bike at the start) it would show through the bar: it is hidden while
    /// its place on the screen lies behind the bar, and shows again once it stands above it.
    /// </summary>
    void KeepLabelOffBar()
    {
        if (run == null) return;
        if (bikeLabel == null || bikeLabel.IsDestroyed)
        {
            bikeLabel = null;
            run.Runtime.FindObjectsOfType(bikes);
            foreach (var b in bikes) if (b.is_Player_Bike && b.speedText != null) bikeLabel = b.speedText;
            bikes.Clear();
            if (bikeLabel == null) return;
        }
        bikeLabel.Enabled = !BehindBar(bikeLabel.Transform.Position + bikeLabel.Offset, bikeLabel.Size);
    }

    /// <summary>True when a label of height <paramref name="size"/> at <paramref name="world"/> would reach into the bar.</summary>
    public bool BehindBar(Vector3 world, float size)
    {
        if (run == null || barHeight <= 0f) return false;
        var eye = Camera.FindRendering(run.Runtime);
        if (eye == null) return false;
        var screen = Input.ScreenSize;
        var at = eye.WorldToScreenPoint(world, screen);
        if (at.Z <= 0f) return false;
        float scale = GetComponent<Canvas>()?.ScaleFor(screen) ?? 1f;
        // Half the text's height below its middle: the label is centred on its point.
        float half = 0.5f * eye.PixelsPerUnit(at.Z, screen.Y) * size;
        return at.Y + half > screen.Y - barHeight * scale;
    }

    public void Slower() { speed = Math.Max(0, speed - 1); Refresh(); }
    public void Faster() { speed = Math.Min(Speeds.Length - 1, speed + 1); Refresh(); }

    public void NextCamera()
    {
        View = (ReplayCamera)(((int)View + 1) % 3);
        trackside = float.NaN;
        Follow();
        Refresh();
    }

    public void ToggleHud()
    {
        HudShown = !HudShown;
        Runtime.ViewedUI = HudShown;
        Refresh();
    }

    protected override void OnFrame()
    {
        if (panel == null || !panel.ActiveSelf) return;
        // The screen beneath stays silent while the replay shows, also after the window was left and came back.
        Runtime.Audio.Muted = true;
        ReadPad();
        if (run == null) return;
        if (!Paused && !run.Over)
        {
            // Real time, as the screen beneath may be frozen: the replay keeps its own clock.
            lag += Time.UnscaledDeltaTime * Speed;
            int played = 0;
            while (lag > 0 && played < MaxFramesPerFrame && run.Step())
            {
                lag -= run.LastFrameTime;
                played++;
            }
            if (played == MaxFramesPerFrame) lag = 0;
        }
        Follow();
        KeepLabelOffBar();
        Refresh();
    }

    /// <summary>The pad's buttons for the viewer's actions (keys reach its buttons directly).</summary>
    void ReadPad()
    {
        if (!Input.IsGamepadConnected) return;
        var b = Bindings.Of(Runtime);
        if (b.ReplayPause.AnyButtonDown(Input)) { if (run != null && run.Over) WatchAgain(); else TogglePause(); }
        if (b.ReplayStep.AnyButtonDown(Input)) StepFrame();
        if (b.ReplaySlower.AnyButtonDown(Input)) Slower();
        if (b.ReplayFaster.AnyButtonDown(Input)) Faster();
        if (b.Camera.AnyButtonDown(Input)) NextCamera();
        if (b.ReplayHud.AnyButtonDown(Input)) ToggleHud();
    }

    /// <summary>
    /// Where the trackside camera stands: beyond the roadside furniture (rail, marker posts, light poles
    /// and the signs' boards, the outermost reaching 1.6 past <see cref="SceneryBuilder.SignX"/>) and short of the
    /// props, and above the signs' boards, so its sight of the bike passes over everything on the verge
    /// rather than through a post or board a few metres in front of it; only a light pole's thin mast can cross it.
    /// </summary>
    public const float TracksideX = SceneryBuilder.SignX + 2.6f, TracksideHeight = 4.6f;

    /// <summary>Puts the viewer's own camera where the chosen view wants it, after the replay's frame.</summary>
    void Follow()
    {
        if (run == null) return;
        if (View == ReplayCamera.Chase || run.BikePosition is not Vector3 bike) { run.ViewFrom(null); return; }
        var look = bike + new Vector3(0f, 0.8f, 0.6f);
        if (View == ReplayCamera.Side)
        {
            run.ViewFrom(bike + new Vector3(6.5f, 1.7f, 1.2f), look);
            return;
        }
        // Trackside: a camera standing beyond the verge ahead; once the bike is well past it, the next one down the road.
        if (float.IsNaN(trackside) || bike.Z > trackside + 10f || bike.Z < trackside - 120f) trackside = bike.Z + 38f;
        run.ViewFrom(new Vector3(TracksideX, TracksideHeight, trackside), look);
    }

    // What the texts show now: they are written again only when it changes, not every frame.
    long shownTenths = -1;
    (bool Paused, int Speed, ReplayCamera View, bool Hud, bool Over) shown;

    void Refresh()
    {
        if (run == null) { endCard?.SetActive(false); return; }
        var recorded = run.File.Outcome;
        progress?.FillAmount = recorded.Frames > 0 ? Math.Clamp(run.Frame / (float)recorded.Frames, 0f, 1f) : 1f;
        long tenths = (long)(run.Seconds * 10);
        if (tenths != shownTenths)
        {
            shownTenths = tenths;
            clock?.Value = Clock(run.Seconds) + " / " + Clock(recorded.Seconds);
        }
        var now = (Paused, speed, View, HudShown, run.Over);
        if (now == shown && pauseCaption?.Value.Length > 0) return;
        shown = now;
        speedText?.Value = (Paused ? "paused   \u2022   " : "") + SpeedText(Speed);
        cameraText?.Value = View switch { ReplayCamera.Side => "side camera", ReplayCamera.Trackside => "trackside camera", _ => "chase camera" };
        pauseCaption?.Value = Paused ? "Play" : "Pause";
        hudCaption?.Value = HudShown ? "HUD off" : "HUD on";
        endCard?.SetActive(now.Over);
        if (now.Over)
        {
            var o = run.Outcome();
            outcome?.Value = $"score {o.Score.ToString(CultureInfo.InvariantCulture)}   \u2022   {(o.Distance / 1000f).ToString("0.00", CultureInfo.InvariantCulture)} km" +
                (o.CrashFrame > 0 ? "   \u2022   crashed" : "");
        }
    }

    public static string SpeedText(float s) => s.ToString("0.##", CultureInfo.InvariantCulture) + "x";

    static string Clock(double seconds)
    {
        if (!(seconds >= 0)) seconds = 0;
        int m = (int)(seconds / 60);
        return m.ToString(CultureInfo.InvariantCulture) + ":" + (seconds - m * 60).ToString("00.0", CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed()
    {
        // A scene that goes while a replay is watched takes the replay with it.
        CloseRun();
        if (Runtime.Viewed != null) Runtime.Viewed = null;
        if (file != null)
        {
            Runtime.UI.DrawnFromSortOrder = null;
            Runtime.Audio.Muted = false;
        }
    }
}
