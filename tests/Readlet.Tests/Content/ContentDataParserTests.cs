/*
 * Checks how the XML description of a book is read into chapters, data sets, categories and
 * entries. One larger sample shows the normal structure, and short one-line documents isolate
 * single rules such as the exact flag text or the handling of white space. A description is
 * accepted or refused as a whole: a faulty entry or a document type declaration gives null and one
 * log line. FromFileText sits in front of the parser and differs in that a missing or empty file
 * gives null silently.
 */
using Harwick.ContentManagement;

namespace Readlet.Tests.Content;

public class ContentDataParserTests
{
    // Chapters sit at different depths; one data set outside a chapter must be ignored.
    private const string ContentDataXml = """
        <?xml version="1.0" encoding="utf-8"?>
        <inhalt>
          <dataSet id="lost"/>
          <kapitel id="Kapitel 1: Begrüßung">
            <dataSet id="S04-05">
              <kategorie id="lieder" contentType="audio" usesMediaProgressBar="true">
                <eintrag>
                  <anzeigename>Guten Morgen#br#(Lied)</anzeigename>
                  <dateiname>track01.mp3</dateiname>
                </eintrag>
                <eintrag>
                  <dateiname>track02.mp3</dateiname>
                  <anzeigename>Teil <b>zwei</b></anzeigename>
                  <anzeigename>ignoriert</anzeigename>
                  <notiz>ignoriert</notiz>
                </eintrag>
              </kategorie>
              <kategorie id="leer" contentType="text"/>
              <eintrag><anzeigename>nicht in einer Kategorie</anzeigename></eintrag>
            </dataSet>
            <dataSet id="S06"><kategorie usesMediaProgressBar="True"><eintrag><anzeigename>Ü</anzeigename><dateiname>ue.mp3</dateiname></eintrag></kategorie></dataSet>
          </kapitel>
          <teil>
            <kapitel id="Kapitel 2">
              <dataSet id="S10"/>
            </kapitel>
            <kapitel/>
          </teil>
        </inhalt>
        """;

    [Fact]
    public void A_book_description_reads_into_chapters_data_sets_categories_and_entries()
    {
        var content = Parse(ContentDataXml);

        // Chapters are found at any depth and kept in document order, here one directly under the
        // root and two inside teil. The last one has no id attribute and reads as an empty id.
        Assert.Equal(new[] { "Kapitel 1: Begrüßung", "Kapitel 2", "" }, content.chapterList.Select(chapter => chapter.id));
        Assert.Empty(content.chapterList[2].dataSetList);

        var pages = content.chapterList[0].dataSetList[0];
        Assert.Equal("S04-05", pages.id);
        // The entry placed directly in the data set, outside a category, adds nothing, so two
        // categories remain.
        Assert.Equal(2, pages.categoryList.Count);

        var songs = pages.categoryList[0];
        Assert.Equal(("lieder", "audio", true), (songs.id, songs.contentType, songs.usesMediaProgressBar));
        // Nested markup is reduced to its text, so "Teil" with a bold "zwei" gives "Teil zwei". Of
        // two display names the first counts, unknown elements are skipped, and the file name may
        // come before the display name.
        Assert.Equal(
            new[] { ("Guten Morgen\n(Lied)", "track01.mp3"), ("Teil zwei", "track02.mp3") },
            songs.entryList.Select(entry => (entry.name, entry.fileName)));

        var empty = pages.categoryList[1];
        Assert.Equal(("leer", "text", false), (empty.id, empty.contentType, empty.usesMediaProgressBar));
        Assert.Empty(empty.entryList);

        var unnamed = content.chapterList[0].dataSetList[1].categoryList[0];
        // Missing attributes read as empty strings, and "True" with a capital does not set the
        // flag.
        Assert.Equal(("", "", false), (unnamed.id, unnamed.contentType, unnamed.usesMediaProgressBar));

        // The ids of all chapters form one flat list in document order. "lost" is absent because
        // its data set lies outside a chapter.
        Assert.Equal(new[] { "S04-05", "S06", "S10" }, content.GetAllDataSetIds());
    }

    /// <summary>
    /// The comparison is exact: other case, a leading space or the number 1, which XML Schema would
    /// accept as true, leave the flag off.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData(" true", false)]
    [InlineData("", false)]
    public void Only_the_exact_text_true_switches_the_progress_slider_on(string value, bool expected)
    {
        var content = Parse($"<r><kapitel><dataSet><kategorie usesMediaProgressBar=\"{value}\"/></dataSet></kapitel></r>");

        Assert.Equal(expected, content.chapterList[0].dataSetList[0].categoryList[0].usesMediaProgressBar);
    }

    /// <summary>
    /// Outer spaces are kept, the entity becomes &amp;, and two adjacent #br# markers give two line
    /// feeds. CDATA text is read like ordinary text.
    /// </summary>
    [Fact]
    public void Display_names_and_file_names_keep_their_whole_text()
    {
        var content = Parse("<r><kapitel><dataSet><kategorie><eintrag><anzeigename>  A &amp; B#br##br#C </anzeigename><dateiname><![CDATA[a b.mp3]]></dateiname></eintrag></kategorie></dataSet></kapitel></r>");

        var entry = content.chapterList[0].dataSetList[0].categoryList[0].entryList[0];
        Assert.Equal(("  A & B\n\nC ", "a b.mp3"), (entry.name, entry.fileName));
    }

    /// <summary>
    /// An entry needs both a display name and a file name; lacking one refuses the whole
    /// description. Element names are case-sensitive, so Anzeigename does not count as the display
    /// name. The remaining rows are not well-formed XML, or empty or null.
    /// </summary>
    [Theory]
    [InlineData("<r><kapitel><dataSet><kategorie><eintrag><anzeigename>x</anzeigename></eintrag></kategorie></dataSet></kapitel></r>")]
    [InlineData("<r><kapitel><dataSet><kategorie><eintrag><dateiname>x.mp3</dateiname></eintrag></kategorie></dataSet></kapitel></r>")]
    [InlineData("<r><kapitel><dataSet><kategorie><eintrag><Anzeigename>x</Anzeigename><dateiname>x.mp3</dateiname></eintrag></kategorie></dataSet></kapitel></r>")]
    [InlineData("<r><kapitel>")]
    [InlineData("not xml")]
    [InlineData("")]
    [InlineData(null)]
    public void A_malformed_description_is_refused_as_a_whole_and_logged(string? xml)
    {
        var log = new List<string>();

        Assert.Null(ContentData.ParseXMLStringToContentData(xml, log.Add));
        var line = Assert.Single(log);
        Assert.StartsWith("ContentData.xml string konnte nicht geparst werden --> Exception.message : ", line);
        // Some text must follow the fixed prefix, so the reason for the refusal reaches the log.
        Assert.True(line.Length > "ContentData.xml string konnte nicht geparst werden --> Exception.message : ".Length);
    }

    /// <summary>
    /// The declaration itself is the ground for refusal, whatever it contains: nested entities,
    /// where c would expand to 10 x 10 x 10 = 1000 characters, an entity that refers to a local
    /// file, or an external DTD. The last row's content would be acceptable without its
    /// declaration.
    /// </summary>
    [Theory]
    [InlineData("""
        <?xml version="1.0"?>
        <!DOCTYPE r [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"><!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">]>
        <r><kapitel id="&c;"/></r>
        """)]
    [InlineData("""
        <?xml version="1.0"?>
        <!DOCTYPE r [<!ENTITY secret SYSTEM "file:///etc/passwd">]>
        <r><kapitel><dataSet><kategorie><eintrag><anzeigename>&secret;</anzeigename><dateiname>x.mp3</dateiname></eintrag></kategorie></dataSet></kapitel></r>
        """)]
    [InlineData("""<!DOCTYPE r SYSTEM "http://127.0.0.1:9/evil.dtd"><r><kapitel/></r>""")]
    public void A_description_with_a_document_type_declaration_is_refused(string xml)
    {
        var log = new List<string>();

        Assert.Null(ContentData.ParseXMLStringToContentData(xml, log.Add));
        Assert.Single(log);
    }

    /// <summary>
    /// The parser itself logs a line for null or empty text; FromFileText must return before
    /// reaching it, since a file that is absent is no parse error.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_or_empty_file_gives_no_description_without_a_log_line(string? fileText)
    {
        var log = new List<string>();

        Assert.Null(ContentData.FromFileText(fileText, log.Add));
        Assert.Empty(log);
    }

    [Fact]
    public void File_text_is_read_like_the_parser_reads_it()
    {
        // The log callback fails the test at once, so a successful read must stay silent.
        var content = ContentData.FromFileText(ContentDataXml, _ => Assert.Fail("logged"));

        Assert.Equal(3, Assert.IsType<ContentData>(content).chapterList.Count);
    }

    private static ContentData Parse(string xml)
    {
        var log = new List<string>();
        var content = ContentData.ParseXMLStringToContentData(xml, log.Add);
        // Checking the log first makes an unexpected refusal show its logged reason instead of
        // just a null result.
        Assert.Empty(log);
        return Assert.IsType<ContentData>(content);
    }
}
