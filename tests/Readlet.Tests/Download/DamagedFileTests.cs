/*
 * Checks what discarding an undecodable file does to a book already on the device. The first test
 * installs book 1001, overwrites one file, discards it and lets a second update fetch what is
 * missing; the second hands over paths that the discard must refuse without touching the device.
 */
using LUMO.Readlet;

namespace Readlet.Tests.Download;

public sealed class DamagedFileTests
{
    /// <summary>A file of book 1001 that fails to decode, and what the next update must fetch for it.</summary>
    [Theory]
    [InlineData("track01.mp3", "/files/1001/track01.mp3")]
    [InlineData("media/audio/sub/two.mp3", "/files/1001/media.zip")]
    [InlineData("note.txt", "/files/1001/extra.zip")]
    public async Task A_discarded_file_is_missing_for_the_presence_tests_and_the_next_update_brings_it_back(string file, string fetched)
    {
        await using var f = await UpdateFixture.StartAsync();
        f.UpdateBook();
        var original = File.ReadAllBytes(f.BookFolder + file);
        // The file still exists after this, so a test for mere presence would not notice the
        // damage.
        File.WriteAllBytes(f.BookFolder + file, [1, 2, 3]);

        Assert.True(ContentManager.DiscardDamagedFile(f.BookFolder + file));

        Assert.False(File.Exists(f.BookFolder + file));
        // For two.mp3, which came out of media.zip, the archive itself has to count as missing, or
        // the update would not fetch it again.
        Assert.False(f.LocalBook().FilesComplete(ContentManager.GetSuccessfullyDownloadedZipFiles(f.BookFolder)));
        f.Server.ClearRequests();
        var events = f.UpdateBook(f.LocalBook());
        Assert.Equal("updateFinished", events.Last);
        Assert.Equal(["/index.php", fetched], f.RequestedPaths());
        Assert.Equal(original, File.ReadAllBytes(f.BookFolder + file));
        Assert.True(f.LocalBook().FilesComplete(ContentManager.GetSuccessfullyDownloadedZipFiles(f.BookFolder)));
    }

    [Fact]
    public async Task A_path_outside_the_catalogue_folders_is_left_alone()
    {
        await using var f = await UpdateFixture.StartAsync();
        f.UpdateBook();
        // The server's source copy of the track: a familiar file name in a folder that is not the
        // book's.
        var outside = Path.Combine(f.LibraryPath, "books", "1001", "track01.mp3");
        var before = f.FilesOnDevice();

        Assert.False(ContentManager.DiscardDamagedFile(outside));
        Assert.False(ContentManager.DiscardDamagedFile(f.DataPath + "loose.mp3"));

        Assert.True(File.Exists(outside));
        Assert.Equal(before, f.FilesOnDevice());
    }
}
