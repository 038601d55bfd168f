/*
 * Checks how Zipper treats archives with unusual raw bytes: names in code page 437, encryption
 * bits, paths that collide. WriteRawZip assembles such an archive by hand, with WriteCommon and
 * Crc32 supplying its fields, while BuildZip serves where ordinary entries will do. A test passes
 * the path to Unzip, usually steps the headless host so that entries are extracted, and then
 * compares the event log, fileList and the output folder.
 */
using System.Text;
using LUMO.Readlet;

namespace Readlet.Tests.Download;

// Archives as other tools write them: names in the bytes they chose, with or without the UTF-8
// flag, encrypted entries, folder entries. Written byte by byte, since the framework's writer
// always sets the flag for names outside ASCII.
public sealed partial class ZipperTests
{
    /// <summary>
    /// Bits 0 and 11 of the general purpose flags in a ZIP header; 1 &lt;&lt; 11 is 0x800.
    /// </summary>
    private const ushort Encrypted = 1, Utf8Flag = 0x800;

    /// <summary>
    /// A row holds a label for the failure text, the raw name bytes, the flags and the expected
    /// name. 0x9A is a continuation byte that cannot start a UTF-8 character, and 0xE1 needs a
    /// continuation byte where 0xC9 follows, so the last two names are invalid as UTF-8 and fall
    /// back to code page 437.
    /// </summary>
    public static TheoryData<string, byte[], ushort, string> Names => new()
    {
        { "UTF-8 with the flag", "Übung/ä.txt"u8.ToArray(), Utf8Flag, "Übung/ä.txt" },
        { "UTF-8 without the flag", "Übung/ä.txt"u8.ToArray(), 0, "Übung/ä.txt" },
        { "code page 437", [0x9A, (byte)'b', (byte)'u', (byte)'n', (byte)'g', (byte)'/', 0x84, (byte)'.', (byte)'t', (byte)'x', (byte)'t'], 0, "Übung/ä.txt" },
        { "code page 437 box drawing and ß", [0xE1, 0xC9, (byte)'.', (byte)'t', (byte)'x', (byte)'t'], 0, "ß╔.txt" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Names_read_as_UTF_8_when_valid_and_as_code_page_437_otherwise(string kind, byte[] name, ushort flags, string expected)
    {
        // A single entry needs two frames, one to extract it and one to raise complete.
        _zipper.Unzip(WriteRawZip((name, flags, 0, [1, 2, 3])), OutPath);
        _host.Step(2);

        Assert.True(_events.SequenceEqual(["progress 1", "complete"]), kind + ": " + string.Join(", ", _events));
        Assert.Equal([expected], _zipper.fileList);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(OutPath + expected.Replace('/', Path.DirectorySeparatorChar)));
    }

    [Fact]
    public void Code_page_437_names_that_differ_land_in_files_of_their_own()
    {
        // ä, ö and ü: not valid UTF-8, each once a replacement character on one path.
        var zip = WriteRawZip(([0x84, (byte)'.', (byte)'m', (byte)'p', (byte)'3'], 0, 0, [1]), ([0x94, (byte)'.', (byte)'m', (byte)'p', (byte)'3'], 0, 0, [2]), ([0x81, (byte)'.', (byte)'m', (byte)'p', (byte)'3'], 0, 0, [3]));

        _zipper.Unzip(zip, OutPath);
        _host.Step(4);

        Assert.Equal(["ä.mp3", "ö.mp3", "ü.mp3"], _zipper.fileList);
        Assert.Equal([1], File.ReadAllBytes(OutPath + "ä.mp3"));
        Assert.Equal([2], File.ReadAllBytes(OutPath + "ö.mp3"));
        Assert.Equal([3], File.ReadAllBytes(OutPath + "ü.mp3"));
    }

    [Theory]
    [InlineData("a.txt", "a.txt", "ergäben dieselbe Datei")]
    [InlineData("a.txt", "A.TXT", "ergäben dieselbe Datei")]
    [InlineData("a/b.txt", "a\\b.txt", "ergäben dieselbe Datei")]
    [InlineData("a/./b.txt", "a/b.txt", "ergäben dieselbe Datei")]
    [InlineData("a", "a/b.txt", "ergäben dieselbe Datei")]
    [InlineData("a", "a/", "ergäben dieselbe Datei")]
    [InlineData("ok.txt", "enc.txt", "\"enc.txt\" ist verschlüsselt")]
    public void An_archive_refused_as_a_whole_reports_at_once_and_writes_nothing(string first, string second, string message)
    {
        // The rows carry no flag of their own, so the name "enc.txt" selects the encrypted case;
        // the other rows test colliding paths.
        var encrypted = second == "enc.txt";
        var zip = WriteRawZip(
            (Encoding.UTF8.GetBytes(first), 0, 0, [1]),
            (Encoding.UTF8.GetBytes(second), encrypted ? Encrypted : (ushort)0, 0, [2]),
            ("later.txt"u8.ToArray(), 0, 0, [3]));

        _zipper.Unzip(zip, OutPath);
        _host.Step(4);

        // Neither the first entry nor "later.txt" is at fault, yet four frames bring no progress
        // and no complete, so one bad entry stops the whole archive.
        var error = Assert.Single(_events);
        Assert.Contains(message, error);
        Assert.False(_zipper.unzipping);
        Assert.Empty(_zipper.fileList);
        // A missing output folder and an empty one both pass.
        Assert.False(Directory.Exists(OutPath) && Directory.EnumerateFileSystemEntries(OutPath).Any());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void An_encrypted_entry_is_refused_by_its_own_message_whatever_its_method(ushort method)
    {
        // The twelve bytes of a password header, then data only the password would open.
        _zipper.Unzip(WriteRawZip(("geheim.xml"u8.ToArray(), Encrypted, method, Enumerable.Range(0, 40).Select(i => (byte)(i * 37)).ToArray())), OutPath);

        // No frame has been stepped, so the error must be raised inside Unzip itself. Stored (0)
        // and deflated (8) entries give the same text, so the flag decides and not the method.
        var error = Assert.Single(_events);
        Assert.Equal("error Archiveintrag \"geheim.xml\" ist verschlüsselt und kann nicht entpackt werden.", error);
        Assert.False(File.Exists(OutPath + "geheim.xml"));
    }

    [Fact]
    public void Folder_entries_make_their_folders_also_when_empty()
    {
        var zip = BuildZip(("leer/", null), ("bilder/seiten/", null), ("bilder/seiten/1.jpg", [9]));

        _zipper.Unzip(zip, OutPath);
        _host.Step(4);

        // Folder entries count towards progress like files (1/3, 2/3, 3/3), but fileList names
        // just the file.
        Assert.Equal(["progress 0.333", "progress 0.667", "progress 1", "complete"], _events);
        Assert.True(Directory.Exists(OutPath + "leer"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(OutPath + "leer"));
        Assert.Equal(["bilder/seiten/1.jpg"], _zipper.fileList);
    }

    [Fact]
    public void A_large_entry_that_cannot_be_put_in_place_is_not_counted_as_extracted()
    {
        // A folder already holding the entry's name keeps the file from being put there. One byte
        // above WorkerEntrySize makes the entry count as large.
        Directory.CreateDirectory(OutPath + "big.bin");
        var zip = BuildZip(("big.bin", new byte[Zipper.WorkerEntrySize + 1]), ("small.txt", [7]));

        _zipper.Unzip(zip, OutPath);
        // The frame in which a large entry ends depends on real time, so the loop waits for
        // complete; the cap keeps a lost event from looping forever.
        for (var frame = 0; frame < 100_000 && !_events.Contains("complete"); frame++)
        {
            _host.Step();
        }

        Assert.StartsWith("error ", _events[0]);
        Assert.Equal(["small.txt"], _zipper.fileList);
    }

    /// <summary>An archive with the given raw names, flags and compression methods; the data is stored as given.</summary>
    private string WriteRawZip(params (byte[] Name, ushort Flags, ushort Method, byte[] Data)[] entries)
    {
        var path = _folder.PathWithSeparator + Guid.NewGuid().ToString("N") + ".zip";
        using var file = new BinaryWriter(File.Create(path));
        // The central directory follows the last entry but repeats each header, so its records are
        // collected here during the loop and copied out afterwards.
        var central = new MemoryStream();
        using var directory = new BinaryWriter(central);
        foreach (var (name, flags, method, data) in entries)
        {
            // Taken before the local header is written, because the directory record must point at
            // the header's first byte.
            var offset = (uint)file.BaseStream.Position;
            var crc = Crc32(data);
            file.Write(0x04034B50u);
            WriteCommon(file, flags, method, crc, data.Length, name.Length);
            file.Write(name);
            file.Write(data);
            directory.Write(0x02014B50u);
            directory.Write((ushort)20);
            WriteCommon(directory, flags, method, crc, data.Length, name.Length);
            directory.Write((ushort)0); // comment
            directory.Write((ushort)0); // disk
            directory.Write((ushort)0); // internal attributes
            directory.Write(0u); // external attributes
            directory.Write(offset);
            directory.Write(name);
        }
        var directoryOffset = (uint)file.BaseStream.Position;
        file.Write(central.ToArray());
        file.Write(0x06054B50u);
        // Two 16-bit disk numbers written as one 32-bit zero; the entry count then appears twice,
        // for this disk and in total.
        file.Write(0u);
        file.Write((ushort)entries.Length);
        file.Write((ushort)entries.Length);
        file.Write((uint)central.Length);
        file.Write(directoryOffset);
        file.Write((ushort)0);
        return path;
    }

    /// <summary>
    /// Writes the 26 bytes that a local header and a directory record have in common, from the
    /// version needed to the extra field length. The order is fixed by the ZIP format, and
    /// BinaryWriter's little-endian output matches it.
    /// </summary>
    private static void WriteCommon(BinaryWriter w, ushort flags, ushort method, uint crc, int size, int nameLength)
    {
        w.Write((ushort)20);
        w.Write(flags);
        w.Write(method);
        w.Write(0u); // time and date
        w.Write(crc);
        // Compressed and uncompressed size are equal because the data goes in as given, even when
        // the method claims deflate.
        w.Write((uint)size);
        w.Write((uint)size);
        w.Write((ushort)nameLength);
        w.Write((ushort)0);
    }

    /// <summary>
    /// Bitwise CRC-32 as ZIP uses it: start with all bits set, shift right through the reflected
    /// polynomial, invert at the end. Empty data gives 0.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
