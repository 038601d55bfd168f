namespace LUMO.Readlet;

/// <summary>
/// Keeps names that come from a catalogue or an archive (file names, zip target and extract folders,
/// entry paths) inside the folder they are meant for. Both "/" and "\" count as separators, so a
/// name means the same on every system.
/// </summary>
public static class SafePath
{
    private static readonly char[] Separators = ['/', '\\'];

    /// <summary>
    /// Combines <paramref name="folder"/> with the relative <paramref name="relative"/> and answers
    /// whether the result lies strictly inside the folder. Refused: "", ".", "..", names that only
    /// name the folder itself ("a/.."), absolute or drive-rooted names, names that climb out with
    /// ".." steps, and names with characters no file name may hold.
    /// </summary>
    /// <param name="folder">The folder that must contain the result (with or without a trailing separator).</param>
    /// <param name="relative">The name from outside, with "/" or "\" separators.</param>
    /// <param name="path">The full path inside the folder (a trailing separator of the name is kept), or "" when refused.</param>
    public static bool TryCombineInside(string folder, string? relative, out string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        path = "";
        if (string.IsNullOrEmpty(relative) || IsRooted(relative) || relative.IndexOf('\0') >= 0)
        {
            return false;
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        var native = string.Join(Path.DirectorySeparatorChar, relative.Split(Separators));
        string combined;
        try
        {
            combined = Path.GetFullPath(root + native);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        var inside = Path.TrimEndingDirectorySeparator(combined);
        if (inside.Length <= root.Length || !inside.StartsWith(root, PathComparison))
        {
            return false;
        }
        path = combined;
        return true;
    }

    /// <summary>Whether <paramref name="name"/> is a single file or folder name that stays in its folder: no separators, not "", "." or "..".</summary>
    public static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name is not "." and not ".." && name.IndexOfAny(Separators) < 0 && name.IndexOf('\0') < 0
        && !IsRooted(name);

    private static bool IsRooted(string name) =>
        name[0] is '/' or '\\' || (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]));

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
}
