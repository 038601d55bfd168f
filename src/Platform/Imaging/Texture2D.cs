namespace Platform.Imaging;

/// <summary>
/// An engine texture: RGBA8 pixels in memory plus a slot for the renderer's copy on the graphics
/// device. The renderer uploads lazily on the main thread when it sees a <see cref="Version"/> it
/// has not uploaded yet. A texture may be built and filled on a background thread before it is
/// handed over; from then on it is changed and destroyed on the main thread only.
/// </summary>
public sealed class Texture2D
{
    private ImageData _pixels;

    /// <summary>A texture of the given size, all pixels transparent black.</summary>
    public Texture2D(int width, int height)
        : this(new ImageData(width, height))
    {
    }

    /// <summary>A texture showing <paramref name="pixels"/> (not copied).</summary>
    public Texture2D(ImageData pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        _pixels = pixels;
    }

    /// <summary>Free name, for logs and debugging.</summary>
    public string name { get; set; } = "";

    public int width => _pixels.Width;

    public int height => _pixels.Height;

    /// <summary>The pixels in memory, top row first. Empty (0 × 0) after <see cref="Destroy"/>.</summary>
    public ImageData pixels => _pixels;

    /// <summary>Sampling when drawn scaled; bilinear unless set.</summary>
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>
    /// The renderer's object for this texture (for example its device texture id), or null before the
    /// first upload. Owned by the renderer; disposed by <see cref="Destroy"/> if it is <see cref="IDisposable"/>.
    /// </summary>
    public object? NativeHandle { get; set; }

    /// <summary>Counts the pixel changes; the renderer compares it with the version it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Whether <see cref="Destroy"/> was called; a destroyed texture is not drawn.</summary>
    public bool isDestroyed { get; private set; }

    /// <summary>
    /// Replaces the pixels (and size) with the decoded JPEG or PNG <paramref name="encoded"/>.
    /// Broken data leaves the texture unchanged and answers false.
    /// </summary>
    public bool LoadImage(byte[] encoded)
    {
        if (!ImageDecoder.TryDecode(encoded, out var image))
            return false;
        SetPixels(image!);
        return true;
    }

    /// <summary>Replaces the pixels (and size) with <paramref name="pixels"/> (not copied).</summary>
    public void SetPixels(ImageData pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        ObjectDisposedException.ThrowIf(isDestroyed, this);
        _pixels = pixels;
        Version++;
    }

    /// <summary>
    /// Marks the pixels changed in place (after writing into <see cref="ImageData.Pixels"/>), so the
    /// renderer uploads them again.
    /// </summary>
    public void Apply()
    {
        ObjectDisposedException.ThrowIf(isDestroyed, this);
        Version++;
    }

    /// <summary>Releases the pixels and the renderer's copy. Safe to call twice. Main thread.</summary>
    public void Destroy()
    {
        if (isDestroyed)
            return;
        isDestroyed = true;
        (NativeHandle as IDisposable)?.Dispose();
        NativeHandle = null;
        _pixels = new ImageData(0, 0, []);
        Version++;
    }

    public override string ToString() => $"Texture2D \"{name}\" {width}×{height}";
}
