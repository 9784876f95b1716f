/*
 * Checks that a press and its release make exactly one click even when both fall between two
 * frames, for mouse, touch and keys alike. The nested Rig owns a HeadlessHost with one centred
 * button; a test scripts input on Script, lets Host.Step play it, and then reads Clicks and
 * Journal. The scripted input is played as frames run, so Step has to come before the asserts.
 */
using System.Numerics;
using Zoltrane.Headless;

namespace Zoltrane.Engine.Tests.UI;

/// <summary>Clicks however short: a press and release that fall between two frames still click, once.</summary>
public class QuickClickTests
{
    static readonly Vector2 Centre = new(640, 360);

    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ScriptedInput Script = new();
        public readonly Button Button;
        public readonly ButtonJournal Journal;
        /// <summary>
        /// Counted by the button's own callback, separately from the journal, so a lost or doubled
        /// click shows in both.
        /// </summary>
        public int Clicks;

        public Rig()
        {
            Script.AttachTo(Host);
            var canvas = UIBuilder.Canvas(Host.Runtime, "Canvas");
            Button = UIBuilder.Button(canvas, "Button", UIRect.Centered(200, 100), "OK", () => Clicks++);
            Button.Keys.Add(Key.Enter);
            Journal = new ButtonJournal(Button);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("quick click")]
    [InlineData("quick touch")]
    [InlineData("quick key tap")]
    [InlineData("click held one frame")]
    [InlineData("click held ten frames")]
    [InlineData("touch held five frames")]
    public void Every_press_of_a_button_clicks_it_exactly_once(string how)
    {
        using var rig = new Rig();
        switch (how)
        {
            case "quick click": rig.Script.QuickClick(Centre); break;
            case "quick touch": rig.Script.QuickTouch(2, Centre); break;
            case "quick key tap": rig.Script.QuickTap(Key.Enter); break;
            case "click held one frame": rig.Script.Click(Centre); break;
            case "click held ten frames":
                rig.Script.MoveMouse(Centre).MouseDown();
                rig.Host.Step(10);
                rig.Script.MouseUp();
                break;
            case "touch held five frames":
                rig.Script.TouchDown(1, Centre);
                rig.Host.Step(5);
                rig.Script.TouchUp(1);
                break;
        }
        // Ten further frames let the scripted release play out, and would also bring a late second
        // click to light.
        rig.Host.Step(10);
        Assert.Equal(1, rig.Clicks);
        Assert.Equal("press release click", rig.Journal.ToString());
    }

    [Fact]
    public void Quick_clicks_a_few_frames_apart_click_each_time()
    {
        using var rig = new Rig();
        for (int n = 0; n < 3; n++)
        {
            rig.Script.QuickClick(Centre);
            rig.Host.Step(3);
        }
        Assert.Equal(3, rig.Clicks);
    }

    [Fact]
    public void A_quick_click_beside_the_button_does_not_click_it()
    {
        using var rig = new Rig();
        // The button spans (540, 310) to (740, 410), so this point is well outside it.
        rig.Script.QuickClick(new Vector2(100, 100));
        rig.Host.Step(5);
        Assert.Equal(0, rig.Clicks);
    }
}
