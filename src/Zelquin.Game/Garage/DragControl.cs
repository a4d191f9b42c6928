namespace Zelquin.Game.Garage;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;

/// <summary>
/// Turns the end of a swipe over the garage's pages into the page the view settles on: a quick swipe (0.3 s or
/// less) moves one page its way, a slower one settles on the page nearest to where it was let go. The arrow keys
/// move one page, as a quick swipe does. Sits on the scroll view whose drags it hears.
/// </summary>
public sealed class DragControl : Component
{
    /// <summary>The longest swipe, in seconds, that still counts as a quick one.</summary>
    public const float ShortSwipeSeconds = 0.3f;

    public GarageControl? GaC;
    public float dragTimer;

    private ScrollView? view;

    protected override void OnEnabled()
    {
        view = GetComponent<ScrollView>();
        if (view is not null)
        {
            view.OnBeginDrag += OnDrag;
            view.OnDrag += OnDrag;
            view.OnEndDrag += OnEndDrag;
        }
    }

    protected override void OnDisabled()
    {
        if (view is not null)
        {
            view.OnBeginDrag -= OnDrag;
            view.OnDrag -= OnDrag;
            view.OnEndDrag -= OnEndDrag;
        }
    }

    protected override void OnFrame()
    {
        if (GaC is null)
        {
            return;
        }

        if (GaC.dragging)
        {
            dragTimer += World.Time.DeltaTime;
            return;
        }

        var input = World.Input;
        var step = (input.KeyDown(Key.Right) ? 1 : 0) - (input.KeyDown(Key.Left) ? 1 : 0);
        if (step != 0 && GaC.startComplete && !GaC.disableScrolling)
        {
            GaC.SettleOn(GaC.GetCurrentSubPanelNumber(true, step));
        }
    }

    /// <summary>Any drag event of the view: a swipe is under way, so the garage stops easing the view.</summary>
    public void OnDrag(Vector2 position)
    {
        if (GaC is not null)
        {
            GaC.dragging = true;
        }
    }

    /// <summary>The swipe has ended at <paramref name="position"/>; ignored until the garage has made its first jump and while a roll runs.</summary>
    public void OnEndDrag(Vector2 position)
    {
        if (GaC is { startComplete: true, disableScrolling: false })
        {
            GaC.dragging = false;
            var small = dragTimer <= ShortSwipeSeconds;
            var press = view?.PressPosition ?? position;

            // The finger moved left (the press lies right of the release): the next page. No horizontal
            // movement counts as a move back.
            var direction = press.X - position.X > 0 ? 1 : -1;
            GaC.SettleOn(GaC.GetCurrentSubPanelNumber(small, small ? direction : 0));
        }

        dragTimer = 0f;
    }
}
