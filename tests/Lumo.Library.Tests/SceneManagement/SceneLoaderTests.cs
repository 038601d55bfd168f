/*
 * Tests loading and unloading scenes through SceneLoader, with and without a loading screen, and
 * saving and restoring the last scene. The constructor registers a Loading scene and two plain
 * scenes, A and B, then loads A as the starting point. The journal mixes platform events with
 * those of SceneLoader, so its order shows when scenes are swapped relative to what callers are
 * told. Loads that take several frames are driven by stepping the host until the expected event or
 * scene list appears.
 */
using System.Numerics;
using LUMO.Library.Navigation;
using LUMO.Library.SceneManagement;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Logging;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI;
using static LUMO.Library.SceneManagement.SceneLoader;

namespace Lumo.Library.Tests.SceneManagement;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960, frameDuration: 0.1f);
    private readonly LogCapture _log = new();
    private readonly List<string> _journal = new();
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Read when the Loading scene is built, not when it is registered, so a test can still clear
    /// it before its first load.
    /// </summary>
    private bool _loadingPanel = true;

    public SceneLoaderTests()
    {
        // Preferences are tied to the test's temporary folder, so the saved scene name does not
        // carry over from another test.
        Prefs.Reset(_folder.Path);
        var scenes = _host.Engine.Scenes;
        scenes.Register("Loading", scene =>
        {
            var root = new SceneObject("Loading UI");
            root.AddComponent<Canvas>();
            var loader = root.AddComponent<SceneLoader>();
            if (_loadingPanel)
            {
                var panelObject = new SceneObject("Loading panel");
                panelObject.AddComponent<FadeGroup>();
                var panel = panelObject.AddComponent<PanelFadeAlpha>();
                panelObject.SetParent(root);
                loader.LoadingPanel = panel;
            }
            scene.Add(root);
        });
        foreach (var name in new[] { "A", "B" })
            scenes.Register(name, scene => scene.Add(new SceneObject(name + " root")));
        scenes.SceneLoaded.AddListener(s => _journal.Add($"platform loaded {s.Name}"));
        scenes.SceneUnloaded.AddListener(s => _journal.Add($"platform unloaded {s.Name}"));
        // These unqualified events belong to SceneLoader, through the static using. The platform
        // has events of the same names, hence the prefix on its journal entries.
        SceneLoaded.AddListener(() => _journal.Add("SceneLoaded"));
        SceneUnloaded.AddListener(n => _journal.Add($"SceneUnloaded {n}"));
        SceneLoaderRemoved.AddListener(() => _journal.Add("SceneLoaderRemoved"));
        // Scene A is the common starting point; its load events are cleared so that tests see only
        // their own.
        scenes.Load("A");
        _journal.Clear();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _folder.Dispose();
    }

    private string Loaded() => string.Join(",", _host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
    /// <summary>
    /// Gives null while the Loading scene is not loaded or was built without a panel.
    /// </summary>
    private Panel? Panel() => _host.Engine.Scenes.GetSceneByName("Loading")?.Find("Loading panel")?.GetComponent<Panel>();

    [Fact]
    public void A_plain_load_replaces_the_scenes_without_a_loading_screen_and_reports_once()
    {
        Load("B");
        _host.Step(3);
        Assert.Equal("B", Loaded());
        Assert.Equal(["platform unloaded A", "platform loaded B", "SceneLoaded"], _journal);
        Load("A", SceneLoadingMode.AdditiveSceneAsync);
        _host.Step(5);
        // The additive load keeps B and appends A. Two SceneLoaded entries in total mean one for
        // each load.
        Assert.Equal("B,A", Loaded());
        Assert.Equal(2, _journal.Count(j => j == "SceneLoaded"));
    }

    [Fact]
    public void An_animated_load_shows_the_loading_panel_swaps_the_scenes_behind_it_and_hides_it_again()
    {
        _host.Engine.Scenes.Load("B", LoadSceneMode.Additive);
        _journal.Clear();
        Load("A", SceneLoadingMode.SingleScene, SceneLoadingStyle.LoadingScreenWithShowHideAnimation);
        // The loading scene is added within the call, while the old scenes stay until the panel
        // covers them.
        Assert.Equal("A,B,Loading", Loaded());

        var panelSeen = false;
        Assert.True(_host.StepUntil(() =>
        {
            // The condition is checked repeatedly while stepping, so the flag catches the passing
            // moment when only the loading scene is left and its panel is open.
            panelSeen |= Panel() is { IsOpen: true } && Loaded() == "Loading";
            return _journal.Contains("SceneLoaderRemoved");
        }, 60));
        _host.Step(2);
        Assert.True(panelSeen);
        Assert.Equal("A", Loaded());
        // A was already loaded, yet it is unloaded and loaded afresh. SceneLoaderRemoved comes
        // before the platform unloads Loading, which is why two more steps are needed above.
        Assert.Equal(["platform loaded Loading", "platform unloaded B", "platform unloaded A", "platform loaded A",
            "SceneLoaded", "SceneLoaderRemoved", "platform unloaded Loading"], _journal);
    }

    [Fact]
    public void Without_auto_removal_the_loading_screen_stays_until_it_is_removed()
    {
        Load("B", SceneLoadingMode.SingleSceneAsync, SceneLoadingStyle.LoadingScreenWithShowHideAnimation, autoRemoveSceneLoader: false);
        Assert.True(_host.StepUntil(() => _journal.Contains("SceneLoaded"), 30));
        _host.Step(5);
        // Loading comes first because it was loaded before B; the five extra steps show that it
        // does not leave by itself.
        Assert.Equal("Loading,B", Loaded());
        Assert.True(Panel()!.IsOpen);

        RemoveSceneLoader();
        Assert.True(_host.StepUntil(() => Loaded() == "B", 30));
        // The last entry is the platform's unload of Loading, so the loader's own event is the one
        // before it.
        Assert.Equal("SceneLoaderRemoved", _journal[^2]);
    }

    [Fact]
    public void An_animated_request_without_a_panel_falls_back_to_a_hard_switch()
    {
        _loadingPanel = false;
        // B is not loaded at this point, so the request must pass without any event.
        Unload("B");
        Assert.Empty(_journal);

        Load("B", SceneLoadingMode.SingleScene, SceneLoadingStyle.LoadingScreenWithShowHideAnimation);
        Assert.True(_host.StepUntil(() => _journal.Contains("SceneLoaderRemoved"), 30));
        _host.Step(2);
        Assert.Equal("B", Loaded());
        Assert.Contains("You tried to load a scene in animated style, but no panel for animation is defined! Fallback to SceneLoadingStyle.LoadingScreenHardSwitch will be used.", _log.Lines(LogLevel.Error));
    }

    [Fact]
    public void An_unload_behind_the_loading_screen_reports_the_scene_name()
    {
        _host.Engine.Scenes.Load("B", LoadSceneMode.Additive);
        _journal.Clear();
        Unload("B", SceneLoadingStyle.LoadingScreenWithShowHideAnimation);
        Assert.True(_host.StepUntil(() => _journal.Contains("SceneLoaderRemoved"), 60));
        _host.Step(2);
        Assert.Equal("A", Loaded());
        Assert.Contains("SceneUnloaded B", _journal);
    }

    [Fact]
    public void The_older_fade_load_unloads_every_scene_but_the_loading_scene_which_stays()
    {
        _host.Engine.Scenes.Load("B", LoadSceneMode.Additive);
        LoadScene("B", true, LoadingMode.LoadingScreenFadeInAndOut);
        Assert.True(_host.StepUntil(() => _journal.Contains("SceneLoaderRemoved"), 60));
        // SceneLoaderRemoved is raised although the loading scene remains; here only its panel is
        // closed. B stands after Loading because it was loaded again.
        Assert.Equal("Loading,B", Loaded());
        Assert.False(Panel()!.IsOpen);
    }

    [Fact]
    public void The_last_scene_is_saved_and_restored_once_per_run_with_a_fallback_when_it_is_gone()
    {
        var saver = new SceneObject("saver");
        saver.AddComponent<SceneSaver>();
        _host.Engine.Scenes.ActiveScene!.Add(saver);
        _host.Step();
        // One step with the saver in the scene is enough to store the active scene's name.
        Assert.Equal("A", Prefs.GetString("lastLoadedSceneName"));

        // No scene is registered as Gone, so the restorer has to use its default, B.
        Prefs.SetString("lastLoadedSceneName", "Gone");
        var restorer = new SceneObject("restorer");
        restorer.AddComponent<SceneRestorer>().DefaultSceneName = "B";
        _host.Engine.Scenes.ActiveScene!.Add(restorer);
        Assert.True(_host.StepUntil(() => Loaded() == "B", 30));

        // A can be loaded, so a second restore would replace B. That B is still there after ten
        // steps shows that the later restorer does nothing.
        Prefs.SetString("lastLoadedSceneName", "A");
        var second = new SceneObject("restorer again");
        second.AddComponent<SceneRestorer>().DefaultSceneName = "B";
        _host.Engine.Scenes.ActiveScene!.Add(second);
        _host.Step(10);
        Assert.Equal("B", Loaded());
    }
}
