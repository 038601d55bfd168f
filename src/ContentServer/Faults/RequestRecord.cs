namespace ContentServer;

/// <summary>One request the server answered, as the request log line shows it.</summary>
/// <param name="Method">GET, POST or HEAD.</param>
/// <param name="PathAndQuery">The path with its query, e.g. "/index.php?id=60&amp;random=0.5".</param>
/// <param name="StatusCode">The status sent (200 also for a transfer that was dropped on purpose).</param>
/// <param name="BytesSent">Body bytes written to the client.</param>
/// <param name="Milliseconds">Time from the start of the request to the end of the answer.</param>
/// <param name="Body">A small request body as text (form posts), or none.</param>
/// <param name="Fault">The fault played for this request, or none.</param>
/// <param name="Aborted">Whether the connection ended before the answer was complete.</param>
public sealed record RequestRecord(
    string Method,
    string PathAndQuery,
    int StatusCode,
    long BytesSent,
    double Milliseconds,
    string? Body,
    FaultKind? Fault,
    bool Aborted);
