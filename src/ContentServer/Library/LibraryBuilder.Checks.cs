/*
 * Collects a library's mistakes as a list instead of stopping at the first, and writes nothing.
 * Check first needs a library.json without findings; only then does it deserialise it, try the app
 * versions, run CheckBook for the listed books and compare the list with the folders on disk and
 * with the last covers catalogue. CheckBook resolves content with the same ResolveContent the
 * build uses, lays the files out under their device paths and passes that map to BookContentCheck.
 * Problems gather in one shared list, in the order they are found.
 */
using System.Globalization;
using System.Text.Json;
using ContentServer.Library;

namespace ContentServer;

public static partial class LibraryBuilder
{
    /// <summary>
    /// Every problem of the library, found in one pass before anything is written: "library.json"
    /// field by field, each listed book as a device will meet it, book folders nobody lists, and
    /// books the last build delivered that are gone now.
    /// </summary>
    internal static (LibraryDefinition? Definition, List<BuildProblem> Problems) Check(string library, string output, LibraryScope scope)
    {
        var problems = new List<BuildProblem>();
        string path = Path.Combine(library, DefinitionFileName);
        if (!File.Exists(path))
        {
            problems.Add(BuildProblem.Error(DefinitionFileName, $"there is no {DefinitionFileName} in {library}",
                "write one (see README.md), or let ContentServer init-book start it"));
            return (null, problems);
        }
        byte[] bytes = File.ReadAllBytes(path);
        problems.AddRange(LibraryDefinitionCheck.Check(bytes, DefinitionFileName));
        // Any finding ends the check with a null definition, because the later steps need fields
        // they can rely on.
        if (problems.Count > 0)
            return (null, problems);
        // A file that holds just the JSON value null deserialises to null and is treated as an
        // empty definition.
        var definition = JsonSerializer.Deserialize<LibraryDefinition>(bytes, DefinitionOptions) ?? new LibraryDefinition();

        try
        {
            // Called for its exception alone; the result is not used. A failure is noted and the
            // check goes on, since the books do not depend on it.
            AppVersions.Read(library);
        }
        catch (LibraryFormatException e)
        {
            problems.Add(BuildProblem.Error(AppVersions.FileName, e.Message.TrimEnd('.'), "mend the file as README.md describes it"));
        }

        // Gets an empty state of its own: CheckBook assigns no versions, so the recorded build
        // state plays no part and stays untouched.
        var run = new BuildRun(library, output, new BuildState(), scope);
        foreach (var book in definition.Books)
            run.CheckBook(book, problems);

        // Ids are held as text so that they compare directly with folder names.
        var listed = definition.Books.Select(b => b.Id.ToString(CultureInfo.InvariantCulture)).ToHashSet(StringComparer.Ordinal);
        string books = Path.Combine(library, BooksFolderName);
        if (Directory.Exists(books))
        {
            foreach (string dir in Directory.EnumerateDirectories(books).Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileName(dir);
                // The hint depends on the name. NumberStyles.None accepts digits only, so "1002"
                // is offered as an id to list, while "1002-old", or a number too large for an int,
                // gets the advice to rename the folder.
                if (!LibraryNames.IsHidden(name) && !listed.Contains(name))
                    problems.Add(BuildProblem.Warning($"{BooksFolderName}/{name}", "no book in library.json has this folder, so readers never see it",
                        int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out _)
                            ? $"list it in library.json's \"books\" with \"id\": {name}"
                            : "name the folder after the book's id (a number) and list the book in library.json"));
            }
        }

        // Relies on the output folder still holding the previous build's covers catalogue. If the
        // new one were written first, a dropped book would no longer show up here.
        foreach (int gone in DeliveredBooks(output).Where(id => !listed.Contains(id.ToString(CultureInfo.InvariantCulture))))
        {
            problems.Add(BuildProblem.Warning(DefinitionFileName,
                $"book {gone.ToString(CultureInfo.InvariantCulture)} is no longer listed; readers who have it lose it: their devices delete it at the next update",
                "list it again unless it is meant to go"));
        }
        return (definition, problems);
    }

    /// <summary>The books of the last build's covers catalogue: what readers may have on their devices.</summary>
    private static IEnumerable<int> DeliveredBooks(string output)
    {
        // Without an earlier catalogue nothing is known to have been delivered, so no book can be
        // reported as gone.
        string covers = Path.Combine(output, CoversCatalogueFileName);
        if (!File.Exists(covers))
            return [];
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(covers));
            // ToList reads everything while the document is still open and inside the try block. A
            // lazy query would run after the document is disposed, and its exceptions would escape
            // the catch. Resources without a numeric issueId are passed over.
            return document.RootElement.GetProperty("issue").GetProperty("resources").EnumerateArray()
                .Where(r => r.TryGetProperty("issueId", out var id) && id.ValueKind == JsonValueKind.Number)
                .Select(r => r.GetProperty("issueId").GetInt32())
                .ToList();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // A catalogue of an unexpected shape counts as no catalogue: it costs the warnings
            // about dropped books but does not stop the check.
            return [];
        }
    }

    private sealed partial class BuildRun
    {
        /// <summary>Checks one listed book: its folder, its cover, its names, and its content as a device will have it.</summary>
        public void CheckBook(BookDefinition book, List<BuildProblem> problems)
        {
            // Adds to the list instead of throwing, and returns early where further checks would
            // have nothing to work on, such as a missing folder.
            string id = book.Id.ToString(CultureInfo.InvariantCulture);
            string relative = $"{BooksFolderName}/{id}";
            string folder = Path.Combine(library, BooksFolderName, id);
            if (!Directory.Exists(folder))
            {
                problems.Add(BuildProblem.Error(relative, $"the folder of book {id} is missing",
                    $"make the folder {relative} with the book's files, or take the book out of library.json"));
                return;
            }
            if (scope.Refusal(folder) is { } refused)
            {
                problems.Add(BuildProblem.Error(relative, $"the folder cannot be used: {refused}", "make it a real folder inside the library"));
                return;
            }
            string cover = Path.Combine(folder, book.Cover);
            // A missing or refused cover does not end the check, so the book's content is still
            // examined. A cover name that breaks the naming rules does end it.
            bool coverUsable = true;
            try
            {
                LibraryNames.CheckFileName(book.Cover, $"Book {id}, cover");
            }
            catch (LibraryFormatException e)
            {
                problems.Add(BuildProblem.Error(DefinitionFileName, e.Message.TrimEnd('.'), "name the cover picture with a plain file name"));
                return;
            }
            if (!File.Exists(cover))
            {
                // Looks for a file that differs in letter case only: with "cover.jpg" listed and
                // "Cover.JPG" in the folder, the report names the file found and offers both ways
                // to mend it.
                string? near = Directory.EnumerateFiles(folder).Select(Path.GetFileName)
                    .FirstOrDefault(n => string.Equals(n, book.Cover, StringComparison.OrdinalIgnoreCase));
                problems.Add(BuildProblem.Error($"{relative}/{book.Cover}", near is null
                        ? $"the cover of book {id} is missing"
                        : $"the cover of book {id} is missing, but there is {near}; letter case counts",
                    near is null ? "put the cover picture (JPEG, portrait 2:3) here, or name yours in the book's \"cover\" in library.json"
                        : $"rename {near} to {book.Cover}, or write \"cover\": \"{near}\" in library.json"));
                coverUsable = false;
            }
            else if (scope.Refusal(cover) is { } coverRefused)
            {
                problems.Add(BuildProblem.Error($"{relative}/{book.Cover}", $"the cover cannot be used: {coverRefused}", "put a real picture file here"));
                coverUsable = false;
            }

            // Maps a path as the device will have it, "/"-separated and relative to the book, to
            // its source file on disk.
            var deviceFiles = new Dictionary<string, string>(StringComparer.Ordinal);
            try
            {
                // A name that breaks the rules throws in here or in the loop below, so a book
                // reports one such problem at a time and its content check is skipped.
                var (plainFiles, packages) = ResolveContent(book, folder);
                foreach (string name in plainFiles)
                {
                    LibraryNames.CheckFileName(name, $"Book {id}, file");
                    deviceFiles[name] = Path.Combine(folder, name);
                }
                var ids = plainFiles.ToHashSet(StringComparer.Ordinal);
                foreach (var package in packages)
                {
                    string packageId = package.Id ?? package.Folder;
                    // Covers both clashes for which BuildBook throws: an id already taken, and a
                    // ZIP name equal to a plain file. Here the package is noted and left out, and
                    // the next one is still checked.
                    if (!ids.Add(packageId) || plainFiles.Contains(packageId + ".zip", StringComparer.Ordinal))
                    {
                        problems.Add(BuildProblem.Error($"{relative}/{package.Folder}", $"the package id \"{packageId}\" is used twice in book {id}",
                            "give the package its own \"id\" in library.json, or rename the folder"));
                        continue;
                    }
                    // Has to give the same folder as in BuildBook, or the check would look at
                    // other files than those that are packed.
                    string contentFolder = Path.Combine(folder, package.Folder, package.ContentPath.Replace('/', Path.DirectorySeparatorChar));
                    // Empty parts are dropped so that no stray "/" appears. Target "media" and
                    // extract "audio" place "x.mp3" at "media/audio/x.mp3"; with both empty it
                    // lands at "x.mp3". If two sources share a path, the later one stays in the
                    // map.
                    string placed = string.Join('/', new[] { package.TargetFolder, package.ExtractFolder }.Where(p => p.Length > 0));
                    foreach (var (entry, source) in scope.VisibleFiles(contentFolder))
                        deviceFiles[placed.Length == 0 ? entry : placed + "/" + entry] = source;
                }
            }
            catch (LibraryFormatException e)
            {
                problems.Add(BuildProblem.Error(relative, e.Message.TrimEnd('.'), "mend the name or the book's entry in library.json"));
                return;
            }
            // A null cover tells the content check that there is no usable picture; that problem
            // is already in the list.
            BookContentCheck.Check(library, folder, coverUsable ? cover : null, deviceFiles, problems);
        }
    }
}
