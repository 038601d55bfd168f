namespace Platform.Networking;

/// <summary>
/// Looks at a body on its way into a file (<see cref="DownloadHandlerFile"/>) and decides, before
/// the file is put in place, whether the body is the file it should be. All members are called on
/// the request's background thread, one at a time, in the order Begin, Receive…, Verdict.
/// </summary>
public interface IBodyCheck
{
    /// <summary>Before the first chunk.</summary>
    /// <param name="contentLength">The length the server announced, or -1 when it did not say.</param>
    void Begin(long contentLength);

    /// <summary>The next chunk, in order; <paramref name="data"/> is only valid during the call.</summary>
    void Receive(ReadOnlySpan<byte> data);

    /// <summary>After the last chunk: null when the body is accepted, otherwise why not (the request's error text).</summary>
    /// <param name="length">The number of body bytes received.</param>
    string? Verdict(long length);
}
