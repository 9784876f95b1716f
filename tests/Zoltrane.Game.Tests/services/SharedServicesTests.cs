/*
 * Tests small services that other parts of the game lean on: the single AudioManager, the default
 * settings and the short number texts. The audio tests run a HeadlessHost and step its frames,
 * since volume changes and scene loads take effect there, while the others call plain functions on
 * a store or a number.
 */
using Zoltrane.Engine;
using Zoltrane.Game.CameraRig;
using Zoltrane.Game.Services;
using Zoltrane.Headless;

namespace Zoltrane.Game.Tests.Services;

public class SharedServicesTests
{
    [Fact]
    public void Reading_the_instance_with_no_manager_creates_exactly_one_controller()
    {
        using var host = new HeadlessHost();
        var a = AudioManager.Instance;
        // The first read has already created the object, so this one must find it and not build
        // another.
        var b = AudioManager.Instance;
        Assert.Same(a, b);
        Assert.Equal("Controller", a.Present().GameObject.Name);
        Assert.Single(host.Runtime.FindObjectsOfType<AudioManager>());
        a.PlayButtonClickSound();   // no sources or clips: does nothing, quietly
    }

    [Fact]
    public void A_later_duplicate_removes_its_own_object_and_the_first_survives_scene_loads()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        // The scene builds its own AudioManager on every load, so the second load produces the
        // duplicate that has to give way.
        rt.Scenes.Register(1, "home", r => r.CreateObject("AudioManager").AddComponent<AudioManager>());
        rt.Scenes.LoadNow(1);
        var first = AudioManager.Instance;
        host.Step();
        // LoadScene takes effect as frames are stepped, unlike LoadNow above, so the steps must
        // come before the checks.
        rt.Scenes.LoadScene(1);
        host.Step(2);
        Assert.Same(first, AudioManager.Instance);
        Assert.False(first.Present().GameObject.IsDestroyed);
        Assert.Single(rt.FindObjectsOfType<AudioManager>());
    }

    [Fact]
    public void Effects_follow_the_stored_volume_from_the_next_frame()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var go = rt.CreateObject("AudioManager");
        var fx = rt.CreateObject("fx", go.Transform).AddComponent<AudioSource>();
        var manager = go.AddComponent<AudioManager>(m => m.audioSource = fx);
        // Only the store is written; the manager picks the value up during the next step and
        // passes it to its source.
        rt.Settings.SetFloat(SettingsKeys.SoundManager, 0.25f);
        host.Step();
        Assert.Equal(0.25f, fx.Volume);
        rt.Settings.SetFloat(SettingsKeys.SoundManager, 0f);
        host.Step();
        Assert.Equal(0f, fx.Volume);
    }

    [Fact]
    public void Seeding_writes_only_the_missing_defaults()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(SettingsKeys.Coins, 500);
        store.SetFloat(SettingsKeys.MusicManager, 0.2f);
        SettingsKeys.SeedDefaults(store);
        // Neither 500 nor 0.2 may be replaced, or a player's coins and choices would be reset when
        // defaults are seeded.
        Assert.Equal(500, store.GetInt(SettingsKeys.Coins));
        Assert.Equal(0.2f, store.GetFloat(SettingsKeys.MusicManager));
        Assert.Equal(0.7f, store.GetFloat(SettingsKeys.SoundManager));
        Assert.Equal(10, store.GetInt(SettingsKeys.SteerSpeed));
        Assert.Equal(1, store.GetInt(SettingsKeys.Cam_Angle));
        Assert.Equal(1, store.GetInt(SettingsKeys.Cam_Vibrate));
        Assert.Equal(CameraLean.Gentle, store.GetInt(SettingsKeys.Cam_Lean));
        Assert.Equal(1, store.GetInt(SettingsKeys.Focus_Pause));
        Assert.False(store.HasKey(SettingsKeys.SelectedDriveType));
        // Includes the two keys set beforehand, so seeding added ten. A new default has to raise
        // this number.
        Assert.Equal(12, store.Count);
    }

    [Theory]
    [InlineData(null, CameraLean.Gentle)]
    [InlineData(CameraLean.Full, CameraLean.Full)]   // a stored Full is a choice, not a missing value
    [InlineData(CameraLean.Off, CameraLean.Off)]
    public void The_camera_lean_starts_gentle_only_where_none_is_stored(int? stored, int expected)
    {
        var store = SettingsStore.InMemory();
        // For null nothing is written, which leaves the key absent and lets the seeding fill it.
        if (stored is int v) store.SetInt(SettingsKeys.Cam_Lean, v);
        SettingsKeys.SeedDefaults(store);
        Assert.Equal(expected, store.GetInt(SettingsKeys.Cam_Lean));
    }

    [Theory]
    [InlineData(999, "999", "999")]
    [InlineData(1000, "1.0K", "1.0K")]
    [InlineData(3456, "3.0K", "3.5K")]
    [InlineData(12345, "12.0K", "12.3K")]
    public void Numbers_switch_to_the_thousands_form_from_1000(int n, string whole, string fractional)
    {
        // The whole form drops what is below a thousand, so 3456 gives 3.0K. The fractional form
        // rounds to one decimal, 3.456 to 3.5K and 12.345 to 12.3K.
        Assert.Equal(whole, NumberText.WholeThousands(n));
        Assert.Equal(fractional, NumberText.FractionalThousands(n));
    }
}
