/*
 * Turns a book into the JSON catalogue a device downloads and records which stored file answers
 * which address. BuildBook has ResolveContent split the book folder into plain files and packages,
 * hands them to PlainResource and PackageResource, and wraps the results with Catalogue. Its size
 * total goes into BuildCover, so BuildBook has to run first. Version numbers come from the shared
 * BuildState through Version, which also fills Changes. A description is hashed before its version
 * is inserted; that order keeps versions steady between builds. CheckBook uses ResolveContent too,
 * to see the same split without storing anything.
 */
using System.Text;
using System.Text.Json.Nodes;
using ContentServer.Library;

namespace ContentServer;

public static partial class LibraryBuilder
{
    /// <summary>One build: the state it updates, the routes and changes it collects.</summary>
    private sealed partial class BuildRun(string library, string output, BuildState state, LibraryScope scope)
    {
        /// <summary>
        /// Maps a served address to the path of the stored file behind it. Keys are ordinal, so
        /// letter case counts, and a second assignment to an address replaces the first.
        /// </summary>
        public Dictionary<string, string> Routes { get; } = new(StringComparer.Ordinal);

        public List<string> Changes { get; } = [];


        /// <summary>
        /// Returns the catalogue together with the summed kilobytes of the book's files and
        /// packages, without the cover. The first broken rule throws, so a book is built whole or
        /// not at all.
        /// </summary>
        public (JsonObject Catalogue, int ContentKb) BuildBook(BookDefinition book)
        {
            string folder = Path.Combine(library, BooksFolderName, book.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!Directory.Exists(folder))
                throw new LibraryFormatException($"Book {book.Id}: folder {folder} is missing.");
            string where = $"Book {book.Id}";
            // Without its folder or cover there is no book to deliver: stop rather than drop it from the shelf.
            if (scope.Refusal(folder) is { } folderRefused)
                throw new LibraryFormatException($"{where}: folder {folder} cannot be used: {folderRefused}.");
            // The name is checked before it becomes part of a path that is looked up on disk.
            LibraryNames.CheckFileName(book.Cover, $"{where}, cover");
            if (!File.Exists(Path.Combine(folder, book.Cover)))
                throw new LibraryFormatException($"{where}: the cover {book.Cover} is missing.");
            if (scope.Refusal(Path.Combine(folder, book.Cover)) is { } coverRefused)
                throw new LibraryFormatException($"{where}: the cover {book.Cover} cannot be used: {coverRefused}.");

            var (plainFiles, declaredPackages) = ResolveContent(book, folder);

            var resources = new JsonArray();
            // Two sets are needed because ids and addresses can clash separately: a package
            // "audio" and a plain file "audio.zip" have different ids, yet both would be served as
            // "audio.zip".
            var ids = new HashSet<string>(StringComparer.Ordinal);
            var servedNames = new HashSet<string>(StringComparer.Ordinal);
            int contentKb = 0;

            // Plain files go first and fill both sets, so a clash is found, and reported, at the
            // package that causes it.
            foreach (string name in plainFiles)
            {
                LibraryNames.CheckFileName(name, $"{where}, file");
                ids.Add(name);
                servedNames.Add(name);
                var (resource, kb) = PlainResource(book.Id, name, Path.Combine(folder, name));
                resources.Add(resource);
                contentKb += kb;
            }

            foreach (var package in declaredPackages)
            {
                string id = package.Id ?? package.Folder;
                string zipName = id + ".zip";
                if (!ids.Add(id))
                    throw new LibraryFormatException($"{where}: the resource id {id} is used twice.");
                if (!servedNames.Add(zipName))
                    throw new LibraryFormatException($"{where}: the package {id} would be served as {zipName}, which is also a file of the book.");
                // ContentPath is "/"-separated and may be empty, in which case the package folder
                // itself is the content folder.
                string contentFolder = Path.Combine(folder, package.Folder, package.ContentPath.Replace('/', Path.DirectorySeparatorChar));
                var (resource, kb) = PackageResource(book.Id, id, zipName, package, contentFolder);
                resources.Add(resource);
                contentKb += kb;
            }

            var catalogue = Catalogue($"catalogue/{book.Id}", book.Id, book.Title, resources);
            return (catalogue, contentKb);
        }

        /// <summary>The book's plain files (names in the book folder, cover left out) and its packages, declared or taken from the layout.</summary>
        public (List<string> PlainFiles, List<PackageDefinition> Packages) ResolveContent(BookDefinition book, string folder)
        {
            string where = $"Book {book.Id}";
            // Holds the declared packages by folder, including those the scope refuses below, so
            // the layout pass cannot pick up a declared folder a second time.
            var packages = new Dictionary<string, PackageDefinition>(StringComparer.Ordinal);
            foreach (var package in book.Packages)
            {
                LibraryNames.CheckFileName(package.Folder, $"{where}, package folder");
                LibraryNames.CheckFileName(package.Id ?? package.Folder, $"{where}, package id");
                LibraryNames.CheckRelativeFolder(package.TargetFolder, $"{where}, package {package.Folder}, targetFolder");
                LibraryNames.CheckRelativeFolder(package.ExtractFolder, $"{where}, package {package.Folder}, extractFolder");
                if (!Directory.Exists(Path.Combine(folder, package.Folder)))
                    throw new LibraryFormatException($"{where}: the package folder {package.Folder} is missing.");
                if (!packages.TryAdd(package.Folder, package))
                    throw new LibraryFormatException($"{where}: the package folder {package.Folder} is declared twice.");
            }
            // A declared folder the scope does not admit is left out here rather than failing the
            // build. The rest keep their order from library.json, which is also their order in the
            // catalogue.
            var declaredPackages = book.Packages.Where(p => scope.Admits(Path.Combine(folder, p.Folder))).ToList();

            // A folder that library.json does not mention is delivered so that the device ends up
            // with the same layout: "media/audio/x.mp3" becomes the package "audio", saved in
            // "media" and extracted into "media/audio".
            foreach (string dir in Directory.EnumerateDirectories(folder).OrderBy(d => d, StringComparer.Ordinal))
            {
                string name = Path.GetFileName(dir);
                if (LibraryNames.IsHidden(name) || packages.ContainsKey(name) || !scope.Admits(dir))
                    continue;
                // A folder without visible files gives no package. This and the hidden test come
                // before the name check, so the name of a skipped folder cannot stop the build.
                if (!scope.VisibleFiles(dir).Any())
                    continue;
                LibraryNames.CheckFileName(name, $"{where}, folder");
                var package = PackageFromLayout(folder, name);
                packages.Add(name, package);
                declaredPackages.Add(package);
            }

            // The cover is left out because BuildCover delivers it. Sorting matters beyond looks:
            // the catalogue's hash covers the order of its resources, so an order taken from the
            // disk could raise the version with no change in content.
            var plainFiles = scope.Files(folder)
                .Select(Path.GetFileName)
                .OfType<string>()
                .Where(n => n != book.Cover)
                .OrderBy(n => n, StringComparer.Ordinal)
                .ToList();
            return (plainFiles, declaredPackages);
        }

        /// <summary>
        /// The package of an undeclared folder: saved in the folder itself, extracted into the chain
        /// of single sub folders below it, with entries relative to the end of that chain.
        /// </summary>
        private PackageDefinition PackageFromLayout(string bookFolder, string topFolder)
        {
            string contentFolder = Path.Combine(bookFolder, topFolder);
            var chain = new List<string>();
            // Walks down while a folder holds no files and exactly one sub folder. For
            // "a/b/c/x.mp3" the chain becomes b, c, giving id "c", target folder "a" and extract
            // folder "b/c". If "a" holds a file, or two sub folders, the chain stays empty and the
            // id is "a".
            while (true)
            {
                var files = scope.Files(contentFolder);
                var dirs = scope.Folders(contentFolder).ToList();
                if (files.Any() || dirs.Count != 1)
                    break;
                string next = Path.GetFileName(dirs[0]);
                // The names below the top folder end up in "/"-joined paths and the last one
                // becomes the id, so they must pass the same check as a declared name.
                LibraryNames.CheckFileName(next, $"Book folder {bookFolder}, folder {topFolder}");
                chain.Add(next);
                contentFolder = dirs[0];
            }
            return new PackageDefinition
            {
                Folder = topFolder,
                ContentPath = string.Join('/', chain),
                Id = chain.Count > 0 ? chain[^1] : topFolder,
                TargetFolder = topFolder,
                ExtractFolder = string.Join('/', chain),
            };
        }

        /// <summary>
        /// Expects contentKb from BuildBook, which has also checked that the folder and cover exist
        /// and may be used; nothing here repeats those checks.
        /// </summary>
        public JsonObject BuildCover(BookDefinition book, int contentKb)
        {
            string folder = Path.Combine(library, BooksFolderName, book.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            string source = Path.Combine(folder, book.Cover);
            string id = $"cover_{book.Id}";
            // Covers share one folder on the device, so each gets a name of its own.
            string address = $"{FilesPrefix}covers/{id}{Path.GetExtension(book.Cover)}";
            var (stored, coverHash) = Store(source);
            Routes[address] = stored;

            var additional = new JsonObject
            {
                ["downloadInfo"] = new JsonObject
                {
                    ["resourceDownloadSizeInKB"] = SizeUnits.ToKilobytes(new FileInfo(stored).Length),
                    ["issueDownloadSizeInKB"] = contentKb,
                },
            };
            // A JSON node can have one parent only, and this one may still belong to the
            // definition, so a copy is attached.
            if (book.BookInfo is not null)
                additional["bookInfo"] = book.BookInfo.DeepClone();

            var resource = new JsonObject
            {
                ["id"] = id,
                ["type"] = "cover",
                ["issueId"] = book.Id,
                ["preview"] = address,
                ["additionalData"] = additional,
            };
            // The book's texts and content size ride on the cover: when they change, the cover's
            // version rises so that the device fetches the new covers catalogue.
            return Versioned($"covers/{id}", resource, coverHash);
        }

        /// <summary>
        /// The hash covers the resources with their versions already in them. When a file goes from
        /// version 1 to 2, the body differs and the catalogue's own version rises as well, so the
        /// resources must be finished before this call.
        /// </summary>
        public JsonObject Catalogue(string key, int id, string title, JsonArray resources)
        {
            var body = new JsonObject { ["id"] = id, ["title"] = title, ["resources"] = resources };
            int version = Version(key, Hash(body, ""));
            body.Insert(0, "version", version);
            return new JsonObject { ["issue"] = body };
        }

        /// <summary>
        /// Deletes book catalogues whose file name belongs to none of the given ids, and tells
        /// whether it deleted any. Other files in the output folder do not match the pattern and
        /// stay.
        /// </summary>
        public bool RemoveStaleOutputs(IEnumerable<int> bookIds)
        {
            bool removed = false;
            if (!Directory.Exists(output))
                return false;
            var keep = bookIds.Select(BookCatalogueFileName).ToHashSet(StringComparer.Ordinal);
            foreach (string file in Directory.EnumerateFiles(output, "issue_*.json"))
            {
                if (!keep.Contains(Path.GetFileName(file)))
                {
                    File.Delete(file);
                    removed = true;
                }
            }
            return removed;
        }

        /// <summary>
        /// The size is read from the stored file, the one a device will download. The key, such as
        /// "1001/ContentData.xml", identifies the file in the build state from one run to the next.
        /// </summary>
        private (JsonObject Resource, int Kb) PlainResource(int bookId, string name, string source)
        {
            string address = $"{FilesPrefix}{bookId}/{name}";
            var (stored, hash) = Store(source);
            Routes[address] = stored;
            int kb = SizeUnits.ToKilobytes(new FileInfo(stored).Length);
            var resource = new JsonObject
            {
                ["id"] = name,
                ["type"] = "file",
                ["resource"] = address,
                ["resourceTitle"] = name,
                ["additionalData"] = new JsonObject
                {
                    ["downloadInfo"] = new JsonObject { ["resourceDownloadSizeInKB"] = kb },
                },
            };
            return (Versioned($"{bookId}/{name}", resource, hash), kb);
        }

        private (JsonObject Resource, int Kb) PackageResource(int bookId, string id, string zipName, PackageDefinition package, string folder)
        {
            // DeterministicZip writes entries in the order given, so they must be sorted here for
            // the same folder to give the same bytes.
            var entries = scope.VisibleFiles(folder)
                .OrderBy(e => e.Name, StringComparer.Ordinal)
                .ToList();
            // Lists names with content digests, so renaming a file changes the hash even if its
            // bytes stay the same. A NUL cannot occur in a file name, which keeps name and digest
            // apart.
            var listing = new StringBuilder();
            foreach (var (name, path) in entries)
                listing.Append(name).Append('\0').Append(ContentHash.OfFile(path)).Append('\n');

            string address = $"{FilesPrefix}{bookId}/{zipName}";
            var additional = new JsonObject();
            // With both folders empty the catalogue carries no zipData; with one set, both are
            // written.
            if (package.TargetFolder.Length > 0 || package.ExtractFolder.Length > 0)
            {
                additional["zipData"] = new JsonObject
                {
                    ["targetFolder"] = package.TargetFolder,
                    ["extractFolder"] = package.ExtractFolder,
                };
            }
            var resource = new JsonObject
            {
                ["id"] = id,
                ["type"] = "package",
                ["resource"] = address,
                ["resourceTitle"] = package.Title ?? id,
                ["additionalData"] = additional,
            };

            // The hash covers what the package says and holds, not the ZIP bytes, so a ZIP that
            // has to be built again (deleted, or made by a newer compressor) keeps its version.
            string key = $"{bookId}/{id}";
            // Taken before the download size is added, since that size depends on the ZIP and
            // would bring the compressor's result into the hash.
            string hash = Hash(resource, ContentHash.OfText(listing.ToString()));
            // Must be read before Version runs. VersionFor updates this same entry object, so
            // afterwards its hash would match in any case and the old ZIP would be reused for
            // changed content.
            state.Entries.TryGetValue(key, out var known);
            // An old ZIP is used again only if the hash is unchanged, its digest was recorded and
            // Reuse finds a path for it. Otherwise zipPath is null and the ZIP is built anew.
            string? zipPath = known is not null && known.Hash == hash && known.ZipSha256 is { } sha ? Reuse(sha, ".zip") : null;
            string zipSha;
            if (zipPath is null)
                (zipPath, zipSha) = StoreZip(stream => DeterministicZip.Write(stream, entries));
            else
                zipSha = known!.ZipSha256!;
            Routes[address] = zipPath;

            int kb = SizeUnits.ToKilobytes(new FileInfo(zipPath).Length);
            // The object already hangs in the resource, so this late addition still reaches the
            // catalogue.
            additional.Insert(0, "downloadInfo", new JsonObject { ["resourceDownloadSizeInKB"] = kb });
            int version = Version(key, hash);
            // Version has made sure that the entry exists. The digest is stored even when the
            // version stayed the same, because a rebuilt ZIP may have different bytes.
            state.Entries[key].ZipSha256 = zipSha;
            resource.Insert(2, "version", version);
            return (resource, kb);
        }

        /// <summary>
        /// Inserting at index 2 puts the version after "id" and "type", so the resource must start
        /// with those two. If the version were inserted before hashing, it would feed its own hash.
        /// </summary>
        private JsonObject Versioned(string key, JsonObject resource, string contentHash)
        {
            int version = Version(key, Hash(resource, contentHash));
            resource.Insert(2, "version", version);
            return resource;
        }

        /// <summary>
        /// Changes the state as well as reading it: asking twice for one key with different hashes
        /// in the same build would raise the version twice. A new key is logged too, as version 1.
        /// </summary>
        private int Version(string key, string hash)
        {
            int version = state.VersionFor(key, hash, out bool changed);
            if (changed)
                Changes.Add($"{key}: version {version}");
            return version;
        }

        /// <summary>
        /// JSON properties are written in insertion order, so reordering them in a resource, or
        /// changing HashOptions in a way that alters the text, gives new hashes and raises versions
        /// although no content changed.
        /// </summary>
        private static string Hash(JsonNode description, string contentHash) =>
            ContentHash.OfText(description.ToJsonString(HashOptions) + "\n" + contentHash);
    }
}
