using Zoltrane.Engine;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args);
        var log = new Log();
        foreach (var problem in options.Problems) log.Warning($"desktop: {problem} (ignored); {HostOptions.Usage}");

        // InitWindow without a display ends the process outright; say why first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            log.Error("desktop: no display (DISPLAY is not set); start the game inside a desktop session or under Xvfb");
            return 2;
        }

        using var runtime = new Runtime(new RuntimeOptions
        {
            Log = log,
            Settings = SettingsStore.Open(SettingsStore.DefaultPath(), log),
            AudioBackend = new RaylibAudioOutput(),
        });
        using var host = new DesktopHost(runtime, options);
        host.Open();
        runtime.App.Backend = new DesktopPlatform(log);

        // Until the real scenes arrive, the race slot shows a placeholder road.
        runtime.Scenes.Register(2, "Placeholder", PlaceholderScene.Build);
        runtime.Scenes.LoadNow(2);

        return host.Run();
    }
}
