namespace Zelquin.Engine.Tweens;

/// <summary>The curve a tween follows from its start value (0) to its end value (1).</summary>
public enum Ease
{
    Linear,
    OutQuad,
    InBack,
    OutBack,
    OutQuint,
    InQuad,
    InOutQuad,
    OutCubic,
    InOutSine,
    InCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutBack,
}

/// <summary>How a looping tween or sequence starts its next play.</summary>
public enum LoopType
{
    /// <summary>Every play runs from the start values again.</summary>
    Restart,

    /// <summary>Plays alternate: forwards, then backwards to the start values, and so on.</summary>
    Yoyo,
}

/// <summary>The ease curves, evaluated on progress 0..1.</summary>
public static class Eases
{
    /// <summary>How far the back eases swing past their ends.</summary>
    public const float BackOvershoot = 1.70158f;

    // Each half of the in-out back ease swings over half the range, so its overshoot is widened to look alike.
    private const float WideOvershoot = BackOvershoot * 1.525f;

    /// <summary>Maps progress <paramref name="t"/> (clamped to 0..1) through a curve; the tweens call it every update.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - u * u,
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * u * u,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - u * u * u,
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u,
            Ease.OutQuint => 1f - u * u * u * u * u,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(t * MathF.PI)) / 2f,
            Ease.InBack => InBack(t, BackOvershoot),
            Ease.OutBack => 1f - InBack(u, BackOvershoot),
            Ease.InOutBack => t < 0.5f ? InBack(2f * t, WideOvershoot) / 2f : 1f - InBack(2f * u, WideOvershoot) / 2f,
            _ => t,
        };
    }

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);
}
