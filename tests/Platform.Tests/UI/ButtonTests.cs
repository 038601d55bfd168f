/*
 * Checks a button through simulated pointer input on a headless host. The constructor builds a
 * canvas with one image, puts the button on that image's object and counts its clicks, so each
 * test starts with a fresh button and a count of 0. Input is sent through the host, and tints and
 * hover state are read after a frame has been stepped.
 */
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly Button _button;
    private readonly Image _image;
    private int _clicks;

    public ButtonTests()
    {
        var canvas = UiTree.Canvas(_host);
        _image = UiTree.Image(canvas, "Button", 100, 100, 200, 80);
        _button = _image.Owner.AddComponent<Button>();
        _button.OnClick.AddListener(() => _clicks++);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tap_clicks_once_and_only_while_the_button_can_be_used()
    {
        _host.Tap(_button.Owner);
        Assert.Equal(1, _clicks);

        // Each way of blocking the button is undone before the next is tried, so every tap below
        // is stopped by one cause alone. A direct press is refused too while the button is not
        // interactable.
        _button.Interactable = false;
        _host.Tap(_button.Owner);
        _button.Press();
        _button.Interactable = true;
        _button.Enabled = false;
        _host.Tap(_button.Owner);
        _button.Enabled = true;
        _button.Owner.SetActive(false);
        // Taps the point where the button was, since the object itself is inactive.
        _host.Tap(HeadlessHost.CenterOf(_button.Owner));

        Assert.Equal(1, _clicks);

        // Reactivating brings no late click from the blocked taps: only the direct press takes the
        // count to 2.
        _button.Owner.SetActive(true);
        _button.Press();
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void The_pressed_and_hover_states_tint_the_target_and_only_an_interactable_one_asks_for_the_hand()
    {
        // Tinting needs both a target graphic and the switch below.
        _button.TargetGraphic = _image;
        _button.TintTarget = true;
        var centre = HeadlessHost.CenterOf(_button.Owner);

        _host.PointerDown(centre);
        _host.Step();
        Assert.True(_button.IsPressed);
        Assert.Equal(_button.PressedColor, _image.Color);

        _host.PointerUp(centre);
        _host.Step();
        // Still under the mouse: the hover look, halfway to pressed unless the scene names one.
        Assert.True(_button.IsHovered);
        Assert.Equal(Color.Lerp(_button.NormalColor, _button.PressedColor, 0.5f), _image.Color);
        Assert.True(_host.Engine.Events.OverClickable);
        _button.HoverColor = Color.black;
        _host.Step();
        Assert.Equal(Color.black, _image.Color);

        // The pointer has not moved, so the disabled colour has to win over the hover colour.
        _button.Interactable = false;
        _host.Step();
        Assert.Equal(_button.DisabledColor, _image.Color);
        Assert.False(_host.Engine.Events.OverClickable);

        _button.Interactable = true;
        // Far outside the 540 wide canvas, so nothing is under the pointer and the hovered object
        // becomes null.
        _host.MovePointer(centre + new System.Numerics.Vector2(10_000, 0));
        _host.Step();
        Assert.False(_button.IsHovered);
        Assert.Equal(_button.NormalColor, _image.Color);
        Assert.Null(_host.Engine.Events.Hovered);
    }
}
