/*
 * Builds a small 3D scene with a page-wide drag area and a readout over it. The drag component
 * sits on the area but turns the cube, and the readout polls both each frame. The flag hangs from
 * the cube through a holder whose two normalizers cancel the inherited scale and rotation, while
 * the spinners run on their own once enabled.
 */
using System.Globalization;
using System.Numerics;
using LUMO.Library.Utils;
using LUMO.Utils;
using Platform.Core;
using Platform.Imaging;
using Platform.Logging;
using Platform.Spatial;
using Platform.UI;
using static Lumo.Showcase.Pages.ShowcaseUi;

namespace Lumo.Showcase.Pages;

/// <summary>
/// A cube wearing a book cover that turns when dragged and coasts to a stop after release, and
/// three spinners below it: about x, smoothly about y, and about z in 30-degree steps. A flag on
/// a corner of the cube keeps its size and stays upright whatever the cube does.
/// </summary>
public sealed class DragRotationPage : IShowcasePage
{
    public int Order => 50;
    public string Title => "Drehen und Kreisel";

    public void Build(SceneObject root, ShowcaseContext context)
    {
        var world = Scene3DUi.World(root);
        Scene3DUi.Camera(world, new Vector3(0, 0, -6), Color.Hex("#22313F"));

        var cube = Scene3DUi.Surface(world, "Würfel", SurfaceShape.Cube, new Vector3(0, 0.9f, 0), new Vector3(2.2f, 2.2f, 2.2f), Color.white, Cover());
        cube.transform.localEulerAngles = new Vector3(-20, 30, 0);
        var holder = Transform3D.Of(ShowcaseUi.Child(cube.Owner, "Marke"));
        // Measured in the cube's own scaled space: 0.5 times the scale of 2.2 puts the holder 1.1
        // units from the cube's centre.
        holder.localPosition = new Vector3(0, 0.5f, 0);
        // Sets the holder's scale to the inverse of its parent's, 1 / 2.2 or about 0.45, so the
        // sizes of the two flag parts below are not enlarged by the cube.
        holder.Owner.AddComponent<LUMO.Library.Utils.ScaleNormalizer>();
        // Sets the holder's world angles back to zero whenever the cube's have changed; its
        // position still follows the cube.
        holder.Owner.AddComponent<RotationNormalizer>();
        Scene3DUi.Surface(holder, "Fähnchen", SurfaceShape.Cube, new Vector3(0, 0.35f, 0), new Vector3(0.12f, 0.7f, 0.12f), Color.Hex("#E07A2F"));
        Scene3DUi.Surface(holder, "Fahne", SurfaceShape.Quad, new Vector3(0.22f, 0.58f, 0), new Vector3(0.36f, 0.24f, 1), Color.Hex("#F2C14E"));

        // Name, position, degrees per second, step size and colour. A zero step turns smoothly;
        // with 100 degrees per second and a step of 30, the last one has reached 50 after half a
        // second but shows 30.
        var spinners = new[]
        {
            ("um x", new Vector3(-1.25f, -1.75f, 0), new Vector3(90, 0, 0), Vector3.Zero, Color.Hex("#3E8E5A")),
            ("um y", new Vector3(0, -1.75f, 0), new Vector3(0, 120, 0), Vector3.Zero, Color.Hex("#2F6F8F")),
            ("um z, in Schritten", new Vector3(1.25f, -1.75f, 0), new Vector3(0, 0, 100), new Vector3(0, 0, 30), Color.Hex("#7A4F9A")),
        };
        foreach (var (name, position, speed, step, color) in spinners)
        {
            var spun = Scene3DUi.Surface(world, name, SurfaceShape.Cube, position, new Vector3(0.65f, 0.65f, 0.65f), color);
            var spinner = spun.Owner.AddComponent<Spinner>();
            spinner.DegreesPerAxisPerSecond = speed;
            spinner.StepSizePerAxis = step;
            // A spinner stands still until this call, which also takes the object's present angles
            // as its start.
            spinner.EnableSpinning();
        }

        // The drag goes to a see-through area over the page; it turns the cube.
        var area = Fill(root, "Drag area", 0, 170, 0, 0);
        Background(area, Color.clear);
        var drag = area.AddComponent<DragRotationObject>();
        drag.TargetTransform = cube.transform;

        // Reaches up to 16 + 140 = 156, just under the drag area, which starts at 170; a taller
        // card needs a larger inset there.
        var card = Box(root, "Readout", new Vector2(0.5f, 0), new Vector2(508, 140), new Vector2(0, 16));
        Background(card, Card.WithAlpha(0.92f), 16);
        var text = Text(Fill(card, "Text", 16, 12, 16, 12), "Label", "", 20, Ink);
        // Set must follow at once, because the readout's Update uses all three references without
        // a null check.
        card.AddComponent<DragReadout>().Set(drag, cube.transform, text);
    }

    /// <summary>A cover of the sample library, or a checker board when it cannot be read.</summary>
    private static Platform.Imaging.Texture2D Cover()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "library", "books", "1004", "cover.jpg");
        // Painted first so that there is a texture to return without a cover file; squares are 8
        // pixels wide, so x = 8, y = 0 gives an odd sum and the accent colour.
        var texture = Scene3DUi.Paint(64, 64, (x, y) => (x / 8 + y / 8) % 2 == 0 ? Paper : Accent);
        try
        {
            // A missing file is passed over without a log entry; only a file that exists but does
            // not load gives a warning.
            if (File.Exists(path) && !texture.LoadImage(File.ReadAllBytes(path))) Log.Warning($"Cover not readable: {path}");
        }
        catch (IOException e)
        {
            Log.Warning($"Cover not readable: {e.Message}");
        }
        return texture;
    }

    /// <summary>
    /// Reads the drag state anew each frame instead of listening for changes, so it also follows
    /// the cube while it coasts.
    /// </summary>
    private sealed class DragReadout : Component
    {
        private DragRotationObject _drag = null!;
        private Transform3D _cube = null!;
        private Label _label = null!;

        public void Set(DragRotationObject drag, Transform3D cube, Label label) { _drag = drag; _cube = cube; _label = label; }

        protected override void Update()
        {
            // Dragging is tested first and wins should both flags be set.
            var state = _drag.IsDragged ? "wird gezogen" : _drag.IsSlowingDown ? "läuft aus" : "ruht";
            var e = _cube.eulerAngles;
            _label.Text = string.Format(CultureInfo.GetCultureInfo("de-DE"),
                "Würfel ziehen, um ihn zu drehen; losgelassen läuft er aus.\nZustand: {0} · Drehung je Bild {1:0.00}°/{2:0.00}°\nWinkel: {3:0} / {4:0} / {5:0}",
                state, _drag.RotationDelta.X, _drag.RotationDelta.Y, e.X, e.Y, e.Z);
        }
    }
}
