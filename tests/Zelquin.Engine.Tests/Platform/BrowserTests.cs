/*
 * Pins down which addresses WebAddress.IsAllowed accepts: absolute http or https ones that name a
 * host.
 */
namespace Zelquin.Engine.Tests;

using Zelquin.Engine.Platform;

public sealed class BrowserTests
{
    /// <summary>
    /// The scheme is matched whatever its case, text before it rules an address out, and empty or
    /// null input gives false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("https://brivantor.example/zelquin", true)]
    [InlineData("http://brivantor.example", true)]
    [InlineData("HTTPS://BRIVANTOR.EXAMPLE/", true)]
    [InlineData("market://details?id=com.brivantor.zelquin", false)]
    [InlineData("file:///home", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("-a https://brivantor.example", false)]
    [InlineData("https:///no-host", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAbsoluteWebAddressesAreAllowed(string? address, bool allowed) => Assert.Equal(allowed, WebAddress.IsAllowed(address));
}
