namespace Zelquin.Ui;

using System.Numerics;
using System.Text;
using EColor = Zelquin.Engine.Core.Color;
using RColor = Raylib_cs.Color;
using Raylib_cs;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;

/// <summary>
/// Draws labels in a bold system font (a regular face for runs that are not bold, made when the first of them
/// shows and drawn in bold until it comes, a few frames later), with Raylib's own font when neither is installed. Each label's runs are encoded to UTF-8 and measured once per change of its text; sizes
/// scale the measurements, so drawing makes no garbage.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    private const int FontBaseSize = 96;

    /// <summary>Where a run's baseline sits below its top, as a fraction of its size.</summary>
    private const float Baseline = 0.8f;

    /// <summary>Letter spacing as a fraction of the size.</summary>
    private const float Spacing = 0.01f;

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly Vector2[] OutlineDirections = MakeDirections(12);

    private readonly Dictionary<Text, Layout> cache = new();
    private readonly LabelFonts fonts;
    private Font bold;
    private Font regular;
    private readonly bool boldLoaded;
    private bool regularLoaded;
    private bool regularSettled;
    private bool regularWanted;
    private Task<FontAtlas?>? regularComing;
    private int framesDrawn;
    private float[] lineWidths = new float[8];
    private float[] lineSizes = new float[8];

    /// <summary>Loads the fonts here and now.</summary>
    public TextPainter()
        : this(StartLoadingFonts(null))
    {
    }

    /// <summary>Takes the bold face <see cref="StartLoadingFonts"/> began rasterising (waiting for it if need be); needs the window's thread.</summary>
    /// <remarks>The regular face is made only once a label wears it; until it comes (see <see cref="AfterFrame"/>),
    /// its runs are drawn in the bold one.</remarks>
    public TextPainter(LabelFonts fonts)
    {
        this.fonts = fonts;
        var boldAtlas = fonts.WaitBold();
        boldLoaded = boldAtlas is not null;
        bold = boldAtlas?.Upload() ?? Raylib.GetFontDefault();
        regular = bold;
    }

    /// <summary>
    /// Called once a frame after the labels are drawn: once a label has asked for the regular face (and not before
    /// the second frame), it is rasterised on a worker; once it is made it is uploaded (in that frame, a texture
    /// upload) and the labels are measured again.
    /// </summary>
    public void AfterFrame()
    {
        if (++framesDrawn < 2 || regularSettled || !regularWanted)
        {
            return;
        }

        regularComing ??= fonts.StartRegular();
        if (!regularComing.IsCompleted)
        {
            return;
        }

        regularSettled = true;
        var atlas = regularComing.GetAwaiter().GetResult();
        if (atlas is null)
        {
            // Not installed: the bold face serves for both, as it has so far.
            return;
        }

        regular = atlas.Upload();
        regularLoaded = true;
        if (!boldLoaded)
        {
            bold = regular;
        }

        cache.Clear();
    }

    /// <summary>Starts rasterising the bold and the regular face on worker threads; no window is needed yet.</summary>
    public static LabelFonts StartLoadingFonts(StartupClock? clock)
    {
        var codepoints = Codepoints();
        FontAtlas? Rasterize(string name, string[] candidates)
        {
            var begun = clock?.Now ?? 0;
            var atlas = FontAtlas.Rasterize(candidates, codepoints, FontBaseSize);
            clock?.Add(name, begun);
            return atlas;
        }

        return new LabelFonts(
            Task.Run(() => Rasterize("bold font", BoldCandidates)),
            () => Task.Run(() => Rasterize("regular font", RegularCandidates)));
    }

    public void Draw(Text label, RectTransform rect, bool dimmed)
    {
        var layout = LayoutFor(label);
        if (layout.Runs.Length == 0)
        {
            return;
        }

        var pixels = rect.PixelScale.Y;
        var baseSize = label.FontSize * pixels;
        if (baseSize < 1f)
        {
            return;
        }

        // Line widths and heights at this size.
        EnsureLines(layout.LineCount);
        for (var i = 0; i < layout.LineCount; i++)
        {
            lineWidths[i] = 0f;
            lineSizes[i] = 0f;
        }

        for (var i = 0; i < layout.Runs.Length; i++)
        {
            var run = layout.Runs[i];
            var size = RunSize(run.Run, label, pixels);
            lineWidths[run.Run.Line] += run.WidthPerPixel * size;
            lineSizes[run.Run.Line] = MathF.Max(lineSizes[run.Run.Line], size);
        }

        var box = rect.ScreenSize;
        var widest = 0f;
        var height = 0f;
        for (var i = 0; i < layout.LineCount; i++)
        {
            if (lineSizes[i] <= 0f)
            {
                lineSizes[i] = baseSize;
            }

            widest = MathF.Max(widest, lineWidths[i]);
            height += lineSizes[i] * (i == layout.LineCount - 1 ? 1f : label.LineSpacing);
        }

        var shrink = 1f;
        if (label.ShrinkToFit && widest > box.X && widest > 0f)
        {
            shrink = box.X / widest;
        }

        if (label.ShrinkToFit && height * shrink > box.Y && height > 0f)
        {
            shrink = MathF.Min(shrink, box.Y / height);
        }

        var color = dimmed ? new EColor(label.Color.R * 0.75f, label.Color.G * 0.75f, label.Color.B * 0.78f, label.Color.A) : label.Color;
        if (color.A <= 0.003f)
        {
            return;
        }

        var center = rect.ScreenCenter;
        var turn = rect.ScreenRotation;
        var (hx, vy) = Alignment(label.Alignment);
        var top = -box.Y / 2f + (box.Y - height * shrink) * vy;
        var outline = label.Outline ? MathF.Max(1f, label.OutlineThickness * baseSize * shrink) : 0f;
        var shadowOffset = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * baseSize * shrink;
        var outlineColor = CanvasPainter.ToRaylib(label.OutlineColor with { A = label.OutlineColor.A * color.A });
        var shadowColor = CanvasPainter.ToRaylib(label.ShadowColor with { A = label.ShadowColor.A * color.A });

        // Three passes over the runs (shadow, outline, fill) so no run's outline covers a neighbour's letters.
        for (var pass = 0; pass < 3; pass++)
        {
            if ((pass == 0 && !label.Shadow) || (pass == 1 && !label.Outline))
            {
                continue;
            }

            var line = -1;
            var x = 0f;
            var lineTop = top;
            for (var i = 0; i < layout.Runs.Length; i++)
            {
                var run = layout.Runs[i];
                while (line < run.Run.Line)
                {
                    if (line >= 0)
                    {
                        lineTop += lineSizes[line] * label.LineSpacing * shrink;
                    }

                    line++;
                    x = -box.X / 2f + (box.X - lineWidths[line] * shrink) * hx;
                }

                var size = RunSize(run.Run, label, pixels) * shrink;
                var y = lineTop + (lineSizes[line] * shrink - size) * Baseline;
                var offset = new Vector2(x, y);
                var font = run.Bold ? bold : regular;
                fixed (byte* utf8 = run.Utf8)
                {
                    var s = (sbyte*)utf8;
                    switch (pass)
                    {
                        case 0:
                            DrawRun(font, s, center + shadowOffset, offset, size, turn, shadowColor);
                            if (label.Outline)
                            {
                                DrawOutline(font, s, center + shadowOffset, offset, size, turn, outline, shadowColor);
                            }

                            break;
                        case 1:
                            DrawOutline(font, s, center, offset, size, turn, outline, outlineColor);
                            break;
                        default:
                            var runColor = run.Run.Color is { } own ? own with { A = own.A * color.A } : color;
                            DrawRun(font, s, center, offset, size, turn, CanvasPainter.ToRaylib(runColor));
                            break;
                    }
                }

                x += run.WidthPerPixel * size;
            }
        }
    }

    /// <summary>Drops what was kept for labels that have gone away.</summary>
    public void ForgetDestroyed()
    {
        foreach (var key in cache.Keys)
        {
            if (key.IsDestroyed)
            {
                cache.Remove(key);
            }
        }
    }

    public void Dispose()
    {
        if (boldLoaded)
        {
            Raylib.UnloadFont(bold);
        }

        if (regularLoaded)
        {
            Raylib.UnloadFont(regular);
        }
        else if (regularComing is { IsCompletedSuccessfully: true } coming)
        {
            coming.Result?.Dispose();
        }
    }

    private static void DrawOutline(Font font, sbyte* text, Vector2 anchor, Vector2 offset, float size, float turn, float width, RColor color)
    {
        for (var i = 0; i < OutlineDirections.Length; i++)
        {
            DrawRun(font, text, anchor + OutlineDirections[i] * width, offset, size, turn, color);
        }
    }

    // Draws a run whose top-left corner is `offset` from `anchor` before the label's turn about the anchor.
    private static void DrawRun(Font font, sbyte* text, Vector2 anchor, Vector2 offset, float size, float turn, RColor color) =>
        Raylib.DrawTextPro(font, text, anchor, -offset, turn, size, size * Spacing, color);

    private static float RunSize(TextRun run, Text label, float pixels) => (run.Size ?? label.FontSize) * pixels;

    private static (float X, float Y) Alignment(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft => (0f, 0f),
        TextAlignment.Top => (0.5f, 0f),
        TextAlignment.TopRight => (1f, 0f),
        TextAlignment.Left => (0f, 0.5f),
        TextAlignment.Right => (1f, 0.5f),
        TextAlignment.BottomLeft => (0f, 1f),
        TextAlignment.Bottom => (0.5f, 1f),
        TextAlignment.BottomRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };

    private Layout LayoutFor(Text label)
    {
        if (cache.TryGetValue(label, out var layout) && layout.Version == label.Version && layout.Rich == label.Rich &&
            layout.DefaultBold == label.Bold)
        {
            return layout;
        }

        var rich = label.Rich;
        var runs = new RunLayout[rich.Runs.Count];
        for (var i = 0; i < runs.Length; i++)
        {
            var run = rich.Runs[i];
            var isBold = run.Bold ?? label.Bold;
            regularWanted |= !isBold;
            var textOfRun = rich.RunText(run);
            var bytes = Encoding.UTF8.GetBytes(textOfRun + "\0");
            var font = isBold ? bold : regular;
            float width;
            fixed (byte* utf8 = bytes)
            {
                width = Raylib.MeasureTextEx(font, (sbyte*)utf8, FontBaseSize, 0).X / FontBaseSize;
            }

            // Letter spacing grows with the size: one gap after every character but the last.
            var characters = textOfRun.EnumerateRunes().Count();
            width += Spacing * Math.Max(0, characters - 1);
            runs[i] = new RunLayout(run, bytes, width, isBold);
        }

        layout = new Layout(label.Version, rich, label.Bold, runs, rich.LineCount);
        cache[label] = layout;
        return layout;
    }

    private void EnsureLines(int count)
    {
        if (lineWidths.Length < count)
        {
            lineWidths = new float[count * 2];
            lineSizes = new float[count * 2];
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x2605, 0x2713, 0x2714, 0x2665]);
        return list.ToArray();
    }

    private static Vector2[] MakeDirections(int count)
    {
        var directions = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            directions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return directions;
    }

    private readonly record struct RunLayout(TextRun Run, byte[] Utf8, float WidthPerPixel, bool Bold);

    private sealed record Layout(int Version, RichText Rich, bool DefaultBold, RunLayout[] Runs, int LineCount);
}
