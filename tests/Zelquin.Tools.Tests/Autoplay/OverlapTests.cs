/*
 * Puts the same pair of shapes to HazardShape.Overlaps and to Jitter's NarrowPhase.Overlap and
 * compares the answers. One shape is a box each time, the other a box, sphere or capsule. The
 * random test builds the planner's shape slightly grown and slightly shrunk, so that rounding at
 * the surface does not count as a disagreement, while a second test sets exact distances for the
 * capsule.
 */
namespace Zelquin.Tools.Tests.Autoplay;

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zelquin.Tools.Autoplay;

/// <summary>The planner's overlap tests against the physics library's own, on shapes placed at random near touching.</summary>
public sealed class OverlapTests
{
    /// <summary>
    /// A pair fails only if the planner misses it even when grown by 0.002, or sees it even when
    /// shrunk by 0.002. With a gap of 0.001, physics says no, grown says yes and shrunk says no,
    /// which passes.
    /// </summary>
    private const float Tolerance = 2e-3f;

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void Overlaps_RandomPairsNearTouching_AgreesWithPhysics(string shape)
    {
        var kind = Enum.Parse<ShapeKind>(shape, ignoreCase: true);
        // The fixed seed yields the same 3,000 pairs on each run, so a pair number in a failure
        // can be found again. Adding or reordering draws changes the pairs that follow.
        var random = new Random(7);
        var disagreements = new List<string>();
        var touching = 0;
        for (var i = 0; i < 3000; i++)
        {
            var box = HazardShape.Box(0, Vector3.Zero, RandomRotation(random), RandomVector(random, 0.05f, 0.6f));
            var rotation = RandomRotation(random);
            // Read by kind: half extents for a box, X as the radius of a sphere, X as the radius
            // and Y as half the straight length of a capsule.
            var size = RandomVector(random, 0.05f, 0.6f);
            var center = Vector3.Normalize(RandomVector(random, -1f, 1f)) * (float)(random.NextDouble() * 1.4);
            var physics = kind switch
            {
                ShapeKind.Box => Physics(box, new BoxShape(2 * size.X, 2 * size.Y, 2 * size.Z), center, rotation),
                ShapeKind.Sphere => Physics(box, new SphereShape(size.X), center, rotation),
                _ => Physics(box, new CapsuleShape(size.X, 2 * size.Y), center, rotation),
            };
            touching += physics ? 1 : 0;
            var grown = Make(kind, center, rotation, size, Tolerance).Overlaps(box);
            var shrunk = Make(kind, center, rotation, size, -Tolerance).Overlaps(box);
            if (physics && !grown)
            {
                disagreements.Add($"pair {i}: physics sees an overlap the planner misses");
            }

            // Capsules are covered by spheres a little larger, so the planner may see a little more there.
            if (!physics && shrunk && kind != ShapeKind.Capsule)
            {
                disagreements.Add($"pair {i}: the planner sees an overlap physics does not");
            }
        }

        Assert.Empty(disagreements);
        // Between 20 and 80 percent of the pairs must touch; otherwise one of the two checks above
        // would hardly be tried.
        Assert.InRange(touching, 600, 2400);
    }

    [Fact]
    public void Overlaps_CapsuleBesideABox_KeepsWithinItsSpacingOfTheTruth()
    {
        var box = HazardShape.Box(0, Vector3.Zero, Quaternion.Identity, new Vector3(0.5f));
        // The capsule's side is at 0.73 - 0.2 = 0.53, 0.03 clear of the box face at 0.5. The
        // closer one reaches 0.49, which is 0.01 inside.
        var capsule = new HazardShape(ShapeKind.Capsule, 1, new Vector3(0.5f + 0.2f + 0.03f, 0, 0), Quaternion.Identity, Vector3.Zero, 0.2f, 0.6f);
        var closer = new HazardShape(ShapeKind.Capsule, 1, new Vector3(0.5f + 0.2f - 0.01f, 0, 0), Quaternion.Identity, Vector3.Zero, 0.2f, 0.6f);

        Assert.False(capsule.Overlaps(box));
        Assert.True(closer.Overlaps(box));
    }

    /// <summary>
    /// For a capsule only the radius grows, which moves the sides and the round ends outward alike.
    /// </summary>
    private static HazardShape Make(ShapeKind kind, Vector3 center, Quaternion rotation, Vector3 size, float grow) => kind switch
    {
        ShapeKind.Box => HazardShape.Box(1, center, rotation, size + new Vector3(grow)),
        ShapeKind.Sphere => new HazardShape(ShapeKind.Sphere, 1, center, rotation, Vector3.Zero, size.X + grow, 0),
        _ => new HazardShape(ShapeKind.Capsule, 1, center, rotation, Vector3.Zero, size.X + grow, size.Y),
    };

    private static bool Physics<T>(in HazardShape box, T other, Vector3 center, Quaternion rotation)
        where T : ISupportMappable
    {
        // Jitter takes full side lengths, HazardShape half extents, hence the doubling.
        var a = new BoxShape(2 * box.HalfExtents.X, 2 * box.HalfExtents.Y, 2 * box.HalfExtents.Z);
        var qa = ToJitter(box.Rotation);
        var qb = ToJitter(rotation);
        var pa = new JVector(box.Center.X, box.Center.Y, box.Center.Z);
        var pb = new JVector(center.X, center.Y, center.Z);
        return NarrowPhase.Overlap(a, other, qa, qb, pa, pb);
    }

    private static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Scaling to unit length is needed for the four numbers to be a rotation. The spread is not
    /// even over all rotations, which this test does not need.
    /// </summary>
    private static Quaternion RandomRotation(Random random) =>
        Quaternion.Normalize(new Quaternion(
            (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1),
            (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)));

    private static Vector3 RandomVector(Random random, float min, float max) =>
        new(
            min + (float)random.NextDouble() * (max - min),
            min + (float)random.NextDouble() * (max - min),
            min + (float)random.NextDouble() * (max - min));
}
