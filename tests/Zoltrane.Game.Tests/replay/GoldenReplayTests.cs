using Zoltrane.Game.Replays;

namespace Zoltrane.Game.Tests.Replays;

/// <summary>
/// The golden replays, recorded by tools/record-golden-replays in a process of their own, each come
/// out exactly as recorded here. When one does not, the ride changed: on purpose, re-record them with
/// the script and say why in the commit; otherwise something in the ride has stopped repeating.
/// </summary>
public sealed class GoldenReplayTests
{
    static string Folder => Path.Combine(AppContext.BaseDirectory, "replay", "golden");

    static List<string> Names() =>
        Directory.GetFiles(Folder, "*" + ReplayFile.Extension).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToList();

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var name in Names()) data.Add(name);
        return data;
    }

    [Fact]
    public void The_goldens_cover_every_mode_and_both_ends()
    {
        var summaries = Names().Select(f => Assert.IsType<ReplayFile>(ReplayFile.TryLoadSummary(Path.Combine(Folder, f), out var s, out _) ? s : null)).ToList();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, summaries.Select(s => s.Mode).Distinct().Order());
        Assert.Contains(summaries, s => s.Outcome.Ended && s.Outcome.CrashFrame > 0);
        Assert.Contains(summaries, s => !s.Outcome.Ended);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_golden_replay_comes_out_as_recorded(string name)
    {
        Assert.True(ReplayFile.TryLoad(Path.Combine(Folder, name), out var file, out var problem), problem);
        Assert.Null(ReplayRun.Unplayable(file));
        using var replay = ReplayRun.Start(file);
        var check = replay.PlayToEndAndCheck();
        Assert.True(check.Same, $"{name}: {check.Line} (a change to the ride on purpose? re-record with tools/record-golden-replays)");
    }
}
