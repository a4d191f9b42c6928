namespace Zelquin.Engine.Paths;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>
/// A scene object's Bézier path and its evenly sampled vertex path: the road a level is built along, and the track
/// a runner or a travelling hazard follows. The vertex path is placed in the world by this object's transform.
/// </summary>
public sealed class PathCreator : Component
{
    private BezierPath? bezierPath;
    private VertexPath? vertexPath;

    /// <summary>Raised after the path changes, so whatever is built along it can be rebuilt.</summary>
    public event Action? PathUpdated;

    /// <summary>Largest spacing of the vertex path, in world units.</summary>
    public float VertexSpacing { get; set; } = 0.1f;

    /// <summary>The authored curve; setting it resamples the vertex path.</summary>
    public BezierPath? BezierPath
    {
        get => bezierPath;
        set
        {
            bezierPath = value;
            vertexPath = null;
            PathUpdated?.Invoke();
        }
    }

    /// <summary>The vertex path, sampled on first use and kept until the curve changes.</summary>
    public VertexPath Path
    {
        get
        {
            if (vertexPath is null)
            {
                var source = bezierPath ?? throw new InvalidOperationException($"The path creator on '{SceneObject.Name}' has no path.");
                vertexPath = new VertexPath(source, VertexSpacing);
            }

            vertexPath.LocalToWorld = Transform.LocalToWorld;
            return vertexPath;
        }
    }

    public bool HasPath => bezierPath is not null;

    /// <summary>Makes a path creator from a list of points with automatic handles, on a new object.</summary>
    public static PathCreator Create(World world, string name, IReadOnlyList<Vector3> points, bool closed = false, PathSpace space = PathSpace.Xyz)
    {
        var creator = world.CreateObject(name).AddComponent<PathCreator>();
        creator.BezierPath = new BezierPath(points, closed, space);
        return creator;
    }
}
