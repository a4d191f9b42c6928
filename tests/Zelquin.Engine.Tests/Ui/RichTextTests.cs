/*
 * Checks how marked-up text is split into plain text and styled runs, and when a Text counts as
 * changed. Strip gives the plain characters, Parse adds runs that index into them, and Text
 * exposes the parsed result through Rich.
 */
namespace Zelquin.Engine.Tests.Ui;

using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;

public class RichTextTests
{
    /// <summary>
    /// Tags with an unknown name or a bad value stay as literal text. A known closing tag vanishes
    /// even when nothing opened it, so a rejected opening tag leaves its own text but not its
    /// partner's.
    /// </summary>
    [Theory]
    [InlineData("LEVEL <color=#FFD23F>COMPLETED!</color>", "LEVEL COMPLETED!")]
    [InlineData("LEVEL <b>7</b>", "LEVEL 7")]
    [InlineData("CLAIM <size=72>x3</size>", "CLAIM x3")]
    [InlineData("<color=\"#FF000080\"><b>+75</b></color>", "+75")]
    [InlineData("<COLOR=white>A</COLOR>", "A")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("</color>plain</b>", "plain")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x")]
    [InlineData("<size=-3>x</size>", "<size=-3>x")]
    [InlineData("5 < 6", "5 < 6")]
    [InlineData("", "")]
    public void Strip_Tags_LeavesThePlainText(string value, string plain)
    {
        Assert.Equal(plain, RichText.Strip(value));
    }

    [Fact]
    public void Parse_NestedTagsAndLines_GiveRunsWithTheirLooks()
    {
        var rich = RichText.Parse("A<color=#FF0000>B<size=50><b>C</b></size></color>\nD");

        Assert.Equal("ABC\nD", rich.Plain);
        Assert.Equal(2, rich.LineCount);
        // A run holds start, length, line, colour, size and bold, with null for a look that is not
        // set. Inner tags add to outer ones, so C keeps the red. The line break takes index 3 but
        // belongs to no run, so D starts at 4.
        Assert.Collection(
            rich.Runs,
            r => Assert.Equal(new TextRun(0, 1, 0, null, null, null), r),
            r => Assert.Equal(new TextRun(1, 1, 0, new Color(1, 0, 0), null, null), r),
            r => Assert.Equal(new TextRun(2, 1, 0, new Color(1, 0, 0), 50f, true), r),
            r => Assert.Equal(new TextRun(4, 1, 1, null, null, null), r));
        Assert.Equal("D", rich.RunText(rich.Runs[3]));
    }

    [Fact]
    public void Value_Changed_BumpsTheVersionOnlyWhenDifferent()
    {
        var text = new Text { Value = "1,250" };
        var version = text.Version;

        text.Value = "1,250";
        Assert.Equal(version, text.Version);
        text.Value = "<b>1,325</b>";
        Assert.Equal(version + 1, text.Version);
        Assert.Equal("1,325", text.Rich.Plain);
    }
}
