using System.Numerics;
using Zelquin.Engine;

namespace Zelquin.Game;

/// <summary>The level camera: follows the player along the ground at a fixed depth offset and rolls after the finish.</summary>
public sealed class CameraFollow : Component
{
    public SceneObject? Player;

    /// <summary>Player position minus camera position, measured when enabled; only its depth is used.</summary>
    public Vector3 diff;

    public bool startRotating;

    /// <summary>Degrees per second of roll after the finish.</summary>
    public float rotationSpeed;

    public Camera? secondaryCamera;
    public bool applyTimeChange = true;

    // The field of view the scene gave the camera, and the screen shape it was last fitted to: a window resized
    // during play gets the view widened (or narrowed back) as it would have been had the level started that shape.
    private float sceneFieldOfView;
    private float fittedRatio;
    private readonly FinishView finishView = new();

    protected override void OnCreate()
    {
        World.Time.TargetFrameRate = 60;
        sceneFieldOfView = GetComponent<Camera>()?.FieldOfView ?? 0f;
        fittedRatio = World.Screen.AspectRatio;
        CameraSize();
    }

    /// <summary>Widens the view on tall screens (height over width of 1.9 or more), for both cameras.</summary>
    public void CameraSize()
    {
        var ratio = (float)World.Screen.Height / World.Screen.Width;
        if (ratio < 1.9f)
        {
            return;
        }

        var camera = GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }

        camera.FieldOfView = ratio / 1.7777778f * camera.FieldOfView;
        if (secondaryCamera is not null)
        {
            secondaryCamera.FieldOfView = camera.FieldOfView;
        }
    }

    protected override void OnEnabled()
    {
        if (Player is not null)
        {
            diff = Player.Transform.Position - Transform.Position;
        }
    }

    protected override void OnAfterFrame()
    {
        if (Player is null)
        {
            return;
        }

        FollowScreenShape();
        var player = Player.Transform.Position;
        Transform.Position = new Vector3(player.X, Transform.Position.Y, player.Z - diff.Z);
        if (startRotating)
        {
            Transform.Position = finishView.Place(World, Transform.Position, Transform.Forward);
        }

        if (startRotating && !PlaySettings.CalmCamera(World))
        {
            Transform.RotateAround(Vector3.UnitZ, rotationSpeed * World.Time.DeltaTime);
        }
    }

    private void FollowScreenShape()
    {
        var ratio = World.Screen.AspectRatio;
        if (ratio == fittedRatio || GetComponent<Camera>() is not { } camera)
        {
            return;
        }

        fittedRatio = ratio;
        camera.FieldOfView = ViewAngles.VerticalFieldOfView(sceneFieldOfView, ratio);
        if (secondaryCamera is not null)
        {
            secondaryCamera.FieldOfView = camera.FieldOfView;
        }
    }
}
