/*
 * Turns a tween's progress into the share of the way covered; each curve runs from 0 to 1, so a
 * finished tween lands on its goal.
 */
namespace Flingfolk.Engine.Tweens;

public static class EaseCurves
{
    public static float Evaluate(Ease ease, float t)
    {
        t = t < 0 ? 0 : t > 1 ? 1 : t;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1; return u * u * u + 1; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;
            case Ease.OutBack:
            {
                // Overshoots before settling: t = 0.5 gives about 1.088, so the result can exceed
                // 1.
                const float s = 1.70158f;
                var u = t - 1;
                return u * u * ((s + 1) * u + s) + 1;
            }
            default: return t;
        }
    }
}
