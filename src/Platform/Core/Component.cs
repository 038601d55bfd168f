using System.Collections;
using Platform.Hosting;
using Platform.Layout;
using Platform.Scheduling;

namespace Platform.Core;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The frame loop calls, on the main thread:
/// <see cref="Awake"/> once when the object first becomes live and active; <see cref="OnEnable"/> /
/// <see cref="OnDisable"/> as the component starts and stops taking part; <see cref="Start"/> once
/// before its first frame; <see cref="Update"/> then <see cref="LateUpdate"/> every frame and
/// <see cref="FixedUpdate"/> per fixed step while enabled; pause and focus notifications; and
/// <see cref="OnDestroy"/> when it is destroyed. A disabled component gets no per-frame call.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _enabledState;
    internal bool _started;
    private ComponentTypeInfo? _typeInfo;
    /// <summary>Which per-frame steps this component's type has, looked up once.</summary>
    internal ComponentTypeInfo TypeInfo => _typeInfo ??= ComponentTypeInfo.For(GetType());
    internal bool _destroyed;
    // Places in the engine's walks (-1: not in that list).
    internal int _liveSlot = -1, _updateSlot = -1, _lateUpdateSlot = -1, _fixedUpdateSlot = -1;
    internal bool _queuedForStart;

    public SceneObject Owner { get; internal set; } = null!;
    public RectTransform Transform => Owner.Transform;
    public string Name => Owner.Name;

    /// <summary>Whether the component wants to run; it runs only while its object is also active and live.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.RefreshEnabledState(this);
        }
    }

    public bool IsActiveAndEnabled => _enabledState;
    public bool IsDestroyed => _destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallFocus(bool focused) => OnApplicationFocus(focused);

    internal ref int SlotIn(FrameStep step)
    {
        if (step == FrameStep.Update) return ref _updateSlot;
        if (step == FrameStep.LateUpdate) return ref _lateUpdateSlot;
        if (step == FrameStep.FixedUpdate) return ref _fixedUpdateSlot;
        return ref _liveSlot;
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Runs a coroutine on this component; it stops when the component is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Engine.Current.Coroutines.Stop(routine); }
    public void StopAllCoroutines() => Engine.Current.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time, unless cancelled.</summary>
    public DelayedCall Invoke(Action action, float seconds) => Engine.Current.Scheduler.Delay(this, action, seconds);
    public void CancelInvoke() => Engine.Current.Scheduler.CancelAll(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Engine.Current.ScheduleDestroy(this);
}
