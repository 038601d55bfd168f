namespace LUMO.Utils;

public static class StringUtil
{
    /// <summary>Every occurrence of <paramref name="signsToReplace"/> replaced by "\n"; an empty sign changes nothing.</summary>
    public static string ReplaceLineBreakSignsWithLineBreak(string text, string signsToReplace)
        => string.IsNullOrEmpty(signsToReplace) || string.IsNullOrEmpty(text)
            ? text
            : text.Replace(signsToReplace, "\n", StringComparison.Ordinal);
}
