/*
 * Draws the active labels of a world as flat text centred on their screen positions, each over an
 * optional outline of eight offset copies. The constructor settles on one font, Draw gathers the
 * labels and scales their sizes to the screen, and Cached hands it the encoded bytes and the
 * measured size it centres by. Loading and unloading a font touches the graphics context, so the
 * window must be open for both the constructor and Dispose.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Zelquin.Engine;
using EColor = Zelquin.Engine.Color;

namespace Zelquin.Ui;

/// <summary>Draws the labels of the world over the 3-D view, in a bold system font with a dark outline.</summary>
internal sealed unsafe class LabelPainter : IDisposable
{
    private const int FontBaseSize = 96;
    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    /// <summary>
    /// An entry holds good only while the label's version and the scaled font size both match.
    /// </summary>
    private readonly Dictionary<Label, CachedText> cache = new();
    private readonly List<Label> labels = new();
    private readonly Font font;
    /// <summary>
    /// True only for a font loaded from a file; the default font belongs to Raylib and must not be
    /// unloaded here.
    /// </summary>
    private readonly bool ownsFont;

    public LabelPainter()
    {
        foreach (var path in FontCandidates)
        {
            if (File.Exists(path))
            {
                font = Raylib.LoadFontEx(path, FontBaseSize, null, 0);
                if (font.Texture.Id != 0)
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    ownsFont = true;
                    return;
                }
            }
        }

        font = Raylib.GetFontDefault();
    }

    public void Draw(World world)
    {
        var screen = world.Screen;
        var scale = Label.ReferenceScale(screen);
        labels.Clear();
        foreach (var obj in world.Objects)
        {
            var label = obj.GetComponent<Label>();
            if (label is not null && label.IsActiveAndEnabled)
            {
                labels.Add(label);
            }
        }

        foreach (var label in labels)
        {
            var size = label.FontSize * scale;
            var text = Cached(label, size);
            // ScreenPosition is a fraction of the screen: 0.5 on a 1280-pixel width with text 200
            // wide starts at 640 - 100 = 540.
            var position = new Vector2(label.ScreenPosition.X * screen.Width, label.ScreenPosition.Y * screen.Height) - text.Size / 2f;
            fixed (byte* utf8 = text.Utf8)
            {
                if (label.Outline)
                {
                    var outline = ToRaylib(new EColor(0.08f, 0.1f, 0.2f, 0.85f * label.Color.A));
                    // The outline is 6% of the size but at least 1.5 pixels: size 50 gives 3, and
                    // sizes under 25 give 1.5.
                    var o = MathF.Max(1.5f, size * 0.06f);
                    for (var i = 0; i < 8; i++)
                    {
                        var angle = i * MathF.PI / 4f;
                        var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * o;
                        Raylib.DrawTextEx(font, (sbyte*)utf8, position + offset, size, 0, outline);
                    }
                }

                Raylib.DrawTextEx(font, (sbyte*)utf8, position, size, 0, ToRaylib(label.Color));
            }
        }
    }

    public void Dispose()
    {
        if (ownsFont)
        {
            Raylib.UnloadFont(font);
        }
    }

    private CachedText Cached(Label label, float size)
    {
        if (!cache.TryGetValue(label, out var text) || text.Version != label.Version || text.FontSize != size)
        {
            // Raylib reads up to a zero byte, which GetBytes does not add by itself.
            var bytes = Encoding.UTF8.GetBytes(label.Text + "\0");
            Vector2 measured;
            fixed (byte* utf8 = bytes)
            {
                // Size and spacing must equal those Draw passes to DrawTextEx, or the text sits
                // off centre.
                measured = Raylib.MeasureTextEx(font, (sbyte*)utf8, size, 0);
            }

            text = new CachedText(label.Version, size, bytes, measured);
            cache[label] = text;
        }

        // The 257th entry empties the cache, which also lets go of labels no longer drawn; the
        // local text stays valid for the caller.
        if (cache.Count > 256)
        {
            cache.Clear();
        }

        return text;
    }

    public static Raylib_cs.Color ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private sealed record CachedText(int Version, float FontSize, byte[] Utf8, Vector2 Size);
}
