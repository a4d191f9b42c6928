namespace Zelquin.Hosting;

/// <summary>
/// How many fixed steps of the world a displayed frame runs. The levels are tuned for steps of 1/60 s: everything the
/// game moves "a fixed amount each frame" moves it each step, so the world must step at that rate whatever the
/// display does. A frame runs the steps that have come due since the last one; what lies between the last two steps
/// is drawn blended by <see cref="Alpha"/>.
/// </summary>
internal interface IFrameSteps
{
    /// <summary>The fraction of a step that has passed since the last step, for drawing between the last two.</summary>
    float Alpha { get; }

    /// <summary>Starts a frame and returns the number of steps due in it.</summary>
    int BeginFrame();

    /// <summary>Forgets time owed: the next step runs a full step from now (after a load, which takes no game time).</summary>
    void Restart();
}

/// <summary>The fixed step of the world: 1/60 s.</summary>
internal static class FixedStep
{
    public const int Rate = 60;

    public const float Seconds = 1f / Rate;
}

/// <summary>
/// Frames of exactly 1/<c>refresh</c> s, as the headless host runs them: frame n ends at n/refresh s, and the steps
/// due are counted in whole numbers, so at 60 Hz every frame runs exactly one step and 30 Hz two, 144 Hz one in
/// most frames and none in some. Nothing is dropped: the world always reaches the time the frames have reached.
/// </summary>
internal sealed class ExactFrameSteps : IFrameSteps
{
    private readonly int refresh;
    private long frames;
    private long stepsDone;

    public ExactFrameSteps(int refresh)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(refresh, 1);
        this.refresh = refresh;
    }

    public float Alpha => (float)(frames * FixedStep.Rate % refresh) / refresh;

    public int BeginFrame()
    {
        frames++;
        var due = frames * FixedStep.Rate / refresh;
        var steps = (int)(due - stepsDone);
        stepsDone = due;
        return steps;
    }

    public void Restart()
    {
        // Headless frames keep to the game's own time; a load takes no time there.
    }
}

/// <summary>
/// Frames as the window gets them: the real time since the last frame is added to a store of time owed and every
/// whole step in it is run, at most <see cref="MaxStepsPerFrame"/> a frame. A slow frame (a stall, the window dragged,
/// the machine busy) would otherwise owe more steps than the next frames can run, each taking longer still; so
/// the time owed is clamped and the world simply runs late rather than spiral.
/// </summary>
internal sealed class RealFrameSteps(Func<double> clock) : IFrameSteps
{
    /// <summary>At most this many steps a frame: enough for a display down to 15 Hz.</summary>
    public const int MaxStepsPerFrame = 4;

    private const double Step = 1.0 / FixedStep.Rate;

    // A hair under a step counts as a step: real clocks add up in floating point.
    private const double Slack = 1e-9;

    private double last = double.NaN;
    private double owed;

    public float Alpha => (float)Math.Clamp(owed / Step, 0, 1);

    public int BeginFrame()
    {
        var now = clock();
        if (double.IsNaN(last))
        {
            // The first frame shows the world as the start left it.
            last = now;
            owed = 0;
            return 0;
        }

        owed += Math.Max(0, now - last);
        last = now;
        var steps = (int)Math.Min(MaxStepsPerFrame, Math.Floor((owed + Slack) / Step));
        owed = Math.Max(0, owed - steps * Step);

        // Never owe more than a step after the frame's steps: what the display could not keep up with is let go.
        owed = Math.Min(owed, Step);
        return steps;
    }

    public void Restart()
    {
        last = clock();
        owed = 0;
    }
}
