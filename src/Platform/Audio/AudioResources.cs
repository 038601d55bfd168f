using Platform.Logging;
using Platform.Storage;

namespace Platform.Audio;

/// <summary>
/// Clips from the app's resource folder, by a name as <see cref="Resources"/> takes it ("Sounds/bell"
/// finds "Sounds/bell.wav" or "Sounds/bell.mp3"). WAV files (8, 16 or 32-bit PCM, 32-bit float)
/// are read whole; MP3 files are decoded as they play. Main thread.
/// </summary>
public static class AudioResources
{
    /// <summary>The clip, named <paramref name="name"/>, or none when there is no such audio file.</summary>
    public static AudioClip? Load(string name)
    {
        string? path;
        try { path = Resources.GetPath(name); }
        catch (ArgumentException) { return null; }
        if (path == null) return null;
        try
        {
            var data = File.ReadAllBytes(path);
            return Path.GetExtension(path).ToLowerInvariant() switch
            {
                ".wav" => WavReader.Read(name, data),
                ".mp3" => AudioClip.FromMp3(name, data),
                _ => null,
            };
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            Logging.Log.Warning($"Audio resource {name} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Gives up a clip loaded from the resources.</summary>
    public static void Unload(AudioClip? clip) => clip?.Release();
}
