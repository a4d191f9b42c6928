/*
 * Moves the player by a single number, distanceTravelled, which Place turns into a position and
 * rotation on the path. OnCreate clears the run's flags, OnFirstFrame sets the starting place, and
 * OnFrame then advances the distance by touch, or at the finish speed once levelOver is set. The
 * physics callbacks drive the flags: OnTriggerEntered sets levelOver and raises the stored level,
 * and OnContact sets GameOver and breaks the hero into debris. Reaching the path's end and
 * crashing both schedule ReloadGame one second later. Other components follow the run by reading
 * the flags, speed and distance kept here and in RunState.
 */
namespace Zelquin.Game.Core;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Garage;
using Zelquin.Game.Rewards;
using Zelquin.Game.Services;

/// <summary>
/// The player's mover and the referee of a run: it waits at the start until the first touch, then runs along the
/// path faster while the player holds and slower when released; an "Enemy" ends the run, the "Finish" completes it,
/// and the end of the path opens the chest.
/// </summary>
public sealed class PathFollower : Component
{
    /// <summary>The run has failed (shared with the level's canvas; the current world's).</summary>
    public static bool GameOver
    {
        get => RunState.Current.GameOver;
        // Setting the flag needs a running world and throws InvalidOperationException when there
        // is none.
        set => RunState.Of(World.Current ?? throw new InvalidOperationException("No world is running.")).GameOver = value;
    }

    /// <summary>The finish has been entered (the current world's).</summary>
    public static bool levelOver
    {
        get => RunState.Current.levelOver;
        set => RunState.Of(World.Current ?? throw new InvalidOperationException("No world is running.")).levelOver = value;
    }

    public PathCreator? pathCreator;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop;
    public float speed = 5.0f;
    public float MaxSpeed = 7.0f;
    public float acclearionRate = 5.0f;
    public float minSpeed = 0.5f;
    public float declarationRate = 10.0f;
    public float distanceTravelled;
    public float savedDistanceTravelled;
    public SceneObject? TrailRendererObject;
    /// <summary>
    /// Set by the first touch and not cleared here afterwards; HeroMotion reads it to turn the hero
    /// from the camera to the road.
    /// </summary>
    public bool moveDetected;
    public ObjectTemplate? CharDestroyCube;
    /// <summary>
    /// Added to the path's height in Place. At 0.15 it equals HeroMotion's default footDepth, so
    /// the models' bottom rests at path height.
    /// </summary>
    public float elevation = 0.15f;
    public ParticleSystem? MoveParticle;
    public SceneObject[] Grounds = [];
    public int currentLevel;
    public bool pathCompleted;
    public ChestControl? Chest;
    public bool TouchDetected;
    public bool applyTimeChange = true;

    protected override void OnCreate()
    {
        Grounds = World.FindAllWithTag("Ground");
        Chest = World.FindWithTag("Chest")?.GetComponentInChildren<ChestControl>();
        // Grounds must be filled first, or there is nothing to switch. The ground's colliders stay
        // off during the run and come back on at the finish or a crash.
        SetGroundColliders(false);
        var trail = TrailRendererObject?.GetComponent<TrailRenderer>();
        if (trail is not null)
        {
            trail.CornerVertices = 0;
            trail.CapVertices = 10;
        }

        GameOver = false;
        levelOver = false;
    }

    protected override void OnFirstFrame()
    {
        distanceTravelled += RunnerMotion.FirstFrameDistance(minSpeed, World.Time.DeltaTime);
        Place();
        currentLevel = World.Store.GetInt(Keys.CurrentLevel);
    }

    protected override void OnFrame()
    {
        // Without a path nothing below can run, so touches do not start the run either.
        if (pathCreator is null)
        {
            return;
        }

        var dt = World.Time.DeltaTime;
        if (!GameOver && !levelOver)
        {
            var canvas = CanvasControl.Instance;
            if (canvas is not null && canvas.TouchDetected)
            {
                // Must be tested before the flag is set below, so the trail, the start event and
                // the start sound come once, on the first touch.
                if (!moveDetected)
                {
                    EnableTrailRenderer();
                    canvas.GameStarted();
                }

                moveDetected = true;
                Run(held: true, dt);
            }
            else if (moveDetected)
            {
                // After the first touch a release still steps the run, with held false, so the
                // motion follows the slowing rule instead of halting here.
                Run(held: false, dt);
            }
        }
        else if (levelOver && !pathCompleted)
        {
            // Between the finish line and the end of the path touch is ignored and the speed is
            // set afresh each frame, carrying the hero on to the chest.
            speed = RunnerMotion.FinishSpeed(MaxSpeed);
            Advance(dt);
        }

        // The share of the path covered, used for both the end test and the progress bar. With a
        // length of 40, a distance of 30 gives 0.75; a last step to 40.1 gives just over 1, hence
        // the test for at least 1.
        var t = distanceTravelled / pathCreator.Path.Length;
        if (t >= 1 && !pathCompleted)
        {
            TimerManager.Instance.IncreaseTime();
            // Closes the gate on this block, so the chest opens and the panel is scheduled once;
            // it also ends the finish advance above and starts HeroMotion's celebration.
            pathCompleted = true;
            if (Chest is not null)
            {
                Chest.pathCompleted = true;
                Chest.OpenChestImmediate();
            }

            World.Trace.Record("pathComplete");
            CallLater(nameof(ReloadGame), 1f);
        }

        var bar = CanvasControl.Instance?.fillbar;
        if (bar is not null)
        {
            bar.FillAmount = t;
        }
    }

    /// <summary>Opens the level-end panel in its completed or failed form.</summary>
    public void ReloadGame() => CanvasControl.Instance?.OpenRestartButton();

    /// <summary>The first touch: the trail and particles come on and the level start is reported.</summary>
    public void EnableTrailRenderer()
    {
        // Old points are cleared before the object is shown, so the trail starts from where the
        // hero stands now.
        TrailRendererObject?.GetComponent<TrailRenderer>()?.Clear();
        TrailRendererObject?.SetActive(true);
        MoveParticle?.SceneObject.SetActive(true);
        SDKManager.Instance.levelStartEvent(currentLevel);
        GameSounds.Play(World, SoundEffect.RunStart);
    }

    protected override void OnTriggerEntered(SceneObject other)
    {
        // The levelOver test lets the finish count once; a second entry would raise the stored
        // level again.
        if (other.Tag != "Finish" || levelOver)
        {
            return;
        }

        SetGroundColliders(true);
        levelOver = true;
        if (CanvasControl.Instance is { } canvas)
        {
            canvas.levelOver = true;
        }

        var camera = Camera.Main(World)?.GetComponent<CameraFollow>();
        if (camera is not null)
        {
            camera.startRotating = true;
        }

        // Reports currentLevel, read from the store on the first frame, so the event names the
        // level just played and not the one stored below.
        SDKManager.Instance.levelCompleteEvent(currentLevel);
        GameSounds.Play(World, SoundEffect.Finish);
        // The level count has no end, but an int has: the last level is replayed rather than wrapping to a negative one.
        var reached = World.Store.GetInt(Keys.CurrentLevel);
        World.Store.SetInt(Keys.CurrentLevel, reached == int.MaxValue ? reached : reached + 1);
        World.Trace.Record("finish");
    }

    protected override void OnContact(SceneObject other, Vector3 point)
    {
        // One crash can bring several contacts; the GameOver test lets only the first be handled.
        if (other.Tag != "Enemy" || GameOver)
        {
            return;
        }

        var canvas = CanvasControl.Instance;
        if (canvas is not null)
        {
            canvas.distanceTravelledAtDeath = distanceTravelled;
        }

        TimerManager.Instance.IncreaseTime();
        speed = 0;
        savedDistanceTravelled = distanceTravelled;
        if (canvas is not null)
        {
            canvas.DeadEnemy = other;
        }

        SetGroundColliders(true);
        Haptics.Light(World);
        GameSounds.Play(World, SoundEffect.Crash);
        // CrashFlash polls this flag after each frame and starts its effects when it turns true.
        GameOver = true;

        var collider = GetComponent<Collider>();
        if (collider is not null)
        {
            // With its collider off and its body kinematic, the hidden hero neither meets further
            // obstacles nor gets pushed about by forces.
            collider.Enabled = false;
        }

        var body = GetComponent<RigidBody>();
        if (body is not null)
        {
            body.IsKinematic = true;
        }

        GetComponent<CharChanger>()?.DisableAllChar();
        SpawnDebris();
        SDKManager.Instance.levelFailedEvent(currentLevel);
        World.Trace.Record("death", "distance", distanceTravelled);
        CallLater(nameof(ReloadGame), 1f);
    }

    private void SpawnDebris()
    {
        if (CharDestroyCube is null)
        {
            return;
        }

        var random = World.Random;
        var position = Transform.Position;
        for (var i = 0; i < 15; i++)
        {
            // Each cube takes seven numbers from the world's shared generator: one for scale,
            // three for force and three for torque. Changing their number or order changes what
            // later draws from it return.
            var cube = World.Instantiate(CharDestroyCube);
            cube.Transform.Position = position;
            var scale = random.Range(0.05f, 0.125f);
            cube.Transform.LocalScale = new Vector3(scale);
            // The vertical range is wholly positive, so each piece is thrown upwards while its
            // sideways direction may go either way.
            var force = new Vector3(random.Range(-2.5f, 2.5f), random.Range(1f, 3f), random.Range(-2.5f, 2.5f));
            var torque = new Vector3(random.Range(-50f, 50f), random.Range(-50f, 50f), random.Range(-50f, 50f));
            var body = cube.GetComponent<RigidBody>();
            if (body is not null)
            {
                body.AddForce(force, ForceMode.Impulse);
                body.AddTorque(torque, ForceMode.Force);
            }
        }
    }

    private void Run(bool held, float dt)
    {
        // Step updates speed and distance through the ref arguments; Place has to follow, or the
        // hero would be drawn at the old distance.
        RunnerMotion.Step(ref speed, ref distanceTravelled, held, moveDetected, MaxSpeed, acclearionRate, minSpeed, declarationRate, dt);
        Place();
    }

    private void Advance(float dt)
    {
        // Constant speed without the touch rules: at speed 5 and a 0.02 second frame the distance
        // grows by 0.1.
        distanceTravelled += speed * dt;
        Place();
    }

    private void Place()
    {
        if (pathCreator is null)
        {
            return;
        }

        var path = pathCreator.Path;
        // The lift is along the world's vertical, not the path's own up, so it stays the same on
        // slopes. Past the path's end, endOfPathInstruction decides which point is returned.
        Transform.Position = path.GetPointAtDistance(distanceTravelled, endOfPathInstruction) + new Vector3(0, elevation, 0);
        Transform.Rotation = path.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);
    }

    private void SetGroundColliders(bool enabled)
    {
        foreach (var ground in Grounds)
        {
            var collider = ground.GetComponent<Collider>();
            if (collider is not null)
            {
                collider.Enabled = enabled;
            }
        }
    }
}
