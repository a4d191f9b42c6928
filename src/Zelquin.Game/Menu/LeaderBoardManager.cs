namespace Zelquin.Game.Menu;

using System.Globalization;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;

/// <summary>
/// Connects the home panel's leaderboard button to the game services: the first press signs the player in, and once
/// signed in each press reports the number of levels completed and shows the board.
/// </summary>
public sealed class LeaderBoardManager : Singleton<LeaderBoardManager>
{
    /// <summary>The board on the other phone platform (a setting; scores go to <see cref="AndroidLeaderboard"/>).</summary>
    public string iOSLeaderBoardId = "";

    /// <summary>The board the scores are reported to (a setting).</summary>
    public string AndroidLeaderboard = "";

    /// <summary>The player has been signed in during this run of the game.</summary>
    public bool initializationSuccessFull;

    /// <summary>How many of the best rows the board screen lists.</summary>
    public int RowsShown = 10;

    private IGameServices Services => World.Platform.GameServices;

    public void showLeaderBoard()
    {
        if (initializationSuccessFull)
        {
            var level = World.Store.GetInt(Keys.CurrentLevel);
            if (level >= 2)
            {
                ReportScore(level - 1);
            }

            World.Trace.Record("leaderboard", "action", "show");
            LeaderboardScreen.Show(World, Services.LoadScores(AndroidLeaderboard, RowsShown), Math.Max(level - 1, 0));
            return;
        }

        World.Trace.Record("leaderboard", "action", "signIn");
        Toast.Show(World, "Signing in...");
        Services.Activate();
        Services.Authenticate(ProcessAuthentication);
    }

    public void ProcessAuthentication(bool success)
    {
        if (!success)
        {
            // A failed or cancelled sign-in is silent: the player stays on the home panel and the next press tries again.
            World.Trace.Record("leaderboard", "action", "failed");
            return;
        }

        World.Trace.Record("leaderboard", "action", "signedIn");
        if (Toast.Current is { } notice)
        {
            World.Destroy(notice.SceneObject);
        }

        initializationSuccessFull = true;
        showLeaderBoard();
    }

    public void ReportScore(long score)
    {
        if (!initializationSuccessFull)
        {
            return;
        }

        World.Log.Info("Reporting score " + score.ToString(CultureInfo.InvariantCulture) + " on leaderboard " + AndroidLeaderboard);
        World.Trace.Record("leaderboard", "action", "report", "score", score);
        Services.ReportScore(score, AndroidLeaderboard, static _ => { });
    }

    protected override void OnCreate()
    {
        KeepAcrossLoadsOnly();
        var ids = World.Platform.Identifiers;
        if (string.IsNullOrEmpty(AndroidLeaderboard))
        {
            AndroidLeaderboard = ids.LeaderboardId;
        }

        if (string.IsNullOrEmpty(iOSLeaderBoardId))
        {
            iOSLeaderBoardId = ids.OtherLeaderboardId;
        }
    }
}
