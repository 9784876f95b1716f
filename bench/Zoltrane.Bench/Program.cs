namespace Zoltrane.Bench;

/// <summary>
/// Benchmarks print their figures; pick them by name:
/// <c>dotnet run --project bench/Zoltrane.Bench -c Release -- physics</c>. With no name, all run.
/// Add a benchmark as its own class and one line in <see cref="Benches"/>.
/// </summary>
public static class Program
{
    static readonly (string name, Action run)[] Benches =
    {
        ("physics", PhysicsBench.Run),
        ("empty", RaceBench.Empty),
        ("race", RaceBench.Ride),
        ("soak", RaceBench.Soak),
        ("compare", CompareBench.Run),
        ("alloc", AllocBench.Run),
        ("startup", StartupBench.Run),
        ("settings", SettingsBench.Run),
        ("feel", FeelBench.Run),
        ("demo", FeelBench.Demo),
        ("render", RenderBench.Run),
        ("replay", ReplayBench.Run),
        ("progress", ProgressBench.Run),
    };

    public static int Main(string[] args)
    {
        // The render benchmark measures each quality level in a process of its own.
        if (args.Length == 2 && args[0] == RenderBench.LevelSwitch) return RenderBench.RunLevel(args[1]);
        if (args.Length == 2 && args[0] == ReplayBench.GoldensSwitch) return ReplayBench.RecordGoldens(args[1]);
        var chosen = args.Length == 0 ? Benches : Benches.Where(b => args.Contains(b.name, StringComparer.OrdinalIgnoreCase)).ToArray();
        if (chosen.Length == 0)
        {
            Console.Error.WriteLine($"unknown benchmark; choose from: {string.Join(", ", Benches.Select(b => b.name))}");
            return 2;
        }
        foreach (var (name, run) in chosen)
        {
            Console.WriteLine($"== {name}");
            run();
        }
        return 0;
    }
}
