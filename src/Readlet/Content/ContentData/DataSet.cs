namespace Harwick.ContentManagement;

/// <summary>A group of printed pages; its id names the page preview "pagePreview_" + id + ".jpg".</summary>
public class DataSet
{
    public string id = "";
    /// <summary>The printed pages the group stands for ("6-7", "12"), as the publisher wrote them; "" when not given.</summary>
    public string seiten = "";
    public List<ContentDataCategory> categoryList = new();
}
