/*
 * Drives a NavigationController through forward, root, detached and back navigation and checks its
 * stack, its panels and the order in which screens are told. The Screen helper builds screens with
 * a fading panel and a Recorder that writes to one shared journal; OpenedPair brings the common
 * starting state of B over A. Stack changes and the first notifications happen inside the
 * navigation call, while animated panels finish only as the host runs frames. Tests therefore
 * assert once right after the call and again after stepping.
 */
using LUMO.Library.IoC;
using LUMO.Library.MVVM;
using LUMO.Library.Navigation;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Logging;
using Platform.UI;
using static Lumo.Library.Tests.Navigation.NavigationUi;

namespace Lumo.Library.Tests.Navigation;

public sealed class NavigationControllerTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.1 s, so the usual fade of 0.2 s needs two frames; tests step three to be
    /// past its end.
    /// </summary>
    private readonly HeadlessHost _host = new(540, 960, frameDuration: 0.1f);
    private readonly LogCapture _log = new();
    private readonly List<string> _journal = new();
    private readonly SceneObject _canvas;
    private readonly NavigationController _controller;

    public NavigationControllerTests()
    {
        _canvas = Canvas(_host);
        var obj = new SceneObject("navigation");
        _controller = obj.AddComponent<NavigationController>();
        obj.SetParent(_canvas);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>Records what a screen's components are told, as "name: event".</summary>
    private sealed class Recorder : Component, INavigationAware, IBackButtonAware
    {
        /// <summary>
        /// All recorders write to the same list, so the journal shows the order of events across
        /// screens, not just within one.
        /// </summary>
        public List<string> Journal = null!;
        public void OnNavigatedTo(NavigationParameters p) => Journal.Add($"{Name}: to");
        public void OnNavigatedToComplete(NavigationParameters? p) => Journal.Add($"{Name}: to complete");
        public void OnNavigatedFrom(NavigationParameters p) => Journal.Add($"{Name}: from");
        public void OnNavigatedFromComplete(NavigationParameters? p) => Journal.Add($"{Name}: from complete");
        public void OnBackPressed() => Journal.Add($"{Name}: back");
    }

    /// <summary>
    /// The panel is set up before the NavigationScreen is added, and the type before the object
    /// joins the canvas. With withPanel false the transition is left out, which gives a screen that
    /// finds no panel.
    /// </summary>
    private NavigationScreen Screen(string name, NavigationScreenType type = NavigationScreenType.Default, bool withPanel = true)
    {
        var obj = NavigationUi.Screen(name);
        if (withPanel) Transition(obj, Fade(0.2f));
        var screen = obj.AddComponent<NavigationScreen>();
        screen.Type = type;
        obj.AddComponent<Recorder>().Journal = _journal;
        obj.SetParent(_canvas);
        return screen;
    }

    /// <summary>
    /// IsOpen becomes true when the show has finished, not when it starts, so an animated screen
    /// still counts as not shown right after NavigateTo.
    /// </summary>
    private static bool Shown(NavigationScreen s) => ((NGNPanel)s.Panel!).IsOpen;
    /// <summary>
    /// CurrentStack yields the top screen first; reversing it writes the root on the left, as in
    /// "A,B".
    /// </summary>
    private string Stack() => string.Join(",", _controller.CurrentStack.Reverse().Select(s => s.Name));

    /// <summary>
    /// A opens as root at once and B fades in over it. Three frames let B finish, which also closes
    /// A's panel, so the pair starts with the stack at A,B and only B shown. Clearing the journal
    /// keeps the set-up out of later assertions.
    /// </summary>
    private (NavigationScreen a, NavigationScreen b) OpenedPair()
    {
        var a = Screen("A");
        var b = Screen("B");
        _host.Step();
        _controller.NavigateTo(a, null, true, false);
        _controller.NavigateTo(b);
        _host.Step(3);
        _journal.Clear();
        return (a, b);
    }

    /// <summary>
    /// Right after the call B's alpha is still above 0.9, as its fade has only begun, while the
    /// covered A is at 0. After 0.3 s B is gone and C shown. The journal puts both start events
    /// before both completions.
    /// </summary>
    [Fact]
    public void Root_navigation_closes_the_top_screen_animated_and_the_rest_at_once()
    {
        var (a, b) = OpenedPair();
        Assert.False(Shown(a));
        var c = Screen("C");
        _host.Step();
        _journal.Clear();

        _controller.NavigateTo(c, null, setAsRootScreen: true);
        Assert.Equal("C", Stack());
        Assert.Equal(0, a.Owner.GetComponent<FadeGroup>()!.Alpha);
        Assert.True(b.Owner.GetComponent<FadeGroup>()!.Alpha > 0.9f);
        _host.Step(3);
        Assert.Equal(0, b.Owner.GetComponent<FadeGroup>()!.Alpha);
        Assert.True(Shown(c));
        Assert.Equal(["B: from", "C: to", "B: from complete", "C: to complete"], _journal);
    }

    /// <summary>
    /// The pair leaves A closed, so its panel is opened again by hand to make its later closing
    /// visible. C becomes the last canvas child, and the panels beneath stay open until C's show
    /// has finished, so nothing empty is seen behind the fade.
    /// </summary>
    [Fact]
    public void With_move_to_top_a_root_navigation_closes_the_covered_screens_once_the_new_one_is_shown()
    {
        _controller.MovePanelToTopOnShow = true;
        var (a, b) = OpenedPair();
        var c = Screen("C");
        _host.Step();
        // B is shown again so that the later close can be seen.
        ((NGNPanel)a.Panel!).Show(false, NavigationDirection.Forward);

        _controller.NavigateTo(c, null, setAsRootScreen: true);
        Assert.Equal("C", Stack());
        Assert.True(Shown(a) && Shown(b));
        Assert.Same(c.Owner, _canvas.Children[^1]);
        _host.Step(3);
        Assert.True(Shown(c));
        Assert.False(Shown(a) || Shown(b));
    }

    /// <summary>
    /// Being covered decides the outcome. Splash lies under Overlay when Home arrives, so Overlay
    /// goes and Splash stays: Splash,Home. In the second half Splash itself is on top when Home
    /// arrives, and only Home remains.
    /// </summary>
    [Fact]
    public void A_last_in_stack_screen_is_dropped_by_a_default_screen_but_kept_under_an_overlay()
    {
        var splash = Screen("Splash", NavigationScreenType.LastInStack);
        var overlay = Screen("Overlay", NavigationScreenType.Overlay);
        var home = Screen("Home");
        _host.Step();
        _controller.NavigateTo(splash, null, true, false);

        _controller.NavigateTo(overlay);
        Assert.Equal("Splash,Overlay", Stack());
        _controller.NavigateTo(home);
        Assert.Equal("Splash,Home", Stack());

        _controller.NavigateTo(splash, null, true, false);
        _controller.NavigateTo(home);
        Assert.Equal("Home", Stack());
    }

    /// <summary>
    /// A lies beneath B, so the forward call is ignored: the stack stays as it was, and the empty
    /// journal shows that no screen was told anything.
    /// </summary>
    [Fact]
    public void Forward_navigation_to_a_screen_in_the_stack_changes_nothing()
    {
        var (a, b) = OpenedPair();
        _controller.NavigateTo(a);
        Assert.Equal("A,B", Stack());
        Assert.Empty(_journal);
    }

    /// <summary>
    /// B is shown right after the call while C, the last in the list, still has to fade in and is
    /// shown only after the frames that follow.
    /// </summary>
    [Fact]
    public void A_list_of_screens_opens_the_first_as_root_and_the_rest_over_it()
    {
        var a = Screen("A");
        var b = Screen("B");
        var c = Screen("C");
        _host.Step();
        _controller.NavigateTo([a, b, c]);
        Assert.Equal("A,B,C", Stack());
        Assert.True(Shown(b));
        Assert.False(Shown(c));
        _host.Step(3);
        Assert.True(Shown(c));
        // The shared parameters name B as the first target, so C's finished show closes what lay under B.
        Assert.False(Shown(a));
        Assert.Equal("NavigationStack: /A/B/C", _controller.ToString());
    }

    /// <summary>
    /// Going back needs at least the minimum number of screens on the stack. With one screen, a
    /// minimum of 2 keeps A, while 1 and 0 let the stack become empty.
    /// </summary>
    [Theory]
    [InlineData(2, "A")]
    [InlineData(1, "")]
    [InlineData(0, "")]
    public void Going_back_from_a_single_screen_needs_a_minimum_below_two(int minimum, string expected)
    {
        _controller.MinScreenCountForNavigateBack = minimum;
        var a = Screen("A");
        _host.Step();
        _controller.NavigateTo(a, null, true, false);
        _controller.NavigateBack(false);
        Assert.Equal(expected, Stack());
    }

    /// <summary>
    /// B's show closed A's panel, and going back does not reopen it; A is only told that it was
    /// navigated to. No frame runs, so no completion events appear. With ClosePanelOnNavigateFrom
    /// set, the second round does show A again.
    /// </summary>
    [Fact]
    public void Going_back_closes_the_top_screen_and_tells_the_one_below_without_showing_its_panel_again()
    {
        var (a, b) = OpenedPair();
        _controller.NavigateBack();
        Assert.Equal("A", Stack());
        Assert.False(Shown(a));
        Assert.Equal(["B: from", "A: to"], _journal);

        a.ClosePanelOnNavigateFrom = true;
        _controller.NavigateTo(b, null, false, false);
        _controller.NavigateBack(false);
        Assert.True(Shown(a));
    }

    /// <summary>
    /// A detached screen is tracked beside the stack, which stays A,B when it opens. The first step
    /// back uses itself up on the popup; only the second one removes B.
    /// </summary>
    [Fact]
    public void While_a_detached_screen_is_open_going_back_closes_only_it()
    {
        var (a, b) = OpenedPair();
        var popup = Screen("Popup");
        _host.Step();
        _controller.OpenDetached(popup, null, false);
        Assert.Same(popup, _controller.LastOpenedDetachedScreen);
        Assert.Equal("A,B", Stack());

        _controller.NavigateBack(false);
        Assert.Null(_controller.LastOpenedDetachedScreen);
        Assert.False(Shown(popup));
        Assert.Equal("A,B", Stack());
        _controller.NavigateBack(false);
        Assert.Equal("A", Stack());
    }

    /// <summary>
    /// One parameter name can hold several values. Going back adds a second screen under the same
    /// name, the indexer still returns the first, C, and GetValues returns both.
    /// </summary>
    [Fact]
    public void Reused_parameters_keep_their_first_screen_pairs_and_a_command_carries_text_values()
    {
        var (a, b) = OpenedPair();
        var c = Screen("C");
        _host.Step();
        var parameters = new NavigationParameters();
        _controller.NavigateTo(c, parameters);
        _controller.NavigateBack(parameters);
        Assert.Same(c, parameters["NavigationScreen"]);
        Assert.Same(c, parameters["targetScreen"]);
        Assert.Equal(2, parameters.GetValues<object>("NavigationScreen").Count());

        // The command fails with a message naming itself until a controller is linked. Its list
        // holds text only, and reading the value as int turns "42" into 42.
        var command = new SceneObject("cmd").AddComponent<NavigationCommandMB>();
        command.ParameterList = [new StringKvp("id", "42")];
        command.TargetScreen = c;
        var error = Assert.Throws<NullReferenceException>(command.NavigateTo);
        Assert.Equal("NavigationController not linked and defined for NavigationCommandMB cmd!", error.Message);
        command.NavigationController = _controller;
        command.NavigateTo();
        Assert.Equal(42, c.CurrentNavigationParameters!.GetValue<int>("id"));
    }

    /// <summary>
    /// BackButton has no reference to the controller and relies on the registration made by the ioc
    /// object. Only the top screen, B, is told. Destroying the registrar withdraws the
    /// registration, after which Resolve logs a warning and returns null.
    /// </summary>
    [Fact]
    public void The_back_button_reaches_the_current_screen_through_the_container()
    {
        var (_, _) = OpenedPair();
        var registrar = new SceneObject("ioc");
        registrar.AddComponent<Controller>().Instances = [_controller];
        registrar.SetParent(_canvas);
        var button = new SceneObject("back").AddComponent<BackButton>();
        button.OnBackButtonClicked();
        Assert.Equal(["B: back"], _journal);

        registrar.DestroyImmediate();
        Assert.Null(Container.Resolve<NavigationController>());
        Assert.Contains("Requested instance of type NavigationController, but no instance has been registered.", _log.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// The screens' own fades take 0.2 s, which makes the replacements visible. After one frame B
    /// is already at 0 because of the instant hide. After three frames, 0.3 s, C's own fade would
    /// be over, but the 0.8 s one still runs; nine frames are past its end.
    /// </summary>
    [Fact]
    public void A_caller_may_show_the_new_screen_and_hide_the_old_root_with_transitions_of_its_own()
    {
        var (a, b) = OpenedPair();
        var c = Screen("C");
        _host.Step();
        var slowFade = new NGNTransition([Fade(0.8f)], null);
        var instantHide = new NGNTransition([Fade(0f)], null);
        var parameters = new NavigationParameters();
        parameters.Add("customShow", slowFade);
        parameters.Add("customHide", instantHide);

        _controller.NavigateTo(c, parameters, setAsRootScreen: true);
        _host.Step();
        Assert.Equal(0, b.Owner.GetComponent<FadeGroup>()!.Alpha);
        _host.Step(2);
        Assert.False(Shown(c));
        _host.Step(6);
        Assert.True(Shown(c));
    }

    /// <summary>
    /// Has no behaviour of its own; its type is the key under which the container looks up the
    /// screen it sits on.
    /// </summary>
    private sealed class DetailsView : NavigationViewBase<ViewModelBase>
    {
        protected override void ViewModelUpdated() { }
    }

    /// <summary>
    /// The details object is inactive when it is attached, so registration has to reach inactive
    /// screens too. The back press goes to the screen, and the view beside it passes it to its
    /// linked controller, which returns to Home.
    /// </summary>
    [Fact]
    public void Views_on_screens_are_registered_for_their_screens_and_go_back_on_the_back_button()
    {
        var obj = new SceneObject("registering navigation");
        var controller = obj.AddComponent<NavigationController>();
        controller.AutoRegisterNavigationScreens = true;
        var home = NavigationUi.Screen("Home");
        Transition(home, Fade(0.2f));
        var homeScreen = home.AddComponent<NavigationScreen>();
        home.SetParent(obj);
        var details = NavigationUi.Screen("Details");
        Transition(details, Fade(0.2f));
        var detailsScreen = details.AddComponent<NavigationScreen>();
        var view = details.AddComponent<DetailsView>();
        view.NavigationController = controller;
        details.SetActive(false);
        details.SetParent(obj);
        obj.SetParent(_canvas);
        _host.Step();

        Assert.Same(detailsScreen, Container.ResolveNavigationScreen<DetailsView>());
        controller.NavigateTo(homeScreen, null, true, false);
        controller.NavigateTo(detailsScreen);
        detailsScreen.OnBackPressed();
        Assert.Same(homeScreen, controller.CurrentScreen);
    }

    /// <summary>
    /// The missing panel is logged when the screen starts, yet navigation still puts it on the
    /// stack and tells it. No frame has run since the call, so the journal holds the first event
    /// alone.
    /// </summary>
    [Fact]
    public void A_screen_without_panel_says_so_and_still_takes_part()
    {
        var bare = Screen("Bare", withPanel: false);
        _host.Step();
        Assert.Contains("Screen (Bare) could not find a Panel.", _log.Lines(LogLevel.Error));
        _controller.NavigateTo(bare, null, true);
        Assert.Equal(["Bare: to"], _journal);
        Assert.Equal("Bare", Stack());
    }

    /// <summary>
    /// The start screen is set before the controller joins the canvas. After one frame of 0.1 s
    /// Home is already shown although its fade lasts 0.2 s, so it was opened without animation.
    /// </summary>
    [Fact]
    public void The_start_screen_opens_as_root_before_the_first_frame()
    {
        var obj = new SceneObject("second navigation");
        var controller = obj.AddComponent<NavigationController>();
        var home = Screen("Home");
        controller.StartScreen = home;
        obj.SetParent(_canvas);
        _host.Step();
        Assert.Same(home, controller.CurrentScreen);
        Assert.True(Shown(home));
    }
}
