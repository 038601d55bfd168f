using Harwick.ContentManagement;

namespace LUMO.Readlet;

// Reading a book's content description from its folder.
public partial class ContentManager
{
    /// <summary>Name of a book's content description in its folder.</summary>
    public const string ContentDataFileName = "ContentData.xml";

    /// <summary>The book's content description, or null when its "ContentData.xml" is missing, empty, unreadable or malformed.</summary>
    public static ContentData? GetContentDataForIssueId(string issueId)
    {
        string? xml;
        try
        {
            xml = LMFileManager.ReadTextFile(GetIssuePath(issueId) + ContentDataFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return ContentData.FromFileText(xml);
    }
}
