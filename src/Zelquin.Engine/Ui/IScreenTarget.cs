namespace Zelquin.Engine.Ui;

using System.Numerics;
using Zelquin.Engine.Platform;

/// <summary>Something on screen that a scripted tap can aim at.</summary>
public interface IScreenTarget
{
    /// <summary>The middle of the thing in screen pixels, if it is on screen.</summary>
    bool TryGetScreenCenter(ScreenInfo screen, out Vector2 center);
}
