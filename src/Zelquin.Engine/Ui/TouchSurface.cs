namespace Zelquin.Engine.Ui;

using Zelquin.Engine.Core;

/// <summary>
/// A full-screen widget that hears presses no other widget takes: <see cref="OnTouch"/> gets true when the
/// screen is pressed and false when that press ends. While Space is held it counts as held too (a tap of Space
/// in one frame gives true then false). Touch surfaces are tried after every other widget of every canvas.
/// </summary>
public sealed class TouchSurface : Component
{
    private bool pointerHeld;
    private bool keyHeld;

    /// <summary>Raised with true when holding starts and false when it ends: the level's touch handler.</summary>
    public event Action<bool>? OnTouch;

    /// <summary>The pointer or Space is holding the surface.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Let Space hold the surface, for playing at the keyboard.</summary>
    public bool SpaceHolds { get; set; } = true;

    internal void SetPointer(bool held)
    {
        pointerHeld = held && IsActiveAndEnabled;
        Update();
    }

    internal void SetKey(bool held, bool wentDown)
    {
        if (!SpaceHolds)
        {
            held = false;
            wentDown = false;
        }

        if (wentDown && !held && !IsHeld)
        {
            keyHeld = true;
            Update();
        }

        keyHeld = held;
        Update();
    }

    protected internal override void OnEnabled() => UiSystem.For(World).Add(this);

    protected internal override void OnDisabled()
    {
        pointerHeld = false;
        keyHeld = false;
        IsHeld = false;
        UiSystem.For(World).Remove(this);
    }

    private void Update()
    {
        var held = pointerHeld || keyHeld;
        if (held != IsHeld)
        {
            IsHeld = held;
            if (held)
            {
                UiSystem.For(World).NotifyPressed(this);
            }

            OnTouch?.Invoke(held);
        }
    }
}
