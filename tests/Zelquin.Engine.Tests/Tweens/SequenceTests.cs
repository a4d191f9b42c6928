/*
 * Checks how a tween sequence lays out intervals, tweens and callbacks on one timeline, and how it
 * plays them through loops, nesting, pauses and early ends. A test builds its sequence through the
 * manager of a TweenWorld, steps the world with Run, then compares transform values or a list of
 * logged calls. Run adds to the time already passed, so an expected value belongs to the running
 * total and not to the last step alone. Linear easing is set where a value is checked in mid-play,
 * which lets it be worked out by hand.
 */
namespace Zelquin.Engine.Tests.Tweens;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Tweens;

public class SequenceTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no tween or elapsed time carries
    /// over between tests.
    /// </summary>
    private readonly TweenWorld w = new();

    /// <summary>
    /// One play lasts 0.25 + 0.5 + 0.25 + 0.5 = 1.5 s. The sample at 3.75 s is thus 0.75 s into the
    /// third play, just as the way out ends at x = 3.
    /// </summary>
    [Fact]
    public void Sweep_RestartingForEver_IsOutAndBackEveryOneAndAHalfSeconds()
    {
        var t = w.Make(position: new Vector3(1, 0, 0));
        w.Manager.Sequence()
            .AppendInterval(0.25f)
            .Append(Tween.Move(t, new Vector3(3, 0, 0), 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .Append(Tween.Move(t, new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart);

        // (seconds since the start, x): still, out, held, back — then the same again.
        var samples = new (float At, float X)[]
        {
            (0.25f, 1), (0.5f, 2), (0.75f, 3), (1f, 3), (1.25f, 2), (1.5f, 1),
            (1.75f, 1), (2f, 2), (2.25f, 3), (2.5f, 3), (3f, 1), (3.75f, 3), (4.5f, 1),
        };
        var now = 0f;
        foreach (var (at, x) in samples)
        {
            // The samples hold absolute times but Run takes a span, so only the difference is run.
            w.Run(at - now);
            now = at;
            Assert.True(MathF.Abs(t.Position.X - x) < 1e-3f, $"at {at} s: x = {t.Position.X}, expected {x}");
        }
    }

    /// <summary>
    /// The moves go 0 to 2 and 2 to 4, and no step brings the object back. A later play has to
    /// reuse the start of 0 from the first play; reading the position again would begin the second
    /// play at 4.
    /// </summary>
    [Fact]
    public void Restart_SequenceThatDoesNotComeBack_StartsEachPlayFromTheFirstStart()
    {
        var t = w.Make();
        var waiting = w.Make("waiting");
        var seq = w.Manager.Sequence()
            .Append(Tween.MoveLocalX(t, 2f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.MoveLocalX(t, 4f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3);
        // Opening with a wait shows that a restart puts the object back at once, not only when its
        // move comes round again.
        w.Manager.Sequence()
            .AppendInterval(0.5f)
            .Append(Tween.MoveLocalX(waiting, 2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);

        w.Run(0.75f);
        Assert.Equal(3f, t.LocalPosition.X, 3);
        Assert.Equal(1f, waiting.LocalPosition.X, 3);
        // At 1.25 s both are 0.25 s into their second play: t is halfway from 0 to 2, while
        // waiting is already back at 0 with its move still 0.25 s away.
        w.Run(0.5f);
        Assert.Equal(1f, t.LocalPosition.X, 3);
        Assert.Equal(0f, waiting.LocalPosition.X, 3);
        w.Run(1.75f);

        Assert.Equal(4f, t.LocalPosition.X, 3);
        Assert.Equal(2f, waiting.LocalPosition.X, 3);
        Assert.False(seq.IsActive);
        Assert.Equal(3, seq.CompletedLoops);
    }

    /// <summary>
    /// Join shares the start of the last appended tween (0.5 s) instead of following its end (1.5
    /// s). At 0.75 s the move is a quarter done, x = 0.5, and the shorter scale is half done, 1 to
    /// 3 giving 2.
    /// </summary>
    [Fact]
    public void Join_RunsTogetherWithTheTweenAppendedLast()
    {
        var t = w.Make();
        w.Manager.Sequence()
            .AppendInterval(0.5f)
            .Append(Tween.MoveLocalX(t, 2f, 1f).SetEase(Ease.Linear))
            .Join(Tween.ScaleY(t, 3f, 0.5f).SetEase(Ease.Linear))
            .Join(Tween.MoveLocal(w.Make("other"), Vector3.One, 1f));

        w.Run(0.75f);
        Assert.Equal(0.5f, t.LocalPosition.X, 3);
        Assert.Equal(2f, t.LocalScale.Y, 3);
        w.Run(0.25f);

        Assert.Equal(1f, t.LocalPosition.X, 3);
        Assert.Equal(3f, t.LocalScale.Y, 3);
    }

    /// <summary>
    /// The object is shifted to 1 during the wait. At 0.75 s the move is half done, so a start read
    /// on time gives 1.5, where a start read at creation would give 1.
    /// </summary>
    [Fact]
    public void PlacedTween_ReadsItsStartWhenItsPlaceComes()
    {
        var t = w.Make();
        w.Manager.Sequence()
            .AppendInterval(0.5f)
            .Append(Tween.MoveLocalX(t, 2f, 0.5f).SetEase(Ease.Linear));

        w.Run(0.25f);
        t.LocalPosition = new Vector3(1, 0, 0);
        w.Run(0.5f);

        Assert.Equal(1.5f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void Yoyo_Sequence_PlaysItsStepsBackwardsOnTheWayBack()
    {
        var t = w.Make();
        var seq = w.Manager.Sequence()
            .Append(Tween.MoveLocalX(t, 2f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.ScaleY(t, 3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // One entry per quarter second over two plays of 1 s. From the fifth entry on the timeline
        // runs in reverse, so the scale is undone before the move.
        var expected = new (float X, float ScaleY)[] { (1, 1), (2, 1), (2, 2), (2, 3), (2, 2), (2, 1), (1, 1), (0, 1) };
        foreach (var (x, scaleY) in expected)
        {
            w.Run(0.25f);
            Assert.Equal(x, t.LocalPosition.X, 3);
            Assert.Equal(scaleY, t.LocalScale.Y, 3);
        }

        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// A play lasts 0.75 s, so both are over at 1.5 s. The run goes on to 1.75 s to show that
    /// nothing is called again after the end.
    /// </summary>
    [Fact]
    public void Callbacks_RunWhenTheTimelineReachesThemOncePerPlay()
    {
        var t = w.Make();
        var calls = new List<string>();
        var seq = w.Manager.Sequence()
            .AppendCallback(() => calls.Add("start"))
            .Append(Tween.MoveLocalX(t, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add($"moved to {t.LocalPosition.X}"))
            .AppendInterval(0.25f)
            .SetLoops(2)
            .OnComplete(() => calls.Add("done"));

        w.Run(0.25f);
        Assert.Equal(new[] { "start" }, calls);
        w.Run(1.5f);

        Assert.Equal(new[] { "start", "moved to 2", "start", "moved to 2", "done" }, calls);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Before the prepend the move fills 0 to 0.5 s and the scale 0.25 to 0.75 s. Prepending 0.5 s
    /// shifts both, to 0.5 to 1 s and 0.75 to 1.25 s, which makes the duration 1.25 s.
    /// </summary>
    [Fact]
    public void PrependIntervalAndInsert_ShiftAndPlaceTweensOnTheTimeline()
    {
        var t = w.Make();
        var seq = w.Manager.Sequence()
            .Append(Tween.MoveLocalX(t, 2f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.25f, Tween.ScaleY(t, 2f, 0.5f).SetEase(Ease.Linear))
            .PrependInterval(0.5f);

        Assert.Equal(1.25f, seq.Duration, 4);
        w.Run(0.5f);
        Assert.Equal(0f, t.LocalPosition.X, 3);
        w.Run(0.25f);
        Assert.Equal(1f, t.LocalPosition.X, 3);
        Assert.Equal(1f, t.LocalScale.Y, 3);
        w.Run(0.5f);

        Assert.Equal(2f, t.LocalPosition.X, 3);
        Assert.Equal(2f, t.LocalScale.Y, 3);
    }

    /// <summary>
    /// The slot is the delay once plus both plays: 0.25 + 2 × 0.25 = 0.75 s. The callback appended
    /// after it therefore fires only when the yoyo is back at 0.
    /// </summary>
    [Fact]
    public void PlacedTween_WithItsOwnDelayAndLoops_TakesThatMuchOfTheTimeline()
    {
        var t = w.Make();
        var seq = w.Manager.Sequence()
            .Append(Tween.MoveLocalX(t, 1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f).SetLoops(2, LoopType.Yoyo))
            .AppendCallback(() => t.LocalScale = new Vector3(5));

        Assert.Equal(0.75f, seq.Duration, 4);
        w.Run(0.5f);
        Assert.Equal(1f, t.LocalPosition.X, 3);
        w.Run(0.25f);

        Assert.Equal(0f, t.LocalPosition.X, 3);
        Assert.Equal(5f, t.LocalScale.Y);
    }

    [Fact]
    public void PlacedTween_IsDrivenByTheSequenceOnly()
    {
        var t = w.Make();
        var move = Tween.MoveLocalX(t, 2f, 1f).SetEase(Ease.Linear).SetId("move");
        var seq = w.Manager.Sequence().AppendInterval(0.5f).Append(move);

        // The placed tween is not counted by itself; the one entry is the sequence.
        Assert.Equal(1, w.Manager.Count);
        // Neither pausing by id nor pausing the tween directly holds a placed tween. At 1 s it is
        // still 0.5 s into its move, at x = 1.
        w.Manager.Pause("move");
        move.Pause();
        w.Run(1f);
        Assert.Equal(1f, t.LocalPosition.X, 3);
        seq.Pause();
        // Pausing the parent does hold it: the tween stops playing but stays active.
        Assert.False(move.IsPlaying);
        w.Run(1f);

        Assert.Equal(1f, t.LocalPosition.X, 3);
        Assert.True(move.IsActive);
    }

    /// <summary>
    /// The second move has no completion callback, so its kill entry is its only trace. The list
    /// fixes the order, with the sequence's own kill callback after those of its tweens.
    /// </summary>
    [Fact]
    public void Ending_ASequence_EndsItsTweensWithTheirKillCallbacks()
    {
        var t = w.Make();
        var calls = new List<string>();
        var seq = w.Manager.Sequence()
            .Append(Tween.MoveLocalX(t, 1f, 0.25f).OnComplete(() => calls.Add("first done")).OnKill(() => calls.Add("first killed")))
            .Append(Tween.MoveLocalX(t, 2f, 0.25f).OnKill(() => calls.Add("second killed")))
            .OnKill(() => calls.Add("sequence killed"));

        w.Run(0.5f);

        Assert.Equal(new[] { "first done", "first killed", "second killed", "sequence killed" }, calls);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// At 0.25 s only the first move has begun. Completing must still run the callback and apply
    /// the scale, neither of which has been reached.
    /// </summary>
    [Fact]
    public void Kill_CompletingASequence_BringsEveryStepToItsEnd()
    {
        var t = w.Make();
        var called = false;
        var seq = w.Manager.Sequence()
            .Append(Tween.MoveLocalX(t, 2f, 1f))
            .AppendCallback(() => called = true)
            .Append(Tween.ScaleY(t, 3f, 1f));

        w.Run(0.25f);
        seq.Kill(complete: true);

        Assert.Equal(2f, t.LocalPosition.X, 3);
        Assert.Equal(3f, t.LocalScale.Y, 3);
        Assert.True(called);
    }

    [Fact]
    public void DestroyedTarget_OfAPlacedTween_EndsTheSequenceQuietly()
    {
        var t = w.Make();
        var other = w.Make("other");
        // Set by both the timeline callback and OnComplete, so one flag shows that neither ran.
        var completed = false;
        var killed = false;
        var seq = w.Manager.Sequence()
            .Append(Tween.MoveLocalX(t, 1f, 1f))
            .Join(Tween.MoveLocalX(other, 1f, 1f))
            .AppendCallback(() => completed = true)
            .OnComplete(() => completed = true)
            .OnKill(() => killed = true);

        w.Run(0.25f);
        w.World.Destroy(other.Owner);
        // Read after the destroy and before the next frame, so the exact comparison below shows
        // that the surviving move does not advance any further.
        var x = t.LocalPosition.X;
        w.Run(1f);

        Assert.False(seq.IsActive);
        Assert.False(completed);
        Assert.True(killed);
        Assert.Equal(x, t.LocalPosition.X);
    }

    /// <summary>
    /// The inner sequence fills 2 × 0.5 = 1 s and the scale 0.5 s, so the outer one turns round at
    /// 1.5 s and ends at 3 s.
    /// </summary>
    [Fact]
    public void Nested_SequenceWithRestartLoops_PlaysEachLoopInsideItsParentBothWays()
    {
        var t = w.Make();
        var inner = w.Manager.Sequence()
            .Append(Tween.MoveLocalX(t, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => t.LocalScale = t.LocalScale with { Z = t.LocalScale.Z + 1 })
            .SetLoops(2);
        w.Manager.Sequence()
            .Append(inner)
            .Append(Tween.ScaleY(t, 2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // (x, scale y) every quarter second from 0.1 s: the inner loop twice, the scale up, the scale down,
        // the inner loop twice backwards. The inner callback runs once per forward play only.
        var expected = new (float X, float ScaleY)[]
        {
            (0.2f, 1), (0.7f, 1), (0.2f, 1), (0.7f, 1), (1, 1.2f), (1, 1.7f),
            (1, 1.8f), (1, 1.3f), (0.8f, 1), (0.3f, 1), (0.8f, 1), (0.3f, 1),
        };
        // The offset of 0.1 s keeps samples away from loop boundaries, where x could be read as
        // the end of one play or the start of the next.
        w.Run(0.1f);
        foreach (var (x, scaleY) in expected)
        {
            Assert.Equal(x, t.LocalPosition.X, 3);
            Assert.Equal(scaleY, t.LocalScale.Y, 3);
            w.Run(0.25f);
        }

        Assert.Equal(0f, t.LocalPosition.X, 3);
        // The scale starts at 1 and the callback adds 1 in each of the two forward loops, giving
        // 3; the way back adds nothing.
        Assert.Equal(3f, t.LocalScale.Z);
    }

    [Fact]
    public void Place_ATweenThatCannotJoin_Throws()
    {
        var t = w.Make();
        var first = w.Manager.Sequence();
        var placed = Tween.MoveLocalX(t, 1f, 1f);
        first.Append(placed);
        Assert.Throws<ArgumentException>(() => first.Append(first));
        var running = Tween.MoveLocalX(t, 1f, 1f);
        var killed = Tween.MoveLocalX(t, 1f, 1f);
        killed.Kill();
        // One frame starts both running and first, which the checks below depend on.
        w.World.Tick(TweenWorld.Frame);

        // New sequences are used here so that the exception comes from the tween passed in, not
        // from a sequence that has already started.
        Assert.Throws<ArgumentException>(() => w.Manager.Sequence().Append(placed));
        Assert.Throws<ArgumentException>(() => w.Manager.Sequence().Append(running));
        Assert.Throws<ArgumentException>(() => w.Manager.Sequence().Join(killed));
        // The sequence itself has started, so its timeline is closed; this is a state error and
        // not an argument error.
        Assert.Throws<InvalidOperationException>(() => first.AppendInterval(1f));
    }
}
