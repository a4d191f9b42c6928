/*
 * Carries out the step kinds that Run passes on from its default branch. A true result lets
 * BeforeFrame start the next step in the same frame, unless a tap still awaits its release; an
 * unfinished move answers false and is run again next frame. A fault set through Fail ends the
 * script, whatever is returned here.
 */
namespace Zelquin.Engine.Scripting;

using System.Numerics;
using Zelquin.Engine.Platform;

// The steps that act anywhere on the screen and on the platform's settings: press, tap and move at a point, the
// screen size, the ad network's settings and the network. The fuzzer writes its input in these steps.
public sealed partial class ScriptRunner
{
    /// <summary>
    /// Set by BeforeFrame as each step starts; a move needs this fixed origin because it shifts the
    /// pointer itself every frame.
    /// </summary>
    private Vector2 stepFrom;

    private bool RunPointAndSetting(ScriptStep step)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.PressAt:
                world.Input.SetPointerPosition(step.Point);
                SetPointer(true);
                return true;
            case ScriptStepKind.TapAt:
                world.Input.SetPointerPosition(step.Point);
                SetPointer(true);
                // Makes BeforeFrame stop for this frame and release the pointer at its next call.
                tapPhase = 1;
                return true;
            case ScriptStepKind.Move:
                var elapsed = Now - stepStart + 1e-9;
                // Zero seconds jumps to the end without dividing; 0.5 s into a 2 s move gives
                // 0.25.
                var f = step.Seconds <= 0 || elapsed >= step.Seconds ? 1f : (float)(elapsed / step.Seconds);
                world.Input.SetPointerPosition(Vector2.Lerp(stepFrom, step.Point, f));
                return f >= 1f;
            case ScriptStepKind.Window:
                // Fractions are cut off: 800.9 becomes 800.
                world.Screen.Width = (int)step.Point.X;
                world.Screen.Height = (int)step.Point.Y;
                world.Screen.ResizeRequested = true;
                return true;
            case ScriptStepKind.Ads:
                if (AdNetworkSettings.Apply(world.Platform.Ads, step.Name!, step.Value!) is { } fault)
                {
                    Fail(step, $"line {step.Line}: {fault}");
                }

                return true;
            case ScriptStepKind.Network:
                // Any name but "offline", even null, means connected.
                var reachability = step.Name == "offline" ? NetworkReachability.NotReachable : NetworkReachability.ViaLocalAreaNetwork;
                switch (world.Platform.Network)
                {
                    case SwitchableNetworkStatus switchable:
                        switchable.Forced = reachability;
                        break;
                    case FixedNetworkStatus fixedStatus:
                        fixedStatus.Reachability = reachability;
                        break;
                    default:
                        Fail(step, $"line {step.Line}: the network of this run cannot be switched");
                        break;
                }

                return true;
            default:
                return true;
        }
    }
}
