/*
 * Drives a scene's screens from one stack whose top is the current screen, plus one remembered
 * detached screen beside it. Awake can register the screens' views with the container, and Start
 * opens the start screen as root. The command and list overloads end in the NavigateTo that takes
 * a single screen, which trims the stack, tells the covered screen, then pushes and opens the
 * target. It leaves a snapshot of the stack in the parameters, from which CloseCoveredScreens
 * works once the target's panel has opened. NavigateBack deals with the detached screen before it
 * touches the stack.
 */
using System.Text;
using LUMO.Library.IoC;
using LUMO.Library.MVVM;
using Platform.Core;
using Platform.Logging;
using Platform.Scenes;

namespace LUMO.Library.Navigation;

/// <summary>
/// Keeps the screens of a scene as a stack: forward navigation pushes and opens a screen, back
/// navigation closes the top one and returns to the one below, and a detached screen (a pop-up)
/// opens and closes beside the stack. A covered screen's panel is closed once the screen above has
/// finished opening, unless covered screens are to stay open.
/// </summary>
public class NavigationController : Component, INavigationController
{
    private bool _debugMode;
    private bool _movePanelToTopOnShow;
    private bool _doNotCloseInactiveScreensInStack;
    private NavigationScreen? _startScreen;
    private bool _autoRegisterNavigationScreens;
    /// <summary>
    /// Number of screens the stack must hold before back navigation pops one; 2 keeps the root
    /// screen open.
    /// </summary>
    private int _minScreenCountForNavigateBack = 2;
    private readonly Stack<NavigationScreen> _screenStack = new();

    public NavigationScreen? LastOpenedDetachedScreen { get; private set; }

    // Scene set-up.
    public bool DebugMode { get => _debugMode; set => _debugMode = value; }
    public bool MovePanelToTopOnShow { get => _movePanelToTopOnShow; set => _movePanelToTopOnShow = value; }
    public bool DoNotCloseInactiveScreensInStack { get => _doNotCloseInactiveScreensInStack; set => _doNotCloseInactiveScreensInStack = value; }
    public NavigationScreen? StartScreen { get => _startScreen; set => _startScreen = value; }
    public bool AutoRegisterNavigationScreens { get => _autoRegisterNavigationScreens; set => _autoRegisterNavigationScreens = value; }
    public int MinScreenCountForNavigateBack { get => _minScreenCountForNavigateBack; set => _minScreenCountForNavigateBack = value; }

    public NavigationScreen? CurrentScreen => _screenStack.Count > 0 ? _screenStack.Peek() : null;

    /// <summary>A copy of the stack, top first.</summary>
    public Stack<NavigationScreen> CurrentStack => new(_screenStack.Reverse());

    public bool IsScreenInStack(NavigationScreen screen) => _screenStack.Contains(screen);

    protected override void Awake()
    {
        if (!_autoRegisterNavigationScreens) return;
        foreach (var screen in Owner.GetComponentsInChildren<NavigationScreen>(includeInactive: true))
        {
            // The search reaches into descendants, but its first hit counts only if it sits on the
            // screen's own object; a view found on a child is not registered.
            var view = screen.Owner.SelfAndDescendants().SelectMany(o => o.Components).OfType<IView>().FirstOrDefault();
            if (view is Component component && component.Owner == screen.Owner)
            {
                Container.RegisterInstanceForNavigation(view, screen);
                if (_debugMode) Log.Debug($"Auto registered navigation view: {view}");
            }
        }
    }

    protected override void Start()
    {
        if (_startScreen != null) NavigateTo(_startScreen, null, true, false);
    }

    /// <summary>
    /// The command must have a target screen. Its parameters are built anew on each read, so the
    /// entries added during navigation do not pile up in the command.
    /// </summary>
    public void NavigateTo(NavigationCommandMB command) =>
        NavigateTo(command.TargetScreen!, command.NavigationParameters, command.SetAsRootScreen, command.Animate);

    public void NavigateTo(NavigationScreen targetScreen, NavigationParameters? parameters = null, bool setAsRootScreen = false, bool animate = true)
    {
        parameters ??= new NavigationParameters();
        var current = CurrentScreen;
        parameters.NavigationDirection = NavigationDirection.Forward;
        parameters.LastScreen = current;
        parameters.NewScreen = targetScreen;
        parameters.Animated = animate;
        parameters.NewScreenIsRootScreen = setAsRootScreen;

        if (_movePanelToTopOnShow) targetScreen.SetToTop(true);

        if (setAsRootScreen && targetScreen != current && _screenStack.Count > 0)
        {
            if (parameters.ContainsKey("customHide"))
            {
                // Anything stored under this key that is not an NGNTransition arrives as null.
                // Only the top screen gets the transition; those below close without animation.
                var transition = parameters["customHide"] as NGNTransition;
                _screenStack.Pop().Close(transition, parameters, animate);
                while (_screenStack.Count > 0) _screenStack.Pop().Close(parameters, false);
            }
            else if (!_movePanelToTopOnShow)
            {
                var first = true;
                while (_screenStack.Count > 0)
                {
                    _screenStack.Pop().Close(parameters, first && animate);
                    first = false;
                }
            }
            // With move-to-top the covered screens close after the new one has opened.
        }

        if (targetScreen != CurrentScreen && _screenStack.Count > 0)
        {
            // The second check looks at whatever is on top after the first. With A, overlay O and
            // last-in-stack D, going to a non-overlay screen closes D, then O, and leaves A to be
            // covered.
            if (CurrentScreen!.IsLastInStack && !targetScreen.IsOverlay) _screenStack.Pop().Close(parameters, animate);
            if (_screenStack.Count > 0 && CurrentScreen!.IsOverlay) _screenStack.Pop().Close(parameters, animate);
        }

        // A screen is not stacked twice unless the stack is being replaced. The closings above
        // have already happened: from A and last-in-stack B, going to A closes B and ends here
        // with A on top, without opening it again.
        if (!setAsRootScreen && _screenStack.Contains(targetScreen)) return;

        if (CurrentScreen is { } covered)
        {
            // The snapshot has to be taken before Clear, because it is then the sole record of
            // which screens CloseCoveredScreens must close. A root navigation gets here with
            // screens left when move-to-top kept them or the target was already current.
            parameters.Add("ScreenStack", _screenStack.ToArray());
            parameters.Add("targetScreen", targetScreen);
            if (setAsRootScreen) _screenStack.Clear();
            covered.NavigateFrom(parameters, true, true);
        }

        // Listening and pushing come before Open, since an unanimated panel can finish opening
        // within that call; CloseCoveredScreens then already finds the target as CurrentScreen.
        targetScreen.PanelOpenFinished.Listen(CloseCoveredScreens);
        _screenStack.Push(targetScreen);
        targetScreen.Open(parameters, animate);
    }

    /// <summary>Opens the first screen as root, then the others over it; only the first and the last animate.</summary>
    public void NavigateTo(IReadOnlyList<NavigationScreen> targetScreens, NavigationParameters? parameters = null, bool animate = true)
    {
        if (targetScreens.Count == 0) throw new ArgumentException("At least one screen is needed.", nameof(targetScreens));
        parameters ??= new NavigationParameters();
        NavigateTo(targetScreens[0], parameters, true, animate);
        for (var i = 1; i < targetScreens.Count - 1; i++) NavigateTo(targetScreens[i], parameters, false, false);
        // For A, B, C this opens C animated after B was opened without animation. With a single
        // screen it names the one already on top, so the call stops at the stack check.
        NavigateTo(targetScreens[^1], parameters, false, animate);
    }

    public void NavigateBack(bool animate) => NavigateBack(new NavigationParameters(), animate);

    public void NavigateBack(NavigationParameters? parameters = null, bool animate = true)
    {
        parameters ??= new NavigationParameters();
        parameters.NavigationDirection = NavigationDirection.Back;
        // Read before the pop, so it names the screen being left. When a detached screen is closed
        // instead, it is the stack's top, not the pop-up.
        parameters.LastScreen = CurrentScreen;
        if (LastOpenedDetachedScreen != null)
        {
            LastOpenedDetachedScreen.Close(parameters, animate);
            LastOpenedDetachedScreen = null;
            return;
        }
        if (CanNavigateBack())
        {
            _screenStack.Pop().Close(parameters, animate);
            // CurrentScreen is now the screen below, or null if a minimum of 1 let the last one
            // go.
            CurrentScreen?.NavigateTo(parameters, false);
        }
        if (_debugMode) Log.Debug(ToString());
    }

    /// <summary>
    /// The floor of 1 keeps Pop off an empty stack even when the minimum is set to 0 or less.
    /// </summary>
    public bool CanNavigateBack() => _screenStack.Count >= Math.Max(1, _minScreenCountForNavigateBack);

    public void OpenDetached(NavigationCommandMB command) => OpenDetached(command.TargetScreen!, command.NavigationParameters, command.Animate);

    public void OpenDetached(NavigationCommandMB command, bool moveToTop = false)
    {
        command.TargetScreen?.Owner.SetAsLastSibling();
        // Binds to the overload that takes the command alone, as C# prefers a candidate that needs
        // no default argument, so this does not call itself.
        OpenDetached(command);
    }

    public void OpenDetached(NavigationScreen targetScreen, NavigationParameters? parameters = null, bool animate = true)
    {
        parameters ??= new NavigationParameters();
        // Just the latest detached screen is remembered. Opening a second one replaces the first,
        // which NavigateBack then no longer reaches; CloseDetached still can.
        LastOpenedDetachedScreen = targetScreen;
        parameters.NavigationDirection = NavigationDirection.Detached;
        targetScreen.Open(parameters, animate);
    }

    public void CloseDetached(NavigationCommandMB command) => CloseDetached(command.TargetScreen!, command.NavigationParameters, command.Animate);

    public void CloseDetached(NavigationScreen targetScreen, NavigationParameters? parameters = null, bool animate = true)
    {
        parameters ??= new NavigationParameters();
        if (targetScreen == LastOpenedDetachedScreen) LastOpenedDetachedScreen = null;
        parameters.NavigationDirection = NavigationDirection.Detached;
        targetScreen.Close(parameters, animate);
    }

    /// <summary>"NavigationStack: " and each screen's name after a slash, bottom first.</summary>
    public override string ToString()
    {
        var text = new StringBuilder("NavigationStack: ");
        foreach (var screen in _screenStack.Reverse()) text.Append('/').Append(screen.Owner.Name);
        return text.ToString();
    }

    /// <summary>
    /// Runs when a target's panel has opened and does nothing unless the parameters carry both the
    /// target and the snapshot.
    /// </summary>
    private void CloseCoveredScreens(NavigationParameters? p)
    {
        if (p?["targetScreen"] is not NavigationScreen target || p["ScreenStack"] is not NavigationScreen[] stack) return;
        target.PanelOpenFinished.RemoveListener(CloseCoveredScreens);
        if (_doNotCloseInactiveScreensInStack) return;
        // CurrentScreen is spared as well as the target, because the two differ if navigation
        // moved on while the panel was still opening.
        foreach (var screen in stack)
            if (screen != target && screen != CurrentScreen) screen.Close(p, false);
    }
}
