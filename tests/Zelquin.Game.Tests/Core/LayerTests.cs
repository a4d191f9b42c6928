namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Game.Scenes;

public sealed class LayerTests
{
    [Fact]
    public void Layers_NeitherTheEngineNorTheGameReachesTheLocalServicesOrTheWindow()
    {
        // The game runs over the engine's seams alone; which services stand behind them is the program's choice.
        foreach (var assembly in new[] { typeof(World).Assembly, typeof(GameWorld).Assembly })
        {
            var references = assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
            Assert.DoesNotContain("Zelquin.Services", references);
            Assert.DoesNotContain("Raylib-cs", references);
        }
    }
}
