using System.Diagnostics;
using ContentServer;
using LUMO.Readlet;
using Platform.Storage;

namespace Readlet.KillTest;

/// <summary>
/// Serves <see cref="KillTestLibrary"/> from the real content server on loopback and runs the app's
/// update engine in child processes (<see cref="UpdateChild"/>) that it kills with SIGKILL at random
/// moments, while downloading version 1 into an empty data folder and while updating to version 2.
/// After every kill it checks that nothing the device counts as present is stale; after every
/// completed run that the book is byte-identical to the server's, with no temporary file left.
/// Then a book with one 50 MB file is killed at 60–90 % of its download and completed, and the
/// bytes fetched again must stay under 45 % of the file, summed over those runs (KillTestLargeFile).
/// Options: --kills N (at least this many kills, default 100), --seed S, --time-limit SECONDS,
/// --large-runs N (kills of the large file, default 10; 0 leaves them out).
/// </summary>
internal static class KillTestDriver
{
    private static readonly TimeSpan ChildLimit = TimeSpan.FromMinutes(2);

    public static async Task<int> RunAsync(string[] args)
    {
        var kills = IntOption(args, "--kills", 100);
        var random = new Random(IntOption(args, "--seed", 1));
        var timeLimit = TimeSpan.FromSeconds(IntOption(args, "--time-limit", 900));
        var largeRuns = IntOption(args, "--large-runs", 10);
        var root = Directory.CreateTempSubdirectory("readlet-kill-").FullName;
        var clock = Stopwatch.StartNew();
        var stats = new Stats();
        try
        {
            var library = new KillTestLibrary(Path.Combine(root, "library"));
            library.Write(1);
            await using var server = await ContentServerHost.StartAsync(library.Root, "http://127.0.0.1:0",
                new ContentServerOptions { Log = null, OutputDirectory = Path.Combine(root, "build") });
            var run = new Run(server, library, stats);

            // Unkilled runs first: they check the set-up and tell how long a run takes.
            var calibration = Path.Combine(root, "calibration");
            var firstRun = await run.CompleteAsync(calibration, 1);
            var updateRun = await run.CompleteAsync(calibration, 2);
            Console.WriteLine($"An undisturbed run takes {firstRun.TotalSeconds:F2} s for version 1, {updateRun.TotalSeconds:F2} s for the update to 2.");

            for (var scenario = 1; stats.Kills < kills && clock.Elapsed < timeLimit; scenario++)
            {
                var data = Path.Combine(root, "data" + scenario);
                await run.KillAndCompleteAsync(data, 1, random, firstRun, complete: random.Next(4) > 0);
                await run.KillAndCompleteAsync(data, 2, random, updateRun, complete: true);
                Directory.Delete(data, recursive: true);
            }

            if (largeRuns > 0)
                await KillTestLargeFile.RunAsync(root, largeRuns, random, stats.Problems, (address, data, book) => run.StartChild(address, data, book));
        }
        catch (KillTestFailure failure)
        {
            stats.Problems.Add(failure.Message);
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        stats.Print(clock.Elapsed);
        return stats.Problems.Count == 0 && stats.Kills >= kills ? 0 : 1;
    }

    /// <summary>
    /// Returns the fallback when the name is absent or is the last argument; a value that is not a
    /// whole number throws. With "--kills 20" the result is 20.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// Thrown when going on makes no sense, as when a child hangs or ends with an error; content
    /// mismatches go to Stats.Problems instead.
    /// </summary>
    private sealed class KillTestFailure(string message) : Exception(message);

    private sealed class Stats
    {
        public int Kills;
        public int TargetedKills;
        public int Completions;
        public int ChildRuns;
        /// <summary>
        /// Sum of the temporary files found after each kill, so one that outlives two kills counts
        /// twice.
        /// </summary>
        public int LeftoverTemporaryFilesSeen;
        public readonly Dictionary<string, int> Moments = new(StringComparer.Ordinal);
        public readonly List<string> Problems = [];

        public void Print(TimeSpan elapsed)
        {
            Console.WriteLine($"Kill test: {Kills} kills ({TargetedKills} right after the new catalogue was stored), {ChildRuns} child runs, {Completions} completed runs checked, {elapsed.TotalSeconds:F0} s.");
            foreach (var (moment, count) in Moments.OrderBy(m => m.Key, StringComparer.Ordinal))
                Console.WriteLine($"  killed {moment}: {count}");
            Console.WriteLine($"  temporary files left by kills (all removed by the next run): {LeftoverTemporaryFilesSeen}");
            Console.WriteLine(Problems.Count == 0 ? "No stale file counted as current, every completed book byte-identical, no temporary file left." : $"{Problems.Count} problems:");
            // Prints at most 50 problems; the line above gives the full number.
            foreach (var problem in Problems.Take(50))
                Console.WriteLine("  " + problem);
        }
    }

    private sealed class Run(ContentServerHost server, KillTestLibrary library, Stats stats)
    {
        // Every catalogue the server has answered, with the content version it describes.
        private readonly Dictionary<string, int> _catalogues = new(StringComparer.Ordinal);
        private int _served;
        private byte[] _catalogue = [];

        /// <summary>Serves <paramref name="version"/> and runs children into <paramref name="data"/> until one completes.</summary>
        public async Task<TimeSpan> CompleteAsync(string data, int version)
        {
            await ServeAsync(version);
            var clock = Stopwatch.StartNew();
            var child = Start(data);
            if (!child.WaitForExit(ChildLimit))
            {
                child.Kill();
                throw new KillTestFailure($"an undisturbed run of version {version} did not end");
            }
            var duration = clock.Elapsed;
            await CheckCompletedAsync(child, data, version);
            return duration;
        }

        /// <summary>Kills one to three runs at random moments, checking the device after each, then (if asked) lets one complete.</summary>
        public async Task KillAndCompleteAsync(string data, int version, Random random, TimeSpan runLength, bool complete)
        {
            await ServeAsync(version);
            for (var attempt = random.Next(1, 4); attempt > 0; attempt--)
            {
                // A quarter of the kills wait for the moment the new catalogue is stored, where an
                // old file is most at risk of passing for a new one.
                var targeted = random.Next(4) == 0;
                var delay = TimeSpan.FromSeconds(random.NextDouble() * runLength.TotalSeconds * 1.1);
                var child = Start(data);
                var killed = targeted ? KillWhenCatalogueStored(child, data) : KillAfter(child, delay);
                if (!killed)
                {
                    await CheckCompletedAsync(child, data, version);
                    return;
                }
                stats.Kills++;
                if (targeted)
                    stats.TargetedKills++;
                CheckNothingStale(data, version);
            }
            if (complete)
            {
                var child = Start(data);
                if (!child.WaitForExit(ChildLimit))
                {
                    child.Kill();
                    throw new KillTestFailure($"the run after the kills did not end (version {version})");
                }
                await CheckCompletedAsync(child, data, version);
            }
        }

        private async Task ServeAsync(int version)
        {
            if (_served == version)
                return;
            library.Write(version);
            server.Rebuild();
            using var http = new HttpClient();
            _catalogue = await http.GetByteArrayAsync(server.CatalogueUrl(KillTestLibrary.BookId, development: true));
            _catalogues[Convert.ToBase64String(_catalogue)] = version;
            _served = version;
        }

        private Process Start(string data) => StartChild(server.BaseAddress.ToString(), data, KillTestLibrary.BookId.ToString());

        /// <summary>A child that runs one update of <paramref name="book"/> from <paramref name="address"/> into <paramref name="data"/>.</summary>
        public Process StartChild(string address, string data, string book)
        {
            stats.ChildRuns++;
            var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // Run as "dotnet Readlet.KillTest.dll", the child needs the program's file first.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet")
                start.ArgumentList.Add(typeof(KillTestDriver).Assembly.Location);
            foreach (var argument in new[] { UpdateChild.Command, "--server", address, "--data", data, "--book", book })
                start.ArgumentList.Add(argument);
            return Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
        }

        /// <summary>SIGKILL after <paramref name="delay"/>; false when the child ended before.</summary>
        private static bool KillAfter(Process child, TimeSpan delay)
        {
            if (child.WaitForExit(delay))
                return false;
            child.Kill();
            child.WaitForExit();
            return true;
        }

        /// <summary>SIGKILL as soon as the folder's catalogue is the one the server serves now; false when the child ended before.</summary>
        private bool KillWhenCatalogueStored(Process child, string data)
        {
            var path = BookFolder(data) + ContentManager.IssueJSONFileName;
            var clock = Stopwatch.StartNew();
            while (!child.HasExited && clock.Elapsed < ChildLimit)
            {
                if (File.Exists(path) && ReadOrEmpty(path).AsSpan().SequenceEqual(_catalogue))
                {
                    child.Kill();
                    child.WaitForExit();
                    return true;
                }
                Thread.Sleep(0);
            }
            if (!child.HasExited)
                child.Kill();
            child.WaitForExit();
            return false;
        }

        /// <summary>Whatever the presence tests count as present right after a kill has the content of the stored catalogue's version.</summary>
        private void CheckNothingStale(string data, int version)
        {
            var folder = BookFolder(data);
            var temporary = Directory.Exists(folder)
                ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Count(AtomicFile.IsTemporaryFile)
                : 0;
            stats.LeftoverTemporaryFilesSeen += temporary;
            var stored = ReadOrEmpty(folder + ContentManager.IssueJSONFileName);
            if (stored.Length == 0)
            {
                Count("before any catalogue was stored");
                return;
            }
            if (!_catalogues.TryGetValue(Convert.ToBase64String(stored), out var storedVersion))
            {
                stats.Problems.Add($"after a kill the stored catalogue is none the server sent ({stored.Length} bytes)");
                return;
            }
            DataFolders.Configure("ReadletKillTest", dataPath: data);
            var issue = ContentManager.GetLocalContentIssue(KillTestLibrary.BookId.ToString());
            if (issue == null)
            {
                stats.Problems.Add("after a kill the stored catalogue does not read");
                return;
            }
            var ledger = ContentManager.GetSuccessfullyDownloadedZipFiles(folder);
            var complete = issue.FilesComplete(ledger);
            Count(!stored.AsSpan().SequenceEqual(_catalogue) ? (complete ? "while the old catalogue was stored, its version complete" : "while the old catalogue was stored")
                : complete ? "after the book was complete"
                : Directory.Exists(folder + "media" + Path.DirectorySeparatorChar + "audio") && !(ledger.Contains("paket.zip") && ledger.Contains("beilage.zip")) ? "with the new catalogue stored, while the packages were fetched or extracted"
                : "with the new catalogue stored, while files were fetched");

            var expected = KillTestLibrary.Expected(storedVersion);
            if (complete)
            {
                // A book the shelf would open as complete must be its version, whole.
                var wrong = expected.Where(e => !ReadOrEmpty(folder + e.Key).AsSpan().SequenceEqual(e.Value)).Select(e => e.Key).ToList();
                if (wrong.Count > 0)
                    stats.Problems.Add($"after a kill the book counts as complete but {wrong.Count} files (such as {wrong[0]}) are not of version {storedVersion}");
            }
            foreach (var file in issue.resourcesList.SelectMany(r => r.filesList))
            {
                if (Issue.CheckIfFileIsZipFile(file.fileName))
                {
                    if (!ledger.Contains(file.fileName))
                        continue;
                    var prefix = file.fileName == "paket.zip" ? "media/audio/" : "beilage/";
                    var wrong = expected
                        .Where(e => e.Key.StartsWith(prefix, StringComparison.Ordinal) && !ReadOrEmpty(folder + e.Key).AsSpan().SequenceEqual(e.Value))
                        .Select(e => e.Key)
                        .ToList();
                    if (wrong.Count > 0)
                        stats.Problems.Add($"after a kill \"{file.fileName}\" counts as extracted but {wrong.Count} entries (such as {wrong[0]}) are not of version {storedVersion}");
                    continue;
                }
                if (!File.Exists(file.filePath))
                    continue;
                if (!expected.TryGetValue(file.fileName, out var want) || !File.ReadAllBytes(file.filePath).AsSpan().SequenceEqual(want))
                    stats.Problems.Add($"after a kill {file.fileName} counts as present but is not of version {storedVersion}");
            }
        }

        /// <summary>The child ended by itself: it must have finished, and the book must be exactly the server's.</summary>
        private async Task CheckCompletedAsync(Process child, string data, int version)
        {
            var output = (await child.StandardOutput.ReadToEndAsync()).Trim();
            if (child.ExitCode != 0)
                throw new KillTestFailure($"a run of version {version} ended with {child.ExitCode}: {output}");
            stats.Completions++;
            var folder = BookFolder(data);
            var expected = KillTestLibrary.Expected(version);
            var onDevice = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Select(p => Path.GetRelativePath(folder, p).Replace(Path.DirectorySeparatorChar, '/'))
                .Where(p => p is not (ContentManager.IssueJSONFileName or "succeededZipFiles.txt"))
                .ToHashSet(StringComparer.Ordinal);
            foreach (var extra in onDevice.Except(expected.Keys))
                stats.Problems.Add($"after a completed run of version {version} the device holds {extra}");
            foreach (var (name, content) in expected)
            {
                if (!ReadOrEmpty(folder + name).AsSpan().SequenceEqual(content))
                    stats.Problems.Add($"after a completed run of version {version} {name} differs from the server's");
            }
            if (!ReadOrEmpty(folder + ContentManager.IssueJSONFileName).AsSpan().SequenceEqual(_catalogue))
                stats.Problems.Add($"after a completed run of version {version} the stored catalogue is not the server's");
            DataFolders.Configure("ReadletKillTest", dataPath: data);
            var issue = ContentManager.GetLocalContentIssue(KillTestLibrary.BookId.ToString());
            if (issue == null || !issue.FilesComplete(ContentManager.GetSuccessfullyDownloadedZipFiles(folder)))
                stats.Problems.Add($"after a completed run of version {version} the book is not complete");
        }

        private void Count(string moment) => stats.Moments[moment] = stats.Moments.GetValueOrDefault(moment) + 1;

        private static string BookFolder(string data) => Path.Combine(data, KillTestLibrary.BookId.ToString()) + Path.DirectorySeparatorChar;

        private static byte[] ReadOrEmpty(string path)
        {
            try
            {
                return File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return [];
            }
        }
    }
}
