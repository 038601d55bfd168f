/*
 * Exercises LMFileManager against real files in a temporary folder that each file test creates and
 * disposes for itself. Most tests put the folder into a known state with System.IO, make the calls
 * under test, then read the result back with System.IO, so that a fault in a reader cannot hide
 * one in a writer. Calls without an assertion around them are checks too: an exception from them
 * fails the test.
 */
using System.Text;
using LUMO.Readlet;

namespace Readlet.Tests.Content;

public class LMFileManagerTests
{
    [Fact]
    public void Reading_a_missing_file_gives_none_and_the_plain_readers_raise()
    {
        using var folder = new TempFolder();
        var path = folder.PathWithSeparator + "missing.txt";

        // The readers that answer null and the one that raises are given the same path, which pins
        // down which methods a caller must guard with a null check and which with a catch.
        Assert.Null(LMFileManager.ReadTextFile(path));
        Assert.Null(LMFileManager.ReadBytesFromFile(path));
        Assert.False(LMFileManager.FileExists(path));
        Assert.Throws<FileNotFoundException>(() => LMFileManager.ReadBytes(path));
        LMFileManager.DeleteFile(path);
        LMFileManager.DeleteFile(folder.PathWithSeparator + "no-such-folder/missing.txt");
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-16")]
    [InlineData("utf-32")]
    public void Text_is_read_as_UTF8_unless_a_byte_order_mark_says_otherwise(string encodingName)
    {
        using var folder = new TempFolder();
        var encoding = Encoding.GetEncoding(encodingName);
        // The UTF-32 mark FF FE 00 00 begins with the UTF-16 mark FF FE, so a reader has to try
        // the longer one first. The letters ö and ẞ lie outside ASCII and show a wrong decoding.
        File.WriteAllBytes(folder.PathWithSeparator + "t.txt", [.. encoding.GetPreamble(), .. encoding.GetBytes("Hörbuch ẞ")]);

        Assert.Equal("Hörbuch ẞ", LMFileManager.ReadTextFile(folder.PathWithSeparator + "t.txt"));
    }

    [Fact]
    public void Written_text_carries_a_byte_order_mark_and_replaces_the_old_file()
    {
        using var folder = new TempFolder();
        var path = folder.PathWithSeparator + "t.txt";
        // The old file is far longer than the new text, so a write that did not shorten it would
        // leave zero bytes behind the five expected below.
        LMFileManager.WriteBytesToPath(new byte[5000], path);

        LMFileManager.WriteText("Ä", path);

        Assert.Equal([0xEF, 0xBB, 0xBF, 0xC3, 0x84], File.ReadAllBytes(path));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_no_partial_file()
    {
        using var folder = new TempFolder();
        var path = folder.PathWithSeparator + "cover.jpg";
        File.WriteAllBytes(path, [1, 2, 3]);
        // A folder under the target name makes the final rename fail after the content was written.
        Directory.CreateDirectory(folder.PathWithSeparator + "busy.jpg");

        Assert.ThrowsAny<IOException>(() => LMFileManager.WriteBytesToPath(new byte[100_000], folder.PathWithSeparator + "busy.jpg"));
        Assert.ThrowsAny<IOException>(() => LMFileManager.WriteBytesToPath([9], folder.PathWithSeparator + "no-such-folder/cover.jpg"));

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        // GetFiles lists files only, so the folder busy.jpg does not count, while a temporary file
        // left by either failed write would.
        Assert.Equal([path], Directory.GetFiles(folder.PathWithSeparator));
    }

    [Fact]
    public void Copy_and_move_keep_the_source_when_the_copy_cannot_be_made()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.PathWithSeparator + "a.mp3", "audio");

        LMFileManager.CopyFile(folder.PathWithSeparator + "a.mp3", folder.PathWithSeparator + "b.mp3");
        LMFileManager.Move(folder.PathWithSeparator + "b.mp3", folder.PathWithSeparator + "c.mp3");
        LMFileManager.Move(folder.PathWithSeparator + "a.mp3", folder.PathWithSeparator + "no-such-folder/a.mp3");
        LMFileManager.CopyFile(folder.PathWithSeparator + "missing.mp3", folder.PathWithSeparator + "d.mp3");

        // GetFiles promises no order, hence the sort. That a.mp3 is still there proves the failed
        // move kept its source, and a d.mp3 would mean that copying a missing file had created
        // something.
        Assert.Equal(
            [folder.PathWithSeparator + "a.mp3", folder.PathWithSeparator + "c.mp3"],
            Directory.GetFiles(folder.PathWithSeparator).Order());
        Assert.Equal("audio", File.ReadAllText(folder.PathWithSeparator + "c.mp3"));
    }

    /// <summary>
    /// The last case shows that "data" must match as a whole folder name: "datax" gives no id. The
    /// second shows that the id may end the path.
    /// </summary>
    [Theory]
    [InlineData("/storage/emulated/0/Android/data/com.lumo.readlet/cache", "com.lumo.readlet")]
    [InlineData("/storage/emulated/0/Android/data/com.lumo.readlet", "com.lumo.readlet")]
    [InlineData("/home/reader/.cache/Readlet", "")]
    [InlineData("/storage/emulated/0/Android/datax/com.lumo.readlet/cache", "")]
    public void The_bundle_id_is_the_folder_after_Android_data_in_the_cache_path(string cachePath, string expected)
    {
        Assert.Equal(expected, LMFileManager.GetBundleID(cachePath));
    }

    [Fact]
    public void Without_SD_cards_the_persistent_folder_is_the_data_folder_and_space_is_measured_in_megabytes()
    {
        using var folder = new TempFolder();

        Assert.Equal("", LMFileManager.externalSDAppPath);
        Assert.Equal(Platform.Storage.DataFolders.DataPath, LMFileManager.GetPersistantDataPath());
        var total = LMFileManager.GetTotalSpace(folder.PathWithSeparator);
        // None of these nested folders exist, yet a positive figure is expected; only the empty
        // path below gives -1.
        var free = LMFileManager.GetFreeSpace(folder.PathWithSeparator + "not/yet/there");
        var busy = LMFileManager.GetBusySpace(folder.PathWithSeparator);
        Assert.True(total > 0 && free > 0 && busy >= 0 && free <= total && busy <= total, $"total {total}, free {free}, busy {busy}");
        Assert.Equal(-1, LMFileManager.GetFreeSpace(""));
    }
}
