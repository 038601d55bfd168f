using System.Text;
using ContentServer.Library;

namespace ContentServer.Export;

/// <summary>
/// Writes a built library as a static tree that any web server, object store or CDN can serve:
/// the catalogues of both pages with absolute addresses under a public base, every file they name
/// and the app answers, byte for byte what <c>serve</c> answers for that base. Files that already
/// hold the right bytes are not touched, so a cache in front keeps what did not change.
/// </summary>
public static class StaticExport
{
    /// <param name="libraryDirectory">
    /// The library folder; built first, into its "build" folder or <paramref name="buildDirectory"/>
    /// (a read-only library into a temporary folder).
    /// </param>
    /// <param name="outputDirectory">The tree to write; files of an earlier export that the library no longer has are removed.</param>
    /// <param name="publicBase">The http or https address the tree is served under.</param>
    /// <exception cref="LibraryFormatException">The library cannot be built.</exception>
    /// <exception cref="ArgumentException">
    /// The public base is not an http or https address, or the tree would lie inside the books, be
    /// the library folder itself or hold it (writing or clearing it would touch the publisher's files).
    /// </exception>
    /// <param name="refuseMistakes">Refuse a library with errors, as the <c>export</c> command does; off, they are only reported (tests export libraries of stand-in files).</param>
    public static ExportReport Export(string libraryDirectory, string outputDirectory, Uri publicBase, string? buildDirectory = null, bool refuseMistakes = false)
    {
        if (!publicBase.IsAbsoluteUri || publicBase.Scheme is not ("http" or "https") || publicBase.Query.Length > 0 || publicBase.Fragment.Length > 0)
            throw new ArgumentException($"The public base must be an http or https address without query: {publicBase}", nameof(publicBase));
        string baseAddress = PublicBaseText(publicBase);
        string output = Path.GetFullPath(outputDirectory);
        string realOutput = RealPath.Of(output) ?? output;
        string libraryRoot = Path.GetFullPath(libraryDirectory);
        if (RealPath.IsInside(RealPath.Of(libraryRoot) ?? libraryRoot, realOutput))
            throw new ArgumentException($"The export {output} would hold the library {libraryRoot} itself; choose a folder beside it.", nameof(outputDirectory));
        var build = LibraryBuilder.BuildWherePossible(libraryDirectory, buildDirectory, notice: null, refuseMistakes);
        string books = Path.Combine(build.LibraryDirectory, LibraryBuilder.BooksFolderName);
        if (RealPath.IsInside(realOutput, RealPath.Of(books) ?? books))
            throw new ArgumentException($"The export {output} would become part of the books in {books}; choose a folder outside them.", nameof(outputDirectory));

        var library = build.Library;
        var run = new ExportRun(output);
        foreach (string page in new[] { ContentServerHost.ReleasePageId, ContentServerHost.DevelopmentPageId })
        {
            run.Bytes(ExportLayout.CataloguePath(page, null), library.CatalogueAnswer(null, baseAddress)!);
            foreach (int issue in library.BookIds)
                run.Bytes(ExportLayout.CataloguePath(page, issue), library.CatalogueAnswer(issue, baseAddress)!);
        }
        foreach (var (address, answer) in library.FixedAnswers.OrderBy(a => a.Key, StringComparer.Ordinal))
            run.Bytes(address, answer.Body);
        foreach (var (address, source) in library.Routes.OrderBy(r => r.Key, StringComparer.Ordinal))
        {
            // Checked again at copy time: a file may have become a link since the build.
            if (!library.IsServable(source))
                run.Warnings.Add($"Skipped {address}: {source} leads outside the library.");
            else
                run.Copy(address, source);
        }
        run.Warnings.AddRange(DotFilesLeftOut(books));
        var removed = run.RemoveLeftovers();
        return new ExportReport(output, baseAddress, run.Written, removed, run.Unchanged, [.. build.Warnings, .. run.Warnings], build);
    }

    /// <summary>
    /// One warning for each file or folder in the books whose name starts with a dot: the library
    /// never serves those, and a publisher who put one there should hear it is not published.
    /// Links are not followed.
    /// </summary>
    private static IEnumerable<string> DotFilesLeftOut(string books)
    {
        if (!Directory.Exists(books))
            yield break;
        var folders = new Stack<string>();
        folders.Push(books);
        while (folders.Count > 0)
        {
            string folder = folders.Pop();
            string[] entries;
            try
            {
                entries = Directory.GetFileSystemEntries(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            Array.Sort(entries, StringComparer.Ordinal);
            foreach (string entry in entries)
            {
                string relative = Path.GetRelativePath(Path.GetDirectoryName(books)!, entry).Replace(Path.DirectorySeparatorChar, '/');
                var info = new FileInfo(entry);
                bool isFolder = info.Attributes.HasFlag(FileAttributes.Directory);
                if (Path.GetFileName(entry).StartsWith('.'))
                    yield return $"Left out {relative}{(isFolder ? "/" : "")}: its name starts with a dot.";
                else if (isFolder && info.LinkTarget == null)
                    folders.Push(entry);
            }
        }
    }

    /// <summary>The public base as catalogue addresses start with it: the absolute address ending in "/".</summary>
    public static string PublicBaseText(Uri publicBase)
    {
        string text = publicBase.AbsoluteUri;
        return text.EndsWith('/') ? text : text + "/";
    }

    private sealed class ExportRun(string output)
    {
        private readonly SortedSet<string> _expected = new(StringComparer.Ordinal);

        public List<string> Written { get; } = [];

        public List<string> Warnings { get; } = [];

        public int Unchanged { get; private set; }

        public void Bytes(string relative, byte[] bytes)
        {
            if (AtomicFile.WriteIfChanged(Expect(relative), bytes))
                Written.Add(relative);
            else
                Unchanged++;
        }

        public void Copy(string relative, string source)
        {
            string target = Expect(relative);
            if (SameContent(source, target))
            {
                Unchanged++;
                return;
            }
            AtomicFile.Write(target, stream =>
            {
                using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
                input.CopyTo(stream, 1 << 16);
            });
            // The copy keeps the publisher's time of change, which its Last-Modified answers.
            File.SetLastWriteTimeUtc(target, File.GetLastWriteTimeUtc(source));
            Written.Add(relative);
        }

        public List<string> RemoveLeftovers()
        {
            string manifest = Path.Combine(output, ExportLayout.ManifestName);
            var removed = new List<string>();
            if (File.Exists(manifest))
            {
                foreach (string old in File.ReadAllLines(manifest).Where(l => l.Length > 0 && !_expected.Contains(l)))
                {
                    // Only what an earlier export wrote, and only inside the tree.
                    if (!IsTreePath(old) || !File.Exists(PathOf(old)))
                        continue;
                    File.Delete(PathOf(old));
                    removed.Add(old);
                    RemoveEmptyFolders(Path.GetDirectoryName(PathOf(old))!);
                }
            }
            AtomicFile.WriteIfChanged(manifest, Encoding.UTF8.GetBytes(string.Join('\n', _expected) + "\n"));
            return removed;
        }

        /// <summary>The place of <paramref name="relative"/> in the tree, which this export keeps.</summary>
        private string Expect(string relative)
        {
            if (!IsTreePath(relative))
                throw new InvalidOperationException($"Address {relative} does not name a place inside the export.");
            _expected.Add(relative);
            return PathOf(relative);
        }

        private string PathOf(string relative) => Path.Combine(output, relative.Replace('/', Path.DirectorySeparatorChar));

        private static bool IsTreePath(string relative) =>
            relative.Length > 0 && !relative.StartsWith('/') && !relative.Contains('\\')
            && relative.Split('/').All(s => s.Length > 0 && s != "." && s != ".." && !s.Contains('\0'));

        private void RemoveEmptyFolders(string folder)
        {
            string root = Path.TrimEndingDirectorySeparator(output);
            while (folder.Length > root.Length && folder.StartsWith(root, StringComparison.Ordinal)
                && Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
            {
                Directory.Delete(folder);
                folder = Path.GetDirectoryName(folder)!;
            }
        }

        private static bool SameContent(string source, string target)
        {
            var targetInfo = new FileInfo(target);
            if (!targetInfo.Exists || targetInfo.Length != new FileInfo(source).Length)
                return false;
            const int chunk = 1 << 16;
            using var a = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, chunk, FileOptions.SequentialScan);
            using var b = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.Read, chunk, FileOptions.SequentialScan);
            byte[] left = new byte[chunk];
            byte[] right = new byte[chunk];
            while (true)
            {
                int n = a.ReadAtLeast(left, chunk, throwOnEndOfStream: false);
                int m = b.ReadAtLeast(right, chunk, throwOnEndOfStream: false);
                if (n != m || !left.AsSpan(0, n).SequenceEqual(right.AsSpan(0, m)))
                    return false;
                if (n < chunk)
                    return true;
            }
        }
    }
}
