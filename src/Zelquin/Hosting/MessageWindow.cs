/*
 * Opens a raylib window, keeps it up until the player dismisses it, and closes it again before
 * returning to the caller. Show owns the window's lifetime, and Run does everything that needs it
 * open: it loads a font, wraps the message, derives the height from the number of lines, then
 * centres and reveals the window. Its loop reads input first and draws only if nothing has
 * dismissed the message. The font is released inside Run, while the window and its graphics
 * context still exist.
 */
namespace Zelquin.Hosting;

using System.Numerics;
using Raylib_cs;
using Zelquin.Engine.Ui;

/// <summary>
/// A small window of its own that tells the player why the game did not start (a second copy on a save in use,
/// say), for a game started from the desktop's menu, where nobody reads the console. It stays until the player
/// presses OK, Enter, Escape or Space, or closes it.
/// </summary>
internal static class MessageWindow
{
    private const int Width = 560;
    private const int Pad = 24;
    private const float TitleSize = 26;
    private const float BodySize = 19;

    /// <summary>
    /// Tried in order, and the first file that exists is used; with none, Run falls back to
    /// raylib's built-in font.
    /// </summary>
    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    ];

    private static readonly Color Back = new(24, 30, 62, 255);
    private static readonly Color Ink = new(240, 244, 255, 255);
    private static readonly Color Button = new(53, 196, 106, 255);

    /// <summary>Shows <paramref name="message"/> under <paramref name="title"/> and returns once the player has read it.</summary>
    public static void Show(string title, string message)
    {
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("ZELQUIN_RAYLIB_LOG") == "1" ? TraceLogLevel.All : TraceLogLevel.Warning);
        // Flags must be set before InitWindow to shape the window it creates. Hidden, it can be
        // resized and moved unseen; the height of 200 below is only provisional.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, 200, "Zelquin");
        try
        {
            Run(title, message);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Run(string title, string message)
    {
        // Removes raylib's default of Escape as the exit key, so Escape is handled by
        // ClosingKeyPressed like the other closing keys.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        WindowLibrary.Attach(out _);
        WindowControls.SetIcons(WindowControls.DrawIcons());
        var path = FontCandidates.FirstOrDefault(File.Exists);
        // Glyphs are rasterised at 40 pixels and drawn smaller (26, 22 and 19), which is why the
        // texture gets bilinear filtering.
        var font = path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, 40, null, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        try
        {
            var lines = Wrap(font, message, Width - 2 * Pad);
            var lineHeight = BodySize * 1.35f;
            var button = new Rectangle(Width - Pad - 120, 0, 120, 44);
            // Three lines give 24 + 26 + 16 + 3 × 25.65 + 20 + 44 + 24 = 230.95, cut to 230, which
            // puts the button's top at 162.
            var height = (int)(Pad + TitleSize + 16 + lines.Count * lineHeight + 20 + button.Height + Pad);
            button.Y = height - Pad - button.Height;
            Raylib.SetWindowSize(Width, height);
            var monitor = Raylib.GetCurrentMonitor();
            var at = Raylib.GetMonitorPosition(monitor);
            // The monitor's own origin is added because desktop coordinates span all monitors. On
            // a 1920 × 1080 one, a 230-high window lands 680 across and 425 down from it.
            Raylib.SetWindowPosition((int)at.X + (Raylib.GetMonitorWidth(monitor) - Width) / 2, (int)at.Y + (Raylib.GetMonitorHeight(monitor) - height) / 2);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

            Span<(byte Button, byte Action)> events = stackalloc (byte, byte)[16];
            while (!Raylib.WindowShouldClose())
            {
                var n = WindowLibrary.TakeEvents(events);
                var mouse = Raylib.GetMousePosition();
                var over = Raylib.CheckCollisionPointRec(mouse, button);
                // Either source of releases will do, but only while the pointer is over the button
                // in this frame. Only the first n entries were filled this time.
                var clicked = over && (Raylib.IsMouseButtonReleased(MouseButton.Left) || ReleasedIn(events[..n]));
                if (clicked || ClosingKeyPressed())
                {
                    break;
                }

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Back);
                Raylib.DrawTextEx(font, title, new Vector2(Pad, Pad), TitleSize, 0, Ink);
                for (var i = 0; i < lines.Count; i++)
                {
                    Raylib.DrawTextEx(font, lines[i], new Vector2(Pad, Pad + TitleSize + 16 + i * lineHeight), BodySize, 0, Ink);
                }

                Raylib.DrawRectangleRounded(button, 0.5f, 8, over ? Raylib_cs.Color.Lime : Button);
                var label = Raylib.MeasureTextEx(font, "OK", 22, 0);
                Raylib.DrawTextEx(font, "OK", new Vector2(button.X + (button.Width - label.X) / 2, button.Y + (button.Height - label.Y) / 2), 22, 0, Raylib_cs.Color.White);
                // Also polls input and waits out the frame, so the loop depends on it to see new
                // events.
                Raylib.EndDrawing();
            }
        }
        finally
        {
            // The built-in font belongs to raylib, so only a font loaded here is unloaded.
            if (path is not null)
            {
                Raylib.UnloadFont(font);
            }
        }
    }

    /// <summary>Enter, Escape or Space among the keys pressed since the last frame (however short the press).</summary>
    private static bool ClosingKeyPressed()
    {
        var closing = false;
        // Runs until the queue gives 0, without stopping at the first match, so no key is left
        // over for the next frame.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            closing |= (KeyboardKey)key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Escape or KeyboardKey.Space;
        }

        return closing;
    }

    private static bool ReleasedIn(ReadOnlySpan<(byte Button, byte Action)> events)
    {
        foreach (var (button, action) in events)
        {
            if (button == 0 && action == 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The message cut into lines that fit <paramref name="width"/> pixels, at its words.</summary>
    private static List<string> Wrap(Font font, string text, float width)
    {
        // Greedy: a word joins the line while the measured result fits. A single word wider than
        // the limit still gets its own line, uncut, and blank text gives no lines.
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, longer, BodySize, 0).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return lines;
    }
}
