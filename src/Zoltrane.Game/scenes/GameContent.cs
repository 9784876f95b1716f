using Zoltrane.Engine;
using Zoltrane.Game.Assets.Models;

namespace Zoltrane.Game.Scenes;

/// <summary>Everything the game adds to a runtime: its templates and its scenes by build index.</summary>
public static class GameContent
{
    public const int SplashScene = 0, HomeScene = 1, RaceScene = 2;

    /// <summary>Installs the game in <paramref name="rt"/>, riding on <paramref name="content"/> (the standard tables unless given).</summary>
    public static void Install(Runtime rt, Content.ContentTables? content = null)
    {
        if (content != null) Content.ContentTables.Use(rt, content);
        Services.SettingsKeys.Describe(rt.Settings);
        Services.SettingsKeys.CheckStored(rt.Settings, rt.Log, Content.ContentTables.Of(rt));
        Content.Bindings.Describe(rt.Settings);
        // Made now, from the stored remapping, and handed to the engine.
        Content.Bindings.Of(rt);
        PlatformServices.StoreLinks.AllowStoreSchemes(rt.App);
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
    /// Draws what the splash and the home screen show (the showcase bike, every interface picture, the
    /// share picture) on a worker from the first moment of the process, while the window opens, so
    /// building those scenes finds them made. A scene that gets there first draws what it needs itself.
    /// </summary>
    public static Task PreloadFront() => Task.Run(() =>
    {
        // The window's game rides on the standard tables: their meshes are the ones it will show.
        BikeModels.Prepare(Content.Bikes.Standard, Scenes.SplashScene.ShowcaseBike);
        _ = Assets.Sprites.UISprites.All;
        _ = PlatformServices.SharePicture.Picture;
    });

    /// <summary>
    /// Builds every theme's scenery at <paramref name="level"/> on a worker, once the window knows the
    /// level it draws (<see cref="Preload"/> builds Low's), so the race's first segments find it made.
    /// </summary>
    public static Task PreloadScenery(GraphicsQuality level) =>
        level == GraphicsQuality.Low ? Task.CompletedTask : Task.Run(() => RoadTemplates.Prepare(level));

    /// <summary>Makes the garage's bike on a worker once the front has been drawn (the home screen shows it).</summary>
    public static Task PreloadBike(Task front, int bikeNumber) => front.ContinueWith(_ => BikeModels.Prepare(Content.Bikes.Standard, bikeNumber), System.Threading.Tasks.TaskScheduler.Default);

    /// <summary>
    /// Builds the heavy shared meshes (every theme's road scenery, the traffic, the checkpoint gate) on a
    /// worker while the menus run, so the first segments and vehicles of a ride do not stall a frame.
    /// </summary>
    public static Task Preload() => Task.Run(() =>
    {
        VehicleModels.Prepare();
        RoadTemplates.Prepare();
        CheckpointGate.Prepare(RoadTemplates.HalfWidth * 2f);
    });
}
