namespace TestSupport;

/// <summary>A fresh folder under the system's temporary folder, removed with its content on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "readlet-tests-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>The folder's full path, without a closing separator.</summary>
    public string Path { get; }

    /// <summary>The path with a closing separator, the form the content store's folder paths take.</summary>
    public string PathWithSeparator => Path + System.IO.Path.DirectorySeparatorChar;

    /// <summary>The path of <paramref name="name"/> inside the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Names of the files directly in the folder, sorted.</summary>
    public string[] FileNames() =>
        Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>Writes one file per space-separated name, each holding its own name.</summary>
    public void CreateFiles(string spaceSeparatedNames)
    {
        foreach (var name in spaceSeparatedNames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            System.IO.File.WriteAllText(File(name), name);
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
