namespace Zelquin.Engine.Core;

using System.Numerics;

/// <summary>Keys the game listens to.</summary>
public enum Key
{
    None,
    A,
    D,
    Space,
    Escape,
    Enter,
    Left,
    Right,
}

/// <summary>
/// The input of one frame: the pointer (mouse or first touch) in screen pixels with its held state and edges,
/// and keys. The host writes the raw state before a frame; the world latches it at the start of the frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] keysHeld = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysHeldBefore = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysDownQueued = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    private bool pointerRaw;
    private bool pointerPressQueued;
    private bool pointerReleaseQueued;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>A key that went down in this frame.</summary>
    public bool KeyDown(Key key) => keysDown[(int)key];

    public bool KeyHeld(Key key) => keysHeld[(int)key];

    /// <summary>Host: the pointer's position now.</summary>
    public void SetPointerPosition(Vector2 position) => PointerPosition = position;

    /// <summary>Host: the pointer's button now; a press and release within one frame still count.</summary>
    public void SetPointerHeld(bool held)
    {
        if (held && !pointerRaw)
        {
            pointerPressQueued = true;
        }
        else if (!held && pointerRaw)
        {
            pointerReleaseQueued = true;
        }

        pointerRaw = held;
    }

    /// <summary>Host: a key's state now.</summary>
    public void SetKeyHeld(Key key, bool held)
    {
        if (held && !keysHeldBefore[(int)key])
        {
            keysDownQueued[(int)key] = true;
        }

        keysHeldBefore[(int)key] = held;
        keysHeld[(int)key] = held;
    }

    internal void Latch()
    {
        PointerPressed = pointerPressQueued;
        PointerReleased = pointerReleaseQueued;
        PointerHeld = pointerRaw || (pointerPressQueued && pointerReleaseQueued);
        pointerPressQueued = false;
        pointerReleaseQueued = false;
        for (var i = 0; i < keysDown.Length; i++)
        {
            keysDown[i] = keysDownQueued[i];
            keysDownQueued[i] = false;
        }
    }
}
