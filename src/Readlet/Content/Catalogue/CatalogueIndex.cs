using System.Runtime.InteropServices;

namespace LUMO.Readlet;

/// <summary>
/// What the parse of a catalogue learnt about each of its resources, in plain numbers: its fields,
/// and where its texts stand in the catalogue's text. A resource object is made from its record
/// when first asked for; no text is cut before then.
/// </summary>
internal sealed class CatalogueIndex
{
    /// <param name="text">The catalogue's text.</param>
    /// <param name="expectedResources">A guess at the number of resources, so that the records rarely grow.</param>
    public CatalogueIndex(string text, int expectedResources)
    {
        Text = text;
        Resources = new ResourceRecord[Math.Max(16, expectedResources)];
        // An id, two addresses and two titles each.
        Texts = new TextRange[Resources.Length * 5];
    }

    public string Text { get; }

    public ResourceRecord[] Resources;
    public int ResourceCount;

    /// <summary>The ids, addresses and titles of all resources; a resource's addresses, and its titles, each in a run of their own.</summary>
    public TextRange[] Texts;
    public int TextCount;

    public int AddText(TextRange range)
    {
        if (TextCount == Texts.Length)
            Array.Resize(ref Texts, TextCount * 2);
        Texts[TextCount] = range;
        return TextCount++;
    }

    public ref ResourceRecord NewResource()
    {
        if (ResourceCount == Resources.Length)
            Array.Resize(ref Resources, ResourceCount * 2);
        Resources[ResourceCount] = default;
        return ref Resources[ResourceCount++];
    }
}

/// <summary>The inside of a JSON string in the catalogue's text; <see cref="None"/> for a value that is not a string.</summary>
internal readonly struct TextRange
{
    // The length, with the top bit set when the text holds escapes; -1 for none.
    private readonly int _length;

    public TextRange(int start, int length, bool escaped)
    {
        Start = start;
        _length = escaped ? length | int.MinValue : length;
    }

    private TextRange(int length) => _length = length;

    public static TextRange None => new(-1);

    public int Start { get; }

    public int Length => _length & int.MaxValue;

    public bool Escaped => _length < -1;

    public bool IsNone => _length == -1;

    /// <summary>The text, unescaped as the JSON reader would; "" for none. Holds no \u escape.</summary>
    public string Cut(string text)
    {
        if (IsNone)
            return "";
        var raw = text.AsSpan(Start, Length);
        return Escaped ? JsonEscapes.Unescape(raw) : raw.ToString();
    }
}

/// <summary>
/// One resource as the parse left it. <see cref="Reread"/>: its object is read again from its
/// range when asked for (texts the record cannot stand for).
/// </summary>
[StructLayout(LayoutKind.Auto)]
internal struct ResourceRecord
{
    public int Start, Length;
    /// <summary>The "id" among the index's texts (-1: none).</summary>
    public int Id;
    public int Version, IssueId, IssueSizeKB, ResourceSizeKB;
    public int AdditionalStart, AdditionalLength;

    /// <summary>The last "resource": a list of addresses, one address, or none (-1).</summary>
    public bool AddressList;
    public int Addresses, AddressCount;

    /// <summary>The last "resourceTitle": a list of titles or one title (-1: none).</summary>
    public bool TitleList;
    public int Titles, TitleCount;

    /// <summary>The last "preview" address (-1: none).</summary>
    public int Preview;

    public bool Reread;
    public bool IsCover;
}
