using System.Buffers;

namespace LUMO.Readlet;

/// <summary>Undoes the one-character escapes of a JSON string's inside (\" \\ \/ \b \f \n \r \t); \u escapes are read by the JSON reader itself.</summary>
internal static class JsonEscapes
{
    public static string Unescape(ReadOnlySpan<char> raw) => Unescape(raw, dropBackslashes: false);

    /// <summary>
    /// An address: unescaped, and the backslashes left over then dropped (some servers send
    /// escaped slashes that survive unescaping), as for catalogue texts.
    /// </summary>
    public static string UnescapeAddress(ReadOnlySpan<char> raw) => Unescape(raw, dropBackslashes: true);

    private static string Unescape(ReadOnlySpan<char> raw, bool dropBackslashes)
    {
        char[]? rented = null;
        var text = raw.Length <= 256 ? stackalloc char[256] : (rented = ArrayPool<char>.Shared.Rent(raw.Length));
        try
        {
            var length = 0;
            for (var i = 0; i < raw.Length; i++)
            {
                var c = raw[i];
                if (c == '\\' && i + 1 < raw.Length)
                {
                    c = raw[++i] switch
                    {
                        'b' => '\b',
                        'f' => '\f',
                        'n' => '\n',
                        'r' => '\r',
                        't' => '\t',
                        var other => other,
                    };
                }
                if (c == '\\' && dropBackslashes)
                {
                    continue;
                }
                text[length++] = c;
            }
            return new string(text[..length]);
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<char>.Shared.Return(rented);
            }
        }
    }
}
