namespace Zelquin.Game.Menu;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Tweens;
using Zelquin.Engine.Ui;

/// <summary>
/// A short notice in a pill over the screen that fades away by itself and takes no presses ("Signing in…",
/// "Next gift in 5 h"). One at a time: a new notice replaces the last. It stays up while scenes change.
/// </summary>
public sealed class Toast : Component
{
    public Image? Back;
    public Text? Label;

    /// <summary>How long the notice stays before it fades, in unscaled seconds.</summary>
    public float Hold = 1.8f;

    /// <summary>The notice of the current world, if one is showing.</summary>
    public static Toast? Current => World.Current?.Registry.Find<Toast>();

    public static Toast Show(World world, string message, float hold = 1.8f)
    {
        if (world.Registry.Find<Toast>() is { IsDestroyed: false } old)
        {
            world.Destroy(old.SceneObject);
        }

        Toast toast = null!;
        world.Build(() =>
        {
            var canvas = Widgets.CreateCanvas(world, "Toast", 45, keptAcrossLoads: true);
            toast = canvas.SceneObject.AddComponent<Toast>();
            toast.Hold = hold;
            var back = Widgets.CreateImage(canvas.Transform, "ToastBack", Sprite.Pill, new Color(0.07f, 0.08f, 0.2f, 0.88f), AnchorPreset.Center, new Vector2(900, 130), new Vector2(0, -420), false);
            back.OutlineWidth = 5;
            back.OutlineColor = Color.White.WithAlpha(0.7f);
            toast.Back = back;
            var label = Widgets.CreateText(back.Transform, "ToastText", message, 54, AnchorPreset.Stretch, new Vector2(-60, -20));
            label.ShrinkToFit = true;
            toast.Label = label;
        });
        world.Trace.Record("toast", "message", message);
        return toast;
    }

    protected override void OnCreate()
    {
        World.Registry.Set(this);
        if (Back is not null)
        {
            Back.Transform.LocalScale = new Vector3(0.6f);
            Tween.Scale(Back.Transform, 1f, 0.2f).SetEase(Ease.OutBack).SetUnscaled();
            Tween.Fade(Back, 0f, 0.3f).SetDelay(Hold).SetUnscaled().OnComplete(() => World.Destroy(SceneObject));
        }

        if (Label is not null)
        {
            Tween.Fade(Label, 0f, 0.3f).SetDelay(Hold).SetUnscaled();
        }
    }

    protected override void OnDestroyed() => World.Registry.Clear(this);
}
