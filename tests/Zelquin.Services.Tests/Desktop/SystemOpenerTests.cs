using Zelquin.Services.Desktop;

namespace Zelquin.Services.Tests.Desktop;

public sealed class SystemOpenerTests
{
    [Fact]
    public void SystemOpeners_RefuseWithoutStartingAnything()
    {
        // A refused address never gets as far as starting the opener.
        Assert.False(new SystemBrowser().Open("file:///etc/passwd"));
        Assert.False(new SystemFolderOpener().OpenFolder("relative/folder"));
        Assert.False(new SystemFolderOpener().OpenFolder("/no/such/zelquin/folder"));
    }
}
