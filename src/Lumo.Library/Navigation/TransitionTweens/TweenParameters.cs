namespace LUMO.Library.Navigation;

/// <summary>One animation of a transition as the scene describes it; <see cref="speed"/> is its duration in seconds.</summary>
[Serializable]
public class TweenParameters
{
    public TweenType type;
    public float speed = 0.4f;
    public float delay;
    public bool animateShow = true;
    public bool animateHide = true;
    public bool reverseDirection;
}
