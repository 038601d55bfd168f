namespace ContentServer;

/// <summary>The library folder cannot be built: a missing file, a bad "library.json", an unsafe name.</summary>
public sealed class LibraryFormatException : Exception
{
    public LibraryFormatException(string message) : base(message)
    {
    }

    public LibraryFormatException(string message, Exception inner) : base(message, inner)
    {
    }
}
