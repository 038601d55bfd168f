using System.Diagnostics;
using ContentServer;
using LUMO.Readlet;
using Platform.Audio;
using Platform.Core;
using Platform.Hosting;
using Platform.Storage;

namespace Readlet.Bench;

// The reader's pace: what playing faster with the pitch kept costs, beside plain playback of the
// same speech in the same run, interleaved.
internal static partial class Compare
{
    private const float Faster = 1.5f;

    private static string SpeechFile(string name) =>
        Path.Combine(SampleLibrary.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("samples/library not found"), "books", "1003", name);

    /// <summary>CPU per second of audio: the whole recording mixed at 1.5× and at 1×, five times each, turn about.</summary>
    private static void StretchCost()
    {
        var data = File.ReadAllBytes(SpeechFile("vogel_amsel.mp3"));
        using var host = new HeadlessHost();
        var output = new SceneObject("Sound").AddComponent<AudioSource>();
        host.Add(output.Owner);
        host.Step();
        var buffer = new float[1024 * 2];
        double MixWhole(float speed)
        {
            output.clip = AudioClip.FromMp3("speech", data);
            output.speed = speed;
            output.Play();
            var start = Stopwatch.GetTimestamp();
            while (output.isPlaying) host.Engine.Audio.Mix(buffer, 1024, 44100);
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds / output.clip.length;
        }
        MixWhole(1f);
        MixWhole(Faster);
        var plain = new List<double>();
        var faster = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            plain.Add(MixWhole(1f));
            faster.Add(MixWhole(Faster));
        }
        var p = Median(plain);
        var f = Median(faster);
        // Per second of the recording; a second heard at 1.5× holds one and a half of them.
        Row("speech at 1.5×, pitch kept: CPU per second of the recording", $"plain playback {Ms(p)}",
            $"{Ms(f)}, stretch stage {Ms(f - p)} ({Ms((f - p) * Faster)} per second heard)", Ratio(f, p), "stretch stage < 5 ms");
    }

    /// <summary>From the tap's request to the first sound sample in the mix: a stored MP3 streamed, decoded and stretched.</summary>
    private static void TapToFirstSample()
    {
        var path = SpeechFile("vogel_kohlmeise.mp3");
        using var host = new HeadlessHost();
        var folder = Path.Combine(_root, "pace");
        Directory.CreateDirectory(folder);
        DataFolders.Configure("ReadletBench", folder, folder, folder);
        var controller = new SceneObject("SoundController").AddComponent<SoundController>();
        host.Add(controller.Owner);
        host.Step();
        double Once(float speed)
        {
            PlaybackSpeed.Set(speed);
            var start = Stopwatch.GetTimestamp();
            var sound = SoundManager.playSound(path)!;
            // Frames as fast as they come: what is measured is the work, not the wait for a frame.
            // The first sample is out once the output's position has moved.
            while (sound.audioSource is not { time: > 0 } && Stopwatch.GetElapsedTime(start).TotalSeconds < 10) host.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            SoundManager.StopAllSounds();
            return ms;
        }
        Once(1f);
        Once(Faster);
        var plain = new List<double>();
        var faster = new List<double>();
        for (var i = 0; i < 7; i++)
        {
            plain.Add(Once(1f));
            faster.Add(Once(Faster));
        }
        var p = Median(plain);
        var f = Median(faster);
        Row("tap to first sample at 1.5× (stored MP3, headless)", $"at 1× {Ms(p)}", Ms(f), Ratio(f, p), "< 100 ms (+ up to one frame in the window)");
    }
}
