/*
 * Runs five comparison methods of Issue next to slow reference versions, the Expected methods,
 * which scan the resource lists directly. Each seed yields two random catalogues, a ledger, a set
 * of files on disk and a folder flag; both sides get the same inputs, and Check or CheckSame stops
 * at the first difference with a message that carries those inputs. No real disk is touched,
 * because the file and folder checks are passed in as delegates. When a rule in Issue changes on
 * purpose, the matching Expected method has to change with it.
 */
using LUMO.Readlet;
using static Readlet.Tests.Content.CatalogueNotation;

namespace Readlet.Tests.Content;

// The comparisons index resources by identity to stay fast on large catalogues. Here they are held
// against the plain rule, every server resource against every local one, on many small catalogues
// full of repeated identities, mixed versions, archives, missing files and absent or partial ledgers.
public class CatalogueComparisonModelTests
{
    /// <summary>
    /// The trailing slash matters: paths are formed by plain concatenation, so a.mp3 becomes
    /// /book/a.mp3 both in Build and in the set of files on disk.
    /// </summary>
    private const string Folder = "/book/";
    /// <summary>
    /// A catalogue holds up to four resources, so three titles force a repeat at four and make
    /// repeats common below that.
    /// </summary>
    private static readonly string[] Titles = ["A", "B", "C"];
    /// <summary>
    /// Two plain files and two archives; q.ZIP brings in the upper-case extension.
    /// </summary>
    private static readonly string[] FileNames = ["a.mp3", "b.jpg", "p.zip", "q.ZIP"];

    [Fact]
    public void Indexed_comparisons_agree_with_comparing_every_pair_of_resources()
    {
        for (var seed = 0; seed < 3000; seed++)
        {
            // The seed alone determines the whole case, so the seed in a failure message is enough
            // to replay it. Adding, removing or moving a draw below changes what the seeds
            // produce.
            var random = new Random(seed);
            var localNotation = RandomCatalogue(random);
            var serverNotation = RandomCatalogue(random);
            // About one run in three has no ledger; the others get a random subset of the archive
            // names, which may be empty. ToList makes the draws happen here, before those for the
            // disk.
            var ledger = random.Next(3) == 0 ? null : FileNames.Where(name => Issue.CheckIfFileIsZipFile(name) && random.Next(2) == 0).ToList();
            var onDisk = FileNames.Where(_ => random.Next(3) != 0).Select(name => Folder + name).ToHashSet();
            var folderExists = random.Next(4) != 0;
            var local = Build(localNotation, Folder);
            var server = Build(serverNotation, ServerFolder);
            var context = $"seed {seed}: local \"{localNotation}\", server \"{serverNotation}\", ledger {(ledger == null ? "none" : "\"" + string.Join(" ", ledger) + "\"")}, "
                + $"on disk \"{string.Join(" ", onDisk)}\", folder {(folderExists ? "exists" : "missing")}";

            Check(context, "FilesComplete", ExpectedFilesComplete(local, ledger, onDisk.Contains), local.FilesComplete(ledger, onDisk.Contains));
            Check(context, "FilesUpToDate", ExpectedFilesUpToDate(local, server, ledger), local.FilesUpToDate(server, ledger));
            // The folder check accepts just the exact Folder path, so asking about any other path
            // would count as a missing folder and show up as a difference.
            CheckSame(context, "GetMissingOrUpdatedResources",
                ExpectedMissingOrUpdated(local, server, ledger, onDisk.Contains, folderExists),
                local.GetMissingOrUpdatedResources(server, Folder, ledger, onDisk.Contains, path => folderExists && path == Folder));
            CheckSame(context, "GetLocalIssueMissingResources",
                ExpectedLocalMissing(local, ledger, onDisk.Contains),
                local.GetLocalIssueMissingResources(Folder, ledger, onDisk.Contains));
            CheckSame(context, "GetOutdatedResources", ExpectedOutdated(local, server), local.GetOutdatedResources(server));
        }
    }

    /// <summary>
    /// Writes zero to four resources in the notation that Build reads, with version 1 or 2 and each
    /// file name included one time in three. A resource without files comes out as "A@1:", which
    /// Build reads as an empty file list.
    /// </summary>
    private static string RandomCatalogue(Random random)
    {
        var resources = Enumerable.Range(0, random.Next(5)).Select(_ =>
        {
            var files = FileNames.Where(_ => random.Next(3) == 0);
            return Titles[random.Next(Titles.Length)] + "@" + random.Next(1, 3) + ":" + string.Join(",", files);
        });
        return string.Join(" ", resources);
    }

    /// <summary>
    /// A plain file has to be on disk, even if the ledger names it. An archive also counts when
    /// there is no ledger or when the ledger lists it.
    /// </summary>
    private static bool IsPresent(ResourceFile file, List<string>? ledger, Func<string, bool> fileExists)
        => fileExists(file.filePath) || (Issue.CheckIfFileIsZipFile(file.fileName) && (ledger == null || ledger.Contains(file.fileName)));

    private static bool ExpectedFilesComplete(Issue local, List<string>? ledger, Func<string, bool> fileExists)
        => local.resourcesList.All(resource => resource.filesList.All(file => IsPresent(file, ledger, fileExists)));

    /// <summary>
    /// Equal counts plus a match for every server resource is the rule, not equality of the two
    /// sets. Plain files on disk play no part here.
    /// </summary>
    private static bool ExpectedFilesUpToDate(Issue local, Issue server, List<string>? ledger)
    {
        if (local.resourcesList.Count != server.resourcesList.Count)
        {
            return false;
        }
        foreach (var serverResource in server.resourcesList)
        {
            var found = false;
            foreach (var localResource in local.resourcesList.Where(resource => resource.title == serverResource.title))
            {
                found = true;
                // One differing version among the local resources of this title is enough to fail:
                // local "A@1 A@2" fails against a server that lists A@1 twice.
                if (localResource.version != serverResource.version)
                {
                    return false;
                }
                if (ledger != null && serverResource.filesList.Any(file => Issue.CheckIfFileIsZipFile(file.fileName) && !ledger.Contains(file.fileName)))
                {
                    return false;
                }
            }
            if (!found)
            {
                return false;
            }
        }
        return true;
    }

    private static List<Resource> ExpectedMissingOrUpdated(Issue local, Issue server, List<string>? ledger, Func<string, bool> fileExists, bool folderExists)
    {
        var result = new List<Resource>();
        foreach (var serverResource in server.resourcesList)
        {
            // Archives are judged by the ledger alone, so one lying on disk but not listed is
            // still missing. Plain files are checked only if the folder exists, under Folder,
            // because the server's filePath is a web address.
            var fileMissing = serverResource.filesList.Any(file => Issue.CheckIfFileIsZipFile(file.fileName)
                ? ledger != null && !ledger.Contains(file.fileName)
                : folderExists && !fileExists(Folder + file.fileName));
            var sameTitle = local.resourcesList.Where(resource => resource.title == serverResource.title).ToList();
            // The server resource is added at most once, however many local resources share its
            // title.
            if (sameTitle.Count == 0
                || sameTitle.Any(resource => resource.version != serverResource.version)
                || (sameTitle.Any(resource => resource.version == serverResource.version) && fileMissing))
            {
                result.Add(serverResource);
            }
        }
        return result;
    }

    /// <summary>
    /// Returns the local resources themselves, so two equal entries that both lack a file appear
    /// twice.
    /// </summary>
    private static List<Resource> ExpectedLocalMissing(Issue local, List<string>? ledger, Func<string, bool> fileExists)
        => local.resourcesList.Where(resource => resource.filesList.Any(file => !IsPresent(file, ledger, fileExists))).ToList();

    /// <summary>
    /// Only the title decides; a local resource whose version or files differ from the server's is
    /// not outdated. With an empty server catalogue all local files are returned.
    /// </summary>
    private static List<ResourceFile> ExpectedOutdated(Issue local, Issue server)
        => local.resourcesList
            .Where(resource => server.resourcesList.All(serverResource => serverResource.title != resource.title))
            .SelectMany(resource => resource.filesList)
            .ToList();

    /// <summary>
    /// Builds its own failure text because a bare true/false mismatch would not tell which of the
    /// 3000 cases broke.
    /// </summary>
    private static void Check(string context, string operation, bool expected, bool actual)
    {
        if (expected != actual)
        {
            Assert.Fail($"{operation} gave {actual}, expected {expected}; {context}");
        }
    }

    /// <summary>
    /// Compares by reference and position, so an equal copy or another order fails. The count is
    /// tested first, which keeps the index inside the actual list.
    /// </summary>
    private static void CheckSame<T>(string context, string operation, List<T> expected, List<T> actual) where T : class
    {
        if (expected.Count != actual.Count || expected.Where((item, index) => !ReferenceEquals(item, actual[index])).Any())
        {
            Assert.Fail($"{operation} gave {actual.Count} items, expected {expected.Count} (or others, or in another order); {context}");
        }
    }
}
