/*
 * Shows the window's safe area as a tinted frame and prints the screen values next to it. The
 * frame hangs from the topmost ancestor instead of the page, so an Owned component on the page
 * destroys it when the page goes. ValuesReadout refreshes ScreenValues at its start and whenever
 * the helper reports a changed safe area. In Update it then prints the current numbers and sets
 * the width of the inch bar.
 */
using System.Globalization;
using System.Numerics;
using LUMO.Library.UI;
using Platform.App;
using Platform.Core;
using Platform.Layout;
using Platform.UI;
using static Lumo.Showcase.Pages.ShowcaseUi;

namespace Lumo.Showcase.Pages;

/// <summary>
/// The safe area fitted over the whole window (simulate a cut-out with --safe-area), its unsafe
/// margins, and the library's screen values: density, scale factors, the tablet test and a bar
/// one inch long on the screen.
/// </summary>
public sealed class SafeAreaPage : IShowcasePage
{
    public int Order => 20;
    public string Title => "Sicherer Bereich";

    public void Build(SceneObject root, ShowcaseContext context)
    {
        Background(root, Paper);
        // Climbs to the object without a parent; if the page itself has none, it is used.
        var canvasRoot = root;
        while (canvasRoot.Parent != null) canvasRoot = canvasRoot.Parent;

        // The fitted rectangle must span the window, so it hangs from the root and goes with the page.
        var safe = new SceneObject("Safe area");
        safe.Transform.AnchorMin = Vector2.Zero;
        safe.Transform.AnchorMax = Vector2.One;
        safe.Transform.SizeDelta = Vector2.Zero;
        var frame = Background(safe, Color.Hex("#3E8E5A").WithAlpha(0.18f));
        // The frame lies over the page, so it must not catch the taps meant for what is below.
        frame.RaycastTarget = false;
        var helper = safe.AddComponent<SafeAreaHelper>();
        helper.CalculateUnsafePaddings = true;
        var edge = Fill(safe, "Edge", 0, 0, 0, 0);
        Text(Fill(edge, "Caption", 12, 8, 12, 8), "Label", "sicherer Bereich", 18, Color.Hex("#2B6B41"), TextAlignment.LowerRight);
        safe.SetParent(canvasRoot);
        // The count already includes the frame itself, so this asks for the place behind the last
        // sibling, which draws the frame on top.
        safe.SetSiblingIndex(canvasRoot.Children.Count);
        root.AddComponent<Owned>().Others.Add(safe);

        var card = Fill(root, "Values", 24, 120, 24, 24);
        Background(card, Card, 16);
        var values = Text(Fill(card, "Text", 20, 20, 20, 20), "Label", "", 21, Ink);
        // The width of 96 is only a start value; ValuesReadout replaces it in its Update.
        var inch = Box(root, "Inch bar", new Vector2(0, 0), new Vector2(96, 24), new Vector2(24, 56));
        Background(inch, Accent, 4);
        Text(Box(root, "Inch caption", new Vector2(0, 0), new Vector2(480, 30), new Vector2(24, 20)), "Label", "Dieser Balken ist auf dem Bildschirm 1 Zoll lang.", 18, Muted);
        root.AddComponent<ValuesReadout>().Set(helper, values, inch);
    }

    /// <summary>Destroys, with the page, what the page hung elsewhere.</summary>
    private sealed class Owned : Component
    {
        public readonly List<SceneObject> Others = new();
        /// <summary>
        /// Objects listed here are not children of the page and would otherwise outlive it, leaving
        /// the frame over the next page.
        /// </summary>
        protected override void OnDestroy()
        {
            foreach (var o in Others) o.DestroyImmediate();
        }
    }

    private sealed class ValuesReadout : Component
    {
        private SafeAreaHelper _helper = null!;
        private Label _label = null!;
        private SceneObject _inch = null!;

        /// <summary>
        /// Must run before Start and Update, which use these fields unchecked.
        /// </summary>
        public void Set(SafeAreaHelper helper, Label label, SceneObject inch) { _helper = helper; _label = label; _inch = inch; }

        protected override void Start()
        {
            ScreenValues.ReInitialize();
            // The listener is not removed here: it hangs on the helper, whose object is destroyed
            // with the page.
            _helper.SafeAreaChanged.AddListener(ScreenValues.ReInitialize);
        }

        protected override void Update()
        {
            // German formatting, so decimals are written with a comma: 0.5 as "0,5".
            var c = CultureInfo.GetCultureInfo("de-DE");
            var safe = Screen.SafeArea;
            // May be null; string.Format then prints nothing in place of the four numbers.
            var b = _helper.UnsafePaddings;
            var canvas = Owner.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
            // Sizes are in canvas units, so the pixel length is divided by the canvas scale, or by
            // 1 without a canvas. If an inch is 160 pixels and the scale is 2, the bar becomes 80
            // units wide.
            _inch.Transform.SizeDelta = new Vector2(ScreenValues.GetScreenPixelsFromInches(1) / canvas, 24);
            // The diagonal comes from Pythagoras in pixels, divided by the density: 600 × 800 at
            // 100 dpi gives 1000 pixels, or 10 inches. The 2 cm are turned into inches first, 2 /
            // 2.54 ≈ 0.787.
            _label.Text = string.Join("\n",
                string.Format(c, "Fenster: {0} × {1} Pixel, {2:0} dpi", Screen.Width, Screen.Height, ScreenValues.DPI),
                string.Format(c, "Sicherer Bereich: x {0:0}, y {1:0}, {2:0} × {3:0}", safe.x, safe.y, safe.width, safe.height),
                string.Format(c, "Ränder: oben {0:0}, unten {1:0}, links {2:0}, rechts {3:0}", b?.Bottom, b?.Top, b?.Left, b?.Right),
                string.Format(c, "Anker: {0:0.000} … {1:0.000}", _helper.Transform.AnchorMin.Y, _helper.Transform.AnchorMax.Y),
                "",
                string.Format(c, "Referenz: {0} × {1} bei {2} dpi", ScreenValues.WidthReferenceApp, ScreenValues.HeightReferenceApp, ScreenValues.DpiReferenceApp),
                string.Format(c, "Angepasst: {0} × {1}", ScreenValues.WidthCurrentApp, ScreenValues.HeightCurrentApp),
                string.Format(c, "Seitenverhältnis: {0:0.000} (Referenz {1:0.000})", ScreenValues.AspectRatioCurrentApp, ScreenValues.AspectRatioRefereneApp),
                string.Format(c, "Skalierung zur Referenz: {0:0.000}", ScreenValues.ScreenScaleFactor),
                string.Format(c, "Dichtefaktor: {0:0.000}", ScreenValues.DPIScaleFactor),
                string.Format(c, "Diagonale: {0:0.0} Zoll, Tablet: {1}", MathF.Sqrt(Screen.Width * Screen.Width + Screen.Height * Screen.Height) / ScreenValues.DPI, ScreenValues.IsTablet ? "ja" : "nein"),
                string.Format(c, "2 cm sind {0:0} Bildschirmpixel", ScreenValues.GetScreenPixelsFromInches(2 / 2.54f)),
                string.Format(c, "Hochformat: {0}", ScreenValues.IsPortrait ? "ja" : "nein"));
        }
    }
}
