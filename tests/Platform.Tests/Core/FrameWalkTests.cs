using Platform.Core;
using Platform.Hosting;

namespace Platform.Tests.Core;

/// <summary>
/// The per-frame walks keep one list per step (only types that have the step are in it): the
/// calls must come in the order components were enabled, whatever the scene does during a walk.
/// </summary>
public sealed class FrameWalkTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();
    private readonly SceneObject _root;

    public FrameWalkTests() => _root = _host.Add(new SceneObject("Root"));

    public void Dispose() => _host.Dispose();

    private T Add<T>(string tag, SceneObject? parent = null) where T : Component, IJournaled, new()
    {
        var obj = new SceneObject(tag);
        var c = obj.AddComponent<T>();
        c.Journal = _journal;
        c.Tag = tag;
        obj.SetParent(parent ?? _root);
        return c;
    }

    private List<string> Frame()
    {
        _journal.Clear();
        _host.Step();
        return _journal.Where(e => e.EndsWith("Update", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void Each_step_comes_in_enable_order_and_a_component_enabled_again_moves_to_the_end()
    {
        var a = Add<Both>("A");
        Add<LateOnly>("B");
        Add<UpdateOnly>("C");
        Add<Both>("D");
        _host.Step();

        Assert.Equal(["A.Update", "C.Update", "D.Update", "A.LateUpdate", "B.LateUpdate", "D.LateUpdate"], Frame());

        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal(["C.Update", "D.Update", "A.Update", "B.LateUpdate", "D.LateUpdate", "A.LateUpdate"], Frame());
    }

    [Fact]
    public void Changes_made_during_the_update_walk_take_effect_as_they_did_on_the_whole_list()
    {
        var hidden = _host.Add(new SceneObject("Hidden"));
        hidden.SetActive(false);
        var other = _host.Add(new SceneObject("Other"));
        var first = Add<Both>("First");
        var late = Add<Both>("Late");
        var gone = Add<Both>("Gone");
        var moved = Add<Both>("Moved");
        var hiddenAway = Add<UpdateOnly>("Away");
        _host.Step();

        first.OnUpdate = () =>
        {
            first.OnUpdate = null;
            // Enabled again: its place this frame is gone, its late step still comes.
            late.Enabled = false;
            late.Enabled = true;
            gone.Owner.DestroyImmediate();
            // A move between active parents changes nothing; under an inactive one it stops.
            moved.Owner.SetParent(other);
            hiddenAway.Owner.SetParent(hidden);
        };
        Assert.Equal(["First.Update", "Moved.Update", "First.LateUpdate", "Moved.LateUpdate", "Late.LateUpdate"], Frame());

        hiddenAway.Owner.SetParent(_root);
        Assert.Equal(["First.Update", "Moved.Update", "Late.Update", "Away.Update", "First.LateUpdate", "Moved.LateUpdate", "Late.LateUpdate"], Frame());
    }

    [Fact]
    public void The_walks_keep_their_order_and_places_when_many_components_leave_at_once()
    {
        var all = Enumerable.Range(0, 300).Select(i => Add<UpdateOnly>($"U{i}")).ToList();
        _host.Step();
        // Two of every three leave: enough holes for the lists to be squeezed after the walk.
        for (var i = 0; i < all.Count; i++)
            if (i % 3 != 0) all[i].Enabled = false;
        var kept = all.Where((_, i) => i % 3 == 0).Select(c => c.Tag + ".Update").ToList();
        Assert.Equal(kept, Frame());
        Assert.Equal(kept, Frame());

        // After the squeeze, each component still leaves its own place and comes back at the end.
        all[3].Enabled = false;
        all[1].Enabled = true;
        var expected = kept.Where(e => e != "U3.Update").Append("U1.Update").ToList();
        Assert.Equal(expected, Frame());
    }

    [Fact]
    public void Fixed_steps_reach_only_the_enabled_components_that_have_them()
    {
        var fixedOne = _root.AddComponent<FixedCounter>();
        var other = Add<UpdateOnly>("U");
        _host.Step(6); // 0.1 s in 0.02 s steps
        fixedOne.Enabled = false;
        _host.Step(6);

        Assert.Equal(5, fixedOne.Steps);
        Assert.Equal(12, _journal.Count(e => e == "U.Update"));
        Assert.True(other.IsActiveAndEnabled);
    }

    public interface IJournaled
    {
        List<string> Journal { get; set; }
        string Tag { get; set; }
    }

    public sealed class UpdateOnly : Component, IJournaled
    {
        public List<string> Journal { get; set; } = new();
        public string Tag { get; set; } = "";
        protected override void Update() => Journal.Add($"{Tag}.Update");
    }

    public sealed class LateOnly : Component, IJournaled
    {
        public List<string> Journal { get; set; } = new();
        public string Tag { get; set; } = "";
        protected override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate");
    }

    public sealed class Both : Component, IJournaled
    {
        public List<string> Journal { get; set; } = new();
        public string Tag { get; set; } = "";
        public Action? OnUpdate { get; set; }
        protected override void Update()
        {
            Journal.Add($"{Tag}.Update");
            OnUpdate?.Invoke();
        }
        protected override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate");
    }
}
