namespace ContentServer.Export;

/// <summary>The outcome of one static export.</summary>
public sealed class ExportReport
{
    internal ExportReport(string outputDirectory, string publicBase, IReadOnlyList<string> written, IReadOnlyList<string> removed,
        int unchanged, IReadOnlyList<string> warnings, BuildReport build)
    {
        OutputDirectory = outputDirectory;
        PublicBase = publicBase;
        Written = written;
        Removed = removed;
        Unchanged = unchanged;
        Warnings = warnings;
        Build = build;
    }

    /// <summary>The exported tree (full path).</summary>
    public string OutputDirectory { get; }

    /// <summary>The address every catalogue's addresses start with, ending in "/".</summary>
    public string PublicBase { get; }

    /// <summary>Paths inside the tree ("/"-separated) that were created or replaced, in order.</summary>
    public IReadOnlyList<string> Written { get; }

    /// <summary>Paths of an earlier export that the library no longer has, now deleted.</summary>
    public IReadOnlyList<string> Removed { get; }

    /// <summary>How many files already held the right bytes and were left alone.</summary>
    public int Unchanged { get; }

    /// <summary>Files and folders left out (they lead outside the library, or their names start with a dot), from the build and the copy.</summary>
    public IReadOnlyList<string> Warnings { get; }

    /// <summary>The library build the tree was made from.</summary>
    public BuildReport Build { get; }
}
