/*
 * Checks how display choices pass from the settings store through AppServices to the window.
 * Stored values are validated when read, and ones out of range give the default plus a warning.
 * Setters write to the store and act on the display, which here is a RecordingDisplay that keeps
 * the resulting state and calls. Several tests share one log between store and host so that
 * warnings can be counted.
 */
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.Platform;

public class DisplaySettingsTests
{
    static HeadlessHost Host(SettingsStore? store = null, Log? log = null) =>
        new(new RuntimeOptions { Settings = store, Log = log ?? new Log { Output = TextWriter.Null } });

    [Fact]
    public void A_fresh_store_keeps_todays_window_windowed_1280_by_720_with_vsync_at_the_screens_rate()
    {
        using var host = Host();
        var app = host.Runtime.App;
        var display = (RecordingDisplay)app.Display;
        // An unusual rate, so that a cap of 75 on the display can have come just from the screen
        // and not from a fixed default.
        display.RefreshRate = 75;
        app.ApplyDisplaySettings();
        Assert.False(app.FullScreen);
        Assert.True(app.Vsync);
        Assert.Equal(AppServices.FrameCapScreen, app.FrameCap);
        Assert.Equal((1280, 720), app.StoredWindowSize());
        Assert.False(display.IsFullScreen);
        Assert.True(display.Vsync);
        Assert.Equal(75, display.FrameCap);
        // Nothing stored until the player chooses.
        Assert.False(host.Runtime.Settings.HasKey(AppServices.FullScreenKey));
    }

    [Theory]
    [InlineData(AppServices.FrameCapScreen, 60)]
    [InlineData(30, 30)]
    [InlineData(144, 144)]
    [InlineData(AppServices.FrameCapNone, 0)]
    public void A_frame_cap_is_stored_and_reaches_the_window_as_a_rate(int cap, int fps)
    {
        using var host = Host();
        var app = host.Runtime.App;
        // Starts from a different cap so that setting the default, FrameCapScreen, is a real
        // change and must also be stored.
        app.FrameCap = 120;
        app.FrameCap = cap;
        Assert.Equal(cap, host.Runtime.Settings.GetInt(AppServices.FrameCapKey));
        // The store keeps the chosen constant while the window gets a rate: FrameCapScreen becomes
        // the recorder's 60 and FrameCapNone becomes 0.
        Assert.Equal(fps, ((RecordingDisplay)app.Display).FrameCap);
    }

    [Fact]
    public void A_frame_cap_not_offered_is_refused_with_a_warning_and_the_last_one_kept()
    {
        var log = new Log { Output = TextWriter.Null };
        using var host = Host(log: log);
        var app = host.Runtime.App;
        app.FrameCap = 30;
        // 75 is a plausible rate but not one of the choices, so the setter must leave 30 in place
        // and not round to a neighbour.
        app.FrameCap = 75;
        Assert.Equal(30, app.FrameCap);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData(AppServices.FullScreenKey, 2)]
    [InlineData(AppServices.VsyncKey, -1)]
    [InlineData(AppServices.FrameCapKey, 77)]
    public void A_stored_value_out_of_range_reads_as_its_default_with_one_warning(string key, int stored)
    {
        var log = new Log { Output = TextWriter.Null };
        var store = SettingsStore.InMemory(log);
        // Written straight to the store, past the checks in the setters, and before the host
        // exists, so a warning given at start-up is counted too.
        store.SetInt(key, stored);
        using var host = Host(store, log);
        var app = host.Runtime.App;
        // Repeated reads and applies must not repeat the warning. The two untouched settings are
        // read as well, to show that one bad value does not disturb them.
        for (int i = 0; i < 3; i++)
        {
            Assert.False(app.FullScreen);
            Assert.True(app.Vsync);
            Assert.Equal(AppServices.FrameCapScreen, app.FrameCap);
            app.ApplyDisplaySettings();
        }
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.True(log.Contains($"{stored} is not", LogLevel.Warning));
        // Another bad value is worth its own line.
        store.SetInt(key, 99);
        Assert.False(app.FullScreen);
        Assert.True(app.Vsync);
        Assert.Equal(AppServices.FrameCapScreen, app.FrameCap);
        Assert.Equal(2, log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// The rows break both sides, the width alone and the height alone. One bad side is enough for
    /// the default size, and even two bad sides give a single warning.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(9000, 720)]
    [InlineData(1280, 5000)]
    public void A_stored_window_size_out_of_range_opens_1280_by_720_with_one_warning(int w, int h)
    {
        var log = new Log { Output = TextWriter.Null };
        var store = SettingsStore.InMemory(log);
        store.SetInt(AppServices.WindowWidthKey, w);
        store.SetInt(AppServices.WindowHeightKey, h);
        using var host = Host(store, log);
        Assert.Equal((1280, 720), host.Runtime.App.StoredWindowSize());
        Assert.Equal((1280, 720), host.Runtime.App.StoredWindowSize());
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_window_size_the_player_gives_is_kept_for_the_next_run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zoltrane-size-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Log { Output = TextWriter.Null };
            string path = Path.Combine(dir, "settings.json");
            // The first host is disposed before the file is opened again, so the second run sees
            // just what reached the disk.
            using (var first = Host(SettingsStore.Open(path, log), log))
            {
                first.Step();
                first.Runtime.App.NotifyWindowSize(1024, 600);
                // A size out of range (a minimised window) is not kept.
                first.Runtime.App.NotifyWindowSize(0, 0);
                first.Step();
            }
            using var second = Host(SettingsStore.Open(path, log), log);
            Assert.Equal((1024, 600), second.Runtime.App.StoredWindowSize());
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_full_screen_key_is_the_one_the_game_names()
    {
        using var host = Host();
        var script = new ScriptedInput().AttachTo(host);
        var app = host.Runtime.App;
        // Replaces the keys and does not add to them, so F11 must stop working.
        app.FullScreenKeys = new[] { Key.F10 };
        script.Tap(Key.F11);
        host.Step(3);
        Assert.False(app.FullScreen);
        script.Tap(Key.F10);
        host.Step(3);
        Assert.True(app.FullScreen);
    }

    [Fact]
    public void F11_turns_full_screen_over_and_stores_it_in_any_scene()
    {
        using var host = Host();
        var script = new ScriptedInput().AttachTo(host);
        var app = host.Runtime.App;
        var display = (RecordingDisplay)app.Display;
        script.Tap(Key.F11);
        host.Step(3);
        Assert.True(app.FullScreen);
        Assert.True(display.IsFullScreen);
        Assert.Equal(1, host.Runtime.Settings.GetInt(AppServices.FullScreenKey));
        script.Tap(Key.F11);
        host.Step(3);
        Assert.False(display.IsFullScreen);
        Assert.Equal(0, host.Runtime.Settings.GetInt(AppServices.FullScreenKey));
        // Exactly two calls: a tap switches once although three frames run, and starting in a
        // window asks nothing of the display.
        Assert.Equal(new[] { "full screen on", "full screen off" }, display.Calls);
    }
}
