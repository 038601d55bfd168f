namespace LUMO.Readlet;

/// <summary>
/// One downloadable unit of a catalogue. Its identity is <see cref="title"/>, which holds the
/// catalogue's "id" (not a display title); two catalogues are matched on it, case-sensitively.
/// </summary>
public class Resource
{
    public string title = "";
    public int version = -1;

    /// <summary>The resource's "additionalData" object kept as JSON text; read on demand by <see cref="ContentJSONParser"/>.</summary>
    public string additionalJSONData = "";

    public int downloadSizeKB;
    public List<ResourceFile> filesList = new();
}
