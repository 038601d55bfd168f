using Platform.Core;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// The controls an audio entry carries for the reader's place and pace: the offer to go on where
/// the reader left the book, and in its seek bar the speed and the sleep timer. The book view
/// shows the offer and reacts to it; the speed and timer controls act on their own.
/// </summary>
public class EntryPlaceControls : Component
{
    public Button? resumeButton;
    public Label? resumeLabel;
    public Button? speedButton;
    public Label? speedLabel;
    public Button? timerButton;
    public Label? timerLabel;
    public SleepTimer? sleepTimer;
    /// <summary>Raised when the reader takes the offer to go on.</summary>
    public readonly Platform.Core.Event resumeClicked = new();

    protected override void Awake()
    {
        resumeButton?.OnClick.Listen(OnResumeClicked);
        speedButton?.OnClick.Listen(OnSpeedClicked);
        timerButton?.OnClick.Listen(OnTimerClicked);
    }

    protected override void Update()
    {
        if (speedButton is { Owner.ActiveInHierarchy: true } && speedLabel != null)
        {
            var text = PlaybackSpeed.Text(PlaybackSpeed.Current);
            if (speedLabel.Text != text) speedLabel.Text = text;
        }
        if (timerButton is { Owner.ActiveInHierarchy: true } && timerLabel != null && sleepTimer != null)
        {
            var text = sleepTimer.ControlText();
            if (timerLabel.Text != text) timerLabel.Text = text;
        }
    }

    /// <summary>Whether the offer to go on is shown.</summary>
    public bool ResumeOffered => resumeButton is { Owner.ActiveSelf: true };

    public void OfferResume(float seconds)
    {
        if (resumeButton == null) return;
        if (resumeLabel != null)
            resumeLabel.Text = ResumeText(seconds);
        resumeButton.Owner.SetActive(true);
    }

    public void WithdrawResume() => resumeButton?.Owner.SetActive(false);

    /// <summary>"Weiterhören bei 0:03".</summary>
    public static string ResumeText(float seconds) =>
        (Language.GetText("resumeAt") ?? "Weiterhören bei #TIME#").Replace("#TIME#", MediaPlayerProgressBar.TimeFormatFromSecondsToMinutesWithSeconds(seconds));

    private void OnResumeClicked() => resumeClicked.Invoke();

    private static void OnSpeedClicked() => PlaybackSpeed.Cycle();

    private void OnTimerClicked() => sleepTimer?.Cycle();
}
