namespace Zelquin.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

/// <summary>
/// Smooth drawing between the world's fixed steps: after every step the host hands the world to <see cref="Capture"/>,
/// which keeps where each drawn mesh and camera stood after this step and the one before; the renderer then draws
/// each of them at <see cref="Alpha"/> of the way from the older pose to the newer. The world itself is never
/// touched, so every step means exactly what it means headless. An object that appeared since the last step, or
/// jumped further than anything moves in a step (a respawn, a scene load), is drawn where it is. A steady frame
/// allocates nothing.
/// </summary>
public sealed class StepBlend
{
    /// <summary>A move longer than this in one step is a jump, not motion: drawn at once.</summary>
    private const float JumpDistance = 1.5f;

    private const int SweepEvery = 600;

    private readonly Dictionary<Transform, Pose> poses = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> stale = new();
    private long step;

    /// <summary>How far between the last two steps to draw: 0 the older, 1 the newer.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Poses kept (for tests and the benchmark).</summary>
    public int Count => poses.Count;

    /// <summary>Notes the poses of the world's drawn meshes and cameras after a step.</summary>
    public void Capture(World world)
    {
        step++;
        var scene = RenderScene.Of(world);
        var renderers = scene.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            Note(renderers[i].Transform, false);
        }

        var cameras = scene.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            Note(cameras[i].Transform, true);
        }

        if (step % SweepEvery == 0)
        {
            Sweep();
        }
    }

    /// <summary>Forgets every pose: the next capture starts afresh (after a scene load).</summary>
    public void Reset() => poses.Clear();

    /// <summary>The world matrix to draw an object with.</summary>
    public Matrix4x4 Model(Transform transform)
    {
        if (!poses.TryGetValue(transform, out var pose) || pose.Step != step)
        {
            return transform.LocalToWorld;
        }

        return Alpha >= 1f ? pose.Current : Matrix4x4.Lerp(pose.Previous, pose.Current, Alpha);
    }

    /// <summary>Where a camera stands and how it is turned, between its last two steps.</summary>
    public (Vector3 Position, Quaternion Rotation) View(Transform transform)
    {
        if (!poses.TryGetValue(transform, out var pose) || pose.Step != step)
        {
            return (transform.Position, transform.Rotation);
        }

        var position = Vector3.Lerp(pose.PreviousPosition, pose.Position, Alpha);
        var rotation = Quaternion.Slerp(pose.PreviousRotation, pose.Rotation, Alpha);
        return (position, rotation);
    }

    private void Note(Transform transform, bool turned)
    {
        var model = transform.LocalToWorld;
        var position = model.Translation;
        var rotation = turned ? transform.Rotation : Quaternion.Identity;
        if (poses.TryGetValue(transform, out var pose) && pose.Step == step - 1 &&
            Vector3.DistanceSquared(pose.Position, position) <= JumpDistance * JumpDistance)
        {
            poses[transform] = new Pose(pose.Current, model, pose.Position, position, pose.Rotation, rotation, step);
        }
        else
        {
            poses[transform] = new Pose(model, model, position, position, rotation, rotation, step);
        }
    }

    private void Sweep()
    {
        foreach (var (transform, pose) in poses)
        {
            if (pose.Step != step)
            {
                stale.Add(transform);
            }
        }

        foreach (var transform in stale)
        {
            poses.Remove(transform);
        }

        stale.Clear();
    }

    private readonly record struct Pose(
        Matrix4x4 Previous,
        Matrix4x4 Current,
        Vector3 PreviousPosition,
        Vector3 Position,
        Quaternion PreviousRotation,
        Quaternion Rotation,
        long Step);
}
