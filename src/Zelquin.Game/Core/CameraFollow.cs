namespace Zelquin.Game.Core;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

/// <summary>
/// The level camera: set up behind and above the player from its scene settings (<see cref="height"/>,
/// <see cref="back"/>, <see cref="pitch"/>, <see cref="fieldOfView"/>), it follows the player along the ground at
/// that depth offset, shakes on a crash and rolls after the finish.
/// </summary>
public sealed class CameraFollow : Component
{
    // Close enough that the hero is over 8 % of a portrait screen's width at the start, with the view wide enough
    // that a hazard 4 to 8 units ahead, and the ground it sweeps a unit either side of the road, is in the upper
    // half of the picture. Coming closer still would put the ends of the sweeps off the sides on the curves.
    public const float DefaultHeight = 4.6f;
    public const float DefaultBack = 4.2f;
    public const float DefaultPitch = 34f;
    public const float DefaultFieldOfView = 60f;

    public SceneObject? Player;

    /// <summary>Units above the player the camera stands, and keeps, for the whole level.</summary>
    public float height = DefaultHeight;

    /// <summary>Units behind the player, along the road's depth.</summary>
    public float back = DefaultBack;

    /// <summary>Degrees the camera looks down.</summary>
    public float pitch = DefaultPitch;

    /// <summary>The vertical field of view in degrees, before a tall screen widens it.</summary>
    public float fieldOfView = DefaultFieldOfView;

    /// <summary>Player position minus camera position, measured when enabled; only its depth is used.</summary>
    public Vector3 diff;

    public bool startRotating;

    /// <summary>Degrees per second of roll after the finish.</summary>
    public float rotationSpeed;

    public Camera? secondaryCamera;
    public bool applyTimeChange = true;

    // The shake in progress: seconds left of how many, and the offset it last added (taken off again before the
    // camera follows, so the shake never drifts the camera's height).
    private float shakeLeft;
    private float shakeSeconds;
    private float shakeAmplitude;
    private Vector3 shakeApplied;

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

    /// <summary>Called by the builder once the settings are in: stands the camera <see cref="back"/> behind and <see cref="height"/> above the player, looking down at <see cref="pitch"/>.</summary>
    public void PlaceBehindPlayer()
    {
        if (Player is not null)
        {
            Transform.Position = Player.Transform.Position + new Vector3(0, height, -back);
        }

        Transform.Rotation = Rotations.FromEuler(new Vector3(pitch, 0, 0));
        if (GetComponent<Camera>() is { } camera)
        {
            camera.FieldOfView = fieldOfView;
        }

        if (secondaryCamera is not null)
        {
            secondaryCamera.FieldOfView = fieldOfView;
        }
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
        var kept = Transform.Position.Y - shakeApplied.Y;
        var place = new Vector3(player.X, kept, player.Z - diff.Z);
        if (startRotating)
        {
            place = finishView.Place(World, place, Transform.Forward);
        }

        shakeApplied = NextShake(World.Time.DeltaTime);
        Transform.Position = place + shakeApplied;
        if (startRotating && !PlaySettings.CalmCamera(World))
        {
            Transform.RotateAround(Vector3.UnitZ, rotationSpeed * World.Time.DeltaTime);
        }
    }

    /// <summary>
    /// A short shake of the view, dying away over <paramref name="seconds"/> (a crash's); none with the calm camera.
    /// It moves the camera by at most the amplitude and then puts it back exactly; what the game reads through
    /// the camera (whether a spinner that turns only while seen is in view) sees it no differently unless an edge
    /// of the view crosses one in those frames.
    /// </summary>
    public void Shake(float seconds, float amplitude)
    {
        if (PlaySettings.CalmCamera(World) || seconds <= 0f)
        {
            return;
        }

        shakeSeconds = seconds;
        shakeLeft = seconds;
        shakeAmplitude = amplitude;
    }

    /// <summary>True while a shake is still moving the view.</summary>
    public bool IsShaking => shakeLeft > 0f;

    // Two sines of unrelated rates per axis: a jolt that reads as random but draws nothing from the game's numbers.
    private Vector3 NextShake(float dt)
    {
        if (shakeLeft <= 0f)
        {
            return Vector3.Zero;
        }

        shakeLeft = MathF.Max(0f, shakeLeft - dt);
        var t = shakeSeconds - shakeLeft;
        var fade = shakeLeft / shakeSeconds;
        var a = shakeAmplitude * fade * fade;
        return new Vector3(
            a * (MathF.Sin(t * 71f) * 0.7f + MathF.Sin(t * 43f + 1.3f) * 0.3f),
            a * 0.6f * (MathF.Sin(t * 59f + 0.4f) * 0.7f + MathF.Sin(t * 37f + 2.1f) * 0.3f),
            0f);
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
