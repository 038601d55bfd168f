namespace LUMO.Readlet;

/// <summary>A product profile that cannot be used; the message is one line naming the file or the field.</summary>
public sealed class ProductProfileException(string message) : Exception(message);
