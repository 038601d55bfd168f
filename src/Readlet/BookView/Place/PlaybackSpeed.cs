using System.Globalization;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// The app's one playback speed, pitch kept: a few steps from slower to twice as fast, kept in
/// the settings, applied to every sound the book view plays. Main thread.
/// </summary>
public static class PlaybackSpeed
{
    public const string PrefsKey = "playbackSpeed";

    /// <summary>The steps the keys and the bar's control go through, slowest first.</summary>
    public static readonly IReadOnlyList<float> Steps = [0.75f, 1f, 1.25f, 1.5f, 2f];

    /// <summary>The speed in force: the stored one when it is one of the steps, else 1.</summary>
    public static float Current
    {
        get
        {
            var stored = Prefs.GetFloat(PrefsKey, 1f);
            return Steps.Contains(stored) ? stored : 1f;
        }
    }

    public static void Set(float speed)
    {
        if (!Steps.Contains(speed) || speed == Current) return;
        Prefs.SetFloat(PrefsKey, speed);
        foreach (var so in SoundManager.soundController?.soundObjectsList ?? [])
            if (so.audioSource != null) so.audioSource.speed = speed;
        Platform.Logging.Log.Info("Tempo " + Text(speed));
    }

    /// <summary>One step faster (<paramref name="steps"/> 1) or slower (−1), kept at the ends.</summary>
    public static void Step(int steps)
    {
        var index = Math.Clamp(IndexOf(Current) + steps, 0, Steps.Count - 1);
        Set(Steps[index]);
    }

    /// <summary>The next step, from the fastest back to the slowest: what a tap on the bar's control does.</summary>
    public static void Cycle() => Set(Steps[(IndexOf(Current) + 1) % Steps.Count]);

    /// <summary>"1,5×": the speed as the reader reads it, German decimal comma.</summary>
    public static string Text(float speed) =>
        speed.ToString("0.##", CultureInfo.GetCultureInfo("de-DE")) + "×";

    private static int IndexOf(float speed)
    {
        for (var i = 0; i < Steps.Count; i++)
            if (Steps[i] == speed) return i;
        return 1;
    }
}
