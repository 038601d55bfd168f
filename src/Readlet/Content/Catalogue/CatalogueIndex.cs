namespace LUMO.Readlet;

/// <summary>
/// What the parse of a catalogue learnt about each of its resources, in plain numbers: its fields,
/// and where its texts stand in the catalogue's text. A resource object is made from its record
/// when first asked for; no text is cut before then.
/// </summary>
internal sealed class CatalogueIndex
{
    public CatalogueIndex(string text) => Text = text;

    public string Text { get; }

    public ResourceRecord[] Resources = new ResourceRecord[16];
    public int ResourceCount;

    /// <summary>The addresses and the titles of all resources, each resource's in a run of its own.</summary>
    public TextRange[] Texts = new TextRange[64];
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
internal readonly record struct TextRange(int Start, int Length, bool Escaped)
{
    public static readonly TextRange None = new(0, -1, false);

    public bool IsNone => Length < 0;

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
internal struct ResourceRecord
{
    public int Start, Length;
    public bool Reread;
    public bool IsCover;
    public TextRange Id;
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
}
