/*
 * Sets up a log console with a line template and feeds it sample messages, first in a loop and
 * then one per button press. The buttons are built before the console exists and reach it through
 * a captured variable or through static calls. The console makes its lines from the template
 * inside a holder, and LineStack, a component on that holder, places them.
 */
using System.Numerics;
using LUMO.Library.Utils.Debugging;
using Platform.Core;
using Platform.Logging;
using Platform.UI;
using static Lumo.Showcase.Pages.ShowcaseUi;

namespace Lumo.Showcase.Pages;

/// <summary>The on-screen log console: coloured lines, newest on top, each with its delete button, at most eight lines; F12 shows and hides it.</summary>
public sealed class LogConsolePage : IShowcasePage
{
    private static readonly (string Text, LogConsole.LogColor Color)[] Samples =
    [
        ("Verbindung zum Inhaltsserver steht.", LogConsole.LogColor.Green),
        ("Cache-Datei neu geladen.", LogConsole.LogColor.Blue),
        ("Langsame Antwort: 1,8 s.", LogConsole.LogColor.Magenta),
        ("Bild konnte nicht gelesen werden.", LogConsole.LogColor.Red),
        ("Nur zur Information.", LogConsole.LogColor.Undefined),
    ];

    public int Order => 52;
    public string Title => "Log-Konsole";

    public void Build(SceneObject root, ShowcaseContext context)
    {
        Background(root, Paper);
        var intro = Row(root, "Intro", 12, 60);
        Text(intro, "Label", "Meldungen erscheinen oben, höchstens acht; × löscht eine Zeile. F12 blendet die Konsole ein und aus.", 19, Muted);

        var buttons = Row(root, "Buttons", 84, 56);
        // Shared by the button and the loop at the end of Build, so the numbering runs on from one
        // to the other.
        var next = 0;
        Button(buttons, "Meldung", new Vector2(0, 1), new Vector2(160, 56), Vector2.Zero, () =>
        {
            // The index uses the value before the increment and the text the one after: following
            // the five samples, the first press takes entry 0 and shows number 6.
            var (text, color) = Samples[next++ % Samples.Length];
            LogConsole.Log($"{next}. {text}", color);
        });
        // Declared ahead of the buttons so that the lambda can capture it; it is assigned further
        // down, before Build returns and a press can come.
        LogConsole? console = null;
        Button(buttons, "Ein/Aus", new Vector2(0.5f, 1), new Vector2(160, 56), Vector2.Zero, () =>
        {
            if (console!.IsShown) console.HideLogs();
            else console.ShowLogs();
        }, Ink);
        Button(buttons, "Leeren", new Vector2(1, 1), new Vector2(160, 56), Vector2.Zero, LogConsole.Clear, Ink);

        // The last inset clears the buttons: 84 + 56 for their row and a gap of 16 make 156.
        var panel = Fill(root, "Debug logs", 16, 16, 16, 156);
        Background(panel, Ink.WithAlpha(0.94f), 16);
        var holder = Fill(panel, "Holder", 12, 12, 12, 12);
        holder.AddComponent<LineStack>();
        // The function builds a complete new line on each call, so every line has its own label,
        // plate and delete button.
        var template = new Prefab("Log line", () =>
        {
            var line = new SceneObject("Log line");
            // Anchors and pivot tie the line to the holder's top edge at full width; LineStack
            // counts its offsets down from there.
            line.Transform.AnchorMin = new Vector2(0, 1);
            line.Transform.AnchorMax = new Vector2(1, 1);
            line.Transform.Pivot = new Vector2(0.5f, 1);
            line.Transform.SizeDelta = new Vector2(0, 44);
            var plate = Background(line, Color.white.WithAlpha(0.06f), 8);
            // The inset of 56 on the right keeps long text clear of the delete button, which takes
            // 40 plus a margin of 4.
            var label = Text(Fill(line, "Text", 12, 4, 56, 4), "Label", "", 19, Color.white, TextAlignment.MiddleLeft);
            var message = line.AddComponent<LogMessage>();
            message.TextField = label.Owner;
            // Blue and red lines get a light plate: on the dark console they could not be read.
            message.Backing = plate;
            Button(line, "×", new Vector2(1, 0.5f), new Vector2(40, 36), new Vector2(-4, 0), message.OnClickDelete, Muted);
            return line;
        });

        var consoleObject = Child(root, "Log console");
        console = consoleObject.AddComponent<LogConsole>();
        // Panel, holder and template must be in place before the console is shown and the samples
        // are logged.
        console.SetUp(panel, holder, template);
        console.MaxLogMessagesCount = 8;
        console.ShowLogs();
        foreach (var (text, color) in Samples)
            LogConsole.Log($"{++next}. {text}", color);
    }

    /// <summary>Stacks the lines from the top with a small gap, in child order.</summary>
    private sealed class LineStack : Component
    {
        /// <summary>
        /// Works out all positions afresh each frame, so lines close up after a deletion without
        /// any notice; at a height of 44 they stand at 0, -50, -100 and so on.
        /// </summary>
        protected override void LateUpdate()
        {
            var y = 0f;
            foreach (var child in Owner.Children)
            {
                child.Transform.AnchoredPosition = new Vector2(0, -y);
                y += child.Transform.SizeDelta.Y + 6;
            }
        }
    }
}
