using System.Diagnostics;
using System.Text;
using ContentServer;
using Platform.Networking;

namespace Readlet.KillTest;

/// <summary>
/// The resume half of the kill test: a book with one 50 MB file, whose download is killed with
/// SIGKILL once 60 to 90 % of the file is on the disk and then run again to completion. Summed over
/// its runs, the bytes of that file fetched after the kills must stay under 45 % of what the runs
/// would fetch afresh (a run that started over would cost 100 %), and every completed file must be
/// byte-identical to the server's.
/// </summary>
internal static class KillTestLargeFile
{
    public const int BookId = 9002;
    public const string FileName = "gross.mp3";
    public const int FileBytes = 50 * 1000 * 1000;
    public const double Limit = 0.45;

    /// <summary>Runs the kills; the problems found are added to <paramref name="problems"/>. Returns the share fetched again, 0 to 1.</summary>
    public static async Task<double> RunAsync(string root, int runs, Random random, List<string> problems, Func<string, string, string, Process> startChild)
    {
        var library = Path.Combine(root, "large-library");
        var content = KillTestLibrary.Mp3(7, FileBytes);
        Directory.CreateDirectory(Path.Combine(library, "books", BookId.ToString()));
        File.WriteAllText(Path.Combine(library, LibraryBuilder.DefinitionFileName), $$"""
            { "title": "Kill-Test, groß", "id": 1, "books": [ { "id": {{BookId}}, "title": "Sehr großes Buch" } ] }
            """);
        File.WriteAllBytes(Path.Combine(library, "books", BookId.ToString(), "cover.jpg"), [0xFF, 0xD8, 0xFF, 0xE0, 1, 0xFF, 0xD9]);
        File.WriteAllBytes(Path.Combine(library, "books", BookId.ToString(), FileName), content);
        File.WriteAllText(Path.Combine(library, "books", BookId.ToString(), "ContentData.xml"), "<inhalt/>", Encoding.UTF8);
        await using var server = await ContentServerHost.StartAsync(library, "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = Path.Combine(root, "large-build") });

        long fetchedAfterKills = 0;
        var kills = 0;
        for (var run = 1; run <= runs; run++)
        {
            var data = Path.Combine(root, "large-data" + run);
            var target = Path.Combine(data, BookId.ToString(), FileName);
            var partial = DownloadHandlerFile.PartialPathOf(target);
            var at = (long)(FileBytes * (0.6 + 0.3 * random.NextDouble()));
            // The records of the run before must not pass for the killed transfer's below.
            server.ClearRequests();
            var child = startChild(server.BaseAddress.ToString(), data, BookId.ToString());
            var clock = Stopwatch.StartNew();
            while (!child.HasExited && clock.Elapsed < TimeSpan.FromMinutes(2) && Length(partial) < at)
                Thread.SpinWait(200);
            if (child.HasExited)
            {
                problems.Add($"large file, run {run}: the download ended before the kill at {at} bytes");
                continue;
            }
            child.Kill();
            child.WaitForExit();
            kills++;
            if (File.Exists(target))
                problems.Add($"large file, run {run}: after the kill the cut file counts as present");

            // The server records the killed transfer once it notices the connection is gone; only what
            // follows counts.
            var wait = Stopwatch.StartNew();
            while (!server.Requests.Any(IsFile) && wait.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(5);
            server.ClearRequests();
            var again = startChild(server.BaseAddress.ToString(), data, BookId.ToString());
            if (!again.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                again.Kill();
                problems.Add($"large file, run {run}: the run after the kill did not end");
                continue;
            }
            fetchedAfterKills += server.Requests.Where(IsFile).Sum(r => r.BytesSent);
            if (again.ExitCode != 0)
                problems.Add($"large file, run {run}: the run after the kill ended with {again.ExitCode}: {(await again.StandardOutput.ReadToEndAsync()).Trim()}");
            else if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(content))
                problems.Add($"large file, run {run}: the completed file differs from the server's");
            else if (File.Exists(partial))
                problems.Add($"large file, run {run}: the kept part is still there after completion");
            Directory.Delete(data, recursive: true);
        }
        var share = kills == 0 ? 1 : fetchedAfterKills / (double)(kills * (long)FileBytes);
        Console.WriteLine($"Large file: {kills} kills at 60–90 % of {FileBytes / 1e6:F0} MB; fetched again after them {fetchedAfterKills / 1e6:F1} MB of {kills * (long)FileBytes / 1e6:F0} MB = {share * 100:F1} % (limit {Limit * 100:F0} %).");
        if (share >= Limit)
            problems.Add($"large file: {share * 100:F1} % of the file was fetched again after the kills (limit {Limit * 100:F0} %)");
        return share;
    }

    private static bool IsFile(RequestRecord request) => request.PathAndQuery.Contains("/" + FileName, StringComparison.Ordinal);

    private static long Length(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
