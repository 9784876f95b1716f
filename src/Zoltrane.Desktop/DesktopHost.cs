using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Raylib_cs;
using Zoltrane.Desktop.Rendering;
using Zoltrane.Engine;

namespace Zoltrane.Desktop;

/// <summary>
/// The desktop window around one runtime: opens a resizable window at the size kept from the last run
/// (1280 x 720 the first time, or what --size asks for), then each frame reads
/// the devices, runs the frame, draws the world, the 3D labels and the UI, and ends the frame, until
/// the window is closed, the game quits, or the frame limit of <see cref="HostOptions.Frames"/> is met.
/// Full screen, vsync and the frame cap follow the app services' display settings (F11 is read there).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    const string Title = "Zoltrane";

    readonly HostOptions options;
    readonly Runtime runtime;
    readonly Log log;
    // Made by Open, once the window is there to load into.
    DesktopInput? input;
    FontSet? fonts;
    TextureCache? textures;
    SceneRenderer? scene;
    UIRenderer? ui;
    bool windowOpen;
    readonly FrameAllocations allocations = new();

    public DesktopHost(Runtime runtime, HostOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        log = runtime.Log;
    }

    /// <summary>Frames drawn so far, and the mean rate over the run (after the first second).</summary>
    public long FramesDrawn { get; private set; }
    public double AverageFps { get; private set; }
    public double BytesPerFrame => allocations.MeanBytes;
    public long MedianBytesPerFrame { get; private set; }

    /// <summary>Opens the window and loads what drawing needs. Requires a display.</summary>
    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // MSAA is a window flag: the quality level it comes from takes effect at the window's opening.
        int msaa = runtime.App.MsaaSamplesForNextWindow();
        var flags = ConfigFlags.ResizableWindow;
        if (runtime.App.Vsync) flags |= ConfigFlags.VSyncHint;
        if (msaa > 0) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // --size holds for its run only: the size kept from the last run is neither used nor replaced.
        var (width, height) = options.SizeGiven ? (options.Width, options.Height) : runtime.App.StoredWindowSize();
        Raylib.InitWindow(width, height, Title);
        windowOpen = true;
        if (!options.SizeGiven) FitToScreen(width, height);
        string? renderer = GlInfo.Renderer(out string? glProblem);
        if (renderer == null) log.Warning($"desktop: the GL renderer is not known ({glProblem}); Auto quality picks High");
        runtime.App.ReportRenderer(renderer ?? "unknown", msaa > 0 ? 4 : 0);
        Raylib.SetWindowMinSize(320, 240);
        // Vsync is only a hint (a virtual display ignores it), so the frame cap (the monitor's rate unless
        // the player chose another) also paces the frames.
        runtime.App.Display = new DesktopDisplay();
        runtime.App.ApplyDisplaySettings();
        int fps = runtime.App.FramesPerSecondFor(runtime.App.FrameCap);
        input = new DesktopInput(log);
        // Needs the window: raylib hands the mappings to the window system's pad support.
        if (ConfigFolder != null) GamepadMappings.Load(ConfigFolder, log, Raylib.SetGamepadMappings);
        fonts = FontSet.Load(log);
        runtime.UI.TextMeasurer = fonts;
        textures = new TextureCache();
        scene = new SceneRenderer(log, textures, fonts);
        ui = new UIRenderer(textures, fonts);
        log.Info($"desktop: window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {(fps > 0 ? $"{fps} fps target" : "no frame cap")}, vsync {(runtime.App.Vsync ? "on" : "off")}{(runtime.App.FullScreen ? ", full screen" : "")}, OpenGL {Rlgl.GetVersion()}, " +
                 $"open {SinceProcessStart():0.000} s after process start");
    }

    (int, int) fittedSize;

    /// <summary>A kept size too large for this screen opens scaled down to fit it, centred.</summary>
    void FitToScreen(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int sw = Raylib.GetMonitorWidth(monitor), sh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowFit.Fit(width, height, sw, sh, 320, 240);
        if (w == width && h == height) return;
        fittedSize = (w, h);
        Raylib.SetWindowSize(w, h);
        runtime.App.NotifyWindowFitted(w, h);
        Raylib.SetWindowPosition(Math.Max(0, (sw - w) / 2), Math.Max(0, (sh - h) / 2));
        log.Info($"desktop: the window's {width}x{height} does not fit the {sw}x{sh} screen; opened at {w}x{h}");
    }

    /// <summary>Runs frames until the window closes or the game quits; returns the process exit code.</summary>
    public int Run()
    {
        RequireOpen();
        while (Frame()) { }
        MedianBytesPerFrame = allocations.MedianBytes();
        log.Info($"desktop: {FramesDrawn} frames, {AverageFps:0} fps on average, {BytesPerFrame:0} bytes allocated per frame after the first second " +
                 $"(median frame {MedianBytesPerFrame} B; {allocations.HeavyFrames} frames over {FrameAllocations.HeavyFrameBytes / 1024} KB, the others {allocations.SteadyMeanBytes:0} B on average), " +
                 $"{scene.DrawCalls} draw calls and {scene.Triangles} triangles in the last frame, {scene.Meshes.Count} meshes on the GPU");
        if (options.ScreenshotPath != null && !screenshotWritten)
        {
            if (!screenshotFailed) log.Error($"desktop: no screenshot written to {options.ScreenshotPath}: the run ended before its last frame (--screenshot takes the last frame of --frames N)");
            return 1;
        }
        return 0;
    }

    bool screenshotWritten, screenshotFailed;

    int drawnScene = -1;

    /// <summary>Seconds since the process started, by the system's record of its start.</summary>
    static double SinceProcessStart()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return double.NaN; }
    }

    readonly Stopwatch clock = new();
    // Whole units of frame time, so a replay of the ride stores a frame's time in a byte or two.
    readonly FrameClock frameClock = new();
    double measuredFrom = -1;
    long measuredFrames;

    /// <summary>Reads input, runs and draws one frame; false once the window should close.</summary>
    public bool Frame()
    {
        RequireOpen();
        if (!clock.IsRunning) clock.Start();
        input.FollowTiltKeys(runtime.Input.TiltKeysLeft, runtime.Input.TiltKeysRight);
        var snapshot = input.Poll();
        options.ApplyPresses(snapshot, FramesDrawn);
        InputScript?.Invoke(snapshot);
        if (snapshot.CloseRequested || ExitSignals.Requested) return false;
        // A size the player gave the window is kept for the next start; full screen's is the monitor's.
        if (Raylib.IsWindowResized() && !options.SizeGiven && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // The size fitted to a small screen is not the player's: the kept one stays for a larger screen.
            if (size == fittedSize) fittedSize = default;
            else runtime.App.NotifyWindowSize(size.Item1, size.Item2);
        }

        long t0 = Stopwatch.GetTimestamp();
        float seconds = options.FrameTime > 0f ? options.FrameTime : Raylib.GetFrameTime();
        runtime.RunFrame(FrameTimeOverride ?? frameClock.Next(seconds), snapshot);
        long t1 = Stopwatch.GetTimestamp();

        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        long frame = runtime.Time.FrameCount;
        bool last = options.Frames > 0 && FramesDrawn + 1 >= options.Frames;

        // A watched replay's world (and its HUD) is drawn in this runtime's place, this runtime's UI over it.
        var view = runtime.Viewed is { IsDisposed: false } viewed ? viewed : runtime;
        Raylib.BeginDrawing();
        scene.Draw(view, screen, frame);
        long t2 = Stopwatch.GetTimestamp();
        if (view != runtime && runtime.ViewedUI) ui.Draw(view.UI.BuildDrawList(screen), frame);
        ui.Draw(runtime.UI.BuildDrawList(screen), frame);
        if (last && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
        long t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t4 = Stopwatch.GetTimestamp();
        LastFrameParts = (t1 - t0, t2 - t1, t3 - t2, t4 - t3);

        if (runtime.Scenes.ActiveIndex != drawnScene)
        {
            drawnScene = runtime.Scenes.ActiveIndex;
            log.Info($"desktop: first frame of scene {drawnScene} ({runtime.Scenes.ActiveName}) drawn {SinceProcessStart():0.000} s after process start");
        }
        runtime.EndFrame();
        FramesDrawn++;
        allocations.EndFrame();

        double now = clock.Elapsed.TotalSeconds;
        if (measuredFrom < 0 && now >= 1.0)
        {
            measuredFrom = now;
            measuredFrames = FramesDrawn;
            allocations.Start();
        }
        if (measuredFrom >= 0 && now > measuredFrom) AverageFps = (FramesDrawn - measuredFrames) / (now - measuredFrom);

        return !(last || runtime.App.QuitRequested);
    }

    // ---- for the render benchmark -------------------------------------------------------------

    /// <summary>When set, the frame time handed to the game instead of the window's measured one.</summary>
    internal float? FrameTimeOverride { get; set; }
    /// <summary>When set, called with each frame's input before the game sees it, to ride from a script.</summary>
    internal Action<InputSnapshot>? InputScript { get; set; }
    internal SceneRenderer Scene { get { RequireOpen(); return scene; } }
    /// <summary>Stopwatch ticks of the last frame's parts: the game's frame, the 3D scene (gathering and draw calls), the UI, and the end of drawing (swap).</summary>
    internal (long Game, long Scene, long UI, long End) LastFrameParts { get; private set; }
    internal UIRenderer UI { get { RequireOpen(); return ui; } }
    internal Runtime Runtime => runtime;

    /// <summary>Where the player's own files live (the pad mapping file); null looks for none.</summary>
    public string? ConfigFolder { get; set; }

    /// <summary>Removes the frame-rate cap (vsync is ignored on a virtual display, so nothing else holds it).</summary>
    internal void LiftFrameCap() => Raylib.SetTargetFPS(0);

    /// <summary>
    /// Draws frame <paramref name="index"/> of <paramref name="recording"/> again with the UI of the last
    /// game frame: no game, no gathering. Without <paramref name="meshes"/>, the sky and the UI only.
    /// </summary>
    internal void DrawOnly(DrawRecording recording, int index, bool meshes = true)
    {
        RequireOpen();
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        long frame = runtime.Time.FrameCount;
        Raylib.BeginDrawing();
        scene.Replay(recording, index, runtime.Rendering, screen, frame, meshes);
        ui.Draw(runtime.UI.DrawList, frame);
        Raylib.EndDrawing();
    }

    [MemberNotNull(nameof(input), nameof(scene), nameof(ui))]
    void RequireOpen()
    {
        if (input == null || scene == null || ui == null)
            throw new InvalidOperationException("desktop: the window is not open; call Open before running or drawing frames");
    }

    void SaveScreenshot(string path)
    {
        // Read back what has been drawn so far this frame, before the buffers swap.
        Rlgl.DrawRenderBatchActive();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"desktop: cannot make the folder for screenshot {path}: {e.Message}");
            screenshotFailed = true;
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) log.Info($"desktop: screenshot saved to {path}");
        else log.Error($"desktop: screenshot could not be written to {path}");
        screenshotWritten = ok;
        screenshotFailed = !ok;
    }

    /// <summary>
    /// A small window that tells the player <paramref name="message"/> and closes after a few seconds,
    /// on a key or when closed (or after --frames N frames), for a copy of the game that cannot start.
    /// </summary>
    public static void ShowNotice(string message, HostOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(560, 140, Title);
        Raylib.SetTargetFPS(30);
        int frames = options.Frames > 0 ? options.Frames : 30 * 6;
        for (int i = 0; i < frames && !Raylib.WindowShouldClose() && !ExitSignals.Requested; i++)
        {
            if (i > 10 && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape))) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 36, 255));
            Raylib.DrawText(message, 24, 40, 22, Raylib_cs.Color.RayWhite);
            Raylib.DrawText("This window closes by itself.", 24, 84, 16, Raylib_cs.Color.LightGray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    public void Dispose()
    {
        if (!windowOpen) return;
        input?.Dispose();
        scene?.Dispose();
        textures?.Dispose();
        fonts?.Dispose();
        Raylib.CloseWindow();
        windowOpen = false;
    }
}
