using Platform.Audio;
using Platform.Logging;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The sound card: one stereo float stream that the frame loop refills whenever the card has
/// played one of its buffers. When the audio device cannot be opened, the mix follows the
/// clock instead, so positions still advance and books play silently.
/// </summary>
public sealed class RaylibAudioSink : IAudioSink
{
    // Two buffers of this many frames: about 93 ms each at 44.1 kHz, enough for a slow frame.
    private const int BufferFrames = 4096;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private readonly ClockAudioSink? _fallback;
    private AudioStream _stream;
    private bool _open;

    public RaylibAudioSink()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: sound plays silently.");
            _fallback = new ClockAudioSink();
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream((uint)SampleRate, 32, 2);
        Raylib.PlayAudioStream(_stream);
        _open = true;
    }

    public int SampleRate => 44100;

    public unsafe void Pump(AudioSystem audio, float deltaSeconds)
    {
        if (_fallback != null)
        {
            _fallback.Pump(audio, deltaSeconds);
            return;
        }
        if (!_open) return;
        // Raylib asks for a buffer each time it has played one; both may be free after a long frame.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            audio.Mix(_buffer, BufferFrames, SampleRate);
            fixed (float* data = _buffer)
                Raylib.UpdateAudioStream(_stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
