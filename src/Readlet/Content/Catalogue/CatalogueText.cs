namespace LUMO.Readlet;

/// <summary>
/// The text a catalogue was read from, and where a place in its UTF-8 bytes stands in it: the
/// parser reads the bytes, the resources keep ranges of the text. Catalogues are almost all
/// ASCII, so the few characters of more than one byte are found in one pass, and a place is its
/// byte index less the extra bytes before it. Places are asked for in rising order.
/// </summary>
internal sealed class CatalogueText
{
    private readonly int _charBase;
    // Byte index just after each character of several bytes, with the extra bytes up to there.
    private readonly List<(int After, int Extra)>? _wide;
    private int _next, _extra;

    /// <param name="text">The whole text.</param>
    /// <param name="charBase">Where the bytes start in the text (1 after a byte-order mark).</param>
    /// <param name="utf8">The bytes, when they hold characters of more than one byte; none for ASCII.</param>
    public CatalogueText(string text, int charBase, ReadOnlySpan<byte> utf8)
    {
        Text = text;
        _charBase = charBase;
        if (utf8.IsEmpty)
            return;
        _wide = new List<(int, int)>();
        var extra = 0;
        var at = 0;
        while (true)
        {
            var found = utf8[at..].IndexOfAnyExceptInRange((byte)0, (byte)0x7F);
            if (found < 0)
                break;
            at += found;
            var lead = utf8[at];
            var length = lead >= 0xF0 ? 4 : lead >= 0xE0 ? 3 : 2;
            // A character of four bytes is two UTF-16 units.
            extra += length - (length == 4 ? 2 : 1);
            at = Math.Min(at + length, utf8.Length);
            _wide.Add((at, extra));
        }
    }

    public string Text { get; }

    /// <summary>The index in <see cref="Text"/> of the character that starts at <paramref name="byteIndex"/>.</summary>
    public int CharIndex(int byteIndex)
    {
        if (_wide != null)
        {
            while (_next < _wide.Count && _wide[_next].After <= byteIndex)
                _extra = _wide[_next++].Extra;
        }
        return _charBase + byteIndex - _extra;
    }
}
