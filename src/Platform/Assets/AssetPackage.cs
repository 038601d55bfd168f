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
/// that does not decode makes the package unreadable, so a broken file never hands out half of it.
/// <see cref="AssetPackageLimits"/> bound what a package may unpack; one over a limit is refused
/// the same way, before anything is unpacked.</para>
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
    public static AssetPackage? LoadFromFile(string path, AssetPackageLimits? limits = null)
    {
        try
        {
            return Open(path, limits);
        }
        catch (AssetPackageException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Opens a package from its bytes; none (and an error line) when they are not readable.</summary>
    public static AssetPackage? LoadFromMemory(byte[] bytes, string name = "package", AssetPackageLimits? limits = null)
    {
        try
        {
            return Open(bytes, name, limits);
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
    public static AssetPackage Open(string path, AssetPackageLimits? limits = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        limits ??= AssetPackageLimits.Default;
        byte[] bytes;
        try
        {
            // A packed file far larger than all it may unpack (headers allowed for) cannot be within the limits.
            var length = new FileInfo(path).Length;
            if (length > limits.MaxTotalBytes + limits.MaxEntries * 1024L)
                throw Over(Path.GetFileNameWithoutExtension(path), $"its file holds {length} bytes", limits.MaxTotalBytes, "bytes in all", nameof(limits.MaxTotalBytes));
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetPackageException($"Asset package '{path}' could not be read: {e.Message}", e);
        }
        return Open(bytes, Path.GetFileNameWithoutExtension(path), limits);
    }

    /// <summary>Opens and checks a package from its bytes. Any thread.</summary>
    /// <exception cref="AssetPackageException">The bytes are not a readable package.</exception>
    public static AssetPackage Open(byte[] bytes, string fallbackName, AssetPackageLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        limits ??= AssetPackageLimits.Default;
        try
        {
            // The directory is counted from its end record first: reading a directory of millions
            // of entries would itself exhaust memory.
            var declared = DeclaredEntryCount(bytes);
            if (declared > limits.MaxEntries)
                throw Over(fallbackName, $"its directory declares {declared} entries", limits.MaxEntries, "entries", nameof(limits.MaxEntries));
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (zip.Entries.Count > limits.MaxEntries)
                throw Over(fallbackName, $"it holds {zip.Entries.Count} entries", limits.MaxEntries, "entries", nameof(limits.MaxEntries));
            var manifestEntry = zip.GetEntry(ManifestEntryName)
                ?? throw new AssetPackageException($"Asset package '{fallbackName}' has no {ManifestEntryName}.");
            if (manifestEntry.Length > limits.MaxManifestBytes)
                throw Over(fallbackName, $"its manifest holds {manifestEntry.Length} bytes", limits.MaxManifestBytes, "bytes of manifest", nameof(limits.MaxManifestBytes));
            var manifest = ReadManifest(ReadEntry(manifestEntry, limits.MaxManifestBytes, fallbackName), fallbackName);
            var entries = CheckedEntries(zip, manifest, manifestEntry.Length, limits, fallbackName);
            var assets = new Dictionary<string, (AssetKind, object)>(StringComparer.Ordinal);
            for (var i = 0; i < entries.Count; i++)
            {
                var (assetName, kind, _) = manifest.Assets[i];
                if (assets.ContainsKey(assetName))
                    throw new AssetPackageException($"Asset package '{fallbackName}' names '{assetName}' twice.");
                var data = ReadEntry(entries[i], entries[i].Length, fallbackName);
                object content = kind switch
                {
                    AssetKind.Texture => DecodePicture(data, assetName, fallbackName, limits),
                    AssetKind.Text => DecodeText(data),
                    _ => ReadClip(data, assetName, fallbackName),
                };
                assets.Add(assetName, (kind, content));
            }
            return new AssetPackage(manifest.Name ?? fallbackName, assets);
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException or IOException)
        {
            // An unknown compression method or a broken stream are plain ZIP errors too.
            throw new AssetPackageException($"Asset package '{fallbackName}' is not a readable ZIP file: {e.Message}", e);
        }
    }

    /// <summary>The entry of each listed asset, once every listed entry exists and the sizes the ZIP declares are within the limits.</summary>
    private static List<ZipArchiveEntry> CheckedEntries(ZipArchive zip, Manifest manifest, long manifestBytes, AssetPackageLimits limits, string packageName)
    {
        if (manifest.Assets.Count > limits.MaxEntries)
            throw Over(packageName, $"its manifest lists {manifest.Assets.Count} assets", limits.MaxEntries, "entries", nameof(limits.MaxEntries));
        var names = new HashSet<string>(StringComparer.Ordinal);
        var entries = new List<ZipArchiveEntry>(manifest.Assets.Count);
        var total = manifestBytes;
        foreach (var (assetName, _, entryPath) in manifest.Assets)
        {
            if (!names.Add(assetName))
                throw new AssetPackageException($"Asset package '{packageName}' names '{assetName}' twice.");
            var entry = zip.GetEntry(entryPath)
                ?? throw new AssetPackageException($"Asset package '{packageName}' lists '{entryPath}', which it does not hold.");
            if (entry.Length > limits.MaxEntryBytes)
                throw Over(packageName, $"its entry '{entryPath}' unpacks to {entry.Length} bytes", limits.MaxEntryBytes, "bytes for one entry", nameof(limits.MaxEntryBytes));
            total += entry.Length;
            if (total > limits.MaxTotalBytes)
                throw Over(packageName, $"its assets unpack to more than {total - 1} bytes", limits.MaxTotalBytes, "bytes in all", nameof(limits.MaxTotalBytes));
            entries.Add(entry);
        }
        return entries;
    }

    /// <summary>The number of entries the ZIP's end record declares (ZIP64 included), or 0 when it has none; the archive reader judges the rest.</summary>
    private static long DeclaredEntryCount(byte[] bytes)
    {
        // The end record is the last 22 bytes, followed by a comment of at most 65 535 bytes.
        var lowest = Math.Max(0, bytes.Length - 22 - ushort.MaxValue);
        for (var at = bytes.Length - 22; at >= lowest; at--)
        {
            if (System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at)) != 0x06054b50)
                continue;
            long count = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + 10));
            // ZIP64: the locator just before points at the larger end record holding the true count.
            if (count == ushort.MaxValue && at >= 20 && System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at - 20)) == 0x07064b50)
            {
                var record = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(at - 12));
                if (record <= (ulong)bytes.Length - 56 && System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)record)) == 0x06064b50)
                    count = (long)Math.Min(System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan((int)record + 32)), long.MaxValue);
            }
            return count;
        }
        return 0;
    }

    private static AssetPackageException Over(string packageName, string what, long limit, string unit, string limitName) =>
        new($"Asset package '{packageName}' is refused: {what}, over the limit of {limit} {unit} ({limitName}).");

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

    private static Manifest ReadManifest(byte[] bytes, string packageName)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new AssetPackageException($"The manifest of asset package '{packageName}' is not a JSON object.");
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
        catch (InvalidOperationException e)
        {
            // A text with a lone surrogate escape cannot be read as a string.
            throw new AssetPackageException($"The manifest of asset package '{packageName}' holds an unreadable text: {e.Message}", e);
        }
    }

    private static string Text(JsonElement item, string property, string packageName) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(property, out var value)
            && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new AssetPackageException($"An asset of package '{packageName}' has no \"{property}\".");

    /// <summary>The entry's bytes, read no further than <paramref name="limit"/>: an entry that unpacks to more than its directory says is broken.</summary>
    private static byte[] ReadEntry(ZipArchiveEntry entry, long limit, string packageName)
    {
        using var stream = entry.Open();
        var buffer = new MemoryStream((int)Math.Min(Math.Max(entry.Length, 0), limit));
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > limit)
                throw new AssetPackageException($"Asset package '{packageName}' is refused: its entry '{entry.FullName}' unpacks to more than the {limit} bytes it declares.");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static ImageData DecodePicture(byte[] data, string assetName, string packageName, AssetPackageLimits limits)
    {
        // The header tells the size before the pixels are unpacked; a picture bomb stops here.
        var info = PictureHeader.ReadSize(data);
        if (info is { } size && (long)size.Width * size.Height > limits.MaxPicturePixels)
            throw Over(packageName, $"its picture '{assetName}' is {size.Width} × {size.Height} pixels", limits.MaxPicturePixels, "pixels for one picture", nameof(limits.MaxPicturePixels));
        if (info == null)
            throw new AssetPackageException($"Picture '{assetName}' of asset package '{packageName}' does not decode: it is no JPEG or PNG picture.");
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
