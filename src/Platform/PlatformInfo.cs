namespace Platform;

/// <summary>Version of the engine, for logs.</summary>
public static class PlatformInfo
{
    public const string Name = "Platform";
}
