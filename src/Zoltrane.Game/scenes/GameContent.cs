using Zoltrane.Engine;

namespace Zoltrane.Game.Scenes;

/// <summary>Everything the game adds to a runtime: its templates and its scenes by build index.</summary>
public static class GameContent
{
    public const int SplashScene = 0, HomeScene = 1, RaceScene = 2;

    public static void Install(Runtime rt)
    {
        BikeTemplates.Register(rt);
        RoadTemplates.Register(rt);
        TrafficTemplates.Register(rt);
        ScoreLabelTemplate.Register(rt);
        ShowpieceTemplates.Register(rt);
        rt.Scenes.Register(SplashScene, "splash", Scenes.SplashScene.Build);
        rt.Scenes.Register(HomeScene, "home", Scenes.HomeScene.Build);
        rt.Scenes.Register(RaceScene, "race", Scenes.RaceScene.Build);
    }
}
