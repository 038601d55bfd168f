using System.Globalization;

namespace ContentServer.Serving;

/// <summary>
/// What a cache checks a stored file against: the file's time of change (whole seconds, as HTTP
/// dates have) and an entity tag of that time and the length, written as nginx writes it.
/// </summary>
internal sealed record FileValidators(DateTimeOffset LastModified, string ETag)
{
    public static FileValidators Of(string file, long length)
    {
        long seconds = new DateTimeOffset(File.GetLastWriteTimeUtc(file)).ToUnixTimeSeconds();
        return new FileValidators(DateTimeOffset.FromUnixTimeSeconds(seconds),
            string.Create(CultureInfo.InvariantCulture, $"\"{seconds:x}-{length:x}\""));
    }

    public string LastModifiedText => LastModified.ToString("R", CultureInfo.InvariantCulture);
}
