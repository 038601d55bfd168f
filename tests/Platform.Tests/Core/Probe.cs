using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>A component that writes every lifecycle call it gets into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "P";
    /// <summary>Run inside the probe's Update, for tests that change the scene during a walk.</summary>
    public Action? OnUpdate { get; set; }
    public int Updates { get; private set; }

    protected override void Awake() => Journal.Add($"{Tag}.Awake");
    protected override void OnEnable() => Journal.Add($"{Tag}.OnEnable");
    protected override void Start() => Journal.Add($"{Tag}.Start");
    protected override void Update()
    {
        Updates++;
        Journal.Add($"{Tag}.Update");
        OnUpdate?.Invoke();
    }
    protected override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Tag}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Tag}.Pause({paused})");
}

/// <summary>Counts fixed steps only.</summary>
public sealed class FixedCounter : Component
{
    public int Steps { get; private set; }
    protected override void FixedUpdate() => Steps++;
}
