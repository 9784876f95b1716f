using Zoltrane.Engine;
using Zoltrane.Game.Assets.Sounds;
using Zoltrane.Game.PlatformServices;
using Zoltrane.Game.Race;
using Zoltrane.Game.Scenes;
using Zoltrane.Game.Services;
using Replays = Zoltrane.Game.Replays;

namespace Zoltrane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args);
        var log = new Log();
        if (options.Problems.Count > 0)
        {
            foreach (var problem in options.Problems) log.Error($"desktop: {problem}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.Out.Write(HostOptions.HelpText()); return 0; }
        if (options.Version) { Console.Out.WriteLine($"Zoltrane {GameVersion.Text}"); return 0; }
        if (options.DesktopEntryCommand != null) return DesktopEntry.Install(options.DesktopEntryCommand, log);
        // No window, no settings, no lock: a replay runs in a runtime of its own and touches nothing of the player's.
        if (options.VerifyReplayPath != null) return ReplayCheckCommand.Run(options.VerifyReplayPath, Console.Out);

        // Opening a window without a reachable display ends the process outright; say why first.
        string? noDisplay = DisplayCheck.Problem();
        if (noDisplay != null)
        {
            log.Error($"desktop: {noDisplay}");
            return 2;
        }
        if (options.ReplayPath != null) return ReplayWindowCommand.Run(options, log);
        string versionLine = $"Zoltrane {GameVersion.Text} (.NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription})";
        log.Info(versionLine);

        // A second copy would write its values over the first's: it tells the player and leaves the settings alone.
        using var instance = InstanceLock.Acquire(XdgDirectories.Config(DesktopEntry.AppFolder), log, XdgDirectories.Runtime(DesktopEntry.AppFolder));
        if (instance.HeldElsewhere)
        {
            log.Error($"desktop: Zoltrane is already running (another copy holds {instance.Path}); this copy ends without touching the settings");
            DesktopHost.ShowNotice("Zoltrane is already running.", options);
            return 3;
        }
        ExitSignals.Install();

        // While the window opens, workers draw what the splash and home screens show, synthesise the
        // sounds and build the race's meshes; none of it blocks a frame unless a scene needs it first.
        var front = GameContent.PreloadFront();
        SoundBank.Preload();
        GameContent.Preload();
        using var runtime = new Runtime(new RuntimeOptions
        {
            // A fresh ride each launch; inside the game everything draws from this one seeded source.
            Seed = options.Seed ?? Environment.TickCount,
            Log = log,
            Settings = SettingsStore.Open(SettingsStore.DefaultPath(DesktopEntry.AppFolder), log, new PosixStorage()),
            AudioBackend = new RaylibAudioOutput(),
        });
        runtime.App.AppFolder = DesktopEntry.AppFolder;
        GhostStore.Of(runtime).Folder = Path.Combine(XdgDirectories.State(DesktopEntry.AppFolder), GhostStore.FolderName);
        GameContent.PreloadBike(front, runtime.Settings.GetInt(SettingsKeys.CurrentPlayer));
        using var host = new DesktopHost(runtime, options) { ConfigFolder = XdgDirectories.Config(DesktopEntry.AppFolder) };
        host.Open();
        GameContent.PreloadScenery(runtime.App.EffectiveQuality);
        WindowIcon.Set(log);
        using var logFile = LogFile.Start(log, Path.Combine(XdgDirectories.State(DesktopEntry.AppFolder), "logs"), versionLine,
            runtime.App.RendererName, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        runtime.App.Backend = new DesktopPlatform(log);

        GameContent.Install(runtime);
        Replays.ReplayLibrary.Install(runtime, Path.Combine(XdgDirectories.State(DesktopEntry.AppFolder), Replays.ReplayLibrary.FolderName));
        if (options.EndRunAfter > 0) DiagnosticRunEnd.Install(runtime, options.EndRunAfter);
        if (options.HoldSpeed > 0) DiagnosticHoldSpeed.Install(runtime, options.HoldSpeed);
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
