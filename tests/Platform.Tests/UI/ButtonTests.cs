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

        _button.Interactable = false;
        _host.Tap(_button.Owner);
        _button.Press();
        _button.Interactable = true;
        _button.Enabled = false;
        _host.Tap(_button.Owner);
        _button.Enabled = true;
        _button.Owner.SetActive(false);
        _host.Tap(HeadlessHost.CenterOf(_button.Owner));

        Assert.Equal(1, _clicks);

        _button.Owner.SetActive(true);
        _button.Press();
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void The_pressed_state_tints_the_target_while_held()
    {
        _button.TargetGraphic = _image;
        _button.TintTarget = true;
        var centre = HeadlessHost.CenterOf(_button.Owner);

        _host.PointerDown(centre);
        _host.Step();
        Assert.True(_button.IsPressed);
        Assert.Equal(_button.PressedColor, _image.Color);

        _host.PointerUp(centre);
        _host.Step();
        Assert.Equal(_button.NormalColor, _image.Color);

        _button.Interactable = false;
        _host.Step();
        Assert.Equal(_button.DisabledColor, _image.Color);
    }
}
