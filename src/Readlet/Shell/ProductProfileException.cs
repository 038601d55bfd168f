namespace LUMO.Readlet;

/// <summary>A product profile that cannot be used; the message is one line naming the file or the field.</summary>
public sealed class ProductProfileException(string message) : Exception(OneLine(message))
{
    // A field's value is quoted in the message; its line breaks and control signs must not split the line.
    private static string OneLine(string message) =>
        string.Create(message.Length, message, (span, text) =>
        {
            for (var i = 0; i < text.Length; i++)
                span[i] = char.IsControl(text[i]) || char.IsSurrogate(text[i]) ? ' ' : text[i];
        });
}
