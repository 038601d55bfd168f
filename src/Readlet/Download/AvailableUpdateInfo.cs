namespace LUMO.Readlet;

/// <summary>What an update would download, as the update check found it.</summary>
public class AvailableUpdateInfo
{
    /// <summary>Number of files of the missing or changed resources.</summary>
    public int filesToLoad;

    /// <summary>Sum of the download sizes of those resources, in KB.</summary>
    public int downloadSizeInKB;
}
