namespace ContentServer.Library;

/// <summary>A body the server answers as it is, whatever address it is reached by.</summary>
internal sealed record FixedAnswer(string ContentType, byte[] Body);
