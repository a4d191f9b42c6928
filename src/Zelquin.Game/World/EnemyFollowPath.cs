namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Rendering;

/// <summary>A hazard that travels a path of its own for ever, drawing the trail of its first child behind it.</summary>
public sealed class EnemyFollowPath : Component
{
    public PathCreator? pathCreator;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop;

    /// <summary>Signed speed along the path in units per second; a negative speed runs the path backwards.</summary>
    public float speed = 5.0f;

    public float distanceTravelled;
    public float elevation = 0.15f;
    public SceneObject? TrailRendererObject;

    protected override void OnFirstFrame()
    {
        TrailRendererObject = Transform.ChildCount > 0 ? Transform.GetChild(0).Owner : null;
        if (TrailRendererObject is null)
        {
            return;
        }

        if (speed < 0)
        {
            // The trail sits behind the ball; running backwards, behind is the other way.
            var local = TrailRendererObject.Transform.LocalPosition;
            TrailRendererObject.Transform.LocalPosition = new Vector3(local.X, local.Y, -local.Z);
        }

        var trail = TrailRendererObject.GetComponent<TrailRenderer>();
        if (trail is not null)
        {
            trail.CornerVertices = 0;
            trail.CapVertices = 0;
        }

        TrailRendererObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (pathCreator is null)
        {
            return;
        }

        distanceTravelled += speed * World.Time.DeltaTime;
        var path = pathCreator.Path;
        Transform.Position = path.GetPointAtDistance(distanceTravelled, endOfPathInstruction) + new Vector3(0, elevation, 0);
        Transform.Rotation = path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);
    }
}
