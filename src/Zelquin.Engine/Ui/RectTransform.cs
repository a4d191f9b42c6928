namespace Zelquin.Engine.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;

/// <summary>
/// Where a widget sits in its parent's rect, in reference units with y up (0,0 is the parent's bottom-left corner
/// in anchor terms):
/// <list type="bullet">
/// <item><see cref="AnchorMin"/>/<see cref="AnchorMax"/> are fractions of the parent rect; equal anchors pin the
/// widget to a point, different ones stretch it;</item>
/// <item><see cref="Pivot"/> is the point of the widget (fractions of its own rect) that sits at the anchors
/// plus <see cref="AnchoredPosition"/>, and about which it scales and turns — so a top-anchored bar with pivot at
/// its top edge and anchored position (0, −200) sits 200 units below the top;</item>
/// <item><see cref="SizeDelta"/> is the size for pinned anchors, and what is added to the anchors' span when
/// they stretch;</item>
/// <item>scale and rotation come from the object's transform: <see cref="Transform.LocalScale"/> x and y and
/// the rotation about z (counter-clockwise in degrees); rotations about x and y are ignored.</item>
/// </list>
/// Transform rule: after every layout the transform's local position is the pivot's offset from the parent's
/// pivot (the screen centre for a widget right under the canvas) in UI world units (<see cref="UiWorld"/>), so
/// <see cref="Transform.Position"/> is the widget's place in the UI world. When anything else moves the transform
/// between two layouts (a tween flying a coin icon), the next layout takes that position and turns it into the
/// anchored position; a move of the transform wins over a change of the anchored position in the same frame.
/// </summary>
public sealed class RectTransform : Component, IScreenTarget
{
    private Vector3 syncedLocal;
    private LayoutFrame frame;
    private LayoutFrame parentFrame;
    private Matrix3x2 screenMatrix;
    private UiRect rect;

    /// <summary>The lower-left anchor as fractions of the parent rect (0,0 its bottom-left corner).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The upper-right anchor as fractions of the parent rect (1,1 its top-right corner).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the widget, as fractions of its rect, that is placed and that it scales and turns about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchors in reference units, y up; what screens animate to slide a panel.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size in reference units for pinned anchors, or what is added to the anchors' span.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rect of the last layout, in reference units of the parent's layout space (y up).</summary>
    public UiRect Rect => rect;

    /// <summary>Maps the last layout's rect space (and the children's) to screen pixels, with every scale and turn.</summary>
    public Matrix3x2 ScreenMatrix => screenMatrix;

    /// <summary>The middle of the rect on screen at the last layout, in pixels.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(rect.Center, screenMatrix);

    /// <summary>The rect's width and height on screen at the last layout, in pixels, before any turn.</summary>
    public Vector2 ScreenSize => new(
        rect.Width * new Vector2(screenMatrix.M11, screenMatrix.M12).Length(),
        rect.Height * new Vector2(screenMatrix.M21, screenMatrix.M22).Length());

    /// <summary>Screen pixels per reference unit along the rect's width and height, for outlines, radii and fonts.</summary>
    public Vector2 PixelScale => new(
        new Vector2(screenMatrix.M11, screenMatrix.M12).Length(),
        new Vector2(screenMatrix.M21, screenMatrix.M22).Length());

    /// <summary>The turn on screen at the last layout in degrees, clockwise as the screen shows it.</summary>
    public float ScreenRotation => MathF.Atan2(screenMatrix.M12, screenMatrix.M11) * (180f / MathF.PI);

    /// <summary>The smallest screen-pixel rectangle holding the turned and scaled rect at the last layout.</summary>
    public UiRect ScreenBounds
    {
        get
        {
            var a = Vector2.Transform(rect.Min, screenMatrix);
            var b = Vector2.Transform(rect.Max, screenMatrix);
            var c = Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), screenMatrix);
            var d = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y), screenMatrix);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new UiRect(min, max - min);
        }
    }

    /// <summary>
    /// The pivot in UI world units (origin at the screen centre, y up, a tenth of the screen height per unit);
    /// read to aim a flight at this widget, set to put the widget there now.
    /// </summary>
    public Vector2 WorldPosition
    {
        get
        {
            Refresh(World.Screen);
            return UiWorld.FromScreen(Vector2.Transform(PivotPoint, screenMatrix), World.Screen);
        }
        set
        {
            var screen = World.Screen;
            if (!Refresh(screen) || !Matrix3x2.Invert(parentFrame.ToCanvas * parentFrame.CanvasToScreen, out var fromScreen))
            {
                return;
            }

            // The pivot is the fixed point of the widget's own scale and turn, so the parent's mapping places it.
            var wanted = Vector2.Transform(UiWorld.ToScreen(value, screen), fromScreen);
            AnchoredPosition += wanted - PivotPoint;
            Refresh(screen);
        }
    }

    /// <summary>The middle of the rect in UI world units, whatever the pivot: where a coin flight aims.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            Refresh(World.Screen);
            return UiWorld.FromScreen(ScreenCenter, World.Screen);
        }
    }

    /// <summary>Multiplies the transform's scale for looks that should not fight tweens of it (a held button's 0.95).</summary>
    internal float VisualScale { get; set; } = 1f;

    internal LayoutFrame Frame => frame;

    private Vector2 PivotPoint => rect.Min + Pivot * rect.Size;

    /// <summary>Puts the edges a given number of reference units inside the parent's edges (stretching anchors 0..1).</summary>
    public void StretchToParent(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
    }

    /// <summary>True when the screen point lies on the rect of the last layout, with every scale and turn of it and its parents.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(screenMatrix, out var inverse))
        {
            return false;
        }

        return rect.Contains(Vector2.Transform(screenPoint, inverse));
    }

    /// <summary>Lays this widget and its parents out for the screen now and tests the point, for code that asks between frames.</summary>
    public bool HitTest(Vector2 screenPoint, ScreenInfo screen) => Refresh(screen) && ContainsScreenPoint(screenPoint);

    /// <summary>Lays this widget and its parents out for the screen now and returns its screen bounds.</summary>
    public UiRect GetScreenRect(ScreenInfo screen) => Refresh(screen) ? ScreenBounds : default;

    /// <summary>The middle of the rect on screen, when the widget is shown and not scrolled out of a scroll view.</summary>
    public bool TryGetScreenCenter(ScreenInfo screen, out Vector2 center)
    {
        center = default;
        if (!IsActiveAndEnabled || !Refresh(screen))
        {
            return false;
        }

        center = ScreenCenter;
        if (!new UiRect(0, 0, screen.Width, screen.Height).Contains(center))
        {
            return false;
        }

        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<ScrollView>() is { } view && view.IsActiveAndEnabled &&
                t.Owner.GetComponent<RectTransform>() is { } viewport && !viewport.ScreenBounds.Contains(center))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Lays out this widget and its chain of parents for the screen; false when it is not under a canvas.</summary>
    internal bool Refresh(ScreenInfo screen)
    {
        var parent = Transform.Parent?.Owner;
        if (parent is null)
        {
            return false;
        }

        if (parent.GetComponent<Canvas>() is { } canvas)
        {
            LayOut(canvas.RootFrame(screen));
            return true;
        }

        if (parent.GetComponent<RectTransform>() is { } parentRect && parentRect.Refresh(screen))
        {
            LayOut(parentRect.frame);
            return true;
        }

        return false;
    }

    /// <summary>Computes the rect from the parent's frame, takes any outside move of the transform, and writes the transform back.</summary>
    internal void LayOut(in LayoutFrame parent)
    {
        parentFrame = parent;
        var area = parent.Rect;
        var anchorMin = area.Min + AnchorMin * area.Size;
        var anchorMax = area.Min + AnchorMax * area.Size;
        var size = anchorMax - anchorMin + SizeDelta;
        var reference = anchorMin + (anchorMax - anchorMin) * Pivot;
        var local = Transform.LocalPosition;
        var canSync = parent.UnitsPerWorld > 0 && float.IsFinite(parent.UnitsPerWorld);
        if (canSync && local != syncedLocal)
        {
            AnchoredPosition = parent.PivotPoint + new Vector2(local.X, local.Y) * parent.UnitsPerWorld - reference;
        }

        var pivotPoint = reference + AnchoredPosition;
        rect = new UiRect(pivotPoint - Pivot * size, size);
        if (canSync)
        {
            var offset = (pivotPoint - parent.PivotPoint) / parent.UnitsPerWorld;
            syncedLocal = new Vector3(offset, local.Z);
            Transform.LocalPosition = syncedLocal;
        }

        var scale = Transform.LocalScale;
        var q = Transform.LocalRotation;
        var turn = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        var own = Matrix3x2.CreateTranslation(-pivotPoint) *
                  Matrix3x2.CreateScale(scale.X * VisualScale, scale.Y * VisualScale) *
                  Matrix3x2.CreateRotation(turn) *
                  Matrix3x2.CreateTranslation(pivotPoint);
        var toCanvas = own * parent.ToCanvas;
        frame = new LayoutFrame(rect, pivotPoint, toCanvas, parent.CanvasToScreen, parent.UnitsPerWorld);
        screenMatrix = toCanvas * parent.CanvasToScreen;
    }
}
