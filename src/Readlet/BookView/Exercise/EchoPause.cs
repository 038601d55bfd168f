namespace LUMO.Readlet;

/// <summary>"Nachsprechen": after a line (or a whole entry) a pause as long as it took to say, times a factor, for the reader to repeat it.</summary>
public static class EchoPause
{
    /// <summary>The factors offered, in the order a tap goes through them; 0 is off.</summary>
    public static readonly float[] Factors = [0f, 1.0f, 1.5f, 2.0f];

    public static float Seconds(float startTime, float endTime, float factor) =>
        factor <= 0 || !(endTime > startTime) ? 0f : (endTime - startTime) * factor;

    /// <summary>The factor after <paramref name="factor"/> in <see cref="Factors"/>, round again to off.</summary>
    public static float Next(float factor)
    {
        var i = Array.IndexOf(Factors, factor);
        return Factors[(i + 1) % Factors.Length];
    }
}
