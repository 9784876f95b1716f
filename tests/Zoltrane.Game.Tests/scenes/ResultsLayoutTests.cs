/*
 * Ends a ride straight after the gate opens and measures the buttons of the finish menu in screen
 * pixels. The window size is set before the ride runs, and two steps pass between the end of the
 * game and the measuring. Margins and gaps are shares of the card's width, so the same rule serves
 * each window size.
 */
using Zoltrane.Engine;

namespace Zoltrane.Game.Tests.Scenes;

/// <summary>The results card's buttons at three window sizes, in an endless run and a time trial.</summary>
public class ResultsLayoutTests
{
    static RectF Rect(GameObject root, string name) =>
        root.GetComponentsInChildren<UIRect>(true).First(r => r.GameObject.Name == name).ScreenRect;

    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(1024, 600, 0)]
    [InlineData(1920, 1080, 0)]
    [InlineData(1024, 600, 4)]
    public void The_buttons_stand_in_one_row_inside_the_card_with_room_between_them(int width, int height, int mode)
    {
        using var ride = new Ride(mode: mode);
        ride.Script.ScreenSize(width, height);
        ride.UntilGate();
        ride.Gm.EndGame();
        ride.Step(2);
        // A card 1000 px wide asks for 50 px at either side and 30 px between neighbours.
        var card = Rect(ride.Gm.finishMenu.Present(), "Card");
        // The card's corners are rounded: a button nearer its side than this runs over the curve.
        float margin = card.Width * 0.05f, gap = card.Width * 0.03f;
        // The names are listed from left to right; the checks on neighbours and on both ends rely
        // on that order.
        var row = new[] { "Replay", "Retry", "Exit" }.Select(n => (Name: n, Rect: Rect(ride.Gm.finishMenu, n))).ToArray();
        Assert.True(row[0].Rect.X >= card.X + margin, $"Replay starts {row[0].Rect.X - card.X:0} px into a card {card.Width:0} px wide");
        Assert.True(row[^1].Rect.Right <= card.Right - margin, $"Home ends {card.Right - row[^1].Rect.Right:0} px before the card's side");
        for (int i = 1; i < row.Length; i++)
        {
            Assert.True(row[i].Rect.X - row[i - 1].Rect.Right >= gap, $"{row[i - 1].Name} and {row[i].Name} are {row[i].Rect.X - row[i - 1].Rect.Right:0} px apart");
            Assert.Equal(row[0].Rect.Center.Y, row[i].Rect.Center.Y, 1);
        }
        Assert.True(row[0].Rect.Bottom <= card.Bottom - margin / 2);
    }
}
