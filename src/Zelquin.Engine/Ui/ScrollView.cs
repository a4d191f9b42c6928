namespace Zelquin.Engine.Ui;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>
/// A horizontal scroll view: its own rect is the viewport, which clips what is drawn under it, and
/// <see cref="Content"/> (a direct child, usually anchored to the left and wider than the viewport) moves inside
/// it. A press on it or on a button inside it that then moves further than <see cref="UiSystem.DragThreshold"/>
/// becomes a drag: the button's press ends without a click, and the content follows the pointer, kept within
/// its ends. <see cref="NormalizedPosition"/> 0 shows the content's left end, 1 its right end.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>The moving rect inside the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Drags move the content; when off the view ignores drags (presses still reach buttons inside).</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>A drag of this view is under way.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Where the pointer went down for the drag under way (or the last one), in screen pixels.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Raised with the pointer's screen position when a drag starts, before its first move.</summary>
    public event Action<Vector2>? OnBeginDrag;

    /// <summary>Raised with the pointer's screen position each frame the drag moves it.</summary>
    public event Action<Vector2>? OnDrag;

    /// <summary>Raised with the pointer's screen position when the drag ends: where a garage snaps to a page.</summary>
    public event Action<Vector2>? OnEndDrag;

    /// <summary>How far the content has moved, 0 at its left end and 1 at its right end (0 when it fits the viewport).</summary>
    public float NormalizedPosition
    {
        get
        {
            if (!TryMeasure(out var contentMin, out var viewMin, out var range) || range <= 0)
            {
                return 0f;
            }

            return Math.Clamp((viewMin - contentMin) / range, 0f, 1f);
        }

        set
        {
            if (!TryMeasure(out var contentMin, out var viewMin, out var range))
            {
                return;
            }

            var n = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            var target = viewMin - n * MathF.Max(range, 0f);
            Content!.AnchoredPosition += new Vector2(target - contentMin, 0f);
        }
    }

    internal void BeginDrag(Vector2 pressPosition, Vector2 position)
    {
        IsDragging = true;
        PressPosition = pressPosition;
        OnBeginDrag?.Invoke(position);
    }

    /// <summary>Moves the content by a pointer move in screen pixels, kept within its ends.</summary>
    internal void DragBy(Vector2 screenDelta, Vector2 position)
    {
        var viewport = GetComponent<RectTransform>();
        if (viewport is not null && TryMeasure(out var contentMin, out var viewMin, out var range) &&
            Matrix3x2.Invert(viewport.ScreenMatrix, out var fromScreen))
        {
            var dx = Vector2.TransformNormal(screenDelta, fromScreen).X;
            var target = Math.Clamp(contentMin + dx, viewMin - MathF.Max(range, 0f), viewMin);
            Content!.AnchoredPosition += new Vector2(target - contentMin, 0f);
        }

        OnDrag?.Invoke(position);
    }

    internal void EndDrag(Vector2 position)
    {
        if (!IsDragging)
        {
            return;
        }

        IsDragging = false;
        OnEndDrag?.Invoke(position);
    }

    protected internal override void OnDisabled() => IsDragging = false;

    // The content's left edge, the viewport's left edge and how far the content can travel, in the viewport's space.
    private bool TryMeasure(out float contentMin, out float viewMin, out float range)
    {
        contentMin = viewMin = range = 0f;
        var viewport = GetComponent<RectTransform>();
        if (Content is null || viewport is null || Content.IsDestroyed || !Content.Refresh(World.Screen))
        {
            return false;
        }

        contentMin = Content.Rect.X;
        viewMin = viewport.Rect.X;
        range = Content.Rect.Width - viewport.Rect.Width;
        return true;
    }
}
