namespace LUMO.Readlet;

/// <summary>Small text helpers for catalogue texts.</summary>
public static class LMUtils
{
    /// <summary>The text with every backslash removed (catalogue texts arrive with escaped quotes).</summary>
    public static string UnEscape(string? escapedString) => (escapedString ?? "").Replace("\\", "", StringComparison.Ordinal);
}
