/*
 * Checks that RichText turns tagged text into a flat list of styled runs, and that TextLabel uses
 * it only while its switch is on. Parse is read run by run for colour, weight, size and breaks,
 * while Strip shows which tags vanish and which remain as characters. The tests share no state, so
 * each case stands alone.
 */
using Streetline.Platform.UI;

namespace Streetline.Platform.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// The inner red ends at its own closing tag and the outer colour resumes for the exclamation
    /// mark; text outside the tags has a null colour, not white.
    /// </summary>
    [Fact]
    public void Colour_tags_colour_their_text_and_nest()
    {
        var runs = RichText.Parse("Got <color=#FFC400>250 <color=red>coins</color>!</color> now");
        Assert.Equal(["Got ", "250 ", "coins", "!", " now"], runs.Select(r => r.Text));
        Assert.Null(runs[0].Color);
        Assert.Equal(UiColor.FromBytes(255, 196, 0), runs[1].Color);
        Assert.Equal(UiColor.Red, runs[2].Color);
        Assert.Equal(UiColor.FromBytes(255, 196, 0), runs[3].Color);
        Assert.Null(runs[4].Color);
    }

    [Theory]
    [InlineData("<color=#0F0>x</color>", 0f, 1f, 0f, 1f)]
    [InlineData("<color=#00FF0080>x</color>", 0f, 1f, 0f, 0.502f)]
    [InlineData("<color=\"blue\">x</color>", 0f, 0f, 1f, 1f)]
    [InlineData("<COLOR=White>x</COLOR>", 1f, 1f, 1f, 1f)]
    public void Colour_values_come_as_hex_or_names(string text, float r, float g, float b, float a)
    {
        // Single also demands that a fully tagged text yields one run. Two decimals are compared,
        // so hex 80 passes as 128 / 255 = 0.502.
        var color = RichText.Parse(text).Single().Color!.Value;
        Assert.Equal(r, color.R, 2);
        Assert.Equal(g, color.G, 2);
        Assert.Equal(b, color.B, 2);
        Assert.Equal(a, color.A, 2);
    }

    /// <summary>
    /// An unclosed known tag is still removed, as in the line2 row, whereas a stray closing tag or
    /// a bad colour value stays.
    /// </summary>
    [Theory]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=#GGGGGG>x</color>", "<color=#GGGGGG>x</color>")]
    [InlineData("</b>plain", "</b>plain")]
    [InlineData("<blink>x", "<blink>x")]
    [InlineData("<b>bold <i>both</i></b>", "bold both")]
    [InlineData("<size=50>big</size> small", "big small")]
    [InlineData("line1\n<color=red>line2", "line1\nline2")]
    public void Malformed_and_unknown_tags_stay_as_typed(string text, string plain) =>
        Assert.Equal(plain, RichText.Strip(text));

    [Fact]
    public void Bold_italic_and_size_are_carried_and_lines_break()
    {
        var runs = RichText.Parse("<b>A<size=20>b</size></b>\n<i>c");
        Assert.True(runs[0].Bold);
        Assert.Null(runs[0].Size);
        Assert.Equal(20f, runs[1].Size);
        Assert.Single(runs, r => r.LineBreak);
        Assert.Equal("c", runs[^1].Text);
        Assert.True(runs[^1].Italic);
        Assert.False(runs[^1].Bold);
    }

    [Fact]
    public void A_label_with_rich_text_off_shows_tags_as_text()
    {
        var label = new TextLabel { Text = "<b>x</b>", RichText = false };
        Assert.Equal("<b>x</b>", label.PlainText);
        label.RichText = true;
        Assert.Equal("x", label.PlainText);
    }
}
