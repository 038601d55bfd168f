namespace TestSupport;

/// <summary>Small WAV files built in the test: 16-bit mono PCM.</summary>
public static class WaveFile
{
    /// <summary>A sine tone of <paramref name="frequency"/> Hz and peak <paramref name="amplitude"/>, <paramref name="seconds"/> long.</summary>
    public static byte[] Tone(double seconds, int rate = 8000, double frequency = 440, short amplitude = 12000)
    {
        var samples = (int)(rate * seconds);
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)(Math.Sin(2 * Math.PI * frequency * i / rate) * amplitude));
        w.Flush();
        return s.ToArray();
    }
}
