namespace ContentServer.Library;

/// <summary>
/// Names that end up in addresses and on the device: file names, package ids, target and extract
/// folders. They must stay inside the book folder and survive a URL unchanged.
/// </summary>
internal static class LibraryNames
{
    private const string ForbiddenCharacters = "/\\?#%&\"<>|*:";

    /// <summary>Files and folders starting with "." (editor and system litter) are not part of a book.</summary>
    public static bool IsHidden(string name) => name.StartsWith('.');

    public static void CheckFileName(string name, string what)
    {
        if (!IsSafeSegment(name))
            throw new LibraryFormatException($"{what}: \"{name}\" is not a usable name (no path separators, no ?#%&\"<>|*:, no control characters, not . or ..).");
    }

    /// <summary>"" or segments separated by "/", each a safe name.</summary>
    public static void CheckRelativeFolder(string path, string what)
    {
        if (path.Length == 0)
            return;
        if (path.Split('/').Any(segment => !IsSafeSegment(segment)))
            throw new LibraryFormatException($"{what}: \"{path}\" must be a relative folder inside the book folder.");
    }

    private static bool IsSafeSegment(string name) =>
        name.Length > 0
        && name != "." && name != ".."
        && name.Trim() == name
        && !name.Any(c => char.IsControl(c) || ForbiddenCharacters.Contains(c));
}
