/*
 * Checks single tweens: which property each kind changes, how easing, delay and loops shape the
 * value over time, and how a tween ends. A test makes a target in a TweenWorld, starts a tween on
 * it, steps the world with Run or single ticks and compares the target with values worked out by
 * hand. Tweens on transforms are started through Tween, while colour and number tweens come from
 * the world's manager. Positions and colours that gather rounding errors are compared through
 * AssertNear and Round.
 */
namespace Zelquin.Engine.Tests.Tweens;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Tweens;

public class TweenTests
{
    private readonly TweenWorld w = new();

    [Fact]
    public void Move_Linear_IsHalfwayAtHalfTimeAndEndsOnTarget()
    {
        var t = w.Make();
        var completed = 0;
        var tween = Tween.Move(t, new Vector3(4, 0, -2), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        w.Run(0.5f);
        AssertNear(new Vector3(2, 0, -1), t.Position);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0.5f, tween.Elapsed, 3);

        w.Run(0.5f);
        AssertNear(new Vector3(4, 0, -2), t.Position);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completed);

        // Running past the end shows that the completion callback is not repeated and that the
        // manager has let go of the tween.
        w.Run(0.5f);
        Assert.Equal(1, completed);
        Assert.Equal(0, w.Manager.Count);
    }

    /// <summary>
    /// Out-quad at half time gives 1 - (1 - 0.5)² = 0.75, and 0.75 × 4 = 3; a linear default would
    /// give 2.
    /// </summary>
    [Fact]
    public void Move_NoEaseGiven_FollowsOutQuad()
    {
        var t = w.Make();
        Tween.Move(t, new Vector3(4, 0, 0), 1f);

        w.Run(0.5f);

        Assert.Equal(3f, t.Position.X, 3);
    }

    /// <summary>
    /// Each result is read in the other space from the one tweened: world 12 under a parent at 10
    /// is local 2, and local 1 is world 11.
    /// </summary>
    [Fact]
    public void MoveAndMoveLocal_UnderAParent_WorkInWorldAndParentSpace()
    {
        var parent = w.Make("parent", new Vector3(10, 0, 0));
        var a = w.World.CreateObject("a", parent).Transform;
        var b = w.World.CreateObject("b", parent).Transform;

        Tween.Move(a, new Vector3(12, 0, 0), 0.5f);
        Tween.MoveLocal(b, new Vector3(1, 0, 0), 0.5f);
        w.Run(0.5f);

        AssertNear(new Vector3(2, 0, 0), a.LocalPosition);
        AssertNear(new Vector3(11, 0, 0), b.Position);
    }

    [Fact]
    public void MoveLocalX_WhileSomethingElseMovesYAndZ_LeavesThemAlone()
    {
        var t = w.Make();
        t.LocalPosition = new Vector3(1, 5, 7);
        Tween.MoveLocalX(t, 3f, 1f).SetEase(Ease.Linear);

        w.Run(0.5f);
        Assert.Equal(new Vector3(2, 5, 7), t.LocalPosition);
        // Changing Y and Z in mid-tween shows that the tween writes X alone, instead of restoring
        // a whole vector saved at the start.
        t.LocalPosition = t.LocalPosition with { Y = 9, Z = -1 };
        w.Run(0.5f);

        Assert.Equal(new Vector3(3, 9, -1), t.LocalPosition);
    }

    [Fact]
    public void Scale_UniformPerAxisAndHeightOnly_ReachTheirScales()
    {
        var even = w.Make();
        var axes = w.Make();
        var tall = w.Make();
        tall.LocalScale = new Vector3(2, 1, 3);

        Tween.Scale(even, 0.5f, 0.5f);
        Tween.Scale(axes, new Vector3(1, 2, 3), 0.5f);
        Tween.ScaleY(tall, 4f, 1f).SetEase(Ease.Linear);
        w.Run(0.5f);
        // The height tween is half done here, so a tween that wrote the full scale would undo this
        // change to X.
        tall.LocalScale = tall.LocalScale with { X = 5 };
        w.Run(0.5f);

        AssertNear(new Vector3(0.5f), even.LocalScale);
        AssertNear(new Vector3(1, 2, 3), axes.LocalScale);
        AssertNear(new Vector3(5, 4, 3), tall.LocalScale);
    }

    /// <summary>
    /// The short way is 20 degrees through 360, the long way 340 through 180. Every frame must
    /// therefore lie between 350 and 360 or between 0 and 10, with 0.1 of tolerance.
    /// </summary>
    [Fact]
    public void Rotate_From350To10AboutY_PassesThroughZeroNotHalfwayRound()
    {
        var t = w.Make();
        t.EulerAngles = new Vector3(0, 350, 0);
        Tween.Rotate(t, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);

        for (var frame = 0; frame < 60; frame++)
        {
            w.World.Tick(TweenWorld.Frame);
            var y = t.EulerAngles.Y;
            Assert.True(y >= 349.9f || y <= 10.1f, $"frame {frame}: y = {y}");
            if (frame == 29)
            {
                // Frame 29 is the 30th tick, half of the second. The angle may read as just below
                // 360 or just above 0, so the rotation is compared instead; the absolute value is
                // needed because q and -q are the same rotation.
                Assert.True(MathF.Abs(Quaternion.Dot(t.Rotation, Quaternion.Identity)) > 0.99999f, $"halfway y = {y}");
            }
        }

        Assert.Equal(10f, t.EulerAngles.Y, 2);
    }

    /// <summary>
    /// The target angle is local: 45 degrees on top of the parent's 90 gives 135 in the world.
    /// </summary>
    [Fact]
    public void RotateLocal_UnderATurnedParent_TurnsRelativeToIt()
    {
        var parent = w.Make("parent");
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = w.World.CreateObject("child", parent).Transform;

        Tween.RotateLocal(child, new Vector3(0, 45, 0), 0.5f);
        w.Run(0.5f);

        Assert.Equal(45f, child.LocalEulerAngles.Y, 2);
        Assert.Equal(135f, child.EulerAngles.Y, 2);
    }

    /// <summary>
    /// At half time the fade has alpha 0.5 with its other channels untouched, while the tint has
    /// moved every channel that differs: white towards (0, 0, 1, 0.5) gives (0.5, 0.5, 1, 0.75).
    /// </summary>
    [Fact]
    public void Fade_ChangesAlphaOnlyAndTintChangesTheWholeColour()
    {
        var faded = new Swatch { Color = new Color(1, 0.5f, 0.25f, 1) };
        var tinted = new Swatch { Color = Color.White };

        w.Manager.Fade(faded, 0f, 1f).SetEase(Ease.Linear);
        w.Manager.Tint(tinted, new Color(0, 0, 1, 0.5f), 1f).SetEase(Ease.Linear);
        w.Run(0.5f);

        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.5f), Round(faded.Color));
        Assert.Equal(new Color(0.5f, 0.5f, 1, 0.75f), Round(tinted.Color));
        w.Run(0.5f);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0), Round(faded.Color));
        Assert.Equal(new Color(0, 0, 1, 0.5f), Round(tinted.Color));
    }

    /// <summary>
    /// A back ease overshoots its target, which from 0.9 to 1 would push alpha above 1. A highest
    /// value of exactly 1 shows both that it is held there and that the end is reached.
    /// </summary>
    [Fact]
    public void Fade_WithABackEase_KeepsAlphaWithinZeroToOne()
    {
        var s = new Swatch { Color = Color.White.WithAlpha(0.9f) };
        w.Manager.Fade(s, 1f, 1f).SetEase(Ease.OutBack);
        var highest = 0f;

        for (var i = 0; i < 60; i++)
        {
            w.World.Tick(TweenWorld.Frame);
            highest = MathF.Max(highest, s.Color.A);
        }

        Assert.Equal(1f, highest);
    }

    /// <summary>
    /// 0.05 s is three frames, each adding a third of 10. The list has just three values, so the
    /// setter is not called with the start value on creation.
    /// </summary>
    [Fact]
    public void Number_FromAndTo_FeedsTheSetterEveryFrame()
    {
        var seen = new List<float>();
        w.Manager.Number(10f, 20f, 0.05f, seen.Add).SetEase(Ease.Linear);

        w.Run(0.05f);

        Assert.Equal(new[] { 13.333f, 16.667f, 20f }, seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Number_WithGetter_ReadsTheStartWhenItStarts()
    {
        var value = 0f;
        w.Manager.Number(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        w.Run(0.25f);
        Assert.Equal(0f, value);
        // Changed during the delay. The tween then runs from 6 to 10 and is half done at 1 s,
        // giving 8; a start read at creation would give 5.
        value = 6f;
        w.Run(0.75f);

        Assert.Equal(8f, value, 3);
    }

    [Fact]
    public void Delay_ObjectMovedDuringIt_TweenStartsFromWhereItIsThen()
    {
        var t = w.Make();
        var tween = Tween.Move(t, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        w.Run(0.25f);
        Assert.Equal(Vector3.Zero, t.Position);
        // Elapsed leaves the delay out, so it stays 0 until the move begins.
        Assert.Equal(0f, tween.Elapsed);
        t.Position = new Vector3(2, 0, 0);
        w.Run(0.75f);
        // At 1 s the move is half done from its late start of 2, which gives 3.
        Assert.Equal(3f, t.Position.X, 3);
        w.Run(0.5f);

        Assert.Equal(4f, t.Position.X, 3);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Three plays of 1 s sampled every half second. An odd number of plays ends on the target, and
    /// completion runs once for the whole tween, not once per play.
    /// </summary>
    [Fact]
    public void Yoyo_ThreePlays_GoesOutBackAndOutThenStops()
    {
        var t = w.Make();
        var completed = 0;
        var tween = Tween.MoveLocalX(t, 2f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo).OnComplete(() => completed++);
        var expected = new[] { 1f, 2f, 1f, 0f, 1f, 2f };

        foreach (var x in expected)
        {
            w.Run(0.5f);
            Assert.Equal(x, t.LocalPosition.X, 3);
        }

        Assert.False(tween.IsActive);
        Assert.Equal(3, tween.CompletedLoops);
        Assert.Equal(1, completed);
        w.Run(0.5f);
        Assert.Equal(2f, t.LocalPosition.X, 3);
    }

    /// <summary>
    /// At 1.25 s the way back is a quarter done, so the curve is read at 0.75, giving 0.5625.
    /// Easing the way back afresh would give 1 - 0.0625 = 0.9375.
    /// </summary>
    [Fact]
    public void Yoyo_WithAnEase_PlaysTheCurveBackwardsOnTheWayBack()
    {
        var t = w.Make();
        Tween.MoveLocalX(t, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);

        w.Run(1.25f);

        Assert.Equal(Eases.Evaluate(Ease.InQuad, 0.75f), t.LocalPosition.X, 3);
    }

    /// <summary>
    /// SetLoops without a loop type restarts. Each pass runs 0.25 + 0.2 + 0.05 = 0.5 s, exactly one
    /// play, so the same two values must come up every time.
    /// </summary>
    [Fact]
    public void Restart_LoopingForEver_RunsFromTheFirstStartEachPlay()
    {
        var t = w.Make(position: new Vector3(1, 0, 0));
        var completed = 0;
        Tween.Move(t, new Vector3(3, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed++);

        for (var play = 0; play < 4; play++)
        {
            w.Run(0.25f);
            Assert.Equal(2f, t.Position.X, 3);
            w.Run(0.2f);
            Assert.Equal(2.8f, t.Position.X, 3);
            w.Run(0.05f);
        }

        Assert.Equal(0, completed);
    }

    [Fact]
    public void DestroyedTarget_EndsQuietlyWithoutCompletingButRunsItsKillCallback()
    {
        var t = w.Make();
        var swatch = new Swatch();
        var completed = 0;
        var killed = 0;
        var move = Tween.Move(t, new Vector3(4, 0, 0), 1f).OnComplete(() => completed++).OnKill(() => killed++);
        var fade = w.Manager.Fade(swatch, 0f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        // Still in its 5 s delay when the target goes. It has to end as well, not wait until it
        // would start.
        var waiting = Tween.Scale(t, 2f, 1f).SetDelay(5f).OnComplete(() => completed++).OnKill(() => killed++);

        w.Run(0.25f);
        w.World.Destroy(t.Owner);
        swatch.IsDestroyed = true;
        var alpha = swatch.Color.A;
        w.Run(2f);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(waiting.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(3, killed);
        Assert.Equal(alpha, swatch.Color.A);
    }

    [Fact]
    public void Kill_Completing_SetsEndValuesThenRunsCompletionThenKillCallback()
    {
        var t = w.Make();
        var calls = new List<string>();
        var tween = Tween.Move(t, new Vector3(4, 0, 0), 1f).SetDelay(1f)
            .OnComplete(() => calls.Add($"complete at {t.Position.X}"))
            .OnKill(() => calls.Add("kill"));

        w.Run(0.5f);
        // The tween is still in its 1 s delay, yet completing it moves the target to 4. The second
        // call must do nothing, or the list would hold duplicates.
        tween.Kill(complete: true);
        tween.Kill(complete: true);

        Assert.Equal(new[] { "complete at 4", "kill" }, calls);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_WhereItStands_KeepsTheValueAndSkipsCompletion()
    {
        var t = w.Make();
        var calls = new List<string>();
        var tween = Tween.MoveLocalX(t, 4f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));

        w.Run(0.5f);
        tween.Kill();
        w.Run(1f);

        Assert.Equal(2f, t.LocalPosition.X, 3);
        Assert.Equal(new[] { "kill" }, calls);
    }

    /// <summary>
    /// Completing goes to the end of the last play, not to the target: with two yoyo plays that is
    /// the start, 0.
    /// </summary>
    [Fact]
    public void Kill_CompletingAYoyoOfEvenPlays_EndsBackAtTheStart()
    {
        var t = w.Make();
        var tween = Tween.MoveLocalX(t, 4f, 1f).SetLoops(2, LoopType.Yoyo);

        w.Run(0.5f);
        tween.Kill(complete: true);

        Assert.Equal(0f, t.LocalPosition.X, 3);
    }

    /// <summary>
    /// Even with no duration the value is not set on creation; the first tick sets it and ends the
    /// tween.
    /// </summary>
    [Fact]
    public void ZeroDuration_SetsTheEndValueOnItsFirstUpdate()
    {
        var t = w.Make();
        var tween = Tween.MoveLocalX(t, 4f, 0f);

        Assert.Equal(0f, t.LocalPosition.X);
        w.World.Tick(TweenWorld.Frame);

        Assert.Equal(4f, t.LocalPosition.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void PauseAndPlay_OnATween_HoldsItAndResumesWhereItWas()
    {
        var t = w.Make();
        var tween = Tween.MoveLocalX(t, 4f, 1f).SetEase(Ease.Linear);

        w.Run(0.25f);
        tween.Pause();
        w.Run(1f);
        Assert.Equal(1f, t.LocalPosition.X, 3);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        tween.Play();
        w.Run(0.25f);

        Assert.Equal(2f, t.LocalPosition.X, 3);
    }

    /// <summary>
    /// The new tween starts from 1 and is not advanced in the frame that creates it, so after 0.25
    /// s it is exactly halfway to 3. An extra frame would give about 2.07.
    /// </summary>
    [Fact]
    public void OnComplete_StartingANewTween_TheNewOneRunsFromTheNextFrame()
    {
        var t = w.Make();
        Tween.MoveLocalX(t, 1f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => Tween.MoveLocalX(t, 3f, 0.5f).SetEase(Ease.Linear));

        w.Run(0.5f);
        Assert.Equal(1f, t.LocalPosition.X, 3);
        w.Run(0.25f);

        Assert.Equal(2f, t.LocalPosition.X, 3);
    }

    /// <summary>
    /// Three decimals hide float error, so that whole colours can be compared for equality.
    /// </summary>
    private static Color Round(Color c) =>
        new(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));

    /// <summary>
    /// The tolerance bounds the distance between the points, not the difference on each axis.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
