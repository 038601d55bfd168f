namespace LUMO.Readlet;

/// <summary>
/// Turns the raw failure text of a download or of a file-system operation into the sentence the
/// reader sees, by recognising known fragments and looking up the matching text. Fragments are
/// matched exactly (case-sensitive) and the first match wins.
/// </summary>
public static class ErrorMessageBuilder
{
    /// <summary>The placeholder in the disk texts that is replaced by the needed space in MB.</summary>
    public const string SizePlaceholder = "XXX";

    private static readonly (string[] Fragments, string Key)[] LoadErrors =
    [
        // A server that refuses the connection or cannot be routed to is not reached: the network
        // itself may be fine, so the reader is told that the server cannot be reached.
        (["404 not found", "UnknownHostException", "Connection refused", "No route to host"], "ERRORMESSAGE_LOADING_UNKNOWN_HOST"),
        (["FileNotFoundException"], "ERRORMESSAGE_LOADING_FILE_NOT_FOUND"),
        (["Internet connection appears to be offline", "Network is unreachable"], "ERRORMESSAGE_LOADING_NO_NETWORK_CONNECTION"),
        (["The network connection was lost"], "ERRORMESSAGE_LOADING_NETWORK_CONNECTION_LOST"),
        (["The request timed out"], "ERRORMESSAGE_LOADING_NETWORK_TIMEOUT"),
        (["Loader timed out"], "ERRORMESSAGE_LOADING_TIMEOUT"),
        (["jsonDataInvalid"], "ERRORMESSAGE_LOADED_JSON_DATA_INVALID"),
    ];

    private const string LoadFallbackKey = "ERRORMESSAGE_LOADING_COMMON_FALLBACK";

    private static readonly (string Fragment, string Key)[] DiskErrors =
    [
        ("Disk full", "ERRORMESSAGE_DISK_FULL"),
        ("could not create directory", "ERRORMESSAGE_CREATE_DIRECTORY_FAIL"),
        ("no save path available", "ERRORMESSAGE_DIRECTORY_UNAVAILABLE"),
    ];

    private const string NotEnoughSpaceKey = "ERRORMESSAGE_NOT_ENOUGH_SPACE";
    private const string NotWritableKey = "ERRORMESSAGE_FOLDER_NOT_WRITABLE";
    private const string FolderFullKey = "ERRORMESSAGE_FOLDER_FULL";
    private const string NeededPlaceholder = "#NEEDED#";
    private const string FreePlaceholder = "#FREE#";
    private const string FolderPlaceholder = "#FOLDER#";

    // How the platform names a folder that cannot be written: a read-only file system, a refused
    // permission (the runtime's own sentence and the system's).
    private static readonly string[] NotWritableFragments =
        ["Read-only file system", "Permission denied", "UnauthorizedAccessException", "Access to the path"];

    private const string DiskFallbackKey = "ERRORMESSAGE_WRITE_TO_DISK_FALLBACK";
    private const string WithSizeSuffix = "_WITH_NEEDED_SIZE";

    /// <summary>The reader's text for a failed download, or none when the text table lacks it.</summary>
    public static string? BuildUserInfoOnWWWError(string? errorMessageFromLoader) =>
        Language.GetText(LoadErrorKey(errorMessageFromLoader ?? ""));

    /// <summary>
    /// The reader's text for a failed write; with a needed size above 0 the text names it in MB.
    /// None when the text table lacks the text.
    /// </summary>
    public static string? BuildErrorMessageOnWriteToDiskErrors(string? errorMessageFromSystem, float neededDiskSpaceInMB)
    {
        var key = DiskErrorKey(errorMessageFromSystem ?? "");
        if (neededDiskSpaceInMB > 0) key += WithSizeSuffix;
        return Language.GetText(key)?.Replace(SizePlaceholder, ReaderNumbers.Number(neededDiskSpaceInMB), StringComparison.Ordinal);
    }

    /// <summary>"Für dieses Buch werden … MB gebraucht, frei sind … MB." with both sizes in MB as the reader is told sizes.</summary>
    public static string? BuildNotEnoughSpaceMessage(float neededMB, float freeMB) =>
        Language.GetText(NotEnoughSpaceKey)?
            .Replace(NeededPlaceholder, ReaderNumbers.Number(neededMB), StringComparison.Ordinal)
            .Replace(FreePlaceholder, ReaderNumbers.Number(freeMB), StringComparison.Ordinal);

    /// <summary>
    /// For a failure of the data folder itself (it cannot be written: read-only, no permission; or
    /// its disk is full) the reader's text naming <paramref name="folder"/> and what to do; none for
    /// any other failure, which keeps the message of <see cref="BuildErrorMessageOnWriteToDiskErrors"/>.
    /// </summary>
    public static string? BuildStorageErrorMessage(string? errorMessageFromSystem, string folder)
    {
        var key = StorageErrorKey(errorMessageFromSystem ?? "");
        return key == null ? null : Language.GetText(key)?.Replace(FolderPlaceholder, "„" + folder + "“", StringComparison.Ordinal);
    }

    /// <summary>Whether the failure lies with the data folder, so that trying again at once cannot help.</summary>
    public static bool IsStorageFailure(string? errorMessage) => StorageErrorKey(errorMessage ?? "") != null;

    private static string? StorageErrorKey(string message)
    {
        if (NotWritableFragments.Any(f => message.Contains(f, StringComparison.Ordinal)))
            return NotWritableKey;
        return message.Contains("Disk full", StringComparison.Ordinal) ? FolderFullKey : null;
    }

    private static string LoadErrorKey(string message)
    {
        foreach (var (fragments, key) in LoadErrors)
            if (fragments.Any(f => message.Contains(f, StringComparison.Ordinal))) return key;
        return LoadFallbackKey;
    }

    private static string DiskErrorKey(string message)
    {
        foreach (var (fragment, key) in DiskErrors)
            if (message.Contains(fragment, StringComparison.Ordinal)) return key;
        return DiskFallbackKey;
    }
}
