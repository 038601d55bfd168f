/*
 * Pins down small text and JSON helpers: the readers that pull one string out of a resource's
 * additional data, the replacement of line break markers, and the conversion of vectors to and
 * from JSON. The tables call the helpers directly with short inputs, so a failing row points at
 * the helper itself. What a reader cannot find or read comes back as an empty string, not as null
 * or an exception, and the expected column relies on that.
 */
using System.Numerics;
using LUMO.Readlet;
using LUMO.Utils;

namespace Readlet.Tests.Content;

public class AdditionalDataReaderTests
{
    /// <summary>
    /// The bookInfo readers turn the br tag into a line feed but leave #br# as text, while the
    /// zipData readers hand folder names back untouched. A key under the wrong section, a number,
    /// broken JSON and null all read as an empty string.
    /// </summary>
    [Theory]
    [InlineData("label", """{"bookInfo":{"coverButtonLabel":"Hören<br>und<br>Lernen"}}""", "Hören\nund\nLernen")]
    [InlineData("aboutTitle", """{"bookInfo":{"bookAboutTitle":"Über<br>uns"}}""", "Über\nuns")]
    [InlineData("about", """{"bookInfo":{"bookAbout":"Text #br# bleibt"}}""", "Text #br# bleibt")]
    [InlineData("label", """{"bookInfo":{"coverButtonLabel":""}}""", "")]
    [InlineData("label", """{"bookInfo":{"bookAbout":"x"}}""", "")]
    [InlineData("label", """{"bookInfo":{"coverButtonLabel":5}}""", "")]
    [InlineData("label", """{"bookInfo":"coverButtonLabel"}""", "")]
    [InlineData("label", """{"zipData":{"coverButtonLabel":"x"}}""", "")]
    [InlineData("label", """["bookInfo"]""", "")]
    [InlineData("label", "{bookInfo", "")]
    [InlineData("label", "", "")]
    [InlineData("label", null, "")]
    [InlineData("target", """{"zipData":{"targetFolder":"pages<br>x","extractFolder":"set1"}}""", "pages<br>x")]
    [InlineData("extract", """{"zipData":{"targetFolder":"pages","extractFolder":"set1"}}""", "set1")]
    [InlineData("extract", """{"zipData":{"targetFolder":"pages"}}""", "")]
    [InlineData("target", """{"bookInfo":{"targetFolder":"pages"}}""", "")]
    [InlineData("target", "<zipData/>", "")]
    public void Readers_take_one_string_of_the_additional_data_and_never_fail(string reader, string? json, string expected)
    {
        // A short key selects the reader because attribute arguments must be constants. The last
        // arm makes a mistyped key fail loudly.
        Func<string?, string> read = reader switch
        {
            "label" => ContentJSONParser.GetCoverButtonLabelFromAdditionalJSONString,
            "aboutTitle" => ContentJSONParser.GetBookAboutTitleFromAdditionalJSONString,
            "about" => ContentJSONParser.GetBookAboutFromAdditionalJSONString,
            "target" => ContentJSONParser.GetZipTargetFolderFromZipData,
            "extract" => ContentJSONParser.GetZipExtractFolderFromZipData,
            _ => throw new ArgumentOutOfRangeException(nameof(reader)),
        };

        Assert.Equal(expected, read(json));
    }

    /// <summary>
    /// Adjacent markers are not merged: two in a row give two line feeds.
    /// </summary>
    [Theory]
    [InlineData("a<br>b#br#c", "a\nb\nc")]
    [InlineData("<br><br>", "\n\n")]
    [InlineData("kein Umbruch", "kein Umbruch")]
    [InlineData("", "")]
    public void Both_line_break_markers_of_catalogue_texts_become_line_breaks(string text, string expected)
    {
        Assert.Equal(expected, JSONStringParserReadlet.ParseLineBreaksInJSONString(text));
    }

    /// <summary>
    /// The sign is matched case-sensitively. The empty sign needs its own handling, since
    /// string.Replace throws on an empty search text; here the text must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("a|b||c", "|", "a\nb\n\nc")]
    [InlineData("a<br>b", "<br>", "a\nb")]
    [InlineData("a<BR>b", "<br>", "a<BR>b")]
    [InlineData("a|b", "", "a|b")]
    public void A_chosen_sign_becomes_a_line_break(string text, string sign, string expected)
    {
        Assert.Equal(expected, ContentJSONParser.ParseSignToLineBreaksInString(text, sign));
        Assert.Equal(expected, StringUtil.ReplaceLineBreakSignsWithLineBreak(text, sign));
    }

    [Fact]
    public void Vectors_go_to_json_and_back_and_an_absent_object_reads_as_zero()
    {
        var json = JSONHelper.Vector3ToJSONObject(new Vector3(1.5f, -2f, 0.25f));
        Assert.Equal("""{"x":1.5,"y":-2,"z":0.25}""", json.ToJsonString());
        Assert.Equal(new Vector3(1.5f, -2f, 0.25f), JSONHelper.JSONObjectToVector3(json));

        // y is absent and z is a string, so both read as 0 and the result is (3, 0, 0).
        var parsed = System.Text.Json.Nodes.JsonNode.Parse("""{"x":3,"z":"4"}""")!.AsObject();
        Assert.Equal(new Vector3(3f, 0f, 0f), JSONHelper.JSONObjectToVector3(parsed));

        // A null object gives zero and exactly one log line.
        var log = new List<string>();
        Assert.Equal(Vector3.Zero, JSONHelper.JSONObjectToVector3(null, log.Add));
        Assert.Single(log);
    }
}
