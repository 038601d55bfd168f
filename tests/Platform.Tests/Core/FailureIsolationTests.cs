/*
 * Throws from each kind of user code the engine calls: updates, awake and destroy, click
 * listeners, tween setters and scene builders. Each test then steps the host and checks that the
 * neighbours kept working, and all but the tween test also look for the exception's message in the
 * memory log, which the constructor attaches before any test code runs.
 */
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tests.Input;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests.Core;

/// <summary>A bug in one handler is logged and leaves the frame loop and the other components running.</summary>
public sealed class FailureIsolationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();

    public FailureIsolationTests() => Log.AddSink(_log);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fails at both ends of its life, so one object covers creation and destruction.
    /// </summary>
    private sealed class FailingAwake : Component
    {
        protected override void Awake() => throw new InvalidOperationException("awake failed");
        protected override void OnDestroy() => throw new InvalidOperationException("destroy failed");
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        var bad = _host.Add(new SceneObject("Bad")).AddComponent<Probe>();
        var good = _host.Add(new SceneObject("Good")).AddComponent<Probe>();
        bad.OnUpdate = () => throw new InvalidOperationException("boom");

        _host.Step(2);

        Assert.Equal(2, good.Updates);
        // A failing component is not switched off: it is called again in the second frame and
        // throws again.
        Assert.Equal(2, bad.Updates);
        Assert.True(_log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void A_failing_awake_or_destroy_leaves_the_rest_of_the_tree_working()
    {
        var parent = new SceneObject("Parent");
        // The failing component sits on the parent, so its exceptions could cut off the child's
        // awake, updates and destruction if they spread through the tree.
        parent.AddComponent<FailingAwake>();
        var child = new SceneObject("Child");
        var probe = child.AddComponent<Probe>();
        child.SetParent(parent);

        _host.Add(parent);
        _host.Step();
        Assert.Contains("P.Update", probe.Journal);

        parent.Destroy();
        _host.Step();

        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Equal("P.OnDestroy", probe.Journal[^1]);
        Assert.True(_log.Contains(LogLevel.Error, "awake failed"));
        Assert.True(_log.Contains(LogLevel.Error, "destroy failed"));
    }

    [Fact]
    public void A_failing_click_listener_does_not_break_the_frame_or_the_next_tap()
    {
        var canvas = UiTree.Canvas(_host);
        var button = UiTree.Image(canvas, "Button", 0, 0, 100, 100).Owner.AddComponent<Button>();
        var clicks = 0;
        // Only the first click throws; the second must arrive normally and bring the count to 2.
        button.OnClick.AddListener(() => { clicks++; if (clicks == 1) throw new InvalidOperationException("click failed"); });
        var doomed = _host.Add(new SceneObject("Doomed"));
        // Destroyed but not yet stepped: it shows that the frames around the failing click still
        // carry out pending destruction.
        doomed.Destroy();

        _host.Tap(button.Owner);
        _host.Tap(button.Owner);

        Assert.Equal(2, clicks);
        Assert.True(doomed.IsDestroyed);
        // The press must have been released although its click threw, or the pointer would count
        // as held down.
        Assert.False(_host.Engine.Events.IsPointerDown);
        Assert.True(_log.Contains(LogLevel.Error, "click failed"));
    }

    [Fact]
    public void A_failing_tween_stops_alone()
    {
        var calls = 0;
        // Lasts 1 s, far beyond the ten frames stepped, so a single setter call means the
        // exception ended it, not its own duration.
        var failing = Tweens.To(null, () => 0, _ => { calls++; throw new InvalidOperationException("setter failed"); }, 1, 1f);
        var value = 0f;
        var healthy = Tweens.To(null, () => value, v => value = v, 1, 0.1f);

        _host.Step(10);

        Assert.Equal(1, calls);
        Assert.True(failing.IsKilled);
        Assert.True(healthy.IsComplete);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_scene_whose_builder_fails_still_ends_its_load()
    {
        _host.Engine.Scenes.Register("Broken", _ => throw new InvalidOperationException("build failed"));
        var op = _host.Engine.Scenes.LoadAsync("Broken", LoadSceneMode.Additive, frames: 1);

        _host.Step(2);

        // Code waiting for the load would hang if a failed builder left the operation unfinished.
        Assert.True(op.IsDone);
        Assert.True(_log.Contains(LogLevel.Error, "build failed"));
    }
}
