using Zoltrane.Game.Assets.Models;
using Zoltrane.Game.Content;
using Zoltrane.Game.Replays;

namespace Zoltrane.Game.Tests.Replays;

/// <summary>
/// The trackside camera stands where nothing on the verge comes between it and the bike: beyond the
/// signs' boards (the outermost furniture) and short of the props, and its sight of a bike in any lane
/// passes over the boards' tops (at any distance along the road: the crossing's height depends on the lane only).
/// </summary>
public class TracksideSpotTests
{
    // A sign's board: 3.2 wide, centred at SignX, its top 4.05 above the road.
    const float BoardHalfWidth = 1.6f, BoardTop = 4.05f;
    const float BikeLookHeight = 0.8f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_sight_of_the_bike_passes_over_the_verge_s_furniture(int lane)
    {
        float outer = SceneryBuilder.SignX + BoardHalfWidth;
        Assert.InRange(ReplayViewer.TracksideX, outer + 0.5f, RoadLayout.PropInner - 1.5f);
        Assert.True(ReplayViewer.TracksideHeight > BoardTop);

        // Where the line from the camera to the bike crosses the boards' outer edge, it is above them.
        float bikeX = RoadLayout.Lanes[lane].X;
        float t = (ReplayViewer.TracksideX - outer) / (ReplayViewer.TracksideX - bikeX);
        float height = ReplayViewer.TracksideHeight + (BikeLookHeight - ReplayViewer.TracksideHeight) * t;
        Assert.True(height > BoardTop + 0.1f, $"lane {lane}: the sight line crosses the boards at {height:F2}");
    }
}
