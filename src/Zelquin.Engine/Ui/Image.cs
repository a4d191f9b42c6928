namespace Zelquin.Engine.Ui;

using Zelquin.Engine.Core;

/// <summary>How an image covers its rect.</summary>
public enum ImageType
{
    /// <summary>The whole sprite.</summary>
    Simple,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/>, the way <see cref="Image.FillMethod"/> says.</summary>
    Filled,
}

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,

    /// <summary>Clockwise round the middle, from the top: a ring fills as an arc, any other sprite as a pie of the circle inside its rect.</summary>
    Radial360,
}

/// <summary>
/// A code-drawn sprite filling the widget's rect in a colour: panels, buttons, bars, icons. By default it takes
/// the pointer (a press on it goes to the button or scroll view it belongs to, or stops there); turn
/// <see cref="RaycastTarget"/> off for decoration and flying icons.
/// </summary>
public sealed class Image : Component, ITintable
{
    private float fillAmount = 1f;

    /// <summary>The colour with its alpha; an icon is drawn in it, a coin tinted by it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The code-drawn shape or icon to show.</summary>
    public Sprite Sprite { get; set; } = Sprite.Rect;

    /// <summary>Whole, or filled by <see cref="FillAmount"/> (a progress bar, a countdown ring).</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>How a filled image grows.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>How much of a filled image shows, kept within 0..1 (not a number counts as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Takes pointer presses (for itself or the button or scroll view above it) rather than letting them through.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Height in reference units of a darker band under the shape, the solid look of a button (0 for none).</summary>
    public float BottomEdge { get; set; }

    /// <summary>The band's colour; null for a darker shade of <see cref="Color"/>.</summary>
    public Color? EdgeColor { get; set; }

    /// <summary>Width in reference units of an outline round the shape (0 for none).</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The outline's colour, dark navy unless set.</summary>
    public Color OutlineColor { get; set; } = new(0.1f, 0.12f, 0.24f, 0.9f);

    /// <summary>Draws a soft dark copy of the shape a little below it.</summary>
    public bool Shadow { get; set; }

    /// <summary>The band colour the painter uses: the one set, or the colour darkened.</summary>
    public Color ResolvedEdgeColor => EdgeColor ?? new Color(Color.R * 0.68f, Color.G * 0.62f, Color.B * 0.72f, Color.A);
}
