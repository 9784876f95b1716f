/*
 * Checks in screen space that a button's caption box begins at or past its icon's right edge and
 * ends within the button. Both tests open a menu, step two frames and hand its root object to one
 * shared check, which walks the buttons below it. The pause menu is tried at two window sizes, the
 * home settings screen at one.
 */
using Zoltrane.Engine;

namespace Zoltrane.Game.Tests.Scenes;

/// <summary>Buttons with an icon beside their caption: the caption's box starts past the icon.</summary>
public class IconButtonTests
{
    static void CaptionsClearOfIcons(Runtime rt, GameObject? panel)
    {
        int seen = 0;
        foreach (var button in panel.Present().GetComponentsInChildren<Button>())
        {
            GameObject? icon = null, caption = null;
            for (int i = 0; i < button.Transform.ChildCount; i++)
            {
                var child = button.Transform.GetChild(i).GameObject;
                if (child.Name == "Icon") icon = child;
                if (child.Name == "Caption") caption = child;
            }
            // Only direct children named exactly Icon and Caption count, so a button lacking
            // either is skipped. The tally of checked buttons makes a panel where all were skipped
            // fail instead of passing unexamined.
            if (icon == null || caption == null) continue;
            seen++;
            var ir = icon.Component<UIRect>().ScreenRect;
            var cr = caption.Component<UIRect>().ScreenRect;
            var br = button.Component<UIRect>().ScreenRect;
            Assert.True(cr.X >= ir.Right, $"{button.Name}: caption from x {cr.X:0} runs under its icon, which ends at {ir.Right:0}");
            Assert.True(cr.Right <= br.Right, $"{button.Name}: caption runs past the button's right edge");
        }
        Assert.True(seen > 0, $"no button with an icon and a caption under {panel.Name}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void The_pause_menus_panel_buttons_keep_their_captions_clear_of_their_icons(int width, int height)
    {
        using var ride = new Ride();
        ride.Script.ScreenSize(width, height);
        ride.UntilGate();
        ride.Gm.Pause();
        ride.Step(2);
        CaptionsClearOfIcons(ride.Rt, ride.Gm.pauseMenu);
    }

    [Fact]
    public void The_home_settings_buttons_keep_their_captions_clear_of_their_icons()
    {
        using var home = new Frontend.Home();
        home.H.setting_screen();
        home.Step(2);
        CaptionsClearOfIcons(home.Rt, home.H.Settingscreen);
    }
}
