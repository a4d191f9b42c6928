namespace Zelquin.Engine.Ui;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>Where a widget is anchored in its parent; edge and corner presets put the pivot on that edge or corner.</summary>
public enum AnchorPreset
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,

    /// <summary>The full width of the parent along its top edge.</summary>
    TopStretch,

    /// <summary>The full width of the parent through its middle.</summary>
    MiddleStretch,

    /// <summary>The full width of the parent along its bottom edge.</summary>
    BottomStretch,

    /// <summary>The whole parent.</summary>
    Stretch,
}

/// <summary>
/// Shorthands for scene builders that make widgets: each makes an object named as the game's field that will
/// refer to it, under a parent's transform, with a <see cref="RectTransform"/> and the widget's components.
/// Sizes and positions are in reference units (y up: a negative y moves down); for stretching presets the size
/// is added to the parent's span (0 fills it).
/// </summary>
public static class Widgets
{
    /// <summary>Dark navy for outlines and shadows.</summary>
    public static readonly Color Ink = new(0.09f, 0.1f, 0.22f, 0.9f);

    /// <summary>Makes a root object with a canvas, for a scene's screens (or, kept across loads, for overlays).</summary>
    public static Canvas CreateCanvas(World world, string name, int sortOrder = 0, bool keptAcrossLoads = false)
    {
        var obj = world.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        if (keptAcrossLoads)
        {
            world.KeepAcrossLoads(obj);
        }

        return canvas;
    }

    /// <summary>Makes an empty widget (a group, or a panel to hang others on).</summary>
    public static RectTransform CreatePanel(Transform parent, string name, AnchorPreset anchor, Vector2 size, Vector2 position = default)
    {
        var obj = parent.Owner.World.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        Place(rect, anchor, size, position);
        return rect;
    }

    /// <summary>Makes a widget showing a sprite in a colour.</summary>
    public static Image CreateImage(
        Transform parent, string name, Sprite sprite, Color color, AnchorPreset anchor, Vector2 size, Vector2 position = default,
        bool raycastTarget = true)
    {
        var rect = CreatePanel(parent, name, anchor, size, position);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>Makes a label; its rect is the area the text is aligned in.</summary>
    public static Text CreateText(
        Transform parent, string name, string value, float fontSize, AnchorPreset anchor, Vector2 size, Vector2 position = default,
        TextAlignment alignment = TextAlignment.Center)
    {
        var rect = CreatePanel(parent, name, anchor, size, position);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>
    /// Makes a button with a darker bottom edge and a soft shadow and, if <paramref name="label"/> is not null, a
    /// label on its face (named NAME + "Text"); an <paramref name="icon"/> (NAME + "Icon", white) sits at the right
    /// end of a labelled button or in the middle of one without a label.
    /// </summary>
    public static Button CreateButton(
        Transform parent, string name, string? label, Sprite sprite, Color color, Vector2 size,
        AnchorPreset anchor = AnchorPreset.Center, Vector2 position = default, Sprite? icon = null)
    {
        var image = CreateImage(parent, name, sprite, color, anchor, size, position);
        var edge = MathF.Round(MathF.Max(8f, size.Y * 0.09f));
        image.BottomEdge = edge;
        image.Shadow = true;
        var button = image.SceneObject.AddComponent<Button>();
        var face = size.Y - edge;
        var side = MathF.Min(size.X, face) * (label is null ? 0.6f : 0.62f);
        var pad = face * 0.22f;
        if (icon is { } glyph)
        {
            var iconImage = label is null
                ? CreateImage(image.Transform, name + "Icon", glyph, Color.White, AnchorPreset.Center, new Vector2(side, side), new Vector2(0, edge / 2f), false)
                : CreateImage(image.Transform, name + "Icon", glyph, Color.White, AnchorPreset.Right, new Vector2(side, side), new Vector2(-pad, edge / 2f), false);
            iconImage.Shadow = true;
        }

        if (label is not null)
        {
            var iconRoom = icon is null ? 0f : side + pad;
            var text = CreateText(
                image.Transform, name + "Text", label, face * 0.5f, AnchorPreset.Stretch,
                new Vector2(-pad * 2f - iconRoom, -edge), new Vector2(-iconRoom / 2f, edge / 2f));
            text.ShrinkToFit = true;
        }

        return button;
    }

    /// <summary>Makes a round button showing only an icon, for settings and the garage.</summary>
    public static Button CreateIconButton(
        Transform parent, string name, Sprite icon, Color color, float diameter, AnchorPreset anchor = AnchorPreset.Center,
        Vector2 position = default) =>
        CreateButton(parent, name, null, Sprite.Circle, color, new Vector2(diameter, diameter), anchor, position, icon);

    /// <summary>Makes the full-screen surface that hears presses no other widget takes; put it first so it sits under the rest.</summary>
    public static TouchSurface CreateTouchSurface(Transform parent, string name)
    {
        var rect = CreatePanel(parent, name, AnchorPreset.Stretch, Vector2.Zero);
        return rect.SceneObject.AddComponent<TouchSurface>();
    }

    /// <summary>Makes a horizontal scroll view and its content (NAME + "Content"), anchored to the left and <paramref name="contentWidth"/> wide.</summary>
    public static ScrollView CreateScrollView(
        Transform parent, string name, AnchorPreset anchor, Vector2 size, float contentWidth, Vector2 position = default)
    {
        var viewport = CreatePanel(parent, name, anchor, size, position);
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        var content = CreatePanel(viewport.Transform, name + "Content", AnchorPreset.Left, new Vector2(contentWidth, 0));
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        view.Content = content;
        return view;
    }

    /// <summary>Sets a widget's anchors and pivot from a preset, and its size and anchored position.</summary>
    public static void Place(RectTransform rect, AnchorPreset anchor, Vector2 size, Vector2 position = default)
    {
        var (min, max, pivot) = anchor switch
        {
            AnchorPreset.TopLeft => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
            AnchorPreset.Top => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            AnchorPreset.TopRight => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
            AnchorPreset.Left => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            AnchorPreset.Right => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            AnchorPreset.BottomLeft => (new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0)),
            AnchorPreset.Bottom => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            AnchorPreset.BottomRight => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
            AnchorPreset.TopStretch => (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
            AnchorPreset.MiddleStretch => (new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f)),
            AnchorPreset.BottomStretch => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
            AnchorPreset.Stretch => (Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f)),
            _ => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
        };
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }
}
