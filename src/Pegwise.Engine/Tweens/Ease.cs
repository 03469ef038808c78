namespace Pegwise.Engine.Tweens;

/// <summary>Tween curves over the factor 0..1.</summary>
public enum Ease
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,

    /// <summary>Overshoots the end a little, then settles on it.</summary>
    BackOut,

    /// <summary>Goes out to the end value and back to the start (a poke); ends on the start.</summary>
    Punch,

    /// <summary>Swings around the start with a dying amplitude; ends on the start.</summary>
    Shake,
}

public static class EaseCurves
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.EaseIn:
                return t * t;
            case Ease.EaseOut:
                return 1f - (1f - t) * (1f - t);
            case Ease.EaseInOut:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.BackOut:
            {
                const float c1 = 1.70158f;
                const float c3 = c1 + 1f;
                var u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Ease.Punch:
                return MathF.Sin(MathF.PI * t);
            case Ease.Shake:
                return MathF.Sin(6f * MathF.PI * t) * (1f - t);
            default:
                return t;
        }
    }
}
