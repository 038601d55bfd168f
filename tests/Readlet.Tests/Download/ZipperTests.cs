/*
 * Runs a Zipper on a headless host and checks what it extracts and which events it raises in which
 * frame. The constructor subscribes to progress, complete and error and turns each into a line of
 * _events, the log the tests compare. A typical test builds an archive with BuildZip, calls Unzip,
 * steps frames and then reads the log, fileList and OutPath. Small entries take one frame each and
 * complete comes one frame later, which explains the step counts.
 */
using System.IO.Compression;
using LUMO.Readlet;
using Platform.Core;
using Platform.Hosting;
using Readlet.Tests.Content;

namespace Readlet.Tests.Download;

public sealed partial class ZipperTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _folder = new();
    private readonly Zipper _zipper;
    /// <summary>
    /// Events as text in the order raised; a test may clear it between frames to see what a single
    /// frame brought.
    /// </summary>
    private readonly List<string> _events = new();

    public ZipperTests()
    {
        // The zipper's object must belong to the host, since stepping the host is what drives the
        // extraction.
        _zipper = _host.Add(new SceneObject("Update")).AddComponent<Zipper>();
        // Up to three decimals, so 1/3 reads "progress 0.333" and 1 reads "progress 1".
        _zipper.OnProgress += progress => _events.Add($"progress {progress:0.###}");
        _zipper.OnComplete += zipper => _events.Add(zipper == _zipper ? "complete" : "complete from another zipper");
        _zipper.OnError += (zipper, exception) => _events.Add($"error {exception.Message}");
    }

    /// <summary>
    /// Not created here: tests that need something in the way beforehand create it themselves. It
    /// ends in a separator, so names can be appended directly.
    /// </summary>
    private string OutPath => _folder.PathWithSeparator + "book" + Path.DirectorySeparatorChar;

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Three_entries_take_three_frames_and_complete_in_the_fourth()
    {
        var audio = Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7)).ToArray();
        var zip = BuildZip(("a/", null), ("a/x.mp3", audio), ("b.xml", "<daten/>"u8.ToArray()));

        _zipper.Unzip(zip, OutPath);
        var eventsPerFrame = new List<string>();
        for (var frame = 1; frame <= 5; frame++)
        {
            _host.Step();
            // Joined and cleared after every step, so an item shows one frame's events and an
            // empty string means a silent frame.
            eventsPerFrame.Add(string.Join(", ", _events));
            _events.Clear();
        }

        // The folder entry "a/" takes a frame and a third of the progress too. The silent fifth
        // frame shows that complete is not repeated.
        Assert.Equal(["progress 0.333", "progress 0.667", "progress 1", "complete", ""], eventsPerFrame);
        Assert.Equal(audio, File.ReadAllBytes(OutPath + Path.Combine("a", "x.mp3")));
        Assert.Equal("<daten/>", File.ReadAllText(OutPath + "b.xml"));
        Assert.Equal(["a/x.mp3", "b.xml"], _zipper.fileList);
        Assert.False(_zipper.unzipping);
        Assert.Equal(
            [OutPath + Path.Combine("a", "x.mp3"), OutPath + "b.xml"],
            Directory.GetFiles(OutPath, "*", SearchOption.AllDirectories).Order());
    }

    [Fact]
    public void An_empty_archive_completes_in_the_first_frame_without_progress()
    {
        _zipper.Unzip(BuildZip(), OutPath);
        _host.Step();

        Assert.Equal(["complete"], _events);
        Assert.Equal(0, _zipper.fileAmount);
    }

    [Theory]
    [InlineData("not a zip archive")]
    [InlineData(null)]
    public void A_file_that_is_no_archive_reports_an_error_at_once_and_never_completes(string? fileText)
    {
        // With null the file is not written, so the same test covers a missing archive.
        var path = _folder.PathWithSeparator + "broken.zip";
        if (fileText != null)
        {
            File.WriteAllText(path, fileText);
        }

        _zipper.Unzip(path, OutPath);
        // Checked before the first step: the error comes from within Unzip, and the three frames
        // after it must add nothing.
        Assert.Single(_events, e => e.StartsWith("error ", StringComparison.Ordinal));
        _host.Step(3);

        Assert.Single(_events);
        Assert.False(_zipper.unzipping);
        Assert.Equal(path, _zipper.zipPath);
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("a/../../evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("/evil.txt")]
    public void An_entry_that_climbs_out_of_the_folder_is_refused_and_the_rest_goes_on(string unsafeName)
    {
        var zip = BuildZip(("one.txt", [1]), (unsafeName, [6, 6, 6]), ("two.txt", [2]));

        _zipper.Unzip(zip, OutPath);
        _host.Step(4);

        // Three progress events, one error and complete: the refused entry still counts as
        // handled, so progress reaches 1.
        Assert.Equal(5, _events.Count);
        Assert.Equal("progress 0.333", _events[0]);
        Assert.StartsWith("error Archiveintrag", _events[1]);
        Assert.Equal(["progress 0.667", "progress 1", "complete"], _events[2..]);
        Assert.Equal(["one.txt", "two.txt"], _zipper.fileList);
        // Searches the whole temporary folder, not just OutPath, because "a/../../evil.txt" goes
        // into a, back to book and then one level above it.
        Assert.Empty(Directory.GetFiles(_folder.PathWithSeparator, "evil.txt", SearchOption.AllDirectories));
        // Some other file may already lie at the root, so only one with this entry's bytes fails
        // the test.
        Assert.False(File.Exists("/evil.txt") && File.ReadAllBytes("/evil.txt").SequenceEqual(new byte[] { 6, 6, 6 }));
    }

    [Fact]
    public void An_error_listener_that_removes_the_zipper_stops_the_extraction()
    {
        var zip = BuildZip(("../evil.txt", [6]), ("two.txt", [2]));
        // Added after the constructor's listener, so the error is logged before the zipper is
        // removed; no further event may follow.
        _zipper.OnError += (zipper, _) => zipper.Remove();

        _zipper.Unzip(zip, OutPath);
        _host.Step(3);

        Assert.Single(_events);
        Assert.True(_zipper.IsDestroyed);
        Assert.Null(_zipper.Owner.GetComponent<Zipper>());
        Assert.False(File.Exists(OutPath + "two.txt"));
    }

    [Fact]
    public void An_entry_that_exists_is_overwritten()
    {
        Directory.CreateDirectory(OutPath);
        // Longer than the new text, so a write that failed to cut the file would leave a visible
        // tail.
        File.WriteAllText(OutPath + "b.xml", "an older and longer description");

        _zipper.Unzip(BuildZip(("b.xml", "<neu/>"u8.ToArray())), OutPath);
        _host.Step(2);

        Assert.Equal(["progress 1", "complete"], _events);
        Assert.Equal("<neu/>", File.ReadAllText(OutPath + "b.xml"));
        Assert.Equal([OutPath + "b.xml"], Directory.GetFiles(OutPath));
    }

    [Fact]
    public void An_entry_that_cannot_be_written_reports_an_error_and_keeps_the_earlier_entries()
    {
        // A folder of that name makes writing the file fail.
        Directory.CreateDirectory(OutPath + "b.xml");

        _zipper.Unzip(BuildZip(("a.mp3", [1]), ("b.xml", [2])), OutPath);
        _host.Step(3);

        Assert.Equal(4, _events.Count);
        Assert.StartsWith("error ", _events[1]);
        Assert.Equal("complete", _events[3]);
        Assert.True(File.Exists(OutPath + "a.mp3"));
        // GetFiles leaves out folders, so this also shows that the failed entry left no stray file
        // behind.
        Assert.Equal([OutPath + "a.mp3"], Directory.GetFiles(OutPath));
        Assert.Equal(["a.mp3"], _zipper.fileList);
    }

    [Fact]
    public void A_large_entry_inflates_while_frames_go_on_and_completes_in_a_later_frame()
    {
        // Tens of megabytes that compress well: inflating them takes many frames' worth of time.
        var large = new byte[48 * 1024 * 1024];
        for (var i = 0; i < large.Length; i++)
        {
            // Reads as (i % 251) ^ (i >> 13): the pattern shifts every 8192 bytes, so misplaced
            // blocks would show. At i = 8192 it is 160 ^ 1 = 161.
            large[i] = (byte)(i % 251 ^ i >> 13);
        }
        var zip = BuildZip(("big.bin", large), ("small.txt", [7]));

        _zipper.Unzip(zip, OutPath);
        var framesUntilProgress = 0;
        while (_events.Count == 0 && framesUntilProgress < 100_000)
        {
            _host.Step();
            framesUntilProgress++;
        }
        // One frame for the small entry, one for complete and one to spare.
        _host.Step(3);

        Assert.True(framesUntilProgress > 1, "The frame that started the large entry waited for it.");
        Assert.Equal(["progress 0.5", "progress 1", "complete"], _events);
        Assert.Equal(large, File.ReadAllBytes(OutPath + "big.bin"));
        Assert.Equal([OutPath + "big.bin", OutPath + "small.txt"], Directory.GetFiles(OutPath).Order());
    }

    [Fact]
    public void Removing_the_zipper_while_a_large_entry_inflates_leaves_no_file_under_its_name()
    {
        var zip = BuildZip(("big.bin", new byte[64 * 1024 * 1024]));

        _zipper.Unzip(zip, OutPath);
        // A single frame starts the entry, and 64 MB is meant to outlast it; the empty log below
        // confirms that it had not finished.
        _host.Step();
        _zipper.Remove();
        _host.Step(2);

        Assert.Empty(_events);
        Assert.False(File.Exists(OutPath + "big.bin"));
    }

    /// <summary>
    /// Writes the names unchanged, including "../" ones, and null data gives an empty entry, as
    /// used for folders. The archive is disposed before the path is returned, since that writes the
    /// central directory.
    /// </summary>
    private string BuildZip(params (string Name, byte[]? Data)[] entries)
    {
        var path = _folder.PathWithSeparator + Guid.NewGuid().ToString("N") + ".zip";
        using (var archive = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            foreach (var (name, data) in entries)
            {
                // Closed at the end of each pass, because an archive in Create mode allows just
                // one open entry at a time.
                using var stream = archive.CreateEntry(name).Open();
                stream.Write(data ?? []);
            }
        }
        return path;
    }
}
