using System.Reflection;
using Platform.Hosting;

namespace Platform.Storage;

/// <summary>
/// Where the product keeps its files: the persistent data folder (books, catalogues, prefs), the
/// cache folder, the folder of its log files, the platform's own folder inside the data folder,
/// and the app's read-only resources. Each product has folders of its own, named after it, so two
/// publishers' apps on one machine share nothing. Configured once at start-up, before the first
/// file is touched; readable from any thread. Paths are returned, folders are not created:
/// writers create what they need.
/// </summary>
public static class DataFolders
{
    /// <summary>Name of the platform's own folder inside the data folder; it holds the prefs and is spared by the app's clean-up of old books.</summary>
    public const string PlatformFolderName = "Platform";

    /// <summary>Name of the folder of the log files inside the state (or data) folder.</summary>
    public const string LogsFolderName = "logs";

    /// <summary>The folder name of a product whose name has no letter left to use.</summary>
    public const string FallbackFolderName = "App";

    // Windows refuses these as names of files and folders, with or without an extension.
    private static readonly HashSet<string> ReservedNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    private const int MaxFolderNameLength = 64;

    private sealed record Settings(string ProductName, string DataPath, string CachePath, string StatePath, string ResourcesPath);

    private static volatile Settings? _settings;

    // A host starts from the default folders, not from those a previous host configured.
    static DataFolders() => StaticState.OnReset(Reset);

    /// <summary>The product's name as given; the folders carry its <see cref="SafeFolderName"/>.</summary>
    public static string ProductName => Current.ProductName;

    /// <summary>
    /// The persistent data folder: by default <c>$XDG_DATA_HOME/&lt;product&gt;</c> on Linux
    /// (<c>~/.local/share/&lt;product&gt;</c> when the variable is unset or not an absolute path),
    /// <c>%LOCALAPPDATA%\&lt;product&gt;</c> on Windows, <c>~/Library/Application Support/&lt;product&gt;</c> on macOS.
    /// </summary>
    public static string DataPath => Current.DataPath;

    /// <summary>
    /// The cache folder: by default <c>$XDG_CACHE_HOME/&lt;product&gt;</c> (<c>~/.cache/&lt;product&gt;</c>) on Linux,
    /// <c>%LOCALAPPDATA%\&lt;product&gt;\Cache</c> on Windows, <c>~/Library/Caches/&lt;product&gt;</c> on macOS.
    /// </summary>
    public static string CachePath => Current.CachePath;

    /// <summary>
    /// The folder of what the app notes about its runs (its logs): <c>$XDG_STATE_HOME/&lt;product&gt;</c>
    /// (<c>~/.local/state/&lt;product&gt;</c>) on Linux, the data folder elsewhere and whenever the data
    /// folder was given explicitly.
    /// </summary>
    public static string StatePath => Current.StatePath;

    /// <summary>The product's log file, <c>&lt;state folder&gt;/logs/&lt;product&gt;.log</c>.</summary>
    public static string LogFilePath => Path.Combine(Current.StatePath, LogsFolderName, SafeFolderName(Current.ProductName) + ".log");

    /// <summary>The platform's own folder, <see cref="DataPath"/>/<see cref="PlatformFolderName"/>.</summary>
    public static string PlatformPath => Path.Combine(Current.DataPath, PlatformFolderName);

    /// <summary>The app's resources: the "Resources" folder next to the app's assemblies, unless overridden.</summary>
    public static string ResourcesPath => Current.ResourcesPath;

    /// <summary>
    /// Sets the product name and, optionally, explicit folders (command line <c>--data-dir</c>, tests).
    /// A name that cannot be a folder's is made into one (<see cref="SafeFolderName"/>).
    /// Call on the main thread at start-up, before anything reads a path.
    /// </summary>
    public static void Configure(string productName, string? dataPath = null, string? cachePath = null, string? resourcesPath = null)
    {
        ArgumentNullException.ThrowIfNull(productName);
        var defaults = DefaultFolders(CurrentSystem(), Environment.GetEnvironmentVariable, HomeFolder(), SafeFolderName(productName));
        var data = Normalize(dataPath ?? defaults.Data);
        _settings = new Settings(
            productName,
            data,
            // An explicit data folder holds everything of the run (a test, a second reader), the cache too.
            cachePath is null ? (dataPath is null ? Normalize(defaults.Cache) : data) : Normalize(cachePath),
            dataPath is null ? Normalize(defaults.State) : data,
            Normalize(resourcesPath ?? Path.Combine(AppContext.BaseDirectory, "Resources")));
    }

    /// <summary>
    /// A folder name for <paramref name="productName"/> that every platform accepts: characters that
    /// a file system refuses (path separators, <c>&lt;&gt;:"|?*</c>, control characters) become "_",
    /// leading and trailing spaces and dots go, a name Windows reserves (CON, NUL, COM1, …) gets a
    /// trailing "_", long names are cut; a name with nothing left is <see cref="FallbackFolderName"/>.
    /// </summary>
    public static string SafeFolderName(string productName)
    {
        ArgumentNullException.ThrowIfNull(productName);
        var chars = productName.Select(c => char.IsControl(c) || c is '/' or '\\' or '<' or '>' or ':' or '"' or '|' or '?' or '*' ? '_' : c).ToArray();
        var name = new string(chars).Trim().Trim('.').Trim();
        if (name.Length > MaxFolderNameLength)
            name = name[..MaxFolderNameLength].TrimEnd().TrimEnd('.');
        if (name.Trim('_').Length == 0)
            return FallbackFolderName;
        var stem = name.Split('.')[0].TrimEnd();
        return ReservedNames.Contains(stem) ? name + "_" : name;
    }

    /// <summary>The default data, cache and state folders of a product on a system, given its environment and home folder.</summary>
    internal static (string Data, string Cache, string State) DefaultFolders(DesktopSystem system, Func<string, string?> env, string home, string folderName)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                var local = env("LOCALAPPDATA") is { Length: > 0 } value ? value : WindowsJoin(home, "AppData", "Local");
                var data = WindowsJoin(local, folderName);
                return (data, WindowsJoin(data, "Cache"), data);
            case DesktopSystem.MacOS:
                var library = home.TrimEnd('/') + "/Library";
                var support = $"{library}/Application Support/{folderName}";
                return (support, $"{library}/Caches/{folderName}", support);
            default:
                var home0 = home.TrimEnd('/');
                return ($"{XdgBase(env("XDG_DATA_HOME"), home0 + "/.local/share")}/{folderName}",
                    $"{XdgBase(env("XDG_CACHE_HOME"), home0 + "/.cache")}/{folderName}",
                    $"{XdgBase(env("XDG_STATE_HOME"), home0 + "/.local/state")}/{folderName}");
        }
    }

    private static string WindowsJoin(params string[] parts) =>
        string.Join('\\', parts.Select((p, i) => i == 0 ? p.TrimEnd('\\', '/') : p.Trim('\\', '/')));

    private static DesktopSystem CurrentSystem() =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    // One spelling per folder ("--data-dir books/" and "books" alike), so prefix checks of paths hold.
    private static string Normalize(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    /// <summary>Forgets the configuration; the next read uses the defaults for the entry assembly's name.</summary>
    public static void Reset() => _settings = null;

    // The XDG rules say relative values are invalid and must be ignored.
    private static string XdgBase(string? value, string fallback) =>
        !string.IsNullOrEmpty(value) && value.StartsWith('/') ? value.TrimEnd('/') : fallback;

    private static string HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || OperatingSystem.IsWindows())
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
