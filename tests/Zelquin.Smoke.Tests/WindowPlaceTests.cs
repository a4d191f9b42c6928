namespace Zelquin.Smoke.Tests;

using Zelquin.Engine.Core;
using Zelquin.Hosting;

/// <summary>The window's size and place as the next launch reads them back.</summary>
public sealed class WindowPlaceTests
{
    [Theory]
    [InlineData("{\"x\":10,\"y\":20,\"width\":700,\"height\":900,\"fullScreen\":true}", true)]
    [InlineData("{\"x\":10,\"y\":20,\"width\":700,\"height\":900}", true)]
    [InlineData("{\"x\":10,\"y\":20,\"width\":99,\"height\":900}", false)]
    [InlineData("{\"x\":10,\"y\":20,\"width\":700,\"height\":9000}", false)]
    [InlineData("{\"x\":10,\"y\":\"20\",\"width\":700,\"height\":900}", false)]
    [InlineData("{\"x\":10e9,\"y\":20,\"width\":700,\"height\":900}", false)]
    [InlineData("[1,2,3]", false)]
    [InlineData("{\"x\":10,", false)]
    public void Load_FileOfAnyShape_GivesAPlaceOrTheDefaultWithAWarning(string json, bool good)
    {
        using var dir = new TempDataDir();
        File.WriteAllText(dir.File(WindowPlace.FileName), json);
        var log = new EngineLog();
        var warnings = new List<string>();
        log.Written += (level, message) => warnings.Add(message);

        var place = WindowPlace.Load(dir.Path, log);

        Assert.Equal(good, place is not null);
        Assert.Equal(good ? 0 : 1, warnings.Count);
        if (!good)
        {
            Assert.Contains(dir.File(WindowPlace.FileName), warnings[0], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void SaveThenLoad_GivesTheSamePlace_AndNoFileMeansNoPlace()
    {
        using var dir = new TempDataDir();
        var log = new EngineLog();
        Assert.Null(WindowPlace.Load(dir.Path, log));

        new WindowPlace(-30, 45, 1280, 720, FullScreen: true).Save(Path.Combine(dir.Path, "sub"), log);

        Assert.Equal(new WindowPlace(-30, 45, 1280, 720, true), WindowPlace.Load(Path.Combine(dir.Path, "sub"), log));
    }

    [Fact]
    public void Save_FolderThatTakesNoFiles_WarnsAndGoesOn()
    {
        using var dir = new TempDataDir();
        File.WriteAllText(dir.File("taken"), "a file where the folder should be");
        var log = new EngineLog();
        var warnings = new List<string>();
        log.Written += (level, message) => warnings.Add(message);

        new WindowPlace(0, 0, 540, 960, false).Save(dir.File("taken"), log);

        Assert.Single(warnings);
    }

    /// <summary>openbox's frame at its default theme: a 20-pixel title bar, 1-pixel sides and a 5-pixel foot.</summary>
    private static readonly FrameSize Openbox = new(1, 20, 1, 5);

    [Theory]
    // First start: the largest 9:16 window up to 540 x 960 whose frame fits the usable area, centred in it.
    [InlineData("1280x800", "none", "", 422, 20, 435, 775)]     // a laptop: the whole window, title bar included, on the screen
    [InlineData("1920x1080", "none", "", 690, 67, 540, 960)]    // room enough: the full size
    [InlineData("1920x1040", "panel", "", 690, 87, 540, 960)]   // a 40-pixel panel at the top: its height is not usable
    [InlineData("1366x728", "panel", "", 485, 60, 395, 703)]    // a small laptop with a panel
    [InlineData("1280x800", "bare", "", 415, 0, 450, 800)]     // no window manager: no frame
    [InlineData("1024x600", "none", "", 350, 20, 323, 575)]     // still 9:16, just above the smallest width
    [InlineData("800x400", "none", "", 240, 20, 320, 568)]      // smaller than the smallest 9:16 window: that one, its title bar on the screen
    // A kept place that fits stays as it was.
    [InlineData("1920x1080", "none", "100,200,600,700", 100, 200, 600, 700)]
    // A kept place on a bigger screen: shrunk to the usable area and moved inside it, frame included.
    [InlineData("1280x800", "none", "900,300,800,900", 479, 20, 800, 775)]
    [InlineData("1280x800", "none", "-400,-50,540,960", 1, 20, 540, 775)]
    // On a second monitor that is gone: onto the one left.
    [InlineData("1280x800", "none", "2500,100,540,700", 739, 95, 540, 700)]
    public void Place_FitsTheWholeWindowInsideAUsableArea(string display, string desktop, string kept, int x, int y, int width, int height)
    {
        var size = display.Split('x').Select(int.Parse).ToArray();
        var top = desktop == "panel" ? 40 : 0;
        ScreenArea[] areas = [new(0, top, size[0], size[1])];
        var frame = desktop == "bare" ? default : Openbox;
        var place = kept.Length == 0 ? null : Kept(kept);

        var fit = WindowFit.Place(place, areas, frame);

        Assert.Equal(new ScreenArea(x, y, width, height), fit);
        var bottom = areas[0].Y + areas[0].Height;
        if (width + frame.Width <= areas[0].Width && height + frame.Height <= areas[0].Height)
        {
            Assert.True(fit.X - frame.Left >= 0 && fit.Y - frame.Top >= top && fit.X + fit.Width + frame.Right <= size[0] &&
                fit.Y + fit.Height + frame.Bottom <= bottom, $"{fit} with its frame leaves the usable area");
        }
    }

    [Fact]
    public void Place_TwoMonitors_KeepsTheWindowOnTheOneItLiesMostOn()
    {
        // A 1920 x 1080 monitor and a 1280 x 1024 one to its right.
        ScreenArea[] areas = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

        var onSecond = WindowFit.Place(Kept("2000,40,540,960"), areas, Openbox);
        var across = WindowFit.Place(Kept("1700,100,540,800"), areas, Openbox);
        var hangingOff = WindowFit.Place(Kept("3000,500,540,960"), areas, Openbox);
        var first = WindowFit.Place(null, areas, Openbox);

        Assert.Equal(new ScreenArea(2000, 40, 540, 960), onSecond);
        // Mostly on the second (320 of its 542 pixels): moved right onto it.
        Assert.Equal(new ScreenArea(1921, 100, 540, 800), across);
        // Back from the second monitor's right and bottom edges.
        Assert.Equal(new ScreenArea(2659, 59, 540, 960), hangingOff);
        Assert.Equal(new ScreenArea(690, 67, 540, 960), first);
    }

    private static WindowPlace Kept(string place)
    {
        var n = place.Split(',').Select(int.Parse).ToArray();
        return new WindowPlace(n[0], n[1], n[2], n[3], false);
    }
}
