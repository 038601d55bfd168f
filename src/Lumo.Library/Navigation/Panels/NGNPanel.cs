using Platform.Core;
using Platform.Logging;
using Platform.Scenes;
using Platform.UI;

namespace LUMO.Library.Navigation;

/// <summary>
/// A panel shown and hidden by a data-driven transition: its own, built from the scene's tween and
/// extension lists, or one handed over by a transition setter. Open from construction; before its
/// first frame it hides without animation unless it is to be open on start. It counts as open
/// once a show has completed and as closed as soon as a hide starts.
/// </summary>
public class NGNPanel : Component, IPanel
{
    internal const string MissingTransitionMessage =
        "Panel has no transition object assigned to it. If your panel is supposed to receive its Transition from a TransitionSetter class, please check whether the \"Override Transition\" property of your panel is set to false. ";

    private NGNTransition? _currentTransition;
    private NGNTransition? _ownTransition;
    private bool _isOpen = true;
    public List<TweenParameters> tweens = new();
    public List<ExtensionParameters> extensions = new();
    private bool _isOpenOnStart;
    private bool _overrideTransition;
    private bool _disableInteractiblesOnHide = true;
    private readonly Event _showStarted = new();
    private readonly Event _showCompleted = new();
    private readonly Event _hideStarted = new();
    private readonly Event _hideCompleted = new();

    public Event ShowStarted => _showStarted;
    public Event ShowCompleted => _showCompleted;
    public Event HideStarted => _hideStarted;
    public Event HideCompleted => _hideCompleted;
    public bool IsOpen => _isOpen;

    // Scene set-up.
    public bool IsOpenOnStart { get => _isOpenOnStart; set => _isOpenOnStart = value; }
    public bool OverrideTransition { get => _overrideTransition; set => _overrideTransition = value; }
    public bool DisableInteractiblesOnHide { get => _disableInteractiblesOnHide; set => _disableInteractiblesOnHide = value; }
    public NGNTransition? OwnTransition => _ownTransition;

    /// <summary>The group whose alpha and interactivity the transitions drive; added when the object has none.</summary>
    public FadeGroup FadeGroup => Owner.GetOrAddComponent<FadeGroup>();

    protected override void Start()
    {
        _showCompleted.Listen(MarkOpen);
        if ((_ownTransition == null || _overrideTransition) && (tweens.Count > 0 || extensions.Count > 0))
            _ownTransition = new NGNTransition(tweens, extensions);
        if (_isOpenOnStart) Show(_ownTransition, false, NavigationDirection.Forward);
        else Hide(_ownTransition, false, NavigationDirection.Back);
    }

    public void Show() => Show(_ownTransition, true, NavigationDirection.Forward);
    public void Show(bool animate = true, NavigationDirection direction = NavigationDirection.Forward) => Show(_ownTransition, animate, direction);

    public void Show(NGNTransition? transition, bool animate, NavigationDirection direction)
    {
        _isOpenOnStart = false;
        if (_isOpen) return;
        if (transition == null)
        {
            Log.Error(MissingTransitionMessage);
            return;
        }
        _currentTransition = transition;
        transition.Show(this, animate, direction);
    }

    public void Hide() => Hide(_ownTransition, true, NavigationDirection.Back);
    public void Hide(bool animate = true, NavigationDirection direction = NavigationDirection.Forward) => Hide(_ownTransition, animate, direction);

    public void Hide(NGNTransition? transition, bool animate, NavigationDirection direction)
    {
        _isOpenOnStart = false;
        if (!_isOpen) return;
        if (transition == null)
        {
            Log.Error(MissingTransitionMessage);
            return;
        }
        SetOpenState(false);
        _currentTransition = transition;
        transition.Hide(this, animate, direction);
    }

    /// <summary>Replaces the panel's own transition, unless the panel insists on its own lists.</summary>
    public void SetTransition(NGNTransition transition)
    {
        if (!_overrideTransition) _ownTransition = transition;
    }

    /// <summary>Stops the running transition and puts the panel in its hidden state at once.</summary>
    public void KillTweens()
    {
        if (_currentTransition is not { } current) return;
        current.KillTweens();
        current.Hide(this, false, NavigationDirection.Forward);
    }

    private void MarkOpen() => SetOpenState(true);

    private void SetOpenState(bool open)
    {
        if (_disableInteractiblesOnHide) FadeGroup.Interactable = open;
        _isOpen = open;
        if (!open) _currentTransition = null;
    }
}
