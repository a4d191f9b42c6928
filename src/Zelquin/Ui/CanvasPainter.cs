namespace Zelquin.Ui;

using System.Numerics;
using EColor = Zelquin.Engine.Core.Color;
using Image = Zelquin.Engine.Ui.Image;
using RColor = Raylib_cs.Color;
using Raylib_cs;
using Transform = Zelquin.Engine.Core.Transform;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Rendering;

/// <summary>
/// Draws the user interface of a world over the 3-D view: every live canvas in sort order, each widget after its
/// parent and before its later siblings; images as code-drawn sprites, labels in a bold system font with a dark
/// outline and shadow, scroll views clipped to their viewport, model views as the pictures the scene renderer
/// draws for them. Drawing a frame makes no garbage: label text is encoded and measured only when it changes.
/// </summary>
internal sealed class CanvasPainter : IDisposable
{
    private const int MaxClipDepth = 16;
    private const int SweepInterval = 600;

    private readonly TextPainter text;
    private readonly SceneRenderer? models;
    private readonly UiRect[] clips = new UiRect[MaxClipDepth];
    private int clipDepth;
    private int framesSinceSweep;

    /// <summary>A painter with the fonts <paramref name="fonts"/> began loading, or loaded here when not given; needs the
    /// window's thread. With a scene renderer it also draws model views, which need its shader and meshes.</summary>
    public CanvasPainter(SceneRenderer? models = null, LabelFonts? fonts = null)
    {
        this.models = models;
        text = new TextPainter(fonts ?? TextPainter.StartLoadingFonts(null));
    }

    /// <summary>
    /// Lays out and draws every canvas of the world; call between BeginDrawing and EndDrawing, after the 3-D pass.
    /// <paramref name="laidOut"/> says the canvases were laid out this frame already (by <see cref="CoversScreen"/>).
    /// </summary>
    public void Draw(World world, bool laidOut = false)
    {
        var ui = UiSystem.For(world);
        if (!laidOut)
        {
            ui.Layout();
        }

        clipDepth = 0;
        var canvases = ui.Canvases;
        if (models is not null)
        {
            // Model views draw into textures of their own, which must happen before any clipping starts.
            for (var i = 0; i < canvases.Count; i++)
            {
                if (canvases[i].IsActiveAndEnabled)
                {
                    PrepareModelViews(world, canvases[i].Transform);
                }
            }
        }

        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                DrawChildren(canvas.Transform, false);
            }
        }

        while (clipDepth > 0)
        {
            PopClip();
        }

        text.AfterFrame();

        if (++framesSinceSweep >= SweepInterval)
        {
            framesSinceSweep = 0;
            text.ForgetDestroyed();
        }
    }

    public void Dispose() => text.Dispose();

    /// <summary>
    /// True when an opaque, unturned rectangle on an active canvas fills the whole screen (the garage, a full-screen
    /// ad), so nothing the 3-D pass draws would show. Lays the canvases out first; what sits in a scroll view is not
    /// counted, as the view may clip it.
    /// </summary>
    public static bool CoversScreen(World world, int width, int height)
    {
        var ui = UiSystem.For(world);
        ui.Layout();
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled && Covers(canvases[i].Transform, width, height))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Covers(Transform parent, int width, int height)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].Owner;
            if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            var components = obj.Components;
            var scrolls = false;
            for (var c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case Image { IsDestroyed: false, Enabled: true, Type: ImageType.Simple } image
                        when image.Sprite.Shape == SpriteShape.Rect && image.Color.A >= 1f && Fills(rect, width, height):
                        return true;
                    case ScrollView:
                        scrolls = true;
                        break;
                }
            }

            if (!scrolls && Covers(obj.Transform, width, height))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Fills(RectTransform rect, int width, int height)
    {
        if (MathF.Abs(rect.ScreenRotation) > 0.01f)
        {
            return false;
        }

        var bounds = rect.ScreenBounds;
        return bounds.X <= 0.5f && bounds.Y <= 0.5f && bounds.X + bounds.Width >= width - 0.5f && bounds.Y + bounds.Height >= height - 0.5f;
    }

    /// <summary>An engine colour as Raylib's bytes.</summary>
    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private void DrawChildren(Transform parent, bool dimmed)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].Owner;
            if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            DrawObject(obj, rect, dimmed);
        }
    }

    private void DrawObject(SceneObject obj, RectTransform rect, bool dimmed)
    {
        var components = obj.Components;
        ScrollView? view = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { Enabled: true, Interactable: false, DimWhenDisabled: true })
            {
                dimmed = true;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled)
            {
                continue;
            }

            switch (c)
            {
                case Image image:
                    DrawImage(image, rect, dimmed);
                    break;
                case Text label:
                    text.Draw(label, rect, dimmed);
                    break;
                case ModelView picture:
                    DrawModelView(picture, rect, dimmed);
                    break;
                case ScrollView scroll:
                    view = scroll;
                    break;
            }
        }

        if (view is null)
        {
            DrawChildren(obj.Transform, dimmed);
            return;
        }

        PushClip(rect.ScreenBounds);
        DrawChildren(obj.Transform, dimmed);
        PopClip();
    }

    private void DrawImage(Image image, RectTransform rect, bool dimmed)
    {
        var color = dimmed ? Dim(image.Color) : image.Color;
        if (color.A <= 0.003f)
        {
            return;
        }

        var size = rect.ScreenSize;
        if (size.X < 0.5f || size.Y < 0.5f)
        {
            return;
        }

        var shape = new ShapeBox(rect.ScreenCenter, size, rect.ScreenRotation, rect.PixelScale.Y);
        var sprite = image.Sprite;
        var edge = image.BottomEdge * shape.PixelsPerUnit;
        var filled = image.Type == ImageType.Filled;
        if (filled && image.FillAmount <= 0f)
        {
            return;
        }

        var horizontalFill = filled && image.FillMethod == FillMethod.Horizontal && image.FillAmount < 1f;
        var radialFill = filled && image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1f;
        if (horizontalFill && sprite.Shape == SpriteShape.RoundedRect && MathF.Abs(shape.Rotation) < 0.01f)
        {
            // A bar's fill keeps its round right end: draw a shorter rounded rect while it is wider than its ends.
            var width = size.X * image.FillAmount;
            var radius = MathF.Min(sprite.Radius * shape.PixelsPerUnit, size.Y / 2f);
            if (width >= radius * 2f)
            {
                var left = shape.Center.X - size.X / 2f;
                shape = shape with { Center = new Vector2(left + width / 2f, shape.Center.Y), Size = new Vector2(width, size.Y) };
                horizontalFill = false;
            }
        }

        if (horizontalFill)
        {
            var bounds = rect.ScreenBounds;
            PushClip(new UiRect(bounds.X, bounds.Y, bounds.Width * image.FillAmount, bounds.Height));
        }

        if (image.Shadow)
        {
            var drop = MathF.Max(2f, MathF.Max(edge * 0.7f, shape.Size.Y * 0.04f));
            var shadow = new EColor(0.04f, 0.05f, 0.16f, 0.28f * color.A);
            SpritePainter.Fill(sprite, shape.Moved(new Vector2(0, drop)), shadow, edge, radialFill ? image.FillAmount : 1f, shadow, false);
        }

        if (image.OutlineWidth > 0f)
        {
            var grow = image.OutlineWidth * shape.PixelsPerUnit * 2f;
            var outline = image.OutlineColor with { A = image.OutlineColor.A * color.A };
            SpritePainter.Fill(sprite, shape.Grown(grow), outline, edge, radialFill ? image.FillAmount : 1f, outline, false);
        }

        SpritePainter.Fill(sprite, shape, color, edge, radialFill ? image.FillAmount : 1f, dimmed ? Dim(image.ResolvedEdgeColor) : image.ResolvedEdgeColor, true);

        if (horizontalFill)
        {
            PopClip();
        }
    }

    private void PrepareModelViews(World world, Transform parent)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].Owner;
            if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            if (obj.GetComponent<ModelView>() is { Enabled: true } view)
            {
                models!.RenderModelView(world, view, rect.ScreenSize);
            }

            PrepareModelViews(world, obj.Transform);
        }
    }

    private void DrawModelView(ModelView view, RectTransform rect, bool dimmed)
    {
        var tint = dimmed ? Dim(view.Color) : view.Color;
        if (models is null || tint.A <= 0.003f || !models.TryGetModelViewTexture(view, out var texture))
        {
            return;
        }

        var size = rect.ScreenSize;
        var center = rect.ScreenCenter;

        // The picture's edges are soft and its colours stand premultiplied by their coverage, so it is blended as such.
        var a = tint.A;
        var premultiplied = ToRaylib(new EColor(tint.R * a, tint.G * a, tint.B * a, a));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(
            texture,
            new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(center.X, center.Y, size.X, size.Y),
            size / 2f,
            rect.ScreenRotation,
            premultiplied);
        Raylib.EndBlendMode();
    }

    private static EColor Dim(EColor c)
    {
        var grey = c.R * 0.3f + c.G * 0.55f + c.B * 0.15f;
        return new EColor(
            (c.R + (grey - c.R) * 0.65f) * 0.82f,
            (c.G + (grey - c.G) * 0.65f) * 0.82f,
            (c.B + (grey - c.B) * 0.65f) * 0.82f,
            c.A);
    }

    private void PushClip(UiRect area)
    {
        var clip = clipDepth > 0 ? UiRect.Intersect(clips[clipDepth - 1], area) : area;
        if (clipDepth < MaxClipDepth)
        {
            clips[clipDepth] = clip;
        }

        clipDepth++;
        ApplyClip(clip);
    }

    private void PopClip()
    {
        clipDepth--;
        if (clipDepth > 0)
        {
            ApplyClip(clips[Math.Min(clipDepth, MaxClipDepth) - 1]);
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    private static void ApplyClip(UiRect clip)
    {
        var x0 = (int)MathF.Floor(clip.X);
        var y0 = (int)MathF.Floor(clip.Y);
        var x1 = (int)MathF.Ceiling(clip.X + clip.Width);
        var y1 = (int)MathF.Ceiling(clip.Y + clip.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
