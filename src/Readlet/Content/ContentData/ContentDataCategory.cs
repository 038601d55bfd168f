namespace Harwick.ContentManagement;

public class ContentDataCategory
{
    public string id = "";

    /// <summary>The kind of content, as written in the file.</summary>
    public string contentType = "";

    /// <summary>Whether the entries show a progress slider.</summary>
    public bool usesMediaProgressBar;

    public List<ContentDataEntry> entryList = new();
}
