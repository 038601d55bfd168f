namespace LUMO.Utils;

/// <summary>Pixel formats a decoded picture can be asked for; the engine keeps every texture as RGBA8 in memory.</summary>
public enum TextureFormat
{
    /// <summary>8-bit red, green, blue and alpha.</summary>
    RGBA32 = 0,

    /// <summary>8-bit red, green and blue; the picture is opaque, whatever alpha the file had.</summary>
    RGB24 = 1,
}
