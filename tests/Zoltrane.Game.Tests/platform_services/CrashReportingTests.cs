/*
 * Covers the chain from a fault in a behaviour to a report file on disk, and the start-up that has
 * to succeed first. StartReporting steps a frame and waits for the dependency check; after that
 * CrashReporter.Of gives the reporter, or null if the folder could not be made. Faulty supplies
 * one controlled exception, and Reports lists the files that result. Tests that block a folder do
 * so before loading the scene, because the check runs once the scene's objects start.
 */
using Zoltrane.Engine;
using Zoltrane.Game.PlatformServices;

namespace Zoltrane.Game.Tests.PlatformServices;

public class CrashReportingTests
{
    sealed class Faulty : Behaviour
    {
        public bool Throw;

        protected override void OnFrame()
        {
            if (!Throw) return;
            // Cleared before the throw, so each time the flag is set there is exactly one fault,
            // however many frames follow.
            Throw = false;
            throw new ArgumentException("the wheel fell off");
        }
    }

    static void StartReporting(PlatformRig rig)
    {
        // The Startup task is read only after a frame has run. The wait is limited to ten seconds,
        // so a check that hangs fails the test instead of blocking the run.
        rig.Step();
        var init = rig.Rt.FindObjectOfType<CrashReportingInit>();
        Assert.True(init.Present().Startup.Present().Wait(TimeSpan.FromSeconds(10)), "the dependency check never finished");
    }

    /// <summary>
    /// A folder that does not exist counts as no reports, and the pattern leaves out files with
    /// other names.
    /// </summary>
    static string[] Reports(PlatformRig rig)
    {
        string folder = CrashReporter.FolderIn(rig.Rt.App.StateDirectory);
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "crash-*.txt") : Array.Empty<string>();
    }

    [Fact]
    public void The_tester_throws_on_its_1st_62nd_and_123rd_frames()
    {
        using var rig = new PlatformRig(scene: rt => { });
        rig.Step(3);   // the tester arrives later than the scene
        var go = rig.Rt.CreateObject("Tester");
        go.AddComponent<CrashReportingTester>();
        long first = -1;
        var raised = new List<long>();
        rig.Rt.BehaviourFault += (b, where, e) =>
        {
            if (b is not CrashReportingTester) return;
            Assert.Equal(CrashReportingTester.TestMessage, e.Message);
            // Numbers frames from 1, starting with the tester's first. If first is 4, a throw in
            // frame 65 is recorded as 65 - 4 + 1 = 62.
            raised.Add(rig.Rt.Time.FrameCount - first + 1);
        };
        first = rig.Rt.Time.FrameCount + 1;
        // The throws are 61 frames apart, so 130 frames take in the third at 123 and stop before a
        // fourth could come at 184.
        rig.Step(130);
        Assert.Equal(new long[] { 1, 62, 123 }, raised);
        Assert.Equal(3, rig.Rt.Log.Count(LogLevel.Error));   // each one left its frame tick as an error, and the frames went on
    }

    [Fact]
    public void A_report_folder_that_cannot_be_made_gives_exactly_one_error_and_no_reporter()
    {
        // The scene is not loaded yet, which leaves time to put the blocking file in place before
        // reporting starts.
        using var rig = new PlatformRig(load: false);
        // A file where the folder should be.
        Directory.CreateDirectory(rig.Rt.App.StateDirectory);
        File.WriteAllText(CrashReporter.FolderIn(rig.Rt.App.StateDirectory), "not a folder");
        rig.Rt.Scenes.LoadNow(PlatformRig.Scene);
        StartReporting(rig);

        Assert.Equal(1, rig.Rt.Log.Count(LogLevel.Error));
        Assert.True(rig.Rt.Log.Contains(string.Format(CrashReportingInit.DependencyErrorFormat, DependencyStatus.ReportFolderMissing), LogLevel.Error));
        Assert.Null(CrashReporter.Of(rig.Rt));
    }

    [Fact]
    public void A_state_folder_that_cannot_be_made_gives_exactly_one_error_and_no_reporter()
    {
        using var rig = new PlatformRig(load: false);
        // A file where the state folder's parent should be.
        string blocker = Path.Combine(rig.Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        // A path beneath an ordinary file cannot be created, so here the state folder itself
        // fails. The status logged is the same as for a blocked report folder.
        rig.Rt.App.StateDirectory = Path.Combine(blocker, "state");
        rig.Rt.Scenes.LoadNow(PlatformRig.Scene);
        StartReporting(rig);

        Assert.Equal(1, rig.Rt.Log.Count(LogLevel.Error));
        Assert.True(rig.Rt.Log.Contains(string.Format(CrashReportingInit.DependencyErrorFormat, DependencyStatus.ReportFolderMissing), LogLevel.Error));
        Assert.Null(CrashReporter.Of(rig.Rt));
    }

    [Fact]
    public void Once_started_each_fault_in_a_behaviour_becomes_a_report_with_message_and_stack_and_no_settings()
    {
        using var rig = new PlatformRig();
        // Stored before reporting starts, so the value is in the settings when the report is
        // written and would be found if settings were copied into it.
        rig.Rt.Settings.SetString("Secret", "value-that-must-stay-home");
        StartReporting(rig);
        var reporter = CrashReporter.Of(rig.Rt);
        Assert.NotNull(reporter);
        Assert.Same(reporter, CrashReporter.DefaultInstance(rig.Rt, rig.Rt.App.StateDirectory));   // started once

        var faulty = rig.Rt.CreateObject("Faulty").AddComponent<Faulty>();
        rig.Step();
        faulty.Throw = true;
        rig.Step();
        // An extra frame after the fault; the single report below shows that it added none.
        rig.Step();

        var report = Assert.Single(Reports(rig));
        string text = File.ReadAllText(report);
        Assert.Contains("where: Faulty on 'Faulty': OnFrame", text);
        Assert.Contains("System.ArgumentException", text);
        Assert.Contains("message: the wheel fell off", text);
        Assert.Contains("version: " + Zoltrane.Game.Services.GameVersion.Text + "\n", text);
        Assert.Contains("renderer: none (no window)\n", text);   // the headless rig has no window
        Assert.Contains("Faulty.OnFrame", text);   // the stack
        Assert.DoesNotContain("value-that-must-stay-home", text);
        Assert.Empty(Directory.GetFiles(reporter.Folder, "*.tmp"));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "renderer: llvmpipe (LLVM 15.0.6, 256 bits)\n")]
    [InlineData(null, "renderer: none (no window)\n")]
    public void A_report_names_the_version_and_the_GL_renderer_under_its_title(string? renderer, string line)
    {
        string text = CrashReporter.Format("exception", "here", new InvalidOperationException("x"), new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), 7, renderer);
        var lines = text.Split('\n');
        Assert.Equal("version: " + Zoltrane.Game.Services.GameVersion.Text, lines[1]);
        Assert.Equal(line.TrimEnd('\n'), lines[2]);
    }

    [Fact]
    public void Reports_beyond_the_limit_push_out_the_oldest()
    {
        using var rig = new PlatformRig();
        StartReporting(rig);
        var reporter = CrashReporter.Of(rig.Rt);
        string? first = null;
        // Writes five more than the limit, so the earliest ones must go. The first path is
        // remembered to check that it was the oldest that went, not just any five.
        for (int i = 0; i < CrashReporter.MaxReports + 5; i++)
        {
            string? path = reporter.Present().Write("test", "loop", new InvalidOperationException("n" + i));
            first ??= path;
        }
        Assert.Equal(CrashReporter.MaxReports, Reports(rig).Length);
        Assert.False(File.Exists(first));
    }

    [Fact]
    public void The_consent_note_is_written_once_at_start()
    {
        using var rig = new PlatformRig();
        rig.Step(3);
        Assert.Single(rig.Rt.Log.Recent(), e => e.Message == ContextScreenManager.Note);
    }
}
