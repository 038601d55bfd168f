using LUMO.Readlet;

namespace Readlet.Tests.Content;

/// <summary>
/// Builds small catalogues from a compact text so that comparison cases fit in a table:
/// "A@1:a.mp3,pack.zip B@2" is resource A at version 1 with two files and resource B at version 2
/// without files. Files get <c>folder + name</c> as their path.
/// </summary>
internal static class CatalogueNotation
{
    public const string ServerFolder = "http://127.0.0.1:9/book/";

    public static Issue Build(string notation, string folder)
    {
        var issue = new Issue { title = "test", version = 1, issueId = 7 };
        foreach (var token in notation.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (head, files) = token.Contains(':') ? (token[..token.IndexOf(':')], token[(token.IndexOf(':') + 1)..]) : (token, "");
            var at = head.IndexOf('@');
            var resource = new Resource { title = head[..at], version = int.Parse(head[(at + 1)..]) };
            foreach (var name in files.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                resource.filesList.Add(new ResourceFile { fileName = name, filePath = folder + name, resource = resource });
            }
            issue.resourcesList.Add(resource);
        }
        return issue;
    }

    /// <summary>null stays null (no ledger); otherwise space-separated names, "" being an empty ledger.</summary>
    public static List<string>? Ledger(string? names)
        => names?.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    public static string Describe(IEnumerable<Resource> resources)
        => string.Join(" ", resources.Select(resource => resource.title + "@" + resource.version));
}
