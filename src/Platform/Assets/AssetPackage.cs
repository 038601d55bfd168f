using System.IO.Compression;
using System.Text.Json;
using System.Text;
using Platform.Audio;
using Platform.Imaging;
using Platform.Logging;

namespace Platform.Assets;

/// <summary>
/// The platform's asset package: a ZIP archive of prebuilt, named assets, read whole when opened.
/// </summary>
/// <remarks>
/// <para>Format. A ZIP file whose root holds "manifest.json", a UTF-8 JSON object:</para>
/// <code>
/// { "name": "showcase",
///   "assets": [ { "name": "logo",     "type": "texture", "path": "pictures/logo.png" },
///               { "name": "greeting", "type": "text",    "path": "texts/hello.txt" },
///               { "name": "jingle",   "type": "audio",   "path": "audio/jingle.mp3" } ] }
/// </code>
/// <para>"name" (optional) names the package. Each asset has a unique "name" (compared exactly), a
/// "type" of "texture" (JPEG or PNG), "text" (UTF-8, a byte order mark is dropped) or "audio" (MPEG),
/// and the "path" of its ZIP entry (forward slashes). Entries not listed are ignored. Opening checks
/// the whole package: a missing or invalid manifest, a listed entry that is missing, or a picture
/// that does not decode makes the package unreadable, so a broken file never hands out half of it.</para>
/// <para>Threads: opening may run on any thread (<see cref="LoadFromFileAsync"/> opens on a pool
/// thread); the assets are used and the package unloaded on the main thread.</para>
/// </remarks>
public sealed class AssetPackage
{
    /// <summary>The entry that lists the assets.</summary>
    public const string ManifestEntryName = "manifest.json";

    private readonly Dictionary<string, (AssetKind Kind, object Content)> _assets;
    private readonly List<Texture2D> _handedOutTextures = new();
    private readonly List<AudioClip> _handedOutClips = new();

    private AssetPackage(string name, Dictionary<string, (AssetKind, object)> assets)
    {
        this.name = name;
        _assets = assets;
    }

    /// <summary>The manifest's name, or the file's name without extension when it gives none.</summary>
    public string name { get; }

    /// <summary>Whether <see cref="Unload"/> ran; an unloaded package hands out nothing more.</summary>
    public bool isUnloaded { get; private set; }

    /// <summary>Opens the package file at <paramref name="path"/>; none (and an error line) when it is not readable.</summary>
    public static AssetPackage? LoadFromFile(string path)
    {
        try
        {
            return Open(path);
        }
        catch (AssetPackageException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Opens a package from its bytes; none (and an error line) when they are not readable.</summary>
    public static AssetPackage? LoadFromMemory(byte[] bytes, string name = "package")
    {
        try
        {
            return Open(bytes, name);
        }
        catch (AssetPackageException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Opens the package file on a pool thread; the operation completes on the main thread.</summary>
    public static AssetPackageLoadOperation LoadFromFileAsync(string path) => AssetPackageLoadOperation.Start(path);

    /// <summary>Opens and checks a package file. Any thread.</summary>
    /// <exception cref="AssetPackageException">The file is missing or not a readable package.</exception>
    public static AssetPackage Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetPackageException($"Asset package '{path}' could not be read: {e.Message}", e);
        }
        return Open(bytes, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Opens and checks a package from its bytes. Any thread.</summary>
    /// <exception cref="AssetPackageException">The bytes are not a readable package.</exception>
    public static AssetPackage Open(byte[] bytes, string fallbackName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var manifestEntry = zip.GetEntry(ManifestEntryName)
                ?? throw new AssetPackageException($"Asset package '{fallbackName}' has no {ManifestEntryName}.");
            var manifest = ReadManifest(manifestEntry, fallbackName);
            var assets = new Dictionary<string, (AssetKind, object)>(StringComparer.Ordinal);
            foreach (var (assetName, kind, entryPath) in manifest.Assets)
            {
                var entry = zip.GetEntry(entryPath)
                    ?? throw new AssetPackageException($"Asset package '{fallbackName}' lists '{entryPath}', which it does not hold.");
                var data = ReadEntry(entry);
                object content = kind switch
                {
                    AssetKind.Texture => DecodePicture(data, assetName, fallbackName),
                    AssetKind.Text => DecodeText(data),
                    _ => ReadClip(data, assetName, fallbackName),
                };
                if (!assets.TryAdd(assetName, (kind, content)))
                    throw new AssetPackageException($"Asset package '{fallbackName}' names '{assetName}' twice.");
            }
            return new AssetPackage(manifest.Name ?? fallbackName, assets);
        }
        catch (InvalidDataException e)
        {
            throw new AssetPackageException($"Asset package '{fallbackName}' is not a readable ZIP file: {e.Message}", e);
        }
    }

    /// <summary>The names of all assets, in no particular order.</summary>
    public string[] GetAllAssetNames() => isUnloaded ? [] : _assets.Keys.ToArray();

    /// <summary>Whether the package holds an asset of that name (and has not been unloaded).</summary>
    public bool Contains(string assetName) => !isUnloaded && _assets.ContainsKey(assetName);

    /// <summary>The kind of the named asset, or none.</summary>
    public AssetKind? GetAssetKind(string assetName) =>
        !isUnloaded && _assets.TryGetValue(assetName, out var asset) ? asset.Kind : null;

    /// <summary>
    /// A new texture of the named picture, or none when there is no such picture. The caller owns
    /// it; it lives on after <see cref="Unload"/>(false). Main thread.
    /// </summary>
    public Texture2D? LoadTexture(string assetName)
    {
        if (Content(assetName, AssetKind.Texture) is not ImageData pixels)
            return null;
        var texture = new Texture2D(pixels) { name = assetName };
        _handedOutTextures.Add(texture);
        return texture;
    }

    /// <summary>The named text, or none.</summary>
    public string? LoadText(string assetName) => Content(assetName, AssetKind.Text) as string;

    /// <summary>The named audio clip, or none. It lives on after <see cref="Unload"/>(false). Main thread.</summary>
    public AudioClip? LoadAudioClip(string assetName)
    {
        if (Content(assetName, AssetKind.Audio) is not AudioClip clip)
            return null;
        _handedOutClips.Add(clip);
        return clip;
    }

    /// <summary>
    /// Releases the package. With <paramref name="unloadAllLoadedObjects"/> false, textures handed out
    /// before stay usable; with true they are destroyed too. Main thread.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (isUnloaded)
            return;
        isUnloaded = true;
        _assets.Clear();
        if (unloadAllLoadedObjects)
        {
            foreach (var texture in _handedOutTextures)
                texture.Destroy();
            foreach (var clip in _handedOutClips)
                clip.Release();
        }
        _handedOutTextures.Clear();
        _handedOutClips.Clear();
    }

    public override string ToString() => $"AssetPackage \"{name}\"";

    private object? Content(string assetName, AssetKind kind) =>
        !isUnloaded && _assets.TryGetValue(assetName, out var asset) && asset.Kind == kind ? asset.Content : null;

    private sealed record Manifest(string? Name, List<(string Name, AssetKind Kind, string Path)> Assets);

    private static Manifest ReadManifest(ZipArchiveEntry entry, string packageName)
    {
        try
        {
            using var doc = JsonDocument.Parse(ReadEntry(entry));
            var root = doc.RootElement;
            string? name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            var assets = new List<(string, AssetKind, string)>();
            if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new AssetPackageException($"The manifest of asset package '{packageName}' has no \"assets\" list.");
            foreach (var item in list.EnumerateArray())
            {
                var assetName = Text(item, "name", packageName);
                var kind = Text(item, "type", packageName) switch
                {
                    "texture" => AssetKind.Texture,
                    "text" => AssetKind.Text,
                    "audio" => AssetKind.Audio,
                    var other => throw new AssetPackageException($"Asset '{assetName}' of package '{packageName}' has the unknown type \"{other}\"."),
                };
                assets.Add((assetName, kind, Text(item, "path", packageName)));
            }
            return new Manifest(name, assets);
        }
        catch (JsonException e)
        {
            throw new AssetPackageException($"The manifest of asset package '{packageName}' is not valid JSON: {e.Message}", e);
        }
    }

    private static string Text(JsonElement item, string property, string packageName) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(property, out var value)
            && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new AssetPackageException($"An asset of package '{packageName}' has no \"{property}\".");

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        var buffer = new MemoryStream(entry.Length > 0 && entry.Length < int.MaxValue ? (int)entry.Length : 0);
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }

    private static ImageData DecodePicture(byte[] data, string assetName, string packageName)
    {
        try
        {
            return ImageDecoder.Decode(data);
        }
        catch (ImageDecodeException e)
        {
            throw new AssetPackageException($"Picture '{assetName}' of asset package '{packageName}' does not decode: {e.Message}", e);
        }
    }

    private static AudioClip ReadClip(byte[] data, string assetName, string packageName)
    {
        try
        {
            return AudioClip.FromMp3(assetName, data);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or EndOfStreamException)
        {
            throw new AssetPackageException($"Audio clip '{assetName}' of asset package '{packageName}' does not decode: {e.Message}", e);
        }
    }

    private static string DecodeText(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
