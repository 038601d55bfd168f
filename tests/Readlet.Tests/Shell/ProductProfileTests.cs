/*
 * Writes small JSON profiles into a temporary folder, loads them with ProductProfile.Load and
 * checks the outcome at two levels. Good profiles are also handed to MainSceneHarness through
 * AppOptions, so their names, colours and texts can be read off the labels and images of the
 * running main scene. Bad ones must end in a ProductProfileException whose message names the
 * faulty field or problem. Write stores the profile in the same folder as the test images, which
 * lets the JSON refer to a logo by its bare file name.
 */
using LUMO.Readlet;
using Platform.Core;
using Platform.Imaging;
using Platform.UI;
using Readlet.Tests.Scenes;

namespace Readlet.Tests.Shell;

/// <summary>The publisher's profile: what a good one changes in the app, and the one-line errors of bad ones.</summary>
public sealed class ProductProfileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases never share a folder and the fixed
    /// file names below cannot collide.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("readlet-profile-").FullName;

    [Fact]
    public void The_shipped_sample_profile_is_valid_and_has_a_logo()
    {
        using var env = new ShellEnvironment();
        var profile = ProductProfile.LoadDefault();
        Assert.Equal(Theme.SampleProductName, profile.ProductName);
        Assert.NotNull(profile.Logo);
        Assert.Null(profile.ServerUrl);
        // Built in code for a quick start: it must say what the shipped profile file says.
        var file = ProductProfile.Load(Path.Combine(ShellEnvironment.ShippedResources, "Product", "lesewelt.json"));
        // Comparing tuples checks the plain fields in one assertion, and a failure shows both sets
        // of values.
        Assert.Equal((file.ProductName, file.PublisherName, file.ServerUrl, file.BrandColor, file.AccentColor, file.AboutText),
            (profile.ProductName, profile.PublisherName, profile.ServerUrl, profile.BrandColor, profile.AccentColor, profile.AboutText));
        Assert.Equal(file.Logo, profile.Logo);
        Assert.Empty(profile.Texts);
        // Compared outside the tuple, because a tuple relies on Equals, which for dictionaries and
        // arrays only compares references, while Assert.Equal compares the contents.
        Assert.Equal(file.Texts, profile.Texts);
    }

    [Fact]
    public void A_profile_gives_the_header_about_panel_and_shelf_its_name_colours_and_text()
    {
        // The logo has to lie beside the profile, since the JSON names it without a folder.
        File.Copy(Path.Combine(ShellEnvironment.ShippedResources, "Product", "logo.png"), Path.Combine(_folder, "zeichen.png"));
        var path = Write("""
            { "productName": "Hörwerk", "publisherName": "Haus am See", "brandColor": "#204020", "accentColor": "#C03030",
              "aboutText": "Alles über Hörwerk.", "logo": "zeichen.png", "server": "http://127.0.0.1:9/" }
            """);
        var profile = ProductProfile.Load(path);
        using var main = new MainSceneHarness(options: new AppOptions { Product = profile });

        Assert.Equal("Hörwerk", main.Find("Header").Find("Title")!.GetComponent<Label>()!.Text);
        Assert.Equal(Color.Hex("#204020"), main.Find("Header").GetComponent<Image>()!.Color);
        Assert.Equal("Alles über Hörwerk.", main.Find("AboutText").GetComponent<Label>()!.Text);
        Assert.Equal("© Haus am See", main.Find("Publisher").GetComponent<Label>()!.Text);
        Assert.NotNull(main.Find("Logo").GetComponent<Image>()!.Sprite);
        Assert.Equal(Color.Hex("#C03030"), main.Find("HintNewBooks").GetComponent<Image>()!.Color);
        Assert.Equal("http://127.0.0.1:9/", profile.ServerUrl);
    }

    [Theory]
    [InlineData("""{ "brandColor": "#112233", "accentColor": "#112233" }""", "\"productName\"")]
    [InlineData("""{ "productName": "X", "brandColor": "blau", "accentColor": "#112233" }""", "\"brandColor\"")]
    [InlineData("""{ "productName": "X", "brandColor": "#112233", "accentColor": 5 }""", "\"accentColor\"")]
    [InlineData("""{ "productName": "X", "brandColor": "#112233", "accentColor": "#112233", "server": "ftp://a/" }""", "\"server\"")]
    [InlineData("""{ "productName": "X", "brandColor": "#112233", "accentColor": "#112233", "logo": "fehlt.png" }""", "\"logo\"")]
    [InlineData("""{ "productName": "X", "brandColor": "#112233", "accentColor": "#112233", "logo": "kaputt.png" }""", "\"logo\"")]
    [InlineData("""{ "productName": "X", """, "kein gültiges JSON")]
    [InlineData("""[1, 2]""", "JSON-Objekt")]
    [InlineData("""{ "productName": "\ud800", "brandColor": "#112233", "accentColor": "#112233" }""", "\"productName\"")]
    [InlineData("""{ "productName": "X", "publisherName": "a\udc00b", "brandColor": "#112233", "accentColor": "#112233" }""", "\"publisherName\"")]
    [InlineData("""{ "productName": "X", "brandColor": "#11\n2233", "accentColor": "#112233" }""", "\"brandColor\"")]
    [InlineData("""{ "productName": "X", "brandColor": "#112233", "accentColor": "#112233", "logo": "/dev/zero" }""", "\"logo\"")]
    [InlineData("""{ "productName": "X", "brandColor": "#112233", "accentColor": "#112233", "logo": "bombe.png" }""", "mit 400000000 Bildpunkten")]
    [InlineData("""{ "productName": "X", "brandColor": "#112233", "accentColor": "#112233", "server": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]] }""", "kein gültiges JSON")]
    public void A_bad_profile_is_refused_with_one_line_naming_the_field(string json, string named)
    {
        // Starts like a PNG and then breaks off, so the file exists but cannot be decoded as an
        // image.
        File.WriteAllBytes(Path.Combine(_folder, "kaputt.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        // 20,000 times 20,000 gives the 400000000 pixels that the expected message quotes, so the
        // size has to be judged from the header.
        File.WriteAllBytes(Path.Combine(_folder, "bombe.png"), PngClaiming(20_000, 20_000));
        var error = Assert.Throws<ProductProfileException>(() => ProductProfile.Load(Write(json)));
        Assert.Contains(named, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_profile_rewords_texts_of_the_table_by_their_ids_and_keeps_the_others()
    {
        var path = Write("""
            { "productName": "X", "brandColor": "#112233", "accentColor": "#112233",
              "texts": { "addIssue": "Klicken Sie auf ein Cover.", "downloadAskStart": "Jetzt laden?" } }
            """);
        // The profile is an argument, so it is loaded before the harness is built.
        using var main = new MainSceneHarness(options: new AppOptions { Product = ProductProfile.Load(path) });

        Assert.Equal("Klicken Sie auf ein Cover.", main.Find("StatusLabel").GetComponentInChildren<Label>()!.Text);
        // Only the closing question comes from the profile, hence the check on the end of the
        // message.
        Assert.EndsWith(" Jetzt laden?", PanelShelfController.MessageNotDownloaded(3f));
        // "no" is not among the profile's texts, so the table's German wording stays.
        Assert.Equal("Nein", Language.GetText("no"));
    }

    /// <summary>
    /// A misspelt id, a text that is not a string, and an array where an object is expected. The
    /// first two must name both "texts" and the entry; in the third, both checks look for the same
    /// word.
    /// </summary>
    [Theory]
    [InlineData("""{ "addIsue": "Klicken Sie." }""", "\"addIsue\"")]
    [InlineData("""{ "no": 5 }""", "\"no\"")]
    [InlineData("""["no"]""", "\"texts\"")]
    public void A_wrong_text_id_or_text_in_a_profile_is_refused_by_name(string texts, string named)
    {
        using var env = new ShellEnvironment();
        var error = Assert.Throws<ProductProfileException>(() => ProductProfile.Load(Write(
            $$"""{ "productName": "X", "brandColor": "#112233", "accentColor": "#112233", "texts": {{texts}} }""")));
        Assert.Contains("\"texts\"", error.Message);
        Assert.Contains(named, error.Message);
    }

    /// <summary>A PNG whose header claims the size; its pixels would never fit.</summary>
    private static byte[] PngClaiming(int width, int height)
    {
        var bytes = new byte[64];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // The signature takes 8 bytes, the chunk length and type 4 each, so the width starts at
        // offset 16 and the height at 20. PNG stores both in big-endian order.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 2;
        return bytes;
    }

    /// <summary>
    /// Each call overwrites the same file, so a path returned earlier then points to the newer
    /// text.
    /// </summary>
    private string Write(string json)
    {
        var path = Path.Combine(_folder, "profil.json");
        File.WriteAllText(path, json);
        return path;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
