namespace Zelquin.Game.World;

using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;

/// <summary>Base of the tools that build something along one path creator.</summary>
public abstract class PathSceneTool : Component
{
    public event Action? onDestroyed;

    public PathCreator? pathCreator;

    /// <summary>A setting of the authoring tool; the game never reads it.</summary>
    public bool autoUpdate = true;

    /// <summary>The vertex path of the path creator.</summary>
    public VertexPath path => pathCreator!.Path;

    /// <summary>Rebuilds whatever this tool makes, when a path is set.</summary>
    public void CreatePath()
    {
        if (pathCreator is not null)
        {
            PathUpdated();
        }
    }

    protected override void OnDestroyed() => onDestroyed?.Invoke();

    protected abstract void PathUpdated();
}
