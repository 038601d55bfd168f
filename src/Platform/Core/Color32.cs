namespace Platform.Core;

/// <summary>A colour with four byte channels 0..255, straight alpha: the form colour codes and stored colours use.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    /// <summary>The float colour the drawing components take.</summary>
    public Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The nearest byte colour of <paramref name="color"/>; channels outside 0..1 are clamped.</summary>
    public static Color32 From(Color color) => new(ToByte(color.r), ToByte(color.g), ToByte(color.b), ToByte(color.a));

    public static implicit operator Color(Color32 c) => c.ToColor();

    private static byte ToByte(float channel) => (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    public override string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
