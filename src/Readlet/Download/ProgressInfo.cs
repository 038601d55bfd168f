namespace LUMO.Readlet;

/// <summary>The progress of an update; one instance per controller, updated in place and passed to every progress event.</summary>
public class ProgressInfo
{
    /// <summary>Progress of the current step (download of the current file or extraction of the current archive), 0 to 1.</summary>
    public float progressCurrentFile;

    /// <summary>Overall progress, 0 to 1.</summary>
    public float progressAllFilesAndZipExtraction;

    public int filesLoaded;
    public int filesToLoad;
    public int fileUnzipped;
    public int filesToUnzip;

    /// <summary>min(1, (current step + files loaded + archives extracted) / (files to load + archives to extract)).</summary>
    internal void UpdateOverall()
    {
        var steps = filesToLoad + filesToUnzip;
        var done = progressCurrentFile + filesLoaded + fileUnzipped;
        // With nothing to do the update is as good as finished.
        progressAllFilesAndZipExtraction = steps > 0 ? Math.Min(1f, done / steps) : 1f;
    }

    /// <summary>Starts the counting of a new step of <paramref name="filesToLoad"/> files: nothing loaded or extracted yet.</summary>
    internal void ResetCounts(int filesToLoad)
    {
        progressAllFilesAndZipExtraction = 0f;
        filesLoaded = 0;
        this.filesToLoad = filesToLoad;
        fileUnzipped = 0;
        filesToUnzip = 0;
    }
}
