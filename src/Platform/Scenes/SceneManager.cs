/*
 * Keeps the list of loaded scenes and builds or tears them down by name. Load runs a registered
 * builder on a new scene at once, while LoadAsync and UnloadAsync only queue an operation that
 * Tick later carries out through Load and Unload. Every removal ends in UnloadNow, which destroys
 * the roots, picks a new active scene if needed and raises the events. The kept scene sits in the
 * same list but is passed over by single loads and when a new active scene is picked.
 */
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;

namespace Platform.Scenes;

/// <summary>
/// Named scene builders, loaded single or additive, at once or over frames, with loaded and
/// unloaded notifications. Objects kept across loads live in a scene of their own.
/// </summary>
public sealed class SceneManager
{
    public const string KeptSceneName = "DontDestroyOnLoad";

    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _operations = new();
    /// <summary>
    /// Created on the first KeepAcrossLoads and null until then.
    /// </summary>
    private Scene? _kept;

    internal SceneManager(Engine engine) => _engine = engine;

    public Scene? ActiveScene { get; private set; }
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public Event<Scene> SceneLoaded { get; } = new();
    public Event<Scene> SceneUnloaded { get; } = new();
    public Event<Scene> ActiveSceneChanged { get; } = new();

    /// <summary>
    /// Registering a name again replaces its builder.
    /// </summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>An empty loaded scene, for hosts and tests that build objects by hand.</summary>
    public Scene CreateScene(string name)
    {
        // Becomes active only if no scene is, and raises no events; Load adds those.
        var scene = new Scene(name) { IsLoaded = true };
        _loaded.Add(scene);
        ActiveScene ??= scene;
        return scene;
    }

    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene)) throw new ArgumentException("Scene is not loaded.", nameof(scene));
        ActiveScene = scene;
        ActiveSceneChanged.Invoke(scene);
    }

    /// <summary>Loads a registered scene at once.</summary>
    public Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // Checked before anything is unloaded, so an unknown name leaves the loaded scenes as they
        // were.
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named {name} is registered.", nameof(name));
        if (mode == LoadSceneMode.Single)
        {
            // The scenes go all together: none of them becomes active on the way out.
            ActiveScene = null;
            foreach (var old in _loaded.Where(s => s != _kept).ToArray()) UnloadNow(old);
        }
        // Read after the unloading and before CreateScene, which fills an empty ActiveScene
        // itself.
        var previous = ActiveScene;
        var scene = CreateScene(name);
        var becomesActive = mode == LoadSceneMode.Single || previous == null || previous == _kept;
        // Set before the builder runs, so the builder already finds its own scene active. The
        // events wait until the scene is built.
        if (becomesActive) ActiveScene = scene;
        build(scene);
        if (becomesActive) ActiveSceneChanged.Invoke(scene);
        SceneLoaded.Invoke(scene);
        return scene;
    }

    /// <summary>Loads a registered scene over a few frames; the operation reports progress.</summary>
    public SceneLoadOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single, int frames = 3)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named {name} is registered.", nameof(name));
        var op = new SceneLoadOperation(name, mode, frames);
        _operations.Add(op);
        return op;
    }

    /// <summary>
    /// The name is not checked: if no such scene is loaded when Tick gets to it, the operation
    /// still completes.
    /// </summary>
    public SceneLoadOperation UnloadAsync(string name)
    {
        var op = new SceneLoadOperation(name, LoadSceneMode.Additive, 1) { IsUnload = true };
        _operations.Add(op);
        return op;
    }

    public bool Unload(string name)
    {
        var scene = GetSceneByName(name);
        if (scene == null) return false;
        UnloadNow(scene);
        return true;
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent != null) throw new InvalidOperationException("Only root objects can be kept across scene loads.");
        if (_kept == null)
        {
            // Added to the list directly and not through CreateScene, which could make it the
            // active scene.
            _kept = new Scene(KeptSceneName) { IsLoaded = true };
            _loaded.Add(_kept);
        }
        if (obj.Scene == _kept) return;
        // Add takes the object out of its old scene, so unloading that one no longer destroys it.
        _kept.Add(obj);
    }

    internal bool HasOperations => _operations.Count > 0;

    internal void Tick()
    {
        if (_operations.Count == 0) return;
        // Works on a copy, since operations leave the list here and handlers may queue new ones,
        // which wait for the next tick.
        foreach (var op in _operations.ToArray())
        {
            if (op.IsUnload)
            {
                Unload(op.SceneName);
                _operations.Remove(op);
                op.Complete();
                continue;
            }
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                // With three frames this gives 0.3, 0.6 and 0.9; Complete sets the final 1.
                op.Progress = 0.9f * (op.TotalFrames - op.FramesLeft) / op.TotalFrames;
            }
            // The last counted frame also loads, unless activation is held back; then this is
            // checked again each tick.
            if (op.FramesLeft > 0 || !op.AllowSceneActivation) continue;
            _operations.Remove(op);
            try { op.Scene = Load(op.SceneName, op.Mode); }
            catch (Exception e)
            {
                // A failing builder must not stop the frame; whoever waits still hears the end.
                Log.Error($"Scene {op.SceneName} failed to build: {e}");
                // The scene joined the list before its builder ran, so it can still be found by
                // name, with whatever was built.
                op.Scene = GetSceneByName(op.SceneName);
            }
            op.Complete();
        }
    }

    /// <summary>
    /// Takes the kept scene too. Queued operations are dropped without completing.
    /// </summary>
    internal void UnloadAllNow()
    {
        foreach (var scene in _loaded.ToArray()) UnloadNow(scene);
        _kept = null;
        _operations.Clear();
    }

    private void UnloadNow(Scene scene)
    {
        // Copied, so the root list may change while objects are destroyed.
        foreach (var root in scene.Roots.ToArray()) Lifecycle.DestroyNow(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        var wasActive = ActiveScene == scene;
        // May leave no active scene, and then no change is announced.
        if (wasActive) ActiveScene = _loaded.FirstOrDefault(s => s != _kept);
        SceneUnloaded.Invoke(scene);
        if (wasActive && ActiveScene != null) ActiveSceneChanged.Invoke(ActiveScene);
    }
}
