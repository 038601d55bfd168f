using Platform.Animation;


namespace LUMO.Library.Navigation;

/// <summary>
/// A panel whose showing and hiding is an animation of the scene's animator on its object: the
/// panel only sets the switch "IsOpen" and the speed "AnimationTime" (one over the duration) and
/// reports no completion.
/// </summary>
public class PanelAnimation : Panel
{
    public const string AnimationTimeParameter = "AnimationTime";
    public const string IsOpenParameter = "IsOpen";

    private Animator? _animator;

    public Animator? Animator => _animator;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        base.Awake();
    }

    public override void KillTweens() { }

    protected override void DoShow(float speed, NavigationDirection direction) => Drive(speed, true);

    protected override void DoHide(float speed, NavigationDirection direction) => Drive(speed, false);

    private void Drive(float speed, bool open)
    {
        var animator = _animator ??= GetComponent<Animator>();
        if (animator == null) return;
        animator.SetFloat(AnimationTimeParameter, speed > 0 ? 1f / speed : float.MaxValue);
        animator.SetBool(IsOpenParameter, open);
    }
}
