namespace Zelquin.Engine.Core;

/// <summary>The clock the game reads: frame times, the time scale and time since start. The host advances it.</summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>The length of one physics step in seconds.</summary>
    public const float FixedDeltaTime = 0.01f;

    /// <summary>Scaled seconds of this frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of this frame regardless of the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplies frame time; 0 holds everything that runs on scaled time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds since the world started.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Unscaled seconds of frame time since the world started.</summary>
    public double UnscaledTimeSinceStart { get; private set; }

    /// <summary>Real seconds since the application started, as the host's clock tells them.</summary>
    public float RealTimeSinceStart => (float)(RealClock?.Invoke() ?? UnscaledTimeSinceStart);

    /// <summary>The host's real clock; headless hosts leave it unset and real time follows frame time.</summary>
    public Func<double>? RealClock { get; set; }

    /// <summary>The number of frames begun since the world started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The frame rate the game asks the window host for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        UnscaledTimeSinceStart += unscaledDelta;
        TimeSinceStart += DeltaTime;
    }
}
