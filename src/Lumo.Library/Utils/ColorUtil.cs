using System.Globalization;
using Platform.Core;
using Platform.Logging;

namespace LUMO.Utils;

/// <summary>Hexadecimal colour codes ("FF8000", "FF8000FF") to and from byte colours.</summary>
public static class ColorUtil
{
    /// <summary>What an unreadable code gives: opaque magenta, plain to spot on screen.</summary>
    public static readonly Color32 hexStringToColorErrorColor = new(255, 0, 255, 255);

    public static string ColorToHex(Color32 color) =>
        string.Create(CultureInfo.InvariantCulture, $"{color.r:X2}{color.g:X2}{color.b:X2}");

    public static string ColorToHexWithAlpha(Color32 color) =>
        string.Create(CultureInfo.InvariantCulture, $"{color.r:X2}{color.g:X2}{color.b:X2}{color.a:X2}");

    /// <summary>The colour of the first six characters of <paramref name="hex"/>, with alpha from 0..1.</summary>
    public static Color32 HexToColor(string hex, float alpha = 1f)
    {
        return Read(hex, 3, out var color) ? color with { a = AlphaByte(alpha) } : color;
    }

    /// <summary>The colour of the first eight characters of <paramref name="hex"/>.</summary>
    public static Color32 HexToColorWithAlpha(string hex)
    {
        Read(hex, 4, out var color);
        return color;
    }

    /// <summary>True and the colour, or false and the whole error colour.</summary>
    public static bool HexToColor(string hex, out Color32 result, float alpha = 1f)
    {
        if (!Read(hex, 3, out result))
        {
            result = hexStringToColorErrorColor;
            return false;
        }
        result = result with { a = AlphaByte(alpha) };
        return true;
    }

    /// <summary>True and the colour, or false and the whole error colour.</summary>
    public static bool HexToColorWithAlpha(string hex, out Color32 result)
    {
        if (Read(hex, 4, out result))
            return true;
        result = hexStringToColorErrorColor;
        return false;
    }

    // On failure the channels read so far are kept over the error colour, as callers of the
    // plain variants have always seen them.
    private static bool Read(string? hex, int pairs, out Color32 color)
    {
        Span<byte> channels = [hexStringToColorErrorColor.r, hexStringToColorErrorColor.g, hexStringToColorErrorColor.b, hexStringToColorErrorColor.a];
        var ok = true;
        for (var i = 0; i < pairs; i++)
        {
            if (hex == null || hex.Length < 2 * i + 2
                || !byte.TryParse(hex.AsSpan(2 * i, 2), NumberStyles.AllowHexSpecifier | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out var value))
            {
                ok = false;
                break;
            }
            channels[i] = value;
        }
        color = new Color32(channels[0], channels[1], channels[2], channels[3]);
        if (!ok)
            Log.Error("HexString could not be parsed to Color : " + hex);
        return ok;
    }

    private static byte AlphaByte(float alpha) =>
        (byte)Math.Clamp(Math.Round(alpha * 255.0, MidpointRounding.ToEven), 0, 255);
}
