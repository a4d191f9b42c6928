/*
 * Runs the rate prompt through an in-memory game: when the dialog appears, what an answer stores,
 * and what holds it back. Game builds a level, Runs reloads it to push the run count up, and the
 * tests then read the result through Dialog, the key-value store and the recorded ratePrompt
 * events. The events matter as much as the window, since a "request" without a "shown" tells a
 * prompt that was held back from one that was not due.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Menu;

public sealed class RatePromptTests
{
    /// <summary>
    /// The two frames let the loaded scene start up before a test acts on it. The network state
    /// goes in when the platform is built, which is why the offline test passes it here.
    /// </summary>
    private static GameHarness Game(NetworkReachability network = NetworkReachability.ViaLocalAreaNetwork)
    {
        var game = new GameHarness(Platform.InMemory(network));
        game.Store.SetInt("CurrentLevel", 1);
        game.World.LoadScene(1);
        game.Frames(2);
        return game;
    }

    /// <summary>Leaves the level through the reload <paramref name="runs"/> times, as the level-end panel does.</summary>
    private static void Runs(GameHarness game, int runs)
    {
        for (var i = 0; i < runs; i++)
        {
            CanvasControl.Instance!.ReloadActivity();
            game.Frames(2);
        }
    }

    /// <summary>
    /// A window that is already closing counts as gone, so null means there is no dialog left to
    /// answer, even if its object is still in the scene.
    /// </summary>
    private static MenuWindow? Dialog(GameHarness game) =>
        game.World.FindComponents<MenuWindow>().FirstOrDefault(w => w.SceneObject.Name == "RateDialog" && !w.IsClosing);

    private static List<string?> Actions(GameHarness game) =>
        game.Events.Where(e => e.Name == "ratePrompt").Select(e => (string?)e["action"]).ToList();

    /// <summary>
    /// Nine runs must leave nothing and the tenth must bring the dialog, so the limit is checked
    /// from both sides. The exact event list also shows that the nine earlier runs made no request.
    /// </summary>
    [Fact]
    public void TenthRun_ShowsTheDialogWithItsTexts()
    {
        var game = Game();
        Runs(game, 9);
        Assert.Null(Dialog(game));

        Runs(game, 1);
        var dialog = Dialog(game)!;
        Assert.Equal("Rate Zelquin", dialog.Title!.Value);
        var message = dialog.Panel!.Transform.Find("RateMessage")!.Owner.GetComponent<Text>()!;
        // Line breaks become spaces, so the wording is compared and the breaking of the lines is
        // left free.
        Assert.Equal(
            "If you enjoy playing Zelquin, please take a moment to review it. It wont take more than a minute. Thanks",
            message.Value.Replace('\n', ' '));
        string[] labels = ["Rate", "Later", "No, thanks"];
        Assert.Equal(labels, new[] { "RateButton", "LaterButton", "NoThanksButton" }.Select(n => dialog.Panel.Transform.Find(n)!.Find(n + "Text")!.Owner.GetComponent<Text>()!.Value));
        Assert.Equal(["request", "shown"], Actions(game));
    }

    [Theory]
    // answer button, stored afterwards, asked again at run 20
    [InlineData("RateButton", 1, false)]
    [InlineData("NoThanksButton", 1, false)]
    [InlineData("LaterButton", 0, true)]
    public void Answer_IsStoredAsTheDialogSays(string button, int stored, bool askedAgain)
    {
        var game = Game();
        Runs(game, 10);
        game.Seconds(0.4f);
        game.World.FindByName(button)!.GetComponent<Button>()!.Click();
        game.Seconds(0.3f);

        Assert.Null(Dialog(game));
        Assert.Equal(stored, game.Store.GetInt("AndriodRated"));
        // Ten more runs reach run 20, where the prompt is due again. A stored 0 lets it show,
        // giving two "shown" events; a stored 1 leaves the first as the only one.
        Runs(game, 10);
        Assert.Equal(askedAgain, Dialog(game) is not null);
        Assert.Equal(askedAgain ? 2 : 1, Actions(game).Count(a => a == "shown"));
    }

    [Fact]
    public void Rate_OpensTheStorePageInTheBrowser()
    {
        var game = Game();
        Runs(game, 10);
        game.World.FindByName("RateButton")!.GetComponent<Button>()!.Click();

        Assert.Equal(["https://store.brivantor.example/store/apps/details?id=com.brivantor.zelquin"], ((RecordingBrowser)game.Platform.Browser).Opened);
        Assert.Contains("rated", Actions(game));
    }

    [Theory]
    [InlineData("com.brivantor.zelquin", null, "https://store.brivantor.example/store/apps/details?id=com.brivantor.zelquin")]
    [InlineData("com.example.other", null, "https://store.brivantor.example/store/apps/details?id=com.example.other")]
    // The setting's address wins over the one made from the package id.
    [InlineData("com.example.other", "https://example.org/zelquin", "https://example.org/zelquin")]
    public void StorePage_IsMadeFromThePackageId_UnlessASettingGivesIt(string packageId, string? setting, string expected)
    {
        var ids = new ServiceIdentifiers { PackageId = packageId, StorePage = setting };

        Assert.Equal(expected, ids.StorePage);
        Assert.StartsWith("https://", ids.StorePage, StringComparison.Ordinal);
    }

    /// <summary>
    /// The store is filled before the game is built, as a later launch would find it. One run takes
    /// TotalGamesPlayed from 19 to 20, so the prompt is due; the lone "request" shows that the
    /// stored answer, not the count, kept the dialog away.
    /// </summary>
    [Fact]
    public void Answered_IsNeverAskedAgainOnALaterLaunch()
    {
        var platform = Platform.InMemory();
        platform.Store.SetInt("AndriodRated", 1);
        platform.Store.SetInt("TotalGamesPlayed", 19);
        var game = new GameHarness(platform);
        game.Store.SetInt("CurrentLevel", 1);
        game.World.LoadScene(1);
        game.Frames(2);
        Runs(game, 1);

        Assert.Null(Dialog(game));
        Assert.Equal(["request"], Actions(game));
    }

    [Fact]
    public void Offline_ShowsNothingAndStoresNothing()
    {
        var game = Game(NetworkReachability.NotReachable);
        Runs(game, 10);

        Assert.Null(Dialog(game));
        // The key must be missing, not 0: being offline counts as no answer, though the request is
        // still recorded.
        Assert.False(game.Store.HasKey("AndriodRated"));
        Assert.Equal(["request"], Actions(game));
    }

    [Fact]
    public void Dialog_StaysUpWhileTheNextLevelLoadsAndTakesThePressesOverIt()
    {
        var game = Game();
        Runs(game, 10);
        game.Seconds(0.5f);
        var dialog = Dialog(game)!;

        // A press in the middle of the screen lands on the dialog's dimmer, not on the level's touch surface.
        game.World.Input.SetPointerPosition(new System.Numerics.Vector2(270, 880));
        game.World.Input.SetPointerHeld(true);
        game.Frames(1);
        Assert.False(CanvasControl.Instance!.TouchDetected);
        game.World.Input.SetPointerHeld(false);
        game.Frames(1);
        // The same window instance must still be up, so the press neither closed the dialog nor
        // led to a new one.
        Assert.Same(dialog, Dialog(game));
    }
}
