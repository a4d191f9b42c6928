namespace Zelquin.Hosting;

using System.Numerics;
using Raylib_cs;
using Zelquin.Engine.Core;

/// <summary>
/// What the window adds around the game: the input it samples each frame (keys, the mouse, a touch, gamepads),
/// full screen with F11 or Alt+Enter (the desktop's full-screen state, which another window can cover), a gamepad's
/// face buttons and triggers as the touch (a press in the middle of the screen) and its back button as Escape, a
/// script's <c>window WxH</c>, and the window's size and place kept between launches and fitted to the desktop.
/// Presses are taken in the order they came, so one pressed and let go within a frame still counts.
/// </summary>
internal sealed partial class WindowControls
{
    /// <summary>Frames between two looks at where the window is (each look asks the display).</summary>
    private const int PlaceEvery = 10;

    private readonly string folder;
    private readonly EngineLog log;
    private readonly WindowPlace? saved;

    // Drawn on a worker while the window opens (about a tenth of a second at every size), given to the window when done.
    private Task<byte[][]>? icons = Task.Run(DrawIcons);

    // The check of raylib's library reads the whole file: on a worker too.
    private readonly Task<string?> identified = Task.Run(WindowLibrary.Identify);
    private WindowPlace? windowed;
    private bool fullScreen;
    private bool maximized;
    private bool fullScreenKey;
    private bool announceFullScreen;
    private FrameSize fittedFrame;
    private bool fitted;
    private int frames;

    public WindowControls(string settingsFolder, EngineLog log)
    {
        folder = settingsFolder;
        this.log = log;
        saved = WindowPlace.Load(settingsFolder, log);
    }

    /// <summary>
    /// The size to open the window at: --window when given, else the size kept from the last launch, else the first
    /// window's. Either of the last two is fitted to the desktop once the window exists (<see cref="AfterOpen"/>),
    /// before it shows: the window opens hidden then.
    /// </summary>
    public (int Width, int Height, bool Hidden) OpeningSize(Options options) =>
        options.WindowGiven ? (options.Width, options.Height, false)
        : saved is { } place ? (place.Width, place.Height, true)
        : (WindowFit.DefaultWidth, WindowFit.DefaultHeight, true);

    /// <summary>
    /// Right after the window opens: its smallest size and its icons, then (without --window) its place and size
    /// fitted to the monitor's usable area with the frame the window manager gives it, shown, and maximised or in
    /// full screen as it was left.
    /// </summary>
    public void AfterOpen(Options options)
    {
        var why = identified.GetAwaiter().GetResult();
        if (why is not null || !WindowLibrary.Attach(out why))
        {
            log.Info($"The window reads raylib's own input only ({why}): a click shorter than a frame may be missed.");
        }

        Raylib.SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
        if (options.WindowGiven)
        {
            return;
        }

        Fit();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        windowed = Current(false);
        if (saved is { FullScreen: true })
        {
            // The trace hears of it at the first frame, when the world listens.
            SetFullScreen(true, null);
            announceFullScreen = true;
        }
        else if (saved is { Maximized: true })
        {
            Raylib.MaximizeWindow();
            maximized = true;
        }
    }

    /// <summary>
    /// Before each frame: the keys pressed since the last one (all of them, however short), the full-screen keys, a
    /// size a script asked for, and where the window is while it is a plain window on the screen (what the next
    /// launch reopens: never a minimised window's place).
    /// </summary>
    public void BeforeFrame(World world)
    {
        Array.Clear(keyPressed);
        fullScreenKey = false;
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var k = (KeyboardKey)key;
            fullScreenKey |= k == KeyboardKey.F11 || (alt && k is KeyboardKey.Enter or KeyboardKey.KpEnter);
            foreach (var (raylib, game) in GameKeys)
            {
                keyPressed[(int)game] |= raylib == k && !(alt && game == Key.Enter);
            }
        }

        if (icons is { IsCompleted: true })
        {
            SetIcons(icons.Result);
            icons = null;
        }

        if (announceFullScreen)
        {
            announceFullScreen = false;
            world.Trace.Record("fullScreen", "on", fullScreen);
        }

        if (fullScreenKey)
        {
            SetFullScreen(!fullScreen, world);
        }

        if (world.Screen.ResizeRequested)
        {
            world.Screen.ResizeRequested = false;
            if (fullScreen)
            {
                SetFullScreen(false, world);
            }

            Raylib.SetWindowSize(world.Screen.Width, world.Screen.Height);
        }

        if (Raylib.IsWindowMinimized())
        {
            return;
        }

        if (frames++ % PlaceEvery == 0)
        {
            maximized = !fullScreen && Raylib.IsWindowMaximized();
            if (!fullScreen && !maximized)
            {
                // A new record only when the window moved or changed size: steady frames make no garbage.
                var p = Raylib.GetWindowPosition();
                if (windowed is not { } w || w.X != (int)p.X || w.Y != (int)p.Y || w.Width != Raylib.GetScreenWidth() || w.Height != Raylib.GetScreenHeight())
                {
                    windowed = Current(false);
                }
            }

            // A window manager that told the frame's size only once the window showed: fit again, once.
            if (fitted && frames < 120 && WindowLibrary.FrameOf() != fittedFrame && !fullScreen && !maximized)
            {
                fitted = false;
                Fit();
            }
        }
    }

    /// <summary>
    /// When the window closes: its place and size as a plain window for the next launch, and whether it was full
    /// screen or maximised (as it last was on the screen, should it close minimised).
    /// </summary>
    public void SavePlace()
    {
        if (!Raylib.IsWindowMinimized() && !fullScreen)
        {
            maximized = Raylib.IsWindowMaximized();
            if (!maximized)
            {
                windowed = Current(false);
            }
        }

        var place = (windowed ?? Current(false)) with { FullScreen = fullScreen, Maximized = maximized && !fullScreen };
        place.Save(folder, log);
    }

    /// <summary>The window's icon at every size the desktop may ask for, drawn by <see cref="GameIcon"/>.</summary>
    public static byte[][] DrawIcons() => GameIcon.WindowSizes.Select(GameIcon.Draw).ToArray();

    /// <summary>Gives the window its icons (<see cref="DrawIcons"/>).</summary>
    public static unsafe void SetIcons(byte[][] drawn)
    {
        var sizes = GameIcon.WindowSizes;
        var images = stackalloc Raylib_cs.Image[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            var pixels = drawn[i];
            var image = Raylib.GenImageColor(sizes[i], sizes[i], Raylib_cs.Color.Blank);
            new ReadOnlySpan<byte>(pixels).CopyTo(new Span<byte>(image.Data, pixels.Length));
            images[i] = image;
        }

        Raylib.SetWindowIcons(images, sizes.Length);
        for (var i = 0; i < sizes.Length; i++)
        {
            Raylib.UnloadImage(images[i]);
        }
    }

    /// <summary>Sizes and places the window inside the usable area, frame included (<see cref="WindowFit"/>).</summary>
    private void Fit()
    {
        fittedFrame = WindowLibrary.FrameOf();
        fitted = true;
        var at = WindowFit.Place(saved, WindowLibrary.WorkAreas(), fittedFrame);
        Raylib.SetWindowSize(at.Width, at.Height);
        Raylib.SetWindowPosition(at.X, at.Y);
    }

    private static WindowPlace Current(bool fullScreen)
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlace((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullScreen);
    }

    /// <summary>
    /// Into or out of full screen: the desktop's full-screen state on the window's monitor (without the window
    /// library, a borderless window over the monitor that does not stay on top), back to the plain window it was.
    /// </summary>
    private void SetFullScreen(bool on, World? world)
    {
        if (on == fullScreen)
        {
            return;
        }

        if (on && !maximized && !Raylib.IsWindowMinimized())
        {
            windowed = Current(false);
        }

        if (WindowLibrary.Available)
        {
            WindowLibrary.SetFullScreen(on ? Raylib.GetCurrentMonitor() : -1, windowed ?? Current(false));
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            if (on)
            {
                Raylib.ClearWindowState(ConfigFlags.TopmostWindow);
            }
        }

        fullScreen = on;
        if (!on && maximized)
        {
            Raylib.MaximizeWindow();
        }

        world?.Trace.Record("fullScreen", "on", on);
    }
}
