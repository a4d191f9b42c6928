namespace Zelquin.Engine.Ui;

using System.Globalization;
using System.Text;
using Zelquin.Engine.Core;

/// <summary>
/// A piece of a label's text with one look: a span of <see cref="RichText.Plain"/> on one line, with the colour,
/// size (reference pixels) and boldness that its tags gave it (null where the label's own applies).
/// </summary>
public readonly record struct TextRun(int Start, int Length, int Line, Color? Color, float? Size, bool? Bold);

/// <summary>
/// A label's text read for drawing: the plain text without tags and its runs. Tags: <c>&lt;color=#RRGGBB&gt;</c>
/// (also #RRGGBBAA or a plain colour name), <c>&lt;b&gt;</c>, <c>&lt;size=N&gt;</c>, each closed by its
/// <c>&lt;/…&gt;</c>; they nest. A "\n" starts a new line. Anything else in angle brackets stays as text, and a
/// closing tag with nothing open is dropped.
/// </summary>
public sealed class RichText
{
    private static readonly KeyValuePair<string, Color>[] Names =
    [
        new("white", Color.White),
        new("black", Color.Black),
        new("red", new Color(1f, 0.25f, 0.3f)),
        new("green", new Color(0.35f, 0.9f, 0.35f)),
        new("blue", new Color(0.3f, 0.55f, 1f)),
        new("yellow", new Color(1f, 0.85f, 0.2f)),
        new("orange", new Color(1f, 0.6f, 0.15f)),
        new("gold", new Color(1f, 0.8f, 0.2f)),
        new("grey", new Color(0.6f, 0.6f, 0.65f)),
        new("gray", new Color(0.6f, 0.6f, 0.65f)),
    ];

    private RichText(string plain, TextRun[] runs, int lineCount)
    {
        Plain = plain;
        Runs = runs;
        LineCount = lineCount;
    }

    /// <summary>Nothing to draw.</summary>
    public static RichText Empty { get; } = new("", [], 1);

    /// <summary>The text without its tags (line breaks kept).</summary>
    public string Plain { get; }

    /// <summary>The runs in reading order; a run never spans a line break and is never empty.</summary>
    public IReadOnlyList<TextRun> Runs { get; }

    public int LineCount { get; }

    /// <summary>The text of a run.</summary>
    public string RunText(TextRun run) => Plain.Substring(run.Start, run.Length);

    /// <summary>The text with its tags taken out, for logs, tests and measuring.</summary>
    public static string Strip(string value) => Parse(value).Plain;

    /// <summary>Reads a label's value into plain text and runs; called when the value changes.</summary>
    public static RichText Parse(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return Empty;
        }

        var plain = new StringBuilder(value.Length);
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var line = 0;
        var runStart = 0;

        void Flush()
        {
            if (plain.Length > runStart)
            {
                runs.Add(new TextRun(
                    runStart,
                    plain.Length - runStart,
                    line,
                    colors.Count > 0 ? colors.Peek() : null,
                    sizes.Count > 0 ? sizes.Peek() : null,
                    bold > 0 ? true : null));
            }

            runStart = plain.Length;
        }

        var i = 0;
        while (i < value.Length)
        {
            var ch = value[i];
            if (ch == '\n')
            {
                Flush();
                plain.Append('\n');
                runStart = plain.Length;
                line++;
                i++;
                continue;
            }

            if (ch == '<' && TryTag(value, i, out var length, out var tag, out var argument) &&
                Apply(tag, argument, colors, sizes, ref bold, Flush))
            {
                i += length;
                continue;
            }

            plain.Append(ch);
            i++;
        }

        Flush();
        return new RichText(plain.ToString(), runs.ToArray(), line + 1);
    }

    private static bool TryTag(string s, int start, out int length, out string tag, out string? argument)
    {
        length = 0;
        tag = "";
        argument = null;
        var end = s.IndexOf('>', start + 1);
        if (end < 0)
        {
            return false;
        }

        var inner = s.AsSpan(start + 1, end - start - 1).Trim();
        var eq = inner.IndexOf('=');
        if (eq >= 0)
        {
            tag = inner[..eq].Trim().ToString().ToLowerInvariant();
            argument = inner[(eq + 1)..].Trim().Trim('"').Trim('\'').ToString();
        }
        else
        {
            tag = inner.ToString().ToLowerInvariant();
        }

        length = end - start + 1;
        return true;
    }

    private static bool Apply(string tag, string? argument, Stack<Color> colors, Stack<float> sizes, ref int bold, Action flush)
    {
        switch (tag)
        {
            case "b" when argument is null:
                flush();
                bold++;
                return true;
            case "/b" when argument is null:
                flush();
                bold = Math.Max(0, bold - 1);
                return true;
            case "color" when argument is not null && TryColor(argument, out var color):
                flush();
                colors.Push(color);
                return true;
            case "/color" when argument is null:
                flush();
                colors.TryPop(out _);
                return true;
            case "size" when argument is not null &&
                             float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0:
                flush();
                sizes.Push(size);
                return true;
            case "/size" when argument is null:
                flush();
                sizes.TryPop(out _);
                return true;
            default:
                return false;
        }
    }

    private static bool TryColor(string text, out Color color)
    {
        foreach (var (name, value) in Names)
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
            {
                color = value;
                return true;
            }
        }

        try
        {
            color = Color.FromHex(text);
            return true;
        }
        catch (FormatException)
        {
            color = default;
            return false;
        }
    }
}
