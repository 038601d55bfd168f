using System.Globalization;

namespace ContentServer.Library;

/// <summary>
/// One mistake a build found: the library-relative file it lies in (with the 1-based line and
/// column for JSON and XML), what is wrong and how to mend it. Errors stop the build; warnings do not.
/// </summary>
public sealed record BuildProblem(bool IsError, string File, int Line, int Column, string What, string Fix)
{
    public static BuildProblem Error(string file, string what, string fix) => new(true, file, 0, 0, what, fix);

    public static BuildProblem Warning(string file, string what, string fix) => new(false, file, 0, 0, what, fix);

    /// <summary>The report line without its severity, e.g. "books/1001/ContentData.xml:7:5: … Fix: …".</summary>
    public override string ToString()
    {
        string where = Line > 0 ? string.Create(CultureInfo.InvariantCulture, $"{File}:{Line}:{Column}") : File;
        return $"{where}: {What}. Fix: {Fix}.";
    }

    /// <summary>The line as the command prints it: "error: …" or "warning: …".</summary>
    public string ReportLine => (IsError ? "error: " : "warning: ") + ToString();
}
