namespace Platform.Animation;

/// <summary>
/// A state of an <see cref="Animator"/>: the clip it plays once when entered, optionally at the
/// speed held by a number parameter, and the switch conditions that lead to other states.
/// </summary>
public sealed class AnimatorState(string name, AnimationClip? clip = null)
{
    private readonly List<(string parameter, bool value, AnimatorState target)> _transitions = new();

    public string Name { get; } = name;
    public AnimationClip? Clip { get; } = clip;
    /// <summary>The number parameter that multiplies the clip's speed; none plays at speed 1.</summary>
    public string? SpeedParameter { get; init; }
    internal IReadOnlyList<(string parameter, bool value, AnimatorState target)> Transitions => _transitions;

    /// <summary>Leaves for <paramref name="target"/> as soon as the switch <paramref name="parameter"/> is <paramref name="value"/>.</summary>
    public AnimatorState When(string parameter, bool value, AnimatorState target)
    {
        _transitions.Add((parameter, value, target));
        return this;
    }
}
