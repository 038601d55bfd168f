/*
 * Registers builders for the loading scene and two stage scenes, then offers buttons that load and
 * unload the stages through the static SceneLoader in different modes and styles. Loading goes by
 * name, so registration has to come first; each builder makes a root with its own canvas and adds
 * it to the scene it is given. LoaderReadout listens to the loader's static events for its log and
 * polls the loaded scenes for its list. When the page is destroyed, it detaches itself and unloads
 * all three scenes.
 */
using System.Numerics;
using LUMO.Library.Navigation;
using LUMO.Library.SceneManagement;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Logging;
using Platform.Scenes;
using Platform.Storage;
using Platform.Timing;
using Platform.UI;
using static Lumo.Showcase.Pages.ShowcaseUi;

namespace Lumo.Showcase.Pages;

/// <summary>
/// Two stage scenes switched behind the "Loading" scene: with its panel fading in and out, by a
/// hard switch, added beside each other and unloaded again; each stage remembers itself as the
/// last scene.
/// </summary>
public sealed class SceneLoaderPage : IShowcasePage
{
    /// <summary>
    /// These names serve as keys for registering, loading, finding and unloading, and as the text
    /// on the badges.
    /// </summary>
    private const string StageA = "Bühne A", StageB = "Bühne B";

    public int Order => 15;
    public string Title => "Szenen laden";

    public void Build(SceneObject root, ShowcaseContext context)
    {
        var scenes = Engine.Current.Scenes;
        scenes.Register(SceneLoader.LoadingSceneName, BuildLoadingScene);
        scenes.Register(StageA, scene => BuildStage(scene, StageA, Color.Hex("#2F6F8F"), new Vector2(0.3f, 0.62f)));
        scenes.Register(StageB, scene => BuildStage(scene, StageB, Color.Hex("#7A4F9A"), new Vector2(0.7f, 0.45f)));

        var card = Box(root, "Controls", new Vector2(0.5f, 0), new Vector2(508, 330), new Vector2(0, 16));
        Background(card, Card.WithAlpha(0.94f), 16);
        var size = new Vector2(232, 52);
        Button(card, "A weich laden", new Vector2(0, 1), size, new Vector2(14, -14),
            () => SceneLoader.Load(StageA, SceneLoader.SceneLoadingMode.SingleScene, SceneLoader.SceneLoadingStyle.LoadingScreenWithShowHideAnimation));
        Button(card, "B hart laden", new Vector2(1, 1), size, new Vector2(-14, -14),
            () => SceneLoader.Load(StageB, SceneLoader.SceneLoadingMode.SingleSceneAsync, SceneLoader.SceneLoadingStyle.LoadingScreenHardSwitch));
        Button(card, "B dazuladen", new Vector2(0, 1), size, new Vector2(14, -76),
            () => SceneLoader.Load(StageB, SceneLoader.SceneLoadingMode.AdditiveSceneAsync), Ink);
        Button(card, "B weich entladen", new Vector2(1, 1), size, new Vector2(-14, -76),
            () => SceneLoader.Unload(StageB, SceneLoader.SceneLoadingStyle.LoadingScreenWithShowHideAnimation), Ink);
        var log = Text(Fill(card, "Log", 16, 12, 16, 140), "Label", "", 18, Ink);
        // Added before the first load below because it subscribes in Awake. Its label is assigned
        // only after that, so Awake must not use it.
        card.AddComponent<LoaderReadout>().Label = log;

        // Starts with stage A only if neither stage is loaded yet, and adds it beside the present
        // scenes instead of replacing them.
        if (scenes.GetSceneByName(StageA) == null && scenes.GetSceneByName(StageB) == null)
            SceneLoader.Load(StageA, SceneLoader.SceneLoadingMode.AdditiveScene);
    }

    private static void BuildLoadingScene(Scene scene)
    {
        var root = new SceneObject("Loading UI");
        // Far above the stages' order of -10, so the loading panel covers them while they are
        // switched.
        root.AddComponent<Canvas>().SortingOrder = 100;
        root.AddComponent<CanvasScaler>().Mode = ScaleMode.ConstantPixelSize;
        var loader = root.AddComponent<SceneLoader>();
        var panelObject = Fill(root, "Loading panel");
        panelObject.AddComponent<FadeGroup>();
        Background(panelObject, Ink.WithAlpha(0.9f));
        Text(panelObject, "Caption", "Laden …", 34, Color.white, TextAlignment.MiddleCenter);
        var panel = panelObject.AddComponent<PanelFadeAlpha>();
        // The flag goes with the time below: the panel uses 0.5 in place of its own tween time.
        panel.OverrideTweenTime = true;
        panel.TweenTimeOverride = 0.5f;
        // Gives the loader the panel to show and hide; this is done before the root is added to
        // the scene, so the loader enters it fully set up.
        loader.LoadingPanel = panel;
        scene.Add(root);
    }

    /// <summary>
    /// Builds either stage; they differ in name, colour and spot. The two spots lie apart so that
    /// both badges can be seen when B is loaded beside A.
    /// </summary>
    private static void BuildStage(Scene scene, string name, Color color, Vector2 spot)
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>().SortingOrder = -10;
        root.AddComponent<CanvasScaler>().Mode = ScaleMode.ConstantPixelSize;
        // Starts below the shell's header, so the tint leaves that strip free.
        var backdrop = Fill(root, "Backdrop", top: ShowcaseShell.HeaderHeight);
        Background(backdrop, color.WithAlpha(0.35f));
        // The spot is anchor and pivot at once, so a badge stays inside any backdrop larger than
        // itself. At a width of 540, 0.3 puts its left edge at 0.3 × (540 − 220) = 96.
        var badge = Box(backdrop, "Badge", spot, new Vector2(220, 120));
        Background(badge, color, 20);
        Text(badge, "Name", name, 32, Color.white, TextAlignment.MiddleCenter);
        root.AddComponent<SceneSaver>();
        scene.Add(root);
    }

    /// <summary>Lists the loader's events and the loaded scenes, and takes the stages away with the page.</summary>
    private sealed class LoaderReadout : Component
    {
        public Label Label = null!;
        private readonly List<string> _events = new();

        /// <summary>
        /// The events are static and outlive the page, so each listener added here has its removal
        /// in OnDestroy.
        /// </summary>
        protected override void Awake()
        {
            SceneLoader.SceneLoaded.AddListener(OnLoaded);
            SceneLoader.SceneUnloaded.AddListener(OnUnloaded);
            SceneLoader.SceneLoaderRemoved.AddListener(OnRemoved);
        }

        protected override void Update()
        {
            // Leaves out the scene manager's kept scene, so the list names just the scenes that
            // were loaded on top of it.
            var loaded = Engine.Current.Scenes.LoadedScenes.Select(s => s.Name).Where(n => n != SceneManager.KeptSceneName);
            Label.Text = $"Geladen: {string.Join(", ", loaded)}\n"
                + $"Zuletzt gemerkt: {Prefs.GetString(SceneSaver.LastLoadedSceneKey, "–")}\n"
                + string.Join("\n", _events);
        }

        /// <summary>
        /// Detaches the listeners first, so the unloading below no longer writes to this readout.
        /// The loading scene is in the list too, since the page may be left in the middle of a
        /// switch.
        /// </summary>
        protected override void OnDestroy()
        {
            SceneLoader.SceneLoaded.RemoveListener(OnLoaded);
            SceneLoader.SceneUnloaded.RemoveListener(OnUnloaded);
            SceneLoader.SceneLoaderRemoved.RemoveListener(OnRemoved);
            foreach (var name in new[] { StageA, StageB, SceneLoader.LoadingSceneName })
                Engine.Current.Scenes.Unload(name);
        }

        /// <summary>
        /// The event carries no name, so it is taken from the loader's static field; when that is
        /// empty, a general text stands in.
        /// </summary>
        private void OnLoaded() => Note(string.IsNullOrEmpty(SceneLoader.SceneNameToLoad) ? "Szene geladen" : $"geladen: {SceneLoader.SceneNameToLoad}");
        private void OnUnloaded(string name) => Note($"entladen: {name}");
        private void OnRemoved() => Note("Ladebildschirm entfernt");

        private void Note(string line)
        {
            // The culture applies to the number inside the interpolated text: an event at 3.24
            // seconds begins with "3,2 s".
            _events.Add(string.Create(System.Globalization.CultureInfo.GetCultureInfo("de-DE"), $"{Time.Now:0.0} s  {line}"));
            // Keeps the four newest lines, so the log cannot outgrow its place under the buttons.
            if (_events.Count > 4) _events.RemoveAt(0);
        }
    }
}
