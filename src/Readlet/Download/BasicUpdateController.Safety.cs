using Platform.Logging;
using Platform.Networking;
using Platform.Storage;

namespace LUMO.Readlet;

// What keeps an update honest when things go wrong: every step ends the work with its error event
// when it throws, files the new catalogue would wrongly vouch for go before it is stored, and the
// temporary files of an interrupted run are cleared before the next one.
public partial class BasicUpdateController
{
    /// <summary>
    /// Runs one step of a check or an update. An exception it throws ends the running work through
    /// <paramref name="fail"/> and its error event, so no update or check stops without one; once the
    /// work has ended (a listener of its last event failed), the exception is only logged.
    /// </summary>
    private void RunStep(Action step, Action<string> fail)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("exception : " + e);
            if (IsRunning && !IsDestroyed)
                fail(e is IOException or UnauthorizedAccessException ? StorageErrorText.Describe(e) : e.Message);
        }
    }

    private void FailCheck(string errorMessage)
    {
        Log.Error("ErrorHandlerCheckUpdate");
        Log.Error("loader.Error : " + errorMessage);
        RemoveCurrentLoader();
        isCheckingForUpdate = false;
        updateCheckErrorEvent.Invoke();
    }

    private void FailLoadingMetaData(string errorMessage)
    {
        EndWithFailure();
        loadingMetaDataErrorEvent.Invoke(new UpdateErrorInfo { type = UpdateErrorInfo.Type.Unknown, message = errorMessage });
    }

    private void FailSavingMetaData(string errorMessage)
    {
        Log.Error("OnSaveIssueJSONFail()");
        EndWithFailure();
        // The failure's text goes along, so that a folder that cannot be written is named as such.
        savingMetaDataErrorEvent.Invoke(new UpdateErrorInfo { type = UpdateErrorInfo.Type.DiskFull, message = errorMessage });
    }

    private void FailLoadingResource(string errorMessage)
    {
        EndWithFailure();
        loadingResourceErrorEvent.Invoke(new UpdateErrorInfo { type = UpdateErrorInfo.Type.Unknown, message = errorMessage });
    }

    /// <summary>Stops whatever still runs for the update: its request, and an extraction whose archive is not recorded.</summary>
    private void EndWithFailure()
    {
        isUpdating = false;
        RemoveCurrentLoader();
        StopExtraction();
    }

    /// <summary>Stops a running extraction; its archive is not recorded and its file goes (or, held open, is cleared before the next update).</summary>
    private void StopExtraction()
    {
        onFinishedZipExtraction = null;
        if (_zipper is { } zipper)
        {
            var zipPath = zipper.zipPath;
            ReleaseZipper(zipper);
            if (zipPath.Length > 0 && File.Exists(zipPath) && !LMFileManager.TryDeleteFile(zipPath) && !IsDestroyed)
                StartCoroutine(DeleteFile(zipPath));
        }
    }

    /// <summary>
    /// Deletes the temporary files an interrupted run of the app left in the folder (only names of
    /// the app's own pattern, "name.&lt;32 hex digits&gt;.tmp"), and whole archives that waited for an
    /// extraction that never ended ("name.zip.download"); links are not followed. The kept bytes of
    /// cut downloads ("….partial") stay for their resume.
    /// </summary>
    private void RemoveStaleTemporaryFiles()
    {
        if (!Directory.Exists(contentDataSavePath))
            return;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
        };
        try
        {
            foreach (var path in Directory.EnumerateFiles(contentDataSavePath, "*", options))
            {
                var stale = AtomicFile.IsTemporaryFile(path)
                    || (path.EndsWith(ArchiveDownloadSuffix, StringComparison.Ordinal) && CheckIfFileIsZipFile(path[..^ArchiveDownloadSuffix.Length]));
                if (stale && !LMFileManager.TryDeleteFile(path))
                    Log.Warning("Temporäre Datei konnte nicht gelöscht werden: " + path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers cost only space; the update itself does not depend on them being gone.
            Log.Warning("exception : " + e);
        }
    }

    /// <summary>
    /// Runs before <paramref name="serverIssue"/> is stored as the folder's catalogue. Every file of a
    /// resource whose id and version the stored catalogue and the new one do not share (changed,
    /// dropped, or unknown to the stored catalogue) leaves the device, and such archives leave the
    /// ledger. A stop at any moment then leaves the old catalogue with fewer files or the new one
    /// with missing files; in both the presence tests find what is missing, and no file of an old
    /// version is ever counted as current.
    /// </summary>
    /// <exception cref="IOException">A file or the ledger could not be changed; the new catalogue must not be stored then.</exception>
    private void RemoveFilesNotVouchedFor(Issue serverIssue)
    {
        var stored = ReadStoredCatalogue();
        var storedById = (stored?.resourcesList ?? []).ToLookup(r => r.title, StringComparer.Ordinal);
        var serverById = serverIssue.resourcesList.ToLookup(r => r.title, StringComparer.Ordinal);
        var stale = new HashSet<string>(StringComparer.Ordinal);
        foreach (var resource in serverIssue.resourcesList)
        {
            if (!SameEverywhere(storedById[resource.title], resource.version))
                stale.UnionWith(resource.filesList.Select(f => f.fileName));
        }
        foreach (var resource in stored?.resourcesList ?? [])
        {
            if (!SameEverywhere(serverById[resource.title], resource.version))
                stale.UnionWith(resource.filesList.Select(f => f.fileName));
        }
        if (stale.Count == 0)
            return;
        // A kept piece of a changed file must not be continued, even where the server's validator
        // (its time to the second and its length) cannot tell the versions apart.
        RemovePartialDownloadsOf(stale);

        var ledger = ContentManager.GetSuccessfullyDownloadedZipFiles(contentDataSavePath);
        // Written also when unchanged but missing: without a ledger every archive would count as extracted.
        if (ledger.RemoveAll(stale.Contains) > 0 || stale.Any(CheckIfFileIsZipFile))
            ContentManager.SaveSuccessfullyDownloadedZipFiles(contentDataSavePath, ledger);
        foreach (var name in stale)
        {
            if (SafePath.IsPlainName(name) && SafePath.TryCombineInside(contentDataSavePath, name, out var path) && File.Exists(path))
                LMFileManager.DeleteFile(path);
        }
    }

    private void RemovePartialDownloadsOf(HashSet<string> fileNames)
    {
        if (!Directory.Exists(contentDataSavePath))
            return;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var path in Directory.EnumerateFiles(contentDataSavePath, "*" + DownloadHandlerFile.PartialSuffix, options))
        {
            var name = Path.GetFileName(path)[..^DownloadHandlerFile.PartialSuffix.Length];
            if (name.EndsWith(ArchiveDownloadSuffix, StringComparison.Ordinal))
                name = name[..^ArchiveDownloadSuffix.Length];
            if (fileNames.Contains(name))
                DownloadHandlerFile.DeletePartial(path[..^DownloadHandlerFile.PartialSuffix.Length]);
        }
    }

    private static bool SameEverywhere(IEnumerable<Resource> resources, int version)
    {
        var any = false;
        foreach (var resource in resources)
        {
            if (resource.version != version)
                return false;
            any = true;
        }
        return any;
    }

    /// <summary>The catalogue stored in the folder now; none when there is none or it cannot be read.</summary>
    private Issue? ReadStoredCatalogue()
    {
        try
        {
            var text = LMFileManager.ReadTextFile(contentDataSavePath + ContentManager.IssueJSONFileName);
            return text == null ? null : ContentManager.ParseCatalogueOrNone(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
