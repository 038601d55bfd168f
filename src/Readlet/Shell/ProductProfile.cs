using System.Text.Json;
using Platform.Core;
using Platform.Imaging;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// A publisher's white-label profile: the product's name, the publisher, the content server, the
/// two brand colours, the about text and the logo. One JSON file:
/// <code>
/// { "productName": "Lesewelt", "publisherName": "Verlag am Fluss",
///   "server": "https://inhalte.example.de/", "brandColor": "#1F5F8B", "accentColor": "#F2A93B",
///   "aboutText": "…", "logo": "logo.png", "texts": { "no": "Abbrechen" } }
/// </code>
/// "productName", "brandColor" and "accentColor" are required; "server" (http or https), the
/// about text (default: the text table's), the logo (a PNG or JPEG beside the file) and "texts"
/// (the publisher's wording for texts of the table, by their ids) are optional.
/// </summary>
public sealed class ProductProfile
{
    /// <summary>The sample publisher's profile, shipped in the app's resources.</summary>
    public const string DefaultResourceName = "Product/lesewelt.json";

    /// <summary>Largest logo file read, so a profile naming a device or a huge file cannot exhaust memory.</summary>
    public const int MaxLogoBytes = 8 * 1024 * 1024;

    /// <summary>Largest logo picture (width × height), checked from its header before it is decoded.</summary>
    public const long MaxLogoPixels = 4096L * 4096;

    /// <summary>Largest profile file read.</summary>
    public const int MaxProfileBytes = 1024 * 1024;

    public required string ProductName { get; init; }
    public string PublisherName { get; init; } = "";
    public string? ServerUrl { get; init; }
    public required Color BrandColor { get; init; }
    public required Color AccentColor { get; init; }
    /// <summary>None: the text table's "aboutText".</summary>
    public string? AboutText { get; init; }
    /// <summary>The logo's encoded bytes, already checked to decode; none without a logo.</summary>
    public byte[]? Logo { get; init; }
    /// <summary>The publisher's own wording of texts of the table, by id; empty without any.</summary>
    public IReadOnlyDictionary<string, string> Texts { get; init; } = new Dictionary<string, string>();

    /// <summary>Reads and checks a profile file.</summary>
    /// <exception cref="ProductProfileException">The file is missing, not JSON, or a field is wrong; the message names the field.</exception>
    public static ProductProfile Load(string path)
    {
        string text;
        try
        {
            text = System.Text.Encoding.UTF8.GetString(ReadBounded(path, MaxProfileBytes)
                ?? throw new ProductProfileException($"Das Produktprofil {path} ist größer als {MaxProfileBytes} Bytes."));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProductProfileException($"Das Produktprofil {path} kann nicht gelesen werden: {FileErrorText.Reason(e, path)}.");
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ProductProfileException($"Das Produktprofil {path} ist kein gültiges JSON (Zeile {e.LineNumber + 1}, Zeichen {e.BytePositionInLine + 1}).");
        }
        using (document)
        {
            try
            {
                return Read(document.RootElement, path);
            }
            catch (InvalidOperationException)
            {
                // A name or text with an escaped lone surrogate is JSON, but no text.
                throw new ProductProfileException($"Das Produktprofil {path} enthält ein ungültiges Zeichen (ein einzelnes \\u-Ersatzzeichen).");
            }
        }
    }

    private static ProductProfile Read(JsonElement root, string path)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new ProductProfileException($"Das Produktprofil {path} muss ein JSON-Objekt sein.");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        return new ProductProfile
        {
            ProductName = RequiredText(root, "productName"),
            PublisherName = OptionalText(root, "publisherName") ?? "",
            ServerUrl = Server(root),
            BrandColor = ColourField(root, "brandColor"),
            AccentColor = ColourField(root, "accentColor"),
            AboutText = OptionalText(root, "aboutText"),
            Logo = LogoField(root, folder),
            Texts = TextsField(root),
        };
    }

    /// <summary>The sample publisher's logo in the app's resources.</summary>
    public const string DefaultLogoResourceName = "Product/logo.png";

    /// <summary>
    /// The sample publisher's profile: the same values as <see cref="DefaultResourceName"/> (a
    /// publisher's starting point), built here so a start without a profile reads no JSON before
    /// its window opens; only the logo is read from the resources.
    /// </summary>
    public static ProductProfile LoadDefault()
    {
        var logo = Platform.Storage.Resources.GetPath(DefaultLogoResourceName)
            ?? throw new ProductProfileException($"Das eingebaute Produktprofil {DefaultResourceName} fehlt (kein {DefaultLogoResourceName}).");
        return new ProductProfile
        {
            ProductName = Theme.SampleProductName,
            PublisherName = Theme.SamplePublisherName,
            BrandColor = Color.Hex("#1F5F8B"),
            AccentColor = Color.Hex("#F2A93B"),
            // Shipped with the app and checked by its tests: read, not decoded, before the window opens.
            Logo = ReadLogo(logo),
        };
    }

    private static string RequiredText(JsonElement root, string field) =>
        OptionalText(root, field) is { Length: > 0 } text ? text : throw Wrong(field, "fehlt oder ist leer");

    private static string? OptionalText(JsonElement root, string field)
    {
        if (!root.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw Wrong(field, "muss ein Text sein");
        try
        {
            return value.GetString()!.Trim();
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate is JSON, but no text.
            throw Wrong(field, "enthält ein ungültiges Zeichen (ein einzelnes \\u-Ersatzzeichen)");
        }
    }

    private static string? Server(JsonElement root)
    {
        var text = OptionalText(root, "server");
        if (string.IsNullOrEmpty(text)) return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw Wrong("server", $"braucht eine http- oder https-Adresse, nicht {text}");
        return text;
    }

    private static Color ColourField(JsonElement root, string field)
    {
        var text = RequiredText(root, field);
        if (text.Length != 7 || text[0] != '#' || !text.AsSpan(1).ToString().All(Uri.IsHexDigit))
            throw Wrong(field, $"braucht eine Farbe als #RRGGBB, nicht {text}");
        return Color.Hex(text);
    }

    private static byte[]? LogoField(JsonElement root, string folder)
    {
        var name = OptionalText(root, "logo");
        if (string.IsNullOrEmpty(name)) return null;
        return LogoFile(Path.GetFullPath(Path.Combine(folder, name)));
    }

    private static byte[] LogoFile(string path)
    {
        var bytes = ReadLogo(path);
        if (Platform.Assets.PictureHeader.ReadPixelCount(bytes) is { } size && size > MaxLogoPixels)
            throw Wrong("logo", $"ist mit {size} Bildpunkten größer als erlaubt ({MaxLogoPixels}) ({path})");
        if (!ImageDecoder.TryDecode(bytes, out _))
            throw Wrong("logo", $"ist kein PNG- oder JPEG-Bild ({path})");
        return bytes;
    }

    private static byte[] ReadLogo(string path)
    {
        try
        {
            return ReadBounded(path, MaxLogoBytes) ?? throw Wrong("logo", $"ist größer als {MaxLogoBytes} Bytes ({path})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Wrong("logo", $"kann nicht gelesen werden ({path}): {FileErrorText.Reason(e, path)}");
        }
    }

    private static Dictionary<string, string> TextsField(JsonElement root)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!root.TryGetProperty("texts", out var value) || value.ValueKind == JsonValueKind.Null) return texts;
        if (value.ValueKind != JsonValueKind.Object) throw Wrong("texts", "muss ein JSON-Objekt aus Text-IDs und Texten sein");
        var known = Language.TextIds();
        foreach (var entry in value.EnumerateObject())
        {
            // A misspelt id would silently keep the old wording: name it instead.
            if (!known.Contains(entry.Name)) throw Wrong("texts", $"die Text-ID \"{entry.Name}\" gibt es in der Texttabelle nicht");
            if (entry.Value.ValueKind != JsonValueKind.String) throw Wrong("texts", $"der Eintrag \"{entry.Name}\" muss ein Text sein");
            texts[entry.Name] = entry.Value.GetString()!;
        }
        return texts;
    }

    /// <summary>The file's bytes, or none when it holds more than <paramref name="limit"/> (a device or a huge file).</summary>
    private static byte[]? ReadBounded(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new MemoryStream();
        var chunk = new byte[65536];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > limit)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static ProductProfileException Wrong(string field, string problem) =>
        new($"Produktprofil, Feld \"{field}\": {problem}.");
}
