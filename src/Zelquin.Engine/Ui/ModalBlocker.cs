namespace Zelquin.Engine.Ui;

using Zelquin.Engine.Core;

/// <summary>
/// Marks a widget as modal (a window or a full-screen ad): while it is shown, the Space key no longer holds any touch
/// surface, so the game underneath cannot be played from the keyboard. The pointer is stopped by the widget's own
/// image, as with any widget that takes presses.
/// </summary>
public sealed class ModalBlocker : Component
{
    protected internal override void OnEnabled() => UiSystem.For(World).AddBlocker(this);

    protected internal override void OnDisabled() => UiSystem.For(World).RemoveBlocker(this);
}
