using System.Runtime.InteropServices;
using Platform.Hosting;
using Platform.Imaging;
using Platform.Logging;
using Platform.UI;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Uploads engine textures to the graphics device when they are first drawn or their pixels
/// changed, and frees the device copies of textures that were destroyed or dropped by the app.
/// Main thread only; the window must exist.
/// </summary>
internal sealed unsafe partial class TextureCache
{
    // Engine textures that are simply forgotten (no Destroy) are found by a sweep now and then.
    private const int SweepInterval = 120;

    private readonly List<(WeakReference<Platform.Imaging.Texture2D> Source, GpuTexture Gpu)> _live = new();
    private int _framesSinceSweep;

    /// <summary>The device texture showing <paramref name="texture"/>'s current pixels; false when there is nothing to draw.</summary>
    public bool TryGet(Platform.Imaging.Texture2D texture, out Raylib_cs.Texture2D native)
    {
        native = default;
        if (texture.isDestroyed || texture.width <= 0 || texture.height <= 0)
            return false;
        var pixels = texture.pixels;

        if (texture.NativeHandle is not GpuTexture gpu || gpu.IsReleased || gpu.Owner != this)
        {
            // A failed upload is remembered too, so that it is not retried (and logged) every frame.
            Upload(pixels, out native);
            gpu = new GpuTexture(this, native, texture.Version, texture.filterMode) { Opaque = AllOpaque(pixels) };
            if (native.Id != 0)
                ApplyFilter(gpu, texture.filterMode);
            texture.NativeHandle = gpu;
            _live.Add((new WeakReference<Platform.Imaging.Texture2D>(texture), gpu));
            return native.Id != 0;
        }

        if (gpu.Version != texture.Version)
        {
            var current = gpu.Texture;
            if (current.Id != 0 && current.Width == pixels.Width && current.Height == pixels.Height)
            {
                fixed (byte* data = pixels.Pixels)
                    Raylib.UpdateTexture(current, data);
            }
            else
            {
                if (current.Id != 0)
                    Raylib.UnloadTexture(current);
                Upload(pixels, out var replacement);
                gpu.Texture = replacement;
                gpu.Filter = (FilterMode)(-1);
            }
            gpu.Version = texture.Version;
            gpu.Opaque = AllOpaque(pixels);
            DropScaled(gpu);
        }
        if (gpu.Texture.Id == 0)
            return false;
        if (gpu.Filter != texture.filterMode)
            ApplyFilter(gpu, texture.filterMode);
        native = gpu.Texture;
        return true;
    }

    /// <summary>Whether the device copy of <paramref name="texture"/>'s current pixels is known to have no see-through pixel.</summary>
    public bool IsOpaque(Platform.Imaging.Texture2D texture) =>
        texture.NativeHandle is GpuTexture { IsReleased: false } gpu && gpu.Owner == this
        && gpu.Version == texture.Version && gpu.Opaque && gpu.Texture.Id != 0;

    private static bool AllOpaque(ImageData pixels)
    {
        // RGBA bytes read four at a time: alpha is the highest byte of each.
        var words = MemoryMarshal.Cast<byte, uint>(pixels.Pixels.AsSpan());
        if (words.Length == 0)
            return false;
        var i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var alpha = new System.Numerics.Vector<uint>(0xFF000000u);
            for (; i + System.Numerics.Vector<uint>.Count <= words.Length; i += System.Numerics.Vector<uint>.Count)
            {
                if (!System.Numerics.Vector.EqualsAll(new System.Numerics.Vector<uint>(words[i..]) & alpha, alpha))
                    return false;
            }
        }
        for (; i < words.Length; i++)
        {
            if (words[i] < 0xFF000000u)
                return false;
        }
        return BitConverter.IsLittleEndian;
    }

    /// <summary>Counts a frame; every few seconds frees the copies of textures nobody holds any more.</summary>
    public void EndFrame()
    {
        _frame++;
        if (++_framesSinceSweep < SweepInterval)
            return;
        _framesSinceSweep = 0;
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            // A destroyed texture has released its copy already; here are the forgotten and replaced ones.
            var (source, gpu) = _live[i];
            if (!source.TryGetTarget(out var texture) || !ReferenceEquals(texture.NativeHandle, gpu))
            {
                Unload(gpu);
                _live.RemoveAt(i);
            }
        }
    }

    /// <summary>Frees one device copy; called by the engine texture's Destroy or by the sweep.</summary>
    public void Release(GpuTexture gpu)
    {
        if (gpu.IsReleased)
            return;
        Unload(gpu);
        var index = _live.FindIndex(e => ReferenceEquals(e.Gpu, gpu));
        if (index >= 0)
            _live.RemoveAt(index);
    }

    /// <summary>Frees every device copy, before the window closes.</summary>
    public void ReleaseAll()
    {
        foreach (var (_, gpu) in _live)
            Unload(gpu);
        _live.Clear();
    }

    private static void Unload(GpuTexture gpu)
    {
        gpu.IsReleased = true;
        DropScaled(gpu);
        if (gpu.Texture.Id != 0 && Raylib.IsWindowReady())
            Raylib.UnloadTexture(gpu.Texture);
    }

    private static bool Upload(ImageData pixels, out Raylib_cs.Texture2D native)
    {
        fixed (byte* data = pixels.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            native = Raylib.LoadTextureFromImage(image);
        }
        if (native.Id != 0)
            return true;
        Log.Warning($"Texture upload failed ({pixels.Width}×{pixels.Height})");
        return false;
    }

    private static void ApplyFilter(GpuTexture gpu, FilterMode filter)
    {
        Raylib.SetTextureFilter(gpu.Texture, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        gpu.Filter = filter;
    }
}
