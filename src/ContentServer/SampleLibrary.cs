namespace ContentServer;

/// <summary>Finds the product's sample library ("samples/library") of a source checkout.</summary>
public static class SampleLibrary
{
    /// <summary>
    /// The sample library folder found by walking up from <paramref name="startDirectory"/> (default:
    /// the application's base folder, then the current folder); none if there is no checkout around.
    /// </summary>
    public static string? Find(string? startDirectory = null)
    {
        var starts = startDirectory is not null
            ? [startDirectory]
            : new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() };
        foreach (string start in starts)
        {
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "samples", "library");
                if (File.Exists(Path.Combine(candidate, LibraryBuilder.DefinitionFileName)))
                    return candidate;
            }
        }
        return null;
    }
}
