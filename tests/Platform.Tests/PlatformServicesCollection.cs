namespace Platform.Tests;

/// <summary>Tests that change the platform's process-wide services (log, prefs, data folders) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlatformServicesCollection
{
    public const string Name = "Platform services";
}
