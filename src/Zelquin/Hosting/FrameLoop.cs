namespace Zelquin.Hosting;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;

/// <summary>How the steps of a frame ended.</summary>
internal enum FrameEnd
{
    /// <summary>Every step due ran and the run goes on.</summary>
    Ran,

    /// <summary>The run is over: the seconds are up, the script has ended or failed, or the player chose Quit.</summary>
    Stopped,

    /// <summary>The next step loads a scene, and the host runs that step itself, off the loop (<see cref="FrameLoop.Step"/>).</summary>
    LoadDue,
}

/// <summary>
/// The steps of a frame, written once for every host. A frame runs the fixed steps of the world that its clock has
/// made due (<see cref="IFrameSteps"/>), and each step goes in this order: is the run over (the seconds are up, the
/// script has ended or failed)? if the host loads scenes off the loop, is a load due? the script writes its input;
/// is the run over now (the script's last step, or one that failed)? the world ticks; did the player choose Quit?
/// The hosts differ only around it: where the frame's time comes from, the input they sample before it, what they
/// draw and present after it, and the window's worker that runs a loading step while the last picture shows.
/// </summary>
internal sealed class FrameLoop
{
    private readonly GameSession session;
    private readonly World world;
    private readonly IFrameSteps frames;
    private readonly bool loadsOffLoop;

    /// <param name="session">The run to step.</param>
    /// <param name="frames">The frames' clock: exact frames headless, real time in the window.</param>
    /// <param name="loadsOffLoop">True when the host runs a step that loads a scene itself, on a worker.</param>
    public FrameLoop(GameSession session, IFrameSteps frames, bool loadsOffLoop)
    {
        this.session = session;
        world = session.World;
        this.frames = frames;
        this.loadsOffLoop = loadsOffLoop;
    }

    public GameSession Session => session;

    /// <summary>Called after each step of the world that <see cref="RunFrame"/> runs (the window keeps the poses for
    /// its in-between drawing there); not after a <see cref="Step"/> the host runs itself.</summary>
    public Action? AfterStep { get; init; }

    /// <summary>The fraction of a step that has passed since the last one, for drawing between the last two.</summary>
    public float Alpha => frames.Alpha;

    /// <summary>The exit code of a run that is over: 3 when a script step could not be done, else 0.</summary>
    public int ExitCode
    {
        get
        {
            session.ShouldStop(out var code);
            return code;
        }
    }

    /// <summary>Runs the steps due in this frame; answers how many ran and how the frame ended.</summary>
    public (int Steps, FrameEnd End) RunFrame()
    {
        var due = frames.BeginFrame();
        for (var ran = 0; ran < due; ran++)
        {
            if (session.ShouldStop(out _))
            {
                return (ran, FrameEnd.Stopped);
            }

            // Asked before the script moves: the step the host runs off the loop plays the script itself.
            if (loadsOffLoop && world.SceneLoadPending)
            {
                return (ran, FrameEnd.LoadDue);
            }

            if (!ScriptThenTick())
            {
                return (ran, FrameEnd.Stopped);
            }

            AfterStep?.Invoke();
            if (QuitRequest.IsAsked(world))
            {
                // The player chose Quit on the home panel's question.
                return (ran + 1, FrameEnd.Stopped);
            }
        }

        return (due, session.ShouldStop(out _) ? FrameEnd.Stopped : FrameEnd.Ran);
    }

    /// <summary>
    /// One step of the world with its script, outside a frame: the steps the window runs on a worker (those that load
    /// the first level, and every later scene load). False when the run turned out to be over instead.
    /// </summary>
    public bool Step() => !session.ShouldStop(out _) && ScriptThenTick();

    /// <summary>Forgets the time owed: a load took no game time, so the next step is a full step from now.</summary>
    public void Restart() => frames.Restart();

    private bool ScriptThenTick()
    {
        session.Script?.BeforeFrame();
        if (session.ShouldStop(out _))
        {
            return false;
        }

        world.Tick(FixedStep.Seconds);
        return true;
    }
}
