/*
 * Checks the about panel in a 540 by 420 window. Both tests tap ButtonInfo and step past the fade
 * before reading the panel. The scroll test then lengthens the text, drags it, closes the panel
 * with Escape and opens it again, so the last check sees a reopened panel rather than a fresh one.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.UI;

namespace Readlet.Tests.Scenes;

public sealed class AboutPanelScrollTests : IDisposable
{
    private readonly MainSceneHarness _main = new(540, 420);

    [Fact]
    public void The_panel_opens_at_the_top_of_its_text_even_after_it_was_scrolled_down()
    {
        _main.Host.Tap(_main.Find("ButtonInfo"));
        _main.StepPastFade();
        // A publisher's about text can be longer than the panel; then it scrolls.
        var text = _main.Find("AboutText").GetComponent<Label>()!;
        text.Text = string.Concat(Enumerable.Repeat(text.Text + "\n\n", 4));
        _main.Host.Step();
        var panel = _main.Find("PanelAbout");
        var content = panel.Find("Content")!.Transform;
        // Without this overflow the drag would have nothing to move, and the last check would hold
        // even if reopening did not reset the position.
        Assert.True(content.rect.height > panel.Transform.rect.height);
        _main.Host.Drag(HeadlessHost.CenterOf(panel), HeadlessHost.CenterOf(panel) + new Vector2(0, 150));
        Assert.True(content.AnchoredPosition.Y > 50, "the drag scrolled the text");
        _main.Host.PressKey(Key.Escape);
        _main.StepPastFade();

        _main.Host.Tap(_main.Find("ButtonInfo"));

        _main.AssertShowsTopOfText();
    }

    [Fact]
    public void The_panel_tells_where_the_log_file_is()
    {
        _main.Host.Tap(_main.Find("ButtonInfo"));
        _main.StepPastFade();

        var line = _main.Find("LogFile").GetComponent<Label>()!;
        Assert.Equal("Protokolldatei: " + Platform.Storage.DataFolders.LogFilePath, line.Text);
        Assert.EndsWith(Path.Combine("logs", Platform.Storage.DataFolders.SafeFolderName(Platform.Storage.DataFolders.ProductName) + ".log"), line.Text);
    }

    public void Dispose() => _main.Dispose();
}
