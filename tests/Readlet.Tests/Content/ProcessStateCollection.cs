namespace Readlet.Tests.Content;

/// <summary>
/// Tests that change process-wide state (the data folder, the current engine of a headless host, the
/// content manager's registration) run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process-wide state";
}
