/*
 * Plays a spoken poem and keeps its subtitles in step with the sound. Build reads and parses the
 * subtitle file, hands everything to SubtitledPlayer with Set, and then starts the download with
 * Load. From the moment a clip is there, Update takes the source's playback time as the one clock:
 * it drives the subtitle object, whose listener fills the large line, as well as the time display
 * and the marked cue list. Play and Pause also work before the clip has arrived, by recording the
 * wish in a flag.
 */
using System.Globalization;
using System.Numerics;
using LUMO.Library.Media;
using LUMO.Library.Utils;
using Platform.Audio;
using Platform.Core;
using Platform.Storage;
using Platform.Timing;
using Platform.UI;
using static Lumo.Showcase.Pages.ShowcaseUi;
using Loader = LUMO.Library.SmartStreamingLoader.SmartStreamingLoader;

namespace Lumo.Showcase.Pages;

/// <summary>
/// A spoken poem from the content server, fetched through the streaming loader, with its SRT
/// subtitles following the playback time: the line being spoken is shown large and marked in the list.
/// </summary>
public sealed class SubtitlesPage : IShowcasePage
{
    public const string SubtitleFile = "gedicht_winter.srt";

    public int Order => 51;
    public string Title => "Untertitel";

    public void Build(SceneObject root, ShowcaseContext context)
    {
        Background(root, Paper);
        var intro = Row(root, "Intro", 12, 60);
        Text(intro, "Label", "Gedicht „Winter“ (MP3 vom Inhaltsserver) mit Untertiteln aus einer SRT-Datei.", 19, Muted);

        var stage = Row(root, "Stage", 84, 200);
        Background(stage, Ink, 16);
        var subtitle = Text(Fill(stage, "Subtitle", 20, 20, 20, 20), "Label", "", 30, Color.white, TextAlignment.MiddleCenter);

        var time = Text(Row(root, "Time", 296, 30), "Label", "", 20, Muted, TextAlignment.MiddleCenter);

        var buttons = Row(root, "Buttons", 336, 56);
        var player = root.AddComponent<SubtitledPlayer>();
        Button(buttons, "Abspielen", new Vector2(0, 1), new Vector2(160, 56), Vector2.Zero, player.Play);
        Button(buttons, "Pause", new Vector2(0.5f, 1), new Vector2(160, 56), Vector2.Zero, player.Pause, Ink);
        Button(buttons, "Von vorn", new Vector2(1, 1), new Vector2(160, 56), Vector2.Zero, player.Restart, Ink);

        var card = Fill(root, "Cues", 16, 16, 16, 408);
        Background(card, Card, 16);
        var cues = Text(Fill(card, "List", 16, 14, 16, 14), "Label", "", 19, Ink);
        cues.LineSpacing = 1.25f;

        var source = root.AddComponent<AudioSource>();
        // Needs DataFolders to have been configured, as Program.Main does at the start. If the
        // file is missing, ReadAllText throws and the page is not built.
        var srt = File.ReadAllText(Path.Combine(DataFolders.ResourcesPath, SubtitleFile));
        SrtParser.TryParseSubtitles(srt, out var subtitles);
        // Set comes first because Load writes to the time label at once.
        player.Set(source, subtitles, subtitle, time, cues);
        player.Load(new Uri(context.ServerBase, "files/1004/gedicht_winter.mp3").ToString());
    }

    private sealed class SubtitledPlayer : Component
    {
        private AudioSource _source = null!;
        private Subtitles _subtitles = null!;
        private Label _subtitle = null!;
        private Label _time = null!;
        private Label _cues = null!;
        /// <summary>
        /// What to do when the clip arrives: true at first, cleared by Pause and set again by Play
        /// while there is no clip.
        /// </summary>
        private bool _playWhenLoaded = true;

        public void Set(AudioSource source, Subtitles subtitles, Label subtitle, Label time, Label cues)
        {
            _source = source;
            _subtitles = subtitles;
            _subtitle = subtitle;
            _time = time;
            _cues = cues;
            subtitles.AddSubtitleChangedListener(OnSubtitleChanged);
            // A time of -1 lies before any cue, so the list appears with nothing marked.
            ShowCues(-1f);
        }

        public async void Load(string uri)
        {
            _time.Text = "Lädt …";
            // The poem plays as soon as it is here: the sound device gets ready while it loads.
            Platform.Hosting.Engine.Current.Audio.SoundExpected = true;
            var clip = await new Loader().LoadAudioClip(uri);
            // After the wait the page may be gone; its source and labels are then not touched.
            if (IsDestroyed)
                return;
            if (clip == null)
            {
                _time.Text = "Das Gedicht konnte nicht geladen werden.";
                return;
            }
            _source.clip = clip;
            if (_playWhenLoaded)
                _source.Play();
        }

        public void Play()
        {
            if (_source.clip == null) { _playWhenLoaded = true; return; }
            // A position above zero in a stopped source means it was paused, so it goes on from
            // there; in the other cases Play is called.
            if (_source.time > 0 && !_source.isPlaying) _source.UnPause();
            else _source.Play();
        }

        public void Pause()
        {
            _playWhenLoaded = false;
            _source.Pause();
        }

        public void Restart()
        {
            // Stopping and setting the time to 0 steers Play past its UnPause branch. SetTime(0)
            // takes the subtitles back at once instead of at the next Update.
            _source.Stop();
            _source.time = 0;
            _subtitles.SetTime(0);
            Play();
        }

        protected override void Update()
        {
            // Until the clip is there, the loading or error text in the time label stays
            // untouched.
            if (_source.clip is not { } clip)
                return;
            var now = _source.time;
            _subtitles.SetTime(now);
            // German number format, so 3.42 of 41 seconds reads "3,4 s von 41,0 s".
            _time.Text = string.Format(CultureInfo.GetCultureInfo("de-DE"), "{0:0.0} s von {1:0.0} s", now, clip.length);
            ShowCues(now);
        }

        protected override void OnDestroy()
        {
            // Undoes the subscription made in Set, so the subtitles hold no reference to a
            // destroyed player.
            _subtitles.RemoveSubtitleChangedListener(OnSubtitleChanged);
            if (Platform.Hosting.Engine.HasCurrent) Platform.Hosting.Engine.Current.Audio.SoundExpected = false;
        }

        private void OnSubtitleChanged(string text) => _subtitle.Text = text;

        // The cue being spoken in the accent colour, the others plain, each with its span.
        private void ShowCues(float now)
        {
            var culture = CultureInfo.GetCultureInfo("de-DE");
            // Missing entries count as an empty list and give an empty text.
            _cues.Text = string.Join("\n", (_subtitles.Entries ?? []).Select((cue, i) =>
            {
                var line = string.Format(culture, "{0}. {1:0.00}–{2:0.00} s  {3}", i + 1, cue.startTime, cue.endTime, Plain(cue.text));
                // The start belongs to the cue, the end does not: with cues 1.00–2.50 and
                // 2.50–4.00, only the second is marked at 2.50.
                return now >= cue.startTime && now < cue.endTime ? $"<color=#E07A2F>{line}</color>" : line;
            }));
        }

        /// <summary>
        /// Removes tags from the cue text, so "&lt;i&gt;Schnee&lt;/i&gt;" becomes "Schnee" and
        /// cannot interfere with the colour tag put around the line. A "&lt;" with no "&gt;" after
        /// it stays.
        /// </summary>
        private static string Plain(string text) => System.Text.RegularExpressions.Regex.Replace(text, "<[^>]*>", "");
    }
}
