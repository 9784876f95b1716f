using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sounds;
using Zoltrane.Game.PlatformServices;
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

        // The sounds are synthesised on a worker while the window opens.
        SoundBank.Preload();
        GameContent.Preload();
        using var runtime = new Runtime(new RuntimeOptions
        {
            // A fresh ride each launch; inside the game everything draws from this one seeded source.
            Seed = Environment.TickCount,
            Log = log,
            Settings = SettingsStore.Open(SettingsStore.DefaultPath(), log),
            AudioBackend = new RaylibAudioOutput(),
        });
        using var host = new DesktopHost(runtime, options);
        host.Open();
        runtime.App.Backend = new DesktopPlatform(log);

        GameContent.Install(runtime);
        if (options.EndRunAfter > 0) DiagnosticRunEnd.Install(runtime, options.EndRunAfter);
        if (options.Diagnostics.Count > 0)
        {
            var problems = new List<string>();
            PlatformDiagnostics.Install(runtime, options.Diagnostics, problems);
            foreach (var problem in problems) log.Warning($"desktop: {problem} (ignored)");
        }
        int first = GameContent.SplashScene;
        if (options.Scene != null)
        {
            if (GalleryScene.TryRegister(runtime, options.Scene)) first = GalleryScene.BuildIndex;
            else log.Warning($"desktop: no scene \"{options.Scene}\" (try gallery or gallery:0 to gallery:{GalleryScene.Presets.Length - 1}); starting the game");
        }
        runtime.Scenes.LoadNow(first);

        return host.Run();
    }
}
