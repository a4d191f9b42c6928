/*
 * Checks which theme and which character look a started level ends up with. Each test fills the
 * save through the harness, loads scene 1, runs a frame or two, and then compares the live
 * managers and materials with the colour and material arrays they hold. The save has to be written
 * before the scene loads, because the checks expect its values to be applied in those first
 * frames.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;

public sealed class ThemeTests
{
    /// <summary>
    /// The rows fit (level - 1) % 5: level 12 gives 11 % 5 = 1 and level 31 gives 30 % 5 = 0. Scene
    /// 1 is loaded in each case, so the theme has to come from the saved number and not from the
    /// scene index.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(12, 1)]
    [InlineData(31, 0)]
    public void Theme_FollowsTheLevelNumber(int level, int theme)
    {
        var game = new GameHarness();
        game.Store.SetInt("CurrentLevel", level);
        game.World.LoadScene(1);
        game.Frames(2);

        var manager = LevelManager.Instance!;
        Assert.Equal(theme, manager.ThemeIndex);
        var waters = manager.waters!.Transform;
        // A water is active only at the theme's own index, so the order of the children must match
        // the order of the material and colour arrays read below.
        for (var k = 0; k < waters.ChildCount; k++)
        {
            Assert.Equal(k == theme, waters.GetChild(k).Owner.ActiveSelf);
        }

        Assert.Same(manager.trailRendererMaterial[theme], manager.player!.TrailRendererObject!.GetComponent<TrailRenderer>()!.Material);
        Assert.Equal(manager.particleColor[theme], manager.player.MoveParticle!.StartColor);
        Assert.Equal(manager.fillBarColor[theme], CanvasControl.Instance!.fillbar!.Color);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    public void CharacterZero_TakesTheLevelColour(int level, int colour)
    {
        var game = new GameHarness();
        game.Store.SetInt("CurrentLevel", level);
        game.Store.SetString("CharType", "NormalChar");
        game.World.LoadScene(1);
        game.Frames(1);

        var changer = game.World.FindWithTag("Player")!.GetComponent<CharChanger>()!;
        Assert.Equal(changer.charColor[colour], changer.charMaterial!.Color);
        Assert.Equal(changer.charColor[colour], changer.charDestroyMat!.Color);
    }

    [Fact]
    public void SelectedCharacter_ShowsItsModelAndDebrisColour()
    {
        var game = new GameHarness();
        game.Store.SetInt("CurrentLevel", 1);
        // Ids run one ahead of the array: id 5 is expected to show NormalChars[4] and to use
        // NormalCharDestroyColor[4].
        game.Store.SetInt("CharId", 5);
        game.Store.SetString("CharType", "NormalChar");
        game.World.LoadScene(1);
        game.Frames(1);

        var changer = game.World.FindWithTag("Player")!.GetComponent<CharChanger>()!;
        Assert.False(changer.FirstChar!.GetComponent<MeshRenderer>()!.Enabled);
        for (var i = 0; i < 17; i++)
        {
            Assert.Equal(i == 4, changer.NormalChars[i]!.ActiveSelf);
        }

        Assert.Equal(changer.NormalCharDestroyColor[4], changer.charDestroyMat!.Color);

        // CharId stays 5, so the type alone must hide the plain models; the first character's
        // renderer must stay off too.
        game.Store.SetString("CharType", "Other");
        changer.ChangeChar();
        Assert.False(changer.FirstChar.GetComponent<MeshRenderer>()!.Enabled);
        Assert.All(changer.NormalChars, m => Assert.False(m!.ActiveSelf));
    }
}
