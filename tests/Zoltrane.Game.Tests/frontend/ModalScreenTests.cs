/*
 * Lays a panel made on the spot over the home screen and checks that keys and clicks meant for
 * what lies beneath do nothing until it is hidden.
 */
using System.Numerics;
using Zoltrane.Engine;
using Zoltrane.Game.Content;
using Zoltrane.Game.Scenes;

namespace Zoltrane.Game.Tests.Frontend;

/// <summary>A screen built with the kit's panel is modal by itself: the home screen under it needs no word of it.</summary>
public class ModalScreenTests
{
    [Fact]
    public void A_new_panel_over_the_home_screen_takes_its_keys_and_taps_until_it_closes()
    {
        using var home = new Home();
        var h = home.H;
        var canvas = h.Homescreen.Present().Parent();
        var (panel, card) = UiKit.Panel(home.Rt, "NewsScreen", canvas, new Vector2(600, 300), "NEWS");
        int read = 0;
        UiKit.Button(home.Rt, "Read", card, "Read", new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(240, 70), () => read++);
        var settingsButton = home.Rt.FindObject("SettingsButton");
        var next = h.Nextbtn;
        Assert.NotNull(settingsButton);

        panel.SetActive(true);
        home.Step(2);
        home.Press(Bindings.Defaults.SettingsPanel.Keys[0]);
        home.Press(Bindings.Defaults.ControlsPanel.Keys[0]);
        home.ClickOn(settingsButton);
        // Read just before the click on Next, so a changed number could only come from that click
        // getting through.
        var shown = h.bikeNumberText.Present().Value;
        home.ClickOn(next);
        Assert.False(Home.Shown(h.Settingscreen));
        Assert.False(Home.Shown(h.Controlscreen));
        Assert.Equal(shown, h.bikeNumberText.Value);
        Assert.True(home.Rt.UI.IsBlocked(settingsButton));

        // The panel's only added button takes Enter without any move.
        home.Press(Key.Enter);
        Assert.Equal(1, read);

        panel.SetActive(false);
        home.Step(2);
        // The same key that did nothing before now opens the settings, so it was the panel that
        // held it back.
        home.Press(Bindings.Defaults.SettingsPanel.Keys[0]);
        Assert.True(Home.Shown(h.Settingscreen));
    }
}
