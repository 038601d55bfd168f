using Platform.Storage;

namespace Readlet.Tests.Content;

/// <summary>A temporary folder configured as the product's data folder for the length of a test.</summary>
internal sealed class TempDataFolder : IDisposable
{
    private readonly TempFolder _folder = new();

    public TempDataFolder() => DataFolders.Configure("ReadletTests", dataPath: _folder.PathWithSeparator);

    /// <summary>The data folder, ending in a separator.</summary>
    public string Path => _folder.PathWithSeparator;

    /// <summary>Writes <paramref name="text"/> to the file at <paramref name="relative"/> below the data folder, creating folders.</summary>
    public string Write(string relative, string text)
    {
        var path = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        DataFolders.Reset();
        _folder.Dispose();
    }
}
