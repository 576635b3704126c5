namespace Courtspin.Engine;

/// <summary>
/// Shape of a tween's progress over its normalised time. Every tween starts with
/// <see cref="OutQuad"/> (fast start, gentle stop) unless <c>SetEase</c> says otherwise; sequences
/// start with <see cref="Linear"/> so their children keep their own timing.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InCirc,
    OutCirc,
    /// <summary>Pulls back below 0 before going to 1.</summary>
    InBack,
    /// <summary>Overshoots past 1 before settling.</summary>
    OutBack,
    InOutBack,
    InElastic,
    /// <summary>Overshoots past 1 and rings out around it.</summary>
    OutElastic,
    InSine,
    OutSine,
    InOutSine,
    OutBounce,
}

/// <summary>How a looping tween starts each further loop.</summary>
public enum LoopType
{
    /// <summary>Each loop plays from the start value again.</summary>
    Restart,
    /// <summary>Every other loop plays backwards, so the tween goes there and back.</summary>
    Yoyo,
    /// <summary>
    /// Each loop starts where the previous one ended and moves by the same change again.
    /// Rotation tweens and sequences treat it as <see cref="Restart"/>.
    /// </summary>
    Incremental,
}

/// <summary>The ease functions. Pure math: no state, no allocation.</summary>
public static class EaseFunctions
{
    private const float BACK = 1.70158f;
    private const float BACK_IN_OUT = BACK * 1.525f;
    private const float ELASTIC = 2f * MathF.PI / 3f;

    /// <summary>
    /// Eased progress for normalised time <paramref name="t"/> (clamped to [0, 1]). Every ease maps
    /// 0 to exactly 0 and 1 to exactly 1; Back and Elastic eases leave [0, 1] in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Exact ends matter: tweens rely on them to land on their start and end values bit for bit.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InBack: return t * t * ((BACK + 1f) * t - BACK);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((BACK + 1f) * u + BACK); }
            case Ease.InOutBack:
                if (t < 0.5f) { float a = 2f * t; return 0.5f * a * a * ((BACK_IN_OUT + 1f) * a - BACK_IN_OUT); }
                else { float a = 2f * t - 2f; return 0.5f * (a * a * ((BACK_IN_OUT + 1f) * a + BACK_IN_OUT) + 2f); }
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ELASTIC);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ELASTIC) + 1f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.OutBounce: return OutBounce(t);
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float N = 7.5625f, D = 2.75f;
        if (t < 1f / D) return N * t * t;
        if (t < 2f / D) { t -= 1.5f / D; return N * t * t + 0.75f; }
        if (t < 2.5f / D) { t -= 2.25f / D; return N * t * t + 0.9375f; }
        t -= 2.625f / D;
        return N * t * t + 0.984375f;
    }
}
