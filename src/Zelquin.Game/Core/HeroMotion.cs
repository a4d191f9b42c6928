namespace Zelquin.Game.Core;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

/// <summary>
/// The hero's own motion, on the visual child that holds its models (never on the player the game moves): at the
/// start it faces the camera and bobs on the spot, on the first touch it turns to the road, in the run it hops and
/// stretches with its speed, and after the finish it turns back to the camera and bounces for joy. It reads the
/// runner and changes nothing the game or physics reads.
/// </summary>
public sealed class HeroMotion : Component
{
    public PathFollower? runner;

    /// <summary>The models are drawn this much larger than they are built (the collider keeps its size).</summary>
    public float modelScale = 1.15f;

    /// <summary>Half the models' built height: their bottom sits this far below the player's origin.</summary>
    public float footDepth = 0.15f;

    /// <summary>Seconds of one idle bob at the start.</summary>
    public float idlePeriod = 0.9f;

    /// <summary>How high the idle bob lifts, in units.</summary>
    public float idleLift = 0.03f;

    /// <summary>Hops per unit run.</summary>
    public float hopsPerUnit = 0.55f;

    /// <summary>How high a hop at full speed lifts, in units.</summary>
    public float runLift = 0.045f;

    /// <summary>How much longer along the road the hero is drawn at full speed (0.1 is a tenth).</summary>
    public float runStretch = 0.1f;

    /// <summary>Degrees the hero leans into the road at full speed.</summary>
    public float runLean = 8f;

    /// <summary>Seconds the turn from the camera to the road takes (and back at the finish).</summary>
    public float turnSeconds = 0.25f;

    private readonly List<MeshRenderer> renderers = new();
    private float phase;
    private float yaw = 180f;
    private float stretch;
    private float time;

    /// <summary>The visual child of the player that the models go under.</summary>
    public static HeroMotion Create(World world, Transform player)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.CreateObject("Hero", player).AddComponent<HeroMotion>();
    }

    protected override void OnCreate() => SceneObject.GetComponentsInChildren(renderers);

    protected override void OnAfterFrame()
    {
        var dt = World.Time.DeltaTime;
        if (runner is null || dt <= 0f)
        {
            return;
        }

        time += dt;
        var top = MathF.Max(0.01f, runner.MaxSpeed);
        var pace = runner.moveDetected ? Math.Clamp(runner.speed / top, 0f, 1f) : 0f;
        var celebrating = runner.pathCompleted;
        var facingCamera = !runner.moveDetected || celebrating;

        // The hop: one arch per cycle, at a rate set by the distance run, or by the clock while standing.
        float cycles;
        float lift;
        if (celebrating)
        {
            cycles = dt / 0.42f;
            lift = 0.07f;
        }
        else if (runner.moveDetected && !RunState.Of(World).GameOver)
        {
            cycles = runner.speed * dt * hopsPerUnit;
            lift = runLift * pace + idleLift * 0.5f * (1f - pace);
        }
        else
        {
            cycles = dt / idlePeriod;
            lift = idleLift;
        }

        phase = (phase + cycles) % 1f;
        var arch = MathF.Sin(phase * MathF.PI);

        // Squash on landing, stretch at the top of the arch, and a longer body the faster it goes.
        var squash = 1f + 0.14f * (arch - 0.5f) * (lift / 0.05f);
        stretch += (runStretch * pace - stretch) * Math.Min(1f, dt * 8f);
        var along = (1f + stretch) / MathF.Sqrt(squash);
        var across = 1f / MathF.Sqrt(squash * (1f + stretch));
        var scale = new Vector3(across, squash, along) * modelScale;

        var wantedYaw = facingCamera ? 180f : 0f;
        var step = 180f / MathF.Max(0.01f, turnSeconds) * dt;
        yaw = MathF.Abs(wantedYaw - yaw) <= step ? wantedYaw : yaw + MathF.Sign(wantedYaw - yaw) * step;
        var sway = facingCamera && !celebrating ? 6f * MathF.Sin(time * 2.1f) : 0f;
        var lean = facingCamera ? 0f : runLean * pace;

        Transform.LocalScale = scale;
        Transform.LocalPosition = new Vector3(0, footDepth * (scale.Y - 1f) + lift * arch, 0);
        Transform.LocalRotation = Rotations.FromEuler(new Vector3(lean, yaw + sway, 0));

        // The shadow stays on the road as the hero hops off it.
        var ground = runner.Transform.Position.Y - footDepth;
        for (var i = 0; i < renderers.Count; i++)
        {
            renderers[i].ShadowGroundHeight = ground;
        }
    }
}
