using System.Security.Cryptography;
using System.Text;

namespace ContentServer.Library;

/// <summary>SHA-256 digests of files and texts, streamed so large media never sit in memory whole.</summary>
internal static class ContentHash
{
    public static string OfFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    public static string OfText(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
