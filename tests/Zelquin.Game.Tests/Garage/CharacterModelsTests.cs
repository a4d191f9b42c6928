/*
 * Checks the built-in character set: the meshes, names, debris colours and level colours, and the
 * scene objects made from them. Theories fed by AllIds hold every id to the same rules, while
 * other tests compare characters with one another or pin single ones. Character 0, the ball, is a
 * special case throughout: its mesh is plain white, it takes its colour from its material, and its
 * debris takes the level's colour. Meshes are cached per id and shared, whereas each created ball
 * has its own material.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Garage;

public sealed class CharacterModelsTests
{
    /// <summary>
    /// Reads the ids from CharacterModels.Count, so a character added to the set is tested without
    /// a change here. CharacterOutlineTests draws on the same list.
    /// </summary>
    public static TheoryData<int> AllIds()
    {
        var ids = new TheoryData<int>();
        for (var id = 0; id < CharacterModels.Count; id++)
        {
            ids.Add(id);
        }

        return ids;
    }

    /// <summary>
    /// Normals and colours are read by vertex index, so their arrays must be as long as the
    /// vertices. An index outside the range would point at no vertex, and normals must have length
    /// 1 within rounding.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllIds))]
    public void BuildMesh_EachCharacter_IsAWellFormedModestMesh(int id)
    {
        var mesh = CharacterModels.BuildMesh(id);

        Assert.InRange(mesh.VertexCount, 12, 1500);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Colors!.Length);
        Assert.Equal(1, mesh.SubMeshCount);
        var indices = mesh.GetIndices(0);
        Assert.NotEmpty(indices.ToArray());
        foreach (var index in indices)
        {
            Assert.InRange(index, 0, mesh.VertexCount - 1);
        }

        foreach (var normal in mesh.Normals)
        {
            Assert.InRange(normal.Length(), 0.999f, 1.001f);
        }
    }

    [Theory]
    [MemberData(nameof(AllIds))]
    public void BuildMesh_EachCharacter_RestsOnTheRoadCentredAndRoadSized(int id)
    {
        var mesh = CharacterModels.BuildMesh(id);
        var bounds = mesh.Bounds;

        // The lowest point lies 0.15 below the model's own origin, give or take 0.003, so
        // characters can replace one another at the same height without floating or sinking.
        Assert.InRange(bounds.Min.Y, -0.153f, -0.147f);
        Assert.InRange(MathF.Max(bounds.Size.X, bounds.Size.Z), 0.25f, 0.4f);
        Assert.InRange(bounds.Size.Y, 0.2f, 0.45f);
        Assert.InRange(bounds.Center.X, -0.02f, 0.02f);
        Assert.InRange(bounds.Center.Z, -0.02f, 0.02f);

        // The road is 0.8 wide: nothing of the character may reach past its half-width beside the centre line.
        Assert.InRange(bounds.Extents.X, 0f, 0.2f);
    }

    [Theory]
    [MemberData(nameof(AllIds))]
    public void BuildMesh_EachCharacter_FacesEveryTriangleTheWayItsNormalsPoint(int id)
    {
        // An inside-out part draws as a hole under back-face culling; its winding then disagrees with its normals.
        var mesh = CharacterModels.BuildMesh(id);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var indices = mesh.GetIndices(0);
        var wrong = 0;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var (a, b, c) = (indices[t], indices[t + 1], indices[t + 2]);
            // The cross product points to the side the winding faces, and the sum of the corner
            // normals gives the side meant to be seen. A dot product of zero counts as wrong too,
            // which also catches triangles with no area.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) <= 0)
            {
                wrong++;
            }
        }

        Assert.Equal(0, wrong);
    }

    /// <summary>
    /// The name is the id padded to two digits followed by the character's name. Since the cached
    /// mesh is shared, a change made to it would reach every model of that character.
    /// </summary>
    [Fact]
    public void BuildMesh_SameIdTwice_ReturnsTheOneCachedMeshNamedAfterTheCharacter()
    {
        var first = CharacterModels.BuildMesh(7);

        Assert.Same(first, CharacterModels.BuildMesh(7));
        Assert.Equal("Char07 Drum", first.Name);
    }

    [Fact]
    public void BuildMesh_AllCharacters_DifferInShapeOrSize()
    {
        var seen = new List<(int Id, int Vertices, Bounds Bounds)>();
        for (var id = 0; id < CharacterModels.Count; id++)
        {
            var mesh = CharacterModels.BuildMesh(id);
            foreach (var (other, vertices, bounds) in seen)
            {
                // Two characters count as alike only if their vertex counts are equal and their
                // sizes differ by less than 0.005, so a rescaled or rebuilt shape passes.
                var sameSize = Vector3.Distance(bounds.Size, mesh.Bounds.Size) < 0.005f;
                Assert.False(vertices == mesh.VertexCount && sameSize, $"Characters {other} and {id} look alike.");
            }

            seen.Add((id, mesh.VertexCount, mesh.Bounds));
        }
    }

    /// <summary>
    /// White leaves a tint unchanged when the two are multiplied, so the ball comes out in exactly
    /// its material's colour.
    /// </summary>
    [Fact]
    public void BuildMesh_Ball_IsPlainWhiteSoItsMaterialTintsIt()
    {
        Assert.All(CharacterModels.BuildMesh(0).Colors!, c => Assert.Equal(Color.White, c));
    }

    [Theory]
    [MemberData(nameof(AllIds))]
    public void DestroyColor_EachCharacter_CoversMuchOfItsBodySoTheDebrisLooksLikeIt(int id)
    {
        // The ball is all white and its debris takes the level's colour, so neither the match nor
        // the rule of two colours applies to it.
        if (id == 0)
        {
            return;
        }

        var mesh = CharacterModels.BuildMesh(id);
        var body = CharacterModels.DestroyColor(id);
        var indices = mesh.GetIndices(0);
        float total = 0;
        float matching = 0;
        var colours = new HashSet<Color>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = mesh.Vertices[indices[t]];
            // Half the length of the cross product of two edges is the triangle's area. Weighing
            // by area keeps many tiny detail triangles from outvoting a few large ones.
            var area = Vector3.Cross(mesh.Vertices[indices[t + 1]] - a, mesh.Vertices[indices[t + 2]] - a).Length() / 2f;
            // The first corner's colour stands for the whole triangle.
            var colour = mesh.Colors![indices[t]];
            colours.Add(colour);
            total += area;
            if (Distance(colour, body) < 0.08f)
            {
                matching += area;
            }
        }

        // At least a quarter of the surface must lie within 0.08 of the debris colour. For
        // example, 0.3 of a total area of 1 passes and 0.2 fails.
        Assert.True(matching / total >= 0.25f, $"{CharacterModels.Name(id)}'s debris colour covers {matching / total:P0} of it.");
        Assert.True(colours.Count >= 2, $"{CharacterModels.Name(id)} has no details in another colour.");
    }

    [Fact]
    public void DestroyColor_AllCharacters_AreTellApart()
    {
        // Starts at 1 because the ball's debris follows the level. The inner loop starts at a + 1,
        // so each pair is compared once and no colour with itself.
        for (var a = 1; a < CharacterModels.Count; a++)
        {
            for (var b = a + 1; b < CharacterModels.Count; b++)
            {
                var d = Distance(CharacterModels.DestroyColor(a), CharacterModels.DestroyColor(b));
                Assert.True(d > 0.15f, $"{CharacterModels.Name(a)} and {CharacterModels.Name(b)} debris colours are {d:0.00} apart.");
            }
        }
    }

    [Fact]
    public void DestroyColor_WithLevelColour_TakesItOnlyForTheBall()
    {
        var level = CharacterModels.LevelColors[2];

        Assert.Equal(level, CharacterModels.DestroyColor(0, level));
        Assert.Equal(CharacterModels.DestroyColor(5), CharacterModels.DestroyColor(5, level));
    }

    /// <summary>
    /// Bright means that the strongest channel reaches 0.8, so a pure red passes although its other
    /// channels are zero.
    /// </summary>
    [Fact]
    public void LevelColors_FiveOpaqueBrightAndDistinct()
    {
        var colours = CharacterModels.LevelColors;

        Assert.Equal(5, colours.Length);
        foreach (var c in colours)
        {
            Assert.Equal(1f, c.A);
            Assert.True(MathF.Max(c.R, MathF.Max(c.G, c.B)) >= 0.8f, $"{c} is not bright.");
        }

        for (var a = 0; a < colours.Length; a++)
        {
            for (var b = a + 1; b < colours.Length; b++)
            {
                Assert.True(Distance(colours[a], colours[b]) > 0.3f, $"Level colours {a} and {b} are too alike.");
            }
        }
    }

    [Fact]
    public void Name_AllCharacters_ShortAndUnique()
    {
        var names = new HashSet<string>();
        for (var id = 0; id < CharacterModels.Count; id++)
        {
            var name = CharacterModels.Name(id);
            Assert.InRange(name.Length, 2, 10);
            // Add returns false for a name already in the set, which is how a duplicate is found.
            Assert.True(names.Add(name), $"'{name}' is used twice.");
        }

        Assert.Equal("Ball", CharacterModels.Name(0));
    }

    /// <summary>
    /// The two rows are the nearest ids outside the range, one on each side, where an off-by-one
    /// check would let something through.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(CharacterModels.Count)]
    public void Lookups_IdOutsideTheSet_Throw(int id)
    {
        var world = EmptyWorld();

        Assert.Throws<ArgumentOutOfRangeException>(() => CharacterModels.Name(id));
        Assert.Throws<ArgumentOutOfRangeException>(() => CharacterModels.DestroyColor(id));
        Assert.Throws<ArgumentOutOfRangeException>(() => CharacterModels.BuildMesh(id));
        Assert.Throws<ArgumentOutOfRangeException>(() => CharacterModels.CreateModel(world, id, null));
        // CreateModel has to reject the id before it creates anything, or a half-made object would
        // be left in the world.
        Assert.Empty(world.Objects);
    }

    [Theory]
    [InlineData(0, "Char00 Ball")]
    [InlineData(7, "Char07 Drum")]
    [InlineData(17, "Char17 Pumpkin")]
    public void CreateModel_UnderAHolder_MakesANamedDrawnChildAtTheHoldersPose(int id, string name)
    {
        var world = EmptyWorld();
        var holder = world.CreateObject("holder");
        // The holder is moved off the origin so that a model placed in world space would show: its
        // local position would be (-1, -2, -3) instead of zero.
        holder.Transform.LocalPosition = new Vector3(1, 2, 3);

        var model = CharacterModels.CreateModel(world, id, holder.Transform);

        Assert.Equal(name, model.Name);
        Assert.Same(holder.Transform, model.Transform.Parent);
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, model.Transform.LocalRotation);
        Assert.Equal(Vector3.One, model.Transform.LocalScale);
        Assert.Same(CharacterModels.BuildMesh(id), model.GetComponent<MeshFilter>()!.Mesh);
        var renderer = model.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.CastsShadowBlob);
        Assert.Equal(Color.White, renderer.Material.Color);
        Assert.Equal(CharacterModels.Glossiness(id), renderer.Material.Glossiness);
        Assert.Same(CharacterModels.BuildMesh(id), renderer.Mesh);
    }

    /// <summary>
    /// Both balls share the cached mesh, so the colour can differ only through the material.
    /// Tinting the first must leave the second white, or recolouring one ball would recolour them
    /// all.
    /// </summary>
    [Fact]
    public void CreateModel_TwoBalls_EachGetsItsOwnMaterialToTint()
    {
        var world = EmptyWorld();
        var holder = world.CreateObject("holder");

        var first = CharacterModels.CreateModel(world, 0, holder.Transform, out var material);
        var second = CharacterModels.CreateModel(world, 0, holder.Transform, out var other);
        material.Color = CharacterModels.LevelColors[1];

        Assert.Same(material, first.GetComponent<MeshRenderer>()!.Material);
        Assert.Same(other, second.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(Color.White, other.Color);
        Assert.True(CharacterModels.Glossiness(0) >= 0.7f);
    }

    /// <summary>
    /// The only scene creates nothing, so anything found in Objects was made by the test.
    /// </summary>
    private static World EmptyWorld() => new([new SceneDefinition("empty", _ => { })], Platform.InMemory());

    /// <summary>
    /// Straight-line distance between two colours in RGB, with alpha ignored. Black to white is the
    /// square root of 3, about 1.73, which gives a scale for the limits used above.
    /// </summary>
    private static float Distance(Color a, Color b)
    {
        var (r, g, bl) = (a.R - b.R, a.G - b.G, a.B - b.B);
        return MathF.Sqrt(r * r + g * g + bl * bl);
    }
}
