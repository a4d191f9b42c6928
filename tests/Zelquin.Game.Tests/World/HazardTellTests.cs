namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Platform;
using Zelquin.Game.Scenes;
using Zelquin.Game.World;

public sealed class HazardTellTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Whether the hazard the tell watches is over the middle of the road, measured from the hazard itself.</summary>
    private static bool OverRoad(HazardTell tell)
    {
        if (tell.Sweeper is { } sweeper)
        {
            var half = sweeper.GetComponent<BoxCollider>()!.Size.X / 2f;
            return MathF.Abs(sweeper.Transform.LocalPosition.X) < half;
        }

        // A spinner's arm: the segment from its hub to its tip (both ways for two arms) passes over the crossing.
        var arm = tell.Spinner!;
        var collider = arm.GetComponent<BoxCollider>()!;
        var length = collider.Center.X == 0 ? collider.Size.X / 2f : collider.Size.X;
        var hub = arm.Transform.Position;
        var tip = hub + Vector3.Transform(Vector3.UnitX, arm.Transform.Rotation) * length;
        var back = collider.Center.X == 0 ? hub - (tip - hub) : hub;
        return SegmentDistance(tell.Crossing, back, tip) < 0.2f;
    }

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    [Theory]
    [InlineData(9)]  // sweepers (full and half strokes), upright spinners with one and two arms
    [InlineData(21)]
    [InlineData(28)]
    public void Tell_GlowsBeforeEveryCrossingAndFadesBetween(int scene)
    {
        var data = LevelLibrary.Load(scene);
        var world = new World([new SceneDefinition("level", w => LevelSceneBuilder.Build(w, data))], Platform.InMemory());
        world.LoadScene(0);
        world.Tick(Dt);
        var tells = world.FindComponents<HazardTell>();
        Assert.NotEmpty(tells);

        const int frames = 900;
        var over = tells.Select(_ => new bool[frames]).ToArray();
        var glow = tells.Select(_ => new float[frames]).ToArray();
        for (var f = 0; f < frames; f++)
        {
            world.Tick(Dt);
            for (var t = 0; t < tells.Count; t++)
            {
                over[t][f] = OverRoad(tells[t]);
                glow[t][f] = tells[t].Glowing;
            }
        }

        var crossings = 0;
        for (var t = 0; t < tells.Count; t++)
        {
            var name = tells[t].SceneObject.Name;
            for (var f = 30; f < frames; f++)
            {
                if (!over[t][f] || over[t][f - 1])
                {
                    continue;
                }

                crossings++;

                // A tenth of a second before the arm or block comes over the road, its mark is already glowing.
                Assert.True(glow[t][f - 6] > 0.3f, $"level {scene}: {name} crossed at frame {f} with a glow of {glow[t][f - 6]:0.00} 0.1 s before");

                // And the glow is a tell, not a steady light: if the road was clear for a good while before, the mark was faint then.
                var clearSince = f - 1;
                while (clearSince > 0 && !over[t][clearSince - 1])
                {
                    clearSince--;
                }

                if (f - clearSince > 60 && clearSince > 0)
                {
                    var faint = Enumerable.Range(clearSince, f - clearSince - 40).Min(i => glow[t][i]);
                    Assert.True(faint < 0.05f, $"level {scene}: {name} stayed lit ({faint:0.00}) while the road was clear before frame {f}");
                }
            }
        }

        Assert.True(crossings > 3, $"level {scene}: only {crossings} crossings seen");
    }
}
