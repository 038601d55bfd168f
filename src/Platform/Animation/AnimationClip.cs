namespace Platform.Animation;

/// <summary>
/// A named animation: <see cref="Sample"/> sets what it animates for a point of its course,
/// from 0 (start) to 1 (end), over <see cref="Length"/> seconds at speed 1.
/// </summary>
public sealed class AnimationClip(string name, Action<float> sample, float length = 1f)
{
    public string Name { get; } = name;
    public Action<float> Sample { get; } = sample;
    public float Length { get; } = Math.Max(1e-4f, length);
}
