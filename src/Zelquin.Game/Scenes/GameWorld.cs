namespace Zelquin.Game.Scenes;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;

/// <summary>Makes the world of the game: the build's scenes over the given platform, with the game's systems.</summary>
public static class GameWorld
{
    public static World Create(Platform platform, int seed = 1, EngineLog? log = null)
    {
        var world = new World(GameScenes.All, platform, seed, log);
        GameSounds.Attach(world);
        return world;
    }
}
