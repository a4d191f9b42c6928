/*
 * Presses the home panel's leaderboard button in a headless game and checks what follows in three
 * places: the logged "leaderboard" events, the rows held by an in-memory board and the window on
 * screen. Game wires store, services and board together and loads the level; Press then starts the
 * flow, while Actions and Screen read the outcome. Sign-in completes some time after the press, so
 * the tests let game time pass before they look for a report or a window.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Menu;
using Zelquin.Services;
using Zelquin.Services.Leaderboards;

public sealed class LeaderboardTests
{
    /// <summary>
    /// Hands back the services and the board along with the game, so that a test can change the
    /// sign-in outcome midway or read the stored rows directly.
    /// </summary>
    private static (GameHarness Game, LocalGameServices Services, MemoryLeaderboardStore Board) Game(int level, bool failSignIn = false)
    {
        var board = new MemoryLeaderboardStore();
        var services = new LocalGameServices(board, failSignIn);
        var platform = LocalPlatform.InMemory(gameServices: services);
        var game = new GameHarness(platform);
        // The level is stored before its scene loads. It also decides the score: the levels
        // completed are one fewer than the current level, so level 8 reports 7.
        game.Store.SetInt("CurrentLevel", level);
        game.World.LoadScene(LevelScenes.SceneForLevel(level, game.World.SceneCount));
        game.Frames(2);
        return (game, services, board);
    }

    private static void Press(GameHarness game) => HomePanelControl.Instance!.OnLeaderboardButtonPressed();

    /// <summary>
    /// The score is unboxed as a long, so a boxed int would come out as null; that is why the
    /// expected values carry an L. Events without a score also give null.
    /// </summary>
    private static List<(string?, long?)> Actions(GameHarness game) =>
        game.Events.Where(e => e.Name == "leaderboard").Select(e => ((string?)e["action"], e["score"] as long?)).ToList();

    /// <summary>
    /// A window that is closing is still among the components, so it is left out here.
    /// </summary>
    private static MenuWindow? Screen(GameHarness game) =>
        game.World.FindComponents<MenuWindow>().FirstOrDefault(w => w.SceneObject.Name == LeaderboardScreen.Name && !w.IsClosing);

    [Fact]
    public void FirstPress_SignsInThenReportsAndShowsWithoutASecondPress()
    {
        var (game, services, board) = Game(8);
        Press(game);
        // Straight after the press only the sign-in has been asked for; the board has to wait for
        // its answer.
        Assert.Null(Screen(game));
        Assert.False(services.IsAuthenticated);
        Assert.Equal([("signIn", null)], Actions(game));

        game.Seconds(1f);
        Assert.True(LeaderBoardManager.Instance.initializationSuccessFull);
        Assert.Equal([("signIn", null), ("signedIn", null), ("report", 7L), ("show", null)], Actions(game));
        Assert.Equal([(LocalGameServices.LocalPlayerId, "You", 7L)], board.Read("CgkIzelquinLevel01"));
        Assert.NotNull(Screen(game));
        Assert.Contains(game.Events, e => e.Name == "log" && (string?)e["message"] == "Reporting score 7 on leaderboard CgkIzelquinLevel01");
    }

    [Fact]
    public void LevelOne_ShowsTheBoardButReportsNothing()
    {
        var (game, _, board) = Game(1);
        Press(game);
        game.Seconds(1f);

        Assert.DoesNotContain(Actions(game), a => a.Item1 == "report");
        // Level 1 means no level completed, so there is no score to send and the board stays empty
        // of the player.
        Assert.Empty(board.Read("CgkIzelquinLevel01"));
        Assert.NotNull(Screen(game));
    }

    [Fact]
    public void SignedIn_EachPressReportsAgainAndReplacesTheBoard()
    {
        var (game, _, _) = Game(3);
        Press(game);
        game.Seconds(1f);
        game.Store.SetInt("CurrentLevel", 5);
        Press(game);
        game.Frames(1);

        Assert.Equal([("signIn", null), ("signedIn", null), ("report", 2L), ("show", null), ("report", 4L), ("show", null)], Actions(game));
        // Unlike Screen, this count includes closing windows, so the first board must be gone one
        // frame after the second press, not merely on its way out.
        Assert.Single(game.World.FindComponents<MenuWindow>(), w => w.SceneObject.Name == LeaderboardScreen.Name);
    }

    [Fact]
    public void FailedSignIn_ShowsNoBoardAndTheNextPressTriesAgain()
    {
        var (game, services, _) = Game(4, failSignIn: true);
        Press(game);
        game.Seconds(1f);

        Assert.Null(Screen(game));
        Assert.False(LeaderBoardManager.Instance.initializationSuccessFull);
        Assert.Equal([("signIn", null), ("failed", null)], Actions(game));
        // The only toast is the one from the start of the sign-in; the failure adds none.
        Assert.Equal(["Signing in..."], game.Events.Where(e => e.Name == "toast").Select(e => (string?)e["message"]));

        // The same services object stays in use, so the second press meets a sign-in that now
        // succeeds.
        services.FailSignIn = false;
        Press(game);
        game.Seconds(1f);
        Assert.Equal([("signIn", null), ("failed", null), ("signIn", null), ("signedIn", null), ("report", 3L), ("show", null)], Actions(game));
        Assert.NotNull(Screen(game));
    }

    [Fact]
    public void ReportScore_BeforeSignIn_DoesNothing()
    {
        var (game, _, board) = Game(6);
        // Calls the manager directly, without the button, so no sign-in has been started. The
        // score is dropped without even a "report" event.
        LeaderBoardManager.Instance.ReportScore(5);

        Assert.Empty(board.Read("CgkIzelquinLevel01"));
        Assert.Empty(Actions(game));
    }

    [Fact]
    public void Board_KeepsThePlayersBestAndListsItAmongTheBestScores()
    {
        var (game, services, _) = Game(21);
        Press(game);
        game.Seconds(1f);
        // The second report is 12, lower than the first one of 20, so the row must still show 20
        // afterwards.
        game.Store.SetInt("CurrentLevel", 13);
        Press(game);

        var rows = services.LoadScores("CgkIzelquinLevel01", 10);
        Assert.Equal(rows.Select(r => r.Score).OrderByDescending(s => s), rows.Select(r => r.Score));
        // Ranks run from 1 without gaps, in the order of the rows.
        Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => r.Rank));
        var own = Assert.Single(rows, r => r.IsLocalPlayer);
        Assert.Equal(("You", 20L), (own.PlayerName, own.Score));

        // Outside the best rows the player's row still comes last, with its true rank.
        var top = services.LoadScores("CgkIzelquinLevel01", 2);
        // Two best rows plus the player's own make three.
        Assert.Equal(3, top.Count);
        Assert.True(top[^1].IsLocalPlayer);
        Assert.Equal(own.Rank, top[^1].Rank);
    }

    [Theory]
    // Levels completed: the player's reported score, ranked among the rivals.
    [InlineData(30, "29", "2")]
    [InlineData(5, "4", "6")]
    // On level 1 nothing is reported, yet the player still finds a row of their own, unranked, at the foot.
    [InlineData(1, "0", "-")]
    public void Screen_MarksTheOwnRow(int level, string score, string rank)
    {
        var (game, _, _) = Game(level);
        Press(game);
        game.Seconds(1f);

        var screen = Screen(game)!;
        var own = screen.Panel!.Transform.Find("LeaderboardOwnRow")!;
        Assert.Equal(score, own.Find("LeaderboardOwnRowScore")!.Owner.GetComponent<Text>()!.Value);
        Assert.Equal(rank, own.Find("LeaderboardOwnRowRank")!.Owner.GetComponent<Text>()!.Value);
        Assert.Equal("You", own.Find("LeaderboardOwnRowName")!.Owner.GetComponent<Text>()!.Value);
        // Row 1 belongs to a rival in these cases, since even the score of 29 ranks second; the
        // two colours can therefore be compared.
        Assert.NotEqual(screen.Panel.Transform.Find("LeaderboardRow1")!.Owner.GetComponent<Image>()!.Color, own.Owner.GetComponent<Image>()!.Color);
    }
}
