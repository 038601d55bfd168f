using Platform.Core;


namespace LUMO.Library.Navigation;

/// <summary>The visual side of a navigation screen: shows and hides a piece of UI with an animation and reports when that starts and ends.</summary>
public interface IPanel
{
    Event ShowStarted { get; }
    Event ShowCompleted { get; }
    Event HideStarted { get; }
    Event HideCompleted { get; }
    void Show(bool animate = true, NavigationDirection direction = NavigationDirection.Forward);
    void Hide(bool animate = true, NavigationDirection direction = NavigationDirection.Forward);
    bool IsOpen { get; }
}
