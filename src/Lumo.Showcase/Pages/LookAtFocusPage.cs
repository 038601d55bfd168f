/*
 * Builds a page on which a turning camera sweeps a ring of ten cubes while a LookAtFocusHandler,
 * measuring from the camera's transform, decides which of them are in focus. Build wires the scene
 * once; from then on the spinner turns the camera and FocusReadout polls the handler in
 * LateUpdate, recolouring the cubes and rewriting the label. The handler's found and lost events
 * feed just the short log; colours and names come from its current state. One cube list supplies
 * both the handler's targets and the readout, so the two stay matched.
 */
using System.Numerics;
using LUMO.Library.Utils;
using LUMO.Utils;
using Platform.Core;
using Platform.Spatial;
using Platform.UI;
using static Lumo.Showcase.Pages.ShowcaseUi;

namespace Lumo.Showcase.Pages;

/// <summary>
/// A camera turning slowly in a ring of cubes: the cubes inside its focus cone light up, nearer
/// ones within a wider angle, and the straightest one is named.
/// </summary>
public sealed class LookAtFocusPage : IShowcasePage
{
    private static readonly Color Idle = Color.Hex("#5B6B7C");
    private static readonly Color Focused = Color.Hex("#E07A2F");
    private static readonly Color Best = Color.Hex("#F2C14E");

    public int Order => 40;
    public string Title => "Blickfokus";

    public void Build(SceneObject root, ShowcaseContext context)
    {
        var world = Scene3DUi.World(root);
        var camera = Scene3DUi.Camera(world, new Vector3(0, 1.2f, 0), Color.Hex("#1B2430"));
        camera.fieldOfView = 70;
        camera.transform.localEulerAngles = new Vector3(12, 0, 0);
        // Only Y has a speed: at 24 degrees per second a full turn takes 15 seconds.
        var spinner = camera.Owner.AddComponent<Spinner>();
        spinner.DegreesPerAxisPerSecond = new Vector3(0, 24, 0);

        Scene3DUi.Surface(world, "Floor", SurfaceShape.Quad, new Vector3(0, -0.6f, 0), new Vector3(30, 30, 1), Color.Hex("#2C3A4A"))
            .transform.localEulerAngles = new Vector3(90, 0, 0);
        var cubes = new List<SurfaceRenderer>();
        for (var i = 0; i < 10; i++)
        {
            // Ten equal steps of 36 degrees, with even cubes at radius 5 and odd ones at 9, so
            // that near and far cubes alternate. Cube 0 lands at (0, 0.2, 5), cube 1 at about
            // (5.29, 0.2, 7.28).
            var angle = i / 10f * MathF.Tau;
            var radius = i % 2 == 0 ? 5f : 9f;
            var cube = Scene3DUi.Surface(world, $"Würfel {i + 1}", SurfaceShape.Cube,
                new Vector3(MathF.Sin(angle) * radius, 0.2f, MathF.Cos(angle) * radius), new Vector3(0.9f, 0.9f, 0.9f), Idle);
            cube.transform.localEulerAngles = new Vector3(0, i * 20, 0);
            cubes.Add(cube);
        }

        var focusObject = ShowcaseUi.Child(root, "Focus");
        var focus = focusObject.AddComponent<LookAtFocusHandler>();
        focus.TargetTransforms = cubes.Select(c => (Transform3D?)c.transform).ToArray();
        focus.FocusSeekerTransform = camera.transform;
        focus.MinFocusAngle = 50;
        focus.MinFocusValueBasicDistance = 4;
        focus.CheckFocus = true;

        var card = Box(root, "Readout", new Vector2(0.5f, 0), new Vector2(508, 150), new Vector2(0, 16));
        Background(card, Card.WithAlpha(0.92f), 16);
        var text = Text(Fill(card, "Text", 16, 12, 16, 12), "Label", "", 20, Ink);
        Button(card, "Anhalten", new Vector2(1, 0), new Vector2(150, 48), new Vector2(-14, 12),
            () => { if (spinner.IsSpinning) spinner.DisableSpinning(); else spinner.EnableSpinning(); }, Ink);
        // Set must follow AddComponent directly, because LateUpdate reads the three fields without
        // a null check.
        card.AddComponent<FocusReadout>().Set(focus, cubes, text);
        spinner.EnableSpinning();
    }

    private sealed class FocusReadout : Component
    {
        private LookAtFocusHandler _focus = null!;
        private List<SurfaceRenderer> _cubes = null!;
        private Label _label = null!;
        private readonly List<string> _events = new();

        public void Set(LookAtFocusHandler focus, List<SurfaceRenderer> cubes, Label label)
        {
            _focus = focus;
            _cubes = cubes;
            _label = label;
            focus.FocusFound.AddListener((_, t) => Note($"+ {t?.Name}"));
            focus.FocusLost.AddListener((_, t) => { if (t != null) Note($"− {t.Name}"); });
        }

        private void Note(string line)
        {
            _events.Add(line);
            // Drops the oldest line, so the log holds the last four events.
            if (_events.Count > 4) _events.RemoveAt(0);
        }

        protected override void LateUpdate()
        {
            // The best cube can also be among the focused ones, so it is tested first to get its
            // own colour. With no best object the comparison matches no cube.
            var best = _focus.BestRatedFocusedObject;
            foreach (var cube in _cubes)
                cube.material.color = cube.transform == best ? Best : _focus.FocusedObjects.Contains(cube.transform) ? Focused : Idle;
            var rating = best != null ? _focus.GetFocusRating(best) : 0;
            // Without a best object an empty line takes its place, which keeps the event log on
            // the third line instead of letting it jump.
            _label.Text = $"Im Blick: {(_focus.IsFocused ? string.Join(", ", _focus.FocusedObjects.Select(o => o.Name)) : "nichts")}\n"
                + (best != null ? $"Am geradesten: {best.Name} (Wertung {rating.ToString("0.00", System.Globalization.CultureInfo.GetCultureInfo("de-DE"))})\n" : "\n")
                + string.Join("  ", _events);
        }
    }
}
