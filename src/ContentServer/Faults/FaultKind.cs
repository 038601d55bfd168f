namespace ContentServer;

/// <summary>How the server misbehaves for a request chosen by <see cref="FaultInjector"/>.</summary>
public enum FaultKind
{
    /// <summary>Answers 404 Not Found.</summary>
    NotFound,

    /// <summary>Answers 500 Internal Server Error.</summary>
    ServerError,

    /// <summary>
    /// Sends the headers with the full Content-Length and part of the body, then sends nothing more
    /// until the client gives up, the host stops or <see cref="FaultInjector.StallLimit"/> passes;
    /// then the connection is dropped.
    /// </summary>
    Stall,

    /// <summary>Sends the full Content-Length and half of the body, then aborts the connection.</summary>
    DropMidBody,

    /// <summary>Answers 200 with a JSON content type and a body that is not JSON (a maintenance page).</summary>
    InvalidCatalogue,

    /// <summary>Answers 200 with the right length but garbage bytes: a broken ZIP, JPEG or MP3.</summary>
    CorruptBody,
}
