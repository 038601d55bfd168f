using Platform.App;
using Platform.Core;
using Platform.InputSystem;
using Platform.Layout;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Scheduling;
using Platform.Storage;
using Platform.Timing;
using Platform.Tweening;
namespace Platform.Hosting;

/// <summary>
/// One running engine: clock, scenes, frame loop and services. A host (the desktop window or the
/// headless test host) creates it, makes it current and calls <see cref="Frame"/> once per frame on
/// the main thread. A frame runs in a fixed order: input → events → component steps → scheduled work
/// and tweens → layout → draw → end-of-frame work → destruction.
/// </summary>
public sealed partial class Engine
{
    private static Engine? _current;

    private readonly StepList _live = new(FrameStep.Live);
    private readonly StepList _updates = new(FrameStep.Update);
    private readonly StepList _lateUpdates = new(FrameStep.LateUpdate);
    private readonly StepList _fixedUpdates = new(FrameStep.FixedUpdate);
    private readonly List<Component> _startQueue = new();
    private readonly List<object> _destroyQueue = new();
    private bool _walking;
    private double _fixedAccumulator;

    public Engine()
    {
        Clock = new Clock();
        MainThread = new MainThreadContext();
        Scheduler = new Scheduler(Clock);
        Coroutines = new CoroutineRunner(Clock);
        Tweens = new TweenRunner(Clock);
        Input = new InputState();
        Screen = new ScreenService();
        App = new ApplicationService();
        Scenes = new SceneManager(this);
        Events = new EventSystem(this);
        Canvases = new CanvasRegistry();
        MainThread.Posted = () => _wakeHost?.Invoke();
    }

    /// <summary>The engine of the running host. Misuse (no host) throws.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => _current != null;

    public Clock Clock { get; }
    public MainThreadContext MainThread { get; }
    public Scheduler Scheduler { get; }
    public CoroutineRunner Coroutines { get; }
    public TweenRunner Tweens { get; }
    public InputState Input { get; }
    public ScreenService Screen { get; }
    public ApplicationService App { get; }
    public SceneManager Scenes { get; }
    public EventSystem Events { get; }
    public CanvasRegistry Canvases { get; }
    /// <summary>What the last frame drew, for the renderer (and for tests that look at it).</summary>
    public DrawList DrawList { get; } = new();
    /// <summary>Whether <see cref="Frame"/> records drawing; hosts without a renderer may switch it off.</summary>
    public bool RecordDrawing { get; set; } = true;
    public int LiveComponentCount => _live.LiveCount;
    /// <summary>
    /// Whether <see cref="Shutdown"/> writes the prefs, as quitting the app does. The headless host
    /// switches it off: the end of a test is not a quit, and its settings are dropped instead.
    /// </summary>
    public bool SavePrefsOnShutdown { get; set; } = true;

    /// <summary>Makes this engine current on the calling thread, which becomes its main thread.</summary>
    public void MakeCurrent()
    {
        _current = this;
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    /// <summary>Tears the engine down: scenes destroyed, pending work dropped, statics released.</summary>
    public void Shutdown()
    {
        if (_current != this) return;
        App.RaiseQuitting();
        Scenes.UnloadAllNow();
        Audio.Shutdown();
        // Last, so that settings changed by quit and destroy handlers are kept too.
        if (SavePrefsOnShutdown) Prefs.Save();
        Scheduler.Clear();
        Coroutines.Clear();
        Tweens.KillAll(false);
        MainThread.Clear();
        _current = null;
        if (SynchronizationContext.Current == MainThread) SynchronizationContext.SetSynchronizationContext(null);
    }

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void Frame(float realSeconds)
    {
        Clock.Advance(realSeconds);
        Input.SetScreenHeight(Screen.Height);
        Input.BeginFrame();
        Events.Process();
        RunComponentSteps();
        Scheduler.RunDue();
        // Work that ran may have changed what the next frame does.
        _workedThisFrame = MainThread.Pump() | Scheduler.RanWork | Input.HadEdges;
        Coroutines.Tick();
        Tweens.Tick();
        Audio.Tick(Clock.UnscaledDeltaTime);
        Scenes.Tick();
        Canvases.Layout(Screen);
        if (RecordDrawing) Renderer2D.Build(this, DrawList);
        Scheduler.RunEndOfFrame();
        RunDestroyQueue();
    }

    private void RunComponentSteps()
    {
        RunStarts();
        _fixedAccumulator += Clock.DeltaTime;
        var fixedSteps = 0;
        while (_fixedAccumulator >= Clock.FixedDeltaTime && fixedSteps < 5)
        {
            _fixedAccumulator -= Clock.FixedDeltaTime;
            fixedSteps++;
            Walk(_fixedUpdates);
        }
        if (fixedSteps == 5) _fixedAccumulator = 0;
        Walk(_updates);
        RunStarts();
        Walk(_lateUpdates);
    }

    // Only the components whose type has the step are in its list, in the order they were enabled,
    // so a screen of thousands of labels and images costs nothing here.
    private void Walk(StepList list)
    {
        _walking = true;
        try
        {
            var count = list.Count;
            for (var i = 0; i < count; i++)
            {
                var c = list[i];
                if (c == null || !c._enabledState) continue;
                try
                {
                    if (list == _updates) { if (c._started) c.CallUpdate(); }
                    else if (list == _lateUpdates) { if (c._started) c.CallLateUpdate(); }
                    else c.CallFixedUpdate();
                }
                catch (Exception e) { Log.Error($"{c.GetType().Name} on {c.Owner?.Name}: {e}"); }
            }
        }
        finally { _walking = false; }
        Compact();
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                c._queuedForStart = false;
                if (c._started || !c._enabledState) continue;
                c._started = true;
                Lifecycle.Guard(c, "Start", static c => c.CallStart());
            }
        }
    }

    internal void Register(Component c)
    {
        _live.Add(c);
        var info = c.TypeInfo;
        if (info.HasUpdate) _updates.Add(c);
        if (info.HasLateUpdate) _lateUpdates.Add(c);
        if (info.HasFixedUpdate) _fixedUpdates.Add(c);
        if (!c._started && !c._queuedForStart)
        {
            c._queuedForStart = true;
            _startQueue.Add(c);
        }
        if (c is Canvas canvas) Canvases.Add(canvas);
    }

    internal void Unregister(Component c)
    {
        _live.Remove(c);
        _updates.Remove(c);
        _lateUpdates.Remove(c);
        _fixedUpdates.Remove(c);
        if (c is Canvas canvas) Canvases.Remove(canvas);
    }

    internal void ForgetComponent(Component c)
    {
        Scheduler.CancelAll(c);
        Coroutines.StopAll(c);
    }

    private void Compact()
    {
        if (_walking) return;
        _live.Compact();
        _updates.Compact();
        _lateUpdates.Compact();
        _fixedUpdates.Compact();
    }

    internal void ScheduleDestroy(object target) => _destroyQueue.Add(target);

    private void RunDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch)
            {
                try
                {
                    if (target is SceneObject obj) Lifecycle.DestroyNow(obj);
                    else if (target is Component c) Lifecycle.DestroyComponentNow(c, removeFromOwner: true);
                }
                catch (Exception e) { Log.Error($"Destroying {target} failed: {e}"); }
            }
        }
    }

    /// <summary>Tells every enabled component that the app was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (App.IsPaused == paused) return;
        App.IsPaused = paused;
        Broadcast(c => c.CallPause(paused));
        App.RaisePause(paused);
    }

    /// <summary>Tells every enabled component that the app gained or lost focus.</summary>
    public void SetFocused(bool focused)
    {
        if (App.IsFocused == focused) return;
        App.IsFocused = focused;
        Broadcast(c => c.CallFocus(focused));
        App.RaiseFocus(focused);
    }

    private void Broadcast(Action<Component> call)
    {
        foreach (var c in _live.Snapshot())
        {
            if (!c._enabledState) continue;
            try { call(c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on {c.Owner?.Name}: {e}"); }
        }
    }
}
