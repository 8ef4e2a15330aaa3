/*
 * Turns a tween's linear progress into the blend weight between its start and end values; a
 * finishing tween asks for progress 1, where each curve lands on its end value.
 */
namespace Jigsaw.Platform;

public enum Ease { Linear, Step, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InSine, OutSine, InOutSine, InBack, OutBack }

public static class Easing
{
    /// <summary>Maps progress 0..1 to eased progress (back easings overshoot).</summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0, 1);
        // c3 - c1 = 1 makes InBack end at 1 and OutBack start at 0.
        const float c1 = 1.70158f, c3 = c1 + 1;
        // In-out halves meet at 0.5: InOutQuad gives 2 * 0.25 = 0.5. Linear, like any value
        // without an arm, returns t.
        return ease switch
        {
            Ease.Step => t < 1 ? 0 : 1,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InBack => c3 * t * t * t - c1 * t * t,
            Ease.OutBack => 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2),
            _ => t,
        };
    }
}
