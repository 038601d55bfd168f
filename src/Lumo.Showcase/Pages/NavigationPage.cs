/*
 * Builds three screens and a detached pop-up inside a clipped stage and drives them through one
 * NavigationController. The buttons hand the controller a target and, mostly, parameters written
 * as a query string; the ParameterReadout on the target screen receives them through
 * INavigationAware and prints them. StackReadout keeps no copy of the stack but prints the
 * controller's own text in Update. Order matters during setup: the controller and the screens are
 * configured while still detached and parented afterwards, and the pop-up's animator has its
 * states before PanelAnimation is added.
 */
using System.Numerics;
using LUMO.Library.Navigation;
using Platform.Animation;
using Platform.App;
using Platform.Core;
using Platform.UI;
using static Lumo.Showcase.Pages.ShowcaseUi;

namespace Lumo.Showcase.Pages;

/// <summary>
/// A stack of three screens shown by data-driven transitions (fade, slide, scale): forward with
/// parameters from a query string, back, and a new root; each screen shows what it was given.
/// </summary>
public sealed class NavigationPage : IShowcasePage
{
    public int Order => 10;
    public string Title => "Navigation";

    public void Build(SceneObject root, ShowcaseContext context)
    {
        Background(root, Paper);
        // The bottom inset of 306 leaves room for the buttons, whose area ends 290 above the
        // page's lower edge, giving a gap of 16.
        var stage = Fill(root, "Stage", 16, 306, 16, 16);
        Background(stage, Muted.WithAlpha(0.25f), 16);
        stage.AddComponent<RectMask>();

        var navigationObject = new SceneObject("Navigation");
        var controller = navigationObject.AddComponent<NavigationController>();
        controller.MovePanelToTopOnShow = true;

        var home = Screen(stage, "Start", Color.Hex("#2F6F8F"), new TweenParameters { type = TweenType.AlphaFade, speed = 0.35f });
        var details = Screen(stage, "Details", Color.Hex("#7A4F9A"),
            new TweenParameters { type = TweenType.SlideToSide, speed = 0.45f, reverseDirection = true });
        var settings = Screen(stage, "Einstellungen", Color.Hex("#3E8E5A"),
            new TweenParameters { type = TweenType.Scale, speed = 0.4f },
            new TweenParameters { type = TweenType.AlphaFade, speed = 0.4f });
        controller.StartScreen = home;
        // Parented only now, so the controller joins the stage with its start screen and options
        // already set.
        navigationObject.SetParent(stage);

        // Captured by the button's lambda, so the count lasts as long as the page and goes up with
        // each press of the Details button.
        var visits = 0;
        // The top inset is worked out from the page height so that the area is 274 high: height −
        // 16 − (height − 290). The height is read once, so the root must have its size by now.
        var buttons = Fill(root, "Buttons", 16, 16, 16, root.Transform.rect.height - 290);
        // The screen name is escaped because it becomes part of a query string, and is empty when
        // no screen is current. The first press from the start screen sends
        // "?von=Start&besuch=1&gruss=Hallo%20Welt".
        Button(buttons, "Details »", new Vector2(0, 1), new Vector2(250, 56), Vector2.Zero,
            () => controller.NavigateTo(details, new NavigationParameters($"?von={Uri.EscapeDataString(controller.CurrentScreen?.Name ?? "")}&besuch={++visits}&gruss=Hallo%20Welt")));
        Button(buttons, "Einstellungen »", new Vector2(1, 1), new Vector2(250, 56), Vector2.Zero,
            () => controller.NavigateTo(settings, new NavigationParameters($"?von={Uri.EscapeDataString(controller.CurrentScreen?.Name ?? "")}&dunkel=true")));
        Button(buttons, "« Zurück", new Vector2(0, 1), new Vector2(250, 56), new Vector2(0, -66), () => controller.NavigateBack(), Ink);
        Button(buttons, "Start als Wurzel", new Vector2(1, 1), new Vector2(250, 56), new Vector2(0, -66),
            () => controller.NavigateTo(home, null, setAsRootScreen: true), Ink);
        var popup = Popup(stage);
        Button(buttons, "Hinweis (abgelöst)", new Vector2(0.5f, 1), new Vector2(516, 56), new Vector2(0, -132),
            () =>
            {
                // Over whichever screen the stack last put on top.
                popup.SetToTop();
                controller.OpenDetached(popup, new NavigationParameters("?anlass=Hinweis"));
            }, Muted);
        var stack = Text(Fill(buttons, "Stack", top: 202), "Label", "", 20, Ink);
        buttons.AddComponent<StackReadout>().Set(controller, stack);
    }

    /// <summary>A pop-up beside the stack, shown and hidden by an animator that grows and fades it.</summary>
    private static NavigationScreen Popup(SceneObject stage)
    {
        var obj = Box(stage, "Hinweis", new Vector2(0.5f, 0.5f), new Vector2(380, 200));
        var group = obj.AddComponent<FadeGroup>();
        Background(obj, Accent, 18);
        Text(Fill(obj, "Text", 20, 20, 20, 20), "Label", "Ein abgelöster Bildschirm neben dem Stapel.\n« Zurück schließt zuerst ihn.", 22, Color.white, TextAlignment.MiddleCenter);
        var animator = obj.AddComponent<Animator>();
        animator.UnscaledTime = true;
        // Maps progress to a look: 0 is invisible at 0.6 of full size, 0.5 is half faded at 0.8,
        // and 1 is opaque at full size. Both clips use it, so opening and closing pass through the
        // same poses.
        void Pose(float t)
        {
            group.Alpha = t;
            obj.Transform.LocalScale = new Vector3(0.6f + 0.4f * t, 0.6f + 0.4f * t, 1);
        }
        // Runs the pose backwards, so this clip ends where the showing clip starts. The open flag
        // alone switches between the two states, and both take their speed from the same
        // parameter.
        var hidden = new AnimatorState("Verborgen", new AnimationClip("ausblenden", t => Pose(1 - t))) { SpeedParameter = PanelAnimation.AnimationTimeParameter };
        var shown = new AnimatorState("Sichtbar", new AnimationClip("einblenden", Pose)) { SpeedParameter = PanelAnimation.AnimationTimeParameter };
        hidden.When(PanelAnimation.IsOpenParameter, true, shown);
        shown.When(PanelAnimation.IsOpenParameter, false, hidden);
        animator.SetEntryState(hidden);
        // The entry state's clip begins at the fully shown pose; the huge speed brings it to its
        // hidden end at once instead of letting the pop-up be seen fading out at the start.
        animator.SetFloat(PanelAnimation.AnimationTimeParameter, float.MaxValue);
        obj.AddComponent<PanelAnimation>();
        return obj.AddComponent<NavigationScreen>();
    }

    /// <summary>
    /// Builds one screen while it is detached from the stage. The tweens go into the panel's list
    /// together, so a screen given two of them, such as scale and fade, carries both.
    /// </summary>
    private static NavigationScreen Screen(SceneObject stage, string name, Color color, params TweenParameters[] tweens)
    {
        var obj = new SceneObject(name);
        obj.Transform.AnchorMin = Vector2.Zero;
        obj.Transform.AnchorMax = Vector2.One;
        // With the anchors at the stage's corners a negative size means smaller than the stage,
        // here by 32 in width and height.
        obj.Transform.SizeDelta = new Vector2(-32, -32);
        obj.AddComponent<FadeGroup>();
        Background(obj, color, 14);
        var panel = obj.AddComponent<NGNPanel>();
        panel.tweens.AddRange(tweens);
        var screen = obj.AddComponent<NavigationScreen>();
        screen.ClosePanelOnNavigateFrom = true;
        Text(Fill(obj, "Title", 24, 0, 24, 24), "Label", name, 40, Color.white);
        var info = Text(Fill(obj, "Parameters", 24, 24, 24, 90), "Label", "", 22, Color.white);
        obj.AddComponent<ParameterReadout>().Label = info;
        // Parented last, so the screen enters the stage with its panel, tweens and readout label
        // complete.
        obj.SetParent(stage);
        return screen;
    }

    /// <summary>Shows on its screen the parameters it was navigated to with.</summary>
    private sealed class ParameterReadout : Component, INavigationAware
    {
        /// <summary>
        /// Assigned by Screen right after the component is added; OnNavigatedTo writes to it
        /// unchecked.
        /// </summary>
        public Label Label = null!;

        /// <summary>
        /// Rebuilds the whole text on each arrival, so nothing from an earlier visit remains. It
        /// lists the text entries as they came, then reads two of them again as typed values, and
        /// last turns the texts back into a query.
        /// </summary>
        public void OnNavigatedTo(NavigationParameters parameters)
        {
            var lines = new List<string> { parameters.NavigatesBack ? "zurück hierher" : "vorwärts hierher" };
            // Collects only the string entries, so values of other types stay out of the query
            // line at the end.
            var texts = new NavigationParameters();
            foreach (var (key, value) in parameters)
                if (value is string text)
                {
                    lines.Add($"{key} = {text}");
                    texts.Add(key, text);
                }
            // The value arrived as text and is converted on reading: "besuch=2" gives the number
            // 2. Without the key the line is left out.
            if (parameters.TryGetValue<int>("besuch", out var visit)) lines.Add($"Besuch Nr. {visit} (als Zahl gelesen)");
            if (parameters.GetValue("dunkel", false)) lines.Add("dunkel: ja (als Wahrheitswert gelesen)");
            lines.Add($"Anfrage: {texts}");
            Label.Text = string.Join("\n", lines);
        }

        /// <summary>
        /// The interface asks for these three as well; this readout only needs the moment of
        /// arrival.
        /// </summary>
        public void OnNavigatedToComplete(NavigationParameters? parameters) { }
        public void OnNavigatedFrom(NavigationParameters parameters) { }
        public void OnNavigatedFromComplete(NavigationParameters? parameters) { }
    }

    /// <summary>Writes the controller's stack under the buttons.</summary>
    private sealed class StackReadout : Component
    {
        private NavigationController _controller = null!;
        private Label _label = null!;

        /// <summary>
        /// Must be called before the first Update, which uses both fields unchecked.
        /// </summary>
        public void Set(NavigationController controller, Label label) { _controller = controller; _label = label; }

        protected override void Update() => _label.Text = _controller.ToString();
    }
}
