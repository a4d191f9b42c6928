/*
 * Checks what cameras see, which one counts as the main one, where world points land on the
 * screen, and how fog grows with distance. Each camera test builds its own RenderFixture, places
 * cameras and cubes, and asks IsVisible, Camera.Main or WorldToScreen, often again after a change,
 * so results must follow the current state. An unrotated camera looks along +Z with +Y up; screen
 * X and Y are in pixels from the top left.
 */
namespace Zelquin.Engine.Tests.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

public class CameraTests
{
    /// <summary>
    /// With a 60 degree vertical view at 540 by 960, the view at distance 10 reaches 10·tan 30° ≈
    /// 5.77 up and about 3.25 to the side. That is why 5 is in view upwards but out of it sideways.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(40f, 0f, 10f, false)] // far off to the side
    [InlineData(0f, 0f, 500f, false)] // past the far plane
    [InlineData(0f, 0f, 0.05f, false)] // nearer than the near plane
    [InlineData(3f, 0f, 10f, true)] // near the side edge of a portrait view, still in
    [InlineData(0f, 5f, 10f, true)] // as far up: a portrait view is taller than wide
    [InlineData(5f, 0f, 10f, false)] // as far to the side: out
    public void IsVisible_CubeAroundTheCamera_FollowsTheView(float x, float y, float z, bool visible)
    {
        var f = new RenderFixture();
        f.AddCamera(Vector3.Zero, Quaternion.Identity);
        var cube = f.AddCube(new Vector3(x, y, z));
        // The cube is shrunk almost to a point, so its position decides the result and not its
        // size.
        cube.Transform.LocalScale = new Vector3(0.05f);

        Assert.Equal(visible, cube.IsVisible);
    }

    [Fact]
    public void IsVisible_CameraTurnsRound_SeesWhatWasBehind()
    {
        var f = new RenderFixture();
        var camera = f.AddCamera(Vector3.Zero, Quaternion.Identity);
        var behind = f.AddCube(new Vector3(0, 0, -10));
        var ahead = f.AddCube(new Vector3(0, 0, 10));

        // The turn comes after the cubes are placed, so visibility must be worked out from the
        // camera's present rotation.
        camera.Transform.Rotation = Rotations.FromEuler(new Vector3(0, 180, 0));

        Assert.True(behind.IsVisible);
        Assert.False(ahead.IsVisible);
    }

    [Fact]
    public void IsVisible_NoEnabledCamera_IsFalse()
    {
        var f = new RenderFixture();
        var camera = f.AddCamera(Vector3.Zero, Quaternion.Identity);
        var cube = f.AddCube(new Vector3(0, 0, 10));

        camera.Enabled = false;

        Assert.False(cube.IsVisible);
        camera.Enabled = true;
        Assert.True(cube.IsVisible);
        // An inactive object is not visible even when it stands in front of an enabled camera.
        cube.SceneObject.SetActive(false);
        Assert.False(cube.IsVisible);
    }

    [Fact]
    public void IsVisible_AnyOfTwoCameras_SeesIt()
    {
        var f = new RenderFixture();
        f.AddCamera(Vector3.Zero, Quaternion.Identity);
        f.AddCamera(new Vector3(100, 0, 0), Quaternion.Identity, "second");
        // Ten metres ahead of the second camera but 100 m to the side of the first, so only the
        // second can see it.
        var cube = f.AddCube(new Vector3(100, 0, 10));

        Assert.True(cube.IsVisible);
    }

    [Fact]
    public void IsVisible_BigObjectWhoseCentreIsOffScreen_IsStillVisible()
    {
        var f = new RenderFixture();
        f.AddCamera(Vector3.Zero, Quaternion.Identity);
        var road = f.AddCube(new Vector3(0, 0, -20));
        // The cube is now 50 m long and runs from z = -45 to 5, so its front end is in view
        // although its centre is 20 m behind the camera.
        road.Transform.LocalScale = new Vector3(1, 1, 50);

        Assert.True(road.IsVisible);
    }

    [Fact]
    public void Main_TagOrFlag_FindsTheMainCameraAndIgnoresOthers()
    {
        var f = new RenderFixture();
        f.AddCamera(Vector3.Zero, Quaternion.Identity, "overlay");
        Assert.Null(Camera.Main(f.World));

        var tagged = f.AddCamera(Vector3.Zero, Quaternion.Identity, "main");
        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main(f.World));

        // A disabled camera must be passed over despite its tag, which leaves the flagged one.
        tagged.Enabled = false;
        var flagged = f.AddCamera(Vector3.Zero, Quaternion.Identity, "flagged");
        flagged.IsMain = true;
        Assert.Same(flagged, Camera.Main(f.World));
    }

    [Fact]
    public void WorldToScreen_LookingDownZ_ShowsWorldXOnTheLeftAndUpAtTheTop()
    {
        var f = new RenderFixture();
        var camera = f.AddCamera(Vector3.Zero, Quaternion.Identity);

        var ahead = camera.WorldToScreen(new Vector3(0, 0, 10), 540, 960);
        var plusX = camera.WorldToScreen(new Vector3(1, 0, 10), 540, 960);
        var up = camera.WorldToScreen(new Vector3(0, 1, 10), 540, 960);
        var behind = camera.WorldToScreen(new Vector3(0, 0, -3), 540, 960);

        // Straight ahead is the middle of the screen, 540/2 by 960/2, and Z is the distance in
        // front of the camera.
        Assert.Equal(new Vector3(270, 480, 10), ahead, new Near());
        Assert.True(plusX.X < 270);
        // Screen Y grows downwards, so a higher point has a smaller Y.
        Assert.True(up.Y < 480);
        // A negative Z is how a caller can tell that the point lies behind the camera.
        Assert.True(behind.Z < 0);

        // Half the vertical field of view up, at the top edge.
        var edge = camera.WorldToScreen(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 10), 540, 960);
        // π/6 is half of a 60 degree view, so the point is about 5.77 up at distance 10 and falls
        // on pixel row 0.
        Assert.Equal(0f, edge.Y, 2);
    }

    [Fact]
    public void WorldToScreen_CameraRolled_TurnsTheImage()
    {
        var f = new RenderFixture();
        var camera = f.AddCamera(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));

        var up = camera.WorldToScreen(new Vector3(0, 1, 10), 540, 960);

        // A quarter roll turns up into sideways: the point moves to the middle row and leaves the
        // middle column, to either side.
        Assert.Equal(480f, up.Y, 2);
        Assert.NotEqual(270f, up.X, 0);
    }

    [Fact]
    public void FogAmount_Distance_IsClearBeforeTheStartAndFullAtTheEnd()
    {
        var fog = new SceneLighting { FogStart = 10, FogEnd = 60, FogDensity = 0.03f };

        Assert.Equal(0f, fog.FogAmount(5f));
        Assert.Equal(0f, fog.FogAmount(10f));
        Assert.Equal(1f, fog.FogAmount(60f), 4);
        var last = 0f;
        // Walks from start to end in steps of 2.5 and requires that fog never thins with distance,
        // whatever the shape of its curve.
        for (var d = 10f; d <= 60f; d += 2.5f)
        {
            var amount = fog.FogAmount(d);
            Assert.True(amount >= last);
            last = amount;
        }
    }

    /// <summary>
    /// Compares screen points to within 0.01, as projection leaves rounding errors.
    /// </summary>
    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-2f;

        /// <summary>
        /// Points that count as equal must share a hash code, and nearness has no dividing lines to
        /// hash by, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
