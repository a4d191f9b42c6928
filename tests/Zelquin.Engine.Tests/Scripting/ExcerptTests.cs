namespace Zelquin.Engine.Tests;

using Zelquin.Engine.Scripting;

public sealed class ExcerptTests
{
    [Theory]
    [InlineData("ClaimButton", "ClaimButton")]
    [InlineData("", "")]
    // cut after 32 characters
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789", "abcdefghijklmnopqrstuvwxyz012345…")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", "abcdefghijklmnopqrstuvwxyz012345")]
    // terminal controls, DEL and a C1 control
    [InlineData("\u001b[2Jx\u007f\u009b", @"\x1B[2Jx\x7F\x9B")]
    [InlineData("a\tb\r\nc\0", @"a\tb\r\nc\x00")]
    // a right-to-left override would turn the rest of the line round; a line separator would break it
    [InlineData("ok\u202egnp.exe\u2028", @"ok\u202Egnp.exe\u2028")]
    // a character outside the basic plane stays whole
    [InlineData("run 🏃", "run 🏃")]
    public void Of_Text_IsShortAndPrintable(string text, string quote)
    {
        Assert.Equal(quote, Excerpt.Of(text));
    }

    [Fact]
    public void Of_HalfACharacter_IsEscaped()
    {
        // (not a table row: attribute strings are stored as UTF-8 and cannot hold half a character)
        Assert.Equal(@"x\uD83Cy", Excerpt.Of("x\ud83cy"));
    }

    [Fact]
    public void Of_EscapesCountAsOneCharacterTowardsTheCut()
    {
        var quote = Excerpt.Of(new string('\u0007', 100));
        Assert.Equal(string.Concat(Enumerable.Repeat(@"\x07", Excerpt.MaxLength)) + "…", quote);
    }
}
