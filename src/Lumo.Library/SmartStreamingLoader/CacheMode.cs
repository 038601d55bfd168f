namespace LUMO.Library.SmartStreamingLoader;

/// <summary>How the streaming service keeps what it downloaded.</summary>
public enum CacheMode
{
    /// <summary>Decoded media are kept in the memory pool only.</summary>
    RamPool = 0,

    /// <summary>Bodies are written straight to files of the cache folder and decoded from there when asked for.</summary>
    Persistent = 1,
}
