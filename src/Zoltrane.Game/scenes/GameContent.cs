using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;

namespace Zoltrane.Game.Scenes;

/// <summary>Everything the game adds to a runtime: its templates and its scenes by build index.</summary>
public static class GameContent
{
    public const int SplashScene = 0, HomeScene = 1, RaceScene = 2;

    public static void Install(Runtime rt)
    {
        Services.SettingsKeys.Describe(rt.Settings);
        BikeTemplates.Register(rt);
        RoadTemplates.Register(rt);
        TrafficTemplates.Register(rt);
        ScoreLabelTemplate.Register(rt);
        ShowpieceTemplates.Register(rt);
        rt.Scenes.Register(SplashScene, "splash", Scenes.SplashScene.Build);
        rt.Scenes.Register(HomeScene, "home", Scenes.HomeScene.Build);
        rt.Scenes.Register(RaceScene, "race", Scenes.RaceScene.Build);
    }

    /// <summary>
    /// Builds the heavy shared meshes (every theme's road scenery, the traffic, the checkpoint gate) on a
    /// worker while the menus run, so the first segments and vehicles of a ride do not stall a frame.
    /// </summary>
    public static Task Preload() => Task.Run(() =>
    {
        VehicleModels.Prepare();
        foreach (var theme in Enum.GetValues<Theme>()) Scenery.Prepare(theme, RoadTemplates.Length, RoadTemplates.Seeds);
        CheckpointGate.Prepare(RoadTemplates.HalfWidth * 2f);
    });
}
