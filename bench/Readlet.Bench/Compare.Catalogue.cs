using System.Diagnostics;
using System.Text;
using System.Text.Json;
using LUMO.Readlet;

namespace Readlet.Bench;

// The catalogue beside JsonDocument, interleaved after a warm-up round: the parse alone, and the
// parse with every resource and file read afterwards, as the store and the comparisons do (the
// parse only notes where the resources stand; reading them is paid there).
internal static partial class Compare
{
    private const int CatalogueRounds = 25;

    private static void Catalogue()
    {
        var json = CatalogueBenchmarks.BuildCatalogueJson(changed: false);
        var reference = new List<double>();
        var ours = new List<double>();
        var referenceRead = new List<double>();
        var oursRead = new List<double>();
        // The parse alone first, as the store's first step; then, in rounds of their own, the parse
        // with everything read afterwards (the objects kept alive change when the collector runs).
        for (var run = -1; run < CatalogueRounds; run++)
        {
            var parse = Timed(() => { using (JsonDocument.Parse(json)) { } });
            var parseOurs = Timed(() => _ = ContentJSONParser.ParseJSONStringToIssue(json) ?? throw new InvalidOperationException("no catalogue"));
            if (run < 0)
                continue;
            reference.Add(parse);
            ours.Add(parseOurs);
        }
        for (var run = -1; run < CatalogueRounds; run++)
        {
            var read = Timed(() => ReadWholeDocument(json));
            var readOurs = Timed(() => ReadWholeCatalogue(json));
            if (run < 0)
                continue;
            referenceRead.Add(read);
            oursRead.Add(readOurs);
        }
        var textBytes = Encoding.UTF8.GetByteCount(json);
        var allocated = Allocated(() => ContentJSONParser.ParseJSONStringToIssue(json));
        var allocatedRead = Allocated(() => ReadWholeCatalogue(json));
        double r = Median(reference), o = Median(ours), rr = Median(referenceRead), or = Median(oursRead);
        Row("catalogue of 10,000 resources", $"`JsonDocument.Parse` {Ms(r)}",
            $"{Ms(o)}, {Mb(allocated)} allocated per parse ({allocated / (double)textBytes:0.0}× the {Mb(textBytes)} text)",
            Ratio(o, r), "≤ 1.3×, allocations ≤ 3× the text");
        Row("catalogue, then every resource and file read", $"`JsonDocument.Parse`, then the same texts read {Ms(rr)}",
            $"{Ms(or)}, {Mb(allocatedRead)} allocated ({allocatedRead / (double)textBytes:0.0}× the text)",
            Ratio(or, rr), "(what the store pays)");
        if (Environment.GetEnvironmentVariable("DOTNET_GCgen0size") is null)
            CatalogueWithoutCollections();
    }

    private static double Timed(Action work)
    {
        var start = Stopwatch.GetTimestamp();
        work();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static long Allocated(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Every resource's identity and version, and every file's title, address and name, as the store and the comparisons read them.</summary>
    private static int ReadWholeCatalogue(string json)
    {
        var issue = ContentJSONParser.ParseJSONStringToIssue(json) ?? throw new InvalidOperationException("no catalogue");
        var sum = 0;
        foreach (var resource in issue.resourcesList)
        {
            sum += resource.title.Length + resource.version + resource.downloadSizeKB;
            foreach (var file in resource.filesList)
                sum += file.title.Length + file.filePath.Length + file.fileName.Length;
        }
        return sum;
    }

    /// <summary>The same texts read from a document: each resource's "id", "version" and size, each address and title, each address's file name.</summary>
    private static int ReadWholeDocument(string json)
    {
        using var document = JsonDocument.Parse(json);
        var sum = 0;
        foreach (var resource in document.RootElement.GetProperty("issue").GetProperty("resources").EnumerateArray())
        {
            sum += resource.GetProperty("id").GetString()!.Length + resource.GetProperty("version").GetInt32()
                + resource.GetProperty("additionalData").GetProperty("downloadInfo").GetProperty("resourceDownloadSizeInKB").GetInt32();
            foreach (var title in resource.GetProperty("resourceTitle").EnumerateArray())
                sum += title.GetString()!.Length;
            foreach (var address in resource.GetProperty("resource").EnumerateArray())
            {
                var path = address.GetString()!;
                sum += path.Length + ContentJSONParser.GetFileNameFromPath(path).Length;
            }
        }
        return sum;
    }

    /// <summary>The same comparison in a child process whose first generation is large enough that no collection runs during a parse: what the reading costs apart from collecting the objects it makes.</summary>
    private static void CatalogueWithoutCollections()
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])[typeof(Compare).Assembly.Location, "compare", "catalogue"])
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_GCgen0size"] = "0x10000000";
        using var child = Process.Start(start)!;
        _ = child.StandardError.ReadToEndAsync();
        var rows = child.StandardOutput.ReadToEnd().Split('\n').Where(l => l.StartsWith("| catalogue", StringComparison.Ordinal)).ToList();
        child.WaitForExit();
        if (rows.Count == 0)
            return;
        var cells = rows[0].Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
        Row("catalogue, no collection during the parse (256 MB first generation)", cells[1], cells[2], cells[3], "(shows the collector's share)");
    }
}
