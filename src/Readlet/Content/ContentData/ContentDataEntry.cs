namespace Harwick.ContentManagement;

/// <summary>One playable entry: its display name (with line breaks) and its file in the book folder.</summary>
public class ContentDataEntry
{
    public string name = "";
    public string fileName = "";
}
