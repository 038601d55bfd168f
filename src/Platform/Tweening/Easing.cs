/*
 * Maps linear progress to eased progress; every curve takes 0 to 0 and 1 to 1.
 */
namespace Platform.Tweening;

internal static class Easing
{
    /// <summary>
    /// OutQuad takes the last arm: 0.5 gives 0.75.
    /// </summary>
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
        _ => 1 - (1 - t) * (1 - t),
    };
}
