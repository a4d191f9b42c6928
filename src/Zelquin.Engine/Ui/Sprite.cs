namespace Zelquin.Engine.Ui;

/// <summary>The shapes the painter draws from code: plain shapes for panels and buttons, and icons.</summary>
public enum SpriteShape
{
    Rect,
    RoundedRect,
    Circle,
    Ring,
    Coin,
    Gear,
    Speaker,
    Vibration,
    Play,
    Pause,
    Lock,
    Star,
    Check,
    Close,
    Plus,
    BackArrow,
    ChevronLeft,
    ChevronRight,
    Restart,
    Trophy,
    Leaderboard,
    Shirt,
    VideoCamera,
    Gift,
    Hand,
    Info,

    /// <summary>An on/off switch, on: a green track with its knob at the right.</summary>
    SwitchOn,

    /// <summary>An on/off switch, off: a grey track with its knob at the left.</summary>
    SwitchOff,
}

/// <summary>
/// What an <see cref="Image"/> draws. Plain shapes fill the rect (a rounded rect with <see cref="Radius"/> in
/// reference units; a ring whose band is <see cref="Radius"/> as a fraction of its outer radius); icons fill the
/// largest square in the middle of the rect, in the image's colour (the coin keeps its gold, tinted by it).
/// <see cref="Slashed"/> draws a bar across, for a sound or vibration switched off.
/// </summary>
public readonly record struct Sprite(SpriteShape Shape, float Radius = 0f, bool Slashed = false)
{
    public static Sprite Rect => new(SpriteShape.Rect);

    public static Sprite Circle => new(SpriteShape.Circle);

    /// <summary>A rect whose ends are half circles, for bars and long buttons.</summary>
    public static Sprite Pill => new(SpriteShape.RoundedRect, float.PositiveInfinity);

    public static Sprite Coin => new(SpriteShape.Coin);

    public static Sprite Gear => new(SpriteShape.Gear);

    public static Sprite Speaker => new(SpriteShape.Speaker);

    public static Sprite Vibration => new(SpriteShape.Vibration);

    public static Sprite Play => new(SpriteShape.Play);

    public static Sprite Pause => new(SpriteShape.Pause);

    public static Sprite Lock => new(SpriteShape.Lock);

    public static Sprite Star => new(SpriteShape.Star);

    public static Sprite Check => new(SpriteShape.Check);

    public static Sprite Close => new(SpriteShape.Close);

    public static Sprite Plus => new(SpriteShape.Plus);

    public static Sprite BackArrow => new(SpriteShape.BackArrow);

    public static Sprite ChevronLeft => new(SpriteShape.ChevronLeft);

    public static Sprite ChevronRight => new(SpriteShape.ChevronRight);

    public static Sprite Restart => new(SpriteShape.Restart);

    public static Sprite Trophy => new(SpriteShape.Trophy);

    public static Sprite Leaderboard => new(SpriteShape.Leaderboard);

    public static Sprite Shirt => new(SpriteShape.Shirt);

    public static Sprite VideoCamera => new(SpriteShape.VideoCamera);

    public static Sprite Gift => new(SpriteShape.Gift);

    public static Sprite Hand => new(SpriteShape.Hand);

    public static Sprite Info => new(SpriteShape.Info);
    public static Sprite SwitchOn => new(SpriteShape.SwitchOn);

    public static Sprite SwitchOff => new(SpriteShape.SwitchOff);

    /// <summary>True for the shapes that fill the whole rect rather than a square icon in its middle.</summary>
    public bool FillsRect => Shape is SpriteShape.Rect or SpriteShape.RoundedRect or SpriteShape.SwitchOn or SpriteShape.SwitchOff;

    public static Sprite RoundedRect(float radius) => new(SpriteShape.RoundedRect, radius);

    /// <summary>A ring whose band is <paramref name="thickness"/> of its outer radius (0..1).</summary>
    public static Sprite Ring(float thickness = 0.2f) => new(SpriteShape.Ring, thickness);

    /// <summary>The same sprite with a bar across it.</summary>
    public Sprite WithSlash() => this with { Slashed = true };
}
