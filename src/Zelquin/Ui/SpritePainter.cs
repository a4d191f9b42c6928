/*
 * Draws sprites from Raylib primitives, with no textures and nothing kept between calls. Fill is
 * the way in: a partial sweep goes to FillSweep, plain shapes and switches go to their own
 * methods, and the rest are drawn by DrawIcon through an IconFrame. The frame maps fractions of a
 * centred square to turned screen pixels, so icon code deals only in coordinates from about -0.5
 * to 0.5. Parts are painted back to front, so the order of calls within a shape decides what
 * covers what. Calls must come between Raylib's begin and end of drawing.
 */
namespace Zelquin.Ui;

using System.Numerics;
using EColor = Zelquin.Engine.Core.Color;
using RColor = Raylib_cs.Color;
using Raylib_cs;
using Zelquin.Engine.Rendering;
using Zelquin.Engine.Ui;

/// <summary>A sprite's place on screen: its middle and size in pixels, its turn (degrees clockwise) and pixels per reference unit.</summary>
internal readonly record struct ShapeBox(Vector2 Center, Vector2 Size, float Rotation, float PixelsPerUnit)
{
    public ShapeBox Moved(Vector2 offset) => this with { Center = Center + offset };

    /// <summary>
    /// The growth is for the whole width and height, so each side moves by half of it: 100 by 40
    /// grown by 6 becomes 106 by 46, 3 pixels wider on each side, about the same centre.
    /// </summary>
    public ShapeBox Grown(float pixels) => this with { Size = Size + new Vector2(pixels, pixels) };
}

/// <summary>Draws the code-made sprites: plain shapes that fill their box, and icons in the largest square inside it.</summary>
internal static class SpritePainter
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>
    /// Fills a sprite in a colour; <paramref name="edge"/> pixels at the bottom of a plain shape are drawn in
    /// <paramref name="edgeColor"/> under a face that stops short of them, and <paramref name="sweep"/> below 1 draws
    /// that part of a clockwise turn from the top; <paramref name="shine"/> adds the light band of a button's face.
    /// </summary>
    public static void Fill(Sprite sprite, ShapeBox box, EColor color, float edge, float sweep, EColor edgeColor, bool shine)
    {
        var c = CanvasPainter.ToRaylib(color);
        // A partial sweep wins over the shape's own drawing, so edge, shine and slash play no part
        // in it.
        if (sweep < 1f)
        {
            FillSweep(sprite, box, c, sweep);
            return;
        }

        // Each case here returns; a shape without one falls through to the icon code below the
        // switch.
        switch (sprite.Shape)
        {
            case SpriteShape.Rect:
                FillRect(box, c, edge, CanvasPainter.ToRaylib(edgeColor));
                return;
            case SpriteShape.RoundedRect:
                // The sprite's radius is in reference units and becomes pixels here. A shine of 0
                // switches the light band off, otherwise the band fades with the colour's alpha.
                FillRounded(box, sprite.Radius * box.PixelsPerUnit, c, edge, CanvasPainter.ToRaylib(edgeColor), shine ? color.A : 0f);
                return;
            case SpriteShape.Circle:
                FillCircle(box, c, edge, CanvasPainter.ToRaylib(edgeColor), shine ? color.A : 0f);
                return;
            case SpriteShape.Ring:
                var outer = MathF.Min(box.Size.X, box.Size.Y) / 2f;
                // For a ring, Radius is the band's thickness as a share of the outer radius: 0.25
                // with an outer radius of 40 leaves a hole of 30. The lower limit of 0.02 keeps a
                // thin band even at zero, and 1 gives a full disc. Zero segments lets Raylib
                // choose how many to use.
                Raylib.DrawRing(box.Center, outer * (1f - Math.Clamp(sprite.Radius, 0.02f, 1f)), outer, 0, 360, 0, c);
                return;
            case SpriteShape.SwitchOn:
            case SpriteShape.SwitchOff:
                FillSwitch(box, color, sprite.Shape == SpriteShape.SwitchOn);
                return;
        }

        var icon = new IconFrame(box);
        DrawIcon(sprite.Shape, icon, color);
        if (sprite.Slashed)
        {
            var a = icon.P(-0.42f, -0.42f);
            var b = icon.P(0.42f, 0.42f);
            var ink = CanvasPainter.ToRaylib(new EColor(0.09f, 0.1f, 0.22f, 0.55f * color.A));
            // The dark line is wider than the slash (0.15 against 0.1 of the side) and lies a
            // little lower, so it must be drawn first to show as a rim that parts the slash from
            // the icon. The shift is straight down the screen, whatever the turn.
            Raylib.DrawLineEx(a + new Vector2(0, icon.Side * 0.03f), b + new Vector2(0, icon.Side * 0.03f), icon.Side * 0.15f, ink);
            Capsule(a, b, icon.Side * 0.1f, c);
        }
    }

    private static void FillSweep(Sprite sprite, ShapeBox box, RColor c, float sweep)
    {
        // Raylib measures these angles from the right, growing clockwise on a screen whose y runs
        // down, so -90 is the top. A sweep of 0.25 without a turn runs from -90 to 0, the upper
        // right quarter.
        var start = -90f + box.Rotation;
        var end = start + 360f * sweep;
        var outer = MathF.Min(box.Size.X, box.Size.Y) / 2f;
        // Only a ring keeps its hole; other shapes are swept as a pie slice of the largest circle
        // in the box.
        if (sprite.Shape == SpriteShape.Ring)
        {
            Raylib.DrawRing(box.Center, outer * (1f - Math.Clamp(sprite.Radius, 0.02f, 1f)), outer, start, end, 0, c);
        }
        else
        {
            Raylib.DrawCircleSector(box.Center, outer, start, end, 0, c);
        }
    }

    private static void FillRect(ShapeBox box, RColor c, float edge, RColor edgeColor)
    {
        if (MathF.Abs(box.Rotation) > 0.01f)
        {
            // DrawRectanglePro places its origin point at the rectangle's position, so half the
            // size as origin puts the pivot at the centre. A turned rectangle is drawn in one
            // colour, without the edge strip.
            Raylib.DrawRectanglePro(new Rectangle(box.Center.X, box.Center.Y, box.Size.X, box.Size.Y), box.Size / 2f, box.Rotation, c);
            return;
        }

        var r = Bounds(box);
        if (edge > 0.5f)
        {
            Raylib.DrawRectangleRec(r, edgeColor);
            // The face loses height at the bottom only, leaving the strip behind it in view: 100
            // high with an edge of 8 gives a face of 92. The limit of zero covers an edge taller
            // than the box.
            r.Height = MathF.Max(0, r.Height - edge);
        }

        Raylib.DrawRectangleRec(r, c);
    }

    /// <summary>
    /// The box's turn is not applied here. The alpha argument matters only together with an edge,
    /// since the light band is drawn in that branch alone.
    /// </summary>
    private static void FillRounded(ShapeBox box, float radius, RColor c, float edge, RColor edgeColor, float alpha)
    {
        var r = Bounds(box);
        if (edge > 0.5f)
        {
            Raylib.DrawRectangleRounded(r, Roundness(r, radius), 0, edgeColor);
            // Roundness is worked out again after this change, because it is relative to the
            // shorter side and the same pixel radius needs a new value on the lower face.
            r.Height = MathF.Max(1f, r.Height - edge);
            Raylib.DrawRectangleRounded(r, Roundness(r, radius), 0, c);

            // A soft light band across the top of the face.
            var inset = MathF.Min(radius * 0.7f, r.Width * 0.25f) + r.Height * 0.04f;
            // A fifth of the face's height, capped at 56 reference units, so tall faces don't get
            // an ever thicker band.
            var band = MathF.Min(r.Height * 0.2f, 28f * box.PixelsPerUnit * 2f);
            var gloss = new Rectangle(r.X + inset, r.Y + r.Height * 0.08f, r.Width - inset * 2f, band);
            // The insets can use up the width of a small face, so a band too narrow or too low to
            // show is left out.
            if (alpha > 0f && gloss.Width > 2f && gloss.Height > 1f)
            {
                Raylib.DrawRectangleRounded(gloss, 1f, 0, new RColor(255, 255, 255, (int)(48 * alpha)));
            }

            return;
        }

        Raylib.DrawRectangleRounded(r, Roundness(r, radius), 0, c);
    }

    private static void FillCircle(ShapeBox box, RColor c, float edge, RColor edgeColor, float alpha)
    {
        if (edge <= 0.5f)
        {
            Raylib.DrawCircleV(box.Center, MathF.Min(box.Size.X, box.Size.Y) / 2f, c);
            return;
        }

        // Face and edge have to share the box's height. In a 100 by 100 box with an edge of 10 the
        // diameter is 90, the face's centre lies 5 above the middle, and the edge disc 10 below
        // the face ends exactly at the bottom of the box.
        var d = MathF.Min(box.Size.X, box.Size.Y - edge);
        var face = new Vector2(box.Center.X, box.Center.Y - box.Size.Y / 2f + d / 2f);
        Raylib.DrawCircleV(face + new Vector2(0, edge), d / 2f, edgeColor);
        Raylib.DrawCircleV(face, d / 2f, c);
        if (alpha > 0f)
        {
            // Angles 205 to 255 lie at the upper left, so the highlight is a short arc there,
            // inside the face's rim.
            Raylib.DrawRing(face, d * 0.3f, d * 0.4f, 205, 255, 0, new RColor(255, 255, 255, (int)(46 * alpha)));
        }
    }

    // A switch fills its rect: a pill track, green when on and grey when off, with a white knob at that end; the
    // image's colour tints it (a shadow or outline pass draws the whole shape in that colour).
    private static void FillSwitch(ShapeBox box, EColor tint, bool on)
    {
        var r = Bounds(box);
        // A very dark or less than half opaque tint is taken as a shadow or outline pass and gives
        // one flat pill. A tint of (0.09, 0.1, 0.22), for instance, sums to 0.41 and takes this
        // path.
        var shade = tint.R + tint.G + tint.B < 0.6f || tint.A < 0.5f;
        if (shade)
        {
            Raylib.DrawRectangleRounded(r, 1f, 0, CanvasPainter.ToRaylib(tint));
            return;
        }

        var track = on ? new EColor(0.21f, 0.77f, 0.42f) : new EColor(0.62f, 0.64f, 0.72f);
        // Channels are multiplied, so a white tint leaves the track's green or grey as it is and a
        // darker one dims it.
        Raylib.DrawRectangleRounded(r, 1f, 0, CanvasPainter.ToRaylib(new EColor(track.R * tint.R, track.G * tint.G, track.B * tint.B, tint.A)));
        var knob = r.Height * 0.4f;
        // The knob's centre is half a height in from the end, the same centre as the pill's round
        // cap. At a height of 40 the knob's radius is 16, which leaves an even margin of 4.
        var x = on ? r.X + r.Width - r.Height / 2f : r.X + r.Height / 2f;
        var center = new Vector2(x, r.Y + r.Height / 2f);
        Raylib.DrawCircleV(center + new Vector2(0, r.Height * 0.04f), knob, CanvasPainter.ToRaylib(new EColor(0.05f, 0.05f, 0.15f, 0.25f * tint.A)));
        Raylib.DrawCircleV(center, knob, CanvasPainter.ToRaylib(new EColor(tint.R, tint.G, tint.B, tint.A)));
    }

    /// <summary>
    /// Turns the centre and size into the top-left corner Raylib wants; the box's turn is dropped.
    /// </summary>
    private static Rectangle Bounds(ShapeBox box) =>
        new(box.Center.X - box.Size.X / 2f, box.Center.Y - box.Size.Y / 2f, box.Size.X, box.Size.Y);

    /// <summary>
    /// Converts a pixel radius to Raylib's 0 to 1 scale, where 1 rounds the shorter side fully. A
    /// radius of 10 on 100 by 40 gives 20 / 40 = 0.5, and 20 or more gives 1. An empty rectangle
    /// gives 0 rather than a division by zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        var shortest = MathF.Min(r.Width, r.Height);
        return shortest <= 0 ? 0 : Math.Clamp(radius * 2f / shortest, 0f, 1f);
    }

    /// <summary>
    /// Coordinates are fractions of the icon's square with v downwards, and angles are degrees
    /// clockwise from the right. Later calls paint over earlier ones, so details in ink come after
    /// the body they mark. A shape without a case draws nothing.
    /// </summary>
    private static void DrawIcon(SpriteShape shape, IconFrame f, EColor tint)
    {
        var c = CanvasPainter.ToRaylib(tint);
        switch (shape)
        {
            case SpriteShape.Coin:
                // The coin gets the tint itself rather than the converted colour, because it
                // multiplies it into several golds.
                Coin(f, tint);
                break;
            case SpriteShape.Gear:
                Gear(f, c);
                break;
            case SpriteShape.Speaker:
                f.Rounded(-0.4f, -0.15f, -0.14f, 0.15f, 0.03f, c);
                f.Quad(-0.18f, -0.15f, 0.08f, -0.38f, 0.08f, 0.38f, -0.18f, 0.15f, c);
                f.Arc(0.1f, 0f, 0.17f, 0.25f, -48f, 48f, c);
                f.Arc(0.1f, 0f, 0.31f, 0.39f, -52f, 52f, c);
                break;
            case SpriteShape.Vibration:
                f.Rounded(-0.17f, -0.34f, 0.17f, 0.34f, 0.07f, c);
                f.Rounded(-0.1f, -0.25f, 0.1f, 0.18f, 0.02f, Fade(c, 0.35f));
                Zigzag(f, -0.29f, c);
                Zigzag(f, 0.29f, c);
                Zigzag(f, -0.42f, c);
                Zigzag(f, 0.42f, c);
                break;
            case SpriteShape.Play:
                f.Tri(-0.26f, -0.36f, 0.38f, 0f, -0.26f, 0.36f, c);
                f.Dot(-0.26f + 0.0f, -0.36f + 0.05f, 0.05f, c);
                f.Dot(-0.26f + 0.0f, 0.36f - 0.05f, 0.05f, c);
                break;
            case SpriteShape.Pause:
                f.Rounded(-0.3f, -0.36f, -0.08f, 0.36f, 0.05f, c);
                f.Rounded(0.08f, -0.36f, 0.3f, 0.36f, 0.05f, c);
                break;
            case SpriteShape.Lock:
                // The half ring from 180 to 360 degrees is the top of the shackle. Its band from
                // 0.15 to 0.25 matches the legs' inner and outer sides, and the legs run on to
                // 0.05, inside the body that starts at 0, so no gap shows.
                f.Arc(0f, -0.1f, 0.15f, 0.25f, 180f, 360f, c);
                f.Box(-0.25f, -0.11f, -0.15f, 0.05f, c);
                f.Box(0.15f, -0.11f, 0.25f, 0.05f, c);
                f.Rounded(-0.33f, 0f, 0.33f, 0.44f, 0.07f, c);
                f.Dot(0f, 0.17f, 0.065f, Fade(Ink(tint), 0.7f));
                f.Box(-0.025f, 0.17f, 0.025f, 0.31f, Fade(Ink(tint), 0.7f));
                break;
            case SpriteShape.Star:
                Star(f, 0f, 0.03f, 0.5f, 0.22f, c);
                break;
            case SpriteShape.Check:
                f.Line(-0.34f, 0.02f, -0.1f, 0.26f, 0.15f, c);
                f.Line(-0.1f, 0.26f, 0.36f, -0.26f, 0.15f, c);
                break;
            case SpriteShape.Close:
                f.Line(-0.3f, -0.3f, 0.3f, 0.3f, 0.15f, c);
                f.Line(-0.3f, 0.3f, 0.3f, -0.3f, 0.15f, c);
                break;
            case SpriteShape.Plus:
                f.Rounded(-0.36f, -0.08f, 0.36f, 0.08f, 0.04f, c);
                f.Rounded(-0.08f, -0.36f, 0.08f, 0.36f, 0.04f, c);
                break;
            case SpriteShape.BackArrow:
                f.Tri(-0.42f, 0f, -0.02f, -0.36f, -0.02f, 0.36f, c);
                f.Rounded(-0.1f, -0.11f, 0.4f, 0.11f, 0.04f, c);
                break;
            case SpriteShape.ChevronLeft:
                f.Line(0.14f, -0.32f, -0.16f, 0f, 0.16f, c);
                f.Line(-0.16f, 0f, 0.14f, 0.32f, 0.16f, c);
                break;
            case SpriteShape.ChevronRight:
                f.Line(-0.14f, -0.32f, 0.16f, 0f, 0.16f, c);
                f.Line(0.16f, 0f, -0.14f, 0.32f, 0.16f, c);
                break;
            case SpriteShape.Restart:
                // The arc covers 290 degrees and leaves a gap from 260 to 330, just left of the
                // top round to the upper right, where the arrowhead goes.
                f.Arc(0f, 0.02f, 0.24f, 0.36f, -30f, 260f, c);
                f.Tri(0.1f, -0.44f, 0.36f, -0.22f, 0.06f, -0.08f, c);
                break;
            case SpriteShape.Trophy:
                // Each handle is only the outer half of a ring: 90 to 270 degrees is the left
                // half, -90 to 90 the right.
                f.Arc(-0.29f, -0.12f, 0.07f, 0.13f, 90f, 270f, c);
                f.Arc(0.29f, -0.12f, 0.07f, 0.13f, -90f, 90f, c);
                f.Box(-0.3f, -0.4f, 0.3f, -0.14f, c);
                // From 0 to 180 degrees is the lower half, which closes the cup under the box; it
                // starts at -0.15, just above the box's end at -0.14, so the two overlap.
                f.Sector(0f, -0.15f, 0.3f, 0f, 180f, c);
                f.Box(-0.06f, 0.1f, 0.06f, 0.3f, c);
                f.Rounded(-0.22f, 0.28f, 0.22f, 0.42f, 0.04f, c);
                Star(f, 0f, -0.18f, 0.12f, 0.055f, Fade(Ink(tint), 0.45f));
                break;
            case SpriteShape.Leaderboard:
                // The three columns share a bottom at 0.4, so only their upper ends differ: the
                // middle one is the tallest and the right one the lowest.
                f.Rounded(-0.43f, -0.02f, -0.15f, 0.4f, 0.03f, c);
                f.Rounded(-0.13f, -0.24f, 0.13f, 0.4f, 0.03f, c);
                f.Rounded(0.15f, 0.08f, 0.43f, 0.4f, 0.03f, c);
                Star(f, 0f, -0.37f, 0.1f, 0.045f, c);
                break;
            case SpriteShape.Shirt:
                f.Box(-0.24f, -0.3f, 0.24f, 0.4f, c);
                f.Quad(-0.24f, -0.3f, -0.07f, -0.37f, -0.07f, -0.28f, -0.24f, -0.2f, c);
                f.Quad(0.07f, -0.37f, 0.24f, -0.3f, 0.24f, -0.2f, 0.07f, -0.28f, c);
                // The two sleeves mirror each other in u; a change to one needs the same change
                // with the sign turned in the other.
                f.Quad(-0.24f, -0.3f, -0.24f, -0.06f, -0.36f, 0.05f, -0.49f, -0.12f, c);
                f.Quad(0.24f, -0.3f, 0.49f, -0.12f, 0.36f, 0.05f, 0.24f, -0.06f, c);
                f.Sector(0f, -0.31f, 0.08f, 0f, 180f, c);
                break;
            case SpriteShape.VideoCamera:
                f.Rounded(-0.44f, -0.24f, 0.14f, 0.24f, 0.07f, c);
                f.Quad(0.14f, -0.05f, 0.44f, -0.24f, 0.44f, 0.24f, 0.14f, 0.05f, c);
                f.Dot(-0.3f, -0.1f, 0.05f, Fade(Ink(tint), 0.5f));
                break;
            case SpriteShape.Gift:
                f.Box(-0.35f, -0.04f, 0.35f, 0.42f, c);
                f.Rounded(-0.42f, -0.22f, 0.42f, -0.07f, 0.03f, c);
                f.Box(-0.06f, -0.22f, 0.06f, 0.42f, Fade(Ink(tint), 0.35f));
                f.Arc(-0.12f, -0.3f, 0.05f, 0.11f, 0f, 360f, c);
                f.Arc(0.12f, -0.3f, 0.05f, 0.11f, 0f, 360f, c);
                break;
            case SpriteShape.Hand:
                // Each finger's radius is half its width (0.17 wide, 0.085 here), which makes its
                // ends full half circles. Keep the two in step when changing a width.
                f.Rounded(-0.2f, -0.47f, -0.03f, 0.1f, 0.085f, c);
                f.Rounded(-0.22f, -0.02f, 0.3f, 0.44f, 0.12f, c);
                f.Rounded(-0.01f, -0.12f, 0.13f, 0.12f, 0.07f, c);
                f.Rounded(0.1f, -0.08f, 0.23f, 0.14f, 0.065f, c);
                f.Rounded(0.2f, -0.03f, 0.32f, 0.17f, 0.06f, c);
                f.Line(-0.2f, 0.2f, -0.34f, 0.04f, 0.14f, c);
                // The fingers touch or overlap in one colour, so these thin dark lines are what
                // tells them apart; they must come last.
                f.Line(-0.01f, -0.1f, -0.01f, 0.05f, 0.025f, Fade(Ink(tint), 0.35f));
                f.Line(0.105f, -0.06f, 0.105f, 0.08f, 0.025f, Fade(Ink(tint), 0.35f));
                f.Line(0.21f, -0.01f, 0.21f, 0.12f, 0.025f, Fade(Ink(tint), 0.35f));
                break;
            case SpriteShape.Info:
                f.Dot(0f, -0.27f, 0.09f, c);
                f.Rounded(-0.075f, -0.1f, 0.075f, 0.38f, 0.04f, c);
                f.Rounded(-0.16f, -0.1f, 0.075f, -0.02f, 0.03f, c);
                f.Rounded(-0.16f, 0.3f, 0.16f, 0.38f, 0.03f, c);
                break;
        }
    }

    private static void Coin(IconFrame f, EColor tint)
    {
        // Multiplies the tint into a gold, so white keeps the coin's own colours, while a black
        // tint turns the whole coin into a flat silhouette.
        RColor Gold(float r, float g, float b, float a = 1f) =>
            CanvasPainter.ToRaylib(new EColor(r * tint.R, g * tint.G, b * tint.B, a * tint.A));

        // The darkest disc lies 0.035 lower than the rest and shows as the coin's thickness below
        // them. It reaches 0.535, slightly past the icon's square.
        f.Dot(0f, 0.035f, 0.5f, Gold(0.75f, 0.42f, 0.05f));
        f.Dot(0f, 0f, 0.5f, Gold(0.96f, 0.62f, 0.09f));
        f.Dot(0f, 0f, 0.4f, Gold(1f, 0.8f, 0.2f));
        f.Arc(0f, 0f, 0.3f, 0.34f, 0f, 360f, Gold(0.93f, 0.6f, 0.08f));
        Star(f, 0f, 0.01f, 0.2f, 0.09f, Gold(0.93f, 0.6f, 0.08f));
        f.Arc(0f, 0f, 0.41f, 0.46f, 200f, 250f, Gold(1f, 1f, 1f, 0.7f));
    }

    /// <summary>
    /// Draws eight tapered teeth and then a ring over their roots. The teeth start at 0.26, well
    /// inside the ring's outer radius of 0.37, so no seam shows, and the hole of radius 0.14 stays
    /// open because no tooth reaches it.
    /// </summary>
    private static void Gear(IconFrame f, RColor c)
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f * Deg;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The tooth's direction turned by a quarter, used to step to either side of its middle
            // line. The root's half width is 0.09 * 1.15 = 0.1035 against 0.09 at the tip.
            var side = new Vector2(-dir.Y, dir.X);
            var inner = dir * 0.26f;
            var outer = dir * 0.47f;
            var w = 0.09f;
            f.Quad(
                inner.X - side.X * w * 1.15f, inner.Y - side.Y * w * 1.15f,
                outer.X - side.X * w, outer.Y - side.Y * w,
                outer.X + side.X * w, outer.Y + side.Y * w,
                inner.X + side.X * w * 1.15f, inner.Y + side.Y * w * 1.15f,
                c);
        }

        f.Arc(0f, 0f, 0.14f, 0.37f, 0f, 360f, c);
    }

    /// <summary>
    /// Draws a five-pointed star about (cx, cy), with tips at the outer radius and notches at the
    /// inner one. Each round adds one point and the wedge that joins it to the centre.
    /// </summary>
    private static void Star(IconFrame f, float cx, float cy, float outer, float inner, RColor c)
    {
        for (var i = 0; i < 5; i++)
        {
            // Starting at -90 puts the first tip straight up; the tips are 72 degrees apart and
            // the notches lie 36 to either side, so neighbouring points share a notch.
            var a0 = (-90f + i * 72f) * Deg;
            var a1 = a0 + 36f * Deg;
            var a2 = a0 - 36f * Deg;
            var tip = new Vector2(cx + MathF.Cos(a0) * outer, cy + MathF.Sin(a0) * outer);
            var left = new Vector2(cx + MathF.Cos(a2) * inner, cy + MathF.Sin(a2) * inner);
            var right = new Vector2(cx + MathF.Cos(a1) * inner, cy + MathF.Sin(a1) * inner);
            f.Tri(tip.X, tip.Y, right.X, right.Y, left.X, left.Y, c);
            f.Tri(cx, cy, left.X, left.Y, right.X, right.Y, c);
        }
    }

    private static void Zigzag(IconFrame f, float x, RColor c)
    {
        // The sign of x mirrors the wave between the left and right sides. At 0.29 the line runs
        // through 0.29, 0.34, 0.24 and back to 0.29; at -0.29 through the same values negated.
        var w = 0.05f * MathF.Sign(x);
        f.Line(x, -0.16f, x + w, -0.08f, 0.05f, c);
        f.Line(x + w, -0.08f, x - w, 0.08f, 0.05f, c);
        f.Line(x - w, 0.08f, x, 0.16f, 0.05f, c);
    }

    /// <summary>
    /// Works in screen pixels, not icon fractions. DrawLineEx ends flat, so the two discs round the
    /// ends, lengthen the stroke by half its thickness at each, and fill the joint where two
    /// strokes meet.
    /// </summary>
    private static void Capsule(Vector2 a, Vector2 b, float thickness, RColor c)
    {
        Raylib.DrawLineEx(a, b, thickness, c);
        Raylib.DrawCircleV(a, thickness / 2f, c);
        Raylib.DrawCircleV(b, thickness / 2f, c);
    }

    /// <summary>
    /// Scales the alpha already there instead of replacing it, so a see-through icon's details fade
    /// with it: 255 at 0.35 becomes 89.
    /// </summary>
    private static RColor Fade(RColor c, float k) => new(c.R, c.G, c.B, (int)(c.A * k));

    /// <summary>
    /// Takes only the alpha from the tint; the dark colour itself stays the same for every icon.
    /// </summary>
    private static RColor Ink(EColor tint) => CanvasPainter.ToRaylib(new EColor(0.09f, 0.1f, 0.22f, tint.A));

    /// <summary>
    /// An icon's square on screen: (u, v) from −0.5 to 0.5 across it, v downwards, turned with the widget; sizes in
    /// fractions of the square's side.
    /// </summary>
    private readonly struct IconFrame
    {
        private readonly Vector2 center;
        /// <summary>
        /// One full side of the square along u, already turned; ay is the same along v. P then
        /// needs no trigonometry per point.
        /// </summary>
        private readonly Vector2 ax;
        private readonly Vector2 ay;
        /// <summary>
        /// Kept in degrees, because Raylib's ring and sector calls take their angles that way.
        /// </summary>
        private readonly float turn;

        public IconFrame(ShapeBox box)
        {
            Side = MathF.Min(box.Size.X, box.Size.Y);
            center = box.Center;
            turn = box.Rotation;
            var r = box.Rotation * Deg;
            ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * Side;
            // A quarter turn away from ax, clockwise on screen: with a turn of 90 degrees ax
            // points down and ay points left.
            ay = new Vector2(-MathF.Sin(r), MathF.Cos(r)) * Side;
        }

        public float Side { get; }

        /// <summary>
        /// With a side of 100, a centre of (200, 200) and no turn, P(-0.5, 0.25) is (150, 225).
        /// </summary>
        public Vector2 P(float u, float v) => center + ax * u + ay * v;

        public void Tri(float u0, float v0, float u1, float v1, float u2, float v2, RColor c)
        {
            var a = P(u0, v0);
            var b = P(u1, v1);
            var d = P(u2, v2);
            // Raylib draws only triangles whose corners run counter-clockwise on screen. With y
            // downwards a positive cross product means clockwise, so two corners are swapped, and
            // callers may give them in either order.
            var cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            if (cross > 0)
            {
                Raylib.DrawTriangle(a, d, b, c);
            }
            else
            {
                Raylib.DrawTriangle(a, b, d, c);
            }
        }

        /// <summary>
        /// Splits along the line from the first corner to the third, so the corners must follow one
        /// another round the outline; given crosswise, the two halves would not make the wanted
        /// shape.
        /// </summary>
        public void Quad(float u0, float v0, float u1, float v1, float u2, float v2, float u3, float v3, RColor c)
        {
            Tri(u0, v0, u1, v1, u2, v2, c);
            Tri(u0, v0, u2, v2, u3, v3, c);
        }

        public void Box(float u0, float v0, float u1, float v1, RColor c) => Quad(u0, v0, u1, v0, u1, v1, u0, v1, c);

        /// <summary>A rounded box; it ignores the turn (icons are turned rarely, and then only slightly).</summary>
        public void Rounded(float u0, float v0, float u1, float v1, float radius, RColor c)
        {
            // DrawRectangleRounded takes no angle, so past half a degree the box is drawn turned
            // but with square corners. Below that it stays upright, placed by its top-left corner.
            if (MathF.Abs(turn) > 0.5f)
            {
                Box(u0, v0, u1, v1, c);
                return;
            }

            var a = P(u0, v0);
            var r = new Rectangle(a.X, a.Y, (u1 - u0) * Side, (v1 - v0) * Side);
            var shortest = MathF.Min(r.Width, r.Height);
            // The same conversion as Roundness, but from a radius in fractions of the side. On a
            // side of 100, a radius of 0.07 and a box 34 wide give 14 / 34, about 0.41.
            Raylib.DrawRectangleRounded(r, shortest <= 0 ? 0 : Math.Clamp(radius * Side * 2f / shortest, 0f, 1f), 0, c);
        }

        public void Dot(float u, float v, float radius, RColor c) => Raylib.DrawCircleV(P(u, v), radius * Side, c);

        /// <summary>
        /// The icon's turn is added to both angles, so an arc keeps its place relative to the
        /// points P maps.
        /// </summary>
        public void Arc(float u, float v, float inner, float outer, float from, float to, RColor c) =>
            Raylib.DrawRing(P(u, v), inner * Side, outer * Side, from + turn, to + turn, 0, c);

        public void Sector(float u, float v, float radius, float from, float to, RColor c) =>
            Raylib.DrawCircleSector(P(u, v), radius * Side, from + turn, to + turn, 0, c);

        /// <summary>
        /// The end points are the centres of the round caps, so the stroke reaches half its
        /// thickness beyond them.
        /// </summary>
        public void Line(float u0, float v0, float u1, float v1, float thickness, RColor c) =>
            Capsule(P(u0, v0), P(u1, v1), thickness * Side, c);
    }
}
