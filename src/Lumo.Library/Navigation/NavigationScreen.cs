/*
 * Ties a screen's state to its panel. Awake finds the panel and relays its completion events; Open
 * and Close then record the parameters, tell the components and drive the panel, while NavigateTo
 * and NavigateFrom do so only when the panel is meant to follow navigation. The relays read the
 * parameters of the latest Open or Close from one shared field. Awake has to come first, since
 * without a panel Open and Close still notify but show and hide nothing.
 */
using Platform.App;
using Platform.Core;
using Platform.Logging;
using Platform.Scenes;

namespace LUMO.Library.Navigation;

/// <summary>
/// One screen of a navigation stack, beside the panel on its object that shows and hides it. Tells
/// the navigation-aware components of its object when it is navigated to and from, and when its
/// panel has finished showing or hiding.
/// </summary>
public class NavigationScreen : Component, INavigationScreen
{
    /// <summary>
    /// True makes NavigateFrom hide the panel and NavigateTo show it again; false leaves the panel
    /// alone in both, so it can stay visible while IsActive is false.
    /// </summary>
    private bool _closePanelOnNavigateFrom;
    public bool IsActive { get; private set; }
    private NavigationParameters? _currentNavigationParameters;
    private NavigationScreenType _type;
    private readonly ParameterEvent _panelOpenFinished = new();
    private readonly ParameterEvent _panelCloseFinished = new();
    private IPanel? _panel;

    public NavigationScreenType Type { get => _type; set => _type = value; }
    public bool IsOverlay => _type == NavigationScreenType.Overlay;
    public bool IsLastInStack => _type == NavigationScreenType.LastInStack;
    public ParameterEvent PanelOpenFinished => _panelOpenFinished;
    public ParameterEvent PanelCloseFinished => _panelCloseFinished;

    /// <summary>Scene set-up: whether the panel is shown again when the screen becomes current by going back.</summary>
    public bool ClosePanelOnNavigateFrom { get => _closePanelOnNavigateFrom; set => _closePanelOnNavigateFrom = value; }
    public NavigationParameters? CurrentNavigationParameters => _currentNavigationParameters;
    public IPanel? Panel => _panel;

    protected override void Awake()
    {
        _panel = Owner.GetComponents<IPanel>().FirstOrDefault();
        if (_panel != null)
        {
            // The field is read when the animation ends, not when it starts, so a screen closed or
            // reopened meanwhile reports the newest parameters.
            _panel.ShowCompleted.AddListener(() => _panelOpenFinished.Invoke(_currentNavigationParameters));
            _panel.HideCompleted.AddListener(() => _panelCloseFinished.Invoke(_currentNavigationParameters));
        }
        else
        {
            Log.Error("Screen (" + Owner.Name + ") could not find a Panel.");
        }
        _panelOpenFinished.AddListener(p => ForAware(a => a.OnNavigatedToComplete(p)));
        _panelCloseFinished.AddListener(p => ForAware(a => a.OnNavigatedFromComplete(p)));
    }

    public void Open(NavigationParameters parameters, bool animate = true)
    {
        // Stored before the panel is shown, because a show without animation may complete inside
        // that call and the relay then reads this field.
        _currentNavigationParameters = parameters;
        parameters.Add("NavigationScreen", this);
        // The type must match exactly, so a subclass takes the plain show. A value that is no
        // transition becomes null, on which a closed panel logs an error and stays closed.
        if (parameters.ContainsKey("customShow") && _panel?.GetType() == typeof(NGNPanel))
            ((NGNPanel)_panel).Show(parameters["customShow"] as NGNTransition, animate, parameters.NavigationDirection);
        else
            _panel?.Show(animate, parameters.NavigationDirection);
        // Opening an active screen again still asks the panel to show, but does not repeat
        // OnNavigatedTo.
        if (!IsActive)
        {
            IsActive = true;
            ForAware(a => a.OnNavigatedTo(parameters));
        }
    }

    public void Close(NavigationParameters parameters, bool animate = true)
    {
        // Comes before the hide, so OnNavigatedFrom precedes OnNavigatedFromComplete even when the
        // hide completes at once.
        BeginClose(parameters);
        _panel?.Hide(animate, parameters.NavigationDirection);
    }

    /// <summary>Closes with a given transition; a panel that is not a transition panel is left as it is.</summary>
    public void Close(NGNTransition? transition, NavigationParameters parameters, bool animate = true)
    {
        BeginClose(parameters);
        if (_panel is NGNPanel panel) panel.Hide(transition, animate, parameters.NavigationDirection);
    }

    /// <summary>Becomes current again after the screen above went away.</summary>
    public void NavigateTo(NavigationParameters parameters, bool animate = true)
    {
        if (_closePanelOnNavigateFrom)
        {
            Open(parameters, animate);
            return;
        }
        IsActive = true;
        ForAware(a => a.OnNavigatedTo(parameters));
    }

    public void NavigateFrom(NavigationParameters parameters, bool animate = true, bool disableClosePanelOnNavigateFrom = false)
    {
        if (disableClosePanelOnNavigateFrom || !_closePanelOnNavigateFrom)
        {
            IsActive = false;
            ForAware(a => a.OnNavigatedFrom(parameters));
            return;
        }
        Close(parameters, animate);
    }

    public void OnBackPressed()
    {
        foreach (var aware in Owner.GetComponents<IBackButtonAware>().ToArray()) aware.OnBackPressed();
    }

    public void SetToTop(bool forceActive = false)
    {
        if (forceActive) Owner.SetActive(true);
        Owner.SetAsLastSibling();
    }

    private void BeginClose(NavigationParameters parameters)
    {
        _currentNavigationParameters = parameters;
        parameters.Add("NavigationScreen", this);
        // A screen left through NavigateFrom with its panel kept is already inactive; a later
        // Close then hides the panel without a second OnNavigatedFrom.
        if (!IsActive) return;
        IsActive = false;
        ForAware(a => a.OnNavigatedFrom(parameters));
    }

    private void ForAware(Action<INavigationAware> call)
    {
        // The array is a snapshot, so a component may add or remove others in its callback without
        // disturbing the loop.
        foreach (var aware in Owner.GetComponents<INavigationAware>().ToArray()) call(aware);
    }
}
