namespace Harwick.ContentManagement;

/// <summary>One playable entry: its display name (with line breaks) and its file in the book folder.</summary>
public class ContentDataEntry
{
    public string name = "";
    public string fileName = "";
    /// <summary>The track number printed beside the exercise in the book, as written; "" when not given.</summary>
    public string track = "";
}
