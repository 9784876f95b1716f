using Zoltrane.Game.PlatformServices;

namespace Zoltrane.Game.Race;

public sealed partial class GameManager
{
    /// <summary>Opens the game's store page so the player can rate it (the button passes the application identifier).</summary>
    public void RateApp(string? packageName)
    {
        Click();
        StoreLinks.OpenRatePage(App, Log, packageName);
    }
}
