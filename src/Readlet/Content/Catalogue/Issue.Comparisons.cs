namespace LUMO.Readlet;

// What is complete, up to date or to be fetched is decided here, from the files on the device and
// the zip ledger (the names of archives that were extracted completely). A ledger of null means
// nothing is known about archives. The overloads with file-system checks let the store and the
// update engine pass their own; the short forms ask the real file system.
public partial class Issue
{
    /// <summary>Whether every file of every resource is on the device (archives: extracted, or not known otherwise).</summary>
    public bool FilesComplete(IEnumerable<string>? successfullyDownloadedZipFiles)
        => FilesComplete(successfullyDownloadedZipFiles, File.Exists);

    public bool FilesComplete(IEnumerable<string>? successfullyDownloadedZipFiles, Func<string, bool> fileExists)
    {
        ArgumentNullException.ThrowIfNull(fileExists);
        var ledger = ToLedgerSet(successfullyDownloadedZipFiles);
        foreach (var resource in resourcesList)
        {
            foreach (var file in resource.filesList)
            {
                if (!IsFilePresent(file, ledger, fileExists))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Whether this catalogue matches the server's in identities and versions, and the ledger holds
    /// every archive of the server's resources. Plain files are not looked at.
    /// </summary>
    public bool FilesUpToDate(Issue upToDateIssue, IEnumerable<string>? successfullyDownloadedZipFiles)
    {
        ArgumentNullException.ThrowIfNull(upToDateIssue);
        if (resourcesList.Count != upToDateIssue.resourcesList.Count)
        {
            return false;
        }

        var ledger = ToLedgerSet(successfullyDownloadedZipFiles);
        var localVersions = IndexVersionsByTitle(resourcesList);
        foreach (var serverResource in upToDateIssue.resourcesList)
        {
            if (!localVersions.TryGetValue(serverResource.title, out var local) || local.DiffersFrom(serverResource.version))
            {
                return false;
            }
            // Only the ledger counts here: plain files are not looked at.
            if (HasMissingFile(serverResource, "", folderExists: false, ledger, static _ => true))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The server's resources, in server order, that are new, changed, or whose files are missing
    /// from <paramref name="issuePath"/> (plain files, only when that folder exists) or from the ledger
    /// (archives, only when a ledger is given).
    /// </summary>
    public List<Resource> GetMissingOrUpdatedResources(Issue upToDateIssue, string issuePath, IEnumerable<string>? successfullyDownloadedZipFiles)
        => GetMissingOrUpdatedResources(upToDateIssue, issuePath, successfullyDownloadedZipFiles, File.Exists, Directory.Exists);

    public List<Resource> GetMissingOrUpdatedResources(
        Issue upToDateIssue,
        string issuePath,
        IEnumerable<string>? successfullyDownloadedZipFiles,
        Func<string, bool> fileExists,
        Func<string, bool> directoryExists)
    {
        ArgumentNullException.ThrowIfNull(upToDateIssue);
        ArgumentNullException.ThrowIfNull(fileExists);
        ArgumentNullException.ThrowIfNull(directoryExists);

        var ledger = ToLedgerSet(successfullyDownloadedZipFiles);
        var folderExists = !string.IsNullOrEmpty(issuePath) && directoryExists(issuePath);
        var localVersions = IndexVersionsByTitle(resourcesList);
        var result = new List<Resource>();
        foreach (var serverResource in upToDateIssue.resourcesList)
        {
            if (!localVersions.TryGetValue(serverResource.title, out var local)
                || local.DiffersFrom(serverResource.version)
                || HasMissingFile(serverResource, issuePath, folderExists, ledger, fileExists))
            {
                result.Add(serverResource);
            }
        }
        return result;
    }

    /// <summary>
    /// This catalogue's resources, in order, with at least one file not present in the sense of
    /// <see cref="FilesComplete(IEnumerable{string})"/>. <paramref name="issuePath"/> is not used: local
    /// file paths already point into the folder.
    /// </summary>
    public List<Resource> GetLocalIssueMissingResources(string issuePath, IEnumerable<string>? successfullyDownloadedZipFiles)
        => GetLocalIssueMissingResources(issuePath, successfullyDownloadedZipFiles, File.Exists);

    public List<Resource> GetLocalIssueMissingResources(string issuePath, IEnumerable<string>? successfullyDownloadedZipFiles, Func<string, bool> fileExists)
    {
        ArgumentNullException.ThrowIfNull(fileExists);
        var ledger = ToLedgerSet(successfullyDownloadedZipFiles);
        var result = new List<Resource>();
        foreach (var resource in resourcesList)
        {
            foreach (var file in resource.filesList)
            {
                if (!IsFilePresent(file, ledger, fileExists))
                {
                    result.Add(resource);
                    break;
                }
            }
        }
        return result;
    }

    /// <summary>
    /// All files, in order, of the local resources whose identity the server no longer lists.
    /// Resources that only changed version are not outdated: the download replaces them.
    /// </summary>
    public List<ResourceFile> GetOutdatedResources(Issue upToDateIssue)
    {
        ArgumentNullException.ThrowIfNull(upToDateIssue);
        var serverTitles = new HashSet<string>(upToDateIssue.resourcesList.Count, StringComparer.Ordinal);
        foreach (var serverResource in upToDateIssue.resourcesList)
        {
            serverTitles.Add(serverResource.title);
        }

        var result = new List<ResourceFile>();
        foreach (var resource in resourcesList)
        {
            if (!serverTitles.Contains(resource.title))
            {
                result.AddRange(resource.filesList);
            }
        }
        return result;
    }

    /// <summary>
    /// Whether a file name names an archive: it ends in ".zip", ".ZIP" or ".Zip", where the last
    /// occurrence of the first of these spellings found decides (so "a.zip.ZIP" is not an archive).
    /// </summary>
    public static bool CheckIfFileIsZipFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            return false;
        }
        var index = fileName.LastIndexOf(".zip", StringComparison.Ordinal);
        if (index < 0)
        {
            index = fileName.LastIndexOf(".ZIP", StringComparison.Ordinal);
        }
        if (index < 0)
        {
            index = fileName.LastIndexOf(".Zip", StringComparison.Ordinal);
        }
        return index >= 0 && index + 4 == fileName.Length;
    }

    private static bool IsFilePresent(ResourceFile file, HashSet<string>? ledger, Func<string, bool> fileExists)
    {
        // An extracted archive is deleted afterwards, so the ledger stands in for the file.
        if (CheckIfFileIsZipFile(file.fileName) && (ledger == null || ledger.Contains(file.fileName)))
        {
            return true;
        }
        return fileExists(file.filePath);
    }

    private static bool HasMissingFile(Resource serverResource, string issuePath, bool folderExists, HashSet<string>? ledger, Func<string, bool> fileExists)
    {
        foreach (var file in serverResource.filesList)
        {
            if (CheckIfFileIsZipFile(file.fileName))
            {
                if (ledger != null && !ledger.Contains(file.fileName))
                {
                    return true;
                }
            }
            else if (folderExists && !fileExists(issuePath + file.fileName))
            {
                return true;
            }
        }
        return false;
    }

    private static HashSet<string>? ToLedgerSet(IEnumerable<string>? ledger)
        => ledger == null ? null : new HashSet<string>(ledger, StringComparer.Ordinal);

    // Every local resource with a title takes part in a comparison, so for each title it is enough
    // to know its one version, or that the resources under it disagree.
    private static Dictionary<string, TitleVersions> IndexVersionsByTitle(ResourceList resources)
    {
        var index = new Dictionary<string, TitleVersions>(resources.Count, StringComparer.Ordinal);
        foreach (var resource in resources)
        {
            index[resource.title] = index.TryGetValue(resource.title, out var known)
                ? known.With(resource.version)
                : new TitleVersions(resource.version, false);
        }
        return index;
    }

    private readonly record struct TitleVersions(int Version, bool Mixed)
    {
        public TitleVersions With(int version) => new(Version, Mixed || version != Version);

        /// <summary>Whether some resource under this title has a version other than <paramref name="version"/>.</summary>
        public bool DiffersFrom(int version) => Mixed || version != Version;
    }
}
