namespace Zelquin.Engine.Core;

/// <summary>A scene of the build: its name and the builder that makes its objects when it loads.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<World> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    /// <summary>Makes the scene's objects and sets their references; creation calls run after it returns.</summary>
    public Action<World> Build { get; }
}

/// <summary>A recipe for objects made during play (debris, splashes): <see cref="World.Instantiate"/> runs it.</summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    /// <summary>Adds the components of a fresh object and sets its local pose.</summary>
    public Action<SceneObject> Build { get; }
}
