using System.Numerics;
using Raylib_cs;
using Zelquin.Engine;

namespace Zelquin.Hosting;

/// <summary>
/// What the window adds around the game: the input it samples each frame (keys, the mouse, a touch, gamepads),
/// full screen with F11 or Alt+Enter (a borderless window over the whole monitor), a gamepad's face buttons and
/// triggers as the touch (a press in the middle of the screen) and its back button as Escape, a script's
/// <c>window WxH</c>, and the window's size and place kept between launches.
/// </summary>
internal sealed class WindowControls
{
    private readonly string folder;
    private readonly EngineLog log;
    private readonly WindowPlace? saved;
    private WindowPlace? windowed;
    private bool padHeld;

    public WindowControls(string settingsFolder, EngineLog log)
    {
        folder = settingsFolder;
        this.log = log;
        saved = WindowPlace.Load(settingsFolder, log);
    }

    /// <summary>The size to open the window at: --window when given, else the size kept from the last launch.</summary>
    public (int Width, int Height) OpeningSize(Options options) =>
        !options.WindowGiven && saved is { } place ? (place.Width, place.Height) : (options.Width, options.Height);

    /// <summary>Right after the window opens: back to its place (if that is still on a monitor) and to full screen.</summary>
    public void AfterOpen(Options options)
    {
        Raylib.SetWindowMinSize(ScreenSize.Min, ScreenSize.Min);
        if (options.WindowGiven || saved is not { } place)
        {
            return;
        }

        if (place.IsOnScreen(Monitors()))
        {
            Raylib.SetWindowPosition(place.X, place.Y);
        }

        if (place.FullScreen)
        {
            windowed = place with { FullScreen = false };
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Before each frame: the full-screen keys, and a size a script asked for.</summary>
    public void BeforeFrame(World world)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            ToggleFullScreen(world);
        }

        if (world.Screen.ResizeRequested)
        {
            world.Screen.ResizeRequested = false;
            if (IsFullScreen)
            {
                ToggleFullScreen(world);
            }

            Raylib.SetWindowSize(world.Screen.Width, world.Screen.Height);
        }
    }

    /// <summary>
    /// The frame's input from the keyboard, the mouse, a touch screen and the gamepads. While a script plays, it has
    /// the pointer (the real one is not read), and the keys are read as ever.
    /// </summary>
    public void SampleInput(InputState input, ScriptRunner? script, ScreenInfo screen)
    {
        input.SetKeyHeld(Key.A, Raylib.IsKeyDown(KeyboardKey.A));
        input.SetKeyHeld(Key.D, Raylib.IsKeyDown(KeyboardKey.D));
        input.SetKeyHeld(Key.Space, Raylib.IsKeyDown(KeyboardKey.Space));
        input.SetKeyHeld(Key.Escape, Raylib.IsKeyDown(KeyboardKey.Escape) || GamepadBack());
        input.SetKeyHeld(Key.Enter, Raylib.IsKeyDown(KeyboardKey.Enter));
        input.SetKeyHeld(Key.Left, Raylib.IsKeyDown(KeyboardKey.Left));
        input.SetKeyHeld(Key.Right, Raylib.IsKeyDown(KeyboardKey.Right));
        if (script is not null && !script.Finished)
        {
            return;
        }

        var touching = Raylib.GetTouchPointCount() > 0;
        var mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pad = SampleGamepad(screen, out var padPosition) && !touching && !mouse;
        input.SetPointerPosition(pad ? padPosition : touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition());
        input.SetPointerHeld(touching || mouse || (pad && padHeld));
    }

    /// <summary>When the window closes: its place and size for the next launch.</summary>
    public void SavePlace()
    {
        var full = IsFullScreen;
        var place = full && windowed is { } before
            ? before with { FullScreen = true }
            : Current(full);
        place.Save(folder, log);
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

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static bool TouchHeld(int pad) =>
        Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight) ||
        Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft) || Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp) ||
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1) || Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1) ||
        Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2) || Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2) ||
        Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0.2f || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.2f;

    private static IEnumerable<(int X, int Y, int Width, int Height)> Monitors()
    {
        var count = Raylib.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            yield return ((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }

    private static WindowPlace Current(bool fullScreen)
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlace((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullScreen);
    }

    private void ToggleFullScreen(World? world)
    {
        if (!IsFullScreen)
        {
            windowed = Current(false);
        }

        Raylib.ToggleBorderlessWindowed();
        world?.Trace.Record("fullScreen", "on", IsFullScreen);
    }
}
