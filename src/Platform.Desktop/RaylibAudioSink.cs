using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Audio;
using Platform.Hosting;
using Platform.Logging;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The sound card: one stereo float stream that the frame loop refills whenever the card has
/// played one of its buffers. The device is opened and closed as the engine asks
/// (<see cref="AudioSystem"/>): while it is open, the sound library's thread feeds the card all
/// the time, which on a device without a clock spins a whole core. Silence is never handed over:
/// with nothing queued, a new sound goes to the card in the frame it starts. When the device
/// cannot be opened, the mix follows the clock instead, so positions still advance and books
/// play silently.
/// </summary>
public sealed class RaylibAudioSink : IAudioSink
{
    // Two buffers of this many frames: about 93 ms each at 44.1 kHz, enough for a slow frame.
    private const int BufferFrames = 4096;
    // How long the device's pace is watched after its first opening, and the pace above which it
    // counts as keeping no time. A sound server may take a second or two of sound at once when it
    // starts; a null device takes millions of frames a second for as long as it is open.
    private const double ClockProbeSeconds = 1.0;
    private const double NoClockPace = 8.0;

    // Frames the sound library mixed for the device, counted on its own thread while the pace is watched.
    private static long _mixedFrames;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private ClockAudioSink? _fallback;
    private AudioStream _stream;
    private bool _device;
    private bool _sounding;
    private bool? _hasClock;
    private bool _probing;
    private long _probeStart;
    // Set while no closing of the device is under way. The closing runs on a thread of its own: the
    // sound library waits there for its sound server, forever when the server has gone away.
    private readonly ManualResetEventSlim _closed = new(true);

    public int SampleRate => 44100;

    public bool IsOpen => _device || _fallback is { IsOpen: true };

    /// <summary>Decided once, a second after the device first opened (until then true). Main thread.</summary>
    public bool HasClock
    {
        get
        {
            EndClockProbe(closing: false);
            return _hasClock ?? true;
        }
    }

    public void Open()
    {
        if (IsOpen) return;
        var clock = Stopwatch.StartNew();
        // A closing still under way after this long is stuck, and the sound library with it.
        if (_fallback == null && !_closed.Wait(TimeSpan.FromMilliseconds(250)))
        {
            Log.Warning("The audio device does not close (its sound server has gone away?): sound plays silently.");
            _fallback = new ClockAudioSink();
        }
        // A machine without a device keeps the clock; asking again at every sound would only repeat the failure.
        if (_fallback == null) Raylib.InitAudioDevice();
        if (_fallback != null || !Raylib.IsAudioDeviceReady())
        {
            if (_fallback == null) Log.Warning("No audio device: sound plays silently.");
            _fallback ??= new ClockAudioSink();
            _fallback.Open();
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream((uint)SampleRate, 32, 2);
        Raylib.PlayAudioStream(_stream);
        _device = true;
        _sounding = false;
        Log.Debug($"Audio device opened in {clock.Elapsed.TotalMilliseconds:0} ms");
        if (_hasClock == null) StartClockProbe();
    }

    private unsafe void StartClockProbe()
    {
        Interlocked.Exchange(ref _mixedFrames, 0);
        Raylib.AttachAudioMixedProcessor(&CountMixedFrames);
        _probing = true;
        _probeStart = Stopwatch.GetTimestamp();
        // Wakes a sleeping window when the pace is known, so the engine can act on it.
        if (Engine.HasCurrent) Engine.Current.Scheduler.Delay(static () => { }, (float)ClockProbeSeconds, realTime: true);
    }

    private unsafe void EndClockProbe(bool closing)
    {
        if (!_probing) return;
        var seconds = Stopwatch.GetElapsedTime(_probeStart).TotalSeconds;
        if (seconds < ClockProbeSeconds && !closing) return;
        _probing = false;
        Raylib.DetachAudioMixedProcessor(&CountMixedFrames);
        if (seconds < ClockProbeSeconds) return;
        var pace = Interlocked.Read(ref _mixedFrames) / seconds / SampleRate;
        _hasClock = pace < NoClockPace;
        Log.Debug($"Audio device pace {pace:0.0}× real time");
        if (_hasClock == false) Log.Info("Audio device keeps no time (a null device): opened only while sound plays");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void CountMixedFrames(void* buffer, uint frames) => Interlocked.Add(ref _mixedFrames, frames);

    public void Close()
    {
        _fallback?.Close();
        if (!_device) return;
        EndClockProbe(closing: true);
        _device = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _closed.Reset();
        // No other call reaches the sound library until this is done (Open waits for it).
        var closing = new Thread(() =>
        {
            Raylib.CloseAudioDevice();
            _closed.Set();
            Log.Debug("Audio device closed");
        }) { IsBackground = true, Name = "Audio device closing" };
        closing.Start();
    }

    public unsafe void Pump(AudioSystem audio, float deltaSeconds)
    {
        if (_fallback is { IsOpen: true })
        {
            _fallback.Pump(audio, deltaSeconds);
            return;
        }
        if (!_device) return;
        // Nothing plays: the card runs dry and plays silence of its own, so the next sound need
        // not wait behind handed-over silence.
        if (!audio.IsPlaying)
        {
            _sounding = false;
            return;
        }
        // Raylib asks for a buffer each time it has played one; both may be free after a long frame.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            audio.Mix(_buffer, BufferFrames, SampleRate);
            fixed (float* data = _buffer)
                Raylib.UpdateAudioStream(_stream, data, BufferFrames);
            // The moment a sound first reaches the card, for the measurement of a tap's delay.
            if (!_sounding) Log.Debug("Sound handed to the audio device");
            _sounding = true;
        }
    }

    /// <summary>Closes the device; the app's end waits a moment for that, never for a sound server that has gone away.</summary>
    public void Dispose()
    {
        Close();
        _closed.Wait(TimeSpan.FromSeconds(1));
    }
}
