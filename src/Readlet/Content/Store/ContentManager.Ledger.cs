namespace LUMO.Readlet;

// The zip ledger: the names of the archives of a folder that were extracted completely.
public partial class ContentManager
{
    private static readonly string[] LedgerLineBreaks = ["\r\n", "\n"];

    /// <summary>
    /// The ledger of the folder <paramref name="savePath"/> (ending in a separator), one name per line;
    /// empty when the folder or the ledger does not exist or the ledger is empty. A ledger ending in a
    /// line break yields a last, empty name.
    /// </summary>
    public static List<string> GetSuccessfullyDownloadedZipFiles(string savePath)
    {
        var names = new List<string>();
        if (!Directory.Exists(savePath))
        {
            return names;
        }
        var text = LMFileManager.ReadTextFile(savePath + LedgerFileName);
        if (!string.IsNullOrEmpty(text))
        {
            names.AddRange(text.Split(LedgerLineBreaks, StringSplitOptions.None));
        }
        return names;
    }

    /// <summary>
    /// Replaces the ledger of the folder <paramref name="savePath"/> with the names, joined by "\n",
    /// as UTF-8 with a byte order mark. Writes nothing when the folder does not exist.
    /// </summary>
    /// <exception cref="IOException">The ledger could not be written (for example, "Disk full"); the old one is unchanged.</exception>
    public static void SaveSuccessfullyDownloadedZipFiles(string savePath, IEnumerable<string> successfullyLoadedZipFiles)
    {
        ArgumentNullException.ThrowIfNull(successfullyLoadedZipFiles);
        if (!Directory.Exists(savePath))
        {
            return;
        }
        LMFileManager.WriteText(string.Join("\n", successfullyLoadedZipFiles), savePath + LedgerFileName);
    }

    // Update controllers may run without the main scene (the book view's quiet check, tests): then the
    // default name is the one every content manager is set up with.
    private static string LedgerFileName => instance?.zipFilesInfoFileName ?? DefaultZipFilesInfoFileName;
}
