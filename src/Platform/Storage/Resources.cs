using System.Text;

namespace Platform.Storage;

/// <summary>
/// The app's read-only resources in <see cref="DataFolders.ResourcesPath"/>, addressed by a relative
/// name with '/' separators. A name without extension also finds the one file of that name with any
/// extension ("Language" finds "Language.xml"). Missing resources give none. Any thread; reads are
/// synchronous, so load large resources at start-up or off the main thread.
/// </summary>
public static class Resources
{
    /// <summary>Whether the resource exists.</summary>
    public static bool Exists(string name) => GetPath(name) != null;

    /// <summary>Full path of the resource's file, or null when there is none.</summary>
    /// <exception cref="ArgumentException">The name is empty, rooted, or leaves the resources folder.</exception>
    public static string? GetPath(string name)
    {
        var root = DataFolders.ResourcesPath;
        var full = Path.GetFullPath(Path.Combine(root, CheckName(name)));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Resource name \"{name}\" leaves the resources folder.", nameof(name));
        if (File.Exists(full))
            return full;
        if (Path.HasExtension(full))
            return null;
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
            return null;
        var prefix = Path.GetFileName(full) + ".";
        return Directory.EnumerateFiles(folder, prefix + "*")
            .Where(f => Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    /// <summary>The resource's bytes, or null when it does not exist.</summary>
    public static byte[]? LoadBytes(string name)
    {
        var path = GetPath(name);
        return path == null ? null : File.ReadAllBytes(path);
    }

    /// <summary>The resource as UTF-8 text (a byte order mark is dropped), or null when it does not exist.</summary>
    public static string? LoadText(string name)
    {
        var path = GetPath(name);
        return path == null ? null : File.ReadAllText(path, Encoding.UTF8);
    }

    private static string CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (Path.IsPathRooted(name))
            throw new ArgumentException($"Resource name \"{name}\" must be relative.", nameof(name));
        return name.Replace('/', Path.DirectorySeparatorChar);
    }
}
