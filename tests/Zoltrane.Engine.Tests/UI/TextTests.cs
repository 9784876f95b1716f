/*
 * Checks how a UI text settles its font size and line breaks, and that text written in place
 * reaches the draw list without changing strings handed out earlier. The canvas tests each add one
 * text to a headless UIRig and compare its resolved size or lines with figures worked out by hand,
 * mostly from the estimated measurer's 0.55 of the font size per character. Several then build the
 * draw list to see that what is drawn agrees with what was resolved. A 3D label and the estimate
 * itself are tested without a canvas text.
 */
using System.Numerics;

namespace Zoltrane.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Estimated width is 0.55 * 20 = 11 px for each unit of font size, so 440 px at size 40.
    /// </summary>
    const string Twenty = "ABCDEFGHIJKLMNOPQRST";

    /// <summary>
    /// The first row gives 200 / 11, about 18.2. "SHORT" needs 110 px at size 40 and keeps it. A
    /// single line is as tall as its font size, so a 20 px box gives 20. Sixty characters would
    /// need about 6.1, so the minimum of 12 wins.
    /// </summary>
    [Theory]
    [InlineData("too wide", 200, 40, Twenty, 40f, 200f / (0.55f * 20))]
    [InlineData("fits already", 400, 40, "SHORT", 40f, 40f)]
    [InlineData("too tall", 400, 20, "Hi", 40f, 20f)]
    [InlineData("stops at the minimum", 200, 40, Twenty + Twenty + Twenty, 40f, 12f)]
    public void Best_fit_shrinks_the_text_until_it_fits_its_box(string why, float w, float h, string value, float size, float expected)
    {
        // The resolved size is in canvas units and must be the same on both screens; only the
        // drawn size is multiplied by the canvas's scale factor.
        foreach (var (sw, sh) in new[] { (1280f, 720f), (1024f, 600f) })
        {
            using var rig = new UIRig(sw, sh);
            var text = UIBuilder.Text(rig.Canvas, why, UIRect.Centered(w, h), value, size, bestFit: true);
            text.MinFontSize = 12;
            Assert.Equal(expected, text.ResolvedFontSize, 1);
            float scale = rig.Canvas.Component<Canvas>().ScaleFactor;
            Assert.Equal(expected * scale, Assert.Single(rig.Draw()).FontSize, 1);
        }
    }

    [Fact]
    public void Without_best_fit_the_size_stays_what_was_asked()
    {
        using var rig = new UIRig();
        var text = UIBuilder.Text(rig.Canvas, "Big", UIRect.Centered(100, 20), Twenty, 40f);
        // At size 40 the text is 440 px wide and 40 tall in a 100 by 20 box, so it overflows both
        // ways and still keeps its size.
        Assert.Equal(40f, text.ResolvedFontSize);
    }

    [Fact]
    public void Wrapping_breaks_between_words_and_keeps_given_breaks()
    {
        using var rig = new UIRig();
        // 20 px text: 11 px a character, so 18 characters fit in 200 px.
        var text = UIBuilder.Text(rig.Canvas, "Notice", UIRect.Centered(200, 200), "aaaa bbbb cccc dddd\nee", 20f, wrap: true);
        // Three words make 14 characters, 154 px; the fourth would make 19, or 209 px, and moves
        // down. The given break stays, so "ee" does not join "dddd" although both would fit on one
        // line.
        Assert.Equal("aaaa bbbb cccc\ndddd\nee", text.ResolvedText);
        Assert.Equal("aaaa bbbb cccc\ndddd\nee", Assert.Single(rig.Draw()).Text);
        text.Value = "a_word_longer_than_the_box_itself ok";
        // The 33-character word is 363 px wide, yet it is left whole on a line of its own: breaks
        // fall only at spaces.
        Assert.Equal("a_word_longer_than_the_box_itself\nok", text.ResolvedText);
    }

    [Fact]
    public void Best_fit_with_wrapping_may_go_back_to_one_line()
    {
        using var rig = new UIRig();
        // Two lines at 20 px are 43 px tall, too tall for 30; one line fits once 19 characters are 200 px wide.
        var text = UIBuilder.Text(rig.Canvas, "Question", UIRect.Centered(200, 30), "aaaa bbbb cccc dddd", 20f, bestFit: true, wrap: true);
        // About 19.1, so the break needed at size 20 has to disappear again once the text has
        // shrunk.
        Assert.Equal(200f / (0.55f * 19), text.ResolvedFontSize, 1);
        Assert.Equal("aaaa bbbb cccc dddd", text.ResolvedText);
    }

    /// <summary>
    /// Measures twice as wide as the estimate (1.1 against 0.55), so a fit made with the wrong
    /// measurer gives a clearly different size.
    /// </summary>
    sealed class WideFont : ITextMeasurer
    {
        public bool SawBold;
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 1.1f, fontSize);
        public Vector2 Measure(string text, float fontSize, bool bold)
        {
            // Stays set once any call has asked for bold, whatever later calls pass.
            SawBold |= bold;
            return Measure(text, fontSize);
        }
    }

    [Fact]
    public void The_hosts_measurer_decides_the_fit_and_hears_bold()
    {
        using var rig = new UIRig();
        var font = new WideFont();
        rig.Runtime.UI.TextMeasurer = font;
        var text = UIBuilder.Text(rig.Canvas, "Title", UIRect.Centered(220, 100), "ABCDEFGHIJ", 40f, bold: true, bestFit: true);
        // Ten characters take 11 px per unit of size, and 220 / 11 = 20.
        Assert.Equal(20f, text.ResolvedFontSize, 1);
        Assert.True(font.SawBold);
        rig.Runtime.UI.TextMeasurer = null;     // back to the estimate
        Assert.Same(EstimatedTextMeasurer.Instance, rig.Runtime.UI.TextMeasurer);
        // The text itself has not changed, so the size must be fitted again because the measurer
        // did: 220 / 5.5 = 40, the size asked for.
        Assert.Equal(220f / (0.55f * 10), text.ResolvedFontSize, 1);
    }

    [Fact]
    public void Text_written_in_place_draws_each_change_and_hands_readers_strings_that_stay()
    {
        using var rig = new UIRig();
        var text = UIBuilder.Text(rig.Canvas, "Distance", UIRect.Centered(200, 40), "0.00 KM", 40f, bestFit: true);
        text.Write("9.99 KM");
        string kept = text.Value;
        Assert.Equal("9.99 KM", Assert.Single(rig.Draw()).Text);
        // Same length as the text before, so a reused buffer showing through the kept string would
        // be caught here.
        text.Write("9.98 KM");
        Assert.Equal("9.99 KM", kept);
        Assert.Equal("9.98 KM", text.Value);
        Assert.Equal("9.98 KM", Assert.Single(rig.Draw()).Text);
        // A longer text is fitted again: 200 px hold 40 px text of 9 characters but not of 10.
        text.Write("1000.00 KM");
        Assert.Equal("1000.00 KM", text.ResolvedText);
        Assert.Equal(200f / (0.55f * 10), text.ResolvedFontSize, 1);
        text.Value = "plain";
        Assert.Equal("plain", Assert.Single(rig.Draw()).Text);
        text.Write("");
        // Empty text gives no draw command at all, not a command with an empty string.
        Assert.Empty(rig.Draw());
    }

    [Fact]
    public void Wrapped_text_written_in_place_is_broken_again_at_the_same_length()
    {
        using var rig = new UIRig();
        // 20 px text: 11 px a character, so 9 characters fit in 100 px.
        var text = UIBuilder.Text(rig.Canvas, "Note", UIRect.Centered(100, 100), "", 20f, wrap: true);
        text.Write("abcd efgh ij");
        Assert.Equal("abcd efgh\nij", text.ResolvedText);
        // Both texts have 12 characters and break after the ninth, so neither the length nor the
        // break's place reveals the change; the lines must follow the characters.
        text.Write("abcdefghi jk");
        Assert.Equal("abcdefghi\njk", text.ResolvedText);
        text.Write("");
        Assert.Empty(rig.Draw());
    }

    [Fact]
    public void A_world_label_written_in_place_hands_readers_strings_that_stay()
    {
        using var rig = new UIRig();
        var label = rig.Host.Runtime.CreateObject("Plate").AddComponent<TextLabel3D>();
        label.Write("1.23 KM");
        string kept = label.Text;
        label.Write("1.24 KM");
        // Text and Drawn must both have moved on while the string read earlier keeps its value.
        Assert.Equal(("1.23 KM", "1.24 KM", "1.24 KM"), (kept, label.Text, label.Drawn));
        Assert.True(label.IsVisible);
        label.Write("");
        Assert.False(label.IsVisible);
    }

    /// <summary>
    /// Empty text still has the height of one line. With several lines the longest sets the width,
    /// 6 * 11 = 66, and each line after the first adds 1.15 of the font size: 20 + 23 = 43.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 20f)]
    [InlineData("abcd", 4 * 0.55f * 20, 20f)]
    [InlineData("ab\nabcdef", 6 * 0.55f * 20, 20 + 1.15f * 20)]
    public void The_estimate_is_a_fixed_width_per_character(string text, float w, float h)
    {
        var size = EstimatedTextMeasurer.Instance.Measure(text, 20f);
        Assert.Equal(w, size.X, 3);
        Assert.Equal(h, size.Y, 3);
    }
}
