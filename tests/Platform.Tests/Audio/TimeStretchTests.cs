using Platform.Audio;
using Platform.Core;
using Platform.Hosting;

namespace Platform.Tests.Audio;

/// <summary>Playing faster or slower with the pitch kept, taken from the engine's mix as a sink would.</summary>
public sealed class TimeStretchTests : IDisposable
{
    private const int Rate = 44100;
    private readonly HeadlessHost _host = new(frameDuration: 0.05f);
    private readonly AudioSource _output;

    public TimeStretchTests()
    {
        var obj = new SceneObject("Sound");
        _output = obj.AddComponent<AudioSource>();
        _host.Add(obj);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static AudioClip Sine(double seconds, double frequency)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.5f * (float)Math.Sin(2 * Math.PI * frequency * i / Rate);
        return AudioClip.FromSamples("sine", samples, 1, Rate);
    }

    /// <summary>The left channel of the mix until the output ends, taken in blocks of <paramref name="block"/> frames.</summary>
    private List<float> MixToEnd(int block, int maxSeconds = 20)
    {
        var left = new List<float>();
        var buffer = new float[block * 2];
        while (_output.isPlaying && left.Count < maxSeconds * Rate)
        {
            _host.Engine.Audio.Mix(buffer, block, Rate);
            for (var i = 0; i < block; i++) left.Add(buffer[i * 2]);
        }
        return left;
    }

    /// <summary>Frequency from rising zero crossings, each placed between its two samples.</summary>
    private static double FrequencyOf(List<float> s, int from, int to)
    {
        double first = -1, last = -1;
        var count = 0;
        for (var i = from + 1; i < to; i++)
        {
            if (s[i - 1] >= 0 || s[i] < 0) continue;
            var at = i - 1 + s[i - 1] / (s[i - 1] - s[i]);
            if (first < 0) first = at; else count++;
            last = at;
        }
        return count * (double)Rate / (last - first);
    }

    private static float LargestStep(List<float> s, int from, int to)
    {
        var largest = 0f;
        for (var i = Math.Max(1, from); i < to; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        return largest;
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(0.75f)]
    [InlineData(2f)]
    public void A_sine_keeps_its_pitch_and_lasts_the_clip_length_over_the_speed(float speed)
    {
        _output.clip = Sine(3, 440);
        _output.speed = speed;
        _output.Play();

        var heard = MixToEnd(block: 1024);

        Assert.InRange(heard.Count / (double)Rate, 3 / speed - 0.05, 3 / speed + 0.05);
        var f = FrequencyOf(heard, Rate / 10, heard.Count - Rate / 10);
        Assert.InRange(f, 440 * 0.99, 440 * 1.01);
        Assert.Equal(3f, _output.time, 2);
    }

    [Fact]
    public void Speech_faster_has_no_jump_between_blocks_that_plain_playback_never_makes()
    {
        var speech = Fixtures.Bytes("speech-mono-22k.mp3");
        _output.clip = AudioClip.FromMp3("speech", speech);
        _output.Play();
        var plain = MixToEnd(block: 1024);
        var plainLargest = LargestStep(plain, 0, plain.Count);

        _output.clip = AudioClip.FromMp3("speech", speech);
        _output.speed = 1.25f;
        _output.Play();
        // Blocks of an odd size, so that the mix's blocks and the stretch stage's never line up.
        var faster = MixToEnd(block: 333);

        Assert.InRange(faster.Count, plain.Count / 1.25 - Rate * 0.05, plain.Count / 1.25 + Rate * 0.05);
        Assert.True(LargestStep(faster, 0, faster.Count) <= plainLargest,
            $"largest step {LargestStep(faster, 0, faster.Count)} against {plainLargest} when played plainly");
        Assert.Contains(faster, s => MathF.Abs(s) > 0.05f);
    }

    [Fact]
    public void The_position_stays_the_clips_own_time_and_advances_by_the_speed()
    {
        _output.clip = Sine(6, 440);
        _output.speed = 1.5f;
        _output.Play();
        _host.StepSeconds(2f);
        Assert.Equal(3f, _output.time, 1);

        // A jump while faster lands where it is asked to and goes on at the speed from there.
        _output.time = 1f;
        _host.StepSeconds(1f);
        Assert.Equal(2.5f, _output.time, 1);

        // Back to plain speed and faster again: no stop, the position only moves on.
        _output.speed = 1f;
        _host.StepSeconds(1f);
        Assert.Equal(3.5f, _output.time, 1);
        _output.speed = 2f;
        _host.StepSeconds(0.5f);
        Assert.Equal(4.5f, _output.time, 1);
        Assert.True(_output.isPlaying);
    }

    [Fact]
    public void Changing_the_speed_while_playing_keeps_the_sound_smooth()
    {
        _output.clip = Sine(4, 440);
        _output.speed = 1.25f;
        _output.Play();
        var buffer = new float[512 * 2];
        var heard = new List<float>();
        for (var block = 0; block < 150; block++)
        {
            if (block % 20 == 10) _output.speed = _output.speed == 1.25f ? 1.75f : 1.25f;
            _host.Engine.Audio.Mix(buffer, 512, Rate);
            for (var i = 0; i < 512; i++) heard.Add(buffer[i * 2]);
        }
        // A sine of 0.5 at 440 Hz moves at most 0.5 × 2π × 440 / 44100 ≈ 0.031 a sample.
        Assert.True(LargestStep(heard, Rate / 20, heard.Count) < 0.04f, $"largest step {LargestStep(heard, Rate / 20, heard.Count)}");
    }
}
