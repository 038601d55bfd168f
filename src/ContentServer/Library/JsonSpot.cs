using System.Text.Json;

namespace ContentServer.Library;

/// <summary>A JSON value with the byte offset it starts at, so that a check can name its line and column.</summary>
internal sealed class JsonSpot
{
    public JsonTokenType Kind { get; private init; }

    public long Offset { get; private init; }

    /// <summary>An object's members in file order, each with the offset of its name.</summary>
    public List<(string Name, long NameOffset, JsonSpot Value)> Members { get; } = [];

    public List<JsonSpot> Items { get; } = [];

    public string? Text { get; private init; }

    public long? Integer { get; private init; }

    /// <exception cref="JsonException">The text is not JSON (comments and trailing commas are allowed), or holds a text that cannot be read.</exception>
    public static JsonSpot Parse(byte[] utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read())
            throw new JsonException("The file is empty.", null, 0, 0);
        JsonSpot root;
        try
        {
            root = Read(ref reader);
        }
        catch (InvalidOperationException)
        {
            // A text with an escaped lone surrogate is JSON to the reader, but no text.
            var at = (int)reader.TokenStartIndex;
            var lineStart = Array.LastIndexOf(utf8, (byte)'\n', Math.Max(0, at - 1)) + 1;
            var line = utf8.AsSpan(0, at).Count((byte)'\n');
            throw new JsonException("A text holds an escaped half of a character pair (a lone \\u surrogate).", null, line, at - lineStart);
        }
        if (reader.Read())
            throw new JsonException("More than one value.");
        return root;
    }

    /// <summary>What a publisher calls this kind of value.</summary>
    public string KindName => Kind switch
    {
        JsonTokenType.StartObject => "an object { … }",
        JsonTokenType.StartArray => "a list [ … ]",
        JsonTokenType.String => "a text in quotes",
        JsonTokenType.Number => Integer is null ? "a number with a fraction" : "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        _ => "null",
    };

    private static JsonSpot Read(ref Utf8JsonReader reader)
    {
        long offset = reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var spot = new JsonSpot { Kind = JsonTokenType.StartObject, Offset = offset };
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string name = reader.GetString()!;
                    long nameOffset = reader.TokenStartIndex;
                    reader.Read();
                    spot.Members.Add((name, nameOffset, Read(ref reader)));
                }
                return spot;
            }
            case JsonTokenType.StartArray:
            {
                var spot = new JsonSpot { Kind = JsonTokenType.StartArray, Offset = offset };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    spot.Items.Add(Read(ref reader));
                return spot;
            }
            case JsonTokenType.String:
                return new JsonSpot { Kind = JsonTokenType.String, Offset = offset, Text = reader.GetString() };
            case JsonTokenType.Number:
                return new JsonSpot
                {
                    Kind = JsonTokenType.Number,
                    Offset = offset,
                    Integer = reader.TryGetInt32(out int value) ? value : null,
                };
            default:
                return new JsonSpot { Kind = reader.TokenType, Offset = offset };
        }
    }
}
