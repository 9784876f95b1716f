/*
 * Checks how PlatformDiagnostics.Install turns requested names into running checks. The scenes are
 * empty, so the adverts and the crash tester can only come from Install itself. Names it does not
 * know go into the problems list, and it returns null when none are left.
 */
using Zoltrane.Game.PlatformServices;

namespace Zoltrane.Game.Tests.PlatformServices;

public class PlatformDiagnosticsTests
{
    [Fact]
    public void The_named_checks_run_in_a_bare_scene_and_an_unknown_name_is_reported()
    {
        using var rig = new PlatformRig(scene: rt => { });
        var problems = new List<string>();
        // Each argument may hold several names separated by commas, with spaces around them. These
        // two give four names, of which only "bogus" adds a problem.
        var checks = PlatformDiagnostics.Install(rig.Rt, new[] { "rewarded, banner,bogus", "crash-tester" }, problems);
        Assert.Contains("bogus", Assert.Single(problems));
        Assert.True(checks.Present().Wants(PlatformDiagnostics.Rewarded) && checks.Wants(PlatformDiagnostics.Banner));

        rig.Step(2);
        Assert.NotNull(rig.Ads);   // the platform objects were put in
        Assert.NotNull(rig.Rt.FindObjectOfType<CrashReportingTester>());
        rig.Answer();
        rig.Step();
        // The test never asks for a showing itself: the checks bring up the rewarded advert and
        // the banner once their loads are answered.
        Assert.True(rig.Network.Surface.FullScreenShown);
        Assert.True(rig.Network.Surface.BannerShown);
    }

    [Fact]
    public void Nothing_is_installed_when_no_name_is_usable()
    {
        using var rig = new PlatformRig(scene: rt => { });
        var problems = new List<string>();
        Assert.Null(PlatformDiagnostics.Install(rig.Rt, new[] { "nope" }, problems));
        Assert.Single(problems);
    }
}
