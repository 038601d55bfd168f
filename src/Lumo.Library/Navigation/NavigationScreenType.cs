namespace LUMO.Library.Navigation;

/// <summary>
/// How a screen stays in the stack: a last-in-stack screen is dropped when another, non-overlay
/// screen is navigated to over it; an overlay is dropped when any screen is navigated to over it.
/// </summary>
public enum NavigationScreenType { Default = 0, Overlay = 1, LastInStack = 2 }
