/*
 * Checks how transforms combine poses through a hierarchy and how Euler angles and look directions
 * convert to rotations. The hierarchy tests create parented objects in a loaded world, set local
 * or world values and compare the results with poses worked out by hand. The rotation tests mostly
 * call the static conversions directly and compare rotations rather than angles wherever several
 * angle triples can mean the same turn. The private helpers at the end supply the tolerances and
 * treat q and -q, or 0 and 360 degrees, as equal.
 */
namespace Zelquin.Engine.Tests.Core;

using System.Numerics;
using Zelquin.Engine.Core;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no test sees objects another
    /// one created.
    /// </summary>
    private readonly World world = Worlds.Loaded(_ => { });

    [Fact]
    public void WorldPose_ThroughARotatedScaledParent_AppliesTheChildsPoseThenTheParents()
    {
        var parent = world.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Rotations.FromEuler(new Vector3(0, 90, 0));
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalRotation = Rotations.FromEuler(new Vector3(90, 0, 0));
        child.LocalScale = new Vector3(1, 3, 1);
        var grandchild = world.CreateObject("grandchild", child).Transform;
        grandchild.LocalPosition = new Vector3(0, 0, 1);

        // The parent doubles (1, 0, 0) to (2, 0, 0), its 90 degree yaw turns +X to -Z giving (0,
        // 0, -2), and its position adds (10, 0, 0).
        AssertClose(new Vector3(10, 0, -2), child.Position);
        // The child's 90 degree pitch takes +Z to -Y, which the parent's yaw leaves alone. It
        // takes +Y to +Z, which the yaw then turns to +X.
        AssertClose(new Vector3(0, -1, 0), child.Forward);
        AssertClose(new Vector3(1, 0, 0), child.Up);
        AssertClose(new Vector3(2, 6, 2), child.LossyScale);
        // The offset (0, 0, 1) pitches to (0, -1, 0), doubles to (0, -2, 0) under the parent's
        // scale and is added to the child's position (10, 0, -2).
        AssertClose(new Vector3(10, -2, -2), grandchild.Position);
        // The matrix and the Position property must agree on where the local origin lands.
        AssertClose(Vector3.Transform(Vector3.Zero, grandchild.LocalToWorld), grandchild.Position);
    }

    [Fact]
    public void WorldSetters_OnAChild_PutItWhereAskedWhateverItsParent()
    {
        var parent = world.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(-4, 2, 7);
        parent.LocalRotation = Rotations.FromEuler(new Vector3(20, 130, -15));
        parent.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var child = world.CreateObject("child", parent).Transform;
        var wanted = Rotations.FromEuler(new Vector3(-30, 45, 10));

        // Position is set first and checked last, so the test also fails if setting the rotation
        // moves the child.
        child.Position = new Vector3(3, 4, 5);
        child.Rotation = wanted;

        AssertClose(new Vector3(3, 4, 5), child.Position);
        AssertSameRotation(wanted, child.Rotation);
        // World rotation is parent * local, so the local one is the parent's inverse times the
        // wanted rotation, in that order.
        AssertSameRotation(Quaternion.Inverse(parent.Rotation) * wanted, child.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepWorldPoseOrNot_KeepsTheWorldOrTheLocalPose(bool keepWorldPose)
    {
        var parent = world.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = Rotations.FromEuler(new Vector3(0, 90, 0));
        parent.LocalScale = new Vector3(2, 2, 2);
        var moved = world.CreateObject("moved").Transform;
        moved.LocalPosition = new Vector3(5, 0, 0);
        moved.LocalRotation = Rotations.FromEuler(new Vector3(0, 0, 30));
        moved.LocalScale = new Vector3(4, 4, 4);
        // Taken while the object is still a root, so these are also its local position and
        // rotation.
        var (position, rotation) = (moved.Position, moved.Rotation);

        moved.SetParent(parent, keepWorldPose);

        Assert.Same(parent, moved.Parent);
        Assert.Equal([moved], parent.Children);
        if (keepWorldPose)
        {
            AssertClose(position, moved.Position);
            AssertSameRotation(rotation, moved.Rotation);
            // Keeping the world pose includes scale: under a parent of scale 2 the world scale
            // must still read 4.
            AssertClose(new Vector3(4, 4, 4), moved.LossyScale);
        }
        else
        {
            AssertClose(new Vector3(5, 0, 0), moved.LocalPosition);
            AssertSameRotation(rotation, moved.LocalRotation);
            AssertClose(new Vector3(4, 4, 4), moved.LocalScale);
            // With the local pose kept, (5, 0, 0) doubles to (10, 0, 0), yaws to (0, 0, -10) and
            // lands at (1, 2, 3) + (0, 0, -10).
            AssertClose(new Vector3(1, 2, -7), moved.Position);
        }

        // Detaching without the second argument must leave the world position where it was,
        // whichever way the object was attached.
        moved.SetParent(null);
        Assert.Empty(parent.Children);
        AssertClose(keepWorldPose ? position : new Vector3(1, 2, -7), moved.Position);
    }

    [Fact]
    public void SetParent_UnderItselfOrItsDescendant_Throws()
    {
        var root = world.CreateObject("root").Transform;
        // The leaf sits two levels below the root, so looking at direct children alone would not
        // detect this cycle.
        var leaf = world.CreateObject("leaf", world.CreateObject("middle", root).Transform).Transform;

        Assert.Throws<InvalidOperationException>(() => root.SetParent(leaf));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root));
        Assert.Null(root.Parent);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-45f, 270f, 10f)]
    [InlineData(89f, 180f, 359f)]
    [InlineData(-89f, 1f, 90f)]
    [InlineData(10f, 359.5f, 0.5f)]
    [InlineData(-5f, 200f, 300f)]
    public void EulerAngles_InTheirRanges_RoundTrip(float x, float y, float z)
    {
        var angles = new Vector3(x, y, z);
        var t = world.CreateObject("t").Transform;

        t.LocalEulerAngles = angles;

        // The first check goes through the transform's setter and getter, the second through the
        // static conversions alone. Angles can be compared here because the pitch stays strictly
        // between -90 and 90, where one triple describes a rotation, up to full turns.
        AssertSameAngles(angles, t.LocalEulerAngles);
        AssertSameAngles(angles, Rotations.ToEuler(Rotations.FromEuler(angles)));
    }

    [Theory]
    [InlineData(400f, -30f, 720f)]
    [InlineData(-120f, 10f, 10f)]
    [InlineData(89.5f, 300f, 100f)]
    public void EulerAngles_OutOfRange_GiveBackTheSameRotationInRange(float x, float y, float z)
    {
        var rotation = Rotations.FromEuler(new Vector3(x, y, z));

        var angles = Rotations.ToEuler(rotation);

        AssertInRanges(angles);
        // The angles themselves may differ from the input: (-120, 10, 10) is the same rotation as
        // (-60, 190, 190), so the rotations are compared instead.
        AssertSameRotation(rotation, Rotations.FromEuler(angles));
    }

    // Float precision leaves no better than a few hundredths of a degree within a fraction of a degree of the lock.
    [Theory]
    [InlineData(90f, 0f, 0f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 10f, 20f)]
    [InlineData(89.7f, 20f, 30f)]
    [InlineData(89.8f, 100f, 250f)]
    [InlineData(-89.9f, 10f, 200f)]
    [InlineData(89.97f, 0f, 45f)]
    [InlineData(-89.99f, 180f, 90f)]
    public void EulerAngles_AtOrNearTheLock_GiveBackTheSameRotation(float x, float y, float z)
    {
        var rotation = Rotations.FromEuler(new Vector3(x, y, z));

        var angles = Rotations.ToEuler(rotation);

        AssertInRanges(angles);
        // At a pitch of exactly 90, yaw and roll turn about the same line and only yaw minus roll
        // counts, so (90, 30, 40) equals (90, 350, 0). The wider tolerance allows for the
        // precision lost close to that point.
        AssertSameRotation(rotation, Rotations.FromEuler(angles), 0.1f);
    }

    [Fact]
    public void FromEuler_AppliesZThenXThenY()
    {
        // A quaternion product applies its right-hand factor first, so this reads Z, then X, then
        // Y. Quarter turns on three axes do not commute, so a wrong order shows up.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) *
                       Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) *
                       Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        AssertSameRotation(expected, Rotations.FromEuler(new Vector3(90, 90, 90)));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(3f, -2f, 5f, 0f, 1f, 0f)]
    [InlineData(0f, 0.3f, 1f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, -1f, 0f, 0f, 0f, 2f)]
    public void LookRotation_AnyForwardAndUp_MapsZToForwardAndLeansYTowardsUp(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);

        var rotation = Rotations.LookRotation(forward, up);

        var rotatedUp = Vector3.Transform(Vector3.UnitY, rotation);
        AssertClose(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, rotation));
        // Up need not be perpendicular to forward: its part along forward is removed before
        // normalising. For forward (0, 0.3, 1) and up (0, 1, 1) that leaves about (0, 0.96,
        // -0.29).
        AssertClose(Vector3.Normalize(up - Vector3.Dot(up, Vector3.Normalize(forward)) * Vector3.Normalize(forward)), rotatedUp);
        AssertClose(Vector3.Cross(rotatedUp, Vector3.Transform(Vector3.UnitZ, rotation)), Vector3.Transform(Vector3.UnitX, rotation));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 2f, 0f)]
    public void LookRotation_ForwardAlongUp_StillFacesForward(float fx, float fy, float fz)
    {
        var forward = new Vector3(fx, fy, fz);

        var rotation = Rotations.LookRotation(forward, Vector3.UnitY);

        // With up parallel to forward nothing remains to fix the roll, so this test asks just for
        // a unit quaternion that faces the right way.
        Assert.Equal(1f, rotation.Length(), Tolerance);
        AssertClose(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, rotation));
    }

    /// <summary>
    /// A NaN in either vector makes the distance NaN, the comparison false and the assertion fail.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        expected = Quaternion.Normalize(expected);
        actual = Quaternion.Normalize(actual);
        // q and -q are the same rotation, so the shorter of the two chords counts. Unit
        // quaternions a rotation of θ apart have a chord of 2 sin(θ/4), which the next line
        // inverts; 90 degrees gives a chord of about 0.765.
        var chord = MathF.Min((expected - actual).Length(), (expected + actual).Length());
        var apart = 4f * MathF.Asin(MathF.Min(1f, chord / 2f)) * 180f / MathF.PI;
        Assert.True(apart < degrees, $"expected {expected}, got {actual}: {apart}° apart");
    }

    /// <summary>
    /// Both ends are inclusive, so a yaw or roll of exactly 360 passes.
    /// </summary>
    private static void AssertInRanges(Vector3 angles)
    {
        Assert.InRange(angles.X, -90f, 90f);
        Assert.InRange(angles.Y, 0f, 360f);
        Assert.InRange(angles.Z, 0f, 360f);
    }

    private static void AssertSameAngles(Vector3 expected, Vector3 actual)
    {
        Assert.True(
            AngleApart(expected.X, actual.X) < 0.01f && AngleApart(expected.Y, actual.Y) < 0.01f && AngleApart(expected.Z, actual.Z) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    private static float AngleApart(float a, float b)
    {
        // Measures the short way round the circle: 359.99 and 0.01 differ by 359.98, which becomes
        // 0.02.
        var d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }
}
