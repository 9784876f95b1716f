/*
 * Covers what the home scene does when it starts and while it idles: seeding default settings,
 * restoring stored ones, showing the balance, playing music and building the bikes on their stand.
 * Home writes a test's settings before it loads the scene and then runs one frame, so an assertion
 * right after construction sees the result of the start. Tests of live behaviour change the store
 * afterwards and step one more frame. One test runs two homes in turn on the same settings file,
 * where disposing the first must save what the second reads.
 */
using Zoltrane.Engine;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Services;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Game.Tests.Frontend;

public class HomeStartTests
{
    /// <summary>
    /// Compared with the complete key set of a fresh store, so a setting that gains a default must
    /// be added here. The key set matters because GetInt gives 0 for an absent key as well, and
    /// most of these defaults are 0.
    /// </summary>
    static readonly string[] Defaulted =
    {
        SettingsKeys.Cam_Vibrate, SettingsKeys.MusicManager, SettingsKeys.SoundManager, SettingsKeys.SteerSpeed, SettingsKeys.Coins,
        SettingsKeys.CurrentPlayer, SettingsKeys.Scenemanager, SettingsKeys.SelectedControl, SettingsKeys.Cam_Zoom, SettingsKeys.Cam_Angle,
        SettingsKeys.Cam_Lean, SettingsKeys.Focus_Pause,
    };

    [Fact]
    public void A_first_start_seeds_exactly_the_defaults_and_shows_bike_0_unlocked()
    {
        using var home = new Home();
        var s = home.Store;
        // Values and keys are paired by position: the 10 belongs to SteerSpeed, and the last three
        // 1s to the camera angle, the lean and the focus pause. The two volumes are floats and are
        // checked separately.
        Assert.Equal(
            new[] { 1, 10, 0, 0, 0, 0, 0, 1, 1, 1 },   // the camera lean starts Gentle
            new[] { SettingsKeys.Cam_Vibrate, SettingsKeys.SteerSpeed, SettingsKeys.Coins, SettingsKeys.CurrentPlayer,
                    SettingsKeys.Scenemanager, SettingsKeys.SelectedControl, SettingsKeys.Cam_Zoom, SettingsKeys.Cam_Angle, SettingsKeys.Cam_Lean, SettingsKeys.Focus_Pause }.Select(s.GetInt));
        Assert.Equal(0.7f, s.GetFloat(SettingsKeys.MusicManager));
        Assert.Equal(0.7f, s.GetFloat(SettingsKeys.SoundManager));
        // Nothing else, apart from the free bike's flag that showing it writes.
        Assert.Equal(Defaulted.Append("PlayerCount_0").OrderBy(k => k), s.Keys.OrderBy(k => k));
        // Asked with HasKey, since reading the value could not tell an unset drive type from a
        // stored 0.
        Assert.False(s.HasKey(SettingsKeys.SelectedDriveType));
        Assert.Equal(1, s.GetInt("PlayerCount_0"));
        Assert.Equal(0, home.H.dispaly_num);
        Assert.True(home.H.Bikes[0].Present().ActiveSelf);
        // Single fails on none as well as on two, so a second showpiece left visible would be
        // caught.
        Assert.Single(home.H.Bikes, b => b.Present().ActiveSelf);
        Assert.True(Home.Shown(home.H.Nextbtn));
        Assert.False(Home.Shown(home.H.Batch));
    }

    [Fact]
    public void A_later_start_overwrites_none_of_the_stored_values_and_closing_loses_nothing()
    {
        // A fresh folder for each run keeps parallel or aborted runs from reading each other's
        // settings.
        string dir = Path.Combine(Path.GetTempPath(), "zoltrane-home-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, SettingsStore.FileName);
        try
        {
            var log = new Log { Output = TextWriter.Null };
            // The block form disposes the first home before the second opens the same path; a
            // plain using declaration would keep both alive to the end of the try.
            using (var first = new Home(store: SettingsStore.Open(path, log)))
            {
                var s = first.Store;
                s.SetInt(SettingsKeys.Cam_Vibrate, 0);
                s.SetFloat(SettingsKeys.MusicManager, 0.25f);
                s.SetFloat(SettingsKeys.SoundManager, 0.5f);
                s.SetInt(SettingsKeys.SteerSpeed, 17);
                s.SetInt(SettingsKeys.Coins, 4321);
                s.SetInt("PlayerCount_3", 1);
                s.SetInt(SettingsKeys.CurrentPlayer, 3);
                s.SetInt(SettingsKeys.Scenemanager, 2);
                s.SetInt(SettingsKeys.SelectedControl, 5);
                s.SetInt(SettingsKeys.Cam_Zoom, 2);
                s.SetInt(SettingsKeys.Cam_Angle, 0);
                // Disposed without a frame after the changes: closing the window must still keep them.
            }
            // Disposed at the end of the try block and so before the finally deletes the folder. A
            // save made on closing after the deletion could fail or bring the folder back.
            using var second = new Home(store: SettingsStore.Open(path, log));
            var t = second.Store;
            Assert.Equal(new[] { 0, 17, 4321, 3, 2, 5, 2, 0 },
                new[] { SettingsKeys.Cam_Vibrate, SettingsKeys.SteerSpeed, SettingsKeys.Coins, SettingsKeys.CurrentPlayer,
                        SettingsKeys.Scenemanager, SettingsKeys.SelectedControl, SettingsKeys.Cam_Zoom, SettingsKeys.Cam_Angle }.Select(t.GetInt));
            Assert.Equal(0.25f, t.GetFloat(SettingsKeys.MusicManager));
            Assert.Equal(0.5f, t.GetFloat(SettingsKeys.SoundManager));
            // The garage opens on the stored bike, whose unlock flag was stored along with it.
            Assert.Equal(3, second.H.dispaly_num);
            Assert.True(second.H.Bikes[3].Present().ActiveSelf);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// From 1,000 on, the balance is divided by 1,000 and shown with one decimal: 12,345 becomes
    /// 12.345 and reads "12.3K".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.0K")]
    [InlineData(12345, "12.3K")]
    [InlineData(320000, "320.0K")]
    public void The_coin_balance_shows_plain_up_to_999_then_in_thousands(int coins, string shown)
    {
        using var home = new Home(s => s.SetInt(SettingsKeys.Coins, coins));
        Assert.Equal(shown, home.H.totalCoin_text.Present().Value);
        // One coin more must show after a single frame with no reload. Starting from 999 it also
        // crosses from the plain form to the thousands.
        home.Store.SetInt(SettingsKeys.Coins, coins + 1);
        home.Step();
        Assert.Equal(NumberText.FractionalThousands(coins + 1), home.H.totalCoin_text.Value);
    }

    [Fact]
    public void The_menu_music_follows_the_stored_volume_every_frame()
    {
        using var home = new Home(s => s.SetFloat(SettingsKeys.MusicManager, 0.4f));
        Assert.Equal(0.4f, home.H.Bg.Present().Volume);
        Assert.Same(Zoltrane.Game.Assets.Sounds.SoundBank.Shared.MenuMusic, home.H.Bg.Clip);
        home.Store.SetFloat(SettingsKeys.MusicManager, 0.1f);
        home.Step();
        Assert.Equal(0.1f, home.H.Bg.Volume);
    }

    /// <summary>
    /// Valid bikes are 0 to 31, so these are one below the range, the first number above it and one
    /// far outside.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    [InlineData(77)]
    public void A_stored_bike_the_garage_does_not_hold_shows_the_free_bike_instead_of_failing(int stored)
    {
        using var home = new Home(s => s.SetInt(SettingsKeys.CurrentPlayer, stored));
        Assert.Equal(0, home.H.dispaly_num);
        Assert.Equal(0, home.H.currentID);
        Assert.True(home.H.Bikes[0].Present().ActiveSelf);
        Assert.True(Home.Shown(home.H.Nextbtn));
        // The fallback must leave a trace: a warning that names the rejected number, and no logged
        // exception.
        Assert.True(home.Rt.Log.Contains($"stored bike {stored} is not in the garage", LogLevel.Warning));
        Assert.False(home.Rt.Log.Contains("threw", LogLevel.Error));
    }

    [Fact]
    public void Thirty_two_showpieces_stand_on_the_turning_stand_and_a_garage_of_one_builds_one()
    {
        using (var home = new Home())
        {
            var h = home.H;
            Assert.Equal(32, h.Bikes.Count);
            for (int n = 0; n < 32; n++)
            {
                Assert.Equal("PlayerShowpiece" + n, h.Bikes[n].Present().Name);
                Assert.Same(h.platform.Present().Transform, h.Bikes[n].Present().Transform.Parent);
                // The showpieces share one spot on the stand, so they would overlap if more than
                // one were active.
                Assert.Equal(System.Numerics.Vector3.Zero, h.Bikes[n].Present().Transform.LocalPosition);
            }
            var turn = h.platform.Present().Transform.Rotation;
            home.Seconds(1f);
            Assert.NotEqual(turn, h.platform.Transform.Rotation);
        }
        // The conductor's start reads the garage's size: one set to 0 before it starts builds bike 0 only.
        using var small = new Home(start: false);
        small.Rt.FindObjectOfType<HomeManager>().Present().Total_showpieces = 0;
        small.Step();
        Assert.Single(small.H.Bikes);
        // With a single bike, index 0 is also the last one, so there is nothing to the right.
        Assert.False(small.H.rightButton.Present().Component<Button>().Interactable);
    }

    [Theory]
    [InlineData(GameContent.HomeScene)]
    [InlineData(GameContent.SplashScene)]
    public void An_idle_menu_frame_makes_no_garbage_once_warmed_up(int scene)
    {
        using var menu = new Home(scene: scene);
        // Building the draw list in each frame brings the UI's drawing work into the measurement,
        // not only its updates.
        menu.Host.OnDraw = rt => rt.UI.BuildDrawList(rt.Input.ScreenSize);
        // The first frames may fill caches and grow buffers; they run before the counter is read
        // so that only the steady state is measured.
        menu.Step(30);
        // This counter adds up the bytes allocated by the current thread and does not fall when
        // garbage is collected, so a collection midway cannot hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        menu.Step(60);
        // Whole-number division over the 60 frames: the limit of 64 is reached at 3,840 bytes in
        // total, while 3,839 gives 63 and still passes.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
        Assert.True(perFrame < 64, $"{perFrame} bytes a frame");
    }
}
