namespace Platform.Storage;

/// <summary>
/// What went wrong with a file, in German words for a sentence the reader sees ("… kann nicht
/// gelesen werden: die Datei gibt es nicht"), in place of the runtime's English message. Any thread.
/// </summary>
public static class FileErrorText
{
    /// <summary>The reason <paramref name="e"/> stands for, lower case, without a closing full stop.</summary>
    /// <param name="e">What the file system threw.</param>
    /// <param name="path">The file that was to be read or written: a folder in its place is named as such.</param>
    public static string Reason(Exception e, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        return e switch
        {
            // The runtime calls reading a folder as a file a denied access.
            _ when path != null && Directory.Exists(path) => "das ist ein Ordner, keine Datei",
            FileNotFoundException => "die Datei gibt es nicht",
            DirectoryNotFoundException => "den Ordner gibt es nicht",
            UnauthorizedAccessException => "keine Berechtigung dafür",
            PathTooLongException => "der Pfad ist zu lang",
            _ when StorageErrorText.IsDiskFull(e) => "der Datenträger ist voll",
            _ => "ein Fehler beim Zugriff auf den Datenträger",
        };
    }
}
