/*
 * Builds two versions of one synthetic catalogue as JSON text and times how the app's own
 * catalogue code parses and compares them. Setup parses both texts once, then derives from the
 * local one the paths and archive names that stand in for a book already stored. The comparison
 * benchmarks reuse those shared objects on every call, while the parse benchmarks start from the
 * kept local text each time. The text builder is also called by the comparison with JsonDocument,
 * so a change to its shape moves those figures too.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using LUMO.Readlet;

namespace Readlet.Bench;

/// <summary>
/// A large book catalogue (10,000 resources, two files each, every tenth an archive): reading it,
/// and comparing the stored one with a newer server one in which a tenth of the resources changed
/// version and a twentieth were replaced by new ones.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CatalogueBenchmarks
{
    private const int ResourceCount = 10_000;
    private const string BookFolder = "/data/101/";

    private string _localJson = "";
    private Issue _local = new();
    private Issue _server = new();
    private HashSet<string> _filesOnDisk = new();
    private List<string> _ledger = new();

    [GlobalSetup]
    public void Setup()
    {
        _localJson = BuildCatalogueJson(changed: false);
        _local = ContentJSONParser.ParseJSONStringToIssue(_localJson) ?? throw new InvalidOperationException("local catalogue");
        _server = ContentJSONParser.ParseJSONStringToIssue(BuildCatalogueJson(changed: true)) ?? throw new InvalidOperationException("server catalogue");

        // As the store would see the book: every plain file on disk, every archive in the ledger.
        foreach (var resource in _local.resourcesList)
        {
            foreach (var file in resource.filesList)
            {
                // Only the local files get a disk path. The set below is searched by exact string,
                // so the folder constant must keep its trailing slash: "/data/101/" and
                // "track3.mp3" give "/data/101/track3.mp3".
                file.filePath = BookFolder + file.fileName;
                if (Issue.CheckIfFileIsZipFile(file.fileName))
                {
                    _ledger.Add(file.fileName);
                }
                else
                {
                    _filesOnDisk.Add(file.filePath);
                }
            }
        }
        // Runs after the ledger and the path set are filled, since the first comparison reads
        // both. An empty result would mean the benchmarks time a comparison that finds nothing.
        if (GetMissingOrUpdatedResources().Count == 0 || GetOutdatedResources().Count == 0)
        {
            throw new InvalidOperationException("the catalogues should differ");
        }
    }

    [Benchmark]
    public Issue? ParseCatalogue() => ContentJSONParser.ParseJSONStringToIssue(_localJson);

    /// <summary>The parse and then every resource and file read, as the store does: resources are made when first asked for.</summary>
    [Benchmark]
    public int ParseAndReadCatalogue()
    {
        // Parsed anew on every call, because resources already made by an earlier read would leave
        // their cost out.
        var issue = ContentJSONParser.ParseJSONStringToIssue(_localJson) ?? throw new InvalidOperationException("local catalogue");
        var sum = 0;
        foreach (var resource in issue.resourcesList)
        {
            sum += resource.title.Length + resource.version;
            foreach (var file in resource.filesList)
                sum += file.title.Length + file.filePath.Length + file.fileName.Length;
        }
        // Returning the sum keeps the reads from being optimised away as unused.
        return sum;
    }

    [Benchmark]
    public List<Resource> GetMissingOrUpdatedResources()
        => _local.GetMissingOrUpdatedResources(_server, BookFolder, _ledger, _filesOnDisk.Contains, folder => folder == BookFolder);

    [Benchmark]
    public List<ResourceFile> GetOutdatedResources() => _local.GetOutdatedResources(_server);

    [Benchmark]
    public bool FilesUpToDate() => _local.FilesUpToDate(_server, _ledger);

    internal static string BuildCatalogueJson(bool changed)
    {
        var json = new StringBuilder(4_000_000);
        json.Append("{\"issue\":{\"version\":").Append(changed ? 5 : 4).Append(",\"id\":101,\"title\":\"Großes Buch\",\"resources\":[");
        for (var i = 0; i < ResourceCount; i++)
        {
            // True for 7, 27, 47 and so on, 500 of the 10,000; "res-7" is then absent from the
            // changed text and "new-7" stands in its place.
            var replaced = changed && i % 20 == 7;
            var id = replaced ? $"new-{i}" : $"res-{i}";
            // Entries 3, 13, 23 and so on get version 2, 1,000 in all. Remainder 3 never meets the
            // 7 above, so no entry is both replaced and raised.
            var version = changed && i % 10 == 3 ? 2 : 1;
            // Archives fall on multiples of ten, which neither rule above touches, so their
            // entries are the same in both texts.
            var second = i % 10 == 0 ? $"pack{i}.zip" : $"page{i}.jpg";
            if (i > 0)
            {
                json.Append(',');
            }
            json.Append("{\"id\":\"").Append(id).Append("\",\"type\":\"audio\",\"version\":").Append(version)
                .Append(",\"resource\":[\"https:\\/\\/127.0.0.1:9\\/b101\\/track").Append(i).Append(".mp3\",\"https:\\/\\/127.0.0.1:9\\/b101\\/")
                .Append(second).Append("\"],\"resourceTitle\":[\"Titel ").Append(i).Append("\",\"Seite\"]")
                .Append(",\"additionalData\":{\"downloadInfo\":{\"resourceDownloadSizeInKB\":").Append(100 + i)
                .Append("},\"zipData\":{\"targetFolder\":\"pages\",\"extractFolder\":\"set").Append(i % 7)
                .Append("\"},\"bookInfo\":{\"coverButtonLabel\":\"Eintrag<br>").Append(i).Append("\"}}}");
        }
        json.Append("]}}");
        return json.ToString();
    }
}
