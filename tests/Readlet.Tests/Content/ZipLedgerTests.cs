/*
 * Checks the ledger of extracted archives that ContentManager's static methods save to and read
 * from a book's folder. The tests cover the file's format, a folder or file that is absent,
 * replacement of an older ledger, and the file name, which a live ContentManager can change. Every
 * test uses its own temporary folder.
 */
using System.Text;
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;

namespace Readlet.Tests.Content;

public class ZipLedgerTests
{
    private const string LedgerName = "succeededZipFiles.txt";

    /// <summary>
    /// A carriage return with line feed is one break, not two. Empty names survive between breaks
    /// and after a final one, yet an empty file gives no names at all. A byte-order mark is not
    /// part of the first name.
    /// </summary>
    [Theory]
    [InlineData("a.zip\r\nb.zip", new[] { "a.zip", "b.zip" })]
    [InlineData("a.zip\r\nb.zip\n", new[] { "a.zip", "b.zip", "" })]
    [InlineData("a.zip\n\nb.zip", new[] { "a.zip", "", "b.zip" })]
    [InlineData("\uFEFFa.zip", new[] { "a.zip" })]
    [InlineData("", new string[0])]
    public void A_ledger_file_splits_on_both_line_breaks_and_keeps_empty_names(string fileText, string[] expected)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.PathWithSeparator + LedgerName, fileText);

        Assert.Equal(expected, ContentManager.GetSuccessfullyDownloadedZipFiles(folder.PathWithSeparator));
    }

    [Theory]
    [InlineData("")]
    [InlineData("pack.zip")]
    [InlineData("a.zip B.ZIP c.Zip")]
    public void A_saved_ledger_reads_back_unchanged(string spaceSeparatedNames)
    {
        using var folder = new TempFolder();
        var names = spaceSeparatedNames.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        ContentManager.SaveSuccessfullyDownloadedZipFiles(folder.PathWithSeparator, names);

        Assert.Equal(names, ContentManager.GetSuccessfullyDownloadedZipFiles(folder.PathWithSeparator));
        var bytes = File.ReadAllBytes(folder.PathWithSeparator + LedgerName);
        // The file is a three-byte mark followed by the names, with no break after the last one: a
        // final break would read back as an extra empty name. For no names, only the mark is
        // written.
        Assert.Equal(new UTF8Encoding(true).GetPreamble(), bytes[..3]);
        Assert.Equal(string.Join("\n", names), Encoding.UTF8.GetString(bytes[3..]));
    }

    [Fact]
    public void An_absent_folder_or_ledger_reads_as_an_empty_list_and_an_absent_folder_is_not_created()
    {
        using var folder = new TempFolder();
        var missing = folder.PathWithSeparator + "gone" + Path.DirectorySeparatorChar;

        Assert.Empty(ContentManager.GetSuccessfullyDownloadedZipFiles(folder.PathWithSeparator));
        Assert.Empty(ContentManager.GetSuccessfullyDownloadedZipFiles(missing));

        // Saving into a folder that does not exist must return without throwing.
        ContentManager.SaveSuccessfullyDownloadedZipFiles(missing, ["a.zip"]);
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public void Saving_replaces_the_ledger_whole_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        ContentManager.SaveSuccessfullyDownloadedZipFiles(folder.PathWithSeparator, ["a.zip", "b.zip", "c.zip"]);

        // The second list is shorter on purpose: appending, or overwriting without cutting the
        // file, would leave old names behind.
        ContentManager.SaveSuccessfullyDownloadedZipFiles(folder.PathWithSeparator, ["b.zip"]);

        Assert.Equal(["b.zip"], ContentManager.GetSuccessfullyDownloadedZipFiles(folder.PathWithSeparator));
        Assert.Equal([folder.PathWithSeparator + LedgerName], Directory.GetFiles(folder.PathWithSeparator));
    }

    [Fact]
    public void The_ledger_name_is_the_live_content_managers_setting()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        var manager = host.Add(new SceneObject("ContentManager")).AddComponent<ContentManager>();
        manager.zipFilesInfoFileName = "ledger.txt";

        ContentManager.SaveSuccessfullyDownloadedZipFiles(folder.PathWithSeparator, ["a.zip"]);

        Assert.Same(manager, ContentManager.instance);
        Assert.True(File.Exists(folder.PathWithSeparator + "ledger.txt"));
        Assert.Equal(["a.zip"], ContentManager.GetSuccessfullyDownloadedZipFiles(folder.PathWithSeparator));
        // The instance is static and outlives this test. Unless it is destroyed, its changed file
        // name would carry over to tests that expect the default one.
        manager.Owner.DestroyImmediate();
        Assert.Null(ContentManager.instance);
    }
}
