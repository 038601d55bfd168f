namespace LUMO.Library.Navigation;

/// <summary>The direction of a navigation, set by the navigation controller and read by panels and transitions.</summary>
public enum NavigationDirection { Forward = 0, Back = 1, Detached = 2 }
