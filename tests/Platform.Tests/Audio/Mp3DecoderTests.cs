using Platform.Audio;
using Xunit.Abstractions;

namespace Platform.Tests.Audio;

// Every kind of MP3 lame writes, decoded against the reference decoder's PCM of the same file
// (made by tools/make-mp3-fixtures.sh), first and last frames included, and jumps that must land
// on the very samples a straight decode gives.
public sealed class Mp3DecoderTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("v1-cbr128-joint")]
    [InlineData("v1-cbr192-stereo-crc")]
    [InlineData("v1-cbr96-dual")]
    [InlineData("v2-cbr64-dual")]
    [InlineData("v1-vbr-joint")]
    [InlineData("v1-abr-mono")]
    [InlineData("v1-vbr-tagged")]
    [InlineData("v2-cbr32-mono")]
    [InlineData("v2-vbr-joint")]
    [InlineData("v2-cbr48-stereo")]
    [InlineData("v25-vbr-mono")]
    [InlineData("v25-cbr32-joint")]
    [InlineData("v25-cbr16-mono")]
    public void Each_kind_decodes_like_the_reference_decoder_in_every_frame(string kind)
    {
        var table = Mp3FrameTable.Build(Fixtures.Bytes($"mp3/{kind}.mp3"));
        var reference = ReadReference(kind);
        var decoded = DecodeAll(new Mp3Decoder(Fixtures.Bytes($"mp3/{kind}.mp3")));

        Assert.Equal(reference.Length, decoded.Length);
        Assert.Equal(reference.Length, table.Samples * table.Channels);
        // Each frame's difference from the reference, against the file's mean signal power: a
        // quiet frame need not match better than a loud one.
        var frame = table.SamplesPerFrame * table.Channels;
        var power = reference.Sum(v => (double)v * v) / reference.Length;
        var worst = double.MaxValue;
        var worstFrame = -1;
        for (var f = 0; f * frame < reference.Length; f++)
        {
            var snr = Snr(power, reference.AsSpan(f * frame, frame), decoded.AsSpan(f * frame, frame));
            output.WriteLine($"{kind} frame {f}: {snr:0.0} dB");
            if (snr < worst) (worst, worstFrame) = (snr, f);
        }
        Assert.True(worst >= 70, $"{kind}: frame {worstFrame} of {table.Offsets.Length} decodes at {worst:0.0} dB against the reference");
    }

    [Theory]
    [InlineData("v1-cbr128-joint")]
    [InlineData("v1-vbr-joint")]
    [InlineData("v1-abr-mono")]
    [InlineData("v2-vbr-joint")]
    [InlineData("v25-vbr-mono")]
    public void A_jump_lands_on_the_samples_a_straight_decode_gives(string kind)
    {
        var data = Fixtures.Bytes($"mp3/{kind}.mp3");
        var table = Mp3FrameTable.Build(data);
        var straight = DecodeAll(new Mp3Decoder(data));
        var decoder = new Mp3Decoder(data);
        var channels = table.Channels;
        var chunk = new float[3000 * channels];
        var wrong = new List<string>();
        // Every frame, at its start and somewhere inside, jumping back and forth.
        var targets = Enumerable.Range(0, table.Offsets.Length)
            .SelectMany(f => new[] { (long)f * table.SamplesPerFrame, f * table.SamplesPerFrame + (f * 397 % table.SamplesPerFrame) })
            .OrderBy(t => (t * 7919) % 1009)
            .ToList();
        foreach (var target in targets)
        {
            decoder.Seek(target);
            var n = decoder.Read(chunk);
            var expected = straight.AsSpan((int)(target * channels), Math.Min(chunk.Length, straight.Length - (int)(target * channels)));
            if (n != expected.Length || !chunk.AsSpan(0, n).SequenceEqual(expected))
                wrong.Add($"{target} (frame {target / table.SamplesPerFrame})");
        }

        Assert.True(wrong.Count == 0, $"{kind}: {wrong.Count} of {targets.Count} jumps land on other samples: {string.Join(", ", wrong.Take(12))}");
    }

    private static float[] DecodeAll(Mp3Decoder decoder)
    {
        var all = new List<float>();
        var buffer = new float[4096];
        int n;
        while ((n = decoder.Read(buffer)) > 0) all.AddRange(buffer.AsSpan(0, n));
        return all.ToArray();
    }

    private static float[] ReadReference(string kind)
    {
        var bytes = Fixtures.Bytes($"mp3/{kind}.pcm");
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(bytes[2 * i] | bytes[2 * i + 1] << 8) / 32768f;
        return samples;
    }

    /// <summary>The file's mean signal power over the mean power of the difference in a frame, in dB.</summary>
    private static double Snr(double power, ReadOnlySpan<float> reference, ReadOnlySpan<float> decoded)
    {
        double noise = 0;
        for (var i = 0; i < reference.Length; i++)
        {
            // The reference is 16-bit output, which clips what overshoots full scale.
            var d = reference[i] - Math.Clamp((double)decoded[i], -1, 32767 / 32768.0);
            noise += d * d;
        }
        // The reference is rounded to 16 bits: differences below that count as none.
        noise = Math.Max(noise / reference.Length, Math.Pow(2, -32) / 3);
        return 10 * Math.Log10(power / noise);
    }
}
