namespace Zelquin.Tools.Tests.Levels;

using Zelquin.Tools.Levels;

/// <summary>The levels check's choice of files, in-process (nothing here is planned); the real command, the shipped
/// levels and the planned rows are in the smoke tests.</summary>
public sealed class LevelsCheckTests
{
    [Theory]
    [InlineData(new string[0], "holds no level files")] // the folder is there and empty: not the shipped levels
    [InlineData(new[] { "level00.json", "level31.json", "Level01.json" }, "not named level01.json to level30.json")]
    public void Run_LevelsFolderWithNothingTheGameWouldPlay_FailsWithoutFallingBackToTheShippedLevels(string[] files, string error)
    {
        var folder = Directory.CreateTempSubdirectory("zelquin-levels-");
        try
        {
            foreach (var file in files)
            {
                File.WriteAllText(Path.Combine(folder.FullName, file), """{ "path": { "points": [[0,0,0],[0,0,30]] } }""");
            }

            var output = new StringWriter();
            var errors = new StringWriter();
            var code = LevelsCheck.Run(folder.FullName, seed: 1, output, errors);

            Assert.Equal(1, code);
            Assert.Contains($"Levels from {folder.FullName}", output.ToString());
            Assert.DoesNotContain("level01.json ", output.ToString());
            var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(Math.Max(files.Length, 1), lines.Length);
            Assert.All(lines, line => Assert.Contains(error, line));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
