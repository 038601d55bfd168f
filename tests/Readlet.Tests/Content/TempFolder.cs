namespace Readlet.Tests.Content;

/// <summary>A real folder under the system's temporary folder, removed when the test ends.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "readlet-content-" + Guid.NewGuid().ToString("N"))
            + System.IO.Path.DirectorySeparatorChar;
        Directory.CreateDirectory(Path);
    }

    /// <summary>The folder's path, ending in a separator, as the store's folder paths do.</summary>
    public string Path { get; }

    public void CreateFiles(string spaceSeparatedNames)
    {
        foreach (var name in spaceSeparatedNames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            File.WriteAllText(Path + name, name);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
