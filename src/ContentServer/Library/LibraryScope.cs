namespace ContentServer.Library;

/// <summary>
/// What one build may take from the library folder: files and folders whose real path lies
/// inside it. A symbolic link that leads elsewhere (say to /etc) is skipped with a warning
/// naming it, so nothing outside the library is ever listed, packed or served.
/// </summary>
internal sealed class LibraryScope
{
    private readonly string _library;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<string> _warnings = [];

    public LibraryScope(string library)
    {
        _library = library;
        RealRoot = RealPath.Of(library) ?? throw new LibraryFormatException($"The library folder {library} is a loop of links.");
    }

    /// <summary>The library folder with its links resolved.</summary>
    public string RealRoot { get; }

    /// <summary>One line per file or folder left out, in the order met.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Whether <paramref name="path"/> (a file or a folder that exists) really lies inside the library; warns when not.</summary>
    public bool Admits(string path) => Refusal(path) is not { } reason || Warn(path, reason);

    /// <summary>Why <paramref name="path"/> may not be used; none when it may.</summary>
    public string? Refusal(string path)
    {
        string? real = RealPath.Of(path);
        if (real is null)
            return "its links go round in a loop";
        if (!RealPath.IsInside(real, RealRoot))
            return $"it leads outside the library, to {real}";
        if (!File.Exists(real) && !Directory.Exists(real))
            return $"it leads to {real}, which does not exist";
        return null;
    }

    /// <summary>The visible files directly in <paramref name="folder"/> that the library may use.</summary>
    public IEnumerable<string> Files(string folder) =>
        Directory.EnumerateFiles(folder).Where(f => !LibraryNames.IsHidden(Path.GetFileName(f)) && Admits(f));

    /// <summary>The visible folders directly in <paramref name="folder"/> that the library may use.</summary>
    public IEnumerable<string> Folders(string folder) =>
        Directory.EnumerateDirectories(folder).Where(d => !LibraryNames.IsHidden(Path.GetFileName(d)) && Admits(d));

    /// <summary>
    /// Every visible file below <paramref name="folder"/> that the library may use, named relative to it
    /// with "/". A linked folder inside the library is entered once; a link back up is not followed again.
    /// </summary>
    public IEnumerable<(string Name, string Path)> VisibleFiles(string folder)
    {
        var entered = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<(string Folder, string Prefix)>();
        pending.Push((folder, ""));
        while (pending.Count > 0)
        {
            var (current, prefix) = pending.Pop();
            if (!entered.Add(RealPath.Of(current) ?? current))
                continue;
            foreach (string file in Files(current))
                yield return (prefix + Path.GetFileName(file), file);
            foreach (string sub in Folders(current).OrderByDescending(d => d, StringComparer.Ordinal))
                pending.Push((sub, prefix + Path.GetFileName(sub) + "/"));
        }
    }

    private bool Warn(string path, string reason)
    {
        string name = Path.GetRelativePath(_library, path).Replace(Path.DirectorySeparatorChar, '/');
        if (_warned.Add(name))
            _warnings.Add($"Skipped {name}: {reason}.");
        return false;
    }
}
