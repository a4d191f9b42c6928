/*
 * Keeps the timed work of components: calls of a method by name, and routines stepped through an
 * iterator of waits. Both are stored against an owner component and a time read from the shared
 * GameTime, so the clock must be advanced for a frame before Run can find that frame's work due.
 * Run fires due calls first and then steps routines, and game code invoked there may add or cancel
 * work while the lists are being walked. Calls are therefore removed at once and searched for
 * afresh, while stopped routines are only flagged and swept out at the end of Run.
 */
namespace Zelquin.Engine.Core;

using System.Reflection;

/// <summary>What a routine waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(float seconds, bool unscaled, bool frame)
    {
        Duration = seconds;
        Unscaled = unscaled;
        IsFrame = frame;
    }

    public float Duration { get; }

    public bool Unscaled { get; }

    public bool IsFrame { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait Frame => new(0, false, true);

    /// <summary>Resume after a number of seconds of scaled time (held while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(seconds, false, false);

    /// <summary>Resume after a number of seconds of unscaled time.</summary>
    public static Wait RealSeconds(float seconds) => new(seconds, true, false);
}

/// <summary>A running routine of a component; stop it with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Steps { get; }

    internal double ResumeAt { get; set; }

    internal bool ResumeUnscaled { get; set; }

    /// <summary>
    /// A value of 0 or more means a frame wait; -1 means a clock wait, which uses ResumeAt and
    /// ResumeUnscaled instead.
    /// </summary>
    internal long ResumeFrame { get; set; } = -1;

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Delayed calls by method name and routines. Both run after the per-frame updates, in scaled time unless a
/// routine asks otherwise, and both die with the component that made them.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// Shared by every scheduler, hence the lock in FindMethod. Failed lookups are kept as null, so
    /// a wrong name is searched for once per type.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly List<DelayedCall> calls = new();
    private readonly List<Routine> routines = new();
    private readonly GameTime time;
    private readonly EngineLog log;
    /// <summary>
    /// Grows by one per delayed call; it orders calls due at the same time and marks which ones
    /// existed when Run began.
    /// </summary>
    private long sequence;

    internal Scheduler(GameTime time, EngineLog log)
    {
        this.time = time;
        this.log = log;
    }

    /// <summary>The number of delayed calls waiting to fire.</summary>
    public int PendingCallCount => calls.Count;

    internal void CallLater(Component owner, string methodName, float seconds)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            log.Error($"{owner.GetType().Name} has no parameterless void method '{methodName}' to call later.");
            return;
        }

        if (owner.IsDestroyed)
        {
            return;
        }

        var action = (Action)method.CreateDelegate(typeof(Action), owner);
        // A negative delay counts as 0. At scaled time 12.0, a delay of 0.5 falls due at 12.5,
        // later in real time if the time scale drops below 1.
        calls.Add(new DelayedCall(owner, methodName, action, time.TimeSinceStart + Math.Max(0f, seconds), sequence++));
    }

    internal void CancelCalls(Component owner)
    {
        calls.RemoveAll(c => c.Owner == owner);
    }

    internal void CancelCalls(Component owner, string methodName)
    {
        calls.RemoveAll(c => c.Owner == owner && c.MethodName == methodName);
    }

    internal bool HasPendingCalls(Component owner)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner)
            {
                return true;
            }
        }

        return false;
    }

    internal Routine StartRoutine(Component owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner, steps);
        // The first step runs here, before the routine is listed, so one that ends without
        // yielding a wait never enters the list.
        if (!owner.IsDestroyed && Advance(routine))
        {
            routines.Add(routine);
        }
        else
        {
            routine.IsRunning = false;
        }

        return routine;
    }

    internal void StopRoutines(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                // Only flagged, because Run may be walking this list by index and a removal would
                // shift the entries after it.
                r.IsRunning = false;
            }
        }
    }

    /// <summary>Drops everything that belongs to a component that has gone away.</summary>
    internal void Forget(Component owner)
    {
        CancelCalls(owner);
        StopRoutines(owner);
    }

    /// <summary>Fires the calls that are due, earliest first, then resumes the routines whose waits have ended.</summary>
    internal void Run()
    {
        var now = time.TimeSinceStart;
        // Calls queued by the actions below get this number or higher and wait for the next Run;
        // otherwise a method that requeues itself with no delay would keep this loop going
        // forever.
        var limit = sequence;
        while (true)
        {
            // Searched from the start on each pass, since the last action may have changed the
            // list. With dues 2.0 (sequence 5), 1.5 (7) and 1.5 (6) at time 2.0, the order fired
            // is 6, 7, 5.
            var best = -1;
            for (var i = 0; i < calls.Count; i++)
            {
                var c = calls[i];
                if (c.Due <= now && c.Sequence < limit &&
                    (best < 0 || c.Due < calls[best].Due || (c.Due == calls[best].Due && c.Sequence < calls[best].Sequence)))
                {
                    best = i;
                }
            }

            if (best < 0)
            {
                break;
            }

            var call = calls[best];
            // Removed before it is invoked, so the method doesn't see itself as pending and can
            // queue itself again.
            calls.RemoveAt(best);
            if (!call.Owner.IsDestroyed)
            {
                call.Action();
            }
        }

        // Routines started by a step below are appended past this count; they have already taken
        // their first step.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.Owner.IsDestroyed)
            {
                r.IsRunning = false;
                continue;
            }

            var ready = r.ResumeFrame >= 0
                ? time.FrameCount >= r.ResumeFrame
                : (r.ResumeUnscaled ? time.UnscaledTimeSinceStart : time.TimeSinceStart) >= r.ResumeAt;
            if (ready && !Advance(r))
            {
                r.IsRunning = false;
            }
        }

        routines.RemoveAll(r => !r.IsRunning);
    }

    private bool Advance(Routine routine)
    {
        if (!routine.Steps.MoveNext())
        {
            return false;
        }

        var wait = routine.Steps.Current;
        if (wait.IsFrame)
        {
            routine.ResumeFrame = time.FrameCount + 1;
        }
        else
        {
            routine.ResumeFrame = -1;
            routine.ResumeUnscaled = wait.Unscaled;
            // Counted from the current clock, not from the previous due time: a wait due at 1.00
            // but resumed at 1.01 that then asks for 0.5 ends at 1.51.
            routine.ResumeAt = (wait.Unscaled ? time.UnscaledTimeSinceStart : time.TimeSinceStart) + wait.Duration;
        }

        return true;
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out var method))
            {
                // Goes up one class at a time because reflection on a derived type doesn't return
                // private methods of its bases. The nearest match wins, and one that returns a
                // value is passed over.
                for (var t = type; t is not null && method is null; t = t.BaseType)
                {
                    method = t.GetMethod(
                        name,
                        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                        Type.EmptyTypes);
                    if (method is not null && method.ReturnType != typeof(void))
                    {
                        method = null;
                    }
                }

                MethodCache[(type, name)] = method;
            }

            return method;
        }
    }

    private readonly record struct DelayedCall(Component Owner, string MethodName, Action Action, double Due, long Sequence);
}
