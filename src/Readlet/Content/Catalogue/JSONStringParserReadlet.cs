namespace LUMO.Readlet;

public static class JSONStringParserReadlet
{
    /// <summary>The catalogue's two line-break markers, "&lt;br&gt;" and then "#br#", turned into "\n".</summary>
    public static string ParseLineBreaksInJSONString(string stringFromJSON)
    {
        if (string.IsNullOrEmpty(stringFromJSON))
        {
            return stringFromJSON;
        }
        return stringFromJSON
            .Replace("<br>", "\n", StringComparison.Ordinal)
            .Replace("#br#", "\n", StringComparison.Ordinal);
    }
}
