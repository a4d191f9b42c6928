namespace Zelquin.Game.Rewards;

using Zelquin.Engine.Core;

/// <summary>Marks the object that the chest's shake moves; it has no settings and does nothing by itself.</summary>
public sealed class ChestShake : Component
{
}
