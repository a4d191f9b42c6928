/*
 * Turns the text of an input script into a list of ScriptStep records, checking every step before
 * any is handed back. InputScript.Parse cuts the text into lines and gives each one that holds a
 * step to ParseLine, whose switch on the first word checks the word count, reads the arguments and
 * fills only the record fields which that kind uses. The first fault ends the whole parse with a
 * ScriptFormatException, so a caller gets either the complete list or no list. Nothing is shared
 * between calls, and nothing here plays the steps.
 */
namespace Zelquin.Engine.Scripting;

using System.Globalization;
using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;

/// <summary>What one line of an input script asks for.</summary>
public enum ScriptStepKind
{
    Press,
    Release,
    /// <summary>
    /// Hold and Wait carry their length in Seconds, which may be zero.
    /// </summary>
    Hold,
    Wait,
    Tap,
    Key,
    /// <summary>
    /// Carries the awaited event in Event, an optional Name, and the longest wait in Seconds.
    /// </summary>
    Until,
    Swipe,
    PressAt,
    TapAt,
    /// <summary>
    /// Seconds is 0 when the script gives no duration.
    /// </summary>
    Move,
    Window,
    Ads,
    /// <summary>
    /// The chosen state, "online" or "offline", travels in Name.
    /// </summary>
    Network,
}

/// <summary>One step of an input script, with the line it came from.</summary>
/// <remarks><see cref="Distance"/> is a swipe's horizontal distance in pixels; <see cref="Point"/> is a position in
/// screen pixels (press, tap and move at a point) or a screen size (window); <see cref="Value"/> is the value of a
/// setting (ads).</remarks>
public sealed record ScriptStep(
    ScriptStepKind Kind, int Line, float Seconds = 0, string? Name = null, string? Event = null, Key Key = Key.None, float Distance = 0,
    Vector2 Point = default, string? Value = null);

/// <summary>A script file could not be read: the file, the line and the fault.</summary>
public sealed class ScriptFormatException : Exception
{
    /// <summary>
    /// The message puts the parts in one line, such as "run.txt:3: release takes no argument"; the
    /// properties keep them apart for callers that need only one.
    /// </summary>
    public ScriptFormatException(string file, int line, string fault)
        : base($"{file}:{line}: {fault}")
    {
        File = file;
        Line = line;
        Fault = fault;
    }

    /// <summary>
    /// The name given to Parse, used only as a label: the parser opens no file.
    /// </summary>
    public string File { get; }

    /// <summary>
    /// Counted from 1, with blank and comment lines included, so it matches what an editor shows.
    /// </summary>
    public int Line { get; }

    public string Fault { get; }
}

/// <summary>
/// Scripted input, one step a line: <c>press</c>, <c>release</c>, <c>hold S</c>, <c>wait S</c>, <c>tap NAME</c>,
/// <c>key K</c>, <c>until EVENT [NAME] [S]</c>, <c>swipe DX S</c>, and for input anywhere on the screen <c>press X Y</c>,
/// <c>tap X Y</c>, <c>move X Y [S]</c>, <c>window WxH</c>, <c>ads SETTING VALUE</c>, <c>network online|offline</c> (the
/// steps the fuzzer writes). Blank lines and lines starting with # are skipped.
/// </summary>
public static class InputScript
{
    /// <summary>How long an <c>until</c> step waits when it does not say.</summary>
    public const float DefaultUntilSeconds = 60f;

    /// <summary>
    /// Returns the steps in script order; a text with only blank lines and comments gives an empty
    /// list.
    /// </summary>
    public static IReadOnlyList<ScriptStep> Parse(string text, string fileName)
    {
        var steps = new List<ScriptStep>();
        // A lone carriage return does not end a line. Inside one it counts as white space, so
        // "press", a carriage return and "release" make two words and are refused.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // A # counts only at the start: "wait 1 # pause" is split into four words and fails
            // the count for wait.
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            steps.Add(ParseLine(line, i + 1, fileName));
        }

        return steps;
    }

    /// <summary>
    /// Needs a trimmed line that is not empty, as Parse ensures, because words[0] is read
    /// unchecked. Verbs match by exact case, so "Press" is an unknown step.
    /// </summary>
    private static ScriptStep ParseLine(string line, int number, string file)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var verb = words[0];
        switch (verb)
        {
            case "press":
                // Three words always mean a position; any other count must be the bare verb, so
                // "press 270" gets the usage message.
                if (words.Length == 3)
                {
                    return new ScriptStep(ScriptStepKind.PressAt, number, Point: Position(words[1], words[2]));
                }

                Expect(words, 1, 1, "press takes no argument, or a position in pixels as in 'press 270 480'");
                return new ScriptStep(ScriptStepKind.Press, number);
            case "release":
                Expect(words, 1, 1, "release takes no argument");
                return new ScriptStep(ScriptStepKind.Release, number);
            case "hold":
            case "wait":
                Expect(words, 2, 2, $"{verb} takes one number of seconds, as in '{verb} 1.5'");
                var seconds = Seconds(words[1], $"'{Excerpt.Of(words[1])}' is not a number of seconds");
                return new ScriptStep(verb == "hold" ? ScriptStepKind.Hold : ScriptStepKind.Wait, number, seconds);
            case "tap":
                // Two arguments are always read as coordinates, so an object whose name contains a
                // space cannot be tapped by name.
                if (words.Length == 3)
                {
                    return new ScriptStep(ScriptStepKind.TapAt, number, Point: Position(words[1], words[2]));
                }

                Expect(words, 2, 2, "tap takes the name of one object, as in 'tap ClaimButton', or a position in pixels, as in 'tap 270 480'");
                return new ScriptStep(ScriptStepKind.Tap, number, Name: words[1]);
            case "key":
                Expect(words, 2, 2, "key takes one key, as in 'key A'");
                // Enum.TryParse also accepts numbers and comma lists. The letter test refuses "1"
                // or "-1", and IsDefined refuses a list whose combined value is no key. Case is
                // ignored, so "a" and "A" give the same key.
                if (!char.IsLetter(words[1][0]) || !Enum.TryParse<Key>(words[1], true, out var key) || key == Key.None || !Enum.IsDefined(key))
                {
                    Fail($"'{Excerpt.Of(words[1])}' is not a key the game knows (A, D, Space, Escape, Enter, Left, Right)");
                }

                return new ScriptStep(ScriptStepKind.Key, number, Key: key);
            case "until":
                Expect(words, 2, 4, "until takes an event, then optionally a name and a number of seconds");
                var limit = DefaultUntilSeconds;
                var count = words.Length;
                // A last word that reads as a number is the time limit, and count then drops so
                // that it is not taken for the name. "until Won 5" gives limit 5 and no name;
                // "until Won Panel 5" gives name Panel and limit 5; "until Won Panel" keeps the
                // default limit. With only two words the second is the event, even if numeric.
                if (count > 2 && IsNumber(words[count - 1]))
                {
                    limit = Seconds(words[count - 1], "bad number of seconds");
                    count--;
                }

                // Reached by four words without a number at the end, such as "until Won Big
                // Panel".
                if (count > 3)
                {
                    Fail("until takes an event, then optionally a name and a number of seconds");
                }

                return new ScriptStep(ScriptStepKind.Until, number, limit, count == 3 ? words[2] : null, words[1]);
            case "swipe":
                Expect(words, 3, 3, "swipe takes a distance in pixels and a number of seconds, as in 'swipe -400 0.2'");
                // The sign is kept, so negative distances pass; NaN and infinities do not.
                if (!float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var dx) || !float.IsFinite(dx))
                {
                    Fail($"'{Excerpt.Of(words[1])}' is not a distance in pixels");
                }

                return new ScriptStep(ScriptStepKind.Swipe, number, Seconds(words[2], $"'{Excerpt.Of(words[2])}' is not a number of seconds"), Distance: dx);
            case "move":
                Expect(words, 3, 4, "move takes a position in pixels and optionally a number of seconds, as in 'move 300 900 0.25'");
                var glide = words.Length == 4 ? Seconds(words[3], "bad number of seconds") : 0f;
                return new ScriptStep(ScriptStepKind.Move, number, glide, Point: Position(words[1], words[2]));
            case "window":
                Expect(words, 2, 2, "window takes a size in pixels, as in 'window 540x960'");
                if (!ScreenSize.TryParse(words[1], out var size))
                {
                    Fail($"'{Excerpt.Of(words[1])}' is not a screen size from {ScreenSize.Min}x{ScreenSize.Min} to {ScreenSize.Max}x{ScreenSize.Max}");
                }

                return new ScriptStep(ScriptStepKind.Window, number, Point: size);
            case "ads":
                Expect(words, 3, 3, $"ads takes a setting and its value, as in 'ads consent applies' (settings: {AdNetworkSettings.Names})");
                // Check answers null for an acceptable pair, otherwise the fault text to report.
                if (AdNetworkSettings.Check(words[1], words[2]) is { } fault)
                {
                    Fail(fault);
                }

                return new ScriptStep(ScriptStepKind.Ads, number, Name: words[1], Value: words[2]);
            case "network":
                Expect(words, 2, 2, "network takes online or offline");
                if (words[1] is not ("online" or "offline"))
                {
                    Fail($"'{Excerpt.Of(words[1])}' is not online or offline");
                }

                return new ScriptStep(ScriptStepKind.Network, number, Name: words[1]);
            default:
                Fail($"unknown step '{Excerpt.Of(verb)}' (known: press, release, hold, wait, tap, key, until, swipe, move, window, ads, network)");
                // Not reached, since Fail throws; the compiler still wants the section to end in a
                // return.
                return null!;
        }

        // Negative and fractional coordinates pass, and no screen bounds are applied here.
        Vector2 Position(string x, string y)
        {
            if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var px) || !float.IsFinite(px) ||
                !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var py) || !float.IsFinite(py))
            {
                Fail($"'{x} {y}' is not a position in pixels");
            }

            return new Vector2(px, py);
        }

        // Both limits are inclusive and count the verb itself, so 2, 2 means exactly one argument.
        void Expect(string[] w, int min, int max, string fault)
        {
            if (w.Length < min || w.Length > max)
            {
                Fail(fault);
            }
        }

        float Seconds(string word, string fault)
        {
            // Zero is allowed. The finite test is needed besides s < 0 because NaN fails that
            // comparison, and "1e99" parses to infinity. The invariant culture makes "1.5" read
            // alike on every machine.
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || !float.IsFinite(s))
            {
                Fail(fault);
            }

            return s;
        }

        // Local so that it can add the file and line number to each fault.
        void Fail(string fault) => throw new ScriptFormatException(file, number, fault);
    }

    /// <summary>
    /// Looser than Seconds on purpose of the caller's choice: "-5" or "NaN" counts as a number
    /// here, so until rejects it as a bad time instead of keeping it as a name.
    /// </summary>
    private static bool IsNumber(string word) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
}
