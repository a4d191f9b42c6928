namespace Zelquin.Hosting;

using System.Numerics;
using Raylib_cs;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Scripting;
using Zelquin.Engine.Ui;

/// <summary>The window's input of a frame: keys, the mouse, a touch and gamepads, taken in the order they came.</summary>
internal sealed partial class WindowControls
{
    private static readonly (KeyboardKey Raylib, Key Game)[] GameKeys =
    [
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
    ];

    private readonly bool[] keyPressed = new bool[Enum.GetValues<Key>().Length];
    private readonly (byte Button, byte Action)[] buttonEvents = new (byte, byte)[64];
    private readonly WindowInput presses = new();
    private bool padHeld;

    /// <summary>
    /// The frame's input from the keyboard, the mouse, a touch screen and the gamepads. While a script plays, it has
    /// the pointer (the real one is not read), and the keys are read as ever.
    /// </summary>
    public void SampleInput(InputState input, ScriptRunner? script, ScreenInfo screen, long step)
    {
        foreach (var (raylib, game) in GameKeys)
        {
            var held = Raylib.IsKeyDown(raylib) || (game == Key.Escape && GamepadBack());
            presses.Key(input, step, game, keyPressed[(int)game], held);
        }

        var events = WindowLibrary.TakeEvents(buttonEvents);
        if (script is not null && !script.Finished)
        {
            return;
        }

        var touching = Raylib.GetTouchPointCount() > 0;
        var mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pad = SampleGamepad(screen, out var padPosition) && !touching && !mouse;
        input.SetPointerPosition(pad ? padPosition : touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition());
        var others = touching || (pad && padHeld);
        presses.Pointer(input, step, buttonEvents.AsSpan(0, events), others, others || mouse);
    }

    /// <summary>The gamepad's part of the pointer: held while a face button or trigger is, at the middle of the screen
    /// (and for the frame it lets go, so that a button pressed there is clicked there).</summary>
    private bool SampleGamepad(ScreenInfo screen, out Vector2 position)
    {
        var held = false;
        for (var pad = 0; pad < 4 && !held; pad++)
        {
            held = Raylib.IsGamepadAvailable(pad) && TouchHeld(pad);
        }

        var active = held || padHeld;
        padHeld = held;
        position = new Vector2(screen.Width / 2f, screen.Height / 2f);
        return active;
    }

    /// <summary>A gamepad's back (select) button is down: Escape.</summary>
    private static bool GamepadBack()
    {
        for (var pad = 0; pad < 4; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleLeft))
            {
                return true;
            }
        }

        return false;
    }

    private static bool TouchHeld(int pad) =>
        Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight) ||
        Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft) || Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp) ||
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1) || Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1) ||
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2) || Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2) ||
        Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0.2f || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.2f;
}
