using Platform.Hosting;

namespace Platform.Storage;

/// <summary>
/// Persistent key-value settings, saved as JSON in "prefs.json" inside the platform's own folder
/// (<see cref="DataFolders.PlatformPath"/>). The file is read on first use and written atomically by
/// <see cref="Save"/> only, so the host calls it on quit. A key holds one value of one type; a getter
/// of another type answers its default. An unreadable file is moved aside to "prefs.json.bad" with a
/// warning, and the settings start empty. Main thread only.
/// </summary>
public static class Prefs
{
    /// <summary>The file name of the settings.</summary>
    public const string FileName = "prefs.json";

    private static PrefsStore? _store;

    // A host starts without the settings (and the folder) of the one before it.
    static Prefs() => StaticState.OnReset(static () => Reset());

    /// <summary>The folder that holds <see cref="FileName"/>.</summary>
    public static string FolderPath => Store.Folder;

    public static void SetInt(string key, int value) => Store.Set(key, value);

    public static int GetInt(string key, int defaultValue = 0) =>
        Store.TryGet<int>(key, out var value) ? value : defaultValue;

    public static void SetFloat(string key, float value) => Store.Set(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Store.TryGet<float>(key, out var value) ? value : defaultValue;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Store.Set(key, value);
    }

    public static string GetString(string key, string defaultValue = "") =>
        Store.TryGet<string>(key, out var value) ? value : defaultValue;

    /// <summary>Whether the key holds a value of any type.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// Writes the settings if they changed since the last save. A failure is logged as an error and
    /// answered with false; the settings stay in memory for a later try.
    /// </summary>
    public static bool Save() => Store.Save();

    /// <summary>
    /// Drops the loaded settings without saving them and points the prefs at <paramref name="folder"/>
    /// (null: the platform's own folder of the data folder, read when first used). For hosts and tests.
    /// </summary>
    public static void Reset(string? folder = null) =>
        _store = folder == null ? null : new PrefsStore(Path.GetFullPath(folder));

    private static PrefsStore Store => _store ??= new PrefsStore(DataFolders.PlatformPath);
}
