/*
 * Checks how the scene manager loads, unloads, keeps and activates scenes, on a headless host
 * stepped by hand. The constructor subscribes to the three scene events and registers a builder
 * for each of three names; the listeners and the probes inside the scenes write to one shared
 * journal, so a test can assert the order of component callbacks and events together. The host
 * already has a loaded, active scene called "Test" before a test loads anything. Synchronous loads
 * are checked straight after the call, asynchronous ones only after frames have been stepped.
 */
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Tests.Core;

namespace Platform.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneManager _scenes;
    private readonly List<string> _journal = new();

    public SceneManagerTests()
    {
        _scenes = _host.Engine.Scenes;
        _scenes.SceneLoaded.AddListener(s => _journal.Add($"loaded {s.Name}"));
        _scenes.SceneUnloaded.AddListener(s => _journal.Add($"unloaded {s.Name}"));
        _scenes.ActiveSceneChanged.AddListener(s => _journal.Add($"active {s.Name}"));
        // The builder runs at each load of its name, so every load gets a fresh root. Journal and
        // Tag are set after AddComponent but before scene.Add, and "Main.Awake" still reaches the
        // journal with its tag, so Awake must not run before both are set.
        foreach (var name in new[] { "Start", "Main", "Overlay" })
            _scenes.Register(name, scene =>
            {
                var root = new SceneObject($"{name} root");
                var probe = root.AddComponent<Probe>();
                probe.Journal = _journal;
                probe.Tag = name;
                scene.Add(root);
            });
    }

    public void Dispose() => _host.Dispose();

    private string[] Loaded() => _scenes.LoadedScenes.Select(s => s.Name).ToArray();

    [Fact]
    public void A_single_load_replaces_the_loaded_scenes_and_an_additive_one_joins_them()
    {
        _scenes.Load("Start");
        _scenes.Load("Overlay", LoadSceneMode.Additive);
        Assert.Equal(["Start", "Overlay"], Loaded());
        Assert.Equal("Start", _scenes.ActiveScene!.Name);
        // Drops the entries of the two setup loads, because the assertion below compares the whole
        // journal.
        _journal.Clear();

        var main = _scenes.Load("Main");

        Assert.Equal(["Main"], Loaded());
        Assert.Same(main, _scenes.ActiveScene);
        // The old scenes go first, in the order they were loaded, and each reports "unloaded" only
        // after its objects are destroyed. The new scene is then built and made active before
        // "loaded" is raised, so a SceneLoaded listener already sees it as the active scene.
        Assert.Equal(
            ["Start.OnDisable", "Start.OnDestroy", "unloaded Start", "Overlay.OnDisable", "Overlay.OnDestroy", "unloaded Overlay",
             "Main.Awake", "Main.OnEnable", "active Main", "loaded Main"],
            _journal);
        Assert.NotNull(main.Find("Main root"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_single_load()
    {
        _scenes.Load("Start");
        var keeper = new SceneObject("Keeper");
        var probe = keeper.AddComponent<Probe>();
        probe.Journal = _journal;
        probe.Tag = "Keeper";
        // The keeper has to belong to the scene about to be unloaded; otherwise its survival would
        // prove nothing.
        _scenes.ActiveScene!.Add(keeper);
        SceneObject.DontDestroyOnLoad(keeper);

        _scenes.Load("Main");
        _host.Step();

        Assert.False(keeper.IsDestroyed);
        Assert.Equal(SceneManager.KeptSceneName, keeper.Scene!.Name);
        Assert.Contains("Keeper.Update", _journal);
        // The move to the kept scene must not switch the component off and on, so no OnDisable may
        // appear.
        Assert.DoesNotContain("Keeper.OnDisable", _journal);

        // An object with a parent is refused, since it would have to be torn out of its parent's
        // scene; only the root form is accepted here.
        var child = new SceneObject("Child");
        child.SetParent(_scenes.ActiveScene!.Roots[0]);
        Assert.Throws<InvalidOperationException>(() => SceneObject.DontDestroyOnLoad(child));
    }

    [Fact]
    public void A_load_over_frames_reports_progress_and_waits_for_activation()
    {
        var op = _scenes.LoadAsync("Main", LoadSceneMode.Additive, frames: 3);
        var completed = 0;
        op.Completed += _ => completed++;
        // Held back before the first step, so the load cannot finish while its progress is being
        // measured.
        op.AllowSceneActivation = false;

        _host.Step();
        // Loading fills the range up to 0.9 and activation the rest: one frame of three gives 0.9
        // / 3 = 0.3.
        Assert.Equal(0.3f, op.Progress, 4);
        Assert.Null(_scenes.GetSceneByName("Main"));
        // Five more frames are well past the three asked for, yet progress stays at 0.9 until
        // activation is allowed.
        _host.Step(5);
        Assert.Equal(0.9f, op.Progress, 4);
        Assert.False(op.IsDone);

        op.AllowSceneActivation = true;
        _host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Same(op.Scene, _scenes.GetSceneByName("Main"));
        Assert.Contains("Test", Loaded());
        // Started in the frame after it was built, like every new component.
        Assert.DoesNotContain("Main.Start", _journal);
        _host.Step();
        Assert.Contains("Main.Start", _journal);
    }

    [Fact]
    public void Unloading_destroys_the_scene_and_tells_the_listeners()
    {
        _scenes.Load("Main", LoadSceneMode.Additive);
        var op = _scenes.UnloadAsync("Main");
        // UnloadAsync only queues the work: the scene can still be found until the next frame.
        Assert.NotNull(_scenes.GetSceneByName("Main"));

        _host.Step();

        Assert.True(op.IsDone);
        Assert.Null(_scenes.GetSceneByName("Main"));
        Assert.Contains("unloaded Main", _journal);
        // Unloading a scene that is not loaded answers false, whereas loading a name that was
        // never registered throws.
        Assert.False(_scenes.Unload("Main"));
        Assert.Throws<ArgumentException>(() => _scenes.Load("Nowhere"));
    }

    [Fact]
    public void The_active_scene_can_be_chosen_among_the_loaded_ones()
    {
        var overlay = _scenes.Load("Overlay", LoadSceneMode.Additive);
        // An additive load leaves "Test" active, so after this clear the only entry expected is
        // the one from SetActiveScene.
        _journal.Clear();

        _scenes.SetActiveScene(overlay);

        Assert.Equal(["active Overlay"], _journal);
        // Unloading the active scene hands the role to the scene still loaded, and the listeners
        // hear of it.
        _scenes.Unload("Overlay");
        Assert.Equal("Test", _scenes.ActiveScene!.Name);
        Assert.Equal("active Test", _journal[^1]);
    }
}
