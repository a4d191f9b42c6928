using Zelquin.Engine;

namespace Zelquin.Game;

/// <summary>Escape as the back button.</summary>
public sealed class BackButtonControl : Component
{
    public const string QuitButtonName = "QuitButton";
}
