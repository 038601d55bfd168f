/*
 * Passes static calls on to the one SoundController held in soundController, so callers need no
 * reference of their own. A sound is addressed either by its path or by the SoundObject handle
 * that playSound returns. The field has to be assigned before a call has any effect, and a reset
 * clears it again.
 */
using Platform.Core;
using Platform.Hosting;


namespace LUMO.Readlet;

/// <summary>
/// The app's way to its one playback component. Every operation does nothing, or answers none,
/// while no <see cref="SoundController"/> exists.
/// </summary>
public static class SoundManager
{
    public static SceneObject? soundControllerObject;
    public static SoundController? soundController;

    /// <summary>
    /// A static constructor runs before the first use of the class, so the reset is registered
    /// before either field can be set.
    /// </summary>
    static SoundManager() => StaticState.OnReset(() => { soundControllerObject = null; soundController = null; });

    /// <summary>
    /// With no controller the result is null and neither callback is called, so a caller must not
    /// wait for onComplete.
    /// </summary>
    public static SoundObject? playSound(string soundPath, SoundObject.OnCompleteFunction? onComplete = null,
        SoundObject.OnPlayStartFunction? onPlayStart = null, int repeatCount = 0, float volume = 1f) =>
        soundController?.playSoundFile(soundPath, onComplete, onPlayStart, repeatCount, volume);

    public static void StopAllSounds() => soundController?.StopAllSounds();

    /// <summary>Stops every sound, as <see cref="StopAllSounds"/> does.</summary>
    public static void StopSound() => soundController?.StopAllSounds();

    public static void StopSound(string soundPath) => soundController?.StopSound(soundPath);

    public static void StopSound(SoundObject? soundObject) => soundController?.StopSound(soundObject);

    public static void pauseSound(SoundObject? soundObject) => soundController?.PauseSound(soundObject);

    public static void resumeSound(SoundObject? soundObject) => soundController?.ResumeSound(soundObject);

    public static void SetVolume(string soundPath, float volume)
    {
        // The path is first turned into its handle; a path without one leaves all volumes alone.
        if (soundController?.getSoundObject(soundPath) is { } so) soundController.SetVolume(so, volume);
    }

    public static void SetVolume(SoundObject? soundObject, float volume) => soundController?.SetVolume(soundObject, volume);

    public static SoundObject? GetSoundObject(string soundPath) => soundController?.getSoundObject(soundPath);
}
