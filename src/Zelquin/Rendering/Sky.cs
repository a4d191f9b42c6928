namespace Zelquin.Rendering;

using System.Numerics;
using EngineMesh = Zelquin.Engine.Rendering.Mesh;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using Zelquin.Engine.Rendering;

/// <summary>
/// The sky: a dome round the camera that the lit shader paints with the sky's gradient (the fog's colour at the
/// horizon, deepening overhead, a glow round the sun). It is drawn after the solid meshes and the water with the depth
/// test on and depth writes off, so it only fills what nothing else covers, and it turns with a rolling camera.
/// Its GPU copy lives in the renderer's mesh cache and goes with it.
/// </summary>
internal sealed class Sky
{
    private readonly EngineMesh dome = Zelquin.Engine.Rendering.Primitives.Sphere(1f, 20, 10);

    /// <summary>Draws the dome at <paramref name="radius"/> round <paramref name="eye"/> with the shader set to paint
    /// the sky; returns the draw calls made.</summary>
    public int Draw(GpuMeshCache meshes, RlMaterial material, Vector3 eye, float radius, long frame)
    {
        var parts = meshes.Get(dome, frame);
        var transform = Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var calls = 0;
        foreach (var sub in parts)
        {
            foreach (var part in sub)
            {
                Raylib.DrawMesh(part, material, transform);
                calls++;
            }
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return calls;
    }
}
