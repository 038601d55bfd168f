/*
 * Feeds DownloadedFileCheck bodies of many kinds and compares its verdict with the expected one.
 * Each body goes through the same order of calls: Begin with the announced length, Receive for
 * each piece, then Verdict with the received length, where null means accepted and a text is the
 * reason for refusal. The helpers build the bodies from sample files or from scratch, so that each
 * refused body is wrong in one known way.
 */
using System.IO.Compression;
using System.Text;
using ContentServer;
using LUMO.Readlet;

namespace Readlet.Tests.Download;

public sealed class DownloadedFileCheckTests
{
    private static readonly string Samples = SampleLibrary.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("samples/library not found");

    private static readonly byte[] Html = Encoding.UTF8.GetBytes("<!DOCTYPE html><html><head><title>Wartung</title></head><body>Bitte später</body></html>");

    // A real 1 × 1 picture.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAIAAACQd1PeAAAADElEQVR4nGP4z8AAAAMBAQDJ/pLvAAAAAElFTkSuQmCC");

    private static byte[] Sample(string relative) => File.ReadAllBytes(Path.Combine(Samples, "books", relative));

    /// <summary>
    /// Puts an ID3 header and an empty tag before the audio. The tag size is stored in four bytes
    /// of seven bits each, high bit clear: 300 becomes 0, 0, 2, 44, since 2 × 128 + 44 = 300. The
    /// size must stay below 2^28 to fit.
    /// </summary>
    private static byte[] Id3(byte[] audio, int tagSize) =>
        [.. "ID3"u8, 4, 0, 0, (byte)(tagSize >> 21 & 0x7F), (byte)(tagSize >> 14 & 0x7F), (byte)(tagSize >> 7 & 0x7F), (byte)(tagSize & 0x7F), .. new byte[tagSize], .. audio];

    /// <summary>
    /// Builds an archive of three entries of entrySize bytes each, or one without entries when
    /// entrySize is 0.
    /// </summary>
    private static byte[] Zip(int entrySize, string? comment = null)
    {
        // A fixed seed gives the same bytes on each run. They are stored uncompressed, so
        // Zip(100_000) really exceeds 300,000 bytes.
        var random = new Random(7);
        using var memory = new MemoryStream();
        // The archive's directory is written when the ZipArchive is disposed, so this block must
        // close before ToArray; leaveOpen keeps the memory stream usable until then.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            if (comment != null)
                zip.Comment = comment;
            for (var i = 0; entrySize > 0 && i < 3; i++)
            {
                var data = new byte[entrySize];
                random.NextBytes(data);
                // Disposed at the end of each pass, because an archive being created allows one
                // open entry at a time.
                using var stream = zip.CreateEntry($"audio/{i}.mp3", CompressionLevel.NoCompression).Open();
                stream.Write(data);
            }
        }
        return memory.ToArray();
    }

    // The first start-of-frame marker turned into another kind of frame.
    private static byte[] WithFrameMarker(byte[] jpeg, byte marker)
    {
        var copy = (byte[])jpeg.Clone();
        // Starts at 2 to step over the start-of-image marker.
        for (var i = 2; i + 1 < copy.Length; i++)
        {
            // The pattern covers all three marker values: "is" takes the whole "or" chain before
            // && is applied.
            if (copy[i] == 0xFF && copy[i + 1] is 0xC0 or 0xC1 or 0xC2)
            {
                copy[i + 1] = marker;
                return copy;
            }
        }
        throw new InvalidOperationException("no frame header");
    }

    // Application blocks (as a camera's EXIF and colour profile) right after the start marker.
    private static byte[] WithLeadingSegments(byte[] jpeg, int count, int size)
    {
        var segments = new List<byte>();
        // A block's length field counts its own two bytes but not the marker: 40,000 bytes of
        // content give 40,002, written as 0x9C 0x42. Each block takes 40,004 bytes, so two of them
        // push the frame header back by 80,008. The field's 16 bits limit size to 65,533.
        for (var i = 0; i < count; i++)
            segments.AddRange([0xFF, 0xE2, (byte)((size + 2) >> 8), (byte)(size + 2), .. new byte[size]]);
        return [.. jpeg[..2], .. segments, .. jpeg[2..]];
    }

    /// <summary>
    /// Each row holds a description for the failure message, the file name that selects the kind,
    /// the body, and whether it must be accepted. The cut archive loses the last 10 bytes of its
    /// 22-byte end record; the 2,000-character comment moves the start of that record 2,022 bytes
    /// from the end.
    /// </summary>
    public static TheoryData<string, string, byte[], bool> Bodies => new()
    {
        { "a real MP3", "track.mp3", Sample("1001/stachelfein_01.mp3"), true },
        { "an MP3 after an ID3 tag, upper-case name", "TRACK.MP3", Id3(Sample("1004/gedicht_herbst.mp3"), 300), true },
        { "an MP3 whose tag is longer than what is kept", "track.mp3", Id3(Sample("1004/gedicht_herbst.mp3"), 100_000), true },
        { "an ID3 tag without audio", "track.mp3", Id3([], 20), false },
        { "a maintenance page as MP3", "track.mp3", Html, false },
        { "a real JPEG", "cover.jpg", Sample("1001/cover.jpg"), true },
        { "a maintenance page as JPEG", "cover.jpeg", Html, false },
        { "an arithmetic-coded JPEG, which the picture decoder cannot read", "cover.jpg", WithFrameMarker(Sample("1001/cover.jpg"), 0xC9), false },
        { "a JPEG whose blocks before the frame header outrun the kept head", "cover.jpg", WithLeadingSegments(Sample("1001/cover.jpg"), 2, 40_000), true },
        { "a real PNG", "seite.png", Png, true },
        { "a JPEG named PNG, which the picture decoder reads all the same", "seite.png", Sample("1001/cover.jpg"), true },
        { "an MP3 named JPEG", "cover.jpg", Sample("1001/stachelfein_01.mp3"), false },
        { "a real content description", "ContentData.xml", Sample("1002/seiten/ContentData.xml"), true },
        { "XML with a byte order mark", "ContentData.xml", [0xEF, 0xBB, 0xBF, .. "<inhalt/>"u8], true },
        { "a maintenance page as XML", "ContentData.xml", Html, false },
        { "XML with a document type", "ContentData.xml", "<?xml version=\"1.0\"?><!DOCTYPE a [<!ENTITY x \"y\">]><a>&x;</a>"u8.ToArray(), false },
        { "XML cut short", "ContentData.xml", "<inhalt><kapitel id=\"1\">"u8.ToArray(), false },
        { "an empty body as XML", "ContentData.xml", [], false },
        { "a real archive larger than the kept end", "media.zip", Zip(100_000), true },
        { "an archive with a comment", "media.zip", Zip(10, new string('c', 2000)), true },
        { "an empty archive", "media.zip", Zip(0), true },
        { "an archive cut short", "media.zip", Zip(1000)[..^10], false },
        { "a maintenance page as archive", "media.zip", Html, false },
        { "anything for a kind the app does not read", "note.txt", Html, true },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_is_taken_only_when_its_bytes_are_of_the_kind_its_name_says(string body, string fileName, byte[] bytes, bool accepted)
    {
        // Whole and in small uneven chunks: the verdict must not depend on how the body arrived.
        foreach (var chunk in new[] { Math.Max(1, bytes.Length), 7 })
        {
            // A new check for each chunk size, since it gathers state from the pieces it receives.
            var check = new DownloadedFileCheck(fileName);
            check.Begin(bytes.Length);
            // An empty body makes no Receive call at all, and the verdict still has to refuse it
            // as XML.
            for (var at = 0; at < bytes.Length; at += chunk)
                check.Receive(bytes.AsSpan(at, Math.Min(chunk, bytes.Length - at)));

            var verdict = check.Verdict(bytes.Length);

            Assert.True(accepted == (verdict == null), $"{body} ({chunk}-byte chunks): {verdict}");
            // The reason must name the file, so that a message seen alone tells which download
            // failed.
            if (verdict != null)
                Assert.Contains(fileName, verdict);
        }
    }

    [Theory]
    [InlineData(5000L, 4999L)]
    [InlineData(5000L, 5001L)]
    public void A_body_of_another_length_than_announced_is_refused_whatever_its_kind(long announced, long received)
    {
        // The Html row for note.txt shows that this kind is accepted whatever its content, so here
        // the length alone can cause the refusal, one byte short or one byte over.
        var check = new DownloadedFileCheck("note.txt");
        check.Begin(announced);
        check.Receive(new byte[received]);

        Assert.Contains("unvollständig", check.Verdict(received));
    }
}
