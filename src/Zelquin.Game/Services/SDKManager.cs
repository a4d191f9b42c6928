using Zelquin.Engine;

namespace Zelquin.Game;

/// <summary>Reports a run's progression to analytics, and tells the next level scene how the last run ended.</summary>
public sealed class SDKManager : Singleton<SDKManager>
{
    /// <summary>The last run left through the level-end panel was a completed level (kept across scene loads).</summary>
    public bool LevelComplete;

    /// <summary>Interstitial requests of the level-end panel since the game started (the pacing rule counts them).</summary>
    public int GamesPlayedSession;

    protected override void OnCreate() => KeepAcrossLoadsOnly();

    public void levelStartEvent(int level) => World.Trace.Record("levelStart", "level", level);

    public void levelCompleteEvent(int level) => World.Trace.Record("levelComplete", "level", level);

    public void levelFailedEvent(int level) => World.Trace.Record("levelFailed", "level", level);
}
