/*
 * Turns a tween's elapsed time into a value on a target: a transform channel, a tintable's colour
 * or a number passed to a setter. The shared base divides time by duration, mirrors the fraction
 * when playing backwards, eases it and hands the result to Set, which blends between the start and
 * the end. Each tween must have run Capture before its first Set, because that is where a start
 * value is read from the target or getter. TargetGone is read by the manager before each step, so
 * a tween whose target is destroyed is ended instead of written to.
 */
namespace Zelquin.Engine.Tweens;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>A tween of one value from a start read when it starts to a fixed end, along its ease.</summary>
internal abstract class ValueTween : Tween
{
    private readonly float duration;

    protected ValueTween(float seconds) => duration = Sanitise(seconds);

    public override float Duration => duration;

    private protected sealed override void Apply(float time, bool backwards)
    {
        // A zero duration counts as finished, which avoids dividing by zero: forwards lands on the
        // end value, backwards on the start.
        var f = duration > 0 ? time / duration : 1f;
        if (backwards)
        {
            // Mirrored before easing, so the way back retraces the same curve: 0.5 s into a 2 s
            // tween gives 0.25 forwards and 0.75 backwards.
            f = 1f - f;
        }

        Set(Eases.Evaluate(Easing, f));
    }

    /// <summary>Sets the value at eased progress <paramref name="progress"/> (0 = start, 1 = end; back eases pass both).</summary>
    private protected abstract void Set(float progress);
}

/// <summary>
/// Selects the property that Capture reads and Set writes; a new member needs a case in both
/// switches, or the tween silently does nothing.
/// </summary>
internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalX,
    Scale,
    ScaleY,
    Rotation,
    LocalRotation,
}

internal sealed class TransformTween : ValueTween
{
    private readonly Transform target;
    private readonly TransformChannel channel;
    private readonly Vector3 to;
    /// <summary>
    /// Not readonly, because Capture may flip its sign.
    /// </summary>
    private Quaternion toRotation;
    private Vector3 from;
    /// <summary>
    /// Stays all zeros on the channels that don't rotate, so the dot product in Capture is 0 and no
    /// flip happens.
    /// </summary>
    private Quaternion fromRotation;

    public TransformTween(Transform target, TransformChannel channel, Vector3 to, float seconds)
        : base(seconds)
    {
        this.target = target;
        this.channel = channel;
        this.to = to;
        // For the rotation channels the end vector holds Euler angles, converted once here.
        toRotation = channel is TransformChannel.Rotation or TransformChannel.LocalRotation ? Rotations.FromEuler(to) : Quaternion.Identity;
    }

    internal override bool TargetGone => target.Owner.IsDestroyed;

    private protected override void Capture()
    {
        switch (channel)
        {
            case TransformChannel.Position:
                from = target.Position;
                break;
            case TransformChannel.LocalPosition:
            case TransformChannel.LocalX:
                from = target.LocalPosition;
                break;
            case TransformChannel.Scale:
            case TransformChannel.ScaleY:
                from = target.LocalScale;
                break;
            case TransformChannel.Rotation:
                fromRotation = target.Rotation;
                break;
            case TransformChannel.LocalRotation:
                fromRotation = target.LocalRotation;
                break;
        }

        // q and −q are the same turn; taking the one nearer the start makes the turn the short way round.
        if (Quaternion.Dot(fromRotation, toRotation) < 0)
        {
            toRotation = -toRotation;
        }
    }

    private protected override void Set(float progress)
    {
        switch (channel)
        {
            case TransformChannel.Position:
                target.Position = Vector3.Lerp(from, to, progress);
                break;
            case TransformChannel.LocalPosition:
                target.LocalPosition = Vector3.Lerp(from, to, progress);
                break;
            case TransformChannel.LocalX:
                // Only X is replaced in the position as it stands now, so Y and Z moved by other
                // code or another tween are kept; LocalPosition overwrites all three.
                target.LocalPosition = target.LocalPosition with { X = Lerp(from.X, to.X, progress) };
                break;
            case TransformChannel.Scale:
                target.LocalScale = Vector3.Lerp(from, to, progress);
                break;
            case TransformChannel.ScaleY:
                target.LocalScale = target.LocalScale with { Y = Lerp(from.Y, to.Y, progress) };
                break;
            case TransformChannel.Rotation:
                target.Rotation = Quaternion.Slerp(fromRotation, toRotation, progress);
                break;
            case TransformChannel.LocalRotation:
                target.LocalRotation = Quaternion.Slerp(fromRotation, toRotation, progress);
                break;
        }
    }

    /// <summary>
    /// Not clamped, so back eases can overshoot: from 2 to 6 at progress 1.1 gives 6.4.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A change of a tintable's whole colour, or of its alpha only; channels stay within 0..1 even on back eases.</summary>
internal sealed class TintTween : ValueTween
{
    private readonly ITintable target;
    private readonly Color to;
    private readonly bool alphaOnly;
    private Color from;

    public TintTween(ITintable target, Color to, bool alphaOnly, float seconds)
        : base(seconds)
    {
        this.target = target;
        this.to = to;
        this.alphaOnly = alphaOnly;
    }

    internal override bool TargetGone => target.IsDestroyed;

    private protected override void Capture() => from = target.Color;

    private protected override void Set(float progress)
    {
        if (alphaOnly)
        {
            // Red, green and blue are read afresh at each step, so a tint changed during the fade
            // survives, and those channels of the end colour are ignored.
            target.Color = target.Color with { A = Unit(from.A + (to.A - from.A) * progress) };
            return;
        }

        var c = Color.Lerp(from, to, progress);
        target.Color = new Color(Unit(c.R), Unit(c.G), Unit(c.B), Unit(c.A));
    }

    private static float Unit(float v) => Math.Clamp(v, 0f, 1f);
}

/// <summary>A number run through a setter, from a fixed start or from a getter read when the tween starts.</summary>
internal sealed class NumberTween : ValueTween
{
    private readonly Func<float>? get;
    private readonly Action<float> set;
    private readonly float to;
    /// <summary>
    /// With a getter, the constructor's value is only a placeholder that Capture replaces.
    /// </summary>
    private float from;

    public NumberTween(float from, Func<float>? get, Action<float> set, float to, float seconds)
        : base(seconds)
    {
        this.from = from;
        this.get = get;
        this.set = set;
        this.to = to;
    }

    /// <summary>
    /// There is no object to watch, so the setter keeps being called until the tween completes or
    /// is killed.
    /// </summary>
    internal override bool TargetGone => false;

    private protected override void Capture()
    {
        if (get is not null)
        {
            from = get();
        }
    }

    /// <summary>
    /// Overshoot reaches the setter unclamped: 0 to 100 at progress 1.1 passes 110.
    /// </summary>
    private protected override void Set(float progress) => set(from + (to - from) * progress);
}
