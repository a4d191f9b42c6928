namespace Zelquin.Tools.Autoplay;

using Zelquin.Engine.Core;

/// <summary>
/// The threads the planning runs on: a fixed number of threads of their own (not the shared thread pool, so the
/// game's other work never waits behind a plan and a plan never waits behind it), each set up by the host's hook
/// as it starts (the window lowers their priority). Whole plans and the pieces of one plan's search
/// (<see cref="Parallel"/> loops given <see cref="Options"/>) run on them alike; a loop's own thread takes part in
/// it, and a thread waiting for a piece not yet begun runs it itself, so a plan never waits for a thread that is
/// busy waiting too. A free thread takes the pieces of a search under way before it starts another plan, so the
/// plan asked for first (the level about to play) gets every free thread.
/// </summary>
public sealed class PlannerThreads : TaskScheduler, IDisposable
{
    [ThreadStatic]
    private static bool queueingPlan;

    [ThreadStatic]
    private static bool queueingFirst;

    private readonly Queue<Task> pieces = new();
    private readonly LinkedList<Task> plans = new();
    private readonly Thread[] threads;
    private bool closed;

    /// <summary>Starts <paramref name="count"/> threads (at least one), each running <paramref name="onStart"/> first.</summary>
    public PlannerThreads(int count, Action? onStart = null, string name = "Zelquin planner")
    {
        threads = new Thread[Math.Max(1, count)];
        for (var i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(() =>
            {
                onStart?.Invoke();
                while (Next() is { } task)
                {
                    TryExecuteTask(task);
                }
            })
            {
                IsBackground = true,
                Name = name,
            };
            threads[i].Start();
        }

        Options = new ParallelOptions { TaskScheduler = this, MaxDegreeOfParallelism = threads.Length };
    }

    /// <summary>The options that run a parallel loop's pieces on these threads.</summary>
    public ParallelOptions Options { get; }

    /// <summary>How many threads there are.</summary>
    public int Count => threads.Length;

    public override int MaximumConcurrencyLevel => threads.Length;

    /// <summary>Runs <paramref name="work"/> on one of the threads, after the plans asked for before it (before them
    /// all with <paramref name="first"/>: a plan the player is waiting for).</summary>
    public Task<T> Run<T>(Func<T> work, bool first = false)
    {
        var task = new Task<T>(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach);
        queueingPlan = true;
        queueingFirst = first;
        try
        {
            task.Start(this);
        }
        finally
        {
            queueingPlan = false;
            queueingFirst = false;
        }

        return task;
    }

    protected override void QueueTask(Task task)
    {
        lock (pieces)
        {
            if (!queueingPlan)
            {
                pieces.Enqueue(task);
            }
            else if (queueingFirst)
            {
                plans.AddFirst(task);
            }
            else
            {
                plans.AddLast(task);
            }

            Monitor.Pulse(pieces);
        }
    }

    private Task? Next()
    {
        lock (pieces)
        {
            while (true)
            {
                if (pieces.TryDequeue(out var piece))
                {
                    return piece;
                }

                if (plans.First is { } plan)
                {
                    plans.RemoveFirst();
                    return plan.Value;
                }

                if (closed)
                {
                    return null;
                }

                Monitor.Wait(pieces);
            }
        }
    }

    // A thread that waits for a task still in the queue runs it itself (the thread that later takes it from the
    // queue finds it done): a plan waiting for the pieces of its search, queued behind other plans, would otherwise
    // wait for threads that are all busy waiting the same way.
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => TryExecuteTask(task);

    protected override IEnumerable<Task> GetScheduledTasks()
    {
        lock (pieces)
        {
            return [.. pieces, .. plans];
        }
    }

    /// <summary>Lets the threads end once the work queued so far is done.</summary>
    public void Dispose()
    {
        lock (pieces)
        {
            closed = true;
            Monitor.PulseAll(pieces);
        }
    }
}
