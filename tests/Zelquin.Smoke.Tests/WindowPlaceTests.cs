using Zelquin.Engine;
using Zelquin.Hosting;

namespace Zelquin.Smoke.Tests;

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

    [Theory]
    // One 1920 x 1080 monitor at the origin and one 1280 x 1024 to its right.
    [InlineData(100, 100, true)]
    [InlineData(2500, 200, true)]
    [InlineData(-50, 0, true)]
    [InlineData(-150, 0, false)]
    [InlineData(5000, 100, false)]
    [InlineData(100, -20, false)]
    [InlineData(100, 1070, false)]
    public void IsOnScreen_TitleBarOnAMonitor(int x, int y, bool on)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];
        Assert.Equal(on, new WindowPlace(x, y, 540, 960, false).IsOnScreen(monitors));
    }
}
