/*
 * Builds the race, home and replay scenes and reads the runtime's log for warnings about parts
 * that were not wired, and for errors. A further test builds the settings panels in a small scene
 * of its own, takes chosen parts out before wiring, and expects one warning for each part lost.
 * The last test checks how a part's name is cut from the expression that refers to it.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Frontend;
using Zoltrane.Game.Replays;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Tests.Frontend;
using Zoltrane.Headless;

namespace Zoltrane.Game.Tests.Scenes;

/// <summary>
/// Every scene's builders hand their conductors each part the scene must have; a part left out is said
/// once, by name, and the scene runs on without it.
/// </summary>
public sealed class WiredPartsTests
{
    /// <summary>
    /// The fragment by which these warnings are found in the log. The full sentence is compared in
    /// the test that leaves parts out, so a change of wording has to be made here too.
    /// </summary>
    const string Missing = "is missing its";

    static List<string> MissingLines(Runtime rt) =>
        rt.Log.Recent().Where(e => e.Level == LogLevel.Warning && e.Message.Contains(Missing, StringComparison.Ordinal)).Select(e => e.Message).ToList();

    /// <summary>
    /// Looks at errors only; a warning about a missing part does not count as a fault here.
    /// </summary>
    static void NoFaults(Runtime rt) =>
        Assert.DoesNotContain(rt.Log.Recent(), e => e.Level == LogLevel.Error);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(Ride.NoTraffic)]
    public void The_race_wires_every_part_in_every_mode(int mode)
    {
        using var ride = new Ride(mode: mode);
        ride.Step(5);
        Assert.Empty(MissingLines(ride.Rt));
        NoFaults(ride.Rt);
    }

    [Fact]
    public void The_home_screen_wires_every_part()
    {
        using var home = new Home();
        home.Step(5);
        Assert.Empty(MissingLines(home.Rt));
        NoFaults(home.Rt);
    }

    [Fact]
    public void A_home_screen_with_no_daily_ride_lacks_its_daily_note_without_a_word()
    {
        // Time trials have no daily ride: with every mode one, the day offers none.
        var modes = new RowTable<Mode>(Modes.Kind, Modes.Standard.Select(m => m with { TimeTrial = true }));
        using var home = new Home(content: ContentTables.Standard with { Modes = modes });
        home.Step(5);
        // The null note shows that the part really is absent, so the empty list after it means the
        // absence was accepted silently and not that the note was built after all.
        Assert.Null(home.H.dailyNote);
        Assert.Empty(MissingLines(home.Rt));
    }

    [Fact]
    public void The_replay_scene_wires_every_part()
    {
        // The recording is read from the test's output folder, so it has to be copied there by the
        // build.
        string golden = Path.Combine(AppContext.BaseDirectory, "replay", "golden", "with-traffic-60fps.zrp");
        Assert.True(ReplayFile.TryLoad(golden, out var file, out var problem), problem);
        using var host = new HeadlessHost(new RuntimeOptions());
        host.Runtime.Log.Output = TextWriter.Null;
        GameContent.Install(host.Runtime);
        // The scene has to be registered with its recording before it can be loaded by its index.
        ReplayScene.Register(host.Runtime, file);
        host.Runtime.Scenes.LoadNow(ReplayScene.BuildIndex);
        host.Step(5);
        Assert.Empty(MissingLines(host.Runtime));
        NoFaults(host.Runtime);
    }

    /// <summary>A conductor of the settings panels alone, as either scene's would be, minus what the scenes add.</summary>
    sealed class PanelsConductor : SettingsPanelsController
    {
        public readonly List<GameObject> Registered = new();
        public override void RegisterPanel(GameObject panel, Action close) => Registered.Add(panel);
    }

    const int PanelsScene = 77;

    /// <summary>The home screen's settings panels, built by their own builders, then <paramref name="fault"/> takes parts out of the bag before it is wired.</summary>
    static (HeadlessHost Host, PanelsConductor Conductor) BuildPanels(Action<SettingsPanels.Widgets> fault, bool keys = true)
    {
        var host = new HeadlessHost(new RuntimeOptions());
        host.Runtime.Log.Output = TextWriter.Null;
        GameContent.Install(host.Runtime);
        PanelsConductor? conductor = null;
        host.Runtime.Scenes.Register(PanelsScene, "panels", rt =>
        {
            var canvas = UiKit.Canvas(rt, "Canvas");
            var w = new SettingsPanels.Widgets();
            // The panels are built before their conductor exists, so they get a function that
            // looks it up when called. Calling it while the panels are still being built would
            // find null.
            Func<SettingsPanelsController> c = () => Expect.Present(conductor);
            var settings = SettingsPanels.BuildSettings(rt, canvas, w, c, () => { }, () => { });
            SettingsPanels.BuildDisplay(rt, canvas, w, c, () => { });
            if (keys) SettingsPanels.BuildKeys(rt, canvas, w, new(settings, "Remap keys…", new Vector2(244, 362), new Vector2(262, 60)));
            SettingsPanels.BuildControls(rt, canvas, w, c, () => { }, new SettingsPanels.Look(60f, -28f));
            // The parts must go before the conductor is added below, because wiring happens as the
            // component is created and reads the bag as it stands then.
            fault(w);
            conductor = rt.CreateObject("Conductor").AddComponent<PanelsConductor>(p => w.Wire(p));
        });
        host.Runtime.Scenes.LoadNow(PanelsScene);
        return (host, Expect.Present(conductor));
    }

    /// <summary>
    /// Each row pairs a label, which selects the omission, with the members expected in the
    /// warnings. One omission can cost two members: without the scheme strip both Controlbuttons
    /// and ScrollContent are reported.
    /// </summary>
    public static TheoryData<string, string[]> LeftOut => new()
    {
        { "nothing", Array.Empty<string>() },
        { "the effects slider", new[] { "fxVolume" } },
        { "the display panel's note", new[] { "QualityNote" } },
        { "the scheme strip", new[] { "Controlbuttons", "ScrollContent" } },
        { "the keys panel", new[] { "KeysPanel", "KeysOptions" } },
    };

    [Theory]
    [MemberData(nameof(LeftOut))]
    public void A_part_left_out_is_named_once_and_the_panels_run_on(string leftOut, string[] parts)
    {
        var (host, conductor) = BuildPanels(w =>
        {
            // Two labels have no case: "nothing" leaves the bag whole, and "the keys panel" acts
            // through the keys argument instead.
            switch (leftOut)
            {
                case "the effects slider": w.Fx = null; break;
                case "the display panel's note": w.QualityNote = null; break;
                case "the scheme strip": w.SchemeButtons.Clear(); w.Strip = null; break;
            }
        }, keys: leftOut != "the keys panel");
        using (host)
        {
            // The total and the single match for each name together rule out both repeated and
            // unexpected warnings. The text starts with the name the scene was registered under,
            // and gives the base controller type, not the test's subclass.
            var lines = MissingLines(host.Runtime);
            Assert.Equal(parts.Length, lines.Count);
            foreach (var part in parts)
                Assert.Single(lines, l => l == $"panels: SettingsPanelsController {Missing} {part}; the scene goes on without it");

            // The handlers the missing parts would feed go on without them, frame after frame.
            conductor.Set_FXVolume();
            conductor.Select_control(1);
            conductor.SetQuality(2);
            host.Step(30);
            NoFaults(host.Runtime);
            // The same count after the handlers and 30 more steps shows that a missing part is not
            // reported again on use.
            Assert.Equal(parts.Length, MissingLines(host.Runtime).Count);
        }
    }

    /// <summary>
    /// The name is what follows the dot, so "g.pauseMenu" gives "pauseMenu"; an expression without
    /// a dot, such as "Music", comes back whole.
    /// </summary>
    [Theory]
    [InlineData("g.pauseMenu", "pauseMenu")]
    [InlineData("c.Cam_vibrate_on", "Cam_vibrate_on")]
    [InlineData("Music", "Music")]
    public void A_part_is_named_by_its_member(string expression, string name) =>
        Assert.Equal(name, WiredParts.PartName(expression));
}
