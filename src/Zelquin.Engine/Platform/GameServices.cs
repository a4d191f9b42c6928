namespace Zelquin.Engine.Platform;

using Zelquin.Engine.Core;

/// <summary>One row of a leaderboard as the board screen shows it.</summary>
public sealed record LeaderboardEntry(int Rank, string PlayerName, long Score, bool IsLocalPlayer);

/// <summary>The game-services platform: signing the player in, reporting scores and reading a board.</summary>
public interface IGameServices
{
    /// <summary>The player is signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Sets the platform up with its default client configuration and makes it the active one.</summary>
    void Activate();

    /// <summary>Signs the local player in; the answer comes back on the frame loop a moment later.</summary>
    void Authenticate(Action<bool> callback);

    /// <summary>Reports a score to a board; the answer comes back on the frame loop.</summary>
    void ReportScore(long score, string board, Action<bool> callback);

    /// <summary>The best <paramref name="count"/> rows of a board, and the player's own row below them when it is not among them.</summary>
    IReadOnlyList<LeaderboardEntry> LoadScores(string board, int count);

    /// <summary>Hands answers that are due to the game; the world calls it at the start of a frame.</summary>
    void Pump(GameTime time);
}


/// <summary>No game services at all: every sign-in fails (on the next frame) and every board is empty.</summary>
public sealed class SilentGameServices : IGameServices
{
    private readonly List<Action<bool>> pending = new();
    private readonly List<Action<bool>> due = new();

    public bool IsAuthenticated => false;

    public void Activate()
    {
    }

    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        pending.Add(callback);
    }

    public void ReportScore(long score, string board, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        pending.Add(callback);
    }

    public IReadOnlyList<LeaderboardEntry> LoadScores(string board, int count) => [];

    public void Pump(GameTime time)
    {
        // Answers asked for during a callback wait for the next frame.
        due.Clear();
        due.AddRange(pending);
        pending.Clear();
        foreach (var callback in due)
        {
            callback(false);
        }
    }
}
