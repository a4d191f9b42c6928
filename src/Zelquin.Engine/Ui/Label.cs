using System.Numerics;

namespace Zelquin.Engine;

/// <summary>
/// A single line of text placed by a fraction of the screen (0,0 top left; 1,1 bottom right) where its middle
/// sits, sized in reference pixels: the level placeholder's label. It draws through a canvas and a
/// <see cref="Engine.Text"/> of its own, made when it is created; screens made of widgets use <see cref="Engine.Text"/> directly.
/// </summary>
public sealed class Label : Component, ITintable, IScreenTarget
{
    private string text = "";
    private float fontSize = 64f;
    private Color color = Color.White;
    private Vector2 screenPosition = new(0.5f, 0.5f);
    private bool outline = true;
    private Text? shown;

    /// <summary>The line to show.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text != value)
            {
                text = value;
                Version++;
                Sync();
            }
        }
    }

    /// <summary>Bumped whenever the text changes.</summary>
    public int Version { get; private set; }

    /// <summary>The height of the line in reference pixels.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            fontSize = value;
            Sync();
        }
    }

    /// <summary>The colour of the letters.</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Sync();
        }
    }

    /// <summary>Where the middle of the line sits, as fractions of the screen from its top-left corner.</summary>
    public Vector2 ScreenPosition
    {
        get => screenPosition;
        set
        {
            screenPosition = value;
            Sync();
        }
    }

    /// <summary>Draw a dark outline so the text reads over bright water.</summary>
    public bool Outline
    {
        get => outline;
        set
        {
            outline = value;
            Sync();
        }
    }

    /// <summary>Where the middle of the line is on screen, for scripted taps.</summary>
    public bool TryGetScreenCenter(ScreenInfo screen, out Vector2 center)
    {
        center = new Vector2(ScreenPosition.X * screen.Width, ScreenPosition.Y * screen.Height);
        return IsActiveAndEnabled;
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<Canvas>() is null)
        {
            SceneObject.AddComponent<Canvas>();
        }

        var obj = World.CreateObject(SceneObject.Name + "Text", Transform);
        obj.AddComponent<RectTransform>();
        shown = obj.AddComponent<Text>();
        Sync();
    }

    private void Sync()
    {
        if (shown is null || shown.IsDestroyed || shown.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        rect.AnchorMin = rect.AnchorMax = new Vector2(screenPosition.X, 1f - screenPosition.Y);
        rect.SizeDelta = new Vector2(Canvas.ReferenceWidth * 2f, fontSize * 1.5f);
        shown.Value = text;
        shown.FontSize = fontSize;
        shown.Color = color;
        shown.Outline = outline;
    }
}
