namespace ContentServer;

/// <summary>Settings of a <see cref="ContentServerHost"/>.</summary>
public sealed class ContentServerOptions
{
    /// <summary>
    /// The address clients know the server by (behind a proxy, say "https://books.example.com/readlet/").
    /// Without it catalogue addresses are built from each request's scheme, host and port.
    /// </summary>
    public Uri? PublicBase { get; init; }

    /// <summary>Where the build goes; default the library's "build" folder.</summary>
    public string? OutputDirectory { get; init; }

    /// <summary>Receives one line per answered request and the server's notices; none keeps quiet. Default: standard output.</summary>
    public Action<string>? Log { get; init; } = Console.Out.WriteLine;

    /// <summary>
    /// Receives the warnings of builds (files left out because they lead outside the library) and of an
    /// unsafe set-up. Default: standard error, marked "warning: ".
    /// </summary>
    public Action<string>? Warn { get; init; } = line => Console.Error.WriteLine("warning: " + line);

    /// <summary>
    /// Whether the mistakes that the build command refuses (files that are not what their names say, a broken
    /// ContentData.xml, …) stop the server too, as the serve command does. Off, they are passed on as warnings,
    /// so that a test can serve a broken library on purpose.
    /// </summary>
    public bool RefuseMistakes { get; init; }

    /// <summary>How many answered requests <see cref="ContentServerHost.Requests"/> keeps (the oldest go first).</summary>
    public int RequestHistoryLimit { get; init; } = 10_000;
}
