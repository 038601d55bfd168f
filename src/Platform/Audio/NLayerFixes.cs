using System.Reflection;
using NLayer;

namespace Platform.Audio;

/// <summary>
/// Mends, from outside, two table faults of the MP3 library's layer III decoder (NLayer 3.0.1),
/// found by decoding against a reference decoder. Its lookup of the window each short-block line
/// belongs to stops one scale-factor band short, so the top band of the second and third window
/// takes the first window's gain: every short-block granule with per-window gains (which VBR and
/// ABR files use at transients) decoded wrong, an audible click. And its 24 kHz long-block band
/// table has 330 where the standard has 332. Both are plain data inside the decoder, corrected here
/// before the first frame of a sample rate is decoded; if a later library version renames them,
/// nothing is changed.
/// </summary>
internal static class NLayerFixes
{
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
    private static readonly FieldInfo? Layer3Field = typeof(MpegFrameDecoder).GetField("_layerIIIDecoder", Private);
    private static readonly Type? Layer3Type = Layer3Field?.FieldType;
    private static readonly FieldInfo? PreparedRate = Layer3Type?.GetField("_cbLookupSR", Private);
    private static readonly FieldInfo? WindowLookup = Layer3Type?.GetField("_cbwLookupS", Private);
    private static readonly FieldInfo? ShortBands = Layer3Type?.GetField("_sfBandIndexS", Private);
    private static readonly MethodInfo? PrepareTables = Layer3Type?.GetMethod("PrepTables", Private, [typeof(IMpegFrame)]);

    static NLayerFixes()
    {
        var longTables = Layer3Type?.GetField("_sfBandIndexLTable", Private);
        if (longTables?.GetValue(null) is int[][] { Length: 9 } tables && tables[4] is { Length: 23 } rate24k && rate24k[18] == 330)
            rate24k[18] = 332;
    }

    /// <summary>
    /// The layer III decoder inside <paramref name="decoder"/>, made now (the library makes it at
    /// the first layer III frame), or null when this library version hides it differently.
    /// </summary>
    public static object? Layer3Of(MpegFrameDecoder decoder)
    {
        if (Layer3Field == null || PreparedRate == null || WindowLookup == null || ShortBands == null || PrepareTables == null)
            return null;
        var layer3 = Layer3Field.GetValue(decoder);
        if (layer3 == null)
        {
            layer3 = Activator.CreateInstance(Layer3Type!, nonPublic: true);
            Layer3Field.SetValue(decoder, layer3);
        }
        return layer3;
    }

    /// <summary>Before <paramref name="frame"/> is decoded: lets the decoder prepare its tables for the frame's rate, and mends them.</summary>
    public static void BeforeFrame(object? layer3, Mp3Frame frame)
    {
        if (layer3 == null || frame.Layer != MpegLayer.LayerIII || PreparedRate!.GetValue(layer3) is int rate && rate == frame.SampleRate)
            return;
        PrepareTables!.Invoke(layer3, [frame]);
        if (WindowLookup!.GetValue(layer3) is not byte[] lookup || ShortBands!.GetValue(layer3) is not int[] { Length: 14 } bands)
            return;
        var width = bands[13] - bands[12];
        var start = bands[12] * 3;
        if (width <= 0 || start + 3 * width > lookup.Length) return;
        for (var window = 0; window < 3; window++)
            lookup.AsSpan(start + window * width, width).Fill((byte)window);
    }
}
