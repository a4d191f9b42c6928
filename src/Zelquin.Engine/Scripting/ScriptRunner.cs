namespace Zelquin.Engine.Scripting;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;

/// <summary>
/// Plays an input script into a world, one frame at a time: the host calls <see cref="BeforeFrame"/> before each
/// frame. A step that cannot be done records a "scriptError" event and marks the run failed.
/// </summary>
public sealed partial class ScriptRunner
{
    private readonly IReadOnlyList<ScriptStep> steps;
    private readonly World world;
    private int index;
    private bool stepStarted;
    private double stepStart;
    private bool heardEvent;
    private int tapPhase;
    private bool swiping;
    private Vector2 swipeFrom;
    private bool settling;
    private ScriptStep? listening;

    public ScriptRunner(World world, IReadOnlyList<ScriptStep> steps)
    {
        this.world = world;
        this.steps = steps;
        world.Trace.Recorded += OnTrace;
    }

    /// <summary>All steps are done.</summary>
    public bool Finished => index >= steps.Count && tapPhase == 0 && !settling;

    /// <summary>Why the script stopped early, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The pointer held by the script (the host combines it with any real pointer).</summary>
    public bool PointerHeld { get; private set; }

    private double Now => world.Time.UnscaledTimeSinceStart;

    /// <summary>Advances the script and writes its input for the coming frame.</summary>
    public void BeforeFrame()
    {
        if (Error is not null)
        {
            return;
        }

        if (tapPhase == 1)
        {
            // The press of a tap went in last frame: release it where it was.
            tapPhase = 0;
            PointerHeld = false;
            world.Input.SetPointerHeld(false);
            index++;
            if (index < steps.Count && steps[index].Kind is ScriptStepKind.Tap or ScriptStepKind.Press or ScriptStepKind.Hold or ScriptStepKind.Swipe)
            {
                // The release needs a frame of its own: pressed again at once, the two would be one touch that
                // moved, and the first button would never see its click.
                return;
            }
        }

        if (settling)
        {
            // The last input of a swipe stood for a frame of its own: the next step may begin.
            settling = false;
            index++;
        }

        while (index < steps.Count && Error is null)
        {
            var step = steps[index];
            if (!stepStarted)
            {
                stepStarted = true;
                stepStart = Now;
                stepFrom = world.Input.PointerPosition;
                heardEvent = false;
                listening = step.Kind == ScriptStepKind.Until ? step : null;
            }

            if (!Run(step))
            {
                return;
            }

            stepStarted = false;
            listening = null;
            if (tapPhase == 1 || settling)
            {
                return;
            }

            index++;
        }
    }

    // True when the step is done and the next may begin in the same frame.
    private bool Run(ScriptStep step)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Press:
                PressAtCenter();
                return true;
            case ScriptStepKind.Release:
                SetPointer(false);
                return true;
            case ScriptStepKind.Hold:
                PressAtCenter();
                if (Now - stepStart + 1e-9 < step.Seconds)
                {
                    return false;
                }

                SetPointer(false);
                return true;
            case ScriptStepKind.Wait:
                return Now - stepStart + 1e-9 >= step.Seconds;
            case ScriptStepKind.Key:
                world.Input.SetKeyHeld(step.Key, true);
                world.Input.SetKeyHeld(step.Key, false);
                return true;
            case ScriptStepKind.Tap:
                return Tap(step);
            case ScriptStepKind.Swipe:
                return Swipe(step);
            case ScriptStepKind.Until:
                if (heardEvent)
                {
                    return true;
                }

                if (Now - stepStart >= step.Seconds)
                {
                    var what = Excerpt.Of(step.Name is null ? step.Event! : $"{step.Event} {step.Name}");
                    Fail(step, $"line {step.Line}: no '{what}' event within {step.Seconds:0.###} s");
                }

                return false;
            default:
                return RunPointAndSetting(step);
        }
    }

    private bool Tap(ScriptStep step)
    {
        var obj = world.FindByName(step.Name!);
        IScreenTarget? target = null;
        if (obj is not null)
        {
            foreach (var c in obj.Components)
            {
                if (c is IScreenTarget t && c.IsActiveAndEnabled)
                {
                    target = t;
                    break;
                }
            }
        }

        if (target is null || !target.TryGetScreenCenter(world.Screen, out var center))
        {
            Fail(step, $"line {step.Line}: there is no active object named '{Excerpt.Of(step.Name!)}' to tap");
            return false;
        }

        world.Input.SetPointerPosition(center);
        SetPointer(true);
        tapPhase = 1;
        return true;
    }

    // A horizontal drag from the middle of the screen: pressed in the first frame, moved evenly over the step's
    // seconds, released at the far end; the release gets a frame to itself so that the next step's input cannot
    // move it.
    private bool Swipe(ScriptStep step)
    {
        if (!swiping)
        {
            swiping = true;
            swipeFrom = ScreenCenter(world.Screen);
            world.Input.SetPointerPosition(swipeFrom);
            SetPointer(true);
            return false;
        }

        var elapsed = Now - stepStart + 1e-9;
        var done = elapsed >= step.Seconds;
        var f = done || step.Seconds <= 0 ? 1f : (float)(elapsed / step.Seconds);
        world.Input.SetPointerPosition(swipeFrom + new Vector2(step.Distance * f, 0f));
        if (!done)
        {
            return false;
        }

        SetPointer(false);
        swiping = false;
        settling = true;
        return true;
    }

    // A plain press is a touch anywhere on the play field: the middle of the screen, clear of every button, at any
    // window size (the host's real pointer is not read while a script runs).
    private void PressAtCenter()
    {
        world.Input.SetPointerPosition(ScreenCenter(world.Screen));
        SetPointer(true);
    }

    private void SetPointer(bool held)
    {
        PointerHeld = held;
        world.Input.SetPointerHeld(held);
    }

    private void Fail(ScriptStep step, string message)
    {
        Error = message;
        world.Trace.Record("scriptError", "message", message, "line", step.Line);
    }

    private void OnTrace(TraceEvent e)
    {
        if (listening is { } step && e.Name == step.Event && e.Name != "scriptError" &&
            (step.Name is null || Equals(e["name"], step.Name)))
        {
            heardEvent = true;
        }
    }

    /// <summary>The centre of the screen, where a plain press lands.</summary>
    public static Vector2 ScreenCenter(ScreenInfo screen) => new(screen.Width / 2f, screen.Height / 2f);
}
