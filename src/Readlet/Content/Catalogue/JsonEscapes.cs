using System.Text;

namespace LUMO.Readlet;

/// <summary>Undoes the one-character escapes of a JSON string's inside (\" \\ \/ \b \f \n \r \t); \u escapes are read by the JSON reader itself.</summary>
internal static class JsonEscapes
{
    public static string Unescape(ReadOnlySpan<char> raw)
    {
        var text = new StringBuilder(raw.Length);
        for (var i = 0; i < raw.Length; i++)
        {
            var c = raw[i];
            if (c != '\\' || i + 1 == raw.Length)
            {
                text.Append(c);
                continue;
            }
            c = raw[++i];
            text.Append(c switch
            {
                'b' => '\b',
                'f' => '\f',
                'n' => '\n',
                'r' => '\r',
                't' => '\t',
                _ => c,
            });
        }
        return text.ToString();
    }
}
