namespace Zelquin.Hosting;

using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;

/// <summary>
/// Hands the game the window's presses and releases in the order they came, each press held until a step of the
/// world has seen it: a touchpad's tap or a quick key, pressed and let go between two frames (or two steps), is then
/// still a click on a button, a press of the key, and a touch that the run's touch surface feels for a step.
/// </summary>
internal sealed class WindowInput
{
    private readonly long[] keyPressedAt = Enumerable.Repeat(-1L, Enum.GetValues<Key>().Length).ToArray();
    private long pointerPressedAt = -1;

    /// <summary>
    /// A key's frame, before the world's steps: pressed since the last frame (perhaps let go again already) and
    /// whether it is down now. <paramref name="step"/> is the world's step count, which moves on once a step has run.
    /// </summary>
    public void Key(InputState input, long step, Key key, bool pressed, bool held)
    {
        ref var at = ref keyPressedAt[(int)key];
        if (pressed && !held)
        {
            input.SetKeyHeld(key, true);
            at = step;
            return;
        }

        if (at == step && !held)
        {
            // Let go before any step saw the press: it stays down until one has.
            return;
        }

        at = -1;
        input.SetKeyHeld(key, held);
    }

    /// <summary>
    /// The pointer's frame, before the world's steps: the left button's events in the order they came (button 0;
    /// action 1 down, 0 up) and whether anything holds the pointer now. While another source holds it (a touch, a
    /// gamepad), the button's events change nothing.
    /// </summary>
    public void Pointer(InputState input, long step, ReadOnlySpan<(byte Button, byte Action)> events, bool othersHeld, bool heldNow)
    {
        var lastPress = -1;
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i] is (0, 1))
            {
                lastPress = i;
            }
        }

        if (lastPress >= 0 && !heldNow)
        {
            // Every event up to the last press; the release after it waits for a step.
            for (var i = 0; i <= lastPress; i++)
            {
                if (events[i].Button == 0)
                {
                    input.SetPointerHeld(othersHeld || events[i].Action == 1);
                }
            }

            pointerPressedAt = step;
            return;
        }

        if (pointerPressedAt == step && !heldNow)
        {
            return;
        }

        pointerPressedAt = -1;
        foreach (var (button, action) in events)
        {
            if (button == 0)
            {
                input.SetPointerHeld(othersHeld || action == 1);
            }
        }

        input.SetPointerHeld(heldNow);
    }
}
