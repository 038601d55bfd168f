/*
 * Checks a slider driven by the pointer and by code. The constructor builds a track 400 units wide
 * with a fill and a handle, and connects the value, down and up events to one journal, so a test
 * can compare both the events and their order. Pointer positions map to values along the track: x
 * = 100 is 0 and x = 500 is 1. The fill and the handle follow the value through their anchors.
 */
using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly Slider _slider;
    private readonly RectTransform _fill;
    private readonly RectTransform _handle;
    private readonly List<string> _journal = new();

    public SliderTests()
    {
        var canvas = UiTree.Canvas(_host);
        // The track runs from x = 100 to x = 500.
        var track = UiTree.Image(canvas, "Slider", 100, 100, 400, 40).Owner;
        _slider = track.AddComponent<Slider>();
        var fillArea = UiTree.Stretch(track, "Fill Area");
        _fill = UiTree.Stretch(fillArea, "Fill").Transform;
        _handle = UiTree.Rect(fillArea, "Handle", 0, 0, 20, 40).Transform;
        _slider.FillRect = _fill;
        _slider.HandleRect = _handle;
        // Rounded to two decimals, so 0.2625 is logged as 0.26.
        _slider.OnValueChanged.AddListener(v => _journal.Add($"Value {v:0.##}"));
        _slider.PointerDown.AddListener(() => _journal.Add("Down"));
        _slider.PointerUp.AddListener(() => _journal.Add("Up"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Pressing_and_dragging_set_the_value_from_the_pointer()
    {
        // (200 − 100) / 400 = 0.25, set by the press itself before any movement.
        _host.PointerDown(new Vector2(200, 120));
        _host.Step();
        Assert.Equal(0.25f, _slider.Value, 4);
        Assert.Equal(0.25f, _fill.AnchorMax.X, 4);
        Assert.Equal(0.25f, _handle.AnchorMin.X, 4);

        // Dragging starts at once, without a threshold, and is clamped past the ends.
        _host.MovePointer(new Vector2(205, 120));
        _host.Step();
        _host.MovePointer(new Vector2(900, 120));
        _host.Step();
        _host.PointerUp(new Vector2(900, 120));
        _host.Step();

        // The press is reported before the value it sets, and the release comes last.
        Assert.Equal(["Down", "Value 0.25", "Value 0.26", "Value 1", "Up"], _journal);
        Assert.Equal(1f, _slider.Value);
    }

    [Fact]
    public void Values_are_clamped_rounded_and_set_silently_when_asked()
    {
        _slider.MinValue = 0;
        _slider.MaxValue = 10;
        _slider.WholeNumbers = true;

        _slider.Value = 3.6f;
        // Rounds to 4 like the value before it, so nothing changes and no second event is raised.
        _slider.Value = 3.9f;
        // Clamped to the minimum of 0 without an event, which is why the journal goes straight
        // from 4 to 5.
        _slider.SetValueWithoutNotify(-5);
        Assert.Equal(0, _slider.Value);
        // Half of the range 0 to 10 is 5.
        _slider.NormalizedValue = 0.5f;

        Assert.Equal(["Value 4", "Value 5"], _journal);
        Assert.Equal(0.5f, _fill.AnchorMax.X, 4);
    }

    [Fact]
    public void A_locked_slider_ignores_the_pointer()
    {
        _slider.Interactable = false;
        // The middle of the track, where an unlocked slider would jump to 0.5.
        _host.Tap(new Vector2(300, 120));

        Assert.Empty(_journal);
        Assert.Equal(0, _slider.Value);
    }

    [Fact]
    public void A_slider_switched_off_while_held_lets_go()
    {
        _host.PointerDown(new Vector2(200, 120));
        _host.Step();

        _slider.Owner.SetActive(false);
        // The pointer is released while the slider is inactive. The journal must still hold
        // exactly one "Up", so a press is neither left open nor closed twice.
        _host.PointerUp(new Vector2(200, 120));
        _host.Step();
        _slider.Owner.SetActive(true);

        Assert.False(_slider.IsPressed);
        Assert.Equal(["Down", "Value 0.25", "Up"], _journal);
    }
}
