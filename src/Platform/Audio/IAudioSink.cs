namespace Platform.Audio;

/// <summary>
/// Where the engine's mix goes: the sound card in the window, the clock on the headless host.
/// The engine opens the sink when sound is due and closes it when none has been for a while
/// (<see cref="AudioSystem"/>); <see cref="Pump"/> runs once per frame while it is open and takes
/// as many frames of the mix (<see cref="AudioSystem.Mix"/>) as the sink can use now. Main thread.
/// </summary>
public interface IAudioSink : IDisposable
{
    /// <summary>Stereo frames per second the sink plays.</summary>
    int SampleRate { get; }

    /// <summary>Whether the device is open (and, on a sound card, its audio thread running).</summary>
    bool IsOpen { get; }

    /// <summary>
    /// Whether the device plays at the pace of a clock. One without (a null device that takes
    /// sound as fast as it is given) keeps a core busy while open, so it is not kept open for a
    /// sound that may never come. True until the sink knows otherwise.
    /// </summary>
    bool HasClock { get; }

    /// <summary>Opens the device; nothing when it is open. A sink whose device fails still counts as open and follows the clock.</summary>
    void Open();

    /// <summary>Closes the device; what was handed to it has played by then (the engine waits seconds after the last sound).</summary>
    void Close();

    /// <summary>Takes the mix for a frame that lasted <paramref name="deltaSeconds"/> of real time.</summary>
    void Pump(AudioSystem audio, float deltaSeconds);
}
