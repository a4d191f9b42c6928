namespace Zelquin.Engine.Scripting;

using System.Globalization;
using System.Text;

/// <summary>
/// A short, printable quote of text that came from outside (a script, a settings file) for an error message: at most
/// a few dozen characters, cut with "…", with control and invisible characters written as escapes, so a bad token of
/// any length or content gives a one-line message that cannot upset the terminal.
/// </summary>
public static class Excerpt
{
    /// <summary>How many characters of the text a quote keeps.</summary>
    public const int MaxLength = 32;

    public static string Of(string text, int maxLength = MaxLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        var quote = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        var kept = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (kept == maxLength)
            {
                return quote.Append('…').ToString();
            }

            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                quote.Append(c).Append(text[++i]);
            }
            else if (c == '\n')
            {
                quote.Append(@"\n");
            }
            else if (c == '\r')
            {
                quote.Append(@"\r");
            }
            else if (c == '\t')
            {
                quote.Append(@"\t");
            }
            else if (IsInvisible(c))
            {
                quote.Append(c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
            }
            else
            {
                quote.Append(c);
            }

            kept++;
        }

        return quote.ToString();
    }

    // Controls (C0, DEL, C1), format characters such as the bidirectional overrides, lone surrogates and the line
    // and paragraph separators: none of them should reach a terminal raw.
    private static bool IsInvisible(char c) => char.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned => true,
        _ => false,
    };
}
