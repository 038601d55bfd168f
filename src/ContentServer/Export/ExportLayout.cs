namespace ContentServer.Export;

/// <summary>
/// Where an exported tree keeps what the server answers. Files and app answers sit at their own
/// address paths ("files/1001/ContentData.xml", "api/readlet/develop/latest"); the catalogues,
/// which readers ask for by query, are "catalogues/{page id}/covers.json" and
/// "catalogues/{page id}/{issue id}.json".
/// </summary>
public static class ExportLayout
{
    public const string CataloguesFolder = "catalogues";
    public const string CoversName = "covers";

    /// <summary>The list of what the last export wrote, so that the next one removes only its own leftovers.</summary>
    public const string ManifestName = ".readlet-export";

    /// <summary>"catalogues/60/covers.json" for the covers, "catalogues/60/1001.json" for a book.</summary>
    public static string CataloguePath(string pageId, int? issueId) =>
        $"{CataloguesFolder}/{pageId}/{(issueId is int id ? id.ToString(System.Globalization.CultureInfo.InvariantCulture) : CoversName)}.json";
}
