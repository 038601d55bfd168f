namespace ContentServer.Library;

/// <summary>
/// Download sizes in the catalogues. The app turns kilobytes into megabytes with 1 MB = 1000 KB,
/// so a kilobyte here is 1000 bytes too; sizes round up, so a download is never announced
/// smaller than it is and every non-empty file counts at least 1 KB.
/// </summary>
internal static class SizeUnits
{
    public const int BytesPerKilobyte = 1000;

    public static int ToKilobytes(long bytes)
    {
        if (bytes <= 0)
            return 0;
        long kb = (bytes + BytesPerKilobyte - 1) / BytesPerKilobyte;
        return kb > int.MaxValue ? int.MaxValue : (int)kb;
    }
}
