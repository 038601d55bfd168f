namespace LUMO.Readlet;

/// <summary>
/// A stretch of an entry played over and over: A and B set one after the other (by two taps on
/// the seek bar, or the keys a and b), cleared by a third. B before A swaps them; B past the end
/// ends the loop at the end of the sound. Times in seconds.
/// </summary>
public sealed class AbLoop
{
    /// <summary>The shortest loop worth playing; two marks closer than this are taken as one.</summary>
    public const float MinimumSeconds = 0.3f;

    public float? A { get; private set; }
    public float? B { get; private set; }

    /// <summary>Both ends set: the loop runs.</summary>
    public bool IsSet => A.HasValue && B.HasValue;

    /// <summary>A tap: sets A, then B, then clears both.</summary>
    public void Mark(float time, float length)
    {
        if (IsSet) Clear();
        else if (A is null) A = Math.Clamp(time, 0, MathF.Max(0, length));
        else SetB(time, length);
    }

    /// <summary>The key a: sets A where the sound stands; with the loop already set it clears it.</summary>
    public void SetA(float time, float length)
    {
        if (IsSet) { Clear(); return; }
        A = Math.Clamp(time, 0, MathF.Max(0, length));
    }

    /// <summary>The key b: sets B (from the start when no A is set); with the loop already set it clears it.</summary>
    public void SetB(float time, float length)
    {
        if (IsSet) { Clear(); return; }
        var a = A ?? 0f;
        var b = Math.Clamp(time, 0, MathF.Max(0, length));
        if (b < a) (a, b) = (b, a);
        if (b - a < MinimumSeconds) return;
        A = a;
        B = b;
    }

    public void Clear()
    {
        A = null;
        B = null;
    }

    /// <summary>Where the sound goes on from <paramref name="time"/>: A once it has reached B, else null.</summary>
    public float? JumpFrom(float time) => IsSet && time >= B!.Value ? A : null;
}
