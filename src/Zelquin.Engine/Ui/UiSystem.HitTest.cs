namespace Zelquin.Engine.Ui;

using System.Numerics;
using Zelquin.Engine.Core;

// Asking, between frames, where a press would go: for tools that look at the screen the way a player does (the fuzzer).
public sealed partial class UiSystem
{
    private long hitTestFrame = -1;

    /// <summary>
    /// What a press at this point would go to now: an interactable button, a scroll view or a touch surface; null
    /// when it would land on a widget that takes no press, or on nothing. The layout is brought up to date once a frame.
    /// </summary>
    public Component? HandlerAt(Vector2 position)
    {
        if (hitTestFrame != world.Time.FrameCount)
        {
            hitTestFrame = world.Time.FrameCount;
            Layout();
            Collect();
        }

        if (TryFindHandler(position, out var handler))
        {
            return handler;
        }

        for (var i = surfaceCandidates.Count - 1; i >= 0; i--)
        {
            var c = surfaceCandidates[i];
            if (c.Clip.Contains(position) && c.Rect.ContainsScreenPoint(position))
            {
                return c.Handler;
            }
        }

        return null;
    }
}
