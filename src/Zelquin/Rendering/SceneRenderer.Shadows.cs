namespace Zelquin.Rendering;

using System.Numerics;
using Raylib_cs;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Engine.Ui;

// The sun's shadows: every solid mesh near where the camera looks is drawn once more, from the sun, into the
// shadow map before the camera's own pass.
public sealed partial class SceneRenderer
{
    /// <summary>Half the width of the shadowed square: the road from just behind the character to well ahead of it.</summary>
    private const float ShadowRadius = 11f;

    /// <summary>How far ahead of the middle of the view the square is centred, so the road ahead gets most of it.</summary>
    private const float ShadowLead = 2f;

    private void DrawShadowMap(RenderScene scene, Vector3 eye, Vector3 forward, Vector3 lightDirection, StepBlend? blend)
    {
        // Where the middle of the view meets the sea-level ground, nudged ahead; straight ahead when looking up.
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var reach = forward.Y < -0.05f ? Math.Clamp(-eye.Y / forward.Y, 0f, 30f) : 12f;
        var hit = eye + forward * reach;
        var focus = new Vector3(hit.X, 0f, hit.Z) + flat * ShadowLead;

        var shadowMap = shadowMaps[shadowNext];
        shadowNext ^= 1;
        shadowMap.Begin(focus, lightDirection, ShadowRadius);

        // A caster above the square's edge throws its shadow inwards along the sun, so the test is a little wider.
        var slack = ShadowRadius + 1.5f;
        var renderers = scene.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh;
            if (!renderer.CastsShadow || mesh is null || mesh.VertexCount == 0 || renderer.SceneObject.Layer == ModelView.Layer)
            {
                continue;
            }

            var model = blend?.Model(renderer.Transform) ?? renderer.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transform(model);
            var min = bounds.Min;
            var max = bounds.Max;
            if (min.X > focus.X + slack || max.X < focus.X - slack || min.Z > focus.Z + slack || max.Z < focus.Z - slack)
            {
                continue;
            }

            // A mesh far bigger than the square (a road the whole level long) would be drawn whole for the little of
            // it that falls inside: software GL pays for every vertex, so such meshes cast no shadow.
            if (bounds.Extents.X > 2f * ShadowRadius || bounds.Extents.Z > 2f * ShadowRadius)
            {
                continue;
            }

            // Things smaller than a couple of texels (the chest's coins, debris) would only speckle the picture.
            if (MathF.Max(bounds.Extents.X, MathF.Max(bounds.Extents.Y, bounds.Extents.Z)) < 0.1f)
            {
                continue;
            }

            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var surface = renderer.MaterialFor(s);
                if (surface.Transparent || surface.Unlit || surface.Texture == MaterialTexture.Water)
                {
                    continue;
                }

                var subParts = meshes.Get(mesh, frame)[s];
                foreach (var part in subParts)
                {
                    shadowMap.Draw(part, model);
                    DrawCalls++;
                }
            }
        }

        shadowMap.End();
        shadowDrawn = shadowMap;
    }
}
