using System.Reflection;
using Platform.Hosting;

namespace Platform.Storage;

/// <summary>
/// Where the product keeps its files: the persistent data folder (books, catalogues, prefs), the
/// cache folder, the platform's own folder inside the data folder, and the app's read-only
/// resources. Configured once at start-up, before the first file is touched; readable from any
/// thread. Paths are returned, folders are not created: writers create what they need.
/// </summary>
public static class DataFolders
{
    /// <summary>Name of the platform's own folder inside the data folder; it holds the prefs and is spared by the app's clean-up of old books.</summary>
    public const string PlatformFolderName = "Platform";

    private sealed record Settings(string ProductName, string DataPath, string CachePath, string ResourcesPath);

    private static volatile Settings? _settings;

    // A host starts from the default folders, not from those a previous host configured.
    static DataFolders() => StaticState.OnReset(Reset);

    /// <summary>The product's name, the last part of the default data and cache folders.</summary>
    public static string ProductName => Current.ProductName;

    /// <summary>
    /// The persistent data folder: by default <c>$XDG_DATA_HOME/&lt;product&gt;</c>, or
    /// <c>~/.local/share/&lt;product&gt;</c> when the variable is unset or not an absolute path.
    /// </summary>
    public static string DataPath => Current.DataPath;

    /// <summary>The cache folder: by default <c>$XDG_CACHE_HOME/&lt;product&gt;</c>, or <c>~/.cache/&lt;product&gt;</c>.</summary>
    public static string CachePath => Current.CachePath;

    /// <summary>The platform's own folder, <see cref="DataPath"/>/<see cref="PlatformFolderName"/>.</summary>
    public static string PlatformPath => Path.Combine(Current.DataPath, PlatformFolderName);

    /// <summary>The app's resources: the "Resources" folder next to the app's assemblies, unless overridden.</summary>
    public static string ResourcesPath => Current.ResourcesPath;

    /// <summary>
    /// Sets the product name and, optionally, explicit folders (command line <c>--data-dir</c>, tests).
    /// Call on the main thread at start-up, before anything reads a path.
    /// </summary>
    public static void Configure(string productName, string? dataPath = null, string? cachePath = null, string? resourcesPath = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productName);
        if (productName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || productName is "." or "..")
            throw new ArgumentException("The product name must be a plain folder name.", nameof(productName));
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        var home = HomeFolder();
        _settings = new Settings(
            productName,
            Normalize(dataPath ?? DefaultDataPath(env, home, productName)),
            Normalize(cachePath ?? DefaultCachePath(env, home, productName)),
            Normalize(resourcesPath ?? Path.Combine(AppContext.BaseDirectory, "Resources")));
    }

    // One spelling per folder ("--data-dir books/" and "books" alike), so prefix checks of paths hold.
    private static string Normalize(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    /// <summary>Forgets the configuration; the next read uses the defaults for the entry assembly's name.</summary>
    public static void Reset() => _settings = null;

    internal static string DefaultDataPath(Func<string, string?> env, string home, string product) =>
        Path.Combine(XdgBase(env("XDG_DATA_HOME"), Path.Combine(home, ".local", "share")), product);

    internal static string DefaultCachePath(Func<string, string?> env, string home, string product) =>
        Path.Combine(XdgBase(env("XDG_CACHE_HOME"), Path.Combine(home, ".cache")), product);

    // The XDG rules say relative values are invalid and must be ignored.
    private static string XdgBase(string? value, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;

    private static string HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? AppContext.BaseDirectory : home;
    }

    private static Settings Current
    {
        get
        {
            var settings = _settings;
            if (settings != null)
                return settings;
            Configure(Assembly.GetEntryAssembly()?.GetName().Name ?? "Platform");
            return _settings!;
        }
    }
}
