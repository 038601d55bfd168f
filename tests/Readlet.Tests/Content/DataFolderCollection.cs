namespace Readlet.Tests.Content;

/// <summary>Tests that point the process-wide data folder at a temporary folder run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DataFolderCollection
{
    public const string Name = "Data folder";
}
