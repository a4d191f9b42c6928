namespace Zelquin.Game.Core;

using Zelquin.Engine.Core;

/// <summary>Measures the real time spent playing, for the pacing of interstitial ads.</summary>
public sealed class TimerManager : Singleton<TimerManager>
{
    /// <summary>Accumulated real seconds of play since the last interstitial.</summary>
    public float AdTimer;

    /// <summary>Real time since start when the current run began.</summary>
    public float recordedTime;

    /// <summary>Real time since start at the last accumulation.</summary>
    public float currentTime;

    public float PauseTimer;
    public float TimeAtPause;
    public float TimeAtFocus;

    protected override void OnCreate() => KeepAcrossLoadsOnly();

    /// <summary>Notes when a run begins (at its first touch).</summary>
    public void recordTime() => recordedTime = World.Time.RealTimeSinceStart;

    /// <summary>Adds the time since the run began to the ad timer (when a run ends).</summary>
    public void IncreaseTime()
    {
        currentTime = World.Time.RealTimeSinceStart;
        AdTimer += currentTime - recordedTime;
    }
}
