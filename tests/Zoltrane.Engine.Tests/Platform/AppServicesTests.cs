/*
 * Checks the application services a game reaches through Runtime.App: quitting, opening URLs and
 * files, the clipboard, folders, focus and screen state. Tests build a HeadlessHost whose default
 * backend is a RecordingPlatform, so requests that pass the checks in AppServices are recorded and
 * can be compared. Refusals and faults are read from the log, which keeps its entries even though
 * its output goes nowhere. Focus and screen size travel another way: the host polls InputSource on
 * a step and passes on what changed.
 */
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Platform;

public class AppServicesTests
{
    /// <summary>
    /// Fills in a silent log just where the caller gave none, so a test can share one log between
    /// its store and the host and then query it. The options object passed in is modified.
    /// </summary>
    static HeadlessHost Host(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        options.Log ??= new Log { Output = TextWriter.Null };
        return new HeadlessHost(options);
    }

    /// <summary>
    /// The cast holds while the default backend is in place. A test that assigns another one must
    /// inspect that object instead.
    /// </summary>
    static RecordingPlatform Recorder(HeadlessHost host) => (RecordingPlatform)host.Runtime.App.Backend;

    // ---- quitting -----------------------------------------------------------------------------

    [Fact]
    public void Quit_sets_the_flag_raises_Quitting_once_and_writes_the_settings()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zoltrane-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Log { Output = TextWriter.Null };
            var store = SettingsStore.Open(Path.Combine(dir, "settings.json"), log);
            using var host = Host(new RuntimeOptions { Settings = store, Log = log });
            var app = host.Runtime.App;
            int quitting = 0;
            // Registered before the counting listener, so the count below also shows that one
            // listener's exception does not stop the next.
            app.Quitting += () => throw new InvalidOperationException("listener fault");
            // The value is set while quitting, so finding it in the file proves that the settings
            // are written after the listeners have run.
            app.Quitting += () => { quitting++; store.SetInt("Coins", 42); };

            host.Step();
            Assert.False(app.QuitRequested);
            app.Quit();
            // A repeated request must leave the count at 1.
            app.Quit();

            Assert.True(app.QuitRequested);
            Assert.Equal(1, quitting);
            Assert.True(log.Contains("Quitting listener threw", LogLevel.Error));
            // Written at once, not only when the frame ends.
            Assert.Equal(42, SettingsStore.Open(Path.Combine(dir, "settings.json"), log).GetInt("Coins"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    // ---- URLs ---------------------------------------------------------------------------------

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.quorvel.zoltrane")]
    [InlineData("http://example.org/")]
    [InlineData("market://details?id=com.quorvel.zoltrane")]
    [InlineData("itms-apps://apps.example.com/app/id123")]
    [InlineData("HTTPS://EXAMPLE.ORG/a;b&c=d'e")]
    public void An_allowed_url_reaches_the_system_as_one_untouched_argument(string url)
    {
        using var host = Host();
        // Web pages always; store link schemes once the game allows them.
        host.Runtime.App.AllowUrlScheme("market");
        host.Runtime.App.AllowUrlScheme("itms-apps");
        // The last row has an upper-case scheme and characters that mean something to a shell. It
        // must be accepted whatever its case and arrive without escaping or splitting.
        Assert.True(host.Runtime.App.OpenUrl(url));
        Assert.Equal(new[] { url }, Recorder(host).OpenedUrls);
    }

    /// <summary>
    /// Each row pairs an input with the reason expected in the log, so a refusal on the wrong
    /// ground fails too. The rooted path is reported as scheme "file" because .NET on Unix parses
    /// it as an absolute file URI. The market link, accepted in the test above, is refused here
    /// because no call has allowed its scheme.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("file:///etc/passwd", "scheme \"file\"")]
    [InlineData("javascript:alert(1)", "scheme \"javascript\"")]
    [InlineData("ftp://example.org/x", "scheme \"ftp\"")]
    [InlineData("market://details?id=x", "scheme \"market\"")]
    [InlineData("/home/rider/picture.png", "scheme \"file\"")]
    [InlineData("example.org/page", "not an absolute URL")]
    [InlineData("--help", "not an absolute URL")]
    [InlineData("https://example.org/a b", "spaces")]
    [InlineData("https://example.org/\n--version", "control characters")]
    [InlineData(" https://example.org/", "spaces")]
    public void Anything_else_is_refused_with_a_warning_and_never_reaches_the_system(string? url, string reason)
    {
        using var host = Host();
        Assert.False(host.Runtime.App.OpenUrl(url!));   // null: a caller that ignores the contract
        Assert.Empty(Recorder(host).OpenedUrls);
        Assert.True(host.Runtime.Log.Contains("not opening URL", LogLevel.Warning));
        Assert.True(host.Runtime.Log.Contains(reason, LogLevel.Warning), $"no line saying {reason}");
    }

    /// <summary>
    /// Fails in both possible ways, by exception and by returning false. AppServices must turn
    /// either into a false result, logging an exception as an error and a plain refusal as a
    /// warning.
    /// </summary>
    sealed class FaultyPlatform : IAppPlatform
    {
        public bool OpenUrl(string url) => throw new System.ComponentModel.Win32Exception("no opener installed");
        public bool OpenFile(string path) => false;
        public bool SetClipboardText(string text) => throw new InvalidOperationException("no window");
    }

    [Fact]
    public void A_system_that_refuses_or_throws_gives_false_and_a_line_not_a_crash()
    {
        using var host = Host();
        var app = host.Runtime.App;
        app.Backend = new FaultyPlatform();
        // The test assembly is a file sure to exist, so OpenFile gets past its own checks and
        // reaches the faulty backend.
        string file = typeof(AppServicesTests).Assembly.Location;

        Assert.False(app.OpenUrl("https://example.org/"));
        Assert.False(app.OpenFile(file));
        Assert.False(app.SetClipboardText("x"));

        Assert.True(host.Runtime.Log.Contains("open URL failed: Win32Exception", LogLevel.Error));
        Assert.True(host.Runtime.Log.Contains("the system did not open file", LogLevel.Warning));
        Assert.True(host.Runtime.Log.Contains("set the clipboard failed", LogLevel.Error));

        // Assigning null does not leave the services without a backend: the getter gives the
        // recording one again.
        app.Backend = null;
        Assert.IsType<RecordingPlatform>(app.Backend);
    }

    [Fact]
    public void Files_open_only_by_an_absolute_path_to_something_that_exists()
    {
        using var host = Host();
        var app = host.Runtime.App;
        string file = typeof(AppServicesTests).Assembly.Location;

        Assert.True(app.OpenFile(file));
        // The "/./" segment must be resolved before the path is handed on, which is why the record
        // below holds the same text twice.
        Assert.True(app.OpenFile(Path.GetDirectoryName(file) + "/./" + Path.GetFileName(file)));
        Assert.False(app.OpenFile(Path.GetFileName(file)));
        Assert.False(app.OpenFile("/no/such/file.png"));
        Assert.False(app.OpenFile(null!));   // a caller that ignores the contract

        // Two entries for five calls: the relative, missing and null paths were stopped before the
        // backend.
        Assert.Equal(new[] { file, file }, Recorder(host).OpenedFiles);
    }

    [Fact]
    public void Clipboard_text_is_passed_on_and_null_becomes_empty()
    {
        using var host = Host();
        Assert.True(host.Runtime.App.SetClipboardText("Download Zoltrane:"));
        Assert.True(host.Runtime.App.SetClipboardText(null!));   // a caller that ignores the contract
        Assert.Equal(new[] { "Download Zoltrane:", "" }, Recorder(host).ClipboardTexts);
    }

    // ---- platform and folders -----------------------------------------------------------------

    [Fact]
    public void The_desktop_reports_desktop_and_tests_may_play_a_phone()
    {
        using var host = Host();
        Assert.Equal(AppPlatform.Desktop, host.Runtime.App.Platform);
        host.Runtime.App.Platform = AppPlatform.Android;
        Assert.Equal(AppPlatform.Android, host.Runtime.App.Platform);
    }

    /// <summary>
    /// The variable is used when it holds an absolute path, otherwise the folder falls back to
    /// HOME. With XDG_STATE_HOME set to "not/absolute", the state folder becomes
    /// home/.local/state/zoltrane under the test's root.
    /// </summary>
    [Theory]
    [InlineData("XDG_CACHE_HOME", "cache", ".cache")]
    [InlineData("XDG_STATE_HOME", "state", ".local/state")]
    public void Folders_follow_their_xdg_variable_else_the_home_and_are_created(string variable, string which, string underHome)
    {
        string root = Path.Combine(Path.GetTempPath(), "zoltrane-folders-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = Host();
            var app = host.Runtime.App;
            string Read() => which == "cache" ? app.TemporaryCachePath : app.StateDirectory;

            var env = new Dictionary<string, string> { [variable] = Path.Combine(root, "xdg"), ["HOME"] = Path.Combine(root, "home") };
            app.AppFolder = "zoltrane";
            // Replaces the process environment, so the machine's own variables cannot affect the
            // result. The lambda reads the dictionary on each call, which lets the change further
            // down take effect on the next read.
            app.EnvironmentSource = v => env.GetValueOrDefault(v);
            Assert.Equal(Path.Combine(root, "xdg", "zoltrane"), Read());
            Assert.True(Directory.Exists(Read()));

            env[variable] = "not/absolute";
            Assert.Equal(Path.Combine(root, "home", underHome, "zoltrane"), Read());
            Assert.True(Directory.Exists(Read()));
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_gives_one_error_and_still_a_path()
    {
        // An ordinary file used as the parent folder, so creating a directory beneath it must
        // fail.
        string blocker = Path.GetTempFileName();
        try
        {
            using var host = Host();
            var app = host.Runtime.App;
            app.TemporaryCachePath = Path.Combine(blocker, "cache");
            Assert.Equal(Path.Combine(blocker, "cache"), app.TemporaryCachePath);
            // The second read must return the same path without logging the error again.
            Assert.Equal(Path.Combine(blocker, "cache"), app.TemporaryCachePath);
            Assert.Equal(1, host.Runtime.Log.Count(LogLevel.Error));
        }
        finally { File.Delete(blocker); }
    }

    // ---- focus, screen and the settings a desktop ignores --------------------------------------

    [Fact]
    public void Focus_changes_from_the_host_raise_FocusChanged_once_each()
    {
        using var host = Host();
        var app = host.Runtime.App;
        // One instance is returned for each frame and changed between steps, as if the window had
        // gained or lost focus.
        var snapshot = new InputSnapshot();
        host.InputSource = () => snapshot;
        var seen = new List<(long frame, bool focused)>();
        app.FocusChanged += f => seen.Add((host.Frame, f));
        app.FocusChanged += _ => throw new InvalidOperationException("listener fault");

        host.Step(2);
        snapshot.Focused = false;
        host.Step(3);
        Assert.False(app.IsFocused);
        snapshot.Focused = true;
        host.Step(2);

        // Two steps run before the loss, so it is seen in frame 3. Three more make five, so the
        // return is seen in frame 6. The unchanged frames between them raise nothing.
        Assert.Equal(new[] { (3L, false), (6L, true) }, seen);
        Assert.True(app.IsFocused);
        Assert.True(host.Runtime.Log.Contains("FocusChanged listener threw", LogLevel.Error));
    }

    [Fact]
    public void Screen_size_is_what_the_host_reported_this_frame()
    {
        using var host = Host();
        var snapshot = new InputSnapshot { ScreenSize = new(1920, 1080) };
        host.InputSource = () => snapshot;
        host.Step();
        Assert.Equal((1920, 1080), (host.Runtime.App.ScreenWidth, host.Runtime.App.ScreenHeight));
        snapshot.ScreenSize = new(800, 600);
        host.Step();
        Assert.Equal((800, 600), (host.Runtime.App.ScreenWidth, host.Runtime.App.ScreenHeight));
    }

    [Fact]
    public void Screen_sleep_and_quality_are_kept_and_logged_below_the_console()
    {
        using var host = Host();
        var app = host.Runtime.App;
        var console = new StringWriter();
        // Swapping the output after the host is built captures what would reach the console. Debug
        // entries must be kept in the log yet not be written there.
        host.Runtime.Log.Output = console;

        app.SleepTimeout = AppServices.NeverSleep;
        app.QualityLevel = 3;
        Assert.Equal(AppServices.NeverSleep, app.SleepTimeout);
        Assert.Equal(3, app.QualityLevel);
        // Negative levels are clamped to 0 and not refused.
        app.QualityLevel = -2;
        Assert.Equal(0, app.QualityLevel);

        Assert.True(host.Runtime.Log.Contains("screen sleep timeout -1", LogLevel.Debug));
        Assert.Equal("", console.ToString());
    }

    [Fact]
    public void Services_without_a_runtime_still_work()
    {
        var app = new AppServices(null, null);
        Assert.True(app.OpenUrl("https://example.org/"));
        Assert.False(app.OpenUrl("file:///x"));
        app.NotifyScreen(640, 480);
        // A zero size is ignored, so the 640 by 480 reported before it stands.
        app.NotifyScreen(0, 0);
        Assert.Equal((640, 480), (app.ScreenWidth, app.ScreenHeight));
        app.Quit();
        Assert.True(app.QuitRequested);
    }
}
