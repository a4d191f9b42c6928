/*
 * Checks how level JSON becomes level data and how faults in it are reported. The parsing tests
 * hand inline text to LevelData.Parse, so the file name they pass is just a label that must come
 * back in the error. The other two go through LevelLibrary: one loads the shipped levels, the
 * other points a running world at a temporary folder with a broken file and looks for the fault on
 * screen and in the log.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Scenes;

public sealed class LevelFileTests
{
    /// <summary>
    /// Three points and no other section, so the road, follower and hazard values have to come from
    /// defaults.
    /// </summary>
    private const string Minimal = """{ "path": { "points": [[0,0,0],[0,0,10],[1,0,20]] } }""";

    [Fact]
    public void Parse_MinimalFile_TakesTheDefaults()
    {
        var level = LevelData.Parse(Minimal, "level99.json");

        Assert.Equal(0.4f, level.Road.Width);
        Assert.Equal(0.15f, level.Road.Thickness);
        Assert.Equal(5f, level.Follower.Speed);
        Assert.Equal(7f, level.Follower.MaxSpeed);
        Assert.Equal(0.5f, level.Follower.MinSpeed);
        Assert.Empty(level.Hazards);
        Assert.Equal(3, level.Path.Anchors.Count);
    }

    /// <summary>
    /// A row holds the JSON, the field path expected in the error and a fragment of the fault text.
    /// Indexes count from 0, so a bad second point is path.points[1]; the path is empty when the
    /// text as a whole is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{", "", "is not valid JSON")]
    [InlineData("""{ "road": {} }""", "path", "is missing")]
    [InlineData("""{ "path": { "points": [[0,0,0]] } }""", "path.points", "needs at least 2 points")]
    [InlineData("""{ "path": { "points": [[0,0,0],[0,0]] } }""", "path.points[1]", "must be a point")]
    [InlineData("""{ "path": { "points": [[0,0,0],[0,0,0]] } }""", "path.points[1]", "repeats the point before it")]
    [InlineData("""{ "path": { "points": [[0,0,0],[0,0,9]] }, "road": { "width": "wide" } }""", "road.width", "must be a number")]
    [InlineData("""{ "path": { "points": [[0,0,0],[0,0,9]] }, "hazards": [ { "kind": "laser", "at": 3 } ] }""", "hazards[0].kind", "must be one of")]
    [InlineData("""{ "path": { "points": [[0,0,0],[0,0,9]] }, "hazards": [ { "kind": "block" } ] }""", "hazards[0].at", "is missing")]
    [InlineData("""{ "path": { "points": [[0,0,0],[0,0,9]] }, "hazards": [ { "kind": "sweeper", "at": 3, "speed": 0 } ] }""", "hazards[0].speed", "above 0")]
    [InlineData("""{ "path": { "points": [[0,0,0],[0,0,9]] }, "follower": { "maxSpeed": 9 } }""", "follower.maxSpeed", "is not a known field")]
    [InlineData("""{ "path": { "points": [[0,0,0],[0,0,9]] }, "camera": { "pitch": 95 } }""", "camera.pitch", "between 0 and 89")]
    public void Parse_Fault_NamesTheFileTheFieldAndTheFault(string json, string field, string fault)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelData.Parse(json, "level42.json"));

        Assert.Equal("level42.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(fault, e.Fault);
        Assert.StartsWith("level42.json: ", e.Message);
    }

    [Fact]
    public void ShippedLevels_AllParse()
    {
        for (var scene = 1; scene <= GameScenes.LevelCount; scene++)
        {
            // Scene numbers without a file are skipped, so gaps are allowed. The check on level 1
            // after the loop keeps the test from passing when no file is found at all.
            if (LevelLibrary.Exists(scene))
            {
                var level = LevelLibrary.Load(scene);
                Assert.NotEmpty(level.Purpose);
            }
        }

        Assert.True(LevelLibrary.Exists(1));
    }

    [Fact]
    public void BrokenLevelFile_IsShownToThePlayerInsteadOfCrashing()
    {
        // A fresh GUID in the name keeps runs out of each other's folders.
        var folder = Path.Combine(Path.GetTempPath(), "zelquin-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, LevelLibrary.FileName(1)), """{ "path": { "points": [[0,0,0]] } }""");
        try
        {
            var game = new GameHarness();
            // The folder must be set before the scene loads, since loading scene 1 is what reads
            // the broken file.
            LevelLibrary.UseFolder(game.World, folder);
            game.World.LoadScene(1);
            game.Frames(2);

            var shown = game.World.FindByName("LevelFault")!.GetComponent<Zelquin.Engine.Ui.Text>()!;
            Assert.Contains("level01.json: path.points: needs at least 2 points", shown.Value);
            Assert.Contains(game.Events, e => e.Name == "log" && ((string)e["message"]!).Contains("level01.json"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
