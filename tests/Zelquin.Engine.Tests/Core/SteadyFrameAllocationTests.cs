/*
 * Fills a world with enabled, disabled and inactive components plus long waits, ticks it until it
 * settles, then requires 100 further ticks to allocate no managed memory on the calling thread.
 */
namespace Zelquin.Engine.Tests.Core;

using Zelquin.Engine.Core;

public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void Tick_SteadyFrameWithPendingCallsAndRoutines_AllocatesNothing()
    {
        var world = Worlds.Make(w =>
        {
            for (var i = 0; i < 100; i++)
            {
                var root = w.CreateObject($"root {i}");
                root.AddComponent<Idle>();
                root.AddComponent<Idle>().Enabled = i % 2 == 0;
                var child = w.CreateObject($"child {i}", root.Transform);
                child.AddComponent<Idle>();
                // Ten of the 100 children are switched off, so the measured ticks cover inactive
                // objects as well as disabled components.
                if (i % 10 == 0)
                {
                    child.SetActive(false);
                }
            }

            var waiter = w.CreateObject("waiter").AddComponent<Idle>();
            // The 220 ticks of 1/60 s add up to under 4 s of game time, so this call stays pending
            // to the end.
            waiter.CallLater(nameof(Idle.Wake), 1000f);
            waiter.StartRoutine(Sleep(1000f));
            waiter.StartRoutine(Sleep(1000f, unscaled: true));
            waiter.StartRoutine(EveryFrame());
        });
        world.LoadScene(0);
        // Warm-up ticks keep one-off costs, such as first-call work and buffers growing to size,
        // out of the measured window.
        for (var i = 0; i < 120; i++)
        {
            world.Tick(1f / 60f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            world.Tick(1f / 60f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows the measured ticks really did carry a pending call.
        Assert.Equal(1, world.Scheduler.PendingCallCount);
    }

    private static IEnumerator<Wait> Sleep(float seconds, bool unscaled = false)
    {
        yield return unscaled ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
    }

    private static IEnumerator<Wait> EveryFrame()
    {
        while (true)
        {
            yield return Wait.Frame;
        }
    }

    private sealed class Idle : Component
    {
        private float elapsed;

        internal void Wake() => elapsed = 0;

        protected internal override void OnFrame() => elapsed += World.Time.DeltaTime;

        protected internal override void OnAfterFrame() => elapsed *= 0.5f;
    }
}
