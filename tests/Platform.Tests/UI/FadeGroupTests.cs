/*
 * Checks how fade groups affect what is drawn and what can be clicked. Each test builds a small
 * tree under a shared canvas with a single image in it, then either reads the alpha of the one
 * quad in the engine's draw list or taps a button. Reading the drawn alpha steps a frame first, so
 * changes made just before it are included.
 */
using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class FadeGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly SceneObject _canvas;

    public FadeGroupTests() => _canvas = UiTree.Canvas(_host);

    public void Dispose() => _host.Dispose();

    private float DrawnAlpha()
    {
        _host.Step();
        var quads = _host.Engine.DrawList.Items.ToArray().Where(c => c.Kind == DrawCommandKind.Quad).ToArray();
        // No quad counts as alpha 0, so a fully faded image may be left out of the list. More than
        // one quad fails the test, which also catches anything drawn twice.
        return quads.Length == 0 ? 0 : Assert.Single(quads).Color.a;
    }

    [Fact]
    public void Alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var outer = UiTree.Stretch(_canvas, "Outer").AddComponent<FadeGroup>();
        var innerObj = UiTree.Stretch(outer.Owner, "Inner");
        var inner = innerObj.AddComponent<FadeGroup>();
        var image = UiTree.Image(innerObj, "Image", 0, 0, 50, 50);
        image.Color = new Color(1, 1, 1, 0.8f);
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;

        // Image, inner and outer multiply: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, DrawnAlpha(), 4);

        // The inner group now cuts off the outer one: 0.8 × 0.5 = 0.4.
        inner.IgnoreParentGroups = true;
        Assert.Equal(0.4f, DrawnAlpha(), 4);

        inner.IgnoreParentGroups = false;
        // A disabled group drops out of the product. The result is 0.4 again, but this time the
        // factor 0.5 comes from the outer group.
        inner.Enabled = false;
        Assert.Equal(0.4f, DrawnAlpha(), 4);

        outer.Alpha = 0;
        Assert.Equal(0, DrawnAlpha());
    }

    [Fact]
    public void A_fade_tween_reaches_its_alpha_and_the_drawing_follows()
    {
        var group = UiTree.Stretch(_canvas, "Group").AddComponent<FadeGroup>();
        UiTree.Image(group.Owner, "Image", 0, 0, 50, 50);
        group.Alpha = 0;

        Tweens.Fade(group, 1, 0.5f);
        _host.StepSeconds(0.25f);
        // The default out-quad easing gives 0.75 at half time; the range leaves room for rounding
        // to whole frames.
        Assert.InRange(group.Alpha, 0.7f, 0.8f);
        _host.StepSeconds(0.25f);

        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, DrawnAlpha());
    }

    [Fact]
    public void A_non_interactable_group_locks_the_controls_below_it()
    {
        var groupObj = UiTree.Stretch(_canvas, "Group");
        var group = groupObj.AddComponent<FadeGroup>();
        var image = UiTree.Image(groupObj, "Button", 0, 0, 100, 100);
        var button = image.Owner.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        _host.Tap(button.Owner);
        // The button's own flag was not touched; the lock comes from the group above it.
        Assert.False(button.IsInteractable());

        var nested = UiTree.Stretch(groupObj, "Nested").AddComponent<FadeGroup>();
        // The button moves below a group that ignores its parents, which lifts the outer lock.
        // Only the second tap counts, so the total is 1.
        image.Owner.SetParent(nested.Owner);
        nested.IgnoreParentGroups = true;
        _host.Tap(button.Owner);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_canvas_inside_another_is_drawn_and_hit_once_under_its_root()
    {
        var group = UiTree.Stretch(_canvas, "Group").AddComponent<FadeGroup>();
        var nested = UiTree.Stretch(group.Owner, "Nested canvas");
        nested.AddComponent<Canvas>();
        var image = UiTree.Image(nested, "Image", 0, 0, 50, 50);
        group.Alpha = 0.5f;

        // The nested canvas still takes the group's alpha, and the single-quad check would fail if
        // it were drawn both by itself and under its root.
        Assert.Equal(0.5f, DrawnAlpha(), 4);
        Assert.Same(image.Owner, _host.Engine.Events.Raycast(new System.Numerics.Vector2(25, 25)));
    }
}
