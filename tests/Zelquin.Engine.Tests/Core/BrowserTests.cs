/*
 * Pins which web addresses the game may open: WebAddress.Normalize turns an http or https address
 * into its standard form and answers null for the other kinds tried here, and the browsers report
 * a refusal by returning false.
 */
using Zelquin.Engine;

namespace Zelquin.Engine.Tests.Core;

public class BrowserTests
{
    /// <summary>
    /// Outer spaces are trimmed, scheme and host lower-cased, an empty path becomes "/" and an
    /// inner space "%20"; the query passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://zelquin.example/publisher", "https://zelquin.example/publisher")]
    [InlineData("  http://zelquin.example  ", "http://zelquin.example/")]
    [InlineData("HTTPS://Zelquin.Example/a b", "https://zelquin.example/a%20b")]
    [InlineData("https://zelquin.example/?q=--help", "https://zelquin.example/?q=--help")]
    public void Normalize_HttpAndHttps_AreHandedOnWhole(string address, string expected) =>
        Assert.Equal(expected, WebAddress.Normalize(address));

    /// <summary>
    /// A rooted path is listed beside the file address because .NET on Unix parses "/etc/passwd" as
    /// an absolute file URI.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("zelquin.example/publisher")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://zelquin.example/")]
    [InlineData("--help")]
    [InlineData("mailto:someone@zelquin.example")]
    public void Normalize_AnythingElse_IsRefused(string address)
    {
        Assert.Null(WebAddress.Normalize(address));
        Assert.False(WebAddress.IsAllowed(address));
    }

    [Fact]
    public void RecordingBrowser_KeepsWhatItHandsOnAndRefusesTheRest()
    {
        var browser = new RecordingBrowser();

        Assert.True(browser.Open("https://zelquin.example/publisher"));
        Assert.False(browser.Open("file:///etc/passwd"));

        Assert.Equal(["https://zelquin.example/publisher"], browser.Opened);
    }

    [Fact]
    public void SystemBrowser_RefusedAddress_StartsNothing() => Assert.False(new SystemBrowser().Open("file:///etc/passwd"));

    /// <summary>
    /// An in-memory platform only records addresses, so tests built on it launch no real browser.
    /// </summary>
    [Fact]
    public void Platform_OpensNothingUnlessTheHostSaysSo() => Assert.IsType<RecordingBrowser>(Platform.InMemory().Browser);
}
