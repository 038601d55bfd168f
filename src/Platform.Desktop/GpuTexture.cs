using Platform.Imaging;

namespace Platform.Desktop;

/// <summary>
/// The window's copy of one engine texture, kept in <see cref="Imaging.Texture2D.NativeHandle"/>.
/// Destroying the engine texture disposes it, which frees the device memory at once (main thread).
/// </summary>
internal sealed class GpuTexture : IDisposable
{
    private readonly TextureCache _owner;

    public GpuTexture(TextureCache owner, Raylib_cs.Texture2D texture, int version, FilterMode filter)
    {
        _owner = owner;
        Texture = texture;
        Version = version;
        Filter = filter;
    }

    public TextureCache Owner => _owner;
    public Raylib_cs.Texture2D Texture { get; set; }
    /// <summary>The engine texture's version these pixels came from.</summary>
    public int Version { get; set; }
    public FilterMode Filter { get; set; }
    /// <summary>Whether every pixel of this version is fully opaque (nothing shows through it).</summary>
    public bool Opaque { get; set; }
    public bool IsReleased { get; set; }
    /// <summary>A copy made for the place and size the picture is drawn at (none: Id 0), of this version's pixels.</summary>
    public Raylib_cs.Texture2D Scaled { get; set; }
    /// <summary>Where <see cref="Scaled"/> was made to be drawn.</summary>
    public Footprint ScaledFor { get; set; }
    /// <summary>The frame <see cref="Scaled"/> was last made in.</summary>
    public long ScaledFrame { get; set; } = long.MinValue / 2;

    public void Dispose() => _owner.Release(this);
}
