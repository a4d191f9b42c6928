/*
 * Checks the rotation helpers on ordinary directions and on the degenerate ones, where forward is
 * zero, parallel to up or opposite to the starting axis. Results are judged by where the unit axes
 * end up, not by quaternion components, because q and -q turn vectors alike.
 */
namespace Zelquin.Engine.Tests.Paths;

using System.Numerics;
using Zelquin.Engine.Core;
using static Zelquin.Engine.Tests.Paths.PathFixtures;

public class RotationsTests
{
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(1f, 1f, 0f), Vector3.UnitY },
        { new Vector3(0f, 0f, 3f), new Vector3(1f, 1f, 0f) },
        { new Vector3(2f, -1f, 0.5f), new Vector3(0f, 5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_AnyForwardAndUp_FacesForwardUprightAndRightHanded(Vector3 forward, Vector3 up)
    {
        Quaternion q = Rotations.LookRotation(forward, up);

        Vector3 z = Vector3.Normalize(forward);
        // Up loses its part along forward, so (1, 1, 0) with forward +Z stays (1, 1, 0) and is
        // merely normalised.
        Vector3 y = Vector3.Normalize(up - Vector3.Dot(up, z) * z);
        Near(1f, q.Length(), 1e-5f);
        Near(z, Vector3.Transform(Vector3.UnitZ, q));
        Near(y, Vector3.Transform(Vector3.UnitY, q));
        Near(Vector3.Cross(y, z), Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void LookRotation_ZeroForward_IsIdentity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void LookRotation_UpAlongForward_TakesTheShortestTurn()
    {
        Quaternion lookUp = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY);
        // Turning +Z to +Y the short way is a quarter turn about X, which leaves X in place.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, lookUp));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, lookUp));

        // +Z to -Z has no unique shortest turn; the expected choice is the half turn about Y,
        // which keeps Y upright.
        Quaternion turnAround = Rotations.LookRotation(-Vector3.UnitZ, Vector3.UnitZ);
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, turnAround));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, turnAround));
    }

    [Fact]
    public void ShortestTurn_OppositeVerticals_TurnsAboutX()
    {
        // Any horizontal axis would carry +Y to -Y, so the second check pins the choice to X.
        Quaternion q = Rotations.ShortestTurn(Vector3.UnitY, -Vector3.UnitY);

        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
    }
}
