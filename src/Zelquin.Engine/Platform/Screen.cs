namespace Zelquin.Engine.Platform;

/// <summary>The size of the screen (the window's client area) in pixels and its dots per inch, as the host reports them.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Dpi { get; set; } = 96f;

    /// <summary>A script has set the size (<c>window WxH</c>): a window host resizes its window to it and clears this.</summary>
    public bool ResizeRequested { get; set; }

    /// <summary>Height over width: 1.78 for a 9:16 portrait screen.</summary>
    public float AspectRatio => Width <= 0 ? 0 : (float)Height / Width;
}
