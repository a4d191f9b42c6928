/*
 * Checks how web addresses and folders are handed to the operating system. Apart from the refused
 * calls of the first test, nothing is asked to open: StartInfo builds the start information and
 * the tests examine it without running it. The system is passed in as a value, so the Linux, macOS
 * and Windows choices can be checked on one machine. A refusal shows as null from StartInfo and as
 * false from Open and OpenFolder.
 */
namespace Zelquin.Services.Tests.Desktop;

using Zelquin.Services.Desktop;

public sealed class SystemOpenerTests
{
    [Fact]
    public void SystemOpeners_RefuseWithoutStartingAnything()
    {
        // A refused address never gets as far as starting the opener.
        Assert.False(new SystemBrowser().Open("file:///etc/passwd"));
        Assert.False(new SystemFolderOpener().OpenFolder("relative/folder"));
        // Being rooted is not enough: a folder that is not on the disk is refused as well.
        Assert.False(new SystemFolderOpener().OpenFolder("/no/such/zelquin/folder"));
    }

    // An address that a shell or a command line would take apart: it must reach the opener whole, as one argument.
    private const string Tricky = "https://example.com/a b?x=1&y=\"2\";rm -rf ~|calc.exe";

    [Theory]
    [InlineData(DesktopSystem.Linux, "xdg-open")]
    [InlineData(DesktopSystem.MacOS, "/usr/bin/open")]
    public void Browser_LinuxAndMac_GiveTheAddressAsTheOpenersOneArgument(DesktopSystem system, string program)
    {
        var start = SystemBrowser.StartInfo(Tricky, system)!;

        Assert.Equal(program, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal([Tricky], start.ArgumentList);
        Assert.Empty(start.Arguments);
    }

    [Fact]
    public void Browser_Windows_AsksTheShellToOpenTheAddressItself()
    {
        var start = SystemBrowser.StartInfo(Tricky, DesktopSystem.Windows)!;

        // The shell's handler for https is asked for the address: no program, no command line is made of it.
        Assert.Equal(Tricky, start.FileName);
        // With UseShellExecute the file name may be an address, which the shell gives to its
        // registered handler; without it Windows would look for a program of that name.
        Assert.True(start.UseShellExecute);
        Assert.Empty(start.ArgumentList);
        Assert.Empty(start.Arguments);
    }

    [Theory]
    [InlineData(DesktopSystem.Linux)]
    [InlineData(DesktopSystem.Windows)]
    [InlineData(DesktopSystem.MacOS)]
    public void Browser_AnySystem_RefusesWhatIsNotAWebAddress(DesktopSystem system)
    {
        // On Windows the text becomes the file name given to the shell, so "calc.exe" would run
        // and "ms-settings:" would open a window if StartInfo did not answer null.
        foreach (var address in new[] { "file:///etc/passwd", "C:\\Windows\\System32\\calc.exe", "javascript:alert(1)", "ms-settings:", "calc.exe", "" })
        {
            Assert.Null(SystemBrowser.StartInfo(address, system));
        }
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, "xdg-open")]
    [InlineData(DesktopSystem.MacOS, "/usr/bin/open")]
    [InlineData(DesktopSystem.Windows, @"D:\Win\explorer.exe")]
    public void Folder_EachSystem_GivesTheFolderAsTheFileManagersOneArgument(DesktopSystem system, string program)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zelquin open; \"folder\" & co " + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The last argument is the Windows directory: D:\Win must lead to D:\Win\explorer.exe,
            // whichever machine runs the test.
            var start = SystemFolderOpener.StartInfo(folder, system, @"D:\Win")!;

            Assert.Equal(program, start.FileName);
            Assert.False(start.UseShellExecute);
            Assert.Equal([folder], start.ArgumentList);
            Assert.Null(SystemFolderOpener.StartInfo("relative", system, @"D:\Win"));
        }
        finally
        {
            Directory.Delete(folder);
        }
    }
}
