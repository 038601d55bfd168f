using System.Numerics;
using Platform.Core;

namespace Platform.Layout;

/// <summary>
/// Placement of a UI rectangle inside its parent's rectangle: anchors (fractions of the parent),
/// pivot (fraction of itself), anchored position (pivot offset from the anchor point), size delta
/// (size beyond the anchors' span), local scale and rotation (degrees about the view axis).
/// World space is the window in pixels, origin bottom left, y up. Values are cached and
/// recomputed after a change to this rectangle or one above it.
/// </summary>
public sealed partial class RectTransform : Component
{

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector3 _localScale = Vector3.One;
    private float _rotation;
    // Dirty means the cached values are stale. A clean rectangle always has clean ones above it
    // (refreshing asks the parent first), so a dirty one has only dirty ones below it.
    private bool _dirty = true;
    private Rect _rect;
    private Matrix3x2 _localToWorld;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }
    public Vector3 LocalScale { get => _localScale; set { if (_localScale == value) return; _localScale = value; MarkLayoutDirty(); } }
    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    public float Rotation { get => _rotation; set { if (_rotation == value) return; _rotation = value; MarkLayoutDirty(); } }

    public RectTransform? ParentRect => Owner?.Parent?.Transform;

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect { get { Refresh(); return _rect; } }

    /// <summary>Local units to window pixels.</summary>
    public Matrix3x2 LocalToWorld { get { Refresh(); return _localToWorld; } }

    public Matrix3x2 WorldToLocal => Matrix3x2.Invert(LocalToWorld, out var inv) ? inv : Matrix3x2.Identity;

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size => rect.size;

    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            MarkLayoutDirty();
        }
    }

    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            MarkLayoutDirty();
        }
    }

    /// <summary>The pivot's place in window pixels.</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, LocalToWorld);
        set
        {
            var parent = ParentRect;
            var current = Position;
            var delta = value - current;
            if (parent != null)
            {
                var inv = parent.WorldToLocal;
                delta = Vector2.TransformNormal(delta, inv);
            }
            AnchoredPosition += delta;
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect?.rect.size ?? Vector2.Zero;
        var span = (_anchorMax - _anchorMin) * parentSize;
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - span.X; else sd.Y = size - span.Y;
        SizeDelta = sd;
    }

    /// <summary>Corners in window pixels: bottom left, top left, top right, bottom right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var r = rect;
        var m = LocalToWorld;
        return
        [
            Vector2.Transform(new Vector2(r.xMin, r.yMin), m),
            Vector2.Transform(new Vector2(r.xMin, r.yMax), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMax), m),
            Vector2.Transform(new Vector2(r.xMax, r.yMin), m),
        ];
    }

    /// <summary>Axis-aligned bounds of the rectangle in window pixels.</summary>
    public Rect WorldRect
    {
        get
        {
            var c = GetWorldCorners();
            var minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            var maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            var minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            var maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(minX, minY, maxX, maxY);
        }
    }

    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = Vector2.Transform(world, WorldToLocal);
        return rect.Contains(local);
    }

    public Vector2 WorldToLocalPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);
    public Vector2 LocalToWorldPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    /// <summary>Invalidates the cached values of this rectangle and of every one below it; main thread.</summary>
    public void MarkLayoutDirty()
    {
        InvalidateBoundsAbove();
        MarkPlacementDirty();
    }

    // Below the changed rectangle only the window placement moves: the areas of the subtrees stay.
    private void MarkPlacementDirty()
    {
        if (_dirty) return;
        _dirty = true;
        if (Owner == null) return;
        var children = Owner.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Transform.MarkPlacementDirty();
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        MarkLayoutDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var parent = ParentRect;
        Rect parentRect;
        Matrix3x2 parentMatrix;
        var canvas = Owner?.Parent == null ? Owner?.GetComponent<Canvas>() : null;
        if (canvas != null)
        {
            // A canvas root spans the screen in layout units and scales them to pixels.
            var scale = canvas.ScaleFactor;
            _rect = new Rect(0, 0, canvas.ScreenSize.X / scale, canvas.ScreenSize.Y / scale);
            _localToWorld = Matrix3x2.CreateScale(scale);
            _dirty = false;
            return;
        }
        if (parent != null)
        {
            parentRect = parent.rect;
            parentMatrix = parent.LocalToWorld;
        }
        else
        {
            parentRect = default;
            parentMatrix = Matrix3x2.Identity;
        }
        var pmin = parentRect.min;
        var psize = parentRect.size;
        var min = pmin + _anchorMin * psize + OffsetMin;
        var max = pmin + _anchorMax * psize + OffsetMax;
        var size = max - min;
        var origin = min + _pivot * size;
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(origin);
        _localToParent = local;
        _localToWorld = local * parentMatrix;
        _dirty = false;
    }
}
