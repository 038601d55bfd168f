using System.Globalization;
using Platform.Core;
using Platform.Layout;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// The seek bar an audio entry shows while it plays: elapsed time and length as minutes and
/// two-digit seconds, a slider that follows the sound, and pressing or dragging to seek.
/// </summary>
public class MediaPlayerProgressBar : Component
{
    public delegate void OnSliderPressDown();
    public delegate void OnSliderPressUp();
    public delegate void OnSetPlayPositionBySlider(float playPositionPercent);

    public OnSliderPressDown? onSliderPressDown;
    public OnSliderPressUp? onSliderPressUp;
    public OnSetPlayPositionBySlider? onSliderDrag;
    public RectTransform? rect;
    public Slider? slider;
    public Label? textFieldClipLength;
    public Label? textFieldCurrentTime;
    /// <summary>The length read back from the length text, in whole seconds; −1 when unknown.</summary>
    public float currentLengthInSeconds = -1f;
    public bool sliderIsPressed;

    protected override void Awake()
    {
        rect = Transform;
        if (slider == null) return;
        // Bound here rather than in every scene: the slider's press, release and value change.
        slider.PointerDown.Listen(SliderPressDown);
        slider.PointerUp.Listen(SliderPressUp);
        slider.OnValueChanged.Listen(OnSliderValueChanged);
    }

    public RectTransform GetRect() => rect ?? Transform;

    public float GetHeight() => GetRect().rect.height;

    /// <summary>"m:ss": whole minutes (not wrapped into hours) and two-digit seconds.</summary>
    public static string TimeFormatFromSecondsToMinutesWithSeconds(float seconds)
    {
        var whole = (long)Math.Floor(seconds);
        var s = whole % 60;
        var m = (long)Math.Floor(seconds / 60f);
        return m.ToString(CultureInfo.InvariantCulture) + ":" + (s <= 9 ? "0" : "") + s.ToString(CultureInfo.InvariantCulture);
    }

    public void SetTextClipLength(string length)
    {
        if (textFieldClipLength != null) textFieldClipLength.Text = length;
        var parts = length.Split(':');
        currentLengthInSeconds = parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var m)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var s)
            ? m * 60 + s
            : -1f;
    }

    public void SetTextCurrentTime(string position)
    {
        if (textFieldCurrentTime != null) textFieldCurrentTime.Text = position;
    }

    public void SetTextCurrentTimeByPercent(float playPositionPercent) =>
        SetTextCurrentTime(TimeFormatFromSecondsToMinutesWithSeconds(MathF.Floor(currentLengthInSeconds * playPositionPercent)));

    public void OnMediaIsPlaying(float playPosPercent)
    {
        SetTextCurrentTimeByPercent(playPosPercent);
        // Following the sound is not a reader's seek: no value-change notice.
        slider?.SetValueWithoutNotify(playPosPercent);
    }

    public void SliderPressDown()
    {
        sliderIsPressed = true;
        onSliderPressDown?.Invoke();
        onSliderDrag?.Invoke(slider?.Value ?? 0f);
    }

    public void SliderDrag()
    {
        if (!sliderIsPressed) return;
        var value = slider?.Value ?? 0f;
        onSliderDrag?.Invoke(value);
        SetTextCurrentTimeByPercent(value);
    }

    public void SliderPressUp()
    {
        sliderIsPressed = false;
        onSliderPressUp?.Invoke();
    }

    private void OnSliderValueChanged(float _) => SliderDrag();
}
