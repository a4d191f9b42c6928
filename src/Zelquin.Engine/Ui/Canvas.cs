namespace Zelquin.Engine.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;

/// <summary>How a canvas fits the 1080 × 1920 reference layout to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The whole reference layout always fits: the scale is the smaller of width / 1080 and height / 1920. A
    /// portrait window taller than 9:16 (540 × 1170) keeps the reference width and gains reference height between
    /// the top-anchored and bottom-anchored widgets; a wider one gains width at the sides.
    /// </summary>
    Expand,

    /// <summary>The canvas is always 1080 reference units wide; its height follows the window.</summary>
    MatchWidth,

    /// <summary>The canvas is always 1920 reference units high; its width follows the window.</summary>
    MatchHeight,
}

/// <summary>
/// The root of a screen's user interface, drawn over the 3-D view. The objects under the canvas object are its
/// widgets, each with a <see cref="RectTransform"/>; children draw in order, later ones on top, and canvases with
/// a higher <see cref="SortOrder"/> draw (and take the pointer) above lower ones. A canvas on a root object kept
/// across loads (an ads overlay) stays up while scenes change. Keep the canvas object at the origin, unscaled.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The width of the reference screen the layouts are made for.</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>The height of the reference screen the layouts are made for.</summary>
    public const float ReferenceHeight = 1920f;

    private int sortOrder;

    /// <summary>Canvases draw in ascending order; among equals, the one enabled first draws first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder != value)
            {
                sortOrder = value;
                Registry?.MarkOrderChanged();
            }
        }
    }

    /// <summary>How the reference layout is fitted to the window; the whole of it stays on screen by default.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    internal long EnabledSequence { get; set; }

    internal UiSystem? Registry { get; set; }

    /// <summary>Screen pixels per reference unit on this screen, used by the layout and the painter.</summary>
    public float ScaleFor(ScreenInfo screen) => ScaleMode switch
    {
        CanvasScaleMode.MatchWidth => screen.Width / ReferenceWidth,
        CanvasScaleMode.MatchHeight => screen.Height / ReferenceHeight,
        _ => MathF.Min(screen.Width / ReferenceWidth, screen.Height / ReferenceHeight),
    };

    /// <summary>The canvas's size in reference units on this screen (1080 × 2340 on a 540 × 1170 window).</summary>
    public Vector2 SizeFor(ScreenInfo screen)
    {
        var scale = ScaleFor(screen);
        return scale > 0 ? new Vector2(screen.Width / scale, screen.Height / scale) : Vector2.Zero;
    }

    internal LayoutFrame RootFrame(ScreenInfo screen)
    {
        var scale = ScaleFor(screen);
        var size = SizeFor(screen);
        var toScreen = new Matrix3x2(scale, 0, 0, -scale, 0, screen.Height);
        var unitsPerWorld = scale > 0 ? screen.Height / UiWorld.UnitsPerScreenHeight / scale : 0f;
        return new LayoutFrame(new UiRect(Vector2.Zero, size), size / 2f, Matrix3x2.Identity, toScreen, unitsPerWorld);
    }

    protected internal override void OnEnabled() => UiSystem.For(World).Add(this);

    protected internal override void OnDisabled() => Registry?.Remove(this);
}

/// <summary>Where a widget's children are laid out: the parent's rect and pivot in its own layout space and how that space maps to the canvas and the screen.</summary>
internal readonly record struct LayoutFrame(UiRect Rect, Vector2 PivotPoint, Matrix3x2 ToCanvas, Matrix3x2 CanvasToScreen, float UnitsPerWorld);
