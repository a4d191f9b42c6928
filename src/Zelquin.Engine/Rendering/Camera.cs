namespace Zelquin.Engine.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>
/// A view into the scene from its object, looking along the object's forward (+Z) with the object's up as up, so a
/// turn of the object about its forward axis rolls the view. Looking down +Z, world +X shows on the left.
/// Cameras draw in order of <see cref="Depth"/>; the main one's background clears the screen.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that also makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    private bool isMain;

    /// <summary>The vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The nearest distance drawn.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>The farthest distance drawn.</summary>
    public float Far { get; set; } = 200f;

    /// <summary>The colour behind everything; match the fog colour for a seamless horizon.</summary>
    public Color BackgroundColor { get; set; } = new(0.72f, 0.86f, 0.96f);

    /// <summary>Lower depths draw first; later cameras draw over them.</summary>
    public float Depth { get; set; }

    /// <summary>The camera the game looks through: set here or by tagging the object "MainCamera".</summary>
    public bool IsMain
    {
        get => isMain || SceneObject.Tag == MainCameraTag;
        set => isMain = value;
    }

    /// <summary>Where the camera stands in the world.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>The world-to-view matrix (System.Numerics form, right-handed, view looking down −Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rotation = Transform.Rotation;
            var position = Transform.Position;
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            return Matrix4x4.CreateLookAt(position, position + forward, up);
        }
    }

    /// <summary>The first enabled main camera of the world, or null; what the game means by "the camera".</summary>
    public static Camera? Main(World world)
    {
        var cameras = RenderScene.Of(world).Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsMain)
            {
                return cameras[i];
            }
        }

        return null;
    }

    /// <summary>The view-to-clip matrix for a width-over-height <paramref name="aspect"/> (System.Numerics form, depth 0..1).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var near = MathF.Max(1e-4f, Near);
        var far = MathF.Max(near * 1.001f, Far);
        var fov = Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f;
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect > 0 ? aspect : 1f, near, far);
    }

    /// <summary>World to clip space in one matrix, for a width-over-height <paramref name="aspect"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>What the camera sees on a screen of the given width-over-height aspect.</summary>
    public Frustum GetFrustum(float aspect) => Frustum.FromViewProjection(ViewProjectionMatrix(aspect));

    /// <summary>
    /// Where a world point shows on a screen of the given size: X and Y in pixels from the top-left corner, Z the
    /// distance in front of the camera (negative behind it, where X and Y mean nothing).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 worldPoint, float screenWidth, float screenHeight)
    {
        var view = ViewMatrix;
        var viewPoint = Vector3.Transform(worldPoint, view);
        var clip = Vector4.Transform(new Vector4(viewPoint, 1f), ProjectionMatrix(screenHeight > 0 ? screenWidth / screenHeight : 1f));
        var depth = -viewPoint.Z;
        if (MathF.Abs(clip.W) < 1e-9f)
        {
            return new Vector3(screenWidth / 2f, screenHeight / 2f, depth);
        }

        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1f) * 0.5f * screenWidth, (1f - ndcY) * 0.5f * screenHeight, depth);
    }

    protected internal override void OnEnabled() => RenderScene.Of(World).Add(this);

    protected internal override void OnDisabled() => RenderScene.Of(World).Remove(this);
}
