/*
 * Follows a reward chest from its closing lid to the burst of its coins. The lid closes from the
 * first frame, then hides the coins and starts the shake; reaching the path's end shows the coins,
 * opens the lid and, if the lid was shut far enough on its first opening frame, bursts them once.
 * Rig builds the chest by hand and counts shakes and bursts, and its tests move through these
 * stages by whole frames. One more test runs the same sequence in a built level.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Engine.Ui;
using Zelquin.Game.Rewards;

public sealed class ChestTests
{
    // A sixty-fourth of a second: the lid's 0.5 per second then moves by exactly 1/128 a frame.
    private const float Dt = 1f / 64f;

    /// <summary>A chest body with its animator, a lid on a hinge and a group of floating coins, facing down −Z.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Shake length and lid speed are open to the tests because they decide which stage a frame
        /// count lands in. The store callback runs before the world is made, so settings are in
        /// place when the chest is created.
        /// </summary>
        public Rig(int coins = 4, float shakeLength = 0.5f, float lidSpeed = 0.5f, Action<IKeyValueStore>? store = null)
        {
            var platform = Platform.InMemory();
            store?.Invoke(platform.Store);
            var scenes = new[]
            {
                new SceneDefinition("chest", w =>
                {
                    var root = w.CreateObject("Chest");
                    root.Tag = "Chest";
                    root.Transform.Rotation = Rotations.FromEuler(new Vector3(0, 180, 0));
                    // The seat carries the offset, so the body rests at a local position of zero.
                    // The shake starts and ends there, and a reset pose can be checked against
                    // zero.
                    var seat = w.CreateObject("Seat", root.Transform);
                    seat.Transform.LocalPosition = new Vector3(0, 0, -0.4f);
                    var body = w.CreateObject("Body", seat.Transform);
                    Chest = body.AddComponent<ChestControl>();
                    Animator = body.AddComponent<PoseAnimator>();
                    var hook = body.AddComponent<RewardChestControl>();
                    hook.chest = Chest;
                    Chest.anim = Animator;
                    Animator.AddState(ChestControl.ShakeState, new PoseClip(
                        PoseKey.At(0, Vector3.Zero, Vector3.Zero),
                        PoseKey.At(shakeLength / 2f, new Vector3(0, 0.05f, 0), new Vector3(0, 0, 8)),
                        PoseKey.At(shakeLength, Vector3.Zero, Vector3.Zero))
                    {
                        AnimatesPosition = true,
                        AnimatesRotation = true,
                        Ended = () =>
                        {
                            ShakeEnds++;
                            hook.ShakeFinished();
                        },
                    });

                    var lid = w.CreateObject("Lid", body.Transform);
                    lid.Transform.LocalPosition = new Vector3(0, 0.34f, -0.23f);
                    lid.Transform.LocalRotation = Rotations.FromEuler(new Vector3(-60, 0, 0));
                    // Taken while the scene is being built, before a frame can turn the lid, so a
                    // test can compare it with the open pose the lid works out for itself.
                    PlacedLid = lid.Transform.Rotation;
                    Lid = lid.AddComponent<OpenChest>();
                    Lid.chest = Chest;
                    Lid.speed = lidSpeed;
                    Chest.ChestDoor = Lid;

                    var group = w.CreateObject("Coins", body.Transform);
                    Chest.Coins = group;
                    for (var i = 0; i < coins; i++)
                    {
                        var coin = w.CreateObject($"Coin {i}", group.Transform);
                        // Two units between coins of radius 0.05, with gravity off, keep them from
                        // touching or falling, so a measured velocity comes from the burst alone.
                        coin.Transform.LocalPosition = new Vector3(i * 2f, 3f, 0);
                        var rb = coin.AddComponent<RigidBody>();
                        rb.UseGravity = false;
                        coin.AddComponent<SphereCollider>().Radius = 0.05f;
                        Bodies.Add(rb);
                    }
                }),
            };
            World = new World(scenes, platform, seed: 7);
            // Subscribed before the scene loads, so events raised during loading are counted as
            // well.
            World.Trace.Recorded += e => Events.Add(e.Name);
            World.LoadScene(0);
        }

        public World World { get; }

        public ChestControl Chest { get; private set; } = null!;

        public PoseAnimator Animator { get; private set; } = null!;

        public OpenChest Lid { get; private set; } = null!;

        public Quaternion PlacedLid { get; private set; }

        public List<RigidBody> Bodies { get; } = new();

        public List<string> Events { get; } = new();

        public int ShakeEnds { get; private set; }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                World.Tick(Dt);
            }
        }

        /// <summary>
        /// Plays the arrival at the end of the path: the flag and the request to open. A test that
        /// wants the shake's end to do the opening sets the flag alone.
        /// </summary>
        public void ReachPathEnd()
        {
            Chest.pathCompleted = true;
            Chest.OpenChestImmediate();
        }

        public int Bursts => Events.Count(e => e == "chestBurst");
    }

    [Fact]
    public void Lid_FromTheFirstFrame_ClosesOverTwoSecondsThenHidesTheCoinsAndShakesOnce()
    {
        var rig = new Rig();
        // 64 frames of 1/128 make exactly 0.5. Both are binary fractions, so the sum has no
        // rounding error and plain equality holds.
        rig.Frames(64);
        Assert.Equal(0.5f, rig.Lid.factor);
        Assert.True(rig.Lid.closing);

        // Exactly 1 after 128 frames: the close ends on the frame the factor passes 1, not the one that reaches it.
        rig.Frames(64);
        Assert.Equal(1f, rig.Lid.factor);
        Assert.False(rig.Lid.CloseComplete);
        Assert.True(rig.Chest.Coins!.ActiveSelf);

        // Frame 129 would take the factor to 129/128. It is held at 1, and this frame ends the
        // close, hides the coins and starts the shake, which is why other tests count from 129.
        rig.Frames(1);
        Assert.True(rig.Lid.CloseComplete);
        Assert.True(rig.Lid.animationDone);
        Assert.Equal(1f, rig.Lid.factor);
        Assert.False(rig.Chest.Coins.ActiveSelf);
        Assert.Equal(ChestControl.ShakeState, rig.Animator.CurrentState);
        Assert.True(rig.Animator.IsPlaying);

        // 200 frames are over three seconds, far more than the half-second shake, so a repeated
        // shake would be counted. Without the path's end there is no burst.
        rig.Frames(200);
        Assert.Equal(1, rig.ShakeEnds);
        Assert.Equal(0, rig.Bursts);
    }

    [Fact]
    public void Lid_SetUp_OpenPoseIsAsPlacedAndTheClosedPoseTurns127DegreesAboutItsX()
    {
        var rig = new Rig();
        rig.Frames(1);

        // A quaternion and its negative are the same rotation, so the dot product is compared by
        // its absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(rig.PlacedLid, rig.Lid.openedAngle)) > 0.99999f);
        // The inverse of the open pose times the closed one gives the turn in the lid's own frame,
        // so the axis found below is the lid's x, however the chest is placed in the world.
        var turn = Quaternion.Inverse(rig.Lid.openedAngle) * rig.Lid.closedAngle;
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(127f, angle, 2);
        // A negative W would describe the same turn about the opposite axis, so its sign is put
        // back to match the angle, which was taken from the absolute W.
        var axis = Vector3.Normalize(new Vector3(turn.X, turn.Y, turn.Z) * MathF.Sign(turn.W));
        Assert.True(Vector3.Distance(Vector3.UnitX, axis) < 1e-3f, $"the lid turns about its own x, not {axis}");

        rig.Frames(129);
        Assert.True(MathF.Abs(Quaternion.Dot(rig.Lid.closedAngle, rig.Lid.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void PathEnd_AfterTheShake_OpensAndBurstsOnTheFirstOpeningFrame()
    {
        var rig = new Rig(shakeLength: 0.25f);
        // 129 frames close the lid and the quarter-second shake takes 16 more, so 40 leave the
        // chest at rest with its coins still hidden.
        rig.Frames(129 + 40);
        Assert.Equal(1, rig.ShakeEnds);
        Assert.False(rig.Chest.Coins!.ActiveSelf);

        rig.ReachPathEnd();
        Assert.True(rig.Chest.Coins.ActiveSelf);
        Assert.True(rig.Lid.opening);
        Assert.False(rig.Animator.Enabled);

        Assert.Equal(0, rig.Bursts);

        // The lid raises its flag in its update of the next frame; the wait checks after the updates and bursts once.
        rig.Frames(1);
        Assert.True(rig.Lid.OpenComplete);
        // The first opening frame takes one step of 1/128 off a fully shut lid, well above the
        // three quarters the flag needs. Opening fully takes 128 frames, so the 300 below reach 0.
        Assert.Equal(1f - 1f / 128f, rig.Lid.factor);
        Assert.Equal(1, rig.Bursts);
        rig.Frames(300);
        Assert.Equal(1, rig.Bursts);
        Assert.Equal(0f, rig.Lid.factor);
        Assert.True(rig.Lid.animationDone);
    }

    [Fact]
    public void PathEnd_DuringTheShake_StopsItWhereItIsResetsThePoseAndTheEndHookNeverFires()
    {
        var rig = new Rig(shakeLength: 1f);
        rig.Frames(129 + 20);
        // Makes sure the shake has really moved the body by now; otherwise the reset to zero below
        // would prove nothing.
        Assert.NotEqual(Vector3.Zero, rig.Chest.Transform.LocalPosition);

        rig.ReachPathEnd();
        Assert.Equal(Vector3.Zero, rig.Chest.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, rig.Chest.Transform.LocalRotation);

        // 200 frames run well past the point where the one-second shake would have ended, so a
        // shake that was still playing would show up as a counted end or a moved body.
        rig.Frames(200);
        Assert.Equal(0, rig.ShakeEnds);
        Assert.Equal(Vector3.Zero, rig.Chest.Transform.LocalPosition);
        Assert.Equal(1, rig.Bursts);
    }

    [Fact]
    public void ShakeEnd_AfterThePathWasCompleted_OpensWithoutResettingThePose()
    {
        var rig = new Rig(shakeLength: 0.5f);
        rig.Frames(129 + 8);
        // Set the flag alone, 8 frames into a shake of 32. Nothing asks for the opening here, so
        // it has to come from the shake's end hook, which the next 30 frames reach.
        rig.Chest.pathCompleted = true;
        rig.Frames(30);

        Assert.Equal(1, rig.ShakeEnds);
        Assert.True(rig.Lid.opening);
        Assert.True(rig.Chest.Coins!.ActiveSelf);
        Assert.False(rig.Animator.Enabled);
        rig.Frames(2);
        Assert.Equal(1, rig.Bursts);
    }

    [Theory]
    // A first opening step of exactly a quarter still lands on 0.75 and counts.
    [InlineData(16f, 1)]
    // A first opening step of more than a quarter jumps past 0.75: no burst, ever.
    [InlineData(20f, 0)]
    public void OpenComplete_FirstOpeningStep_RaisedOnlyWhileStillThreeQuartersShut(float lidSpeed, int bursts)
    {
        // A speed of 16 moves the factor by 16/64 = 0.25 a frame, so the first opening step lands
        // on 0.75. A speed of 20 moves it by 0.3125, to 0.6875, which is below the limit. The 40
        // frames cover the few needed to close and the 16 of the shake.
        var rig = new Rig(lidSpeed: lidSpeed, shakeLength: 0.25f);
        rig.Frames(40);
        Assert.True(rig.Lid.CloseComplete);

        rig.ReachPathEnd();
        rig.Frames(60);

        Assert.Equal(bursts == 1, rig.Lid.OpenComplete);
        Assert.Equal(bursts, rig.Bursts);
        Assert.Equal(0f, rig.Lid.factor);
    }

    /// <summary>
    /// 90 frames bring the factor to 90/128, about 0.70, so the first opening step is already below
    /// 0.75. The burst waits for a flag that is not raised, while the lid's own movement does not
    /// depend on it.
    /// </summary>
    [Fact]
    public void OpenComplete_OpeningBeforeTheLidWasThreeQuartersShut_NeverRaisedButTheLidStillOpens()
    {
        var rig = new Rig();
        rig.Frames(90);
        Assert.Equal(90f / 128f, rig.Lid.factor);

        rig.ReachPathEnd();
        rig.Frames(200);

        Assert.False(rig.Lid.OpenComplete);
        Assert.False(rig.Lid.CloseComplete);
        Assert.Equal(0, rig.Bursts);
        Assert.Equal(0f, rig.Lid.factor);
        Assert.True(MathF.Abs(Quaternion.Dot(rig.Lid.openedAngle, rig.Lid.Transform.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// Rows give the limits for the gentle and the strong burst. In the gentle one the force lies
    /// within 3 to either side and between 3 and 4 upwards; with a mass of 0.5 an upward force of 3
    /// becomes a speed of 6.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 3f, 4f, 3f, 35f)]
    [InlineData(false, 1f, 6f, 10f, 6f, 50f)]
    public void Burst_EachCoinInChildOrder_DrawsForceXYZThenTorqueXYZAndGivesTheForceAsAnImpulseAndTheTorqueAsAForce(
        bool gentle, float mass, float side, float upMax, float upMinAbs, float spin)
    {
        var rig = new Rig(coins: 5);
        rig.Frames(1);
        rig.Chest.applyTimeChange = gentle;
        // Both generators start from the same seed right before the burst, so they agree only
        // while the chest draws the same ranges in the same order. Swapping two draws or adding
        // one changes the expected values from there on.
        rig.World.Random.Reseed(99);
        var expected = new GameRandom(99);

        rig.Chest.SpawnCoin();

        foreach (var body in rig.Bodies)
        {
            var force = new Vector3(expected.Range(-side, side), expected.Range(upMinAbs, upMax), expected.Range(-side, side));
            var torque = new Vector3(expected.Range(-spin, spin), expected.Range(-spin, spin), expected.Range(-spin, spin));

            Assert.Equal(mass, body.Mass);
            var v = body.Velocity;
            Assert.True(Vector3.Distance(force / mass, v) < 1e-4f, $"{body.SceneObject.Name}: expected {force / mass}, got {v}");

            // The torque is a force: it waits for the next physics step, whole, and nothing turns the coin before it.
            Assert.Equal(torque, body.PendingTorque);
            // An impulse acts on the velocity at once. If the push had been given as a plain
            // force, it would still be waiting here and the velocity would not have changed.
            Assert.Equal(Vector3.Zero, body.PendingForce);
            Assert.Equal(Vector3.Zero, body.AngularVelocity);
        }

        // Nothing else was drawn: the next draw of both sources agrees.
        Assert.Equal(expected.Value(), rig.World.Random.Value());
    }

    /// <summary>
    /// A stored 0 means vibration is on and 1 means it is off. The burst itself does not depend on
    /// the setting, so it is counted in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Burst_Haptic_OneLightTapOnlyWhileVibrationIsOn(int vibration, int taps)
    {
        var rig = new Rig(store: s => s.SetInt("Vibration", vibration));
        rig.Frames(1);
        rig.Chest.SpawnCoin();

        Assert.Equal(taps, rig.Events.Count(e => e == "haptic"));
        Assert.Equal(1, rig.Bursts);
    }

    [Fact]
    public void BuiltLevel_ChestSitsPastWhereThePlayerStopsAndItsCoinsBurstAtThePathEnd()
    {
        var level = GameHarness.LevelEnd();
        var chest = level.World.FindWithTag("Chest")!.GetComponentInChildren<ChestControl>()!;
        Assert.NotNull(chest.ChestDoor);
        Assert.NotNull(chest.anim);
        var coins = chest.Coins!.Transform.Children.Count(c => c.Owner.GetComponent<RigidBody>() is not null && c.Owner.GetComponent<Collider>() is not null);
        Assert.True(coins >= 12, $"a heap of coins, not {coins}");
        // The coin count has to match the child count, so a child lacking a body or a collider
        // fails here. The same number is compared with the burst event at the end.
        Assert.Equal(chest.Coins.Transform.ChildCount, coins);

        level.Canvas.OnTouchDetected(true);
        level.Seconds(8f);

        var end = level.Canvas.Player!.Transform.Position;
        var body = chest.Transform.Position;
        // Height is set to zero on both points, so the distance is measured along the ground.
        Assert.True(Vector3.Distance(new Vector3(end.X, 0, end.Z), new Vector3(body.X, 0, body.Z)) > 0.45f, "the player stops in front of the chest, not inside it");
        Assert.Equal(1, level.Count("chestBurst"));
        Assert.Equal(coins, (int)level.Events.Single(e => e.Name == "chestBurst")["coins"]!);
    }
}
