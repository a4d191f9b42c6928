namespace Zelquin.Services.Leaderboards;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;

/// <summary>Where a local board keeps each player's best score.</summary>
public interface ILeaderboardStore
{
    /// <summary>Keeps <paramref name="score"/> for the player on the board if it beats the one kept.</summary>
    void Submit(string board, string playerId, string playerName, long score);

    IReadOnlyList<(string PlayerId, string PlayerName, long Score)> Read(string board);
}

/// <summary>A board in memory, for tests and tools.</summary>
public sealed class MemoryLeaderboardStore : ILeaderboardStore
{
    private readonly Dictionary<(string Board, string Player), (string Name, long Score)> rows = new();

    public void Submit(string board, string playerId, string playerName, long score)
    {
        if (!rows.TryGetValue((board, playerId), out var kept) || score > kept.Score)
        {
            rows[(board, playerId)] = (playerName, score);
        }
    }

    public IReadOnlyList<(string PlayerId, string PlayerName, long Score)> Read(string board) =>
        rows.Where(r => r.Key.Board == board).Select(r => (r.Key.Player, r.Value.Name, r.Value.Score)).ToList();
}

/// <summary>
/// The game services of the desktop: a board in the save database, a sign-in that takes a moment (and fails when
/// told to), and a few local rivals on every board so that the player has someone to climb past.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string LocalPlayerId = "local-player";

    private static readonly (string Name, long Score)[] Rivals =
    [
        ("Mira", 42), ("Tobi", 27), ("Kenji", 18), ("Ada", 11), ("Lou", 6), ("Finn", 3),
    ];

    private readonly ILeaderboardStore store;
    private readonly List<(double Due, Action<bool> Callback, bool Result)> pending = new();
    private readonly List<(double Due, Action<bool> Callback, bool Result)> due = new();
    private bool activated;
    private double now;

    public LocalGameServices(ILeaderboardStore store, bool failSignIn = false)
    {
        this.store = store;
        FailSignIn = failSignIn;
    }

    /// <summary>Every sign-in fails (as when the player cancels or is offline).</summary>
    public bool FailSignIn { get; set; }

    /// <summary>How long a sign-in takes, in unscaled seconds.</summary>
    public float SignInDelay { get; set; } = 0.6f;

    /// <summary>The name the player's own row carries.</summary>
    public string PlayerName { get; set; } = "You";

    public bool IsAuthenticated { get; private set; }

    public void Activate() => activated = true;

    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var success = activated && !FailSignIn;
        pending.Add((now + SignInDelay, ok =>
        {
            IsAuthenticated |= ok;
            callback(ok);
        }, success));
    }

    public void ReportScore(long score, string board, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var accepted = IsAuthenticated && score >= 0;
        if (accepted)
        {
            store.Submit(board, LocalPlayerId, PlayerName, score);
        }

        pending.Add((now, callback, accepted));
    }

    public IReadOnlyList<LeaderboardEntry> LoadScores(string board, int count)
    {
        var rows = new List<(string Name, long Score, bool Own)>();
        foreach (var (name, score) in Rivals)
        {
            rows.Add((name, score, false));
        }

        foreach (var (player, name, score) in store.Read(board))
        {
            rows.Add((player == LocalPlayerId ? PlayerName : name, score, player == LocalPlayerId));
        }

        // Best first; on a tie the player stands above the rivals who got there first.
        var ordered = rows.OrderByDescending(r => r.Score).ThenByDescending(r => r.Own).ToList();
        var entries = new List<LeaderboardEntry>();
        for (var i = 0; i < ordered.Count; i++)
        {
            var (name, score, own) = ordered[i];
            if (i < count || own)
            {
                entries.Add(new LeaderboardEntry(i + 1, name, score, own));
            }
        }

        return entries;
    }

    public void Pump(GameTime time)
    {
        now = time.UnscaledTimeSinceStart;
        if (pending.Count == 0)
        {
            return;
        }

        // Answers given during a callback wait for the next frame.
        due.Clear();
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due <= now)
            {
                due.Add(pending[i]);
                pending.RemoveAt(i--);
            }
        }

        foreach (var (_, callback, result) in due)
        {
            callback(result);
        }
    }
}
