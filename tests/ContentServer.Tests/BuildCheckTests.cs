/*
 * Plants one named mistake in a fresh copy of the test library, runs the real build command on it
 * in a process of its own, and compares the error and warning lines, the exit code and the
 * presence of the build folder with what the row expects. A row carries only the name of its
 * mistake; the name leads to an action in the Mistakes table, which alters the library through
 * Edit or by writing and deleting files. A second test builds twice around the removal of a book,
 * because its warning depends on an earlier build.
 */
using System.Text;

namespace ContentServer.Tests;

/// <summary>
/// Libraries with the mistakes publishers make, built by the build command: every mistake comes
/// as one line naming the file (line and column for JSON and XML), what is wrong and the fix;
/// errors exit with 1 and write nothing, warnings let the build go on.
/// </summary>
public sealed class BuildCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every row, so each row starts from an
    /// unaltered library and no mistake carries over into the next.
    /// </summary>
    private readonly TestLibrary _library = new();

    /// <summary>
    /// Runs after every row, also when an assertion failed, so the library's files do not pile up.
    /// </summary>
    public void Dispose() => _library.Dispose();

    /// <summary>
    /// Attribute arguments must be constants, so a row cannot carry an action and names one here
    /// instead. The keys have to match the first argument of the rows letter for letter, and an
    /// entry without a row is never run. The table is static and cannot reach the instance's
    /// library, so each action is handed the one to alter.
    /// </summary>
    private static readonly Dictionary<string, Action<TestLibrary>> Mistakes = new()
    {
        ["nothing"] = _ => { },
        ["entry file in the wrong letter case"] = l => Edit(l, "books/1001/ContentData.xml", "igel_01.mp3", "Igel_01.mp3"),
        ["entry file missing"] = l => Edit(l, "books/1001/ContentData.xml", "igel_01.mp3", "igel_02.mp3"),
        ["WAV named .mp3"] = l => l.Write("books/1001/igel_01.mp3", Media.Wav(2000)),
        ["ContentData.xml not well-formed"] = l => Edit(l, "books/1001/ContentData.xml", "</kapitel>", "</kapitle>"),
        ["ContentData.xml not of the format"] = l => l.Write("books/1001/ContentData.xml", "<inhalt>\n  <seite id=\"S02\"/>\n</inhalt>"u8.ToArray()),
        ["entry without its file name"] = l => Edit(l, "books/1001/ContentData.xml", "<dateiname>igel_01.mp3</dateiname>", ""),
        ["page picture cut off"] = l => l.Write("books/1001/pagePreview_S02.jpg", Media.Jpeg(3, 1000)[..600]),
        ["page picture damaged"] = l => l.Write("books/1001/pagePreview_S02.jpg", [0xFF, 0xD8, 0xFF, 0xDB, .. TestLibrary.Bytes(3, 900), 0xFF, 0xD9]),
        ["cover missing"] = l => File.Delete(l.PathOf("books/1002/cover.jpg")),
        ["book id used twice"] = l => Edit(l, "library.json", "\"id\": 1002", "\"id\": 1001"),
        ["data set id used twice"] = l => Edit(l, "books/1002/seiten/ContentData.xml", "<dataSet id=\"L1\">", "<dataSet id=\"L1\"></dataSet><dataSet id=\"L1\">"),
        ["misspelt field"] = l => Edit(l, "library.json", "\"title\": \"Sprachkurs\"", "\"titel\": \"Sprachkurs\""),
        ["book id in quotes"] = l => Edit(l, "library.json", "\"id\": 1001", "\"id\": \"1001\""),
        ["data set without page picture"] = l => File.Delete(l.PathOf("books/1001/pagePreview_S02.jpg")),
        ["page picture without data set"] = l => l.Write("books/1001/pagePreview_S99.jpg", Media.Jpeg(9, 900)),
        ["book folder not listed"] = l => l.Write("books/1003/cover.jpg", Media.Cover(9, 900)),
        ["square cover"] = l => l.Write("books/1001/cover.jpg", Media.Jpeg(9, 900)),
        ["file no entry uses"] = l => l.Write("books/1001/igel_99.mp3", Media.Mp3(9, 400)),
        // Text in step lies beside its entry's MP3: used with it; beside no used MP3: unused.
        ["texts beside a used and an unused sound"] = l =>
        {
            // Shares its name with igel_01.mp3, which an entry names, so the row expects no line
            // about this file.
            l.Write("books/1001/igel_01.srt", "1\n00:00:00,000 --> 00:00:01,000\nIgel\n"u8.ToArray());
            // No igel_98.mp3 is written beside it, so this is the one file the row's single
            // warning names.
            l.Write("books/1001/igel_98.srt", "1\n00:00:00,000 --> 00:00:01,000\nIgel\n"u8.ToArray());
        },
        ["picture larger than needed"] = l => l.Write("books/1001/pagePreview_S02.jpg", Media.Png(2600, 4)),
        ["progress bar written True"] = l => Edit(l, "books/1001/ContentData.xml", "usesMediaProgressBar=\"true\"", "usesMediaProgressBar=\"True\""),
        ["two at once"] = l =>
        {
            // The two mistakes sit in different books, so the row fails if the build stops at its
            // first error: the line for book 1001 must be followed by the one for book 1002.
            Edit(l, "books/1001/ContentData.xml", "igel_01.mp3", "Igel_01.mp3");
            // WAV bytes under an .mp3 name: the name and the entry that uses it stay right, and
            // only the content can give the mistake away.
            l.Write("books/1002/ton/l1.mp3", Media.Wav(2000));
        },
    };

    /// <summary>
    /// Each row gives the mistake, the exit code and the complete list of lines in the order of
    /// their output. The numbers after a file name are line and column in the altered file, so a
    /// new layout of the test library's JSON or XML shifts them. With an id used twice the second
    /// use is named: the ids stand at 6:13 and 11:13 of library.json, and the error points to
    /// 11:13. One mistake may cause two lines: an entry changed to igel_02.mp3 also leaves
    /// igel_01.mp3 unused. The row "nothing" shows that the unaltered library causes no line, so
    /// the others stem from their mistake.
    /// </summary>
    [Theory]
    [InlineData("nothing", 0, new string[0])]
    [InlineData("entry file in the wrong letter case", 1, new[]
    {
        "error: books/1001/ContentData.xml:5:52: names \"Igel_01.mp3\", but the book has \"igel_01.mp3\"; devices tell letter case apart. Fix: write the name exactly as the file is named.",
    })]
    [InlineData("entry file missing", 1, new[]
    {
        "error: books/1001/ContentData.xml:5:52: names \"igel_02.mp3\", which the book does not have, so the entry plays nothing. Fix: add the file to the book folder (path relative to it), or correct the name.",
        "warning: books/1001/igel_01.mp3: no entry of ContentData.xml uses this file, yet every reader downloads it. Fix: name it in an entry's <dateiname>, or remove it from the book.",
    })]
    [InlineData("WAV named .mp3", 1, new[]
    {
        "error: books/1001/igel_01.mp3: is not an MP3 file though its name says so (it holds WAV audio); devices refuse it. Fix: save it again as an MP3 file, or name it after what it is.",
    })]
    [InlineData("ContentData.xml not well-formed", 1, new[]
    {
        "error: books/1001/ContentData.xml:8:5: is not well-formed XML, so devices refuse it: The 'kapitel' start tag on line 2 position 4 does not match the end tag of 'kapitle'. Fix: mend the XML here (a DOCTYPE is not allowed either).",
    })]
    [InlineData("ContentData.xml not of the format", 1, new[]
    {
        "error: books/1001/ContentData.xml:1:1: has no <kapitel> element, so the book opens with an empty list. Fix: put the chapters in <kapitel id=\"…\"> elements, each with <dataSet>, <kategorie> and <eintrag> inside (see README.md).",
    })]
    [InlineData("entry without its file name", 1, new[]
    {
        "error: books/1001/ContentData.xml:5:9: <eintrag> has no <dateiname>, so devices refuse the whole ContentData.xml. Fix: add <dateiname>the entry's MP3 file</dateiname>.",
        "warning: books/1001/igel_01.mp3: no entry of ContentData.xml uses this file, yet every reader downloads it. Fix: name it in an entry's <dateiname>, or remove it from the book.",
    })]
    [InlineData("page picture cut off", 1, new[]
    {
        "error: books/1001/pagePreview_S02.jpg: is cut off: the picture ends before its end mark, so devices show it partly grey. Fix: save the picture again from the original.",
    })]
    [InlineData("page picture damaged", 1, new[]
    {
        "error: books/1001/pagePreview_S02.jpg: is damaged: its picture cannot be decoded, so devices show nothing. Fix: save the picture again from the original.",
    })]
    [InlineData("cover missing", 1, new[]
    {
        "error: books/1002/cover.jpg: the cover of book 1002 is missing. Fix: put the cover picture (JPEG, portrait 2:3) here, or name yours in the book's \"cover\" in library.json.",
    })]
    [InlineData("book id used twice", 1, new[]
    {
        "error: library.json:11:13: book id 1001 is used twice. Fix: give each book its own id.",
    })]
    [InlineData("data set id used twice", 1, new[]
    {
        "error: books/1002/seiten/ContentData.xml:1:53: data set id \"L1\" is used twice, so both show the same page picture. Fix: give each <dataSet> its own id.",
    })]
    [InlineData("misspelt field", 1, new[]
    {
        "error: library.json:12:7: unknown field \"books[1].titel\". Fix: check its spelling or remove it (fields here: \"id\", \"title\", \"cover\", \"bookInfo\", \"packages\").",
    })]
    [InlineData("book id in quotes", 1, new[]
    {
        "error: library.json:6:13: field \"books[0].id\" must be a whole number without quotes, found a text in quotes. Fix: write the number without quotes, e.g. \"id\": 1001.",
    })]
    [InlineData("data set without page picture", 0, new[]
    {
        "warning: books/1001/ContentData.xml:3:5: data set \"S02\" has no page picture pagePreview_S02.jpg, so its pages show none. Fix: add pagePreview_S02.jpg (a JPEG) beside ContentData.xml.",
    })]
    [InlineData("page picture without data set", 0, new[]
    {
        "warning: books/1001/pagePreview_S99.jpg: no data set has the id \"S99\", so no page shows this picture. Fix: add <dataSet id=\"S99\"> to ContentData.xml, or rename the picture after a data set's id.",
    })]
    [InlineData("book folder not listed", 0, new[]
    {
        "warning: books/1003: no book in library.json has this folder, so readers never see it. Fix: list it in library.json's \"books\" with \"id\": 1003.",
    })]
    [InlineData("file no entry uses", 0, new[]
    {
        "warning: books/1001/igel_99.mp3: no entry of ContentData.xml uses this file, yet every reader downloads it. Fix: name it in an entry's <dateiname>, or remove it from the book.",
    })]
    [InlineData("texts beside a used and an unused sound", 0, new[]
    {
        "warning: books/1001/igel_98.srt: no entry of ContentData.xml uses this file, yet every reader downloads it. Fix: name it in an entry's <dateiname>, or remove it from the book.",
    })]
    [InlineData("picture larger than needed", 0, new[]
    {
        "warning: books/1001/pagePreview_S02.jpg: is larger than needed (2600 × 4 px, 0.0 MB). Fix: scale it to at most 2500 px on a side and 3 MB.",
    })]
    [InlineData("square cover", 0, new[]
    {
        "warning: books/1001/cover.jpg: is 16 × 16 px, not portrait 2:3, so the shelf shows it stretched. Fix: crop it to 2:3, e.g. 640 × 960 px.",
    })]
    [InlineData("progress bar written True", 0, new[]
    {
        "warning: books/1001/ContentData.xml:4:49: usesMediaProgressBar=\"True\" reads as false: only \"true\" shows the progress slider. Fix: write usesMediaProgressBar=\"true\".",
    })]
    [InlineData("two at once", 1, new[]
    {
        "error: books/1001/ContentData.xml:5:52: names \"Igel_01.mp3\", but the book has \"igel_01.mp3\"; devices tell letter case apart. Fix: write the name exactly as the file is named.",
        "error: books/1002/ton/l1.mp3: is not an MP3 file though its name says so (it holds WAV audio); devices refuse it. Fix: save it again as an MP3 file, or name it after what it is.",
    })]
    public async Task Each_mistake_is_reported_with_its_place_and_fix(string mistake, int exitCode, string[] lines)
    {
        // Must come before the build, which sees only what is on disk. A name missing from the
        // table throws here, so a misspelt row fails instead of passing untested.
        Mistakes[mistake](_library);

        var outcome = await ContentServerCommand.RunAsync("build", "--library", _library.Root);

        // Only lines with one of the two prefixes count; anything else the command writes to its
        // error output does not affect the result.
        var reported = outcome.ErrorLines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal) || l.StartsWith("warning: ", StringComparison.Ordinal));
        // Compares number, order and full text, so an additional line fails the row as well. For
        // the entry in the wrong letter case this means that igel_01.mp3 must not also be reported
        // as unused.
        Assert.Equal(lines, reported);
        // Warnings alone leave the code at 0; one error among the lines makes it 1.
        Assert.Equal(exitCode, outcome.ExitCode);
        // An error publishes nothing, not even the part of the library that was fine.
        Assert.Equal(exitCode == 0, Directory.Exists(_library.PathOf("build")));
    }

    /// <summary>
    /// The two builds are separate processes that share nothing but the library folder, so the
    /// second can know of the earlier listing only from what is on disk there.
    /// </summary>
    [Fact]
    public async Task A_book_taken_out_of_the_library_warns_that_devices_will_delete_it()
    {
        // The first build has to succeed while both books are listed; otherwise there is no
        // earlier state for the second to differ from.
        Assert.Equal(0, (await ContentServerCommand.RunAsync("build", "--library", _library.Root)).ExitCode);
        string json = File.ReadAllText(_library.PathOf("library.json"));
        // Finds the comma between the two books, so that it goes too and the shortened array stays
        // valid JSON. The search depends on the exact line feeds and indentation of library.json;
        // if they change, IndexOf gives -1 and the slice below throws, which fails the test.
        int course = json.IndexOf(",\n    {\n      \"id\": 1002", StringComparison.Ordinal);
        // Keeps the text up to book 1001 and closes the array and the outer object again. The
        // folder books/1002 stays on disk, which is why a warning about an unlisted folder is
        // expected too.
        _library.Write("library.json", Encoding.UTF8.GetBytes(json[..course] + "\n  ]\n}\n"));

        var outcome = await ContentServerCommand.RunAsync("build", "--library", _library.Root);

        // Taking a book out is allowed, so the build warns but still succeeds.
        Assert.Equal(0, outcome.ExitCode);
        // The order counts here as well: first the folder nobody lists, then the book that readers
        // will lose.
        Assert.Equal(
        [
            "warning: books/1002: no book in library.json has this folder, so readers never see it. Fix: list it in library.json's \"books\" with \"id\": 1002.",
            "warning: library.json: book 1002 is no longer listed; readers who have it lose it: their devices delete it at the next update. Fix: list it again unless it is meant to go.",
        ], outcome.ErrorLines.Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Rewrites a library file with one text exchanged for another, leaving the rest as it was, so
    /// that the expected line and column stay predictable.
    /// </summary>
    private static void Edit(TestLibrary library, string file, string from, string to)
    {
        string text = File.ReadAllText(library.PathOf(file));
        // Without this check a changed test library would make the replacement do nothing, and the
        // row would build a library without its mistake.
        Assert.Contains(from, text);
        // Replaces every occurrence, so the text to look for must be long enough to match only the
        // intended places.
        library.Write(file, Encoding.UTF8.GetBytes(text.Replace(from, to)));
    }
}
