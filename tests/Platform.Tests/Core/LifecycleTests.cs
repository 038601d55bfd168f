/*
 * Pins down when components receive their lifecycle calls by comparing exact lists of journal
 * entries. A test typically builds a detached object, gives it a Probe that writes to the shared
 * journal, and then adds it to the host's scene, so that waking is recorded too. Host steps run
 * whole frames, while calls such as SetActive, SetParent and DestroyImmediate take effect between
 * or inside them. Where just the later calls matter, the journal is cleared after the set-up.
 */
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so host and journal start fresh and
    /// Dispose ends the host afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    private Probe AddProbe(SceneObject obj, string tag)
    {
        // The journal and tag are set after AddComponent returns. If the object is already live,
        // calls made during AddComponent land in the probe's own default list and are missing from
        // _journal.
        var probe = obj.AddComponent<Probe>();
        probe.Journal = _journal;
        probe.Tag = tag;
        return probe;
    }

    /// <summary>A detached object with a probe, whose journal starts when it goes live.</summary>
    private (SceneObject obj, Probe probe) Detached(string tag)
    {
        var obj = new SceneObject(tag);
        var probe = AddProbe(obj, tag);
        return (obj, probe);
    }

    [Fact]
    public void A_component_runs_through_its_life_in_order()
    {
        var (obj, _) = Detached("A");
        _host.Add(obj);
        Assert.Equal(["A.Awake", "A.OnEnable"], _journal);

        // The first frame gives Start, Update and LateUpdate, the second just Update and
        // LateUpdate. The inactive frame adds nothing, and switching back on repeats OnEnable but
        // not Awake or Start. Destroy leaves the object one more frame of Update and LateUpdate
        // before OnDisable and OnDestroy.
        _host.Step(2);
        obj.SetActive(false);
        _host.Step();
        obj.SetActive(true);
        obj.Destroy();
        Assert.False(obj.IsDestroyed);
        _host.Step();

        Assert.Equal(
            ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.Update", "A.LateUpdate",
             "A.OnDisable", "A.OnEnable", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"],
            _journal);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Every_component_of_a_tree_wakes_before_any_is_enabled()
    {
        var (parent, _) = Detached("Parent");
        var (child, _) = Detached("Child");
        child.SetParent(parent);
        Assert.Empty(_journal);

        _host.Add(parent);

        Assert.Equal(["Parent.Awake", "Child.Awake", "Parent.OnEnable", "Child.OnEnable"], _journal);
    }

    [Fact]
    public void A_detached_or_inactive_object_stays_asleep_until_it_is_live_and_active()
    {
        var (obj, _) = Detached("A");
        obj.SetActive(false);
        // The object is both detached and inactive in this frame, and live but still inactive in
        // the next; neither may wake it.
        _host.Step();
        _host.Add(obj);
        _host.Step();
        Assert.Empty(_journal);

        obj.SetActive(true);
        _host.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], _journal);
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_calls_and_starts_only_once_enabled()
    {
        var (obj, probe) = Detached("A");
        probe.Enabled = false;
        _host.Add(obj);
        // Awake depends on the object being active, not on the component being enabled, so it has
        // run here while OnEnable and Start wait.
        _host.Step(3);
        Assert.Equal(["A.Awake"], _journal);
        Assert.False(probe.IsActiveAndEnabled);

        probe.Enabled = true;
        _host.Step();
        probe.Enabled = false;
        _host.Step(2);

        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnDisable"], _journal);
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_moving_out_enables()
    {
        var hidden = _host.Add(new SceneObject("Hidden"));
        hidden.SetActive(false);
        var (obj, probe) = Detached("A");
        _host.Add(obj);
        _journal.Clear();

        obj.SetParent(hidden);
        Assert.False(probe.IsActiveAndEnabled);
        // A null parent makes the object a root of the scene again instead of detaching it, which
        // is why its Scene is still the host's.
        obj.SetParent(null);

        Assert.Equal(["A.OnDisable", "A.OnEnable"], _journal);
        Assert.Same(_host.Scene, obj.Scene);
    }

    [Fact]
    public void A_component_added_during_the_update_walk_first_updates_in_the_next_frame()
    {
        var (obj, spawner) = Detached("S");
        _host.Add(obj);
        _host.Step();
        Probe? spawned = null;
        spawner.OnUpdate = () =>
        {
            // Cleared first so that the second Step does not spawn another child.
            spawner.OnUpdate = null;
            var (child, probe) = Detached("N");
            child.SetParent(obj);
            spawned = probe;
        };
        _journal.Clear();

        _host.Step();
        Assert.DoesNotContain("N.Update", _journal);
        // N wakes inside S's Update, as soon as it is parented to a live object. It gets Start and
        // LateUpdate in that same frame but misses the Update walk already under way, so its count
        // is 1 after the next Step.
        Assert.Equal(["S.Update", "N.Awake", "N.OnEnable", "N.Start", "S.LateUpdate", "N.LateUpdate"], _journal);

        _host.Step();
        Assert.Equal(1, spawned!.Updates);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_while_DestroyImmediate_acts_at_once()
    {
        var root = _host.Add(new SceneObject("Root"));
        var (late, lateProbe) = Detached("Late");
        var (now, _) = Detached("Now");
        // Late is attached before Now and so comes earlier in the walk, which lets its Update
        // destroy Now before Now's turn.
        late.SetParent(root);
        now.SetParent(root);
        _host.Step();
        _journal.Clear();

        // The first probe destroys both during the walk: the end-of-frame one still gets this
        // frame's calls, the immediate one is gone before its turn.
        lateProbe.OnUpdate = () => { late.Destroy(); now.DestroyImmediate(); };
        _host.Step();

        Assert.Equal(
            ["Late.Update", "Now.OnDisable", "Now.OnDestroy", "Late.LateUpdate", "Late.OnDisable", "Late.OnDestroy"],
            _journal);
        Assert.Empty(root.Children);
        Assert.True(late.IsDestroyed && now.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_parent_tears_down_its_children_first()
    {
        var (parent, _) = Detached("Parent");
        var (child, _) = Detached("Child");
        child.SetParent(parent);
        _host.Add(parent);
        _journal.Clear();

        parent.DestroyImmediate();

        Assert.Equal(["Child.OnDisable", "Child.OnDestroy", "Parent.OnDisable", "Parent.OnDestroy"], _journal);
        Assert.True(child.IsDestroyed);
        Assert.Empty(_host.Scene.Roots);
        Assert.Equal(0, _host.Engine.LiveComponentCount);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_and_a_never_woken_one_gets_no_OnDestroy()
    {
        var (obj, probe) = Detached("A");
        _host.Add(obj);
        probe.Destroy();
        // A component's Destroy is deferred like an object's, so the probe can still be found
        // until the next frame has run.
        Assert.NotNull(obj.GetComponent<Probe>());
        _host.Step();
        Assert.Null(obj.GetComponent<Probe>());
        Assert.False(obj.IsDestroyed);
        Assert.Equal("A.OnDestroy", _journal[^1]);

        var (sleeper, _) = Detached("Z");
        // Switched off before it is added, the object gets no Awake, so its teardown must stay
        // silent too.
        sleeper.SetActive(false);
        _host.Add(sleeper);
        sleeper.DestroyImmediate();
        Assert.DoesNotContain(_journal, e => e.StartsWith("Z.", StringComparison.Ordinal));
    }

    [Fact]
    public void Prefab_builds_a_fresh_copy_that_wakes_with_its_wiring_done()
    {
        var parent = _host.Add(new SceneObject("Parent"));
        var built = 0;
        var prefab = new Prefab("Row", () =>
        {
            // The count gives each build its own tag. Row1.Awake can carry that tag only if waking
            // waits at least until AddProbe has set it.
            built++;
            var obj = new SceneObject("Row");
            var probe = AddProbe(obj, $"Row{built}");
            // Wiring a template does before anything wakes.
            probe.OnUpdate = () => { };
            return obj;
        });

        var first = SceneObject.Instantiate(prefab, parent);
        var second = prefab.Instantiate<Probe>(parent);

        Assert.NotSame(first, second.Owner);
        Assert.Equal(2, parent.Children.Count);
        Assert.Equal(["Row1.Awake", "Row1.OnEnable", "Row2.Awake", "Row2.OnEnable"], _journal);
        // The template holds a Probe and no Button, so asking for a Button has to throw.
        Assert.Throws<InvalidOperationException>(() => prefab.Instantiate<Button>(parent));
    }

    [Fact]
    public void Fixed_steps_follow_the_clock_and_pause_reaches_enabled_components()
    {
        var obj = _host.Add(new SceneObject("F"));
        var counter = obj.AddComponent<FixedCounter>();
        var probe = AddProbe(obj, "A");

        // Six frames make 0.1 s, and 0.1 / 0.02 = 5, so the fixed steps follow elapsed time and
        // not the number of frames.
        _host.Step(6); // 0.1 s in 0.02 s steps
        Assert.Equal(5, counter.Steps);

        _host.Engine.SetPaused(true);
        // Repeating the same pause state must not send a second call. The probe is then disabled
        // before the resume, so that it misses Pause(False).
        _host.Engine.SetPaused(true);
        probe.Enabled = false;
        _host.Engine.SetPaused(false);
        Assert.Single(_journal, "A.Pause(True)");
        Assert.DoesNotContain("A.Pause(False)", _journal);
    }
}
