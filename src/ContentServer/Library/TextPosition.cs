using System.Text;

namespace ContentServer.Library;

/// <summary>1-based line and column of a byte offset in a UTF-8 text, columns counted in characters.</summary>
internal static class TextPosition
{
    public static (int Line, int Column) Of(ReadOnlySpan<byte> utf8, long offset)
    {
        int end = (int)Math.Clamp(offset, 0, utf8.Length);
        int lineStart = 0;
        int line = 1;
        for (int i = 0; i < end; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return (line, Encoding.UTF8.GetCharCount(utf8[lineStart..end]) + 1);
    }
}
