namespace Zelquin.Game.Services;

using Zelquin.Engine.Core;

/// <summary>Marks the fix-consent alert window; it has no behaviour of its own.</summary>
public sealed class ConsentFixAlert : Component
{
}
