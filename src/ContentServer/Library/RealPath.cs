namespace ContentServer.Library;

/// <summary>
/// Where a path really leads once every symbolic link on the way is followed, so that a link
/// in a library cannot smuggle a file from elsewhere into a catalogue or an answer.
/// </summary>
internal static class RealPath
{
    /// <summary>More links than this on one path is a loop (the system's own limit is 40).</summary>
    private const int MaxLinks = 40;

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The absolute path with all links resolved; none when the links loop. The path need not exist.</summary>
    public static string? Of(string path)
    {
        int links = 0;
        return Resolve(Path.GetFullPath(path), ref links);
    }

    /// <summary>Whether <paramref name="realPath"/> is <paramref name="realFolder"/> or lies below it (both resolved).</summary>
    public static bool IsInside(string realPath, string realFolder)
    {
        string folder = Path.TrimEndingDirectorySeparator(realFolder);
        return realPath.Equals(folder, PathComparison)
            || (realPath.StartsWith(folder, PathComparison) && realPath.Length > folder.Length
                && (realPath[folder.Length] == Path.DirectorySeparatorChar || folder.EndsWith(Path.DirectorySeparatorChar)));
    }

    private static string? Resolve(string fullPath, ref int links)
    {
        string root = Path.GetPathRoot(fullPath)!;
        string current = root;
        foreach (string segment in fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, segment);
            string? target = LinkTarget(next);
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
                return null;
            // "current" is resolved already, so a ".." in the target climbs the real folder.
            string? resolved = Resolve(Path.GetFullPath(target, current), ref links);
            if (resolved is null)
                return null;
            current = resolved;
        }
        return current;
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
