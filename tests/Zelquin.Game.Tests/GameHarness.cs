using Zelquin.Engine;
using Zelquin.Game;
using Zelquin.Services;

namespace Zelquin.Game.Tests;

/// <summary>Runs the game's own world headless, a frame of 1/60 s at a time.</summary>
internal sealed class GameHarness
{
    public const float Frame = 1f / 60f;

    public GameHarness(Platform? platform = null, IReadOnlyList<SceneDefinition>? scenes = null)
    {
        Platform = platform ?? LocalPlatform.InMemory();
        World = scenes is null ? GameWorld.Create(Platform) : new World(scenes, Platform);
        World.Trace.Recorded += e => Events.Add(e);
    }

    public Platform Platform { get; }

    public World World { get; }

    public IKeyValueStore Store => Platform.Store;

    public List<TraceEvent> Events { get; } = new();

    public void Boot() => World.LoadScene(0);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Tick(Frame);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    public IEnumerable<int> LoadedScenes()
    {
        foreach (var e in Events)
        {
            if (e.Name == "scene")
            {
                yield return (int)e["index"]!;
            }
        }
    }
}
