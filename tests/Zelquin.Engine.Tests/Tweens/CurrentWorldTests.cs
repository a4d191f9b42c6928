/*
 * Checks which world's TweenManager counts as current and that tweens made without naming a world
 * run there. The current world is state shared by the whole process, so the collection defined
 * here turns off parallel running for these tests.
 */
namespace Zelquin.Engine.Tests.Tweens;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Tweens;

// The current world is one for the whole process, so these run alone rather than beside other worlds' tests.
[CollectionDefinition(nameof(CurrentWorldTests), DisableParallelization = true)]
public sealed class CurrentWorldCollection
{
}

[Collection(nameof(CurrentWorldTests))]
public class CurrentWorldTests
{
    [Fact]
    public void Current_AfterAWorldIsMade_IsThatWorldsManager()
    {
        var first = new World(new[] { new SceneDefinition("t", _ => { }) }, Platform.InMemory());
        var second = new World(new[] { new SceneDefinition("t", _ => { }) }, Platform.InMemory());

        Assert.Same(TweenManager.For(second), TweenManager.Current);
        // Ticking makes a world current as well, even with no time passed, so the older world
        // takes over from the newer.
        first.Tick(0);
        Assert.Same(TweenManager.For(first), TweenManager.Current);
    }

    [Fact]
    public void StaticMakers_WithoutATransform_RunInTheCurrentWorld()
    {
        var w = new TweenWorld();
        var swatch = new Swatch();
        var value = 0f;

        var fade = Tween.Fade(swatch, 0f, 1f).SetEase(Ease.Linear);
        var tint = Tween.Tint(new Swatch(), Color.Black, 1f);
        var number = Tween.Number(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear);
        var counted = Tween.Number(() => 5f, v => { }, 10f, 1f);
        var seq = Tween.Sequence().AppendInterval(2f);
        // Half of each one-second tween: linear easing gives exactly 0.5 and 5. None has finished,
        // so the manager still counts five, the sequence included.
        w.Run(0.5f);

        Assert.Equal(0.5f, swatch.Color.A, 3);
        Assert.Equal(5f, value, 3);
        Assert.Equal(5, w.Manager.Count);
        Assert.True(fade.IsActive && tint.IsActive && number.IsActive && counted.IsActive && seq.IsActive);
    }
}
