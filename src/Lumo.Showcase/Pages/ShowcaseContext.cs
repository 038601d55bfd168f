namespace Lumo.Showcase.Pages;

/// <summary>What every page may use: the content server the showcase fetches from, and where it may keep files.</summary>
public sealed class ShowcaseContext
{
    /// <summary>Base address of the content server, ending in "/".</summary>
    public required Uri ServerBase { get; init; }
    /// <summary>The showcase's own data folder.</summary>
    public required string DataPath { get; init; }
}
