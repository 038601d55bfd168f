using ContentServer;

namespace TestSupport;

/// <summary>Copies of the checkout's sample library, for tests that build, serve or change one.</summary>
public static class SampleLibraryCopy
{
    /// <summary>Copies every file of samples/library into <paramref name="folder"/>, made if missing; answers the folder.</summary>
    public static string To(string folder)
    {
        string source = SampleLibrary.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("samples/library not found");
        Directory.CreateDirectory(folder);
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return folder;
    }
}
