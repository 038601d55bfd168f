using Platform.Audio;
using Platform.Core;
using Platform.Hosting;

namespace Platform.Tests.Audio;

/// <summary>
/// When the sound device is open: only while sound plays or is expected, and for a few seconds
/// after, without losing or cutting any sound. The clock sink stands in for the sound card.
/// </summary>
public sealed class AudioDeviceTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly HeadlessHost _host = new(frameDuration: Frame);
    private readonly AudioSource _output;

    public AudioDeviceTests()
    {
        var obj = new SceneObject("Sound");
        _output = obj.AddComponent<AudioSource>();
        _host.Add(obj);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private AudioSystem Audio => _host.Engine.Audio;

    private ClockAudioSink Device => (ClockAudioSink)Audio.Sink;

    /// <summary>A steady tone, so that every sample of it shows in the peak.</summary>
    private static AudioClip Tone(float seconds) =>
        AudioClip.FromSamples("tone", Enumerable.Repeat(0.5f, (int)(seconds * 8000) * 2).ToArray(), 2, 8000);

    /// <summary>Plays a tone and steps until it has ended; the output must have reached its end.</summary>
    private void PlayToEnd(float seconds)
    {
        var clip = Tone(seconds);
        _output.clip = clip;
        _output.Play();
        Device.ResetPeak();
        Assert.True(_host.StepUntil(() => !_output.isPlaying, maxFrames: (int)(seconds / Frame) + 5));
        Assert.Equal(clip.length, _output.time, 3);
        Assert.Equal(0.5f, Device.Peak, 3);
    }

    [Fact]
    public void An_engine_with_nothing_to_play_keeps_the_device_closed()
    {
        _host.StepSeconds(5f);

        Assert.False(Device.IsOpen);
        Assert.Equal(0, Device.OpenCount);
        Assert.Equal(0, Device.FramesPlayed);
    }

    [Fact]
    public void A_sound_opens_the_device_in_its_own_frame_and_the_device_closes_seconds_after_it_ended()
    {
        _output.clip = Tone(1f);
        _output.Play();
        _host.Step();
        // The first frame of the sound was mixed: none of it waited for the device.
        Assert.True(Device.IsOpen);
        Assert.Equal(Frame, _output.time, 3);

        Assert.True(_host.StepUntil(() => !_output.isPlaying, maxFrames: 40));
        // A sleeping window wakes for the closing: it is due, not left to the next input.
        Assert.InRange(_host.Engine.SecondsUntilFrameNeeded(), 0, AudioSystem.DeviceIdleSeconds);
        _host.StepSeconds(AudioSystem.DeviceIdleSeconds - 0.2f);
        Assert.True(Device.IsOpen);
        _host.StepSeconds(0.3f);
        Assert.False(Device.IsOpen);
        Assert.Equal(1, Device.OpenCount);
    }

    [Fact]
    public void A_tap_shortly_after_a_sound_ended_keeps_the_device_and_plays_whole()
    {
        PlayToEnd(0.5f);
        _host.StepSeconds(AudioSystem.DeviceIdleSeconds - 1f);

        // Still playing when the first sound's closing time comes: the device stays.
        PlayToEnd(2f);

        Assert.True(Device.IsOpen);
        Assert.Equal(1, Device.OpenCount);
    }

    [Fact]
    public void A_sound_after_the_device_closed_opens_it_again_and_plays_whole()
    {
        PlayToEnd(0.5f);
        _host.StepSeconds(AudioSystem.DeviceIdleSeconds + 0.5f);
        Assert.False(Device.IsOpen);

        PlayToEnd(0.5f);

        Assert.Equal(2, Device.OpenCount);
    }

    [Fact]
    public void An_open_book_keeps_the_device_open_between_its_entries_and_lets_it_go_seconds_after_it_closes()
    {
        Audio.SoundExpected = true;
        Assert.True(Device.IsOpen);

        _host.StepSeconds(10f);
        PlayToEnd(0.5f);
        _host.StepSeconds(10f);
        PlayToEnd(0.5f);
        Assert.True(Device.IsOpen);
        Assert.Equal(1, Device.OpenCount);

        Audio.SoundExpected = false;
        _host.StepSeconds(AudioSystem.DeviceIdleSeconds - 0.2f);
        Assert.True(Device.IsOpen);
        _host.StepSeconds(0.3f);
        Assert.False(Device.IsOpen);
    }

    [Fact]
    public void A_book_closed_while_its_entry_plays_lets_the_entry_play_to_its_end()
    {
        Audio.SoundExpected = true;
        var clip = Tone(2f);
        _output.clip = clip;
        _output.Play();
        _host.StepSeconds(0.5f);

        Audio.SoundExpected = false;
        _host.StepSeconds(AudioSystem.DeviceIdleSeconds);

        // The sound is over and was heard to its end; the device goes its idle seconds after that.
        Assert.False(_output.isPlaying);
        Assert.Equal(clip.length, _output.time, 3);
        Assert.True(Device.IsOpen);
        _host.StepSeconds(AudioSystem.DeviceIdleSeconds - 1.3f);
        Assert.False(Device.IsOpen);
    }

    [Fact]
    public void A_device_without_a_clock_is_open_only_while_sound_plays_even_with_a_book_open()
    {
        Device.HasClock = false;
        Audio.SoundExpected = true;
        _host.Step();
        Assert.False(Device.IsOpen);

        PlayToEnd(0.5f);
        _host.StepSeconds(AudioSystem.DeviceIdleSeconds + 0.1f);

        Assert.False(Device.IsOpen);
        Assert.True(Audio.SoundExpected);
    }

    [Fact]
    public void An_expected_sound_warms_the_decoder_on_the_built_in_recordings()
    {
        Audio.SoundExpected = true;
        // The first decode of an output waits for the warm-up, so this returns once it has run.
        AudioWarmUp.WaitIfRunning();

        Assert.True(AudioWarmUp.IsFinished);
        Assert.Null(AudioWarmUp.Failure);
        PlayToEnd(0.3f);
    }
}
