namespace Zoltrane.Game.Frontend;

// The home screen's way to the kept replays.
public sealed partial class HomeManager
{
    /// <summary>The list of kept replays; it finds the conductor when it starts.</summary>
    public ReplayList? replays;

    public void OpenReplays()
    {
        Click();
        replays?.Open();
    }
}
