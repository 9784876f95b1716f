using System.Diagnostics.CodeAnalysis;

namespace Zoltrane.Engine;

// The display settings: full screen, vsync, the frame cap and the window's size, kept in the settings
// and handed to the window through an IDisplayBackend. A stored value the game does not know reads as
// its default, with one warning per value.
public partial class AppServices
{
    public const string FullScreenKey = "Display_FullScreen";
    public const string VsyncKey = "Display_Vsync";
    public const string FrameCapKey = "Display_FrameCap";
    public const string WindowWidthKey = "Window_Width";
    public const string WindowHeightKey = "Window_Height";

    /// <summary>For <see cref="FrameCap"/>: the monitor's refresh rate, what the window has always paced itself to (the default).</summary>
    public const int FrameCapScreen = 0;
    /// <summary>For <see cref="FrameCap"/>: no cap; vsync, when on, still paces the frames.</summary>
    public const int FrameCapNone = -1;
    /// <summary>The frame caps offered, in the order the panel shows them.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = new[] { FrameCapScreen, 30, 60, 120, 144, FrameCapNone };

    public const int DefaultWindowWidth = 1280, DefaultWindowHeight = 720;
    public const int MinWindowWidth = 320, MinWindowHeight = 240, MaxWindowWidth = 7680, MaxWindowHeight = 4320;
    /// <summary>The rate the Screen cap falls back to when the monitor does not say its own.</summary>
    public const int FallbackRefreshRate = 60;

    IDisplayBackend display = new RecordingDisplay();
    readonly Dictionary<string, int> displayWarned = new(StringComparer.Ordinal);

    /// <summary>The window's side. Setting null goes back to a fresh <see cref="RecordingDisplay"/>.</summary>
    [AllowNull]
    public IDisplayBackend Display
    {
        get => display;
        set => display = value ?? new RecordingDisplay();
    }

    /// <summary>Full screen (a borderless window over the monitor), stored under <see cref="FullScreenKey"/>; off by default.</summary>
    public bool FullScreen
    {
        get => ReadDisplay(FullScreenKey, 0, "full screen", "0 (off) or 1 (on)") == 1;
        set
        {
            Store(FullScreenKey, value ? 1 : 0);
            log.Info($"app: full screen {(value ? "on" : "off")}");
            DisplayCall("set full screen", value, static (d, on) => { if (d.IsFullScreen != on) d.SetFullScreen(on); });
        }
    }

    /// <summary>What the full-screen key (F11) does: turns full screen over and stores it.</summary>
    public void ToggleFullScreen() => FullScreen = !FullScreen;

    /// <summary>Vsync, stored under <see cref="VsyncKey"/>; on by default, as the window always asked for it.</summary>
    public bool Vsync
    {
        get => ReadDisplay(VsyncKey, 1, "vsync", "0 (off) or 1 (on)") == 1;
        set
        {
            Store(VsyncKey, value ? 1 : 0);
            log.Info($"app: vsync {(value ? "on" : "off")}");
            DisplayCall("set vsync", value, static (d, on) => d.SetVsync(on));
        }
    }

    /// <summary>One of <see cref="FrameCaps"/>, stored under <see cref="FrameCapKey"/>; anything else is refused with a warning.</summary>
    public int FrameCap
    {
        get => ReadDisplay(FrameCapKey, FrameCapScreen, "frame cap", "0 (the screen's rate), 30, 60, 120, 144 or -1 (none)");
        set
        {
            if (!IsFrameCap(value))
            {
                log.Warning($"app: frame cap {value} is not one of 0 (the screen's rate), 30, 60, 120, 144 or -1 (none); kept {FrameCap}");
                return;
            }
            Store(FrameCapKey, value);
            int fps = FramesPerSecondFor(value);
            log.Info($"app: frame cap {(value == FrameCapNone ? "none" : value == FrameCapScreen ? $"the screen's rate ({fps})" : fps.ToString())}");
            DisplayCall("set the frame cap", fps, static (d, n) => d.SetFrameCap(n));
        }
    }

    /// <summary>The rate a cap asks the window for: the monitor's for <see cref="FrameCapScreen"/>, 0 for none.</summary>
    public int FramesPerSecondFor(int cap)
    {
        if (cap == FrameCapNone) return 0;
        if (cap != FrameCapScreen) return cap;
        int rate = 0;
        try { rate = display.RefreshRate; }
        catch (Exception e) { log.Error($"app: reading the refresh rate failed: {e.GetType().Name}: {e.Message}"); }
        return rate > 0 ? rate : FallbackRefreshRate;
    }

    static bool IsFrameCap(int value)
    {
        foreach (int c in FrameCaps) if (c == value) return true;
        return false;
    }

    /// <summary>Hands every stored display choice to the window; the host calls it once its window is open.</summary>
    public void ApplyDisplaySettings()
    {
        bool full = FullScreen;
        DisplayCall("set vsync", Vsync, static (d, on) => d.SetVsync(on));
        DisplayCall("set the frame cap", FramesPerSecondFor(FrameCap), static (d, n) => d.SetFrameCap(n));
        DisplayCall("set full screen", full, static (d, on) => { if (d.IsFullScreen != on) d.SetFullScreen(on); });
    }

    /// <summary>
    /// The window size the next window opens at: the one stored, or 1280 x 720 when none is (or what
    /// is stored is out of range, with one warning).
    /// </summary>
    public (int Width, int Height) StoredWindowSize()
    {
        var settings = runtime?.Settings;
        if (settings == null || !settings.HasKey(WindowWidthKey) || !settings.HasKey(WindowHeightKey)) return (DefaultWindowWidth, DefaultWindowHeight);
        string? odd = settings.NotWhole(WindowWidthKey) ?? settings.NotWhole(WindowHeightKey);
        if (odd != null)
        {
            if (!displayWarned.ContainsKey(WindowHeightKey))
            {
                displayWarned[WindowHeightKey] = 0;
                log.Warning($"app: stored window size holds {odd}, not a whole number of pixels; using {DefaultWindowWidth}x{DefaultWindowHeight}");
            }
            return (DefaultWindowWidth, DefaultWindowHeight);
        }
        int w = settings.GetInt(WindowWidthKey), h = settings.GetInt(WindowHeightKey);
        if (WindowSizeFits(w, h)) return (w, h);
        int both = unchecked(w * 7919 + h);
        if (!displayWarned.TryGetValue(WindowWidthKey, out int warned) || warned != both)
        {
            displayWarned[WindowWidthKey] = both;
            log.Warning($"app: stored window size {w}x{h} is outside {MinWindowWidth}x{MinWindowHeight} to {MaxWindowWidth}x{MaxWindowHeight}; using {DefaultWindowWidth}x{DefaultWindowHeight}");
        }
        return (DefaultWindowWidth, DefaultWindowHeight);
    }

    /// <summary>
    /// The size the stored one opened at on this screen when the host scaled it down to fit a small
    /// screen (it stays stored for a larger one); null while it fits, and again once the player sizes the window.
    /// </summary>
    public (int Width, int Height)? FittedWindowSize { get; private set; }

    /// <summary>The host opened the window at this size, scaled down from the stored one to fit the screen.</summary>
    public void NotifyWindowFitted(int width, int height) => FittedWindowSize = (width, height);

    public static bool WindowSizeFits(int w, int h) => w >= MinWindowWidth && h >= MinWindowHeight && w <= MaxWindowWidth && h <= MaxWindowHeight;

    /// <summary>
    /// The host reports the window's size after the player changed it (not while full screen): it is
    /// kept for the next start. A size out of range is not kept.
    /// </summary>
    public void NotifyWindowSize(int width, int height)
    {
        if (!WindowSizeFits(width, height)) return;
        var settings = runtime?.Settings;
        if (settings == null) return;
        if (settings.HasKey(WindowWidthKey) && settings.HasKey(WindowHeightKey)
            && settings.GetInt(WindowWidthKey) == width && settings.GetInt(WindowHeightKey) == height) return;
        settings.SetInt(WindowWidthKey, width);
        settings.SetInt(WindowHeightKey, height);
        FittedWindowSize = null;
        log.Debug($"app: window size {width}x{height} kept for the next start");
    }

    /// <summary>The keys that turn full screen over in every scene (F11 unless the game says otherwise).</summary>
    [AllowNull]
    public IReadOnlyList<Key> FullScreenKeys
    {
        get => fullScreenKeys;
        set => fullScreenKeys = value == null ? Array.Empty<Key>() : System.Linq.Enumerable.ToArray(value);
    }

    Key[] fullScreenKeys = { Key.F11 };

    /// <summary>The keys of the app itself, after this frame's input is read: F11 turns full screen over.</summary>
    internal void ReadAppKeys(Input? input)
    {
        if (input == null) return;
        var keys = fullScreenKeys;
        for (int i = 0; i < keys.Length; i++)
            if (input.GetKeyDown(keys[i])) { ToggleFullScreen(); return; }
    }

    int ReadDisplay(string key, int fallback, string what, string allowed)
    {
        var settings = runtime?.Settings;
        if (settings == null || !settings.HasKey(key)) return fallback;
        // A hand-edited 1.0 or "on" reads as 0 without a word from the store: say so here.
        string? odd = settings.NotWhole(key);
        if (odd != null)
        {
            if (!displayWarned.TryGetValue(key, out int before) || before != int.MinValue)
            {
                displayWarned[key] = int.MinValue;
                log.Warning($"app: stored {what} is {odd}, not {allowed}; using {fallback}");
            }
            return fallback;
        }
        int v = settings.GetInt(key);
        bool ok = key == FrameCapKey ? IsFrameCap(v) : v is 0 or 1;
        if (ok) return v;
        if (!displayWarned.TryGetValue(key, out int warned) || warned != v)
        {
            displayWarned[key] = v;
            log.Warning($"app: stored {what} {v} is not {allowed}; using {fallback}");
        }
        return fallback;
    }

    void Store(string key, int value)
    {
        var settings = runtime?.Settings;
        if (settings != null && (!settings.HasKey(key) || settings.GetInt(key) != value)) settings.SetInt(key, value);
    }

    void DisplayCall<T>(string what, T value, Action<IDisplayBackend, T> call)
    {
        try { call(display, value); }
        catch (Exception e) { log.Error($"app: {what} failed: {e.GetType().Name}: {e.Message}"); }
    }
}
