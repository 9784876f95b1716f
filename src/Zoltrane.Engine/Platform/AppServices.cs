using System.Diagnostics.CodeAnalysis;

namespace Zoltrane.Engine;

/// <summary>
/// What the game asks of the app around it: quitting, opening a URL or a file, the clipboard, which
/// platform it runs on, where throw-away and state files go, focus (the desktop's going to and returning
/// from the background), the screen size, the graphics quality the renderer draws at, and the phone's
/// screen-sleep setting, which a desktop only stores.
///
/// The system side is an <see cref="IAppPlatform"/>: the desktop host sets its own through
/// <see cref="Backend"/> after the runtime is built; without one, requests are only recorded
/// (<see cref="RecordingPlatform"/>), which is what the headless host and tests want. Requests are
/// checked here first; a bad one gets a warning line and is not passed on. Main thread only.
/// </summary>
public partial class AppServices
{
    /// <summary>For <see cref="SleepTimeout"/>: the screen never dims.</summary>
    public const int NeverSleep = -1;
    /// <summary>For <see cref="SleepTimeout"/>: the device's own setting.</summary>
    public const int SystemSleepSetting = -2;

    /// <summary>The URL schemes <see cref="OpenUrl"/> passes on: web pages, and what the game adds (<see cref="AllowUrlScheme"/>).</summary>
    public IReadOnlyList<string> AllowedUrlSchemes => urlSchemes;
    readonly List<string> urlSchemes = new() { "http", "https" };

    const int MaxUrlLength = 8192;

    /// <summary>Null for services made without a runtime (tools, tests): nothing is stored then.</summary>
    protected readonly Runtime? runtime;
    readonly Log log;
    IAppPlatform backend;
    string? cacheOverride;
    string? stateOverride;
    string? cacheFailedFor;
    string? stateFailedFor;
    int sleepTimeout = SystemSleepSetting;
    int qualityLevel = (int)GraphicsQuality.Auto;
    int screenWidth = 1280;
    int screenHeight = 720;

    /// <param name="runtime">The runtime these services belong to (its log and settings are used).</param>
    /// <param name="platform">The system side; null records requests and does nothing else.</param>
    public AppServices(Runtime? runtime, IAppPlatform? platform)
    {
        this.runtime = runtime;
        log = runtime?.Log ?? new Log();
        backend = platform ?? new RecordingPlatform();
        // The input layer sees the host's focus flag first; following its event keeps one source of truth.
        if (runtime?.Input != null) runtime.Input.FocusChanged += NotifyFocus;
    }

    /// <summary>The system side. Setting null goes back to a fresh <see cref="RecordingPlatform"/>.</summary>
    [AllowNull]
    public IAppPlatform Backend
    {
        get => backend;
        set => backend = value ?? new RecordingPlatform();
    }

    /// <summary>Which platform the game runs on; the desktop reports Desktop. Settable so tests can play a phone.</summary>
    public AppPlatform Platform { get; set; } = AppPlatform.Desktop;

    /// <summary>
    /// The app's own folder under the XDG roots, which the host names; until it does, the entry
    /// program's name (so nothing lands loose in ~/.cache).
    /// </summary>
    public string AppFolder
    {
        get => appFolder;
        set
        {
            if (string.IsNullOrWhiteSpace(value) || value.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            {
                log.Warning($"app: {Quote(value)} is not a folder name; the app's folder stays \"{appFolder}\"");
                return;
            }
            appFolder = value;
        }
    }
    string appFolder = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "app";

    /// <summary>
    /// The calendar, for what changes with the day (the daily ride): the system's clock, read in UTC.
    /// The one wall clock the game may read; tests set a day of their own.
    /// </summary>
    [AllowNull]
    public TimeProvider Clock
    {
        get => clock;
        set => clock = value ?? TimeProvider.System;
    }
    TimeProvider clock = TimeProvider.System;

    /// <summary>Today's date in UTC, from <see cref="Clock"/>.</summary>
    public DateOnly UtcToday => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    /// <summary>Reads environment variables for the folder defaults; tests replace it.</summary>
    internal Func<string, string?> EnvironmentSource { get; set; } = Environment.GetEnvironmentVariable;

    // ---- quitting ----------------------------------------------------------------------------

    /// <summary>True once <see cref="Quit"/> was called; the desktop host closes the window when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, by the first <see cref="Quit"/>.</summary>
    public event Action? Quitting;

    /// <summary>Asks the host to end the app after this frame. Settings changed so far are written first.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        log.Info("app: quit requested");
        Raise(Quitting, "Quitting");
        // Handlers may have stored last values; a failed earlier write gets one more try here.
        var settings = runtime?.Settings;
        if (settings != null && (settings.HasUnsavedChanges || settings.SaveFailing)) settings.Flush();
    }

    // ---- opening things -----------------------------------------------------------------------

    /// <summary>
    /// Opens an absolute URL of one of <see cref="AllowedUrlSchemes"/> with the system. Anything else is
    /// refused with a warning. Returns whether the system took the request.
    /// </summary>
    public bool OpenUrl(string url)
    {
        string? problem = CheckUrl(url);
        if (problem != null)
        {
            log.Warning($"app: not opening URL {Quote(url)}: {problem}");
            return false;
        }
        return Pass("open URL", url, static (b, u) => b.OpenUrl(u));
    }

    /// <summary>Lets <see cref="OpenUrl"/> pass on one more scheme (a store app's links); a malformed scheme is refused with a warning.</summary>
    public void AllowUrlScheme(string scheme)
    {
        if (string.IsNullOrEmpty(scheme) || !Uri.CheckSchemeName(scheme))
        {
            log.Warning($"app: {Quote(scheme)} is not a URL scheme; not allowed");
            return;
        }
        foreach (var s in urlSchemes)
            if (string.Equals(s, scheme, StringComparison.OrdinalIgnoreCase)) return;
        urlSchemes.Add(scheme);
    }

    /// <summary>Why <paramref name="url"/> may not be opened, or null when it may.</summary>
    public string? CheckUrl(string url)
    {
        if (string.IsNullOrEmpty(url)) return "it is empty";
        if (url.Length > MaxUrlLength) return "it is too long";
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return "it contains spaces or control characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "it is not an absolute URL";
        bool allowed = false;
        foreach (var s in urlSchemes)
            if (string.Equals(uri.Scheme, s, StringComparison.OrdinalIgnoreCase)) allowed = true;
        if (!allowed) return $"the scheme \"{uri.Scheme}\" is not one the game opens";
        if ((uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && string.IsNullOrEmpty(uri.Host))
            return "it has no host";
        return null;
    }

    /// <summary>Opens an existing file or folder, given by an absolute path, with the system's default application.</summary>
    public bool OpenFile(string path)
    {
        string? problem = null;
        string full = "";
        if (string.IsNullOrEmpty(path)) problem = "the path is empty";
        else if (path.Any(char.IsControl)) problem = "the path contains control characters";
        else if (!Path.IsPathFullyQualified(path)) problem = "the path is not absolute";
        else
        {
            full = Path.GetFullPath(path);
            if (!File.Exists(full) && !Directory.Exists(full)) problem = "nothing is there";
        }
        if (problem != null)
        {
            log.Warning($"app: not opening file {Quote(path)}: {problem}");
            return false;
        }
        return Pass("open file", full, static (b, p) => b.OpenFile(p));
    }

    public bool SetClipboardText(string text) => Pass("set the clipboard", text ?? "", static (b, t) => b.SetClipboardText(t));

    bool Pass(string what, string argument, Func<IAppPlatform, string, bool> call)
    {
        try
        {
            if (call(backend, argument)) { log.Debug($"app: {what}: {Quote(argument)}"); return true; }
            log.Warning($"app: the system did not {what} ({Quote(argument)})");
        }
        catch (Exception e) { log.Error($"app: {what} failed: {e.GetType().Name}: {e.Message}"); }
        return false;
    }

    static string Quote(string? s) => s == null ? "null" : s.Length <= 200 ? $"\"{s}\"" : $"\"{s[..200]}…\"";

    // ---- folders -----------------------------------------------------------------------------

    /// <summary>
    /// A folder for throw-away files (the share picture): $XDG_CACHE_HOME/<see cref="AppFolder"/>, else
    /// ~/.cache/<see cref="AppFolder"/>, created when read. Setting it redirects it (tests use a temporary folder).
    /// When it cannot be created an error line says so and the path is still returned: writes there
    /// then fail the way any write does.
    /// </summary>
    [AllowNull]
    public string TemporaryCachePath
    {
        get => Ensure(cacheOverride ?? XdgDirectories.Cache(appFolder, EnvironmentSource), "cache", ref cacheFailedFor);
        set => cacheOverride = value;
    }

    /// <summary>A folder for logs and crash notes: $XDG_STATE_HOME/<see cref="AppFolder"/>, else ~/.local/state/<see cref="AppFolder"/>, created when read.</summary>
    [AllowNull]
    public string StateDirectory
    {
        get => Ensure(StateFolder, "state", ref stateFailedFor);
        set => stateOverride = value;
    }

    string StateFolder => stateOverride ?? XdgDirectories.State(appFolder, EnvironmentSource);

    /// <summary>
    /// <see cref="StateDirectory"/> for a caller that reports a failure itself: the folder is made if
    /// missing, and when it cannot be, <paramref name="problem"/> says why and nothing is logged here.
    /// </summary>
    public bool TryGetStateDirectory(out string folder, [NotNullWhen(false)] out string? problem)
    {
        folder = StateFolder;
        try
        {
            Directory.CreateDirectory(folder);
            problem = null;
            return true;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return false;
        }
    }

    string Ensure(string folder, string what, ref string? failedFor)
    {
        try
        {
            Directory.CreateDirectory(folder);
            failedFor = null;
        }
        catch (Exception e)
        {
            if (failedFor != folder) log.Error($"app: cannot create the {what} folder {folder}: {e.Message}");
            failedFor = folder;
        }
        return folder;
    }

    // ---- focus and screen ---------------------------------------------------------------------

    /// <summary>False while the window has lost focus (the desktop's "in the background").</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Raised with the new state each time focus is lost or regained, from the input step of the frame.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Called when the host's snapshot reports a change of focus (through the input layer's event); repeats are ignored.</summary>
    internal void NotifyFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        log.Debug(focused ? "app: focus regained" : "app: focus lost");
        // The app may not come back from the background: a setting held back as part of a burst goes to disk now.
        if (!focused) runtime?.Settings?.FlushIfDirty();
        var handlers = FocusChanged;
        if (handlers == null) return;
        foreach (Action<bool> h in handlers.GetInvocationList())
        {
            try { h(focused); }
            catch (Exception e) { log.Error($"app: FocusChanged listener threw {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Window size in pixels, as of this frame: what the host reported in this frame's input snapshot.</summary>
    public int ScreenWidth => runtime != null ? (int)MathF.Round(runtime.Input.ScreenSize.X) : screenWidth;
    public int ScreenHeight => runtime != null ? (int)MathF.Round(runtime.Input.ScreenSize.Y) : screenHeight;

    /// <summary>For services without a runtime (tools, tests): the size to report.</summary>
    internal void NotifyScreen(int width, int height)
    {
        // A minimised window reports 0 x 0; keep the last real size so layouts do not divide by zero.
        if (width <= 0 || height <= 0) return;
        screenWidth = width;
        screenHeight = height;
    }

    /// <summary>
    /// Seconds before the screen dims, or <see cref="NeverSleep"/> / <see cref="SystemSleepSetting"/>.
    /// A desktop has no such setting: stored and logged, nothing else.
    /// </summary>
    public int SleepTimeout
    {
        get => sleepTimeout;
        set
        {
            sleepTimeout = value;
            log.Debug($"app: screen sleep timeout {value} (no effect on this platform)");
        }
    }

    // ---- graphics quality --------------------------------------------------------------------

    /// <summary>Settings key of the player's quality choice (a <see cref="GraphicsQuality"/> number; missing means Auto).</summary>
    public const string QualityKey = "GraphicsQuality";
    /// <summary>
    /// Settings key of the level Auto chose last time, which sets the next window's MSAA before the
    /// renderer is known. Written only into settings that were there at start.
    /// </summary>
    public const string AutoQualityKey = "GraphicsQualityAuto";

    string? rendererName;
    bool qualityLoaded;
    int? lastStored;
    GraphicsQuality qualityChoice = GraphicsQuality.Auto;
    QualityProfile quality = QualityProfile.High;

    /// <summary>
    /// Graphics quality as a number: 0 Low, 1 Medium, 2 High, 3 (and above) Auto. The same choice as
    /// <see cref="QualityChoice"/>; negative values read 0.
    /// </summary>
    public int QualityLevel
    {
        get
        {
            LoadQuality();
            return qualityLevel;
        }
        set
        {
            LoadQuality();
            qualityLevel = Math.Max(0, value);
            log.Debug($"app: graphics quality level {qualityLevel}");
            QualityChoice = (GraphicsQuality)Math.Min(qualityLevel, (int)GraphicsQuality.Auto);
        }
    }

    /// <summary>The player's choice, kept in the settings under <see cref="QualityKey"/>; Auto until one is made.</summary>
    public GraphicsQuality QualityChoice
    {
        get
        {
            LoadQuality();
            return qualityChoice;
        }
        set
        {
            if (!Enum.IsDefined(value)) value = GraphicsQuality.Auto;
            LoadQuality();
            qualityChoice = value;
            if ((int)value != Math.Min(qualityLevel, (int)GraphicsQuality.Auto)) qualityLevel = (int)value;
            var settings = runtime?.Settings;
            if (settings != null)
            {
                if (!settings.HasKey(QualityKey) || settings.GetInt(QualityKey) != (int)value) settings.SetInt(QualityKey, (int)value);
                lastStored = (int)value;
            }
            Resolve();
        }
    }

    /// <summary>The level drawn: the choice, or what Auto made of the renderer.</summary>
    public GraphicsQuality EffectiveQuality
    {
        get
        {
            LoadQuality();
            return quality.Level;
        }
    }

    /// <summary>What the level drawn means for the renderer: distances, prop range, triangle budget, MSAA.</summary>
    public QualityProfile Quality
    {
        get
        {
            LoadQuality();
            return quality;
        }
    }

    /// <summary>The GL renderer the host reported, or null before it did.</summary>
    public string? RendererName => rendererName;

    /// <summary>MSAA samples of the open window, as the host reported; -1 before it did.</summary>
    public int WindowMsaaSamples { get; private set; } = -1;

    /// <summary>True when the level drawn wants other MSAA than the window has: it comes with the next start.</summary>
    public bool MsaaChangesAtNextStart => WindowMsaaSamples >= 0 && WindowMsaaSamples != Quality.MsaaSamples;

    /// <summary>
    /// The MSAA samples a window about to open should ask for: the choice's, or for Auto the level
    /// Auto chose at the last start (Low the first time, as the renderer is not known yet).
    /// </summary>
    public int MsaaSamplesForNextWindow()
    {
        var choice = QualityChoice;
        if (choice != GraphicsQuality.Auto) return QualityProfile.For(choice).MsaaSamples;
        var settings = runtime?.Settings;
        int last = settings != null && settings.HasKey(AutoQualityKey) ? settings.GetInt(AutoQualityKey) : (int)GraphicsQuality.Low;
        return QualityProfile.For((GraphicsQuality)Math.Clamp(last, 0, 2)).MsaaSamples;
    }

    /// <summary>
    /// Called once by the host when the window is open, with the GL renderer string and the window's
    /// MSAA samples. Auto resolves from it; the renderer and the choice are logged once.
    /// </summary>
    public void ReportRenderer(string renderer, int msaaSamples)
    {
        bool first = rendererName == null;
        rendererName = renderer ?? "";
        WindowMsaaSamples = Math.Max(0, msaaSamples);
        Resolve();
        var choice = QualityChoice;
        if (choice == GraphicsQuality.Auto)
        {
            // Only into settings that already exist: a first start writes its file when the game first stores
            // something, not as the window opens; its pick is then kept from the next start on.
            var settings = runtime?.Settings;
            if (settings != null && settings.LoadedFrom != SettingsSource.Empty
                && (!settings.HasKey(AutoQualityKey) || settings.GetInt(AutoQualityKey) != (int)quality.Level))
                settings.SetInt(AutoQualityKey, (int)quality.Level);
        }
        if (!first) return;
        string why = choice == GraphicsQuality.Auto
            ? (QualityProfile.IsSoftwareRenderer(rendererName) ? "Auto picks Low (software renderer)" : "Auto picks High")
            : $"{choice} chosen";
        log.Info($"graphics: renderer \"{rendererName}\"; quality {why}; {WindowMsaaSamples}x MSAA" +
                 (MsaaChangesAtNextStart ? $" ({quality.MsaaSamples}x from the next start)" : ""));
    }

    /// <summary>Follows the stored choice, which the game may also write directly; reparsed only when it changed.</summary>
    void LoadQuality()
    {
        var settings = runtime?.Settings;
        int? stored = settings != null && settings.HasKey(QualityKey) ? settings.GetInt(QualityKey) : null;
        if (qualityLoaded && stored == lastStored) return;
        qualityLoaded = true;
        lastStored = stored;
        var choice = GraphicsQuality.Auto;
        string? odd = stored != null ? settings!.NotWhole(QualityKey) : null;
        if (odd != null)
            log.Warning($"app: stored graphics quality is {odd}, not one of 0 (Low) to 3 (Auto); using Auto");
        else if (stored is int v)
        {
            if (v < 0 || v > (int)GraphicsQuality.Auto)
                log.Warning($"app: stored graphics quality {v} is not one of 0 (Low) to 3 (Auto); using Auto");
            else choice = (GraphicsQuality)v;
        }
        qualityChoice = choice;
        qualityLevel = (int)choice;
        Resolve();
    }

    void Resolve() => quality = QualityProfile.For(QualityProfile.Resolve(qualityChoice, rendererName));

    void Raise(Action? handlers, string name)
    {
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { log.Error($"app: {name} listener threw {e.GetType().Name}: {e.Message}"); }
        }
    }
}
