using System.Collections;
using Platform.Logging;
using Platform.Networking;
using Platform.Storage;

namespace LUMO.Readlet;

// The second half of an update: drop what the server no longer lists, then fetch every missing or
// changed file, strictly one after the other, storing plain files under their names and extracting
// archives one entry per frame. Content files stream straight to the disk, so even large ones
// never sit in memory.
public partial class BasicUpdateController
{
    /// <summary>Ending of a downloaded archive that waits for its extraction.</summary>
    public const string ArchiveDownloadSuffix = ".download";

    private string _extractFolder = "";
    private Zipper? _zipper;

    private void OnSaveIssueJSONSuccess() => RunStep(() =>
    {
        savingMetaDataFinishedEvent.Invoke();
        // A listener may have cancelled or destroyed the controller.
        if (IsDestroyed || !isUpdating)
            return;
        var ledger = ContentManager.GetSuccessfullyDownloadedZipFiles(contentDataSavePath);
        if (!RemoveOutdatedResourceFiles(ledger) || !PrepareLoadingResources(ledger))
            return;
        LoadNextResource();
    }, OnSaveResourceFail);

    private bool RemoveOutdatedResourceFiles(List<string> ledger)
    {
        if (localIssue == null || upToDateIssue == null)
            return true;
        var outdated = localIssue.GetOutdatedResources(upToDateIssue);
        foreach (var file in outdated)
        {
            if (CheckIfFileIsZipFile(file.fileName))
                ledger.Remove(file.fileName);
            DeleteIfPresent(file.fileName);
        }
        return TrySaveLedger(ledger);
    }

    /// <summary>Works on the ledger as it stands after the outdated files went (saved again at the end).</summary>
    private bool PrepareLoadingResources(List<string> ledger)
    {
        var resources = localIssue != null && upToDateIssue != null
            ? localIssue.GetMissingOrUpdatedResources(upToDateIssue, contentDataSavePath, ledger)
            : upToDateIssue?.resourcesList ?? [];
        resourceFilesToLoad = resources.SelectMany(r => r.filesList).ToList();

        currentResourceFileToLoad = null;
        progressInfo.ResetCounts(resourceFilesToLoad.Count);

        // Every file to fetch leaves the device first, and an archive to fetch stops counting as
        // extracted, so a stop half-way never leaves an old file that passes for the new one.
        foreach (var file in resourceFilesToLoad)
        {
            if (CheckIfFileIsZipFile(file.fileName))
            {
                ledger.Remove(file.fileName);
                progressInfo.filesToUnzip++;
            }
            DeleteIfPresent(file.fileName);
        }
        return TrySaveLedger(ledger);
    }

    private void LoadNextResource() => RunStep(() =>
    {
        if (resourceFilesToLoad == null || resourceFilesToLoad.Count == 0)
        {
            UpdateFinished();
            return;
        }
        progressInfo.progressCurrentFile = 0f;
        var file = resourceFilesToLoad[0];
        currentResourceFileToLoad = file;

        if (!IsWebAddress(file.filePath))
        {
            var refused = $"Die Adresse \"{file.filePath}\" wird nicht geladen: nur http- und https-Adressen sind erlaubt.";
            Log.Error(refused);
            FailLoadingResource(refused);
            return;
        }

        var fileName = ContentJSONParser.GetFileNameFromPath(file.filePath);
        if (!TryPrepareTarget(file, fileName, out var targetPath))
            return;

        var loader = CreateLoader();
        loader.progressEvent.AddListener(l => RunStep(() => ReportFileProgress(l.Progress), FailLoadingResource));
        loader.completeEvent.AddListener(l => RunStep(() => OnResourceLoaded(l), OnSaveResourceFail));
        loader.errorEvent.AddListener(l => RunStep(() => OnResourceLoadError(l), FailLoadingResource));
        loader.fileName = fileName;
        loader.targetFilePath = targetPath;
        // A file cut short keeps its bytes; the next attempt (also after a restart) fetches only the rest.
        loader.resumeTargetFile = true;
        // A body that is not the file (a maintenance page, garbage, a cut transfer) is refused
        // before it is put in place: a load error, and nothing stored.
        loader.targetFileCheck = new DownloadedFileCheck(fileName);
        loader.LoadURL(file.filePath, LoaderType.Bytes);
        if (isPaused)
            PauseUpdate();
    }, FailLoadingResource);

    /// <summary>
    /// Where the download of <paramref name="file"/> goes: the catalogue folder for a plain file, the
    /// archive folder ("targetFolder") for an archive, there under a temporary name until it is
    /// extracted; folders are created and an old file of the name removed. Names and folders that
    /// would lead outside the catalogue folder are refused.
    /// </summary>
    private bool TryPrepareTarget(ResourceFile file, string fileName, out string targetPath)
    {
        targetPath = "";
        if (!SafePath.IsPlainName(fileName))
        {
            OnSaveResourceFail(UnsafeFileNameMessage(fileName));
            return false;
        }
        if (!CheckDirectoryAndCreateIfNeeded(contentDataSavePath, out var folderError))
        {
            OnSaveResourceFail(folderError);
            return false;
        }
        var folder = contentDataSavePath;
        if (CheckIfFileIsZipFile(fileName))
        {
            // Both folders are checked (and made) before the download, so a refused one costs no transfer.
            var additional = file.resource?.additionalJSONData;
            var target = ContentJSONParser.GetZipTargetFolderFromZipData(additional);
            if (!TryFolderInside(contentDataSavePath, target, out folder))
                return false;
            if (!TryFolderInside(folder, ContentJSONParser.GetZipExtractFolderFromZipData(additional), out _extractFolder))
                return false;
        }
        if (!SafePath.TryCombineInside(folder, fileName, out targetPath))
        {
            OnSaveResourceFail(UnsafeFileNameMessage(fileName));
            return false;
        }
        try
        {
            if (File.Exists(targetPath))
                LMFileManager.DeleteFile(targetPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("exception : " + e);
            OnSaveResourceFail(StorageErrorText.Describe(e));
            return false;
        }
        // An archive waits for its extraction under a name of its own that never passes for the
        // extracted archive in the presence test; fixed, so that a cut download of it can be resumed.
        if (CheckIfFileIsZipFile(fileName))
            targetPath += ArchiveDownloadSuffix;
        return true;
    }

    private void OnResourceLoadError(Loader loader)
    {
        var message = loader.Error;
        // The file sink could not write: that is a storage failure, not a failed download.
        var writeFailed = loader.data?.downloadHandler is DownloadHandlerFile { writeFailed: true };
        ForgetAndRemove(loader);
        if (writeFailed)
        {
            OnSaveResourceFail(message);
            return;
        }
        Log.Error("loader.Error : " + message);
        FailLoadingResource(message);
    }

    private void OnResourceLoaded(Loader loader)
    {
        ReportFileProgress(1f);
        progressInfo.filesLoaded++;

        var fileName = loader.fileName;
        var stored = loader.data?.downloadHandler is DownloadHandlerFile { isStored: true } sink ? sink.path : null;
        ForgetAndRemove(loader);
        if (IsDestroyed)
            return;
        if (stored == null)
        {
            OnSaveResourceFail($"Die Datei \"{fileName}\" wurde nicht gespeichert.");
            return;
        }
        if (CheckIfFileIsZipFile(fileName))
        {
            SaveZippedResources(stored, _extractFolder, OnSaveResourceSuccess);
            return;
        }
        OnSaveResourceSuccess();
    }

    /// <summary>Extracts the downloaded archive at <paramref name="zipPath"/> into <paramref name="extractFolder"/>, prepared with the download.</summary>
    private void SaveZippedResources(string zipPath, string extractFolder, Action onFinished)
    {
        if (!Directory.Exists(extractFolder) && !CheckDirectoryAndCreateIfNeeded(extractFolder, out var error))
        {
            if (!LMFileManager.TryDeleteFile(zipPath))
                StartCoroutine(DeleteFile(zipPath));
            OnSaveResourceFail(error);
            return;
        }
        Unzip(zipPath, extractFolder, onFinished);
    }

    private void Unzip(string zipPath, string savePath, Action onFinished)
    {
        onFinishedZipExtraction = onFinished;
        var zipper = Owner.AddComponent<Zipper>();
        _zipper = zipper;
        zipper.OnProgress += OnZipProgress;
        zipper.OnComplete += OnZipComplete;
        zipper.OnError += OnZipError;
        zipper.Unzip(zipPath, savePath);
    }

    private void OnZipProgress(float progress) => RunStep(() => ReportFileProgress(progress), OnSaveResourceFail);

    private void OnZipComplete(Zipper zipper) => RunStep(() =>
    {
        ReportFileProgress(1f);
        progressInfo.fileUnzipped++;
        var zipPath = zipper.zipPath;
        ReleaseZipper(zipper);
        OnFinishZipProcess(true, "", zipPath);
    }, OnSaveResourceFail);

    private void OnZipError(Zipper zipper, Exception exception) => RunStep(() =>
    {
        var zipPath = zipper.zipPath;
        ReleaseZipper(zipper);
        OnFinishZipProcess(false, exception.Message, zipPath);
    }, OnSaveResourceFail);

    private void ReleaseZipper(Zipper zipper)
    {
        if (_zipper == zipper)
            _zipper = null;
        zipper.OnProgress -= OnZipProgress;
        zipper.OnComplete -= OnZipComplete;
        zipper.OnError -= OnZipError;
        if (!zipper.IsDestroyed)
            zipper.Remove();
    }

    private void OnFinishZipProcess(bool success, string errorMessage, string zipFilePath)
    {
        // The zipper closes the archive after every entry, so it can usually go at once; the
        // routine keeps trying for the rare system that still holds the file.
        if (File.Exists(zipFilePath) && !LMFileManager.TryDeleteFile(zipFilePath))
            StartCoroutine(DeleteFile(zipFilePath));
        if (!success)
        {
            OnSaveResourceFail(errorMessage);
            return;
        }
        var ledger = ContentManager.GetSuccessfullyDownloadedZipFiles(contentDataSavePath);
        ledger.Add(currentResourceFileToLoad?.fileName ?? Path.GetFileName(zipFilePath));
        if (!TrySaveLedger(ledger))
            return;
        var next = onFinishedZipExtraction;
        onFinishedZipExtraction = null;
        next?.Invoke();
    }

    private void OnSaveResourceSuccess()
    {
        if (resourceFilesToLoad is { Count: > 0 })
            resourceFilesToLoad.RemoveAt(0);
        LoadNextResource();
    }

    private void OnSaveResourceFail(string errorMessage)
    {
        Log.Error("OnSaveResourceFail()");
        EndWithFailure();
        savingResourceErrorEvent.Invoke(new UpdateErrorInfo { type = UpdateErrorInfo.Type.Unknown, message = errorMessage });
    }

    private void UpdateFinished()
    {
        isUpdating = false;
        updateFinishedEvent.Invoke();
    }

    /// <summary>Deletes the file, trying once per frame from the next frame on until it succeeds (an archive may still be held open for a moment).</summary>
    private static IEnumerator DeleteFile(string path)
    {
        do
            yield return null;
        while (!LMFileManager.TryDeleteFile(path));
    }

    /// <summary>Deletes each file, last first. Not used by the update.</summary>
    public void DeleteFiles(List<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        for (var i = files.Count - 1; i >= 0; i--)
            StartCoroutine(DeleteFile(files[i]));
    }

    /// <summary>The folder <paramref name="name"/> inside <paramref name="parent"/>, created if needed; the parent itself for "". Refuses folders that lead outside.</summary>
    private bool TryFolderInside(string parent, string name, out string folder)
    {
        folder = parent;
        if (string.IsNullOrEmpty(name))
            return true;
        if (!SafePath.TryCombineInside(parent, name, out var inside))
        {
            OnSaveResourceFail($"Der Ordner \"{name}\" aus dem Katalog liegt nicht im Ordner des Inhalts; es wurde nichts gespeichert.");
            return false;
        }
        folder = Path.TrimEndingDirectorySeparator(inside) + Path.DirectorySeparatorChar;
        if (!CheckDirectoryAndCreateIfNeeded(folder, out var error))
        {
            OnSaveResourceFail(error);
            return false;
        }
        return true;
    }

    /// <summary>Deletes folder + <paramref name="fileName"/> if it exists; names that would lead outside the folder are never touched.</summary>
    private void DeleteIfPresent(string fileName)
    {
        if (!SafePath.IsPlainName(fileName) || !SafePath.TryCombineInside(contentDataSavePath, fileName, out var path))
            return;
        try
        {
            if (File.Exists(path))
                LMFileManager.DeleteFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The download replaces it anyway; a file that cannot go now is not a reason to stop.
            Log.Warning("exception : " + e);
        }
    }

    /// <summary>Writes the ledger back; a ledger that cannot be written ends the update, since it would claim archives that are gone.</summary>
    private bool TrySaveLedger(List<string> ledger)
    {
        try
        {
            ContentManager.SaveSuccessfullyDownloadedZipFiles(contentDataSavePath, ledger);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("exception : " + e);
            OnSaveResourceFail(StorageErrorText.Describe(e));
            return false;
        }
    }

    private static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static string UnsafeFileNameMessage(string fileName) =>
        $"Der Dateiname \"{fileName}\" aus dem Katalog ist nicht zulässig; es wurde nichts gespeichert.";
}
