namespace Zelquin.Engine.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;

/// <summary>
/// A pressable widget. A click is a press and a release on the same button while it is interactable; it records
/// a "click" trace event with the object's name and then calls <see cref="OnClick"/>. While held the button draws
/// at <see cref="PressedScale"/> of its size. Its rect takes the pointer whether or not it has an image.
/// </summary>
public sealed class Button : Component, IScreenTarget
{
    /// <summary>Raised on a click, after the trace event: what the screen does when this button is chosen.</summary>
    public event Action? OnClick;

    /// <summary>Raised when the pointer goes down on the button.</summary>
    public event Action? OnPointerDown;

    /// <summary>Raised when a press of the button ends: released anywhere, or taken over by a scroll view's drag.</summary>
    public event Action? OnPointerUp;

    /// <summary>A button that is not interactable takes no presses (they go to what holds it, or stop) and draws dimmed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The size the button draws at while held, as a fraction of its own.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Draw the images of a non-interactable button dimmed.</summary>
    public bool DimWhenDisabled { get; set; } = true;

    /// <summary>A press on the button has not ended yet.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Clicks the button from code, as a keyboard shortcut does: the trace event and the listeners, if interactable.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        World.Trace.Record("click", "name", SceneObject.Name);
        UiSystem.For(World).NotifyClicked(this);
        OnClick?.Invoke();
    }

    /// <summary>Forgets every click listener, for a screen that rewires its buttons.</summary>
    public void ClearClickListeners() => OnClick = null;

    /// <summary>The middle of the button's rect on screen, for scripted taps.</summary>
    public bool TryGetScreenCenter(ScreenInfo screen, out Vector2 center)
    {
        center = default;
        return IsActiveAndEnabled && GetComponent<RectTransform>() is { } rect && rect.TryGetScreenCenter(screen, out center);
    }

    internal void Press()
    {
        IsPressed = true;
        SetLook(PressedScale);
        OnPointerDown?.Invoke();
    }

    internal void EndPress()
    {
        if (!IsPressed)
        {
            return;
        }

        IsPressed = false;
        SetLook(1f);
        OnPointerUp?.Invoke();
    }

    protected internal override void OnDisabled()
    {
        IsPressed = false;
        SetLook(1f);
    }

    private void SetLook(float scale)
    {
        if (GetComponent<RectTransform>() is { } rect)
        {
            rect.VisualScale = scale;
        }
    }
}
