namespace Harwick.ContentManagement;

/// <summary>A group of printed pages; its id names the page preview "pagePreview_" + id + ".jpg".</summary>
public class DataSet
{
    public string id = "";
    public List<ContentDataCategory> categoryList = new();
}
