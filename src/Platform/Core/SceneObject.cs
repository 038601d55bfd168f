using Platform.Layout;
using Platform.Scenes;

namespace Platform.Core;

/// <summary>
/// A node of the scene graph: a name, an active switch, a parent, ordered children (sibling order
/// is draw order) and components. Every object carries a <see cref="RectTransform"/>.
/// An object that is not under a loaded <see cref="Scene"/> is detached: its components get no
/// lifecycle calls until it is added to one. Main thread only.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private Scene? _rootScene;
    private bool _activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new RectTransform();
        AttachComponent(Transform);
    }

    public string Name { get; set; }
    public RectTransform Transform { get; }
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && (_parent == null || _parent.ActiveInHierarchy);
    public bool IsDestroyed { get; private set; }

    /// <summary>The loaded scene this object lives in, or none while detached.</summary>
    public Scene? Scene => _parent != null ? _parent.Scene : _rootScene;

    /// <summary>Whether components of this object take part in the frame loop.</summary>
    public bool IsLive => !IsDestroyed && Scene is { IsLoaded: true };

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Transform.MarkLayoutDirty();
        Lifecycle.Refresh(this);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? _rootScene?.IndexOfRoot(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { _rootScene?.MoveRoot(this, index); return; }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Transform.MarkLayoutDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (none: back to the root of its scene, or detached).
    /// Layout values (anchors, anchored position, size) are kept as they are.
    /// </summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        var scene = Scene;
        Transform.InvalidateBoundsAbove();
        _parent?._children.Remove(this);
        _rootScene?.RemoveRoot(this);
        _rootScene = null;
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else scene?.AddRoot(this);
        Transform.MarkLayoutDirty();
        Lifecycle.Refresh(this);
    }

    internal void AttachToSceneRoot(Scene? scene)
    {
        _rootScene = scene;
    }

    public SceneObject? Find(string name)
    {
        foreach (var child in _children)
            if (child.Name == name) return child;
        foreach (var child in _children)
            if (child.Find(name) is { } hit) return hit;
        return null;
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public SceneObject? FindPath(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current._children.FirstOrDefault(c => c.Name == part);
            if (current == null) return null;
        }
        return current;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children)
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    internal void MarkDestroyed() => IsDestroyed = true;
    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;
    internal void DetachFromParentForDestroy()
    {
        Transform.InvalidateBoundsAbove();
        _parent?._children.Remove(this);
        _rootScene?.RemoveRoot(this);
        _parent = null;
        _rootScene = null;
    }

    public override string ToString() => Name;
}
