/*
 * Clicks a button that carries URLButton and checks which address, if any, reaches a browser that
 * only records what it is asked to open. LinkButton builds a one-button scene around the label
 * under test, since the label's text is itself the address. The tests then compare the recorded
 * addresses with the "link" events: an opened address, a refused one and a missing label each
 * leave a different trace.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Menu;

public sealed class LinkButtonTests
{
    private static (GameHarness Game, Button Button, RecordingBrowser Browser) LinkButton(string? label)
    {
        var game = new GameHarness(scenes: [new SceneDefinition("Empty", _ => { })]);
        // The cast relies on the harness supplying a recording browser by default, so no real
        // browser starts.
        var browser = (RecordingBrowser)game.Platform.Browser;
        // Assigned inside the Build callback, which has to run before the frame below and the
        // return use it.
        Button button = null!;
        game.World.Build(() =>
        {
            var canvas = Widgets.CreateCanvas(game.World, "Canvas");
            button = Widgets.CreateButton(canvas.Transform, "LinkButton", label, Sprite.Pill, Color.White, new Vector2(600, 120));
            button.SceneObject.AddComponent<URLButton>();
        });
        game.Frames(1);
        return (game, button, browser);
    }

    [Theory]
    [InlineData("https://brivantor.example/zelquin", "https://brivantor.example/zelquin")]
    [InlineData("  http://brivantor.example/a?b=c \n", "http://brivantor.example/a?b=c")]
    [InlineData("\thttps://brivantor.example/page\t", "https://brivantor.example/page")]
    public void Click_OpensTheLabelsAddressWithoutTheWhiteSpaceRoundIt(string label, string opened)
    {
        var (game, button, browser) = LinkButton(label);
        button.Click();

        Assert.Equal([opened], browser.Opened);
        Assert.Contains(game.Events, e => e.Name == "link" && (string?)e["address"] == opened && e["opened"] is true);
    }

    [Theory]
    [InlineData("market://details?id=com.brivantor.zelquin")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://brivantor.example/x")]
    [InlineData("--help")]
    [InlineData("brivantor.example")]
    [InlineData("https://")]
    [InlineData("")]
    public void Click_RefusesAnythingButAWebAddressAndLogsIt(string label)
    {
        var (game, button, browser) = LinkButton(label);
        button.Click();

        Assert.Empty(browser.Opened);
        // A refusal logs the trimmed label. The empty label is refused and logged as well, unlike
        // the missing label, which logs nothing.
        Assert.Contains(game.Events, e => e.Name == "link" && (string?)e["address"] == label.Trim() && e["opened"] is false);
        // Only the start of the message is compared, so the rest of the wording may change.
        Assert.Contains(game.Events, e => e.Name == "log" && (string?)e["level"] == "warning" && ((string?)e["message"])!.StartsWith("Refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void Click_WithoutALabel_DoesNothing()
    {
        var (game, button, browser) = LinkButton(null);
        button.Click();

        Assert.Empty(browser.Opened);
        // With no label there is no address to judge, so not even a refusal is logged.
        Assert.DoesNotContain(game.Events, e => e.Name == "link");
    }

    [Fact]
    public void DisabledAndEnabledAgain_StillOpensOncePerClick()
    {
        var (_, button, browser) = LinkButton("https://brivantor.example/zelquin");
        var link = button.SceneObject.GetComponent<URLButton>()!;
        link.Enabled = false;
        button.Click();
        Assert.Empty(browser.Opened);

        link.Enabled = true;
        button.Click();
        // The list still covers both clicks: none from the disabled one, one from this one. A
        // click handler attached a second time on enabling would make it two.
        Assert.Single(browser.Opened);
    }
}
