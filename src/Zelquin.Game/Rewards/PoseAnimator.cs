namespace Zelquin.Game.Rewards;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Game.Core;

/// <summary>One pose of a keyframed clip: where the object stands relative to its parent at a moment of the clip.</summary>
public readonly record struct PoseKey(float Time, Vector3 Position, Vector3 Euler, Vector3 Scale)
{
    public static PoseKey At(float time, Vector3 position, Vector3 euler) => new(time, position, euler, Vector3.One);
}

/// <summary>
/// A short keyframed animation of an object's local pose. Only the channels it is told to animate are written, so a
/// pulse of the scale leaves the position to the layout and a shake of the pose leaves the scale alone.
/// </summary>
public sealed class PoseClip
{
    public PoseClip(params PoseKey[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A clip needs at least one key.", nameof(keys));
        }

        Keys = keys;
    }

    public IReadOnlyList<PoseKey> Keys { get; }

    public float Length => Keys[^1].Time;

    public bool Loop { get; init; }

    public bool AnimatesPosition { get; init; }

    public bool AnimatesRotation { get; init; }

    public bool AnimatesScale { get; init; }

    /// <summary>What the clip calls when it has played to its end (never for a looping clip).</summary>
    public Action? Ended { get; set; }

    /// <summary>The pose at a moment of the clip, eased in and out between keys.</summary>
    public PoseKey Sample(float time)
    {
        if (time <= Keys[0].Time)
        {
            return Keys[0];
        }

        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time <= b.Time)
            {
                var a = Keys[i - 1];
                var span = b.Time - a.Time;
                var f = span > 0 ? (time - a.Time) / span : 1f;
                f = f * f * (3f - 2f * f);
                return new PoseKey(
                    time,
                    Vector3.Lerp(a.Position, b.Position, f),
                    Vector3.Lerp(a.Euler, b.Euler, f),
                    Vector3.Lerp(a.Scale, b.Scale, f));
            }
        }

        return Keys[^1];
    }
}

/// <summary>
/// Plays named keyframed clips on its object's local pose, on scaled time. A disabled animator stands still where it
/// is and its clips never reach their ends. A default state plays whenever the animator is enabled.
/// </summary>
public sealed class PoseAnimator : Component
{
    private readonly Dictionary<string, PoseClip> states = new(StringComparer.Ordinal);
    private PoseClip? playing;

    /// <summary>The state that plays whenever the animator is enabled, or null to wait for <see cref="Play"/>.</summary>
    public string? DefaultState;

    public string? CurrentState { get; private set; }

    /// <summary>Seconds played of the current state.</summary>
    public float StateTime { get; private set; }

    public bool IsPlaying => playing is not null;

    public IReadOnlyDictionary<string, PoseClip> States => states;

    public void AddState(string name, PoseClip clip) => states[name] = clip;

    /// <summary>Starts a state from its beginning; an unknown name stops the animator's clip.</summary>
    public void Play(string state)
    {
        CurrentState = state;
        StateTime = 0;
        playing = states.GetValueOrDefault(state);
        if (playing is not null)
        {
            Apply(playing.Sample(0));
        }
    }

    protected override void OnEnabled()
    {
        if (DefaultState is not null)
        {
            Play(DefaultState);
        }
    }

    protected override void OnFrame()
    {
        var clip = playing;
        if (clip is null)
        {
            return;
        }

        StateTime += World.Time.DeltaTime;
        if (StateTime < clip.Length)
        {
            Apply(clip.Sample(StateTime));
            return;
        }

        if (clip.Loop && clip.Length > 0)
        {
            StateTime %= clip.Length;
            Apply(clip.Sample(StateTime));
            return;
        }

        Apply(clip.Sample(clip.Length));
        playing = null;
        clip.Ended?.Invoke();
    }

    private void Apply(PoseKey pose)
    {
        var clip = playing!;
        if (clip.AnimatesPosition)
        {
            Transform.LocalPosition = pose.Position;
        }

        if (clip.AnimatesRotation)
        {
            Transform.LocalRotation = Rotations.FromEuler(pose.Euler);
        }

        if (clip.AnimatesScale)
        {
            Transform.LocalScale = pose.Scale;
        }
    }
}
