/*
 * Exercises the on-screen log console, its line component, the key/value list line and the
 * development-only switch inside a headless host. Most console tests build a panel, a holder and a
 * line template through the Console helper, drive the result with static LogConsole calls, and
 * read the holder's children back through Lines. The log capture runs beside it, so a test can
 * tell what reached the screen from what reached the platform log. xUnit creates a new instance of
 * the class per test case, so host and capture start fresh and Dispose takes them down again.
 */
using System.Numerics;
using LUMO.Library.DebugUtils;
using LUMO.Library.Utils.Debugging;
using Platform.Core;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.Layout;
using Platform.Logging;
using Platform.Scenes;
using Platform.UI;

namespace Lumo.Library.Tests.Debugging;

public sealed class LogConsoleTests : IDisposable
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Initializers run in textual order, so the capture resets the platform log after the host has
    /// been built.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The references, the limit and the permission are set before the root joins the host, so the
    /// console never runs there half configured. The template's factory builds a Line with a Text
    /// child; LogMessage.TextField takes the child object, not its Label.
    /// </summary>
    private (LogConsole console, SceneObject panel, SceneObject holder) Console(int limit = 100, bool allowed = true)
    {
        var root = new SceneObject("Console");
        var panel = new SceneObject("DebugLogs");
        panel.SetParent(root);
        var holder = new SceneObject("Holder");
        holder.SetParent(panel);
        var template = new Prefab("Line", () =>
        {
            var line = new SceneObject("Line");
            var text = new SceneObject("Text");
            text.SetParent(line);
            text.AddComponent<Label>().Color = Grey;
            line.AddComponent<LogMessage>().TextField = text;
            return line;
        });
        var console = root.AddComponent<LogConsole>();
        console.SetUp(panel, holder, template);
        console.MaxLogMessagesCount = limit;
        console.LoggingAllowed = allowed;
        _host.Add(root);
        return (console, panel, holder);
    }

    /// <summary>
    /// Texts come in sibling order, top line first. The panel starts hidden, so the labels sit
    /// under an inactive parent and would be missed without includeInactive.
    /// </summary>
    private static List<string> Lines(SceneObject holder) =>
        holder.Children.Select(c => c.GetComponentInChildren<Label>(includeInactive: true)!.Text).ToList();

    /// <summary>
    /// With limit 3, message 4 pushes out "1" and message 5 pushes out "2", which leaves 5, 4, 3. A
    /// limit of -1 drops nothing. The limit concerns the screen alone: the platform log receives
    /// five lines in both cases.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "5", "4", "3" })]
    [InlineData(-1, new[] { "5", "4", "3", "2", "1" })]
    public void Lines_stack_newest_on_top_and_the_limit_drops_the_bottom_line(int limit, string[] shown)
    {
        var (_, _, holder) = Console(limit);

        foreach (var n in new[] { "1", "2", "3", "4", "5" })
            LogConsole.Log(n);

        Assert.Equal(shown, Lines(holder));
        Assert.Equal(5, _log.Lines(LogLevel.Info).Count());
    }

    /// <summary>
    /// A new message removes at most one old line. The sixth message makes six lines, "1" goes, and
    /// five stay although the limit is now 2.
    /// </summary>
    [Fact]
    public void Lowering_the_limit_removes_one_line_per_new_message()
    {
        var (console, _, holder) = Console(limit: 5);
        foreach (var n in new[] { "1", "2", "3", "4", "5" })
            LogConsole.Log(n);

        console.MaxLogMessagesCount = 2;
        LogConsole.Log("6");

        Assert.Equal(["6", "5", "4", "3", "2"], Lines(holder));
    }

    /// <summary>
    /// Covers two gates: the static call with no console to address, and a console whose
    /// LoggingAllowed is false. Neither may leave a line in the platform log.
    /// </summary>
    [Fact]
    public void Nothing_is_shown_or_logged_without_a_console_or_while_logging_is_not_allowed()
    {
        LogConsole.Log("before any console");
        var (_, _, holder) = Console(allowed: false);
        LogConsole.Log("not allowed");

        Assert.Empty(holder.Children);
        Assert.Empty(_log.Lines(LogLevel.Info));
    }

    /// <summary>
    /// New lines go on top, so the later "grau" is child 0 and the red "rot" is child 1. The
    /// undefined value 9 returns the fallback colour passed in. Only "grau" reaches the platform
    /// log, because "rot" was sent with makeDebugLogToo off.
    /// </summary>
    [Fact]
    public void A_named_colour_paints_the_line_and_undefined_keeps_the_template_colour()
    {
        var (console, _, holder) = Console();

        console.LogMessage("rot", LogConsole.LogColor.Red, makeDebugLogToo: false);
        console.LogMessage("grau");

        Assert.Equal(new Color32(255, 0, 0, 255), holder.Children[1].GetComponent<LogMessage>()!.GetTextColor());
        Assert.Equal(Grey, holder.Children[0].GetComponentInChildren<Label>(includeInactive: true)!.Color);
        Assert.Equal(new Color32(1, 2, 3, 4), LogConsole.GetColorFromEnum((LogConsole.LogColor)9, new Color32(1, 2, 3, 4)));
        Assert.Equal(LogConsole.ColorCyan, LogConsole.GetColorFromEnum(LogConsole.LogColor.Cyan, default));
        Assert.Single(_log.Lines(LogLevel.Info), "grau");
    }

    /// <summary>
    /// SetColor weighs the text colour against the plate behind it. On a plate of 0.1 grey, blue,
    /// red and black switch it to LightBacking, while green, white and yellow leave it as it was.
    /// The text keeps the requested colour either way.
    /// </summary>
    [Theory]
    [InlineData(LogConsole.LogColor.Blue, true)]
    [InlineData(LogConsole.LogColor.Red, true)]
    [InlineData(LogConsole.LogColor.Black, true)]
    [InlineData(LogConsole.LogColor.Green, false)]
    [InlineData(LogConsole.LogColor.White, false)]
    [InlineData(LogConsole.LogColor.Yellow, false)]
    public void A_dark_line_on_a_dark_console_gets_a_light_plate_and_a_light_line_keeps_the_dark_one(LogConsole.LogColor colour, bool light)
    {
        var dark = new Color(0.1f, 0.1f, 0.1f, 1f);
        var line = new SceneObject("Line");
        var text = new SceneObject("Text");
        text.SetParent(line);
        text.AddComponent<Label>().Color = Color.white;
        var plate = line.AddComponent<Image>();
        plate.Color = dark;
        var message = line.AddComponent<LogMessage>();
        message.TextField = text;
        message.Backing = plate;

        message.SetColor(LogConsole.GetColorFromEnum(colour, default));

        Assert.Equal(light ? message.LightBacking : dark, plate.Color);
        Assert.Equal(LogConsole.GetColorFromEnum(colour, default), message.GetTextColor());
    }

    /// <summary>
    /// Three messages stand as 3, 2, 1, so deleting child 1 removes "2". Clear empties the holder
    /// at once; the frame after it lets the destruction finish, and the root check proves that no
    /// detached line stays behind in the scene.
    /// </summary>
    [Fact]
    public void The_delete_button_and_clearing_remove_lines_and_hiding_keeps_them()
    {
        var (console, panel, holder) = Console();
        foreach (var n in new[] { "1", "2", "3" })
            LogConsole.Log(n);

        holder.Children[1].GetComponent<LogMessage>()!.OnClickDelete();
        Assert.Equal(["3", "1"], Lines(holder));

        Assert.False(panel.ActiveSelf);
        console.ShowLogs();
        console.HideLogs();
        console.ShowLogs();
        Assert.Equal(2, holder.Children.Count);
        LogConsole.Clear();
        Assert.Empty(holder.Children);
        _host.Step();
        Assert.DoesNotContain(_host.Scene.Roots, r => r.Name == "Line");
    }

    /// <summary>
    /// The panel starts hidden, so the first F12 shows it and the second hides it.
    /// </summary>
    [Fact]
    public void The_toggle_key_shows_and_hides_the_panel()
    {
        var (_, panel, _) = Console();
        _host.Step();

        _host.PressKey(Key.F12);
        Assert.True(panel.ActiveSelf);
        _host.PressKey(Key.F12);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The static calls address the console created last. Destroying the first one must not clear
    /// that reference, or "zweite" would be lost.
    /// </summary>
    [Fact]
    public void The_last_console_created_stays_addressed_when_an_earlier_one_goes()
    {
        var (first, _, firstHolder) = Console();
        var (_, _, secondHolder) = Console();

        first.Owner.DestroyImmediate();
        LogConsole.Log("zweite");

        Assert.Empty(firstHolder.Children);
        Assert.Equal(["zweite"], Lines(secondHolder));
    }

    /// <summary>
    /// The anchors run from 0 to 1 with no extra width, so the line is as wide as its 400 parent:
    /// the key gets 0.3 × 400 = 120 and the value the remaining 280. The trailing 3 is the number
    /// of decimals compared.
    /// </summary>
    [Fact]
    public void A_list_line_is_25_high_with_the_key_on_the_left_30_percent()
    {
        var parent = new SceneObject("List");
        parent.Transform.SizeDelta = new Vector2(400, 100);
        _host.Add(parent);

        var line = ScreenLogListLine.CreateLine(parent);
        line.Key = "FPS";
        line.Value = "60";
        line.Transform.AnchorMin = new Vector2(0, 1);
        line.Transform.AnchorMax = new Vector2(1, 1);
        line.Transform.SizeDelta = new Vector2(0, 25);

        Assert.Equal(25f, line.GetComponent<LayoutElement>()!.preferredHeight);
        Assert.Equal(120f, line.Owner.Find("KeyText")!.Transform.rect.width, 3);
        Assert.Equal(280f, line.Owner.Find("ValueObj")!.Transform.rect.width, 3);
        Assert.Equal(("FPS", "60"), (line.Key, line.Value));
        Assert.Equal(20f, line.Owner.Find("KeyText")!.GetComponent<Label>()!.FontSize);
    }

    /// <summary>
    /// The frame gives the component its chance to act: in a development build the object survives,
    /// otherwise it is destroyed.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Development_only_objects_vanish_from_other_builds(bool development, bool destroyed)
    {
        _host.Engine.App.IsDevelopmentBuild = development;
        var panel = new SceneObject("DebugPanel");
        panel.AddComponent<EnableForDevelopment>();
        _host.Add(panel);
        _host.Step();

        Assert.Equal(destroyed, panel.IsDestroyed);
    }
}
