namespace Zelquin.Engine.Tweens;

/// <summary>
/// Tweens, pauses and callbacks laid out on one timeline and played as one tween. Build it right after making it,
/// before the next tween update; it cannot change once it has started. Each tween in it reads its start values when
/// its place first comes, and keeps them for every later loop. Callbacks run when the timeline passes them going
/// forwards. The options of a tween (delay, loops) count when it is placed, so set them before placing it.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Entry> entries = new();
    private float length;
    private float lastPlaced;
    private float position;

    internal TweenSequence() => SetEase(Ease.Linear);

    /// <summary>Seconds of one play of the whole timeline.</summary>
    public override float Duration => length;

    internal override bool TargetGone
    {
        get
        {
            for (var i = 0; i < entries.Count; i++)
            {
                var t = entries[i].Tween;
                if (t is not null && t.IsActive && t.TargetGone)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Places a tween after everything placed so far.</summary>
    public TweenSequence Append(Tween tween)
    {
        lastPlaced = length;
        Place(tween, length);
        return this;
    }

    /// <summary>Places a tween to start together with the tween appended (or inserted) last.</summary>
    public TweenSequence Join(Tween tween)
    {
        Place(tween, lastPlaced);
        return this;
    }

    /// <summary>Places a tween at a time on the timeline, whatever else runs then.</summary>
    public TweenSequence Insert(float atSeconds, Tween tween)
    {
        lastPlaced = Sanitise(atSeconds);
        Place(tween, lastPlaced);
        return this;
    }

    /// <summary>Adds a pause after everything placed so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        EnsureBuilding();
        length += Sanitise(seconds);
        return this;
    }

    /// <summary>Adds a pause before everything placed so far, pushing it all later.</summary>
    public TweenSequence PrependInterval(float seconds)
    {
        EnsureBuilding();
        var shift = Sanitise(seconds);
        foreach (var e in entries)
        {
            e.Start += shift;
        }

        length += shift;
        lastPlaced += shift;
        return this;
    }

    /// <summary>Adds a call that runs when the timeline reaches everything placed so far.</summary>
    public TweenSequence AppendCallback(Action callback) => InsertCallback(length, callback);

    /// <summary>Adds a call that runs when the timeline reaches a time.</summary>
    public TweenSequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureBuilding();
        var at = Sanitise(atSeconds);
        Add(new Entry { Start = at, Callback = callback });
        length = Math.Max(length, at);
        return this;
    }

    /// <inheritdoc cref="Tween.SetEase"/>
    public new TweenSequence SetEase(Ease ease) => (TweenSequence)base.SetEase(ease);

    /// <inheritdoc cref="Tween.SetDelay"/>
    public new TweenSequence SetDelay(float seconds) => (TweenSequence)base.SetDelay(seconds);

    /// <inheritdoc cref="Tween.SetId"/>
    public new TweenSequence SetId(string? id) => (TweenSequence)base.SetId(id);

    /// <inheritdoc cref="Tween.SetLoops"/>
    public new TweenSequence SetLoops(int count, LoopType type = LoopType.Restart) => (TweenSequence)base.SetLoops(count, type);

    /// <inheritdoc cref="Tween.SetUnscaled"/>
    public new TweenSequence SetUnscaled(bool unscaled = true) => (TweenSequence)base.SetUnscaled(unscaled);

    /// <inheritdoc cref="Tween.OnComplete"/>
    public new TweenSequence OnComplete(Action? action) => (TweenSequence)base.OnComplete(action);

    /// <inheritdoc cref="Tween.OnKill"/>
    public new TweenSequence OnKill(Action? action) => (TweenSequence)base.OnKill(action);

    internal override void End(bool completed)
    {
        foreach (var e in entries)
        {
            if (e.Tween is { IsActive: true } t)
            {
                t.End(false);
            }
        }

        base.End(completed);
    }

    private protected override void Capture()
    {
    }

    private protected override void Apply(float time, bool backwards)
    {
        if (backwards)
        {
            time = length - time;
        }

        if (Easing != Ease.Linear && length > 0)
        {
            time = Math.Clamp(Eases.Evaluate(Easing, time / length) * length, 0f, length);
        }

        MoveTo(time, false);
    }

    private protected override void Unwind() => MoveTo(length, true);

    private protected override void Rewind()
    {
        MoveTo(0, false);
        foreach (var e in entries)
        {
            e.Last = float.NaN;
            e.Fired = false;
        }
    }

    /// <summary>Brings every placed tween to where the timeline stands at <paramref name="target"/>, callbacks passed going forwards running unless <paramref name="silent"/>.</summary>
    private void MoveTo(float target, bool silent)
    {
        if (target >= position)
        {
            // Forwards in timeline order, so a tween that starts later reads the values an earlier one left.
            for (var i = 0; i < entries.Count && IsActive; i++)
            {
                var e = entries[i];
                if (e.Callback is not null)
                {
                    if (!e.Fired && target >= e.Start)
                    {
                        e.Fired = true;
                        if (!silent)
                        {
                            e.Callback();
                        }
                    }

                    continue;
                }

                var tween = e.Tween!;
                if (!tween.IsActive)
                {
                    continue;
                }

                var local = Math.Clamp(target - e.Start, 0f, e.Span);
                if (float.IsNaN(e.Last) ? target < e.Start : local == e.Last)
                {
                    continue;
                }

                var reachedEnd = local >= e.Span && !(e.Last >= e.Span);
                e.Last = local;
                tween.Seek(local);
                if (reachedEnd && !silent)
                {
                    tween.NotifyReachedEnd();
                }
            }
        }
        else
        {
            // Backwards in reverse order, so the earliest tween's start values are the ones left standing.
            for (var i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Callback is not null)
                {
                    if (target <= e.Start)
                    {
                        e.Fired = false;
                    }

                    continue;
                }

                var tween = e.Tween!;
                if (!tween.IsActive || float.IsNaN(e.Last))
                {
                    continue;
                }

                var local = Math.Clamp(target - e.Start, 0f, e.Span);
                if (local != e.Last)
                {
                    e.Last = local;
                    tween.Seek(local);
                }
            }
        }

        position = target;
    }

    private void Place(Tween tween, float at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureBuilding();
        for (Tween? p = this; p is not null; p = p.Parent)
        {
            if (p == tween)
            {
                throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
            }
        }

        if (tween.Parent is not null)
        {
            throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        }

        if (tween.Started || !tween.IsActive)
        {
            throw new ArgumentException("Only a tween that has not started can be placed in a sequence.", nameof(tween));
        }

        tween.Parent = this;
        var start = at + tween.Delay;
        var span = tween.Duration * tween.PlaysInSequence;
        Add(new Entry { Start = start, Span = span, Tween = tween });
        length = Math.Max(length, start + span);
    }

    private void Add(Entry entry)
    {
        // Kept in order of start time; what starts at the same time stays in the order it was placed.
        var index = entries.Count;
        while (index > 0 && entries[index - 1].Start > entry.Start)
        {
            index--;
        }

        entries.Insert(index, entry);
    }

    private void EnsureBuilding()
    {
        if (Started || !IsActive)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started.");
        }
    }

    private sealed class Entry
    {
        public float Start;
        public float Span;
        public Tween? Tween;
        public Action? Callback;
        public float Last = float.NaN;
        public bool Fired;
    }
}
