/*
 * Maps a tween's progress t to eased progress. Evaluate settles both ends itself, then picks one
 * formula: the power curves go through In, Out and InOut, which share the integer Pow, the bounce
 * curves all reduce to OutBounce, and the rest are written inline. Nothing is stored, so a result
 * depends on the arguments alone. Between the ends the back and elastic curves leave the range 0
 * to 1.
 */
namespace Vantrel.Engine.Tweens;

/// <summary>The easing curves as plain functions of progress: 0 at t = 0 and 1 at t = 1, for every curve.</summary>
public static class Eases
{
    /// <summary>The curve <see cref="Ease.Unset"/> stands for.</summary>
    public const Ease Default = Ease.OutQuad;

    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// One more than BackC1, so that InBack reaches BackC3 - BackC1 = 1 at t = 1; before that it
    /// dips to about -0.1 near t = 0.42.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;
    private const float ElasticC4 = 2f * float.Pi / 3f;
    private const float ElasticC5 = 2f * float.Pi / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // Both ends are returned exactly because some formulas miss them: InExpo would give 2^-10
        // at t = 0. Outside the range, the circ curves would take the root of a negative number.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        // OutQuad has no arm of its own: it, Unset and undefined values reach the last arm, which
        // must stay in step with Default.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - float.Cos(t * float.Pi / 2f),
            Ease.OutSine => float.Sin(t * float.Pi / 2f),
            Ease.InOutSine => -(float.Cos(float.Pi * t) - 1f) / 2f,
            Ease.InQuad => In(t, 2),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => In(t, 3),
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => In(t, 4),
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => In(t, 5),
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => float.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - float.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? float.Pow(2f, 20f * t - 10f) / 2f : (2f - float.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InCirc => 1f - float.Sqrt(1f - t * t),
            Ease.OutCirc => float.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - float.Sqrt(1f - 4f * t * t)) / 2f
                : (float.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) / 2f,
            Ease.InBack => BackC3 * t * t * t - BackC1 * t * t,
            Ease.OutBack => 1f + BackC3 * Cube(t - 1f) + BackC1 * (t - 1f) * (t - 1f),
            Ease.InOutBack => t < 0.5f
                ? 4f * t * t * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                : ((2f * t - 2f) * (2f * t - 2f) * ((BackC2 + 1f) * (t * 2f - 2f) + BackC2) + 2f) / 2f,
            Ease.InElastic => -float.Pow(2f, 10f * t - 10f) * float.Sin((t * 10f - 10.75f) * ElasticC4),
            Ease.OutElastic => float.Pow(2f, -10f * t) * float.Sin((t * 10f - 0.75f) * ElasticC4) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(float.Pow(2f, 20f * t - 10f) * float.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                : float.Pow(2f, -20f * t + 10f) * float.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => Out(t, 2),
        };
    }

    private static float Cube(float x) => x * x * x;

    private static float In(float t, int power) => Pow(t, power);

    private static float Out(float t, int power) => 1f - Pow(1f - t, power);

    /// <summary>
    /// The halves meet at 0.5. With power 3, t = 0.25 gives 4 * 0.015625 = 0.0625.
    /// </summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? Pow(2f, power - 1) * Pow(t, power) : 1f - Pow(-2f * t + 2f, power) / 2f;

    /// <summary>
    /// Needs a power of at least 1, since 0 would return x instead of 1; InOut passes power - 1, so
    /// its own power must be 2 or more.
    /// </summary>
    private static float Pow(float x, int power)
    {
        var r = x;
        for (var i = 1; i < power; i++)
        {
            r *= x;
        }

        return r;
    }

    private static float OutBounce(float t)
    {
        // n1 is d1 squared, so the first arc reaches 1 at t = 1 / d1.
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            // Centres t on this arc's lowest point; at either edge it is 0.5 / d1, giving 0.25 +
            // 0.75 = 1, so the arcs join.
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }

        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
