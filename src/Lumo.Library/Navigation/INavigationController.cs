/*
 * Sets out three ways of moving between screens: forward onto a stack, back down it, and detached
 * beside it. In NavigationController the overloads taking a command unpack its target, parameters
 * and flags and pass them to the overload taking a screen.
 */
namespace LUMO.Library.Navigation;

public interface INavigationController
{
    NavigationScreen? CurrentScreen { get; }
    void NavigateTo(NavigationCommandMB command);
    void NavigateTo(NavigationScreen targetScreen, NavigationParameters? parameters = null, bool setAsRootScreen = false, bool animate = true);
    void NavigateTo(IReadOnlyList<NavigationScreen> targetScreens, NavigationParameters? parameters = null, bool animate = true);
    void NavigateBack(bool animate);
    void NavigateBack(NavigationParameters? parameters = null, bool animate = true);
    bool CanNavigateBack();
    void OpenDetached(NavigationCommandMB command);
    void OpenDetached(NavigationScreen targetScreen, NavigationParameters? parameters = null, bool animate = true);
    void CloseDetached(NavigationCommandMB command);
    void CloseDetached(NavigationScreen targetScreen, NavigationParameters? parameters = null, bool animate = true);
}
