/*
 * Checks the German reason shown for a file error, which is worked out from the exception and,
 * where given, the path.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class FileErrorTextTests
{
    [Fact]
    public void What_reading_a_file_meets_is_told_in_German()
    {
        using var folder = new TempFolder();
        string Reason(string path) => FileErrorText.Reason(Assert.ThrowsAny<Exception>(() => File.ReadAllText(path)), path);

        Assert.Equal("die Datei gibt es nicht", Reason(folder.File("fehlt.json")));
        Assert.Equal("den Ordner gibt es nicht", Reason(Path.Combine(folder.Path, "fehlt", "profil.json")));
        // .NET reports reading a folder as a file with UnauthorizedAccessException, just like a
        // missing permission, so the path is needed to tell the two apart.
        Assert.Equal("das ist ein Ordner, keine Datei", Reason(folder.Path));
        Assert.Equal("keine Berechtigung dafür", FileErrorText.Reason(new UnauthorizedAccessException("Access to the path is denied.")));
        Assert.Equal("ein Fehler beim Zugriff auf den Datenträger", FileErrorText.Reason(new IOException("Input/output error")));
    }
}
