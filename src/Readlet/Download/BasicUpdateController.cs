using LUMO.AppEssentials;
using Platform.Core;
using Platform.Logging;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// Keeps one catalogue folder on the device in step with the content server: the update check
/// fetches the server's catalogue and announces what an update would download; the update stores
/// the catalogue as "json.txt", removes the files of dropped resources and fetches, stores and
/// extracts every missing or changed resource, one file after the other (BasicUpdateController.Resources.cs).
/// Results and failures are reported only through the events. Main thread.
/// </summary>
public partial class BasicUpdateController : Component
{
    public class UpdateAvailableEvent : Event<AvailableUpdateInfo>
    {
    }

    public class UpdateErrorEvent : Event<UpdateErrorInfo>
    {
    }

    public class ProgressEvent : Event<ProgressInfo>
    {
    }

    /// <summary>Address of the content server used until the owner sets its own.</summary>
    public const string DefaultServerAddress = "https://content.readlet.example/";

    public const string ReleasePageQuery = "index.php?id=60";
    public const string TestPageQuery = "index.php?id=62";

    /// <summary>The check found the local catalogue not up to date.</summary>
    public UpdateAvailableEvent updateAvailableEvent = new();

    /// <summary>The check could not fetch the server's catalogue.</summary>
    public Event updateCheckErrorEvent = new();

    /// <summary>The update fetched something that is not a catalogue.</summary>
    public Event loadedMetaDataInvalidEvent = new();

    public UpdateErrorEvent loadingMetaDataErrorEvent = new();
    public UpdateErrorEvent savingMetaDataErrorEvent = new();
    public Event savingMetaDataFinishedEvent = new();
    public UpdateErrorEvent loadingResourceErrorEvent = new();
    public UpdateErrorEvent savingResourceErrorEvent = new();

    /// <summary>All files were downloaded, stored and extracted.</summary>
    public Event updateFinishedEvent = new();

    /// <summary>Every frame of a download and every extracted entry.</summary>
    public ProgressEvent updateProgressEvent = new();

    public string baseUpdatePathRelease = DefaultServerAddress + ReleasePageQuery;
    public string baseUpdatePathTest = DefaultServerAddress + TestPageQuery;

    /// <summary>The catalogue folder on the device, ending in a separator; set before <see cref="MakeUpdate"/>.</summary>
    public string contentDataSavePath = "";

    public ProgressInfo progressInfo = new();

    /// <summary>The catalogue stored on the device, as the owner read it; none when there is none.</summary>
    public Issue? localIssue;

    /// <summary>The server's catalogue fetched by the update.</summary>
    public Issue? upToDateIssue;

    public Loader? currentLoader;

    /// <summary>Files still to download; the head is the file in work.</summary>
    public List<ResourceFile>? resourceFilesToLoad;

    public ResourceFile? currentResourceFileToLoad;
    public bool isCheckingForUpdate;
    public bool isUpdating;
    public bool isPaused;

    /// <summary>What follows once the current archive was extracted and recorded.</summary>
    public Action? onFinishedZipExtraction;

    /// <summary>How long a download may stand still, in seconds of frame time, before it fails; handed to every loader.</summary>
    public float loaderTimeOutSeconds = 25f;

    protected override void Awake()
    {
        OnCreated();
    }

    protected override void OnDestroy()
    {
        OnDestroyed();
    }

    /// <summary>Run when the component is created; nothing by default.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Run when the component is destroyed: the running request and a running extraction go with it.</summary>
    protected virtual void OnDestroyed()
    {
        RemoveCurrentLoader();
        // An extraction left running would go on to record its archive and start the next download.
        StopExtraction();
    }

    /// <summary>The catalogue address.</summary>
    public virtual string UpdatePath => BaseUpdatePath;

    /// <summary>The base address by build mode: the test page for development builds (and without build settings), the release page otherwise.</summary>
    public string BaseUpdatePath => IsDevelopmentBuildMode() ? baseUpdatePathTest : baseUpdatePathRelease;

    public bool IsRunning => isCheckingForUpdate || isUpdating;

    public bool IsPaused => isPaused;

    public void SetDownloadSavePath(string path) => contentDataSavePath = path;

    public void SetLocalIssue(Issue? currentLocalIssue) => localIssue = currentLocalIssue;

    /// <summary>Points both base addresses at a content server, given by its base address ("https://host/path/").</summary>
    public void SetServerAddress(string serverAddress)
    {
        ArgumentException.ThrowIfNullOrEmpty(serverAddress);
        var root = serverAddress.EndsWith('/') ? serverAddress : serverAddress + "/";
        baseUpdatePathRelease = root + ReleasePageQuery;
        baseUpdatePathTest = root + TestPageQuery;
    }

    /// <summary>Fetches the server's catalogue and announces, without changing anything on the device, whether and how much must be downloaded.</summary>
    public void CheckForUpdate(Issue currentLocalIssue)
    {
        ArgumentNullException.ThrowIfNull(currentLocalIssue);
        localIssue = currentLocalIssue;
        isCheckingForUpdate = true;
        isPaused = false;
        RunStep(() =>
        {
            var loader = CreateLoader();
            loader.completeEvent.AddListener(l => RunStep(() => OnCheckComplete(l), FailCheck));
            loader.errorEvent.AddListener(l => RunStep(() => OnCheckError(l), FailCheck));
            loader.LoadURL(UpdatePath, LoaderType.Bytes);
        }, FailCheck);
    }

    /// <summary>Fetches and stores the server's catalogue, then every missing or changed resource.</summary>
    public void MakeUpdate()
    {
        if (string.IsNullOrEmpty(contentDataSavePath))
        {
            Log.Error("Es wurde kein Pfad zum Speichern der geladenen Dateien angegeben!");
            return;
        }
        isUpdating = true;
        isPaused = false;
        RunStep(() =>
        {
            RemoveStaleTemporaryFiles();
            var loader = CreateLoader();
            loader.progressEvent.AddListener(l => RunStep(() => ReportFileProgress(l.Progress), FailLoadingMetaData));
            loader.completeEvent.AddListener(l => RunStep(() => OnUpToDateIssueLoaded(l), FailSavingMetaData));
            loader.errorEvent.AddListener(l => RunStep(() => OnUpToDateIssueError(l), FailLoadingMetaData));

            progressInfo.progressCurrentFile = 0f;
            // The catalogue is the one file of this first step.
            progressInfo.ResetCounts(filesToLoad: 1);

            loader.LoadURL(UpdatePath, LoaderType.Bytes);
        }, FailLoadingMetaData);
    }

    /// <summary>Stops the events and the time-out of the running download; the transfer itself goes on.</summary>
    public void PauseUpdate()
    {
        isPaused = true;
        if (currentLoader != null)
            currentLoader.Enabled = false;
    }

    public void ResumeUpdate()
    {
        isPaused = false;
        if (currentLoader != null)
            currentLoader.Enabled = true;
    }

    /// <summary>Drops the running request. A running extraction goes on; owners destroy the controller afterwards.</summary>
    public void CancelUpdate() => RemoveCurrentLoader();

    /// <summary>The archive test of the update, the same rule as the catalogue's.</summary>
    public static bool CheckIfFileIsZipFile(string fileName) => Issue.CheckIfFileIsZipFile(fileName);

    private void OnCheckError(Loader loader)
    {
        Log.Error("ErrorHandlerCheckUpdate");
        Log.Error("loader.Error : " + loader.Error);
        ForgetAndRemove(loader);
        isCheckingForUpdate = false;
        updateCheckErrorEvent.Invoke();
    }

    private void OnCheckComplete(Loader loader)
    {
        var text = loader.data?.text;
        ForgetAndRemove(loader);
        // Text the parser cannot read is no catalogue: the check ends quietly.
        var serverIssue = ContentManager.ParseCatalogueOrNone(text);
        AvailableUpdateInfo? info = null;
        if (serverIssue != null && localIssue != null)
        {
            var ledger = ContentManager.GetSuccessfullyDownloadedZipFiles(contentDataSavePath);
            if (!localIssue.FilesUpToDate(serverIssue, ledger))
            {
                info = new AvailableUpdateInfo();
                foreach (var resource in localIssue.GetMissingOrUpdatedResources(serverIssue, contentDataSavePath, ledger))
                {
                    info.filesToLoad += resource.filesList.Count;
                    info.downloadSizeInKB += resource.downloadSizeKB;
                }
            }
        }
        isCheckingForUpdate = false;
        if (info != null)
            updateAvailableEvent.Invoke(info);
    }

    private void OnUpToDateIssueError(Loader loader)
    {
        Log.Error("ErrorHandlerLoadUpToDateIssue");
        Log.Error("loader.Error : " + loader.Error);
        Log.Error("loader.data.downloadHandler : " + loader.data?.downloadHandler);
        var message = loader.Error;
        ForgetAndRemove(loader);
        FailLoadingMetaData(message);
    }

    private void OnUpToDateIssueLoaded(Loader loader)
    {
        progressInfo.filesLoaded = 1;
        var text = loader.data?.text;
        var bytes = loader.data?.bytes;
        ForgetAndRemove(loader);
        upToDateIssue = ContentManager.ParseCatalogueOrNone(text);
        if (upToDateIssue == null || bytes == null)
        {
            isUpdating = false;
            loadedMetaDataInvalidEvent.Invoke();
            return;
        }
        // Told before anything changes on the device: the catalogue stays the old one.
        if (!FitsOnDisk(upToDateIssue))
            return;
        try
        {
            RemoveFilesNotVouchedFor(upToDateIssue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Stored now, the new catalogue would vouch for a file it does not describe.
            Log.Error("exception : " + e);
            FailSavingMetaData(StorageErrorText.Describe(e));
            return;
        }
        SaveFile(ContentManager.IssueJSONFileName, bytes, OnSaveIssueJSONSuccess, FailSavingMetaData);
    }

    /// <summary>
    /// Stores <paramref name="fileBytes"/> as <paramref name="fileName"/> in the catalogue folder,
    /// creating the folder if needed. The file is written under a temporary name and renamed into
    /// place, so a failed write never leaves a partial file that would count as present.
    /// </summary>
    private void SaveFile(string fileName, byte[] fileBytes, Action onSuccess, Action<string> onFail)
    {
        if (!CheckDirectoryAndCreateIfNeeded(contentDataSavePath, out var folderError))
        {
            onFail(folderError);
            return;
        }
        if (!SafePath.IsPlainName(fileName) || !SafePath.TryCombineInside(contentDataSavePath, fileName, out var path))
        {
            onFail(UnsafeFileNameMessage(fileName));
            return;
        }
        try
        {
            LMFileManager.WriteBytesToPath(fileBytes, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("exception : " + e);
            onFail(StorageErrorText.Describe(e));
            return;
        }
        onSuccess();
    }

    /// <summary>Creates the folder if it does not exist; false with the failure's message if that fails.</summary>
    private static bool CheckDirectoryAndCreateIfNeeded(string folder, out string errorMessage)
    {
        errorMessage = "";
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errorMessage = "could not create directory " + folder + ": " + e.Message;
            Log.Error(errorMessage);
            return false;
        }
    }

    /// <summary>A fresh loader on this object; a loader left on it is removed first.</summary>
    private Loader CreateLoader()
    {
        foreach (var old in Owner.GetComponents<Loader>().ToList())
            old.Remove();
        var loader = Owner.AddComponent<Loader>();
        loader.maxTimeGoneBeforeTimeOut = loaderTimeOutSeconds;
        currentLoader = loader;
        return loader;
    }

    private void ForgetAndRemove(Loader loader)
    {
        if (currentLoader == loader)
            currentLoader = null;
        loader.Remove();
    }

    private void RemoveCurrentLoader()
    {
        if (currentLoader != null)
        {
            currentLoader.Remove();
            currentLoader = null;
        }
        isPaused = false;
    }

    private static bool IsDevelopmentBuildMode() => LUMO.AppEssentials.AppSettings.RuntimeBuildMode == BuildMode.DEV;

    private void ReportFileProgress(float currentFile)
    {
        progressInfo.progressCurrentFile = currentFile;
        progressInfo.UpdateOverall();
        updateProgressEvent.Invoke(progressInfo);
    }
}
