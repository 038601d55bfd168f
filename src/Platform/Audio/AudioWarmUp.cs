using System.Runtime.CompilerServices;
using Platform.Logging;

namespace Platform.Audio;

/// <summary>
/// Makes the first sound of a process start as fast as the later ones: decodes a few frames of
/// two tiny MP3s (mono speech at 22 kHz and stereo at 44.1 kHz, as books carry them), through the
/// frame table, a jump and the time-stretch stage, on a background thread, so the decoder's code
/// is compiled and its tables built before the reader's tap needs them. Once per process.
/// </summary>
internal static class AudioWarmUp
{
    // Process-wide on purpose: compiled code stays compiled, so a second run would do nothing useful.
    private static int _started;
    private static readonly ManualResetEventSlim Finished = new(false);

    /// <summary>Whether the warm-up ran to its end.</summary>
    internal static bool IsFinished => Finished.IsSet;

    /// <summary>Why the warm-up stopped short, or none.</summary>
    internal static string? Failure { get; private set; }

    /// <summary>Starts the warm-up unless it ran already. Any thread; returns at once.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        _ = Task.Run(Run);
    }

    /// <summary>
    /// Called before an output's first decode: while the warm-up runs, waits for its end. The
    /// decoder fills some of its tables on first use, unguarded, so two threads must not do that
    /// at once; the wait is no longer than the cold decode it saves.
    /// </summary>
    internal static void WaitIfRunning()
    {
        if (Volatile.Read(ref _started) != 0 && !Finished.IsSet) Finished.Wait();
    }

    private static void Run()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            foreach (var name in (string[])["warm-up-mono-22k.mp3", "warm-up-stereo-44k.mp3"])
                Decode(Read(name));
            // The mix of an output runs on the main thread; compiling it here spares the first frame that.
            foreach (var method in (string[])[nameof(AudioSource.MixInto), "EnsureBuffered", "MixStretched", "StartStretch"])
                if (typeof(AudioSource).GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic) is { } m)
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
            Log.Debug($"Audio decoder warmed up in {clock.Elapsed.TotalMilliseconds:0} ms");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            // Only speed is at stake: the first sound then decodes from cold.
            Failure = e.Message;
            Log.Debug($"Audio warm-up skipped: {e.Message}");
        }
        finally
        {
            Finished.Set();
        }
    }

    private static void Decode(byte[] data)
    {
        var clip = AudioClip.FromMp3("warm-up", data);
        var buffer = new float[1024 * clip.channels];
        using (var decoder = clip.OpenDecoder()!)
        {
            while (decoder.Read(buffer) > 0) { }
            decoder.Seek(clip.samples / 2);
            decoder.Read(buffer);
        }
        using var stretched = clip.OpenDecoder()!;
        var stretcher = new TimeStretcher(stretched, clip.channels, clip.frequency) { Speed = 1.5 };
        stretcher.Reset(0);
        var frame = new float[clip.channels];
        for (var i = 0; i < 4096 && stretcher.Next(frame); i++) { }
    }

    private static byte[] Read(string name)
    {
        using var stream = typeof(AudioWarmUp).Assembly.GetManifestResourceStream("Platform.Audio.WarmUp." + name)
            ?? throw new IOException($"{name} is not built into the program");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
