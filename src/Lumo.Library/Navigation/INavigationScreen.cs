/*
 * Describes a screen as a navigation controller drives it: opened, closed, covered by another and
 * returned to, with events for the end of each panel movement.
 */
namespace LUMO.Library.Navigation;

public interface INavigationScreen
{
    NavigationScreenType Type { get; }
    /// <summary>
    /// NavigationController pops such a screen when a screen that is no overlay is opened over it.
    /// </summary>
    bool IsLastInStack { get; }
    bool IsOverlay { get; }
    ParameterEvent PanelCloseFinished { get; }
    ParameterEvent PanelOpenFinished { get; }
    void Open(NavigationParameters parameters, bool animate = true);
    void Close(NavigationParameters parameters, bool animate = true);
    void Close(NGNTransition? transition, NavigationParameters parameters, bool animate = true);
    void NavigateTo(NavigationParameters parameters, bool animate = true);
    void NavigateFrom(NavigationParameters parameters, bool animate = true, bool disableClosePanelOnNavigateFrom = false);
    void OnBackPressed();
    void SetToTop(bool forceActive = false);
}
