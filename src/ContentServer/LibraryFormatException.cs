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

    /// <summary>A build that found mistakes: <paramref name="problems"/> holds every one (errors and warnings) in the order found.</summary>
    public LibraryFormatException(IReadOnlyList<Library.BuildProblem> problems)
        : base(string.Join("\n", problems.Where(p => p.IsError).Select(p => p.ToString())))
    {
        Problems = problems;
    }

    /// <summary>The build's problems, one report line each; empty when the failure is a single message.</summary>
    public IReadOnlyList<Library.BuildProblem> Problems { get; } = [];
}
