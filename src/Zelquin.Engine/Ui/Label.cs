using System.Numerics;

namespace Zelquin.Engine;

/// <summary>Something on screen that a scripted tap can aim at.</summary>
public interface IScreenTarget
{
    /// <summary>The middle of the thing in screen pixels, if it is on screen.</summary>
    bool TryGetScreenCenter(ScreenInfo screen, out Vector2 center);
}

/// <summary>
/// A line of text drawn over the 3-D view. Its size is in pixels of the 1080 × 1920 reference screen and its
/// place is a fraction of the screen (0,0 top left; 1,1 bottom right) where its middle sits.
/// </summary>
public sealed class Label : Component, ITintable, IScreenTarget
{
    private string text = "";

    public string Text
    {
        get => text;
        set
        {
            if (text != value)
            {
                text = value ?? "";
                Version++;
            }
        }
    }

    /// <summary>Bumped whenever the text changes, so a renderer can cache what it measured.</summary>
    public int Version { get; private set; }

    public float FontSize { get; set; } = 64f;

    public Color Color { get; set; } = Color.White;

    public Vector2 ScreenPosition { get; set; } = new(0.5f, 0.5f);

    /// <summary>Draw a dark outline so the text reads over bright water.</summary>
    public bool Outline { get; set; } = true;

    /// <summary>The scale factor from the reference screen to this screen (the smaller of the two ratios).</summary>
    public static float ReferenceScale(ScreenInfo screen) => MathF.Min(screen.Width / 1080f, screen.Height / 1920f);

    public bool TryGetScreenCenter(ScreenInfo screen, out Vector2 center)
    {
        center = new Vector2(ScreenPosition.X * screen.Width, ScreenPosition.Y * screen.Height);
        return IsActiveAndEnabled;
    }
}
