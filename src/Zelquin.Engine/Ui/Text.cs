namespace Zelquin.Engine.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;

/// <summary>Where the lines of a label sit in its rect.</summary>
public enum TextAlignment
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
}

/// <summary>
/// A label: rich text (see <see cref="RichText"/> for the tags) in a bold system font, sized in reference pixels,
/// white with a dark outline and a soft drop shadow unless told otherwise. By default it lets the pointer through.
/// </summary>
public sealed class Text : Component, ITintable, IScreenTarget
{
    private string value = "";

    /// <summary>The text with its tags; setting a different value re-reads it and bumps <see cref="Version"/>.</summary>
    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (this.value == value)
            {
                return;
            }

            this.value = value;
            Rich = RichText.Parse(value);
            Version++;
        }
    }

    /// <summary>The value read into plain text and runs.</summary>
    public RichText Rich { get; private set; } = RichText.Empty;

    /// <summary>Bumped whenever the value changes, so the painter knows when to measure again.</summary>
    public int Version { get; private set; }

    /// <summary>The height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 64f;

    /// <summary>The colour of the letters (a run's own colour keeps this alpha); tweens fade labels through it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Where the lines sit in the rect.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Draw in the bold face (runs inside &lt;b&gt; are bold either way).</summary>
    public bool Bold { get; set; } = true;

    /// <summary>Draw a dark outline round the letters so they read over bright water.</summary>
    public bool Outline { get; set; } = true;

    /// <summary>The outline's colour.</summary>
    public Color OutlineColor { get; set; } = new(0.09f, 0.1f, 0.22f, 0.9f);

    /// <summary>The outline's width as a fraction of the font size.</summary>
    public float OutlineThickness { get; set; } = 0.075f;

    /// <summary>Draw a soft shadow under the letters.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>The shadow's colour.</summary>
    public Color ShadowColor { get; set; } = new(0.05f, 0.05f, 0.15f, 0.45f);

    /// <summary>How far the shadow falls, as a fraction of the font size (y up, so negative is down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -0.07f);

    /// <summary>The distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.1f;

    /// <summary>Draw smaller than <see cref="FontSize"/> when the widest line would not fit the rect's width.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Takes pointer presses rather than letting them through to what lies under it.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The middle of the label's rect on screen, for scripted taps.</summary>
    public bool TryGetScreenCenter(ScreenInfo screen, out Vector2 center)
    {
        center = default;
        return IsActiveAndEnabled && GetComponent<RectTransform>() is { } rect && rect.TryGetScreenCenter(screen, out center);
    }
}
