/*
 * Loads five pictures through the streaming loader and reports the source of every one. Build lays
 * out the frames, hands addresses, images and log label to StreamingDemo, and starts its tour.
 * StreamingDemo registers as a log sink, collects messages while the loader works, and afterwards
 * deduces from them whether a picture came from network, disk or memory. The busy flag keeps
 * loading, restarting and clearing from overlapping, since they share the loader and the collected
 * messages.
 */
using System.Numerics;
using LUMO.Library.SmartStreamingLoader;
using Platform.Core;
using Platform.Imaging;
using Platform.Logging;
using Platform.UI;
using static Lumo.Showcase.Pages.ShowcaseUi;
using Loader = LUMO.Library.SmartStreamingLoader.SmartStreamingLoader;

namespace Lumo.Showcase.Pages;

/// <summary>
/// The streaming loader fetching five page pictures from the content server into its cache folder:
/// the first load comes from the network, the next from memory, after a restart of the loader from
/// the disk, and after clearing from the network again. The log says which for every picture.
/// </summary>
public sealed class StreamingCachePage : IShowcasePage
{
    public int Order => 50;
    public string Title => "Streaming-Cache";

    public void Build(SceneObject root, ShowcaseContext context)
    {
        Background(root, Paper);
        var intro = Row(root, "Intro", 12, 60);
        Text(intro, "Label", "Bilder vom Inhaltsserver über die Warteschlange (neueste Anfrage zuerst) in den Cache.", 19, Muted);

        var pictures = Row(root, "Pictures", 80, 170);
        var images = new List<Image>();
        for (var i = 0; i < 5; i++)
        {
            var frame = Box(pictures, $"Picture {i + 1}", new Vector2(0, 1), new Vector2(96, 128), new Vector2(i * 102, 0));
            Background(frame, Card, 8);
            var picture = Fill(frame, "Texture", 4, 4, 4, 4);
            var image = picture.AddComponent<Image>();
            image.PreserveAspect = true;
            images.Add(image);
            Text(Box(frame, "Number", new Vector2(0.5f, 0), new Vector2(96, 30), new Vector2(0, -34)), "Label", $"{i + 1}", 18, Muted, TextAlignment.MiddleCenter);
        }

        var buttons = Row(root, "Buttons", 270, 56);
        var demo = root.AddComponent<StreamingDemo>();
        // The task can be dropped here because Load catches exceptions and writes them into the
        // log card.
        Button(buttons, "Laden", new Vector2(0, 1), new Vector2(160, 56), Vector2.Zero, () => _ = demo.Load());
        Button(buttons, "Neustart", new Vector2(0.5f, 1), new Vector2(160, 56), Vector2.Zero, demo.Restart, Ink);
        Button(buttons, "Leeren", new Vector2(1, 1), new Vector2(160, 56), Vector2.Zero, demo.Clear, Ink);

        var card = Fill(root, "Log card", 16, 16, 16, 342);
        Background(card, Card, 16);
        var log = Text(Fill(card, "Log", 14, 12, 14, 12), "Label", "", 18, Ink);
        log.LineSpacing = 1.1f;

        // The last entry climbs one folder; Uri resolves it, so its address contains files/1003/
        // instead of files/1004/../1003/. That resolved text is what the log lines are compared
        // with.
        var files = new[] { "pagePreview_G01.jpg", "pagePreview_G02.jpg", "pagePreview_G03.jpg", "pagePreview_G04.jpg", "../1003/pagePreview_V01.jpg" };
        // Set must come before Tour, whose first Load needs the addresses and writes to the label.
        demo.Set(files.Select(f => new Uri(context.ServerBase, $"files/1004/{f}").ToString()).ToList(), images, log);
        demo.Tour();
    }

    /// <summary>Runs the loads and tells, from the loader's activity lines, where each picture came from.</summary>
    private sealed class StreamingDemo : Component, ILogSink
    {
        private const int MaxLines = 18;

        /// <summary>
        /// Info messages since the last Load began; Source and the download order are read from
        /// them.
        /// </summary>
        private readonly List<string> _activity = new();
        private readonly List<string> _lines = new();
        private Loader _loader = NewLoader();
        private List<string> _uris = new();
        private List<Image> _images = new();
        private Label _log = null!;
        private bool _busy;

        /// <summary>
        /// Both lists run in parallel: the picture for address i goes into image i.
        /// </summary>
        public void Set(List<string> uris, List<Image> images, Label log)
        {
            _uris = uris;
            _images = images;
            _log = log;
        }

        protected override void Awake() => Log.AddSink(this);

        /// <summary>
        /// Paired with Awake, so that the log does not keep calling a destroyed component.
        /// </summary>
        protected override void OnDestroy() => Log.RemoveSink(this);

        /// <summary>
        /// Takes Info messages from any sender; the prefixes checked in Load and Source pick out
        /// the relevant ones.
        /// </summary>
        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Info)
                _activity.Add(entry.Message);
        }

        /// <summary>Load, load again, restart, load: one pass from the network (or the disk, if an earlier run left the files), memory and disk.</summary>
        public async void Tour()
        {
            // Each step waits for the one before, because Load and Restart return without doing
            // anything while a load is running.
            await Load();
            await Load();
            Restart();
            await Load();
        }

        public async Task Load()
        {
            if (_busy)
                return;
            _busy = true;
            // Old messages have to go first, or a picture now served from memory would still count
            // as downloaded.
            _activity.Clear();
            try
            {
                var textures = await _loader.LoadManyTextures(_uris);
                // The page may have been closed during the wait, so images and label are left
                // alone; the finally block still runs.
                if (IsDestroyed)
                    return;
                var sources = new List<string>();
                for (var i = 0; i < _uris.Count; i++)
                {
                    // A missing texture leaves the earlier sprite in place and is listed as
                    // "fehlt".
                    if (textures[i] is { } texture)
                        _images[i].Sprite = Sprite.Create(texture);
                    sources.Add(textures[i] == null ? "fehlt" : Source(_uris[i]));
                }
                // Turns the download messages into picture numbers in the order they were logged:
                // lines for the fifth and then the fourth address give "5, 4". An address outside
                // the list would give 0.
                var order = _activity.Where(l => l.StartsWith("Downloading: ", StringComparison.Ordinal))
                    .Select(l => _uris.IndexOf(l["Downloading: ".Length..]) + 1).ToList();
                Add($"Bilder 1–5: {string.Join(", ", sources)}");
                if (order.Count > 0)
                    Add($"   geladen in der Reihenfolge {string.Join(", ", order)}");
            }
            catch (Exception e)
            {
                Add("Fehler: " + e.Message);
            }
            finally
            {
                // Reset on every way out, the early return and errors included; otherwise all
                // three buttons would stay without effect.
                _busy = false;
            }
        }

        /// <summary>A new loader on the same cache folder, as after starting the app again: the memory pool is gone.</summary>
        public void Restart()
        {
            if (_busy)
                return;
            _loader = NewLoader();
            Add("– Neustart: Speicher leer, Dateien bleiben –");
        }

        public void Clear()
        {
            if (_busy)
                return;
            _loader.CleanUp();
            foreach (var image in _images)
                image.Sprite = null;
            Add("– Cache geleert: Speicher und Ordner –");
        }

        private string Source(string uri)
        {
            // The order of the tests matters: a download line wins, then a file line, and memory
            // is what remains when neither was logged.
            if (_activity.Contains("Downloading: " + uri))
                return "Netz";
            // Cache files are named by the MD5 of their address.
            var file = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(uri)));
            return _activity.Exists(l => l.StartsWith("Load from file: ", StringComparison.Ordinal) && l.EndsWith(file, StringComparison.Ordinal))
                ? "Festplatte"
                : "Speicher";
        }

        private void Add(string line)
        {
            _lines.Add(line);
            // Drops the oldest lines so that at most 18 remain in the card.
            while (_lines.Count > MaxLines)
                _lines.RemoveAt(0);
            _log.Text = string.Join("\n", _lines);
        }

        /// <summary>
        /// Used for the first loader and for every restart, so both have the same cache mode.
        /// Without logActivity there would be no lines for Source to judge by.
        /// </summary>
        private static Loader NewLoader() => new() { CacheMode = CacheMode.Persistent, logActivity = true };
    }
}
