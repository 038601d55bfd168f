/*
 * Plays sounds through the static SoundManager and checks callbacks, repeats, stopping and
 * streaming against a SoundController in a test host. The constructor writes a half-second tone
 * into the environment's own resources and adds the controller to the scene before any test asks
 * for a sound. Play records its callbacks in _heard, so the order of the entries is the order of
 * events. Time for playback advances by stepping the host, whereas loading an MP3 from the device
 * is awaited in real time.
 */
using ContentServer;
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;
using Readlet.Tests.Shell;

namespace Readlet.Tests.BookView;

/// <summary>The playback component on its own: clips from the resources and MP3 files streamed from the device.</summary>
public sealed class SoundControllerTests : IDisposable
{
    /// <summary>
    /// With its own resources folder a test can add clips without touching those of others.
    /// </summary>
    private readonly ShellEnvironment _env = new(ownResources: true);
    private readonly SoundController _controller;
    private readonly List<string> _heard = new();

    public SoundControllerTests()
    {
        File.WriteAllBytes(Path.Combine(_env.ResourcesPath, "half.wav"), WaveFile.Tone(seconds: 0.5));
        var obj = new SceneObject("Sound");
        _controller = obj.AddComponent<SoundController>();
        _env.Host.Add(obj);
        // One step with the controller in the scene comes before the first request to
        // SoundManager.
        _env.Host.Step();
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The callbacks write into the shared _heard list; repeatCount is the number of extra rounds,
    /// and -1 means without end.
    /// </summary>
    private SoundObject Play(string path, int repeatCount = 0) => SoundManager.playSound(path,
        onComplete: so => _heard.Add("complete"), onPlayStart: so => _heard.Add("start"), repeatCount: repeatCount)!;

    /// <summary>
    /// The tone lasts 0.5 seconds, so two repeats make 3 * 0.5 = 1.5 seconds. The checks fall at
    /// 1.4 and 1.7 seconds, just before and after the end; without repeats they fall at 0.4 and
    /// 0.7. The finished object can still be found under its path.
    /// </summary>
    [Theory]
    [InlineData(0, 0.6f)]
    [InlineData(2, 1.6f)]   // plays three times, completes once after the third
    public void A_sound_completes_once_after_its_repeats(int repeats, float seconds)
    {
        var so = Play("half.wav", repeats);
        _env.Host.StepSeconds(seconds - 0.2f);
        Assert.Equal(["start"], _heard);
        _env.Host.StepSeconds(0.3f);
        Assert.Equal(["start", "complete"], _heard);
        Assert.False(so.isPlaying);
        Assert.Same(so, SoundManager.GetSoundObject("half.wav"));
    }

    /// <summary>
    /// 2.2 seconds cover more than four rounds, yet "start" is heard once and "complete" not at
    /// all. The second request reuses the object registered for the path, rewinds it and replaces
    /// callbacks and repeat count, so it ends after one round and the first callbacks hear nothing
    /// more.
    /// </summary>
    [Fact]
    public void An_endless_sound_never_completes_and_a_new_request_restarts_it_with_new_callbacks()
    {
        var so = Play("half.wav", -1);
        _env.Host.StepSeconds(2.2f);
        Assert.Equal(["start"], _heard);
        var later = new List<string>();
        var again = SoundManager.playSound("half.wav", onComplete: _ => later.Add("complete"), onPlayStart: _ => later.Add("start"))!;
        Assert.Same(so, again);
        Assert.Equal(0f, again.audioSource!.time);
        _env.Host.StepSeconds(0.7f);
        Assert.Equal(["start", "complete"], later);
        Assert.Equal(["start"], _heard);
    }

    /// <summary>
    /// isPlaying stays true although nothing can be heard, so it does not prove that a clip was
    /// found; only the start callback does.
    /// </summary>
    [Theory]
    [InlineData("half.WAV.MP3")]   // not ".mp3" in lower case: looked up in the resources, where it is not
    [InlineData("missing.wav")]
    public void A_sound_without_a_clip_stays_silent_and_never_starts(string path)
    {
        var so = Play(path);
        _env.Host.StepSeconds(1f);
        Assert.Empty(_heard);
        Assert.True(so.isPlaying);
        Assert.Null(so.dataLoader);
    }

    [Fact]
    public void Stopping_without_arguments_stops_every_sound_and_frees_its_output()
    {
        var a = Play("half.wav", -1);
        // The copy is needed because sounds are kept by path: asking for half.wav again would
        // return the first object instead of a second one.
        File.Copy(Path.Combine(_env.ResourcesPath, "half.wav"), Path.Combine(_env.ResourcesPath, "other.wav"));
        var b = Play("other.wav", -1);
        _env.Host.Step(3);
        SoundManager.StopSound();
        Assert.Empty(_controller.soundObjectsList);
        Assert.Empty(_controller.audioClipList);
        Assert.Null(a.audioSource);
        Assert.Null(b.audioSource);
        Assert.False(_env.Host.Engine.Audio.IsPlaying);
    }

    /// <summary>
    /// The lower-case .mp3 ending and a full path outside the resources folder select streaming
    /// instead of a resource lookup.
    /// </summary>
    [Fact]
    public void A_device_mp3_streams_reports_its_progress_and_completes_at_its_end()
    {
        var source = Path.Combine(SampleLibrary.Find(AppContext.BaseDirectory)!, "books", "1002", "media", "audio", "l1_hallo.mp3");
        var path = Path.Combine(_env.ResourcesPath, "..", "hallo.mp3");
        File.Copy(source, path);
        var positions = new List<float>();
        var so = Play(Path.GetFullPath(path));
        // Assigned before the host is stepped again, so the positions are collected from the start
        // of playback.
        so.onPlaying = positions.Add;
        Assert.False(so.isInAppResources);
        // Loading does not follow the host's stepped time, so this waits up to ten real seconds.
        // The loader has been let go by the time the sound starts.
        Assert.True(_env.Host.StepUntilRealTime(() => _heard.Contains("start"), TimeSpan.FromSeconds(10)));
        Assert.Null(so.dataLoader);
        Assert.InRange(so.optimizedClipLength, 4.5f, 4.65f);
        _env.Host.StepSeconds(5f);
        Assert.Equal(["start", "complete"], _heard);
        Assert.True(positions.Count > 100);
        // Comparing the list with its sorted copy shows that the reported position never runs
        // backwards.
        Assert.Equal(positions.Order(), positions);
        Assert.True(positions[^1] > 4.3f);
    }

    [Fact]
    public void A_file_that_is_no_mp3_logs_the_failure_and_stays_silent()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var path = Path.Combine(_env.ResourcesPath, "..", "broken.mp3");
        File.WriteAllBytes(path, new byte[5000]);
        var so = Play(Path.GetFullPath(path));
        // dataLoader is null after a failed load as well, which ends the wait. The half second
        // that follows would reveal a late callback.
        Assert.True(_env.Host.StepUntilRealTime(() => so.dataLoader == null, TimeSpan.FromSeconds(10)));
        _env.Host.StepSeconds(0.5f);
        Assert.Empty(_heard);
        Assert.True(log.Contains(LogLevel.Error, "SoundLoadedWithDataLoader()"));
        Assert.True(log.Contains(LogLevel.Error, "dataLoader.url : file://"));
        Log.RemoveSink(log);
    }
}
