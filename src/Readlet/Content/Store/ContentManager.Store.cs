using Platform.Storage;

namespace LUMO.Readlet;

// Where the covers and the books live in the data folder, and reading their stored catalogues back.
public partial class ContentManager
{
    /// <summary>Name of the stored catalogue in the covers folder and in every book folder.</summary>
    public const string IssueJSONFileName = "json.txt";

    /// <summary>The covers catalogue's folder: data folder + "Covers" + separator.</summary>
    public static string CoversPath => FolderInDataPath(coversFolder);

    /// <summary>A book's folder: data folder + the issue id + separator.</summary>
    /// <exception cref="ArgumentException">The id is not a plain folder name (empty, ".", "..", or with separators): it would name a folder outside the book's own.</exception>
    public static string GetIssuePath(string issueId)
    {
        if (!SafePath.IsPlainName(issueId))
        {
            throw new ArgumentException($"\"{issueId}\" is not a book folder name.", nameof(issueId));
        }
        return FolderInDataPath(issueId);
    }

    /// <summary>The stored covers catalogue with local file paths, or null when none is stored or it cannot be read.</summary>
    public static Issue? GetLocalCoverIssue() => ReadStoredIssue(CoversPath);

    /// <summary>The stored catalogue of a book with local file paths, or null when none is stored or it cannot be read.</summary>
    public static Issue? GetLocalContentIssue(string issueId) => ReadStoredIssue(GetIssuePath(issueId));

    /// <summary>Whether the book's folder holds a stored catalogue.</summary>
    public static bool LocalContentIssueDataExists(string issueId) => LMFileManager.FileExists(GetIssuePath(issueId) + IssueJSONFileName);

    /// <summary>Data folder + <paramref name="name"/> + separator.</summary>
    internal static string FolderInDataPath(string name) =>
        Path.TrimEndingDirectorySeparator(DataFolders.DataPath) + Path.DirectorySeparatorChar + name + Path.DirectorySeparatorChar;

    private static Issue? ReadStoredIssue(string folderPath)
    {
        string? json;
        try
        {
            json = LMFileManager.ReadTextFile(folderPath + IssueJSONFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable catalogue counts as none; the next update stores it again.
            return null;
        }
        if (json == null)
        {
            return null;
        }
        var issue = ParseCatalogueOrNone(json);
        if (issue == null)
        {
            return null;
        }
        foreach (var resource in issue.resourcesList)
        {
            foreach (var file in resource.filesList)
            {
                file.filePath = folderPath + file.fileName;
            }
        }
        return issue;
    }

    /// <summary>
    /// The catalogue in <paramref name="json"/>, or null for text the parser cannot read, also when
    /// it fails with an exception: a damaged "json.txt" must read as none, never stop its reader.
    /// </summary>
    internal static Issue? ParseCatalogueOrNone(string? json)
    {
        try
        {
            return ContentJSONParser.ParseJSONStringToIssue(json);
        }
        catch (Exception e)
        {
            Platform.Logging.Log.Error("Error while parsing JSON: " + e.Message);
            return null;
        }
    }
}
