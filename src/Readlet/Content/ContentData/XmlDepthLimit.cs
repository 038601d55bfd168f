using System.Xml;

namespace Harwick.ContentManagement;

/// <summary>
/// How deep an XML file from outside may nest. The app's files nest a handful of levels; a file
/// nested thousands deep is hostile, and walking it would run the stack out, so it is refused
/// before a document is built.
/// </summary>
internal static class XmlDepthLimit
{
    /// <summary>Deepest element nesting read (the root is depth 0).</summary>
    public const int MaxDepth = 64;

    /// <summary>Reads <paramref name="xml"/> once through; throws when it nests deeper than <see cref="MaxDepth"/> (or is not well-formed).</summary>
    /// <exception cref="XmlException">Too deep, or not well-formed XML.</exception>
    public static void Check(string xml, XmlReaderSettings settings)
    {
        using var reader = XmlReader.Create(new StringReader(xml), settings);
        while (reader.Read())
        {
            if (reader.Depth > MaxDepth)
                throw new XmlException($"The XML nests deeper than {MaxDepth} levels.");
        }
    }
}
