namespace Zelquin.Engine.Ui;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>
/// The user interface of a world: its canvases in draw order, their layout, and the pointer. Each frame, right
/// after input is latched, the pointer goes to the topmost widget under it that takes it, in draw order across
/// canvases (a later child above an earlier one, a higher sort order above a lower one): images and labels that
/// are raycast targets, buttons and scroll views. A press that lands on an image or label goes to the nearest
/// interactable button or scroll view holding it, or stops there; only a press that lands on nothing else reaches
/// a touch surface. Routing makes no garbage: its lists are kept and reused.
/// </summary>
public sealed partial class UiSystem : IPointerRouter
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<TouchSurface> surfaces = new();
    private readonly List<ModalBlocker> blockers = new();
    private readonly List<Candidate> candidates = new();
    private readonly List<Candidate> surfaceCandidates = new();
    private long enabledSequence;
    private bool orderChanged;
    private bool tracking;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private Button? pressedButton;
    private ScrollView? pressedView;
    private ScrollView? dragging;
    private TouchSurface? pressedSurface;

    private UiSystem(World world) => this.world = world;

    /// <summary>How far in reference units a press must move before a scroll view takes it as a drag.</summary>
    public float DragThreshold { get; set; } = 24f;

    /// <summary>Raised for every click of a button, before its own listeners (the game's click sound).</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>Raised when a touch surface starts being held (the game's tap sound).</summary>
    public event Action<TouchSurface>? SurfacePressed;

    /// <summary>The live canvases, in draw order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    /// <summary>The press being followed went to a widget other than a touch surface.</summary>
    public bool PointerTakenByWidget => tracking && pressedSurface is null;

    /// <summary>The world's user interface, made (and set as the world's pointer router) on first use.</summary>
    public static UiSystem For(World world) =>
        world.Registry.GetOrAdd(static w =>
        {
            var ui = new UiSystem(w);
            w.PointerRouter = ui;
            return ui;
        });

    /// <summary>Lays out every widget of every live canvas for the world's screen; the painter calls it before drawing.</summary>
    public void Layout()
    {
        SortCanvases();
        var screen = world.Screen;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                LayOutChildren(canvas.Transform, canvas.RootFrame(screen));
            }
        }
    }

    internal void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.Registry = this;
            canvas.EnabledSequence = ++enabledSequence;
            canvases.Add(canvas);
            orderChanged = true;
        }
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void Add(TouchSurface surface)
    {
        if (!surfaces.Contains(surface))
        {
            surfaces.Add(surface);
        }
    }

    internal void Remove(TouchSurface surface) => surfaces.Remove(surface);

    internal void AddBlocker(ModalBlocker blocker)
    {
        if (!blockers.Contains(blocker))
        {
            blockers.Add(blocker);
        }
    }

    internal void RemoveBlocker(ModalBlocker blocker) => blockers.Remove(blocker);

    internal void MarkOrderChanged() => orderChanged = true;

    internal void NotifyClicked(Button button) => ButtonClicked?.Invoke(button);

    internal void NotifyPressed(TouchSurface surface) => SurfacePressed?.Invoke(surface);

    private static void LayOutChildren(Transform parent, in LayoutFrame frame)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].Owner;
            if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            rect.LayOut(frame);
            LayOutChildren(children[i], rect.Frame);
        }
    }

    // Insertion sort: stable, in place, and linear when the order has not changed.
    private void SortCanvases()
    {
        if (!orderChanged)
        {
            return;
        }

        orderChanged = false;
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(item, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = item;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnabledSequence < b.EnabledSequence);
}
