/*
 * Turns a list of input steps into script text, one command per line, with optional remarks at the
 * top. Format walks the steps in order and hands each to Line, which picks the command word by the
 * step's kind and passes coordinates and seconds through Number, so the machine's culture never
 * changes the decimal point. Press and PressAt share the word "press", as Tap and TapAt share
 * "tap"; only what follows the word tells them apart.
 */
namespace Zelquin.Tools.Fuzz;

using System.Globalization;
using System.Text;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Scripting;
using Zelquin.Game.World;

/// <summary>Writes steps of input as a script the program reads back with <c>--script</c>, step for step.</summary>
public static class FuzzScript
{
    /// <summary>
    /// A null comments argument means no heading lines; a TapAt at (270, 480) then a Wait of 1.5
    /// gives "tap 270 480" and "wait 1.5".
    /// </summary>
    public static string Format(IEnumerable<ScriptStep> steps, IEnumerable<string>? comments = null)
    {
        var text = new StringBuilder();
        foreach (var comment in comments ?? [])
        {
            // Only the start of each comment gets the mark, so a comment must be a single line.
            text.Append("# ").Append(comment).Append('\n');
        }

        foreach (var step in steps)
        {
            // Line throws for a kind it has no command for, which ends Format without returning
            // any text.
            text.Append(Line(step)).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>One step as a line of a script.</summary>
    public static string Line(ScriptStep step) => step.Kind switch
    {
        ScriptStepKind.Press => "press",
        ScriptStepKind.Release => "release",
        ScriptStepKind.Hold => "hold " + Number(step.Seconds),
        ScriptStepKind.Wait => "wait " + Number(step.Seconds),
        ScriptStepKind.Tap => "tap " + step.Name,
        ScriptStepKind.Key => "key " + step.Key,
        ScriptStepKind.Until => "until " + step.Event + (step.Name is null ? "" : " " + step.Name) + " " + Number(step.Seconds),
        ScriptStepKind.PressAt => "press " + Number(step.Point.X) + " " + Number(step.Point.Y),
        ScriptStepKind.TapAt => "tap " + Number(step.Point.X) + " " + Number(step.Point.Y),
        ScriptStepKind.Move => "move " + Number(step.Point.X) + " " + Number(step.Point.Y) + (step.Seconds > 0 ? " " + Number(step.Seconds) : ""),
        ScriptStepKind.Window => "window " + ScreenSize.Format((int)step.Point.X, (int)step.Point.Y),
        ScriptStepKind.Ads => "ads " + step.Name + " " + step.Value,
        ScriptStepKind.Network => "network " + step.Name,
        _ => throw new ArgumentOutOfRangeException(nameof(step), step.Kind, "a step the script language cannot write"),
    };

    // The shortest text that reads back as the same float.
    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}
