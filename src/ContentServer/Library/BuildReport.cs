using ContentServer.Serving;

namespace ContentServer;

/// <summary>The outcome of one library build.</summary>
public sealed class BuildReport
{
    internal BuildReport(string libraryDirectory, string outputDirectory, IReadOnlyList<int> issueIds,
        IReadOnlyList<string> changes, IReadOnlyList<string> warnings, bool wroteFiles, BuiltLibrary library)
    {
        LibraryDirectory = libraryDirectory;
        OutputDirectory = outputDirectory;
        IssueIds = issueIds;
        Changes = changes;
        Warnings = warnings;
        WroteFiles = wroteFiles;
        Library = library;
    }

    /// <summary>The library folder (full path).</summary>
    public string LibraryDirectory { get; }

    /// <summary>Where catalogues, ZIP packages and the build state were written.</summary>
    public string OutputDirectory { get; }

    /// <summary>The books' issue ids in shelf order.</summary>
    public IReadOnlyList<int> IssueIds { get; }

    /// <summary>One line per resource or catalogue that got a new version, e.g. "1001/ContentData.xml: version 2".</summary>
    public IReadOnlyList<string> Changes { get; }

    /// <summary>One line per file or folder left out because its real path lies outside the library.</summary>
    public IReadOnlyList<string> Warnings { get; }

    /// <summary>Whether any file in the output folder was created, replaced or removed.</summary>
    public bool WroteFiles { get; }

    internal BuiltLibrary Library { get; }
}
