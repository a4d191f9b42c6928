namespace Zelquin.Game.Garage;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Tweens;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;

/// <summary>
/// What the garage's two action buttons share: the resting scale, the dimming overlay, the idle pulse with an id
/// of its own, the press feedback and the grow-in and shrink-away. Each frame the button decides again whether it
/// can be used.
/// </summary>
public abstract class GarageActionButton : Component
{
    public float InitialScale = 1f;
    public bool hasCoin;
    public bool animationSet;
    public Image? OverlayImage;
    public bool stopClickActivity;
    public GarageControl? Garage;
    public bool disabling;

    /// <summary>The id of this button's idle pulse.</summary>
    protected abstract string PulseId { get; }

    /// <summary>Whether the button may be pressed now (its own condition, and no roll running).</summary>
    protected abstract bool Usable { get; }

    protected TweenManager Tweens => TweenManager.For(World);

    protected bool CanAfford => World.Store.GetInt(Keys.Coin) >= SubGarageControl.UnlockPrice;

    protected override void OnEnabled()
    {
        var button = GetComponent<Button>();
        if (button is not null)
        {
            button.OnClick += OnButtonPressed;
            button.OnPointerDown += OnPointerDown;
            button.OnPointerUp += OnPointerUp;
        }

        Tween.Scale(Transform, InitialScale, 0.5f).SetEase(Ease.OutBack);
        disabling = false;
    }

    protected override void OnDisabled()
    {
        var button = GetComponent<Button>();
        if (button is not null)
        {
            button.OnClick -= OnButtonPressed;
            button.OnPointerDown -= OnPointerDown;
            button.OnPointerUp -= OnPointerUp;
        }

        Tweens.Kill(PulseId);
        animationSet = false;
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Bound to the button's click.</summary>
    public abstract void OnButtonPressed();

    public void OnPointerDown()
    {
        if (Usable)
        {
            Tweens.Pause(PulseId);
            Transform.LocalScale = new Vector3(InitialScale * 0.95f);
        }
    }

    public void OnPointerUp()
    {
        if (Usable)
        {
            Tweens.Play(PulseId);
            Transform.LocalScale = new Vector3(InitialScale);
        }
    }

    /// <summary>Shrinks the button away and then switches it off; calling it again while it shrinks does nothing.</summary>
    public void DisableTheButton()
    {
        if (disabling)
        {
            return;
        }

        disabling = true;
        Tweens.Kill(PulseId);
        var obj = SceneObject;
        Tween.Scale(Transform, 0f, 0.25f).SetEase(Ease.InBack).OnComplete(() => obj.SetActive(false));
    }

    /// <summary>Sets the overlay's alpha at once: 0.5 dims the button, 0 clears it.</summary>
    protected void SetOverlay(float alpha)
    {
        if (OverlayImage is not null)
        {
            OverlayImage.Color = OverlayImage.Color.WithAlpha(alpha);
        }
    }

    /// <summary>The idle pulse: a 1.5 s rest, a swell to 1.05 of the resting scale and back, for ever.</summary>
    protected void BuildPulse()
    {
        Tween.Sequence()
            .Append(Tween.Scale(Transform, InitialScale * 1.05f, 0.25f).SetEase(Ease.OutBack))
            .Append(Tween.Scale(Transform, InitialScale, 0.25f))
            .PrependInterval(1.5f)
            .SetLoops(-1, LoopType.Yoyo)
            .SetId(PulseId);
    }

    /// <summary>Stops the pulse and puts the button back at its resting scale.</summary>
    protected void StopPulse()
    {
        animationSet = false;
        Tweens.Kill(PulseId);
        Transform.LocalScale = new Vector3(InitialScale);
    }
}
