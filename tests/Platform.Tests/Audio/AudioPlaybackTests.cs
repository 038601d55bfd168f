/*
 * Drives clips through one AudioSource on a headless host whose frames last 0.05 s, so a quarter
 * second of sound is five frames and no real waiting. A playback test sets the clip, calls Play,
 * steps the host, then reads the position from the source and the loudness from the clock sink.
 * The format and jump tests work on the clip or the decoder alone. Only the file request test
 * waits on real time, since its loads do not finish after a known number of frames.
 */
using Platform.Audio;
using Platform.Core;
using Platform.Hosting;
using Platform.Networking;
using Platform.Storage;

namespace Platform.Tests.Audio;

public sealed class AudioPlaybackTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDuration: 0.05f);
    private readonly AudioSource _output;

    public AudioPlaybackTests()
    {
        var obj = new SceneObject("Sound");
        _output = obj.AddComponent<AudioSource>();
        _host.Add(obj);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cast holds only while the headless host mixes into a clock sink; with another sink,
    /// reading the peak throws InvalidCastException.
    /// </summary>
    private ClockAudioSink Sink => (ClockAudioSink)_host.Engine.Audio.Sink;

    /// <summary>
    /// Each call builds a new clip, so a test may release or play out its own without touching
    /// another's.
    /// </summary>
    private static AudioClip Tone() => AudioClip.FromMp3("tone", Fixtures.Bytes("tone-left-2s.mp3"));

    [Theory]
    [InlineData("tone-left-2s.mp3", 44100, 2, 2.0)]
    [InlineData("speech-mono-22k.mp3", 22050, 1, 4.57)]
    public void An_mp3_clip_knows_its_format_and_length_from_its_frame_headers(string file, int rate, int channels, double seconds)
    {
        var clip = AudioClip.FromMp3(file, Fixtures.Bytes(file));
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(channels, clip.channels);
        // One MP3 frame lasts about 0.026 s at both rates (1152 / 44100 and 576 / 22050), so 0.06
        // allows for roughly two frames of encoder padding.
        Assert.InRange(clip.length, seconds - 0.06, seconds + 0.06);
        Assert.True(clip.isFullyLoaded);
    }

    [Fact]
    public void Bytes_that_hold_no_audio_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => AudioClip.FromMp3("x", "<html>kein Ton</html>"u8.ToArray()));
        // An MP3 frame header begins with a run of set bits, so zeros offer no place where a frame
        // could start, however many there are.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromMp3("x", new byte[4000]));
    }

    [Fact]
    public void The_position_follows_the_engine_clock_and_the_output_is_heard()
    {
        _output.clip = AudioClip.FromMp3("speech", Fixtures.Bytes("speech-mono-22k.mp3"));
        _output.Play();
        _host.StepSeconds(1f);

        Assert.True(_output.isPlaying);
        Assert.Equal(1f, _output.time, 2);
        // A position can advance while silence is mixed; the peak shows that samples reached the
        // sink.
        Assert.True(Sink.Peak > 0.05f, $"speech was mixed (peak {Sink.Peak})");
        Assert.True(_host.Engine.Audio.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_play_goes_on_from_it_and_stop_returns_to_the_start()
    {
        _output.clip = Tone();
        _output.Play();
        _host.StepSeconds(0.5f);
        _output.Pause();
        // These ten frames must leave no trace: had the position run on, it would read 1.0 here
        // and 1.25 after the next play instead of 0.75.
        _host.StepSeconds(0.5f);
        Assert.False(_output.isPlaying);
        Assert.Equal(0.5f, _output.time, 2);

        _output.Play();
        _host.StepSeconds(0.25f);
        Assert.Equal(0.75f, _output.time, 2);

        _output.Stop();
        // No step comes between Stop and these checks: the return to the start takes effect at
        // once, and to exactly 0.
        Assert.Equal(0f, _output.time);
        Assert.False(_host.Engine.Audio.IsPlaying);
    }

    [Fact]
    public void A_clip_played_to_its_end_stops_by_itself_there_and_plays_again_from_the_start()
    {
        var clip = Tone();
        _output.clip = clip;
        // 1.8 plus the 0.5 stepped below passes the end at about 2 s, so the clip runs out partway
        // through the stepping. The position must then rest on the clip's length, not on 2.3.
        _output.time = 1.8f;
        _output.Play();
        _host.StepSeconds(0.5f);

        Assert.False(_output.isPlaying);
        Assert.Equal(clip.length, _output.time, 3);
        // Play at the end starts over: a quarter second later the position is 0.25, with no rewind
        // by the caller.
        _output.Play();
        _host.StepSeconds(0.25f);
        Assert.Equal(0.25f, _output.time, 2);
    }

    /// <summary>
    /// Decodes the same data twice, once from the start through the target and once by seeking to
    /// it, and compares 256 samples per channel. The target counts samples per channel while the
    /// buffers hold interleaved floats, hence the factor of channels in each index. For a stereo
    /// target of 61000 the straight decode fills 122512 floats and the comparison starts at 122000.
    /// </summary>
    [Theory]
    [InlineData("speech-mono-22k.mp3", 50_000)] // inside the speech, not on a frame boundary
    [InlineData("speech-mono-22k.mp3", 7_000)]  // with less lead-in than a jump wants
    [InlineData("tone-left-2s.mp3", 61_000)]
    public void A_jump_lands_on_the_same_samples_as_decoding_straight_to_that_place(string file, long target)
    {
        var data = Fixtures.Bytes(file);
        var channels = AudioClip.FromMp3(file, data).channels;
        using var straight = new Mp3Decoder(data);
        var through = new float[(target + 256) * channels];
        var got = 0;
        while (got < through.Length)
        {
            var n = straight.Read(through.AsSpan(got));
            // Read may deliver less than the buffer holds, so the loop goes on until it is full; a
            // read of nothing must fail here, or the loop would never end.
            Assert.True(n > 0);
            got += n;
        }
        using var jumping = new Mp3Decoder(data);
        jumping.Seek(target);
        var after = new float[256 * channels];
        Assert.Equal(after.Length, jumping.Read(after));

        // The jump decodes a few frames before its place for the data they lend it: the samples agree.
        for (var i = 0; i < after.Length; i++)
            Assert.InRange(after[i] - through[target * channels + i], -1e-4f, 1e-4f);
        // Two silent stretches would agree as well, so the compared samples must hold audible
        // sound.
        Assert.Contains(after, s => MathF.Abs(s) > 0.01f);
    }

    [Fact]
    public void Setting_the_position_while_paused_resumes_from_there()
    {
        _output.clip = Tone();
        _output.Play();
        _host.StepSeconds(0.2f);
        _output.Pause();
        // The new position replaces the held one: 1.5 + 0.2 gives 1.7, where resuming from the
        // pause would give 0.4.
        _output.time = 1.5f;
        _output.Play();
        _host.StepSeconds(0.2f);
        Assert.Equal(1.7f, _output.time, 2);
    }

    [Fact]
    public void A_released_clip_falls_silent()
    {
        var clip = Tone();
        _output.clip = clip;
        _output.Play();
        _host.Step();
        // The source still refers to the clip when its data goes; the next frame must end the
        // playback.
        clip.Release();
        _host.Step();
        Assert.False(_output.isPlaying);
        Assert.False(clip.isFullyLoaded);
    }

    [Fact]
    public void A_local_mp3_file_streams_into_a_clip_and_a_broken_one_fails_the_request()
    {
        using var folder = new TempFolder();
        var broken = Path.Combine(folder.Path, "broken.mp3");
        File.WriteAllBytes(broken, new byte[3000]);

        using var good = HttpRequest.Get(new Uri(Fixtures.PathOf("tone-left-2s.mp3")).AbsoluteUri);
        var handler = new DownloadHandlerAudioClip { clipName = "tone" };
        good.downloadHandler = handler;
        good.Send();
        using var bad = HttpRequest.Get(new Uri(broken).AbsoluteUri);
        bad.downloadHandler = new DownloadHandlerAudioClip();
        bad.Send();

        Assert.True(_host.StepUntilRealTime(() => good.isDone && bad.isDone, TimeSpan.FromSeconds(10)));
        Assert.Equal("tone", handler.clip!.name);
        Assert.InRange(handler.clip.length, 1.95f, 2.06f);
        // The broken file exists and can be read, so the error has to come from decoding its
        // bytes, not from fetching them.
        Assert.StartsWith("Audio decoding failed", bad.error);
    }

    [Fact]
    public void A_wave_clip_comes_from_the_resources_and_a_missing_one_is_none()
    {
        using var folder = new TempFolder();
        DataFolders.Configure("AudioTest", folder.Path, folder.Path, folder.Path);
        Directory.CreateDirectory(Path.Combine(folder.Path, "Sounds"));
        File.WriteAllBytes(Path.Combine(folder.Path, "Sounds", "beep.wav"), WaveFile.Tone(seconds: 0.5, rate: 8000, frequency: 300, amplitude: 16000));

        // The name is relative to the configured folder and leaves out the .wav ending.
        var clip = AudioResources.Load("Sounds/beep");

        Assert.NotNull(clip);
        Assert.Equal(0.5f, clip!.length, 3);
        _output.clip = clip;
        _output.Play();
        _host.StepSeconds(0.25f);
        Assert.Equal(0.25f, _output.time, 2);
        Assert.True(Sink.Peak > 0.2f);
        Assert.Null(AudioResources.Load("Sounds/none"));
    }
}
