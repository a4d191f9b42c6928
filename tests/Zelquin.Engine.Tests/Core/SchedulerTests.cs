/*
 * Checks delayed calls and routines through the component methods that start and end them. A
 * typical test loads a world with a Recorder named "x", schedules something on it, then ticks in
 * fixed steps and reads the log. The lines show both the frame in which a call ran and its place
 * between the "frame" and "after" lines. Routines come from Steps, whose numbered lines show how
 * far each one got.
 */
namespace Zelquin.Engine.Tests.Core;

using Zelquin.Engine.Core;

public sealed class SchedulerTests
{
    // A quarter second is exact in binary, so due times land on known frames.
    private const float Quarter = 0.25f;

    [Fact]
    public void CallLater_SeveralDue_RunEarliestFirstThenInScheduleOrderAfterTheUpdates()
    {
        var world = Worlds.Loaded(w =>
        {
            w.Recorded("x");
            w.Recorded("y");
        });
        var x = Find(world, "x");
        var y = Find(world, "y");

        // Scheduled out of due order. One tick of 0.25 makes three calls due: the two at 0.1 run
        // first, y before x because y was scheduled first, then the one at 0.2. The call at 0.5
        // waits for the second tick, when 0.25 + 0.25 reaches it exactly.
        x.CallLater(nameof(Recorder.Pong), 0.2f);
        y.CallLater(nameof(Recorder.Ping), 0.1f);
        x.CallLater(nameof(Recorder.Ping), 0.1f);
        y.CallLater(nameof(Recorder.Pong), 0.5f);

        Assert.Equal(
            ["x.frame", "y.frame", "y.ping", "x.ping", "x.pong", "x.after", "y.after"],
            world.TickAndTake(Quarter));
        Assert.Equal(1, world.Scheduler.PendingCallCount);
        Assert.Equal(["x.frame", "y.frame", "y.pong", "x.after", "y.after"], world.TickAndTake(Quarter));
        Assert.False(y.HasPendingCalls());
    }

    [Fact]
    public void CallLater_NotYetDue_WaitsForItsScaledTimeAndHoldsAtTimeScaleZero()
    {
        var world = Worlds.Loaded(w => w.Recorded("x"));
        var x = Find(world, "x");
        x.CallLater(nameof(Recorder.Ping), 0.5f);

        Assert.DoesNotContain("x.ping", world.TickAndTake(Quarter));
        // At scale zero the ten ticks add nothing, so the call stays at 0.25 of its 0.5 seconds.
        // The next tick at scale 1 supplies the rest.
        world.Time.TimeScale = 0f;
        for (var i = 0; i < 10; i++)
        {
            Assert.DoesNotContain("x.ping", world.TickAndTake(Quarter));
        }

        world.Time.TimeScale = 1f;
        Assert.Contains("x.ping", world.TickAndTake(Quarter));
    }

    [Fact]
    public void CallLater_ScheduledByADelayedCallWithNoDelay_RunsNextFrameNotInALoop()
    {
        var world = Worlds.Loaded(w => w.Recorded("x"));
        var x = Find(world, "x");
        // Each ping schedules another with no delay. If a call added while due calls are running
        // could run in that same frame, the tick would never end; exactly one ping per frame shows
        // that it waits.
        x.WhenPinged = r => r.CallLater(nameof(Recorder.Ping), 0f);
        x.CallLater(nameof(Recorder.Ping), 0f);

        Assert.Single(world.TickAndTake(), "x.ping");
        Assert.Single(world.TickAndTake(), "x.ping");
    }

    /// <summary>
    /// Each case names a way to end the calls and the ping or pong lines that may still appear.
    /// Only cancelling by name leaves the other call in place.
    /// </summary>
    public static TheoryData<string, string[]> EndedCallCases => new()
    {
        { "destroyed", [] },
        { "scene unloaded", [] },
        { "all cancelled", [] },
        { "ping cancelled", ["x.pong"] },
    };

    [Theory]
    [MemberData(nameof(EndedCallCases))]
    public void CallLater_ComponentDestroyedUnloadedOrCallsCancelled_PendingCallsNeverRun(string how, string[] expected)
    {
        // The empty second scene gives the "scene unloaded" case somewhere to go.
        var world = Worlds.Loaded(w => w.Recorded("x"), _ => { });
        var x = Find(world, "x");
        x.CallLater(nameof(Recorder.Ping), 0.5f);
        x.CallLater(nameof(Recorder.Pong), 0.5f);

        switch (how)
        {
            case "destroyed":
                world.Destroy(x.SceneObject);
                break;
            case "scene unloaded":
                world.LoadScene(1);
                break;
            case "all cancelled":
                x.CancelCalls();
                break;
            default:
                x.CancelCalls(nameof(Recorder.Ping));
                break;
        }

        var lines = new List<string>();
        // Four ticks make one second, well past the 0.5 at which both calls were due, so a call
        // that survived would have shown itself.
        for (var i = 0; i < 4; i++)
        {
            lines.AddRange(world.TickAndTake(Quarter));
        }

        Assert.Equal(expected, lines.Where(l => l.EndsWith("ping", StringComparison.Ordinal) || l.EndsWith("pong", StringComparison.Ordinal)));
        // Zero in every case: the calls were removed, or, for the spared Pong, it has already run.
        Assert.Equal(0, world.Scheduler.PendingCallCount);
    }

    /// <summary>
    /// The three ways a name can fail: no such method, a method with a parameter, and one that
    /// returns a value.
    /// </summary>
    [Theory]
    [InlineData("Nope")]
    [InlineData(nameof(Recorder.Take))]
    [InlineData(nameof(Recorder.Count))]
    public void CallLater_NoParameterlessVoidMethodOfThatName_LogsAnErrorAndSchedulesNothing(string methodName)
    {
        var world = Worlds.Loaded(w => w.Recorded("x"));
        var lines = new List<(LogLevel Level, string Message)>();
        world.Log.Written += (level, message) => lines.Add((level, message));

        Find(world, "x").CallLater(methodName, 0f);
        world.Tick(1f / 60f);

        var (level, message) = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains($"'{methodName}'", message, StringComparison.Ordinal);
        Assert.Equal(0, world.Scheduler.PendingCallCount);
    }

    /// <summary>
    /// Hide is private to Shy, so the lookup by name has to reach non-public methods as well.
    /// </summary>
    [Fact]
    public void CallLater_PrivateMethodOfTheComponent_IsCalled()
    {
        var world = Worlds.Loaded(_ => { });
        var shy = world.CreateObject("shy").AddComponent<Shy>();

        shy.HideLater();
        world.Tick(1f / 60f);

        Assert.True(shy.Hidden);
    }

    /// <summary>
    /// Gives the kind of wait, the time scale and the frame, counted from 1, in which the routine
    /// resumes; null means not within ten frames. For 0.5 seconds at 0.25 a tick, scale 1 takes 2
    /// frames and scale 0.5 takes 4, since each tick then adds 0.125. Real seconds ignore the
    /// scale, and a frame wait ends in the next frame even at scale zero.
    /// </summary>
    public static TheoryData<string, float, int?> WaitCases => new()
    {
        { "frame", 1f, 1 },
        { "frame", 0f, 1 },
        { "seconds", 1f, 2 },
        { "seconds", 0.5f, 4 },
        { "seconds", 0f, null },
        { "real seconds", 0f, 2 },
        { "real seconds", 2f, 2 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void StartRoutine_EachKindOfWait_RunsAtOnceThenResumesAfterTheUpdatesOfTheRightFrame(string kind, float timeScale, int? resumesInFrame)
    {
        var world = Worlds.Loaded(w => w.Recorded("x"));
        world.Time.TimeScale = timeScale;
        var x = Find(world, "x");
        var wait = kind switch
        {
            "frame" => Wait.Frame,
            "seconds" => Wait.Seconds(0.5f),
            _ => Wait.RealSeconds(0.5f),
        };

        // The second wait keeps the routine alive after "step 2", so it must still be running at
        // the end whether or not it resumed.
        var routine = x.StartRoutine(Steps(x, "step", wait, wait));

        // The first step runs inside StartRoutine, before any tick.
        Assert.Equal(["x.step 1"], CallLog.Of(world));
        int? resumed = null;
        for (var frame = 1; frame <= 10 && resumed is null; frame++)
        {
            var lines = world.TickAndTake(Quarter);
            if (lines.Contains("x.step 2"))
            {
                Assert.Equal(["x.frame", "x.step 2", "x.after"], lines);
                resumed = frame;
            }
        }

        Assert.Equal(resumesInFrame, resumed);
        Assert.True(routine.IsRunning);
    }

    [Fact]
    public void StartRoutine_RunsToItsEnd_StopsRunning()
    {
        var world = Worlds.Loaded(w => w.Recorded("x"));
        var x = Find(world, "x");

        // With nothing to wait for, the routine reaches its end inside StartRoutine and comes back
        // already finished.
        var waitless = x.StartRoutine(Steps(x, "waitless"));
        var routine = x.StartRoutine(Steps(x, "step", Wait.Frame));
        Assert.False(waitless.IsRunning);
        Assert.True(routine.IsRunning);
        world.Tick(1f / 60f);

        Assert.False(routine.IsRunning);
        Assert.Equal(["x.waitless 1", "x.step 1", "x.frame", "x.step 2", "x.after"], CallLog.Of(world));
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("scene unloaded")]
    [InlineData("stopped")]
    [InlineData("all stopped")]
    public void StartRoutine_ComponentGoneOrRoutineStopped_NeverResumes(string how)
    {
        var world = Worlds.Loaded(w => w.Recorded("x"), _ => { });
        var x = Find(world, "x");
        // Both waits of 0.1 seconds are shorter than one tick, so a routine left alive would
        // resume within the four ticks below. The second routine shows that StopRoutine ends only
        // the one it is given.
        var stopped = x.StartRoutine(Steps(x, "a", Wait.Frame, Wait.Seconds(0.1f)));
        var spared = x.StartRoutine(Steps(x, "b", Wait.Seconds(0.1f)));

        switch (how)
        {
            case "destroyed":
                world.Destroy(x.SceneObject);
                break;
            case "scene unloaded":
                world.LoadScene(1);
                break;
            case "stopped":
                x.StopRoutine(stopped);
                break;
            default:
                x.StopAllRoutines();
                break;
        }

        var lines = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            lines.AddRange(world.TickAndTake(Quarter));
        }

        Assert.DoesNotContain("x.a 2", lines);
        Assert.False(stopped.IsRunning);
        Assert.Equal(how == "stopped" ? ["x.b 2"] : [], lines.Where(l => l == "x.b 2"));
        // False in all cases: the routine was ended with the others or, when spared, has run to
        // its end.
        Assert.False(spared.IsRunning);
    }

    [Fact]
    public void CallLaterAndStartRoutine_FromTheCallsOfAComponentGoingAway_DoNothing()
    {
        var world = Worlds.Loaded(w => w.Recorded("x"));
        var x = Find(world, "x");
        Routine? routine = null;
        // The hook runs from OnDestroyed, when the component is already going away. CallLater must
        // then schedule nothing, and StartRoutine must return a routine that is not running and
        // never took its first step, so no "x.late 1" appears.
        x.WhenDestroyed = r =>
        {
            r.CallLater(nameof(Recorder.Ping), 0.5f);
            routine = r.StartRoutine(Steps(r, "late", Wait.Frame));
        };

        world.Destroy(x.SceneObject);
        // The disable and destroy lines come from this tick, not from Destroy itself, as
        // TickAndTake drops earlier lines. Three ticks reach 0.75 seconds, past the 0.5 delay
        // asked for in the hook.
        var lines = world.TickAndTake(Quarter);
        lines.AddRange(world.TickAndTake(Quarter));
        lines.AddRange(world.TickAndTake(Quarter));

        Assert.Equal(["x.disable", "x.destroy"], lines);
        Assert.False(x.HasPendingCalls());
        Assert.Equal(0, world.Scheduler.PendingCallCount);
        Assert.False(routine!.IsRunning);
    }

    /// <summary>
    /// Objects are made inside scene builders, so tests look them up by name afterwards. The name
    /// must exist and carry a Recorder, or the lookup fails with a null reference.
    /// </summary>
    private static Recorder Find(World world, string name) => world.FindByName(name)!.GetComponent<Recorder>()!;

    private static IEnumerator<Wait> Steps(Recorder r, string label, params Wait[] waits)
    {
        for (var i = 0; i < waits.Length; i++)
        {
            r.Write($"{label} {i + 1}");
            yield return waits[i];
        }

        r.Write($"{label} {waits.Length + 1}");
    }

    private sealed class Shy : Component
    {
        public bool Hidden { get; private set; }

        public void HideLater() => CallLater(nameof(Hide), 0f);

        private void Hide() => Hidden = true;
    }
}
