/*
 * Collects problems in one book's cover, files and description into a list that the caller passes
 * in; apart from that list it changes nothing and writes no file. Check runs first on bytes,
 * through CheckBytes, and then on meaning, through CheckContentData, which walks chapters, data
 * sets, categories and entries. Both stages share the set of used device paths: the description
 * checks fill it, and Check finally warns about device files missing from it. That last step
 * therefore has to come after the walk, and it is skipped when the walk found nothing to go by.
 * Errors and warnings alike are added to the list, so one run can report many problems.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Platform.Imaging;
using Platform.Storage;

namespace ContentServer.Library;

/// <summary>
/// Checks one book as a reader's device will meet it: the files it ends up with (plain files and
/// the entries of its packages, at the places they are extracted to), their bytes, and its
/// "ContentData.xml" the way the book view reads it.
/// </summary>
internal static class BookContentCheck
{
    public const string ContentDataName = "ContentData.xml";
    public const string PreviewPrefix = "pagePreview_";
    public const string PreviewSuffix = ".jpg";

    /// <summary>Larger than any screen shows a page picture: more only costs download time.</summary>
    public const int MaxPictureSide = 2500;

    /// <summary>
    /// Counted in decimal megabytes, because the report divides by 1,000,000: a file of 3,500,000
    /// bytes is shown as 3.5 MB against a limit of 3 MB.
    /// </summary>
    public const long MaxPictureBytes = 3_000_000;

    /// <param name="deviceFiles">Path in the book folder on the device ("media/audio/a.mp3") → the file in the library.</param>
    public static void Check(string library, string bookFolder, string? cover, IReadOnlyDictionary<string, string> deviceFiles, List<BuildProblem> problems)
    {
        // Report names are relative to the library and use "/" on every platform, e.g.
        // "books/1001/cover.jpg".
        string Name(string path) => Path.GetRelativePath(library, path).Replace(Path.DirectorySeparatorChar, '/');

        // The pattern matches only when CheckBytes answers a size, so a cover that failed its own
        // check gets no second report about its shape. At exactly 2:3, width * 3 equals height *
        // 2; multiplying the difference by 50 tests for 2 % in whole numbers. For 650 × 960 the
        // difference is 30, and 1500 is not above 1920, so it passes; for 660 × 960 it is 60, and
        // 3000 is above, so it is reported.
        if (cover is not null && CheckBytes(Name(cover), cover, problems) is var (width, height) && Math.Abs(width * 3 - height * 2) * 50 > height * 2)
        {
            // Within 2 % of 2:3 nobody sees the stretch.
            problems.Add(BuildProblem.Warning(Name(cover), $"is {width} × {height} px, not portrait 2:3, so the shelf shows it stretched",
                "crop it to 2:3, e.g. 640 × 960 px"));
        }
        // Sorting by device path keeps the report in the same order from run to run, whatever
        // order the dictionary yields.
        foreach (var (_, source) in deviceFiles.OrderBy(f => f.Key, StringComparer.Ordinal))
            CheckBytes(Name(source), source, problems);

        // The description starts out as used, since no entry names it and it would otherwise be
        // reported as superfluous.
        var used = new HashSet<string>(StringComparer.Ordinal) { ContentDataName };
        bool described = false;
        if (!deviceFiles.TryGetValue(ContentDataName, out string? contentData))
        {
            // Reached only after the exact lookup failed, so a match found here differs in letter
            // case alone and can be offered as a rename.
            string? near = deviceFiles.Keys.FirstOrDefault(k => string.Equals(k, ContentDataName, StringComparison.OrdinalIgnoreCase));
            problems.Add(BuildProblem.Error(Name(bookFolder), near is null
                    ? $"the book has no {ContentDataName}, so it opens with an empty list"
                    : $"the book has no {ContentDataName} but {near}; devices tell letter case apart",
                near is null ? "write one (ContentServer init-book makes it from the book's files)" : $"rename {near} to {ContentDataName}"));
        }
        else if (FileSignature.FileMatches(contentData))
        {
            // A description that fails the signature test was already reported by the loop over
            // the device files, so it is not parsed again here and the book counts as not
            // described.
            described = CheckContentData(Name(contentData), contentData, deviceFiles, used, problems, Name);
        }
        // Without a readable description every file would look unused: that says nothing new.
        if (!described)
            return;

        foreach (var (devicePath, source) in deviceFiles.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            // A text file counts as used through its sound: "media/a.srt" passes when
            // "media/a.mp3" is in the set. The set is case-sensitive, so a sound listed as
            // "media/a.MP3" does not cover it.
            if (!used.Contains(devicePath) && !IsTextOfUsedSound(devicePath, used))
                problems.Add(BuildProblem.Warning(Name(source), "no entry of ContentData.xml uses this file, yet every reader downloads it",
                    "name it in an entry's <dateiname>, or remove it from the book"));
        }
    }

    // An entry's text in step with its voice lies beside its MP3 under the same name, ".srt".
    private static bool IsTextOfUsedSound(string devicePath, HashSet<string> used)
        => devicePath.EndsWith(".srt", StringComparison.OrdinalIgnoreCase)
           && used.Contains(devicePath[..^4] + ".mp3");

    /// <summary>Checks the bytes of one file; answers a picture's size when it decodes.</summary>
    private static (int Width, int Height)? CheckBytes(string name, string path, List<BuildProblem> problems)
    {
        // Kinds without a check of their own end here unreported. For MP3, ZIP and XML the
        // signature test below is the whole check; pictures go on to be decoded.
        var kind = FileSignature.KindOf(path);
        if (kind == FileKind.Other)
            return null;
        if (!FileSignature.FileMatches(path))
        {
            if (kind == FileKind.Xml)
            {
                // XML takes its own path because the parser can say where it stopped, which is
                // more use to the publisher than a guess from the first bytes.
                problems.Add(XmlProblem(name, path));
                return null;
            }
            string found = Guess(path);
            problems.Add(BuildProblem.Error(name,
                $"is not {KindName(kind)} though its name says so ({found}); devices refuse it",
                kind == FileKind.Xml ? "mend the XML (it must be well-formed, without a DOCTYPE)" : $"save it again as {KindName(kind)}, or name it after what it is"));
            return null;
        }
        if (kind is not (FileKind.Jpeg or FileKind.Png))
            return null;
        long length = new FileInfo(path).Length;
        byte[] bytes = File.ReadAllBytes(path);
        // Tested before decoding so that a truncated JPEG gets a message about the missing end
        // rather than a general one about damage.
        if (FileSignature.IsJpeg(bytes) && !EndsJpeg(bytes))
        {
            problems.Add(BuildProblem.Error(name, "is cut off: the picture ends before its end mark, so devices show it partly grey",
                "save the picture again from the original"));
            return null;
        }
        if (!ImageDecoder.TryDecode(bytes, out var image) || image is null)
        {
            problems.Add(BuildProblem.Error(name, "is damaged: its picture cannot be decoded, so devices show nothing",
                "save the picture again from the original"));
            return null;
        }
        // Too large is only a warning, and the size is still returned, so an oversized cover also
        // has its proportions checked. Either side or the byte count alone is enough to trigger
        // it.
        if (image.Width > MaxPictureSide || image.Height > MaxPictureSide || length > MaxPictureBytes)
        {
            problems.Add(BuildProblem.Warning(name,
                string.Create(CultureInfo.InvariantCulture, $"is larger than needed ({image.Width} × {image.Height} px, {length / 1_000_000.0:0.0} MB)"),
                string.Create(CultureInfo.InvariantCulture, $"scale it to at most {MaxPictureSide} px on a side and {MaxPictureBytes / 1_000_000} MB")));
        }
        return (image.Width, image.Height);
    }

    /// <summary>Why an XML file is refused, at the place the reader stopped.</summary>
    private static BuildProblem XmlProblem(string name, string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            // Forbidding DTDs makes a DOCTYPE raise an XmlException, which the catch below turns
            // into a problem with its position; without a resolver nothing outside the file is
            // fetched.
            using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            bool sawRoot = false;
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && !sawRoot)
                {
                    sawRoot = true;
                    // Only the first element is compared with "html". For any other root the loop
                    // reads on, so that the parser reaches the faulty place and throws there.
                    if (!string.Equals(reader.LocalName, "html", StringComparison.OrdinalIgnoreCase))
                        continue;
                    var info = (IXmlLineInfo)reader;
                    // The reader reports the column of the element's name, so one is subtracted to
                    // point at its "<": a tag at the start of a line is reported at column 1, not
                    // 2.
                    return new BuildProblem(true, name, info.LineNumber, info.LinePosition - 1, "is a web page, not a content description",
                        "put the XML of the book's content here (see README.md)");
                }
            }
            return BuildProblem.Error(name, "holds no XML element", "write the book's content description here (see README.md)");
        }
        catch (XmlException e)
        {
            return new BuildProblem(true, name, e.LineNumber, e.LinePosition, "is not well-formed XML, so devices refuse it: " + WithoutPlace(e.Message),
                "mend the XML here (a DOCTYPE is not allowed either)");
        }
    }

    /// <summary>The reader's message without the place it adds at the end (the report line names it first).</summary>
    private static string WithoutPlace(string message) =>
        System.Text.RegularExpressions.Regex.Replace(message, @"\s*Line \d+, position \d+\.?\s*$", "").TrimEnd('.');

    /// <summary>Whether a JPEG ends with its end mark (trailing zero padding allowed).</summary>
    private static bool EndsJpeg(byte[] bytes)
    {
        // Steps back over zero padding to the last meaningful byte, so FF D9 00 00 still counts as
        // ended. At least four bytes must remain, room for a start mark and an end mark.
        int end = bytes.Length;
        while (end > 2 && bytes[end - 1] == 0)
            end--;
        return end >= 4 && bytes[end - 2] == 0xFF && bytes[end - 1] == 0xD9;
    }

    /// <summary>Checks the description; false when it cannot be read at all.</summary>
    private static bool CheckContentData(string name, string path, IReadOnlyDictionary<string, string> deviceFiles, HashSet<string> used,
        List<BuildProblem> problems, Func<string, string> nameOf)
    {
        XDocument document;
        try
        {
            using var stream = File.OpenRead(path);
            using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            document = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            // The signature check lets only well-formed files through; this is a reader disagreeing.
            problems.Add(new BuildProblem(true, name, e.LineNumber, e.LinePosition, "is not well-formed XML: " + WithoutPlace(e.Message), "mend the XML here"));
            return false;
        }

        void Add(bool error, XObject at, string what, string fix)
        {
            var info = (IXmlLineInfo)at;
            // The reader places an element at its name; the publisher looks for its "<".
            int column = at is XElement ? info.LinePosition - 1 : info.LinePosition;
            problems.Add(new BuildProblem(error, name, info.LineNumber, column, what, fix));
        }

        // Matches elements without a namespace, at any depth. A default xmlns on the root would
        // therefore lead to the report that there are no chapters.
        var chapters = document.Descendants("kapitel").ToList();
        if (chapters.Count == 0)
        {
            Add(true, document.Root!, "has no <kapitel> element, so the book opens with an empty list",
                "put the chapters in <kapitel id=\"…\"> elements, each with <dataSet>, <kategorie> and <eintrag> inside (see README.md)");
            // The file was readable, but no entry has been looked at, so true would make Check
            // report the remaining files as unused.
            return false;
        }
        // The walk below follows direct children only, so a misplaced element is warned about here
        // and its content is not checked. A file named only there can then be reported as unused
        // as well.
        foreach (var misplaced in document.Descendants().Where(e => Misplaced(e)))
        {
            Add(false, misplaced, $"<{misplaced.Name.LocalName}> is not directly inside <{ParentName(misplaced.Name.LocalName)}>, so devices ignore it",
                $"move it into a <{ParentName(misplaced.Name.LocalName)}>");
        }

        // Shared by all chapters, because page pictures are found by data set id alone: the same
        // id in two chapters is a duplicate too.
        var dataSets = new Dictionary<string, XElement>(StringComparer.Ordinal);
        foreach (var chapter in chapters)
        {
            foreach (var dataSet in chapter.Elements("dataSet"))
            {
                string id = (string?)dataSet.Attribute("id") ?? "";
                // The first data set with an id keeps it and has its picture checked. A duplicate
                // is reported instead, but its categories and entries are still walked below.
                if (!dataSets.TryAdd(id, dataSet))
                    Add(true, dataSet, $"data set id \"{id}\" is used twice, so both show the same page picture", "give each <dataSet> its own id");
                else
                    CheckPicture(id, dataSet, deviceFiles, used, Add);
                foreach (var category in dataSet.Elements("kategorie"))
                {
                    // Warns about values that look meant as true, such as "True" or "1". Others,
                    // such as "false", pass without a word.
                    if (category.Attribute("usesMediaProgressBar") is { } bar && bar.Value != "true"
                        && (bar.Value.Equals("true", StringComparison.OrdinalIgnoreCase) || bar.Value == "1"))
                    {
                        Add(false, bar, $"usesMediaProgressBar=\"{bar.Value}\" reads as false: only \"true\" shows the progress slider",
                            "write usesMediaProgressBar=\"true\"");
                    }
                    foreach (var entry in category.Elements("eintrag"))
                        CheckEntry(entry, deviceFiles, used, Add);
                }
            }
        }

        foreach (string file in deviceFiles.Keys.Where(IsPreviewName).Order(StringComparer.Ordinal))
        {
            // Cuts the id out from between prefix and suffix: "pagePreview_12.jpg" gives "12". The
            // two cannot overlap, since one ends in "_" and the other begins with ".", so the
            // range is valid for any name that IsPreviewName accepts.
            string id = file[PreviewPrefix.Length..^PreviewSuffix.Length];
            if (!dataSets.ContainsKey(id))
            {
                problems.Add(BuildProblem.Warning(nameOf(deviceFiles[file]),
                    $"no data set has the id \"{id}\", so no page shows this picture",
                    $"add <dataSet id=\"{id}\"> to ContentData.xml, or rename the picture after a data set's id"));
                // Marked as used although no page shows it, so that Check does not report the same
                // picture a second time.
                used.Add(file);
            }
        }
        return true;
    }

    /// <summary>
    /// Marks the data set's picture as used, or warns at the data set. A missing picture is a
    /// warning, not an error.
    /// </summary>
    private static void CheckPicture(string id, XElement dataSet, IReadOnlyDictionary<string, string> deviceFiles, HashSet<string> used,
        Action<bool, XObject, string, string> add)
    {
        string picture = PreviewPrefix + id + PreviewSuffix;
        if (deviceFiles.ContainsKey(picture))
        {
            used.Add(picture);
            return;
        }
        string? near = deviceFiles.Keys.FirstOrDefault(k => string.Equals(k, picture, StringComparison.OrdinalIgnoreCase));
        add(false, dataSet, near is null
                ? $"data set \"{id}\" has no page picture {picture}, so its pages show none"
                : $"data set \"{id}\" has no page picture {picture} but {near}; devices tell letter case apart",
            near is null ? $"add {picture} (a JPEG) beside ContentData.xml" : $"rename {near} to {picture}");
    }

    /// <summary>
    /// Reports a missing child element as an error at the entry, and a wrong file name at the
    /// &lt;dateiname&gt; itself. A missing &lt;anzeigename&gt; does not stop the file check, so one
    /// entry can yield two problems.
    /// </summary>
    private static void CheckEntry(XElement entry, IReadOnlyDictionary<string, string> deviceFiles, HashSet<string> used,
        Action<bool, XObject, string, string> add)
    {
        var display = entry.Element("anzeigename");
        var file = entry.Element("dateiname");
        foreach (var (element, child) in new[] { (display, "anzeigename"), (file, "dateiname") })
        {
            if (element is null)
                add(true, entry, $"<eintrag> has no <{child}>, so devices refuse the whole ContentData.xml",
                    child == "dateiname" ? "add <dateiname>the entry's MP3 file</dateiname>" : "add <anzeigename>the text of the entry</anzeigename>");
        }
        if (file is null)
            return;
        // Taken as written, without trimming: spaces or line breaks around the name make the
        // lookup fail. A file in a sub folder needs its full path in the book, e.g.
        // "media/audio/a.mp3".
        string fileName = file.Value;
        if (deviceFiles.ContainsKey(fileName))
        {
            used.Add(fileName);
            return;
        }
        string? near = deviceFiles.Keys.FirstOrDefault(k => string.Equals(k, fileName, StringComparison.OrdinalIgnoreCase));
        if (near is not null)
        {
            // The real file is marked as used, so a slip in letter case gives one error and not
            // also a warning about an unused file.
            used.Add(near);
            add(true, file, $"names \"{fileName}\", but the book has \"{near}\"; devices tell letter case apart",
                "write the name exactly as the file is named");
            return;
        }
        add(true, file, $"names \"{fileName}\", which the book does not have, so the entry plays nothing",
            "add the file to the book folder (path relative to it), or correct the name");
    }

    /// <summary>
    /// The test for "/" keeps out files inside a folder whose name starts like a preview, e.g.
    /// "pagePreview_1/a.jpg"; page pictures lie directly in the book folder.
    /// </summary>
    private static bool IsPreviewName(string devicePath) =>
        devicePath.StartsWith(PreviewPrefix, StringComparison.Ordinal) && devicePath.EndsWith(PreviewSuffix, StringComparison.Ordinal)
        && !devicePath.Contains('/');

    /// <summary>
    /// Elements in a namespace are left alone, as the walk does not look for them either. A root
    /// element has no parent and so counts as misplaced.
    /// </summary>
    private static bool Misplaced(XElement element) => element.Name.LocalName switch
    {
        "dataSet" or "kategorie" or "eintrag" => element.Name.NamespaceName.Length == 0
            && element.Parent?.Name.LocalName != ParentName(element.Name.LocalName),
        _ => false,
    };

    /// <summary>
    /// The last arm stands for "eintrag"; callers pass only the three names that Misplaced tests.
    /// </summary>
    private static string ParentName(string element) => element switch
    {
        "dataSet" => "kapitel",
        "kategorie" => "dataSet",
        _ => "kategorie",
    };

    private static string KindName(FileKind kind) => kind switch
    {
        FileKind.Mp3 => "an MP3 file",
        FileKind.Jpeg => "a JPEG picture",
        FileKind.Png => "a PNG picture",
        FileKind.Xml => "well-formed XML",
        _ => "a ZIP archive",
    };

    /// <summary>What the bytes look like, to help the publisher see the mix-up.</summary>
    private static string Guess(string path)
    {
        // Sixteen bytes cover the longest test below, which ends at byte 12. A shorter file is no
        // error: the span is cut to what was read, so the unfilled rest of the buffer is not
        // examined.
        byte[] head = new byte[16];
        int read;
        using (var stream = File.OpenRead(path))
            read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        var h = head.AsSpan(0, read);
        if (read == 0)
            return "it is empty";
        // RIFF is a container for several formats; bytes 8 to 11 name the one inside, after a
        // four-byte length. The length test comes first because slicing a shorter span would
        // throw.
        if (h.StartsWith("RIFF"u8) && read >= 12 && h[8..12].SequenceEqual("WAVE"u8))
            return "it holds WAV audio";
        if (h.StartsWith("OggS"u8))
            return "it holds Ogg audio";
        if (h.StartsWith("fLaC"u8))
            return "it holds FLAC audio";
        // In MP4 files the first four bytes hold a box length, so the mark is looked for at offset
        // 4.
        if (read >= 8 && h[4..8].SequenceEqual("ftyp"u8))
            return "it holds MP4/M4A media";
        if (FileSignature.IsJpeg(h))
            return "it holds a JPEG picture, or a damaged file";
        if (h.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47]))
            return "it holds a PNG picture, or a damaged file";
        if (h.StartsWith("GIF8"u8))
            return "it holds a GIF picture";
        if (h.StartsWith("PK"u8))
            return "it holds a damaged or incomplete ZIP archive";
        if (h.StartsWith("ID3"u8))
            return "it holds an MP3 tag without audio after it";
        // TrimStart treats the list as a set, dropping a UTF-8 byte order mark and white space in
        // any mix before looking for "<".
        if (h.TrimStart((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF, (byte)' ', (byte)'\n', (byte)'\r', (byte)'\t']).StartsWith("<"u8))
            return "it holds text that is not well-formed XML, or a web page, or a DOCTYPE";
        return "its first bytes match no known kind";
    }
}
