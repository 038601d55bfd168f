/*
 * Checks that a file is written under a temporary name beside its target and takes the real name
 * only on commit. A writer is opened for the target path, filled through its stream, then
 * committed; disposing it without a commit discards the content. Each test works in its own
 * temporary folder and compares the file names left there as well as the content, so a forgotten
 * temporary file fails the test.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class AtomicFileTests
{
    [Fact]
    public void Write_replaces_the_file_whole_and_leaves_nothing_else()
    {
        using var folder = new TempFolder();
        var path = folder.File("json.txt");
        // Longer than the new text, so overwriting in place without truncating would leave a
        // visible tail.
        File.WriteAllText(path, "an older and much longer catalogue text");

        AtomicFile.WriteAllText(path, "{\"id\":60}");

        Assert.Equal("{\"id\":60}", File.ReadAllText(path));
        Assert.Equal(["json.txt"], folder.FileNames());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Large_content_lands_whole_whether_or_not_the_commit_waits_for_the_disk(bool waitForDisk)
    {
        using var folder = new TempFolder();
        var path = folder.File("track.mp3");
        // Larger than the stretch after which the system is asked to start writing, and reserved too big.
        var content = new byte[20 * 1024 * 1024 + 123];
        // The fixed seed gives the same bytes in each run, and random content reveals swapped or
        // missing blocks that zeros would hide.
        new Random(5).NextBytes(content);

        using (var writer = AtomicFile.Open(path, preallocationSize: content.Length + 4096))
        {
            // 20 MiB makes 320 full blocks of 64 KiB; the extra 123 bytes form a short last one,
            // which Math.Min keeps inside the array.
            for (var offset = 0; offset < content.Length; offset += 64 * 1024)
                writer.Stream.Write(content, offset, Math.Min(64 * 1024, content.Length - offset));
            // Commit comes before the using block disposes the writer, and that later Dispose must
            // leave the committed file in place.
            writer.Commit(waitForDisk);
        }

        Assert.Equal(["track.mp3"], folder.FileNames());
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(path)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Interrupted_write_never_shows_under_the_real_name(bool oldFileExists)
    {
        using var folder = new TempFolder();
        var path = folder.File("succeededZipFiles.txt");
        if (oldFileExists)
            File.WriteAllText(path, "chapter1.zip\n");

        var writer = AtomicFile.Open(path);
        writer.Stream.Write(new byte[3 << 20]);
        // Pushes the 3 MiB out of the stream's buffer, so the folder is looked at with real data
        // already written.
        writer.Stream.Flush();

        // Mid-write (or after a crash at this point) only a recognisable temporary file is new.
        var temp = Assert.Single(folder.FileNames(), n => n != "succeededZipFiles.txt");
        Assert.True(AtomicFile.IsTemporaryFile(temp));
        Assert.Equal(Path.GetFileName(writer.TemporaryPath), temp);
        Assert.Equal(oldFileExists ? "chapter1.zip\n" : null, File.Exists(path) ? File.ReadAllText(path) : null);

        // No commit was made, so disposing removes the temporary file and the folder looks as it
        // did before Open.
        writer.Dispose();

        Assert.Equal(oldFileExists ? ["succeededZipFiles.txt"] : [], folder.FileNames());
        Assert.Equal(oldFileExists ? "chapter1.zip\n" : null, File.Exists(path) ? File.ReadAllText(path) : null);
    }

    [Fact]
    public void Commit_trims_a_reservation_larger_than_the_content()
    {
        using var folder = new TempFolder();
        var path = folder.File("cover.jpg");

        using (var writer = AtomicFile.Open(path, preallocationSize: 1_000_000))
        {
            // Ten bytes against a reservation of 1,000,000: without trimming, the file could keep
            // the reserved length and read back with a padded end.
            writer.Stream.Write("ten bytes!"u8);
            writer.Commit();
        }

        Assert.Equal("ten bytes!"u8.ToArray(), File.ReadAllBytes(path));
    }

    [Fact]
    public void Failed_rename_deletes_the_temporary_file_and_leaves_the_target_alone()
    {
        using var folder = new TempFolder();
        var path = folder.File("Covers");
        // A folder that is not empty stands at the target path, so the content can be written but
        // the final rename must fail.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "json.txt"), "kept");
        var writer = AtomicFile.Open(path);
        writer.Stream.Write("x"u8);

        Assert.ThrowsAny<IOException>(() => writer.Commit());

        Assert.Empty(folder.FileNames());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "json.txt")));
        // The failed commit has already cleaned up, and disposing the writer afterwards must not
        // throw.
        writer.Dispose();
    }

    /// <summary>
    /// A temporary name is a real name, a dot, 32 hexadecimal digits of either case and ".tmp"; a
    /// leading directory does not matter. The refused cases each break one part: no digits, a "g"
    /// among them, a dash for the dot, or no name in front.
    /// </summary>
    [Theory]
    [InlineData("json.txt.0123456789abcdef0123456789abcdef.tmp", true)]
    [InlineData("/data/Covers/cover 1.jpg.0123456789ABCDEF0123456789abcdef.tmp", true)]
    [InlineData("json.txt", false)]
    [InlineData("notes.tmp", false)]
    [InlineData("json.txt.0123456789abcdef0123456789abcdeg.tmp", false)]
    [InlineData("json.txt-0123456789abcdef0123456789abcdef.tmp", false)]
    [InlineData("0123456789abcdef0123456789abcdef.tmp", false)]
    public void Temporary_files_are_recognised_by_name(string name, bool expected)
    {
        Assert.Equal(expected, AtomicFile.IsTemporaryFile(name));
    }
}
