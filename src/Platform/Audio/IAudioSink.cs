namespace Platform.Audio;

/// <summary>
/// Where the engine's mix goes: the sound card in the window, the clock on the headless host.
/// <see cref="Pump"/> runs once per frame on the main thread and takes as many frames of the mix
/// (<see cref="AudioSystem.Mix"/>) as the sink can use now.
/// </summary>
public interface IAudioSink : IDisposable
{
    /// <summary>Stereo frames per second the sink plays.</summary>
    int SampleRate { get; }

    /// <summary>Takes the mix for a frame that lasted <paramref name="deltaSeconds"/> of real time.</summary>
    void Pump(AudioSystem audio, float deltaSeconds);
}
