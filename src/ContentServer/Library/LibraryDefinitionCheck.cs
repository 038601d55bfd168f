/*
 * Parses the bytes of "library.json" into a tree of JsonSpot values and walks it from the root
 * through each book to each package, comparing the fields with the tables of known names and
 * types. CheckBook and CheckPackage report through a callback made in Check, which turns a byte
 * offset into a line and column and appends to one list. A mistake in one field does not stop the
 * walk; only broken JSON or a root that is not an object ends it early. The set of book ids is
 * shared by the books of one call, so duplicates are found across them.
 */
using System.Text.Json;

namespace ContentServer.Library;

/// <summary>
/// Checks "library.json" field by field before it is read, so that a value of the wrong type is
/// reported with its field, its place and what was expected, and every such mistake in one run.
/// </summary>
internal static class LibraryDefinitionCheck
{
    private enum Expect
    {
        Text,
        WholeNumber,
        Object,
    }

    /// <summary>
    /// Names match by exact case, so "Title" is an unknown field. "books" is absent because Check
    /// handles lists itself, and passes the name to CheckField only for the hint.
    /// </summary>
    private static readonly Dictionary<string, Expect> RootFields = new(StringComparer.Ordinal)
    {
        ["title"] = Expect.Text,
        ["id"] = Expect.WholeNumber,
    };

    private static readonly Dictionary<string, Expect> BookFields = new(StringComparer.Ordinal)
    {
        ["id"] = Expect.WholeNumber,
        ["title"] = Expect.Text,
        ["cover"] = Expect.Text,
        ["bookInfo"] = Expect.Object,
    };

    private static readonly Dictionary<string, Expect> PackageFields = new(StringComparer.Ordinal)
    {
        ["folder"] = Expect.Text,
        ["id"] = Expect.Text,
        ["title"] = Expect.Text,
        ["targetFolder"] = Expect.Text,
        ["extractFolder"] = Expect.Text,
    };

    /// <summary>The problems of the file's bytes; none means the file can be read as a library description.</summary>
    public static List<BuildProblem> Check(byte[] bytes, string file)
    {
        var problems = new List<BuildProblem>();
        JsonSpot root;
        try
        {
            root = JsonSpot.Parse(bytes);
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            int column = (int)(e.BytePositionInLine ?? 0) + 1;
            problems.Add(new BuildProblem(true, file, line, column, "is not valid JSON (" + FirstSentence(e.Message) + ")",
                "mend the JSON here (a missing comma, quote or bracket is the usual cause)"));
            return problems;
        }

        void Add(long offset, string what, string fix)
        {
            var (line, column) = TextPosition.Of(bytes, offset);
            problems.Add(new BuildProblem(true, file, line, column, what, fix));
        }

        if (root.Kind != JsonTokenType.StartObject)
        {
            Add(root.Offset, $"the library description must be an object {{ … }}, found {root.KindName}",
                "write { \"title\": …, \"id\": 60, \"books\": [ … ] }");
            return problems;
        }
        // Maps each accepted book id to the offset of its value; one dictionary serves the whole
        // list of books.
        var bookIds = new Dictionary<long, long>();
        foreach (var (name, nameOffset, value) in root.Members)
        {
            if (name == "books")
            {
                if (value.Kind != JsonTokenType.StartArray)
                {
                    Add(value.Offset, $"field \"books\" must be a list [ … ] of books, found {value.KindName}", "write \"books\": [ { \"id\": 1001, … } ]");
                    continue;
                }
                // Places in messages count from zero: the second book is "books[1]".
                for (int i = 0; i < value.Items.Count; i++)
                    CheckBook(value.Items[i], $"books[{i}]", bookIds, Add);
                continue;
            }
            CheckField(name, nameOffset, value, "", RootFields, "books", Add);
        }
        return problems;
    }

    private static void CheckBook(JsonSpot book, string where, Dictionary<long, long> ids, Action<long, string, string> add)
    {
        if (book.Kind != JsonTokenType.StartObject)
        {
            add(book.Offset, $"{where} must be an object {{ \"id\": …, \"title\": … }}, found {book.KindName}", "write the book as an object");
            return;
        }
        bool hasId = false;
        foreach (var (name, nameOffset, value) in book.Members)
        {
            if (name == "packages")
            {
                if (value.Kind != JsonTokenType.StartArray)
                {
                    add(value.Offset, $"field \"{where}.packages\" must be a list [ … ] of packages, found {value.KindName}",
                        "write \"packages\": [ { \"folder\": \"…\" } ]");
                    continue;
                }
                for (int i = 0; i < value.Items.Count; i++)
                    CheckPackage(value.Items[i], $"{where}.packages[{i}]", add);
                continue;
            }
            // Set before the type check, so an "id" of the wrong type is reported once, and not
            // also as missing.
            hasId |= name == "id";
            // CheckField must stand on the left: it has to run for the other fields too, and the
            // name test only keeps them from the id rules below.
            if (!CheckField(name, nameOffset, value, where + ".", BookFields, "packages", add) || name != "id")
                continue;
            // CheckField accepted a whole number, which guarantees that Integer has a value.
            long id = value.Integer!.Value;
            // An id of 0 or less is not recorded, so two books with id 0 each get this message and
            // neither is called a duplicate. Of two books with id 1001, the later one is reported.
            if (id <= 0)
                add(value.Offset, $"field \"{where}.id\" must be a positive whole number, found {id}", "give the book a number above 0, e.g. 1001");
            else if (ids.ContainsKey(id))
                add(value.Offset, $"book id {id} is used twice", "give each book its own id");
            else
                ids[id] = value.Offset;
        }
        if (!hasId)
            add(book.Offset, $"{where} has no \"id\"", "add \"id\": a number that no other book has, e.g. 1001");
    }

    private static void CheckPackage(JsonSpot package, string where, Action<long, string, string> add)
    {
        if (package.Kind != JsonTokenType.StartObject)
        {
            add(package.Offset, $"{where} must be an object {{ \"folder\": … }}, found {package.KindName}", "write the package as an object");
            return;
        }
        bool hasFolder = false;
        foreach (var (name, nameOffset, value) in package.Members)
        {
            // As with a book's id, a "folder" of the wrong type counts as present and gets only
            // the type message.
            hasFolder |= name == "folder";
            CheckField(name, nameOffset, value, where + ".", PackageFields, null, add);
        }
        if (!hasFolder)
            add(package.Offset, $"{where} has no \"folder\"", "add \"folder\": the sub folder of the book that becomes this package");
    }

    /// <summary>Whether the field is known and of its type; reports it when not.</summary>
    private static bool CheckField(string name, long nameOffset, JsonSpot value, string prefix, Dictionary<string, Expect> fields,
        string? listField, Action<long, string, string> add)
    {
        // An unknown name is reported at the name, a wrong type further down at the value.
        if (!fields.TryGetValue(name, out var expected))
        {
            var known = fields.Keys.Concat(listField is null ? [] : [listField]).Select(f => $"\"{f}\"");
            add(nameOffset, $"unknown field \"{prefix}{name}\"", $"check its spelling or remove it (fields here: {string.Join(", ", known)})");
            return false;
        }
        // The last arm stands for Object here and in the wording below, so a new Expect member
        // needs its own arm in both or it is treated as an object.
        bool fits = expected switch
        {
            Expect.Text => value.Kind == JsonTokenType.String,
            Expect.WholeNumber => value.Kind == JsonTokenType.Number && value.Integer is not null,
            _ => value.Kind == JsonTokenType.StartObject,
        };
        if (fits)
            return true;
        string wanted = expected switch
        {
            Expect.Text => "a text in quotes",
            Expect.WholeNumber => "a whole number without quotes",
            _ => "an object { … }",
        };
        add(value.Offset, $"field \"{prefix}{name}\" must be {wanted}, found {value.KindName}",
            expected == Expect.WholeNumber ? $"write the number without quotes, e.g. \"{name}\": 1001" : $"write \"{name}\" as {wanted}");
        return false;
    }

    private static string FirstSentence(string message)
    {
        // " Path:" is sought first because it precedes " LineNumber:" when a message has both;
        // cutting at the latter would leave the path in. "'x' is invalid. LineNumber: 0 | …"
        // becomes "'x' is invalid", without its full stop because the caller puts it in brackets.
        int end = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (end < 0)
            end = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (end < 0 ? message : message[..end]).TrimEnd('.', ' ');
    }
}
