namespace Zelquin.Engine.Tweens;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>
/// A change of some value over time, or a <see cref="TweenSequence"/> of them. A tween is made by one of the static
/// methods below and starts on the next tween update of its world; its start value is read when it actually starts
/// (after its delay, or when its place in a sequence comes). The setters return the tween so options can be chained.
/// A tween placed in a sequence is driven by that sequence only: its own pause and time options no longer apply.
/// A tween whose target has been destroyed ends quietly on its next update: its completion callback does not run,
/// its kill callback does.
/// </summary>
public abstract class Tween
{
    // Frame times are summed in double, and a play ends within a microsecond of its length,
    // so that sixty frames of 1/60 s make a whole second.
    private const double EndTolerance = 1e-6;
    private Action? onComplete;
    private Action? onKill;
    private double delayLeft;
    private double played;
    private bool paused;
    private bool reversed;
    private bool captured;
    private int cycle;

    private protected Tween()
    {
    }

    /// <summary>The id that <see cref="TweenManager.Kill(string, bool)"/> and its kin look for, or null.</summary>
    public string? Id { get; private set; }

    /// <summary>The curve of each play (OutQuad unless set; sequences default to Linear time).</summary>
    public Ease Easing { get; private set; } = Ease.OutQuad;

    /// <summary>Seconds waited before the first play.</summary>
    public float Delay { get; private set; }

    /// <summary>How many times the tween plays; −1 for ever.</summary>
    public int LoopCount { get; private set; } = 1;

    /// <summary>Whether each further play restarts or goes back the way it came.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>True when the tween runs on unscaled time and so goes on while the game is slowed or held.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Active and not paused (nor inside a paused sequence).</summary>
    public bool IsPlaying => IsActive && !paused && (Parent is null || Parent.IsPlaying);

    /// <summary>Seconds played of the current play (the delay not counted).</summary>
    public float Elapsed => (float)played;

    /// <summary>Seconds of one play, the delay not counted.</summary>
    public abstract float Duration { get; }

    /// <summary>How many plays have finished.</summary>
    public int CompletedLoops { get; private set; }

    internal TweenSequence? Parent { get; set; }

    internal bool Started { get; private set; }

    /// <summary>The number of plays inside a sequence, where a tween looping for ever plays once.</summary>
    internal int PlaysInSequence => LoopCount < 1 ? 1 : LoopCount;

    /// <summary>True when the thing the tween changes has gone away.</summary>
    internal abstract bool TargetGone { get; }

    /// <summary>Moves a transform to a world position; call it to slide an object into place.</summary>
    public static Tween Move(Transform target, Vector3 to, float seconds) =>
        ManagerOf(target).Add(new TransformTween(target, TransformChannel.Position, to, seconds));

    /// <summary>Moves a transform to a position relative to its parent.</summary>
    public static Tween MoveLocal(Transform target, Vector3 to, float seconds) =>
        ManagerOf(target).Add(new TransformTween(target, TransformChannel.LocalPosition, to, seconds));

    /// <summary>Moves a transform along its parent's x axis only, leaving y and z to whatever else moves them.</summary>
    public static Tween MoveLocalX(Transform target, float to, float seconds) =>
        ManagerOf(target).Add(new TransformTween(target, TransformChannel.LocalX, new Vector3(to, 0, 0), seconds));

    /// <summary>Scales a transform evenly to <paramref name="to"/>; call it for pops and shrinks.</summary>
    public static Tween Scale(Transform target, float to, float seconds) => Scale(target, new Vector3(to), seconds);

    /// <summary>Scales a transform to a local scale per axis.</summary>
    public static Tween Scale(Transform target, Vector3 to, float seconds) =>
        ManagerOf(target).Add(new TransformTween(target, TransformChannel.Scale, to, seconds));

    /// <summary>Scales a transform's height (local y) only.</summary>
    public static Tween ScaleY(Transform target, float to, float seconds) =>
        ManagerOf(target).Add(new TransformTween(target, TransformChannel.ScaleY, new Vector3(0, to, 0), seconds));

    /// <summary>Turns a transform to world Euler angles in degrees, the shortest way from where it faces when the tween starts.</summary>
    public static Tween Rotate(Transform target, Vector3 eulerDegrees, float seconds) =>
        ManagerOf(target).Add(new TransformTween(target, TransformChannel.Rotation, eulerDegrees, seconds));

    /// <summary>Turns a transform to Euler angles in degrees relative to its parent, the shortest way.</summary>
    public static Tween RotateLocal(Transform target, Vector3 eulerDegrees, float seconds) =>
        ManagerOf(target).Add(new TransformTween(target, TransformChannel.LocalRotation, eulerDegrees, seconds));

    /// <summary>Fades the alpha of a tintable in the current world (see <see cref="TweenManager.Fade"/>), keeping its hue.</summary>
    public static Tween Fade(ITintable target, float alpha, float seconds) => TweenManager.Current.Fade(target, alpha, seconds);

    /// <summary>Changes the whole colour of a tintable in the current world (see <see cref="TweenManager.Tint"/>).</summary>
    public static Tween Tint(ITintable target, Color to, float seconds) => TweenManager.Current.Tint(target, to, seconds);

    /// <summary>Runs a number from one value to another through a setter, in the current world.</summary>
    public static Tween Number(float from, float to, float seconds, Action<float> set) =>
        TweenManager.Current.Number(from, to, seconds, set);

    /// <summary>Runs a number to a value through a getter (read when the tween starts) and a setter, in the current world.</summary>
    public static Tween Number(Func<float> get, Action<float> set, float to, float seconds) =>
        TweenManager.Current.Number(get, set, to, seconds);

    /// <summary>Makes an empty sequence in the current world; fill it before the next tween update.</summary>
    public static TweenSequence Sequence() => TweenManager.Current.Sequence();

    /// <summary>Sets the curve of each play.</summary>
    public Tween SetEase(Ease ease)
    {
        Easing = ease;
        return this;
    }

    /// <summary>Waits a number of seconds before the first play (set it before the tween starts or is placed in a sequence).</summary>
    public Tween SetDelay(float seconds)
    {
        if (!Started)
        {
            Delay = Sanitise(seconds);
            delayLeft = Delay;
        }

        return this;
    }

    /// <summary>Names the tween so that game code elsewhere can pause, resume or kill it by that name.</summary>
    public Tween SetId(string? id)
    {
        Id = id;
        return this;
    }

    /// <summary>Plays the tween <paramref name="count"/> times (−1 for ever), each play restarting or going back.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        LoopCount = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    /// <summary>Runs the tween on unscaled time, for menus and effects that go on while the game is held.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Sets what runs once the last play has finished (never for a tween looping for ever, nor when killed).</summary>
    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Sets what runs when the tween ends for any reason: completion, a kill, or its target going away.</summary>
    public Tween OnKill(Action? action)
    {
        onKill = action;
        return this;
    }

    /// <summary>Ends the tween now, where it stands, or at its end values (running its completion callback) if <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && !TargetGone)
        {
            Finish();
            if (!IsActive)
            {
                return;
            }
        }
        else
        {
            complete = false;
        }

        End(complete);
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause() => paused = true;

    /// <summary>Resumes a paused tween.</summary>
    public void Play() => paused = false;

    internal static float Sanitise(float seconds) => float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;

    /// <summary>Reads the start values; runs once, when the tween first starts.</summary>
    private protected abstract void Capture();

    /// <summary>Sets the target as it stands <paramref name="time"/> seconds into a play, played backwards if <paramref name="backwards"/>.</summary>
    private protected abstract void Apply(float time, bool backwards);

    /// <summary>Goes back to the state at the start of a play before a restarting loop.</summary>
    private protected virtual void Rewind()
    {
    }

    /// <summary>Undoes a restart when stepping backwards across it: the end state of the play before, without its callbacks.</summary>
    private protected virtual void Unwind() => Apply(Duration, false);

    /// <summary>Ends the tween: no more updates, then its callbacks.</summary>
    internal virtual void End(bool completed)
    {
        IsActive = false;
        if (completed)
        {
            onComplete?.Invoke();
        }

        onKill?.Invoke();
    }

    /// <summary>Runs the completion callback of a tween that has reached its end inside a sequence (the sequence ends it later).</summary>
    internal void NotifyReachedEnd() => onComplete?.Invoke();

    /// <summary>Advances a tween driven by its manager by one frame of <paramref name="delta"/> seconds.</summary>
    internal void Step(float delta)
    {
        if (paused)
        {
            return;
        }

        if (!Started)
        {
            if (delayLeft > 0)
            {
                delayLeft -= delta;
                if (delayLeft > EndTolerance)
                {
                    return;
                }

                played = Math.Max(0, -delayLeft);
                delayLeft = 0;
                delta = 0;
            }

            Begin();
        }

        var duration = Duration;
        var time = played + delta;
        while (time >= duration - EndTolerance)
        {
            Apply(duration, reversed);
            if (!IsActive)
            {
                return;
            }

            CompletedLoops++;
            if (LoopCount >= 0 && CompletedLoops >= LoopCount)
            {
                played = duration;
                End(true);
                return;
            }

            time = Math.Max(0, time - duration);
            if (!NextPlay() || duration <= 0)
            {
                // Plays of no length loop once a frame.
                played = 0;
                return;
            }
        }

        played = time;
        Apply((float)time, reversed);
    }

    /// <summary>Sets a tween inside a sequence to <paramref name="local"/> seconds after its place (its loops included).</summary>
    internal void Seek(float local)
    {
        if (!Started)
        {
            Begin();
        }

        var duration = Duration;
        var plays = PlaysInSequence;
        int target;
        float within;
        if (duration <= 0)
        {
            target = plays - 1;
            within = 0;
        }
        else
        {
            target = (int)(local / duration);
            within = local - target * duration;
            if (target >= plays)
            {
                target = plays - 1;
                within = duration;
            }
        }

        while (cycle < target)
        {
            Apply(duration, reversed);
            cycle++;
            NextPlay();
        }

        while (cycle > target)
        {
            Apply(0, reversed);
            cycle--;
            if (LoopType == LoopType.Yoyo)
            {
                reversed = !reversed;
            }
            else
            {
                Unwind();
            }
        }

        CompletedLoops = cycle;
        played = within;
        Apply(within, reversed);
    }

    private void Begin()
    {
        Started = true;
        if (!captured)
        {
            captured = true;
            Capture();
        }
    }

    /// <summary>Turns to the next play; false if a callback ended the tween meanwhile.</summary>
    private bool NextPlay()
    {
        if (LoopType == LoopType.Yoyo)
        {
            reversed = !reversed;
            return true;
        }

        Rewind();
        return IsActive;
    }

    /// <summary>Sets the end values of the last play, passing through the rest of the current one first.</summary>
    private void Finish()
    {
        Begin();
        var duration = Duration;
        var endsBackwards = LoopType == LoopType.Yoyo && LoopCount > 0 && LoopCount % 2 == 0;
        if (reversed != endsBackwards)
        {
            Apply(duration, reversed);
            if (!IsActive)
            {
                return;
            }

            reversed = endsBackwards;
        }

        Apply(duration, endsBackwards);
        played = duration;
    }

    private static TweenManager ManagerOf(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenManager.For(target.Owner.World);
    }
}
