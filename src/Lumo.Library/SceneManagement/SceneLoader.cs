/*
 * Stores a scene request in static fields, since the component that serves it exists only once the
 * loading scene is in. Load, Unload and LoadScene write the fields and then load that scene; its
 * component's Start reads them and starts the matching routine. RemoveSceneLoader ends the cycle
 * and raises SceneLoaderRemoved. Blank requests skip all this: they go straight to the platform,
 * and a one-time listener passes its event on.
 */
using LUMO.Library.Events;
using LUMO.Library.Navigation;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;

namespace LUMO.Library.SceneManagement;

/// <summary>
/// Switches between the app's scenes, at once or behind the "Loading" scene's loading screen. A
/// request is kept in process-wide state, the "Loading" scene is loaded, and the loader component
/// inside it carries the request out and takes the loading screen away again. There is no queue:
/// a new request overwrites a pending one. Main thread.
/// </summary>
public partial class SceneLoader : Component
{
    public enum SceneLoadingMode { SingleScene = 0, SingleSceneAsync = 1, AdditiveScene = 2, AdditiveSceneAsync = 3 }
    /// <summary>
    /// Blank never opens the loading scene. The hard switch loads it in place of the current
    /// scenes; the animated style adds it beside them, so they stay while the panel comes in.
    /// </summary>
    public enum SceneLoadingStyle { Blank = 0, LoadingScreenHardSwitch = 1, LoadingScreenWithShowHideAnimation = 2 }
    public enum LoadingMode { HardScreenChange = 0, LoadingScreenFadeInAndOut = 1 }

    /// <summary>
    /// A constant because the routines test scene names against it in constant patterns, which a
    /// readonly field would not allow.
    /// </summary>
    private const string _loadingSceneName = "Loading";

    /// <summary>
    /// Lets the static RemoveSceneLoader find the panel of the live loader; null while there is
    /// none.
    /// </summary>
    private static SceneLoader? _instance;
    private static SceneLoadingMode _loadingMode;
    private static SceneLoadingStyle _loadingStyle;
    private static bool _autoRemoveSceneLoader = true;
    private static LoadingMode _currentLoadingMode;
    private static Event _sceneLoaded = new();
    private static StringEvent _sceneUnloaded = new();
    private static Event _sceneLoaderRemoved = new();
    private static bool _useDeprecatedWay;

    /// <summary>
    /// Puts every static field back to its initial value; a new one belongs here too, or it would
    /// outlive a reset. The events are replaced, so listeners added earlier are dropped and must
    /// subscribe again.
    /// </summary>
    static SceneLoader() => StaticState.OnReset(static () =>
    {
        _instance = null;
        _loadingMode = SceneLoadingMode.SingleScene;
        _loadingStyle = SceneLoadingStyle.Blank;
        _autoRemoveSceneLoader = true;
        _currentLoadingMode = LoadingMode.HardScreenChange;
        _sceneLoaded = new Event();
        _sceneUnloaded = new StringEvent();
        _sceneLoaderRemoved = new Event();
        SceneNameToLoad = null;
        SceneNameToUnload = null;
        _useDeprecatedWay = false;
    });

    public static string LoadingSceneName => _loadingSceneName;
    public static Event SceneLoaded => _sceneLoaded;
    public static StringEvent SceneUnloaded => _sceneUnloaded;
    public static Event SceneLoaderRemoved => _sceneLoaderRemoved;
    public static string? SceneNameToLoad { get; private set; }
    public static string? SceneNameToUnload { get; private set; }

    private Panel? _panel;
    private bool _makeASceneUnload;

    /// <summary>The loading panel, set up in the "Loading" scene.</summary>
    public Panel? LoadingPanel { get => _panel; set => _panel = value; }

    private static SceneManager Scenes => Engine.Current.Scenes;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        _makeASceneUnload = false;
        // The load name is tested first, so Unload has to blank it for its own request to be
        // reached. With neither name set, nothing is started.
        if (!string.IsNullOrEmpty(SceneNameToLoad))
        {
            if (_useDeprecatedWay) Run(DeprecatedLoad());
            else WithLoadingScreen();
        }
        else if (!string.IsNullOrEmpty(SceneNameToUnload))
        {
            _makeASceneUnload = true;
            WithLoadingScreen();
        }
    }

    protected override void OnDestroy()
    {
        // A newer loader may have registered itself in Awake before this one is destroyed; its
        // entry must stay.
        if (_instance == this) _instance = null;
    }

    /// <summary>Loads a scene, at once or behind the loading screen.</summary>
    public static void Load(string sceneName, SceneLoadingMode sceneLoadingMode = SceneLoadingMode.SingleScene,
        SceneLoadingStyle sceneLoadingStyle = SceneLoadingStyle.Blank, bool autoRemoveSceneLoader = true)
    {
        // Otherwise a flag left by LoadScene would send this request into DeprecatedLoad.
        _useDeprecatedWay = false;
        SceneNameToUnload = "";
        if (sceneLoadingStyle == SceneLoadingStyle.Blank)
        {
            // Listens before the load, so an event raised within the call is caught.
            Scenes.SceneLoaded.Listen(OnPlatformSceneLoaded);
            LoadByMode(sceneName, sceneLoadingMode);
            return;
        }
        // The whole request must be in place before the loading scene is loaded, because the
        // routines started from there read these fields.
        SceneNameToLoad = sceneName;
        _loadingMode = sceneLoadingMode;
        _loadingStyle = sceneLoadingStyle;
        _autoRemoveSceneLoader = autoRemoveSceneLoader;
        LoadLoadingScene(sceneLoadingStyle == SceneLoadingStyle.LoadingScreenHardSwitch);
    }

    /// <summary>Unloads a loaded scene, at once or behind the loading screen; a scene that is not loaded is left alone.</summary>
    public static void Unload(string sceneName, SceneLoadingStyle sceneLoadingStyle = SceneLoadingStyle.Blank, bool autoRemoveSceneLoader = true)
    {
        _useDeprecatedWay = false;
        SceneNameToLoad = "";
        // Returns without raising SceneUnloaded, so a caller must not wait for the event in this
        // case.
        if (Scenes.GetSceneByName(sceneName) is not { IsLoaded: true }) return;
        if (sceneLoadingStyle == SceneLoadingStyle.Blank)
        {
            Scenes.SceneUnloaded.Listen(OnPlatformSceneUnloaded);
            Scenes.UnloadAsync(sceneName);
            return;
        }
        SceneNameToUnload = sceneName;
        _loadingStyle = sceneLoadingStyle;
        _autoRemoveSceneLoader = autoRemoveSceneLoader;
        LoadLoadingScene(sceneLoadingStyle == SceneLoadingStyle.LoadingScreenHardSwitch);
    }

    /// <summary>Takes the loading screen away, hiding its panel first when it was shown animated.</summary>
    public static void RemoveSceneLoader()
    {
        // Cleared so that a routine finishing later does not remove the screen again; Load and
        // Unload set it afresh for a request behind the loading screen.
        _autoRemoveSceneLoader = false;
        if (_loadingStyle == SceneLoadingStyle.LoadingScreenWithShowHideAnimation && _instance?._panel is { } panel)
        {
            void Hidden()
            {
                // Left in place, this listener would unload the loading scene on each later hide
                // of the panel.
                panel.HideCompleted.RemoveListener(Hidden);
                UnloadLoadingScene();
            }
            panel.HideCompleted.Listen(Hidden);
            panel.Hide(true, NavigationDirection.Forward);
            return;
        }
        UnloadLoadingScene();
    }

    /// <summary>The older way: a hard change, or a fade through the loading scene that stays loaded.</summary>
    public static void LoadScene(string name, bool useLoadingScene = true, LoadingMode mode = LoadingMode.HardScreenChange)
    {
        if (!useLoadingScene)
        {
            Scenes.Load(name, LoadSceneMode.Single);
            return;
        }
        _useDeprecatedWay = true;
        SceneNameToLoad = name;
        _currentLoadingMode = mode;
        LoadLoadingScene(mode == LoadingMode.HardScreenChange);
    }

    private static void OnPlatformSceneLoaded(Scene scene)
    {
        Scenes.SceneLoaded.RemoveListener(OnPlatformSceneLoaded);
        _sceneLoaded.Invoke();
    }

    private static void OnPlatformSceneUnloaded(Scene scene)
    {
        Scenes.SceneUnloaded.RemoveListener(OnPlatformSceneUnloaded);
        _sceneUnloaded.Invoke(scene.Name);
    }

    private static SceneLoadOperation? LoadByMode(string sceneName, SceneLoadingMode mode)
    {
        switch (mode)
        {
            case SceneLoadingMode.SingleScene: Scenes.Load(sceneName, LoadSceneMode.Single); return null;
            case SceneLoadingMode.SingleSceneAsync: return Scenes.LoadAsync(sceneName, LoadSceneMode.Single);
            case SceneLoadingMode.AdditiveScene: Scenes.Load(sceneName, LoadSceneMode.Additive); return null;
            default: return Scenes.LoadAsync(sceneName, LoadSceneMode.Additive);
        }
    }

    private static void LoadLoadingScene(bool single) => Scenes.Load(_loadingSceneName, single ? LoadSceneMode.Single : LoadSceneMode.Additive);

    private static void UnloadLoadingScene()
    {
        if (Scenes.GetSceneByName(_loadingSceneName) is { IsLoaded: true }) Scenes.UnloadAsync(_loadingSceneName);
        // Raised even when the scene is no longer loaded, as after a hard switch whose single load
        // replaced it. The unload above is only started, so listeners cannot count on it being
        // finished.
        _sceneLoaderRemoved.Invoke();
    }
}
