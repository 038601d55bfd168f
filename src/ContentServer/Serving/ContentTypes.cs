namespace ContentServer.Serving;

/// <summary>Content types of the files a library holds; an exported tree's web server is given the same table.</summary>
internal static class ContentTypes
{
    public const string Default = "application/octet-stream";

    /// <summary>File name extension (without the dot, lower case) and its content type.</summary>
    public static readonly IReadOnlyList<(string Extension, string ContentType)> Known =
    [
        ("mp3", "audio/mpeg"),
        ("jpg", "image/jpeg"),
        ("jpeg", "image/jpeg"),
        ("png", "image/png"),
        ("zip", "application/zip"),
        ("xml", "application/xml; charset=utf-8"),
        ("json", "application/json; charset=utf-8"),
        ("txt", "text/plain; charset=utf-8"),
    ];

    private static readonly Dictionary<string, string> ByExtension = Known.ToDictionary(k => "." + k.Extension, k => k.ContentType);

    public static string For(string fileName) => ByExtension.GetValueOrDefault(Path.GetExtension(fileName).ToLowerInvariant(), Default);
}
