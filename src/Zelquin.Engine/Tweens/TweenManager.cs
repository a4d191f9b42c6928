namespace Zelquin.Engine.Tweens;

using Zelquin.Engine.Core;

/// <summary>
/// Runs the tweens and sequences of one world. The world advances it once a frame, after the delayed calls;
/// tweens run on the scaled frame time unless made unscaled. Ids are shared across the game: any code can pause,
/// resume or kill every tween with an id. Advancing allocates nothing; making tweens does.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly List<Tween> tweens = new();

    private TweenManager(World world) => World = world;

    /// <summary>The manager of the world most recently made or ticked; the tintable and number tweens of <see cref="Tween"/> use it.</summary>
    public static TweenManager Current =>
        For(World.Current ?? throw new InvalidOperationException("Tweens need a world, and none has been made yet."));

    /// <summary>The world whose frames advance this manager.</summary>
    public World World { get; }

    /// <summary>The number of live tweens and sequences (those inside sequences not counted).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < tweens.Count; i++)
            {
                if (IsLive(tweens[i]))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The world's manager, made and set as the world's tween system on first use.</summary>
    public static TweenManager For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Registry.GetOrAdd(static w =>
        {
            if (w.Tweens is not null)
            {
                throw new InvalidOperationException("The world already runs another tween system.");
            }

            var made = new TweenManager(w);
            w.Tweens = made;
            return made;
        });
    }

    /// <summary>Fades the alpha of a tintable of this world, keeping its hue; call it to show or hide images and labels.</summary>
    public Tween Fade(ITintable target, float alpha, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new TintTween(target, new Color(0, 0, 0, alpha), true, seconds));
    }

    /// <summary>Changes the whole colour of a tintable of this world, alpha included.</summary>
    public Tween Tint(ITintable target, Color to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new TintTween(target, to, false, seconds));
    }

    /// <summary>Runs a number from one value to another through a setter; use it for anything that is not a transform or a colour.</summary>
    public Tween Number(float from, float to, float seconds, Action<float> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        return Add(new NumberTween(from, null, set, to, seconds));
    }

    /// <summary>Runs a number to a value through a getter, read when the tween starts, and a setter.</summary>
    public Tween Number(Func<float> get, Action<float> set, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Add(new NumberTween(0, get, set, to, seconds));
    }

    /// <summary>Makes an empty sequence run by this manager.</summary>
    public TweenSequence Sequence() => Add(new TweenSequence());

    /// <summary>Kills every tween and sequence with the id, where it stands or completed; returns how many there were.</summary>
    public int Kill(string id, bool complete = false)
    {
        // Tweens made by kill callbacks are left alone.
        var killed = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (IsLive(t) && t.Id == id)
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Kills every tween and sequence, as when leaving a screen whose animations must not finish.</summary>
    public void KillAll(bool complete = false)
    {
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (IsLive(t))
            {
                t.Kill(complete);
            }
        }
    }

    /// <summary>Holds every tween and sequence with the id where it stands.</summary>
    public void Pause(string id)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (IsLive(t) && t.Id == id)
            {
                t.Pause();
            }
        }
    }

    /// <summary>Resumes every paused tween and sequence with the id.</summary>
    public void Play(string id)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (IsLive(t) && t.Id == id)
            {
                t.Play();
            }
        }
    }

    /// <summary>True while a tween or sequence with the id is live and not paused.</summary>
    public bool IsTweening(string id)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (IsLive(t) && t.Id == id && t.IsPlaying)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Advances every live tween by the frame's scaled or unscaled time; the world calls it once a frame.</summary>
    public void Advance(GameTime time)
    {
        // Tweens made during this pass (by callbacks) wait for the next frame.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!IsLive(t))
            {
                continue;
            }

            if (t.TargetGone)
            {
                t.End(false);
                continue;
            }

            t.Step(t.IsUnscaled ? time.UnscaledDeltaTime : time.DeltaTime);
        }

        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (IsLive(t))
            {
                tweens[kept++] = t;
            }
        }

        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    internal T Add<T>(T tween)
        where T : Tween
    {
        tweens.Add(tween);
        return tween;
    }

    private static bool IsLive(Tween t) => t.IsActive && t.Parent is null;
}
