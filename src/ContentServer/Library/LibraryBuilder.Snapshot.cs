using System.Text.Json.Nodes;
using ContentServer.Library;

namespace ContentServer;

public static partial class LibraryBuilder
{
    /// <summary>Where a build keeps the bytes it published, each file named by its content's digest.</summary>
    public const string ObjectsFolderName = "objects";

    /// <summary>
    /// The published build in one file: both catalogues and the object behind every address. Written
    /// whole, after every object it names, and read whole by a running server, so that what it
    /// answers always belongs together.
    /// </summary>
    public const string SnapshotFileName = "snapshot.json";

    private sealed partial class BuildRun
    {
        private readonly HashSet<string> _objects = new(StringComparer.Ordinal);

        public bool WroteObjects { get; private set; }

        /// <summary>
        /// A copy of <paramref name="source"/> among the build's objects, made once per content: the
        /// library's file may change at any time, the object never does. The digest is that of the copy.
        /// </summary>
        public (string Path, string Hash) Store(string source)
        {
            string extension = Path.GetExtension(source).ToLowerInvariant();
            string hash = ContentHash.OfFile(source);
            string target = ObjectPath(hash, extension);
            if (!File.Exists(target))
            {
                string temp = Path.Combine(output, ObjectsFolderName, ".tmp-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
                try
                {
                    File.Copy(source, temp);
                    // The object keeps the publisher's time of change, which its Last-Modified answers.
                    File.SetLastWriteTimeUtc(temp, File.GetLastWriteTimeUtc(source));
                    hash = ContentHash.OfFile(temp);
                    target = ObjectPath(hash, extension);
                    if (!File.Exists(target))
                        File.Move(temp, target);
                }
                finally
                {
                    if (File.Exists(temp))
                        File.Delete(temp);
                }
                WroteObjects = true;
            }
            _objects.Add(target);
            return (target, hash);
        }

        /// <summary>Makes a package's ZIP among the objects (named by the digest of its bytes) and answers where and that digest.</summary>
        public (string Path, string Sha256) StoreZip(Action<Stream> write)
        {
            string temp = Path.Combine(output, ObjectsFolderName, ".tmp-" + Guid.NewGuid().ToString("N"));
            try
            {
                AtomicFile.Write(temp, write);
                string sha = ContentHash.OfFile(temp);
                string target = ObjectPath(sha, ".zip");
                if (!File.Exists(target))
                    File.Move(temp, target);
                WroteObjects = true;
                _objects.Add(target);
                return (target, sha);
            }
            finally
            {
                if (File.Exists(temp))
                    File.Delete(temp);
            }
        }

        /// <summary>An object of an earlier build, reused when its bytes still have their digest.</summary>
        public string? Reuse(string sha256, string extension)
        {
            string path = ObjectPath(sha256, extension);
            if (!File.Exists(path) || ContentHash.OfFile(path) != sha256)
                return null;
            _objects.Add(path);
            return path;
        }

        public string ObjectPath(string hash, string extension) => Path.Combine(output, ObjectsFolderName, hash + extension);

        /// <summary>
        /// Writes the snapshot of this build, then removes the objects neither it nor the snapshot before
        /// it names: a server still answering from the one before keeps its bytes until it reloads.
        /// </summary>
        public bool Publish(JsonObject covers, IReadOnlyDictionary<int, JsonObject> books)
        {
            string path = Path.Combine(output, SnapshotFileName);
            var keep = new HashSet<string>(_objects, StringComparer.Ordinal);
            if (File.Exists(path))
            {
                try
                {
                    if (JsonNode.Parse(File.ReadAllBytes(path))?["routes"] is JsonObject previous)
                    {
                        foreach (var (_, value) in previous)
                            keep.Add(Path.GetFullPath(Path.Combine(output, value!.GetValue<string>())));
                    }
                }
                catch (System.Text.Json.JsonException)
                {
                    // An unreadable snapshot names nothing to keep.
                }
            }
            var routes = new JsonObject();
            foreach (var (address, file) in Routes.OrderBy(r => r.Key, StringComparer.Ordinal))
                routes[address] = Path.GetRelativePath(output, file).Replace(Path.DirectorySeparatorChar, '/');
            var bookNodes = new JsonObject();
            foreach (var (id, catalogue) in books)
                bookNodes[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = catalogue.DeepClone();
            var snapshot = new JsonObject { ["format"] = 1, ["covers"] = covers.DeepClone(), ["books"] = bookNodes, ["routes"] = routes };
            bool wrote = AtomicFile.WriteIfChanged(path, Serialize(snapshot));

            string objects = Path.Combine(output, ObjectsFolderName);
            if (Directory.Exists(objects))
            {
                foreach (string file in Directory.EnumerateFiles(objects))
                {
                    if (!keep.Contains(file) && !Path.GetFileName(file).StartsWith(".tmp-", StringComparison.Ordinal))
                    {
                        File.Delete(file);
                        wrote = true;
                    }
                }
            }
            // Builds before the object store kept their packages here.
            string zips = Path.Combine(output, ZipsFolderName);
            if (Directory.Exists(zips))
            {
                Directory.Delete(zips, recursive: true);
                wrote = true;
            }
            return wrote;
        }
    }
}
