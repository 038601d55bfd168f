using Platform.Core;

namespace Platform.Scenes;

/// <summary>A loaded set of root objects. Objects added as roots come alive at once.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Makes a detached object a root of this scene; its components wake up.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Parent != null) root.SetParent(null);
        root.Scene?.RemoveRoot(root);
        AddRoot(root);
        Lifecycle.Refresh(root);
        return root;
    }

    public SceneObject? FindRoot(string name) => _roots.FirstOrDefault(r => r.Name == name);

    /// <summary>Finds an object anywhere in the scene by name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name) return root;
            if (root.Find(name) is { } hit) return hit;
        }
        return null;
    }

    internal void AddRoot(SceneObject obj)
    {
        _roots.Add(obj);
        obj.AttachToSceneRoot(this);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (_roots.Remove(obj)) obj.AttachToSceneRoot(null);
    }

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => Name;
}
