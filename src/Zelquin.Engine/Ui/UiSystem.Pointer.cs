/*
 * Turns each frame's pointer and Space state into button clicks, scroll drags and touch-surface
 * holds. Route lays out the canvases, then drives Press, Hold and Release, which share the fields
 * describing the press being followed. Press and Release look for the widget under the point by
 * searching, from the end, the lists that Collect fills in draw order. Layout has to run before
 * Collect, which reads the sorted canvases and the widgets' screen bounds.
 */
namespace Zelquin.Engine.Ui;

using System.Numerics;
using Zelquin.Engine.Core;

// The pointer: which widget a press lands on, following it while held, and the release.
public sealed partial class UiSystem
{
    /// <summary>Lays the widgets out and hands them this frame's pointer and Space key; the world calls it right after latching input.</summary>
    public void Route(InputState input)
    {
        // Laid out every frame, so that game code reading a widget's transform sees the same in every host.
        Layout();
        var position = input.PointerPosition;
        var wasTracking = tracking;
        // An earlier press ends before a new one starts, so a release and a press in one frame
        // reach the old and new widgets in that order.
        if (wasTracking && input.PointerReleased)
        {
            Release(position);
        }

        if (input.PointerPressed)
        {
            Press(position);
            // With no earlier press, the release belongs to this one: a whole tap in one frame.
            // Otherwise the release was spent above and the new press stays held.
            if (!wasTracking && input.PointerReleased)
            {
                Release(position);
            }
        }
        else if (tracking && input.PointerHeld)
        {
            Hold(position);
        }

        // A modal window or ad keeps the keyboard from the game beneath it.
        var spaceHeld = blockers.Count == 0 && input.KeyHeld(Key.Space);
        var spaceDown = blockers.Count == 0 && input.KeyDown(Key.Space);
        // Backwards, because a listener may disable its surface, which removes it from this list;
        // only entries already visited then shift.
        for (var i = surfaces.Count - 1; i >= 0; i--)
        {
            surfaces[i].SetKey(spaceHeld, spaceDown);
        }
    }

    private void Press(Vector2 position)
    {
        ResetPress();
        Collect();
        // Set whatever the press hits, so even one on empty space is followed until its release.
        tracking = true;
        pressPosition = position;
        lastPosition = position;

        // True with a null handler means a widget stopped the press, so it returns without trying
        // the touch surfaces.
        if (TryFindHandler(position, out var handler))
        {
            if (handler is Button button)
            {
                pressedButton = button;
                // Remembered so that a drag starting on a button can still scroll the view holding
                // it.
                pressedView = ScrollViewAbove(button.Transform);
                button.Press();
            }
            else if (handler is ScrollView view)
            {
                pressedView = view;
            }
            else if (handler is TouchSurface held)
            {
                pressedSurface = held;
                held.SetPointer(true);
            }

            return;
        }

        for (var i = surfaceCandidates.Count - 1; i >= 0; i--)
        {
            var c = surfaceCandidates[i];
            if (c.Clip.Contains(position) && c.Rect.ContainsScreenPoint(position))
            {
                // Stored before SetPointer, whose listeners may read PointerTakenByWidget.
                pressedSurface = (TouchSurface)c.Handler!;
                pressedSurface.SetPointer(true);
                return;
            }
        }
    }

    private void Hold(Vector2 position)
    {
        // Forgotten for good: enabling the button again before the release brings no click.
        if (pressedButton is not null && !pressedButton.IsActiveAndEnabled)
        {
            pressedButton = null;
        }

        // The threshold is in reference units, so at a canvas scale of 0.5 the default 24 means
        // more than 12 pixels from the press point.
        if (dragging is null && pressedView is not null && pressedView.Horizontal && pressedView.IsActiveAndEnabled &&
            Vector2.Distance(position, pressPosition) > DragThreshold * PixelsPerReferenceUnit(pressedView))
        {
            dragging = pressedView;
            // The view takes over the press, so the button gets no click on release.
            pressedButton?.EndPress();
            pressedButton = null;
            dragging.BeginDrag(pressPosition, position);
        }

        // Also runs in the frame a drag begins. Pressed at x 100, last at 120, now at 130 with
        // scale 1: BeginDrag gets 100 and 130, DragBy a move of 10.
        if (dragging is not null && position != lastPosition)
        {
            if (dragging.IsActiveAndEnabled)
            {
                dragging.DragBy(position - lastPosition, position);
            }
        }

        lastPosition = position;
    }

    private void Release(Vector2 position)
    {
        // Counts movement in the release frame, which may itself start a drag and cancel the
        // click.
        Hold(position);
        dragging?.EndDrag(position);

        // Copied out because ResetPress clears the fields before any click or touch listener runs.
        var button = pressedButton;
        var surface = pressedSurface;
        ResetPress();

        if (button is not null && button.IsPressed)
        {
            button.EndPress();
            if (button.Interactable && button.IsActiveAndEnabled)
            {
                // Widgets may have moved since the press, so the hit test is redone; the click
                // needs this button to be the handler under the release point.
                Layout();
                Collect();
                if (TryFindHandler(position, out var handler) && handler == button)
                {
                    button.Click();
                }
            }
        }

        // Sent wherever the pointer was let go, with no hit test.
        surface?.SetPointer(false);
    }

    private void ResetPress()
    {
        tracking = false;
        pressedButton = null;
        pressedView = null;
        dragging = null;
        pressedSurface = null;
    }

    // The handler of the topmost widget under the point; false when the press falls through to the touch surfaces.
    // A widget with no handler above it still stops the press (handler null).
    private bool TryFindHandler(Vector2 position, out Component? handler)
    {
        handler = null;
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            var c = candidates[i];
            // Both tests are needed: scrolled content can lie under the point yet outside its
            // view's clip.
            if (c.Clip.Contains(position) && c.Rect.ContainsScreenPoint(position))
            {
                handler = HandlerFor(c.Rect.Transform);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Walks up from the widget hit. A button that is not interactable is passed over, so a scroll
    /// view holding it can take the press; a canvas ends the search.
    /// </summary>
    private static Component? HandlerFor(Transform start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || !c.Enabled)
                {
                    continue;
                }

                switch (c)
                {
                    case Button { Interactable: true } button:
                        return button;
                    case ScrollView view:
                        return view;
                    case TouchSurface surface:
                        return surface;
                    case Canvas:
                        return null;
                }
            }
        }

        return null;
    }

    private static ScrollView? ScrollViewAbove(Transform start)
    {
        for (var t = start.Parent; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<ScrollView>() is { } view && view.IsActiveAndEnabled)
            {
                return view;
            }

            if (t.Owner.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>
    /// Uses the nearest canvas above the widget; without one, a reference unit counts as one pixel.
    /// </summary>
    private float PixelsPerReferenceUnit(Component widget)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Canvas>() is { } canvas)
            {
                return canvas.ScaleFor(world.Screen);
            }
        }

        return 1f;
    }

    private void Collect()
    {
        candidates.Clear();
        surfaceCandidates.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                // Practically unbounded, yet the far edge stays finite: -max/4 + max/2 = max/4.
                Collect(canvas.Transform, new UiRect(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2));
            }
        }
    }

    private void Collect(Transform parent, UiRect clip)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var obj = child.Owner;
            // Skipping an object here drops its whole subtree, as the layout pass does.
            if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            var hittable = false;
            var clipsChildren = false;
            var components = obj.Components;
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c.IsDestroyed || !c.Enabled)
                {
                    continue;
                }

                switch (c)
                {
                    case Image { RaycastTarget: true }:
                    case Text { RaycastTarget: true }:
                    // Counts even when not interactable, so it still keeps presses from the touch
                    // surfaces.
                    case Button:
                        hittable = true;
                        break;
                    case ScrollView:
                        hittable = true;
                        clipsChildren = true;
                        break;
                    case TouchSurface surface:
                        surfaceCandidates.Add(new Candidate(rect, clip, surface));
                        break;
                }
            }

            if (hittable)
            {
                // Added before its children, so they are found first when searching from the end.
                candidates.Add(new Candidate(rect, clip, null));
            }

            // Nested views narrow the clip: 100..600 cut by a viewport spanning 0..400 leaves
            // 100..400.
            Collect(child, clipsChildren ? UiRect.Intersect(clip, rect.ScreenBounds) : clip);
        }
    }

    private readonly record struct Candidate(RectTransform Rect, UiRect Clip, Component? Handler);
}
