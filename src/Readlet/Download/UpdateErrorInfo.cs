namespace LUMO.Readlet;

/// <summary>A failure of an update, carried by the update controller's error events.</summary>
public class UpdateErrorInfo
{
    public enum Type
    {
        Unknown = 0,
        DiskFull = 1,
        Error404 = 2,
        TimeOut = 3,
    }

    public Type type = Type.Unknown;

    /// <summary>The failure's text: the loader's error or the file system's message; the error message builder classifies it.</summary>
    public string message = "";

    /// <summary>For a download that does not fit on the disk: the KB it still needs; otherwise not filled.</summary>
    public int kBytesToLoadLeft;

    /// <summary>For a download that does not fit on the disk: the KB free where it goes; otherwise not filled.</summary>
    public int kBytesFree;
}
