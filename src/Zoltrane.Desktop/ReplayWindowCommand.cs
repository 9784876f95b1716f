using Zoltrane.Engine;
using Zoltrane.Game.Replays;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Desktop;

/// <summary>
/// --replay: a window on one replay. It runs on settings of its own in memory (the defaults), takes no
/// lock and reads nothing of the player's, so it can be opened beside a running game.
/// </summary>
public static class ReplayWindowCommand
{
    public static int Run(HostOptions options, Log log)
    {
        if (!ReplayFile.TryLoad(options.ReplayPath!, out var file, out var problem))
        {
            log.Error($"desktop: {options.ReplayPath} cannot be played: {problem}");
            return 2;
        }
        GameContent.Preload();
        using var runtime = new Runtime(new RuntimeOptions { Seed = file.Seed, Log = log, Settings = SettingsStore.InMemory(log) });
        runtime.App.AppFolder = DesktopEntry.AppFolder;
        using var host = new DesktopHost(runtime, options);
        host.Open();
        GameContent.PreloadScenery(runtime.App.EffectiveQuality);
        runtime.App.Backend = new DesktopPlatform(log);
        GameContent.Install(runtime);
        ReplayScene.Register(runtime, file);
        runtime.Scenes.LoadNow(ReplayScene.BuildIndex);
        return host.Run();
    }
}
