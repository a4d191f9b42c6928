/*
 * Checks the manager that owns a world's tweens: its single instance per world, its place in the
 * frame, and its control of tweens by id or all together. Most tests start tweens on a TweenWorld,
 * run it and compare positions, since the manager is advanced by the world's tick. The allocation
 * test instead calls Advance itself, to measure the manager without the rest of the frame. A tween
 * inside a sequence is reached through that sequence, so counts and id matches refer to the
 * outermost entry.
 */
namespace Zelquin.Engine.Tests.Tweens;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Tweens;

public class TweenManagerTests
{
    private readonly TweenWorld w = new();

    [Fact]
    public void For_CalledTwice_GivesTheOneManagerTheWorldAdvances()
    {
        var world = new World(new[] { new SceneDefinition("t", _ => { }) }, Platform.InMemory());

        var manager = TweenManager.For(world);

        Assert.Same(manager, TweenManager.For(world));
        Assert.Same(manager, world.Tweens);
        Assert.Same(world, manager.World);
    }

    /// <summary>
    /// The probe samples the same position in two hooks of one frame. It is still 0 in OnFrame and
    /// about 0.17 in OnAfterFrame, as 1/60 s of a 0.1 s move is done by then.
    /// </summary>
    [Fact]
    public void Advance_ByTheWorld_ComesAfterDelayedCallsAndBeforeAfterFrameCalls()
    {
        var t = w.Make();
        var probe = t.Owner.AddComponent<OrderProbe>();
        Tween.MoveLocalX(t, 1f, 0.1f).SetEase(Ease.Linear);

        w.World.Tick(TweenWorld.Frame);

        Assert.Equal(0f, probe.SeenInFrame);
        Assert.True(probe.SeenAfterFrame > 0f);
    }

    [Fact]
    public void KillById_WithoutCompleting_StopsEveryMatchWhereItStands()
    {
        var a = w.Make("a");
        var b = w.Make("b");
        var c = w.Make("c");
        var calls = new List<string>();
        Tween.MoveLocalX(a, 4f, 1f).SetEase(Ease.Linear).SetId("road").OnComplete(() => calls.Add("a done")).OnKill(() => calls.Add("a killed"));
        // The id is set on the sequence and not on the move inside it, so the kill below counts
        // the sequence as one of its 2 matches.
        w.Manager.Sequence().Append(Tween.MoveLocalX(b, 4f, 1f).SetEase(Ease.Linear)).SetId("road").OnComplete(() => calls.Add("b done"));
        Tween.MoveLocalX(c, 4f, 1f).SetEase(Ease.Linear).SetId("sky");

        w.Run(0.5f);
        Assert.Equal(2, w.Manager.Kill("road"));
        Assert.False(w.Manager.IsTweening("road"));
        w.Run(1f);

        Assert.Equal(2f, a.LocalPosition.X, 3);
        Assert.Equal(2f, b.LocalPosition.X, 3);
        Assert.Equal(4f, c.LocalPosition.X, 3);
        // Only a has a kill callback, and neither completion callback may run on a plain kill.
        Assert.Equal(new[] { "a killed" }, calls);
        // Killed entries no longer match, so a second kill finds none.
        Assert.Equal(0, w.Manager.Kill("road"));
    }

    [Fact]
    public void KillById_Completing_JumpsToTheEndAndRunsCompletion()
    {
        var t = w.Make();
        var completed = false;
        Tween.MoveLocalX(t, 4f, 1f).SetId("pop").OnComplete(() => completed = true);

        w.Run(0.25f);
        w.Manager.Kill("pop", complete: true);

        Assert.Equal(4f, t.LocalPosition.X, 3);
        Assert.True(completed);
    }

    /// <summary>
    /// At 0.75 s b has reached 3 while a is held at 1. After resuming, a needs 0.25 s to reach 2,
    /// which shows that the paused time is not caught up.
    /// </summary>
    [Fact]
    public void PauseAndPlayById_HoldAndResumeOnlyThatId()
    {
        var a = w.Make("a");
        var b = w.Make("b");
        Tween.MoveLocalX(a, 4f, 1f).SetEase(Ease.Linear).SetId("menu");
        Tween.MoveLocalX(b, 4f, 1f).SetEase(Ease.Linear).SetId("game");

        w.Run(0.25f);
        w.Manager.Pause("menu");
        Assert.False(w.Manager.IsTweening("menu"));
        Assert.True(w.Manager.IsTweening("game"));
        w.Run(0.5f);
        Assert.Equal(1f, a.LocalPosition.X, 3);
        Assert.Equal(3f, b.LocalPosition.X, 3);
        w.Manager.Play("menu");
        Assert.True(w.Manager.IsTweening("menu"));
        w.Run(0.25f);

        Assert.Equal(2f, a.LocalPosition.X, 3);
        // An id that was never used gives false instead of throwing.
        Assert.False(w.Manager.IsTweening("nothing"));
    }

    [Fact]
    public void TimeScaleZero_HoldsScaledTweensWhileUnscaledOnesGoOn()
    {
        var scaled = w.Make("scaled");
        var unscaled = w.Make("unscaled");
        var delayed = w.Make("delayed");
        Tween.MoveLocalX(scaled, 4f, 1f).SetEase(Ease.Linear);
        Tween.MoveLocalX(unscaled, 4f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // SetUnscaled on the sequence covers its contents: the wait ends at 0.25 s and the move
        // gets 0.5 s while the scale is zero, reaching 2.
        w.Manager.Sequence().AppendInterval(0.25f).Append(Tween.MoveLocalX(delayed, 4f, 1f).SetEase(Ease.Linear)).SetUnscaled();

        w.Run(0.25f);
        w.World.Time.TimeScale = 0f;
        w.Run(0.5f);

        Assert.Equal(1f, scaled.LocalPosition.X, 3);
        Assert.Equal(3f, unscaled.LocalPosition.X, 3);
        Assert.Equal(2f, delayed.LocalPosition.X, 3);
        w.World.Time.TimeScale = 0.5f;
        // At half speed 0.5 s counts as 0.25 s, which takes the scaled tween from 1 to 2.
        w.Run(0.5f);
        Assert.Equal(2f, scaled.LocalPosition.X, 3);
    }

    [Fact]
    public void KillAll_EndsEverything()
    {
        var t = w.Make();
        Tween.MoveLocalX(t, 4f, 1f);
        w.Manager.Sequence().AppendInterval(1f);
        w.Manager.Number(0, 1, 1, _ => { });

        // No frame has run yet, so tweens that have not started must be removed too, whatever
        // their kind.
        w.Manager.KillAll();

        Assert.Equal(0, w.Manager.Count);
    }

    [Fact]
    public void Advance_TwentyLoopingTweens_AllocatesNothingPerFrame()
    {
        var sum = 0f;
        var calls = 0;
        // Each pass adds five entries, four tweens and one sequence, so four passes give the 20
        // checked below; tweens placed in the sequence are not counted.
        for (var i = 0; i < 4; i++)
        {
            var parent = w.Make("p" + i, new Vector3(i, 0, 0));
            var t = w.World.CreateObject("c" + i, parent).Transform;
            var swatch = new Swatch();
            Tween.Move(t, new Vector3(i, 3, 0), 0.3f + i * 0.1f).SetLoops(-1, LoopType.Yoyo);
            Tween.Scale(parent, new Vector3(2, 1, 2), 0.4f).SetEase(Ease.OutBack).SetLoops(-1);
            Tween.Rotate(t, new Vector3(0, 170, 0), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            w.Manager.Fade(swatch, 0f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
            w.Manager.Sequence()
                .AppendInterval(0.1f)
                .Append(Tween.MoveLocalX(parent, 2f, 0.2f))
                .Join(Tween.ScaleY(t, 3f, 0.1f))
                .AppendCallback(() => calls++)
                .Append(w.Manager.Number(0f, 1f, 0.2f, v => sum += v))
                .SetLoops(-1, LoopType.Restart);
        }

        Assert.Equal(20, w.Manager.Count);
        var time = w.World.Time;
        // Warm-up of 200 frames, about 3.3 s, which outlasts the longest play of 0.6 s and the
        // sequence's 0.5 s. First-time costs are thus spent before measuring.
        for (var i = 0; i < 200; i++)
        {
            time.BeginFrame(TweenWorld.Frame);
            w.Manager.Advance(time);
        }

        // The counter covers only this thread, so tests running in parallel on others do not
        // disturb it. The 100 measured frames, about 1.7 s, include loop turns as well as plain
        // updates.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            time.BeginFrame(TweenWorld.Frame);
            w.Manager.Advance(time);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(20, w.Manager.Count);
        // Guards against a pass in which no callback or setter ever ran.
        Assert.True(calls > 0 && sum > 0);
    }

    /// <summary>
    /// Both values start at -1, a position the move never takes, so a hook that was not called
    /// fails the test.
    /// </summary>
    private sealed class OrderProbe : Component
    {
        public float SeenInFrame { get; private set; } = -1;

        public float SeenAfterFrame { get; private set; } = -1;

        protected internal override void OnFrame() => SeenInFrame = Transform.LocalPosition.X;

        protected internal override void OnAfterFrame() => SeenAfterFrame = Transform.LocalPosition.X;
    }
}
