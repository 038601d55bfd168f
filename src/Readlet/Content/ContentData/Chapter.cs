namespace Harwick.ContentManagement;

/// <summary>A chapter of a book's content list; the content view shows its id as the title.</summary>
public class Chapter
{
    public string id = "";
    public List<DataSet> dataSetList = new();
}
