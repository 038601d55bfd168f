namespace LUMO.Readlet;

/// <summary>
/// One downloadable unit of a catalogue. Its identity is <see cref="title"/>, which holds the
/// catalogue's "id" (not a display title); two catalogues are matched on it, case-sensitively.
/// </summary>
public class Resource
{
    public string title = "";
    public int version = -1;

    // A catalogue lists thousands of resources and most "additionalData" texts are never read:
    // the parser leaves each one as a range of the catalogue's text, cut out on first use.
    private string? _additionalJSONData;
    private string? _additionalSource;
    private int _additionalStart, _additionalLength;

    /// <summary>The resource's "additionalData" object kept as JSON text; read on demand by <see cref="ContentJSONParser"/>.</summary>
    public string additionalJSONData
    {
        get
        {
            if (_additionalJSONData == null)
            {
                _additionalJSONData = _additionalSource?.Substring(_additionalStart, _additionalLength) ?? "";
                _additionalSource = null;
            }
            return _additionalJSONData;
        }
        set
        {
            _additionalJSONData = value ?? "";
            _additionalSource = null;
        }
    }

    public int downloadSizeKB;

    private List<ResourceFile>? _filesList;

    public List<ResourceFile> filesList
    {
        get => _filesList ??= new List<ResourceFile>(1);
        set => _filesList = value;
    }

    /// <summary>Points <see cref="additionalJSONData"/> at a range of the catalogue's text, cut out when first read.</summary>
    internal void SetAdditionalJSONDataRange(string source, int start, int length)
    {
        _additionalJSONData = null;
        _additionalSource = source;
        _additionalStart = start;
        _additionalLength = length;
    }
}
