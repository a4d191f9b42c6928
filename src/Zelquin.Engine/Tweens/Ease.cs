namespace Zelquin.Engine;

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

    /// <summary>Maps progress <paramref name="t"/> (clamped to 0..1) through a curve; the tweens call it every update.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        const float s = BackOvershoot;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                var u = 1f - t;
                return 1f - u * u * u;
            }

            case Ease.InOutCubic:
            {
                if (t < 0.5f)
                {
                    return 4f * t * t * t;
                }

                var u = 1f - t;
                return 1f - 4f * u * u * u;
            }

            case Ease.OutQuint:
            {
                var u = 1f - t;
                return 1f - u * u * u * u * u;
            }

            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return (1f - MathF.Cos(t * MathF.PI)) / 2f;
            case Ease.InBack:
                return t * t * ((s + 1f) * t - s);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + (s + 1f) * u * u * u + s * u * u;
            }

            case Ease.InOutBack:
            {
                // Each half is a back ease on half the range, with the overshoot widened so the swing stays alike.
                const float s2 = s * 1.525f;
                if (t < 0.5f)
                {
                    var a = 2f * t;
                    return a * a * ((s2 + 1f) * a - s2) / 2f;
                }

                var b = 2f * t - 2f;
                return (b * b * ((s2 + 1f) * b + s2) + 2f) / 2f;
            }

            default:
                return t;
        }
    }
}
