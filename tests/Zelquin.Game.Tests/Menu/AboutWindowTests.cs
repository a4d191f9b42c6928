/*
 * Checks the about window's texts, what its two buttons pass to the platform, and how it closes.
 * The first test reaches the window through the level's third settings button, then reads the
 * opened folder and page back from recording fakes. The second shows the window directly over an
 * empty scene with a data folder that does not exist, and follows the failure through the event
 * trace.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Menu;
using Zelquin.Services;

public sealed class AboutWindowTests
{
    [Fact]
    public void ThirdSettingsButton_OpensTheAboutWindowWithTheFilesAndTheFolderButton()
    {
        // GetTempPath can end in a slash; trimming it keeps the joined paths from getting a double
        // one.
        var folder = Path.GetTempPath().TrimEnd('/');
        var game = new GameHarness(LocalPlatform.InMemory(files: new GameFolders { DataFolder = folder, SettingsFile = folder + "/settings.json", LogFile = folder + "/zelquin.log" }));
        game.Store.SetInt("CurrentLevel", 1);
        game.World.LoadScene(1);
        game.Frames(2);

        game.World.FindByName("RestoreButton")!.GetComponent<Button>()!.Click();
        game.Seconds(0.3f);
        var window = game.World.FindComponents<MenuWindow>().Single(w => w.SceneObject.Name == AboutWindow.Name);
        string Label(string name) => window.Panel!.Transform.Find(name)!.Owner.GetComponent<Text>()!.Value;

        Assert.Equal("Zelquin  version " + AboutWindow.Version, Label("AboutVersion"));
        Assert.Matches(@"^\d+\.\d+", AboutWindow.Version);
        Assert.Equal(folder, Label("AboutDataFolder"));
        Assert.Equal(folder + "/zelquin.log", Label("AboutLogFile"));
        var licences = new List<Text>();
        // This collects all the panel's texts, so the count below filters by object name to leave
        // just the library lines.
        window.Panel!.SceneObject.GetComponentsInChildren(licences);
        Assert.Equal(AboutWindow.Libraries.Length, licences.Count(t => t.SceneObject.Name == "AboutLibrary"));

        window.Panel.Transform.Find("OpenDataFolderButton")!.Owner.GetComponent<Button>()!.Click();
        Assert.Equal([folder], ((RecordingFolderOpener)game.Platform.Folders).Opened);

        window.Panel.Transform.Find("WebPageButton")!.Owner.GetComponent<Button>()!.Click();
        Assert.Equal([game.Platform.Identifiers.WebPage], ((RecordingBrowser)game.Platform.Browser).Opened);

        // Escape is held for one frame and then let go, and the window has 0.3 s to disappear
        // before the search for it must come back empty.
        game.World.Input.SetKeyHeld(Key.Escape, true);
        game.Frames(1);
        game.World.Input.SetKeyHeld(Key.Escape, false);
        game.Seconds(0.3f);
        Assert.Empty(game.World.FindComponents<MenuWindow>());
    }

    [Fact]
    public void OpenDataFolder_AFolderThatIsGone_SaysSo()
    {
        var game = new GameHarness(LocalPlatform.InMemory(files: new GameFolders { DataFolder = "/no/such/zelquin/folder" }), [new SceneDefinition("Empty", _ => { })]);
        game.World.LoadScene(0);
        game.Frames(1);
        var window = AboutWindow.Show(game.World);
        game.Frames(1);
        window.Panel!.Transform.Find("OpenDataFolderButton")!.Owner.GetComponent<Button>()!.Click();

        // The failed opening must be traced as an event with opened set to false, as well as shown
        // to the player as a toast.
        Assert.Contains(game.Events, e => e.Name == "folder" && e["opened"] is false);
        Assert.Contains(game.Events, e => e.Name == "toast");
    }
}
