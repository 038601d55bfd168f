using Platform.Core;
using Platform.Hosting;
using Platform.Tweening;
using Platform.UI;


namespace LUMO.Library.Navigation;

/// <summary>
/// Base of the library's panels with a fixed animation per kind. <see cref="IsOpen"/> follows the
/// last show or hide at once; every show or hide first stops the animation before it, so the
/// newest request wins. The first enabling puts the panel in its start state without animation.
/// Animations run in unscaled time.
/// </summary>
public abstract class Panel : Component, IPanel
{
    private static float _tweenTimeDefault = 0.4f;
    private static bool _settingsInitiated;
    private static PanelsDefaultSettings? _defaultSettings;

    static Panel() => StaticState.OnReset(static () =>
    {
        _tweenTimeDefault = 0.4f;
        _settingsInitiated = false;
        _defaultSettings = null;
    });

    private FadeGroup? _fadeGroup;
    protected bool _isOpenOnStart;
    private bool _overrideTweenTime;
    private float _tweenTimeOverride = 0.4f;
    private readonly Event _showStarted = new();
    private readonly Event _showCompleted = new();
    private readonly Event _hideStarted = new();
    private readonly Event _hideCompleted = new();
    private bool _isInitialized;

    public float TweenTimeInUse { get; private set; } = 0.4f;
    public bool IsOpen { get; protected set; } = true;

    public Event ShowStarted => _showStarted;
    public Event ShowCompleted => _showCompleted;
    public Event HideStarted => _hideStarted;
    public Event HideCompleted => _hideCompleted;

    public bool IsOpenOnStart { get => _isOpenOnStart; set => _isOpenOnStart = value; }

    public bool OverrideTweenTime
    {
        get => _overrideTweenTime;
        set { _overrideTweenTime = value; UpdateTweenTime(); }
    }

    public float TweenTimeOverride
    {
        get => _tweenTimeOverride;
        set { _tweenTimeOverride = value; UpdateTweenTime(); }
    }

    /// <summary>The default animation time: the "PanelsDefaultSettings" resource's when it exists (looked for once), else 0.4 s.</summary>
    public static float TweenTimeDefault
    {
        get
        {
            if (!_settingsInitiated)
            {
                _settingsInitiated = true;
                _defaultSettings = PanelsDefaultSettings.Load();
                if (_defaultSettings != null) _tweenTimeDefault = _defaultSettings._tweenTimeDefault;
            }
            return _tweenTimeDefault;
        }
    }

    public static PanelsDefaultSettings? DefaultSettings
    {
        get { _ = TweenTimeDefault; return _defaultSettings; }
    }

    /// <summary>The panel's fade group, looked for again when it was missing.</summary>
    protected FadeGroup? FadeGroup => _fadeGroup ??= GetComponent<FadeGroup>();

    /// <summary>The fade group, added when the panel's animation needs one and the scene gave none.</summary>
    protected FadeGroup Fader => _fadeGroup ??= Owner.GetOrAddComponent<FadeGroup>();

    protected override void Awake()
    {
        _fadeGroup = GetComponent<FadeGroup>();
        UpdateTweenTime();
    }

    protected override void OnEnable()
    {
        if (_isInitialized) return;
        if (_isOpenOnStart) Show(false, NavigationDirection.Forward);
        else Hide(false, NavigationDirection.Forward);
    }

    protected override void OnDestroy() => KillTweens();

    public void Show() => Show(true, NavigationDirection.Forward);

    public void Show(bool animate = true, NavigationDirection direction = NavigationDirection.Forward)
    {
        _isInitialized = true;
        UpdateTweenTime();
        if (FadeGroup is { } group) group.Interactable = true;
        KillTweens();
        _showStarted.Invoke();
        DoShow(animate ? TweenTimeInUse : 0f, direction);
        IsOpen = true;
    }

    public void Hide() => Hide(true, NavigationDirection.Forward);

    public void Hide(bool animate = true, NavigationDirection direction = NavigationDirection.Forward)
    {
        _isInitialized = true;
        UpdateTweenTime();
        if (FadeGroup is { } group) group.Interactable = false;
        KillTweens();
        _hideStarted.Invoke();
        DoHide(animate ? TweenTimeInUse : 0f, direction);
        IsOpen = false;
    }

    public void Toggle(bool animate = true)
    {
        if (IsOpen) Hide(animate, NavigationDirection.Forward);
        else Show(animate, NavigationDirection.Forward);
    }

    public bool IsInteractable => FadeGroup?.Interactable ?? true;

    public void SetInteractable(bool interactable)
    {
        if (FadeGroup is { } group) group.Interactable = interactable;
    }

    public abstract void KillTweens();
    protected abstract void DoShow(float speed, NavigationDirection direction);
    protected abstract void DoHide(float speed, NavigationDirection direction);

    protected void RaiseShowCompleted() => _showCompleted.Invoke();
    protected void RaiseHideCompleted() => _hideCompleted.Invoke();

    /// <summary>Fades the panel's group to <paramref name="to"/>; with no time at all the end state and completion come at once.</summary>
    protected Tween? FadeTo(float to, float seconds, Action? onComplete = null)
    {
        var group = Fader;
        if (seconds <= 0f)
        {
            group.Alpha = to;
            onComplete?.Invoke();
            return null;
        }
        var tween = Tweens.Fade(group, to, seconds).SetUpdate(true);
        if (onComplete != null) tween.OnComplete(onComplete);
        return tween;
    }

    /// <summary>Stops the fades of the panel's group.</summary>
    protected void KillFades()
    {
        if (_fadeGroup != null) Tweens.Kill(_fadeGroup);
    }

    private void UpdateTweenTime() => TweenTimeInUse = _overrideTweenTime ? _tweenTimeOverride : TweenTimeDefault;
}
