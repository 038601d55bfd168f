/*
 * Builds a static list of colour rows and, below it, a text block that a button refills. Each code
 * is parsed, shown as a swatch and written back as hexadecimal, so input and result can be
 * compared. The local function Draw makes new identifiers and replaces the whole text; Build calls
 * it once and then hands it to the button.
 */
using System.Globalization;
using System.Numerics;
using LUMO.Library.Utils;
using LUMO.Utils;
using Platform.Core;
using Platform.UI;
using static Lumo.Showcase.Pages.ShowcaseUi;

namespace Lumo.Showcase.Pages;

/// <summary>Hexadecimal colour codes read into swatches (an unreadable code shows the magenta error colour) and random identifiers with the count of possible ones.</summary>
public sealed class ColorsAndIdsPage : IShowcasePage
{
    private static readonly string[] Codes = ["E07A2F", "2f6f8f", "1E2A38", "7A4F9A80", "#FF8000", "FFZZ00"];

    public int Order => 53;
    public string Title => "Farben und IDs";

    public void Build(SceneObject root, ShowcaseContext context)
    {
        Background(root, Paper);
        Text(Row(root, "Intro", 12, 30), "Label", "Farbcodes", 24, Ink);
        for (var i = 0; i < Codes.Length; i++)
        {
            var code = Codes[i];
            // Eight characters mean a code with alpha; the length counts a leading #, so "#FF8000"
            // with its seven takes the path without alpha.
            var withAlpha = code.Length == 8;
            // Both calls set color, so the swatch below has a colour to show even when ok is
            // false.
            var ok = withAlpha ? ColorUtil.HexToColorWithAlpha(code, out var color) : ColorUtil.HexToColor(code, out color);
            var row = Row(root, $"Code {i + 1}", 52 + i * 52, 44);
            Background(Box(row, "Swatch", new Vector2(0, 0.5f), new Vector2(64, 40)), color.ToColor(), 8);
            var text = $"{code}  =  {(withAlpha ? ColorUtil.ColorToHexWithAlpha(color) : ColorUtil.ColorToHex(color))}" + (ok ? "" : "  (nicht lesbar)");
            Text(Fill(row, "Code", 80), "Label", text, 20, ok ? Ink : Color.Hex("#B03030"), TextAlignment.MiddleLeft);
        }

        // Rows are 52 apart, so the six codes end the list at 364 and this section starts at 388;
        // adding a code moves everything below it.
        var top = 52 + Codes.Length * 52 + 24;
        Text(Row(root, "Ids title", top, 30), "Label", "Zufällige IDs", 24, Ink);
        var ids = Text(Row(root, "Ids", top + 40, 150), "Label", "", 19, Ink);
        void Draw()
        {
            var german = CultureInfo.GetCultureInfo("de-DE");
            string Count(int length, bool upper, bool lower, bool numbers) =>
                RandomIdGenerator.GetMaxUniqueIdsCount(length, upper, lower, numbers).ToString("N0", german);
            // Each count repeats the length and character sets of the identifier beside it; change
            // both together or the shown total no longer fits.
            ids.Text = string.Join("\n",
                $"Ziffern: {RandomIdGenerator.CreateIdFromNumbers(8)}  (von {Count(8, false, false, true)})",
                $"Großbuchstaben: {RandomIdGenerator.CreateIdFromUpperCaseLetters(6)}  (von {Count(6, true, false, false)})",
                $"Alle: {RandomIdGenerator.CreateId(10, true, true, true)}  (von {Count(10, true, true, true)})",
                $"Kein Vorrat gewählt: „{RandomIdGenerator.CreateId(8, false, false, false)}“");
        }
        Draw();
        Button(Row(root, "Buttons", top + 200, 56), "Neue IDs", new Vector2(0, 1), new Vector2(200, 56), Vector2.Zero, Draw);
    }
}
