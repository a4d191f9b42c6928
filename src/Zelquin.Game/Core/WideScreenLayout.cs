namespace Zelquin.Game.Core;

using System.Numerics;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;

/// <summary>
/// The level's screens on a screen wider than tall. The world fills the frame, but the HUD, the home panel and the
/// level-end panel keep to a column in the middle, where a portrait layout reads, instead of spreading to the far
/// corners; the garage sets its preview and buttons on the left and its pages on the right. Undone (to the portrait
/// layout) when the screen turns tall again.
/// </summary>
public sealed class WideScreenLayout
{
    /// <summary>The column's width in reference units: the reference width and a third again.</summary>
    public const float ColumnWidth = 1440f;

    /// <summary>How far the garage's two halves sit from the middle, in reference units.</summary>
    public const float GarageHalfOffset = 560f;

    private readonly List<(RectTransform Rect, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 SizeDelta, Vector2 Position)> portrait = new();

    public static bool IsWide(ScreenInfo screen) => screen.Height > 0 && screen.Width > screen.Height;

    /// <summary>Lays the canvas's screens out for a wide screen, or back to the portrait layout.</summary>
    public void Apply(CanvasControl canvas, bool wide)
    {
        if (!wide)
        {
            foreach (var (rect, min, max, size, position) in portrait)
            {
                rect.AnchorMin = min;
                rect.AnchorMax = max;
                rect.SizeDelta = size;
                rect.AnchoredPosition = new Vector2(position.X, rect.AnchoredPosition.Y);
            }

            portrait.Clear();
            return;
        }

        if (portrait.Count > 0)
        {
            return;
        }

        Column(canvas.TopPanel);
        Column(canvas.HomePanel?.GetComponent<RectTransform>());
        Column(canvas.GameOverPanel?.GetComponent<RectTransform>());
        if (canvas.CharSelect is { } garage)
        {
            // Its top bar spans the two halves, the back button over the preview and the coins over the pages.
            Column(garage.TopPanelUI, 2f * (GarageHalfOffset + Canvas.ReferenceWidth / 2f));

            // The preview, the unlock banner and the two buttons on the left; the pages and their dots on the right.
            Place(garage.CharDisplayPanel?.GetComponent<RectTransform>(), -GarageHalfOffset, 0.38f);
            Place(garage.UnlockTypePanel?.GetComponent<RectTransform>(), -GarageHalfOffset, 0.565f);
            Place(garage.RandomUnLockButton?.GetComponent<RectTransform>(), -GarageHalfOffset - 228f, 0.65f);
            Place(garage.CashRewardedButton?.GetComponent<RectTransform>(), -GarageHalfOffset + 228f, 0.65f);
            Place(garage.SR?.GetComponent<RectTransform>(), GarageHalfOffset, 0.45f);
            Place(garage.ScrollIndicators?.GetComponent<RectTransform>(), GarageHalfOffset, 0.69f);
        }
    }

    private void Remember(RectTransform rect) => portrait.Add((rect, rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.AnchoredPosition));

    /// <summary>A panel stretched across the screen keeps to a column in the middle instead.</summary>
    private void Column(RectTransform? rect, float width = ColumnWidth)
    {
        if (rect is null)
        {
            return;
        }

        Remember(rect);
        rect.AnchorMin = new Vector2(0.5f, rect.AnchorMin.Y);
        rect.AnchorMax = new Vector2(0.5f, rect.AnchorMax.Y);
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
    }

    /// <summary>A widget pinned at a fraction of the height from the top moves to another place, <paramref name="x"/> from the middle.</summary>
    private void Place(RectTransform? rect, float x, float fromTop)
    {
        if (rect is null)
        {
            return;
        }

        Remember(rect);
        rect.AnchorMin = new Vector2(0.5f, 1f - fromTop);
        rect.AnchorMax = rect.AnchorMin;
        rect.AnchoredPosition = new Vector2(x, 0);
    }
}
