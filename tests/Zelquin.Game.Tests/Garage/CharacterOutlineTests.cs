/*
 * Checks the ink rim drawn around characters, a copy of the body mesh pushed outwards and wound
 * the other way. The first test compares every shell with its body, triangle by triangle and
 * vertex by vertex. The second runs a level and checks that rims are hidden and shown together
 * with the character they belong to.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;

public sealed class CharacterOutlineTests
{
    [Theory]
    [MemberData(nameof(CharacterModelsTests.AllIds), MemberType = typeof(CharacterModelsTests))]
    public void Shell_OfEachCharacter_IsItsBodyPushedOutAndTurnedInsideOut(int id)
    {
        // Turned inside out, the shell's near side is culled and only the rim beyond the body's edge is drawn; a
        // triangle wound the body's way would cover the character in ink.
        var body = CharacterModels.BuildMesh(id);
        var shell = CharacterOutline.Shell(id);
        Assert.Equal(body.VertexCount, shell.VertexCount);

        var indices = shell.GetIndices(0);
        var outward = 0;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var (a, b, c) = (indices[t], indices[t + 1], indices[t + 2]);
            var face = Vector3.Cross(shell.Vertices[b] - shell.Vertices[a], shell.Vertices[c] - shell.Vertices[a]);
            // The normals come from the body because they point outwards whatever the shell's
            // winding. A positive dot product therefore means a triangle still faces out.
            if (Vector3.Dot(face, body.Normals[a] + body.Normals[b] + body.Normals[c]) > 0)
            {
                outward++;
            }
        }

        Assert.Equal(0, outward);
        for (var i = 0; i < body.VertexCount; i++)
        {
            // Vertices are matched by index, so the shell must keep the body's vertex order as
            // well as its count.
            Assert.Equal(CharacterOutline.Thickness, Vector3.Distance(body.Vertices[i], shell.Vertices[i]), 4);
        }
    }

    [Fact]
    public void Ball_HiddenOnACrash_TakesItsFaceAndRimWithIt_AndAnotherCharacterShowsOnlyItsOwnRim()
    {
        var game = new GameHarness();
        game.Store.SetInt(Keys.CurrentLevel, 1);
        game.Store.SetString(Keys.CharType, "NormalChar");
        game.World.LoadScene(1);
        game.Frames(2);
        var changer = game.World.FindWithTag("Player")!.GetComponent<CharChanger>()!;
        // The renderers are collected while the ball is shown, so the same three can be checked
        // again once it is hidden.
        var ballParts = new List<MeshRenderer>();
        changer.FirstChar!.GetComponentsInChildren(ballParts);
        Assert.Equal(3, ballParts.Count);
        Assert.All(ballParts, r => Assert.True(r.Enabled));

        changer.DisableAllChar();
        Assert.All(ballParts, r => Assert.False(r.Enabled));

        game.Store.SetInt(Keys.CharId, 5);
        changer.ChangeChar();
        // The render scene is searched by name across all characters, so a rim left behind by the
        // ball or by another model would make Single fail.
        var shown = RenderScene.Of(game.World).MeshRenderers.Where(r => r.SceneObject.Name == "Outline").ToList();
        Assert.Single(shown);
        Assert.Same(changer.NormalChars[4]!.Transform, shown[0].Transform.Parent);
    }
}
