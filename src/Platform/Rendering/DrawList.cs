using System.Numerics;
using Platform.Core;
using Platform.Spatial;

namespace Platform.Rendering;

/// <summary>The drawing steps of one frame, in order. Rebuilt every frame; reused to spare allocations.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    /// <summary>The one drawing context that fills this list, kept from frame to frame.</summary>
    internal DrawContext Context => _context ??= new DrawContext(this);
    private DrawContext? _context;
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    public Color Background { get; set; } = Color.black;
    /// <summary>The 3D scene seen through the main camera, drawn behind the UI.</summary>
    public SpatialDrawList Spatial { get; } = new();

    public ref DrawCommand this[int index] => ref _items[index];
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawCommandKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var cmd = ref _items[Count++];
        cmd = default;
        cmd.Kind = kind;
        return ref cmd;
    }

    /// <summary>Every text drawn this frame, in drawing order; tests read what a user would see.</summary>
    public IEnumerable<string> Texts()
    {
        for (var i = 0; i < Count; i++)
            if (_items[i].Kind == DrawCommandKind.Text && _items[i].Text is { } t) yield return t;
    }

    /// <summary>A hash of everything drawn: equal from frame to frame while nothing on screen changes.</summary>
    public ulong Signature()
    {
        var hash = new HashCode();
        hash.Add(ScreenWidth);
        hash.Add(ScreenHeight);
        hash.Add(Background);
        Spatial.AddTo(ref hash);
        var high = new HashCode();
        for (var i = 0; i < Count; i++)
        {
            ref readonly var c = ref _items[i];
            hash.Add(c.Kind);
            hash.Add(c.P0);
            hash.Add(c.P1);
            hash.Add(c.P2);
            hash.Add(c.P3);
            hash.Add(c.Uv);
            hash.Add(c.Color);
            high.Add(c.Size);
            high.Add(c.FontSize);
            high.Add(c.Rotation);
            high.Add(c.Clip);
            high.Add(c.Texture is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Texture));
            high.Add(c.Texture?.Version ?? 0);
            high.Add(c.Font is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Font));
            high.Add(c.Text);
        }
        return (uint)hash.ToHashCode() | ((ulong)(uint)high.ToHashCode() << 32);
    }

    internal Vector2 ToScreen(Vector2 world) => new(world.X, ScreenHeight - world.Y);
}
