namespace Zelquin.Game.World;

using Zelquin.Engine.Core;

/// <summary>Marks the hazards that go with this one: a second chance hides them together with it.</summary>
public sealed class ComplimentaryEnemy : Component
{
    public SceneObject?[] ComplimentaryEnemies = [];
}
