using Zoltrane.Engine;

namespace Zoltrane.Game.Tests.Frontend;

/// <summary>
/// The home screen's help line ("… Esc quit") shows only while nothing lies over the home screen: under
/// the stats page and the replay list Esc closes the page, and each page says so in a help line of its own.
/// </summary>
public class HomeHelpLineTests
{
    [Theory]
    [InlineData(Key.I, "StatsPanel")]
    [InlineData(Key.V, "ReplayList")]
    public void The_home_help_line_hides_under_a_page_that_says_its_own_keys(Key open, string page)
    {
        using var home = new Home(s => Zoltrane.Game.Services.SettingsKeys.SeedDefaults(s));
        home.Step(2);
        var help = home.H.keysHelp;
        Assert.NotNull(help);
        Assert.True(help.ActiveInHierarchy);
        Assert.EndsWith("Esc quit", help.Component<Text>().Value);

        home.Press(open);
        var panel = home.Rt.FindObject(page);
        Assert.True(panel.Present().ActiveSelf);
        Assert.False(help.ActiveInHierarchy, "the home's help line stays under " + page);
        var own = panel.Transform.Find("Card/Help").Present().GameObject.GetComponent<Text>();
        Assert.True(own.Present().GameObject.ActiveInHierarchy);
        Assert.EndsWith("Esc back", own.Value);

        home.Press(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.True(help.ActiveInHierarchy);
    }
}
