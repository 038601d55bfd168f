using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Platform.Layout;

// What a rectangle and everything below it covers, kept so that drawing and pointer hits can pass
// over a whole subtree (the rows of a long list outside its view) without laying out each object
// in it. The area is in the rectangle's own units; it stays valid while nothing below changes
// and the rectangle is the one it was worked out for, so a list that scrolls keeps its rows'
// areas and only the list's place moves.
public sealed partial class RectTransform
{
    // A clean subtree area always has clean ones below it (among its active children): a change
    // marks its way up only as far as an area that is already stale.
    private bool _subtreeValid;
    private Rect _subtreeFor;
    private Rect _subtree;
    // Some graphic below draws outside its rectangle (the keyboard's ring): never passed over.
    private bool _subtreeUnbounded;
    // The subtree's area in the parent's units, worked out with the parent's.
    private Rect _subtreeInParent;
    // Never passed over by the parent: unbounded, or scaled to nothing (a placement that cannot
    // be inverted, whose pointer test does not follow its area).
    private bool _keptInParent;
    // Local units to the parent's, kept by Refresh.
    private Matrix3x2 _localToParent = Matrix3x2.Identity;

    /// <summary>Tells the areas above that this rectangle moved, changed or came or went.</summary>
    internal void InvalidateBoundsAbove()
    {
        for (var t = ParentRect; t != null && t._subtreeValid; t = t.ParentRect) t._subtreeValid = false;
    }

    /// <summary>Tells this area and those above that what this object draws changed shape.</summary>
    internal void InvalidateBounds()
    {
        _subtreeValid = false;
        InvalidateBoundsAbove();
    }

    private void EnsureSubtree()
    {
        var r = rect;
        if (_subtreeValid && r == _subtreeFor) return;
        var bounds = Rect.MinMax(MathF.Min(r.xMin, r.xMax), MathF.Min(r.yMin, r.yMax), MathF.Max(r.xMin, r.xMax), MathF.Max(r.yMin, r.yMax));
        var unbounded = false;
        foreach (var c in Owner.ComponentList)
            if (c is Graphic { DrawsOutsideRect: true }) unbounded = true;
        var children = Owner.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf) continue;
            var child = children[i].Transform;
            child.EnsureSubtree();
            child._subtreeInParent = BoundsOf(child._subtree, child._localToParent);
            child._keptInParent = child._subtreeUnbounded || child._localToParent.GetDeterminant() == 0;
            if (child._keptInParent) unbounded = true;
            else bounds = Union(bounds, child._subtreeInParent);
        }
        _subtree = bounds;
        _subtreeUnbounded = unbounded;
        _subtreeFor = r;
        _subtreeValid = true;
    }

    /// <summary>
    /// A window area (pixels, y down, screen height <paramref name="screenHeight"/>) in this
    /// rectangle's units, widened by a pixel so that rounding never hides what touches its edge;
    /// false when the placement cannot be inverted (scaled to nothing). Prepares the children's
    /// areas for <see cref="IsOutside"/>.
    /// </summary>
    internal bool TryGetChildArea(Rect windowArea, float screenHeight, out Rect local)
    {
        local = default;
        if (!Matrix3x2.Invert(LocalToWorld, out var toLocal)) return false;
        EnsureSubtree();
        // Window pixels are y down, world pixels y up.
        var world = Rect.MinMax(windowArea.xMin - 1, screenHeight - windowArea.yMax - 1, windowArea.xMax + 1, screenHeight - windowArea.yMin + 1);
        local = BoundsOf(world, toLocal);
        return true;
    }

    /// <summary>The local point of a window point (y up) for <see cref="Contains"/>; false when the placement cannot be inverted.</summary>
    internal bool TryGetChildPoint(Vector2 world, out Rect local)
    {
        local = default;
        if (!Matrix3x2.Invert(LocalToWorld, out var toLocal)) return false;
        EnsureSubtree();
        // A pixel's slack, in local units, against rounding at a rectangle's edge.
        local = BoundsOf(new Rect(world.X - 1, world.Y - 1, 2, 2), toLocal);
        return true;
    }

    /// <summary>
    /// Whether nothing of this subtree reaches <paramref name="parentArea"/>, an area in the
    /// parent's units from the parent's <see cref="TryGetChildArea"/> or <see cref="TryGetChildPoint"/>
    /// in this frame.
    /// </summary>
    internal bool IsOutside(in Rect parentArea)
    {
        if (_keptInParent) return false;
        var b = _subtreeInParent;
        return b.xMax < parentArea.xMin || b.xMin > parentArea.xMax || b.yMax < parentArea.yMin || b.yMin > parentArea.yMax;
    }

    private static Rect BoundsOf(Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        if (m.M12 == 0 && m.M21 == 0)
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                           MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));
}
