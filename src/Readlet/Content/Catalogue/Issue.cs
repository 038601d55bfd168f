namespace LUMO.Readlet;

/// <summary>
/// One catalogue: the covers catalogue or a book's catalogue. Built whole by
/// <see cref="ContentJSONParser"/> and replaced whole when a newer one is read; the comparisons
/// with a server catalogue live in Issue.Comparisons.cs.
/// </summary>
public partial class Issue
{
    public string title = "";
    public int version = -1;
    public int issueId = -1;

    /// <summary>The resources in document order; the catalogue owns them. A parsed catalogue's are read from its text when first asked for.</summary>
    public ResourceList resourcesList = new();
}
