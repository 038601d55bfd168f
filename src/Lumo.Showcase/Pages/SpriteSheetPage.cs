/*
 * Paints a grid of eight frames into one texture and lets a SurfaceSpriteAnimator play it on a
 * quad. Build creates the sheet with PaintFrame as its painter, configures and starts the
 * animator, then wires the four buttons straight to the animator's methods. FrameReadout polls the
 * same animator on every update and writes its state into the label, so the buttons need no
 * refresh code of their own.
 */
using System.Globalization;
using System.Numerics;
using LUMO.Library.Animation;
using Platform.Core;
using Platform.Imaging;
using Platform.Spatial;
using Platform.UI;
using static Lumo.Showcase.Pages.ShowcaseUi;

namespace Lumo.Showcase.Pages;

/// <summary>A flip-book on a quad in the 3D scene: a sheet of 4 × 2 frames played at 6 frames a second, with play, pause and single steps.</summary>
public sealed class SpriteSheetPage : IShowcasePage
{
    private const int Frame = 128, Columns = 4, Rows = 2;

    public int Order => 30;
    public string Title => "Sprite-Sheet";

    public void Build(SceneObject root, ShowcaseContext context)
    {
        var world = Scene3DUi.World(root);
        Scene3DUi.Camera(world, new Vector3(0, 0, -4), Color.Hex("#24303F"));
        var sheet = Scene3DUi.Paint(Frame * Columns, Frame * Rows, PaintFrame);
        sheet.name = "flip-book sheet";

        var quad = Scene3DUi.Surface(world, "Flip-book", SurfaceShape.Quad, new Vector3(0, 0.95f, 0), new Vector3(1.6f, 1.6f, 1), Color.white);
        // The quad stays disabled until sheet, frame size and grid are set and Play has been
        // called; it is enabled again as the last step.
        quad.Enabled = false;
        var animator = quad.Owner.AddComponent<SurfaceSpriteAnimator>();
        animator.SpriteSheetTexture = sheet;
        animator.SingleSpriteResolution = new Vector2(Frame, Frame);
        animator.NumberOfColumnsAndRows = new Vector2(Columns, Rows);
        animator.FramesPerSecond = 6;
        animator.Play();
        quad.Enabled = true;

        // The whole sheet beside it, to see which window the flip-book shows.
        Scene3DUi.Surface(world, "Sheet", SurfaceShape.Quad, new Vector3(0, -0.65f, 0), new Vector3(2.4f, 1.2f, 1), Color.white, sheet);

        var controls = Box(root, "Controls", new Vector2(0.5f, 0), new Vector2(508, 150), new Vector2(0, 16));
        Background(controls, Card.WithAlpha(0.92f), 16);
        var status = Text(Fill(controls, "Status", 16, 80, 16, 12), "Label", "", 22, Ink, TextAlignment.UpperCenter);
        Button(controls, "«", new Vector2(0, 0), new Vector2(110, 56), new Vector2(16, 14), animator.PrevFrame, Ink);
        Button(controls, "Abspielen", new Vector2(0.5f, 0), new Vector2(120, 56), new Vector2(-66, 14), animator.Play);
        Button(controls, "Pause", new Vector2(0.5f, 0), new Vector2(120, 56), new Vector2(66, 14), animator.Pause);
        Button(controls, "»", new Vector2(1, 0), new Vector2(110, 56), new Vector2(-16, 14), animator.NextFrame, Ink);
        controls.AddComponent<FrameReadout>().Set(animator, status);
    }

    /// <summary>Each frame has its own hue, a ball one step further along, and its number as dots.</summary>
    private static Color PaintFrame(int x, int y)
    {
        // Integer division finds the frame and the remainder the place within it. Pixel (300, 140)
        // lies in column 2, row 1, so index is 6 and the local point (44, 12); the third dot,
        // centred at (42, 16), is about 4.5 away, so the pixel is dark.
        var column = x / Frame;
        var row = y / Frame;
        var index = row * Columns + column;
        float fx = x % Frame, fy = y % Frame;
        var hue = index / (float)(Columns * Rows);
        var background = Hsv(hue, 0.45f, 0.95f);
        if (fx < 3 || fy < 3 || fx > Frame - 4 || fy > Frame - 4) return Color.Hex("#1E2A38");
        var angle = index / (float)(Columns * Rows) * MathF.Tau;
        var ball = new Vector2(Frame / 2f + MathF.Cos(angle) * 34, Frame / 2f - MathF.Sin(angle) * 34);
        if (Vector2.Distance(new Vector2(fx, fy), ball) < 16) return Hsv(hue + 0.5f, 0.8f, 0.55f);
        // Frame index gets index + 1 dots, 14 pixels apart. The eighth ends near x = 117, inside
        // the border at 125; a ninth would run into it.
        for (var dot = 0; dot <= index; dot++)
            if (Vector2.Distance(new Vector2(fx, fy), new Vector2(14 + dot * 14, 16)) < 5) return Color.Hex("#1E2A38");
        return background;
    }

    private static Color Hsv(float h, float s, float v)
    {
        // Wraps the hue into 0 up to 1, negative values included, and scales it to six sectors.
        // PaintFrame passes hue + 0.5, which can exceed 1: 1.25 becomes 0.25, then 1.5, so sector
        // 1 with f = 0.5.
        h = (h % 1 + 1) % 1 * 6;
        var i = (int)h;
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch { 0 => new(v, t, p), 1 => new(q, v, p), 2 => new(p, v, t), 3 => new(p, q, v), 4 => new(t, p, v), _ => new(v, p, q) };
    }

    private sealed class FrameReadout : Component
    {
        private SurfaceSpriteAnimator _animator = null!;
        private Label _label = null!;

        /// <summary>
        /// Has to run before the first Update, which reads both fields without a null check.
        /// </summary>
        public void Set(SurfaceSpriteAnimator animator, Label label) { _animator = animator; _label = label; }

        protected override void Update()
        {
            // Without a material the offset reads as zero, so the text can still be built.
            var offset = _animator.Material?.mainTextureOffset ?? Vector2.Zero;
            _label.Text = string.Format(CultureInfo.GetCultureInfo("de-DE"), "Bild {0} von {1} · {2} · Fenster ab ({3:0.00}; {4:0.00})",
                _animator.CurrentFrame + 1, _animator.NumberOfFrames, _animator.IsPlaying ? "läuft" : "angehalten", offset.X, offset.Y);
        }
    }
}
