using System.Xml;
using System.Xml.XPath;
using LUMO.Readlet;

namespace Harwick.ContentManagement;

/// <summary>
/// A book's content description, read from its "ContentData.xml": chapters of data sets (page
/// groups) of categories of playable entries. Plain data, built once per opened book.
/// </summary>
public class ContentData
{
    internal const string ParseErrorLogLine = "ContentData.xml string konnte nicht geparst werden --> Exception.message : ";

    public List<Chapter> chapterList = new();

    /// <summary>
    /// The description in <paramref name="xmlString"/>, or null when it is not well-formed XML, holds a
    /// document type declaration, or has an entry without "anzeigename" or "dateiname" (logged; no
    /// partial result).
    /// </summary>
    public static ContentData? ParseXMLStringToContentData(string? xmlString) => ParseXMLStringToContentData(xmlString, ContentLog.Error);

    public static ContentData? ParseXMLStringToContentData(string? xmlString, Action<string> logError)
    {
        ArgumentNullException.ThrowIfNull(logError);
        try
        {
            var root = Load(xmlString ?? "");
            var contentData = new ContentData();
            foreach (XPathNavigator chapterNode in root.Select("//kapitel"))
            {
                var chapter = new Chapter { id = chapterNode.GetAttribute("id", "") };
                foreach (XPathNavigator dataSetNode in chapterNode.SelectChildren("dataSet", ""))
                {
                    chapter.dataSetList.Add(GetContentDataSet(dataSetNode));
                }
                contentData.chapterList.Add(chapter);
            }
            return contentData;
        }
        catch (Exception exception) when (exception is XmlException or XPathException or InvalidDataException)
        {
            logError(ParseErrorLogLine + exception.Message);
            return null;
        }
    }

    /// <summary>The ids of all data sets, chapter by chapter.</summary>
    public List<string> GetAllDataSetIds()
    {
        var ids = new List<string>();
        foreach (var chapter in chapterList)
        {
            foreach (var dataSet in chapter.dataSetList)
            {
                ids.Add(dataSet.id);
            }
        }
        return ids;
    }

    /// <summary>
    /// The description in the text of a book's "ContentData.xml" as the store read it: null when the
    /// file was missing (null) or empty, else the parsed description.
    /// </summary>
    internal static ContentData? FromFileText(string? fileText, Action<string> logError)
        => string.IsNullOrEmpty(fileText) ? null : ParseXMLStringToContentData(fileText, logError);

    internal static ContentData? FromFileText(string? fileText) => FromFileText(fileText, ContentLog.Error);

    internal static DataSet GetContentDataSet(XPathNavigator dataSetNodeNavigator)
    {
        var dataSet = new DataSet
        {
            id = dataSetNodeNavigator.GetAttribute("id", ""),
            seiten = dataSetNodeNavigator.GetAttribute("seiten", ""),
        };
        foreach (XPathNavigator categoryNode in dataSetNodeNavigator.SelectChildren("kategorie", ""))
        {
            dataSet.categoryList.Add(GetContentDataCategory(categoryNode));
        }
        return dataSet;
    }

    internal static ContentDataCategory GetContentDataCategory(XPathNavigator categoryNodeNavigator)
    {
        var category = new ContentDataCategory
        {
            id = categoryNodeNavigator.GetAttribute("id", ""),
            contentType = categoryNodeNavigator.GetAttribute("contentType", ""),
            usesMediaProgressBar = categoryNodeNavigator.GetAttribute("usesMediaProgressBar", "") == "true",
        };
        foreach (XPathNavigator entryNode in categoryNodeNavigator.SelectChildren("eintrag", ""))
        {
            category.entryList.Add(GetCategoryEntry(entryNode));
        }
        return category;
    }

    internal static ContentDataEntry GetCategoryEntry(XPathNavigator entryNodeNavigator)
    {
        return new ContentDataEntry
        {
            name = RequiredChildText(entryNodeNavigator, "anzeigename").Replace("#br#", "\n", StringComparison.Ordinal),
            fileName = RequiredChildText(entryNodeNavigator, "dateiname"),
            track = entryNodeNavigator.GetAttribute("track", ""),
        };
    }

    private static string RequiredChildText(XPathNavigator entryNodeNavigator, string childName)
    {
        var child = entryNodeNavigator.Clone();
        if (!child.MoveToChild(childName, ""))
        {
            throw new InvalidDataException($"\"eintrag\" without \"{childName}\"");
        }
        return child.Value;
    }

    // The file comes from a download: no document type declarations, so no entity expansion and no
    // references to other files. Whitespace is kept because a display name is the element's whole text.
    private static XPathNavigator Load(string xmlString)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
        };
        XmlDepthLimit.Check(xmlString, settings);
        using var stringReader = new StringReader(xmlString);
        using var reader = XmlReader.Create(stringReader, settings);
        return new XPathDocument(reader, XmlSpace.Preserve).CreateNavigator();
    }
}
